/*
 * Links the entity to its Summoner animation through an interface, with no other state.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Summoner's view.</summary>
[Game]
public sealed class SummonerAnimationComponent : IComponent
{
    public ISummonerAnimation summonerAnimation;
}
