/*
 * Gives a Game entity its Scorp view, held through an interface.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Scorp-family view.</summary>
[Game]
public sealed class ScorpViewComponent : IComponent
{
    public IScorpView scorpView;
}
