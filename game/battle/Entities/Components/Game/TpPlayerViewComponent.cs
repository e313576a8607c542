/*
 * Pairs the player's view with a camera velocity, stored on the entity so that it persists between
 * updates.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's third-person presentation.</summary>
[Game]
public sealed class TpPlayerViewComponent : IComponent
{
    public ITpPlayerView tpPlayerView;
    public Vector3 cameraSmoothDumpVelocity;
}
