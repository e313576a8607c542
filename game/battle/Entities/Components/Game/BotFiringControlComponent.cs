using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The firing state a bot's attack executors and pursuit strategies share.</summary>
[Game]
public sealed class BotFiringControlComponent : IComponent
{
    public float timestampLastShot;
    public bool isFiring;
    public bool visibilityCheckPassed;
    public bool straightVisibilityCheckPassed;
    public bool visibilityAngleCheckPassed;
    public float visibilityAngle;
    public Vector3 spitLaunchDirection;
    public LaunchData? spitLaunchData;
}
