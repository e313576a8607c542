using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The segments along a bot's body.</summary>
[Game]
public sealed class TargetSegmentsComponent : IComponent
{
    public TargetSegment[] segments;
}
