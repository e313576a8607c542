using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>What a bot perceives of its target (a character id).</summary>
[Game]
public sealed class BotTargetComponent : IComponent
{
    public uint targetId;
    public Vector3 moveSensorPosition;
    public Vector3 attackSensorPosition;
    public Vector3 realPosition;
    public float nextMoveSensorCheck;
    public float? nextAttackSensorCheck;
    public bool targetIsDashing;
}
