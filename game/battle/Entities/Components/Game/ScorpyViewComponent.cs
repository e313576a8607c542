/*
 * Separate from ScorpViewComponent: it holds the IScorpyView interface, not IScorpView.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Scorpy views.</summary>
[Game]
public sealed class ScorpyViewComponent : IComponent
{
    public IScorpyView scorpyView;
}
