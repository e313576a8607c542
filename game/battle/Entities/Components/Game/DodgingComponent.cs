/*
 * Keeps where a dodge began, its sideways and forward directions and the time passed, beside the
 * data and the parameter reference that describe it.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A dodging bot's dodge in progress.</summary>
[Game]
public sealed class DodgingComponent : IComponent
{
    public Vector3 startPos;
    public Vector3 sidewaysDir;
    public Vector3 forwardDir;
    public float timePassed;
    public DodgeData dodgeData;
    public DodgeParamsRef dodgeParamsRef;
}
