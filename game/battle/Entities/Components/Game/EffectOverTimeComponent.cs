using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The effects over time acting on a character.</summary>
[Game]
public sealed class EffectOverTimeComponent : IComponent
{
    public List<EffectOverTime> effects;
}
