using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The decapitation effect played after a lethal head hit.</summary>
[Game]
public sealed class DecapitationEffectComponent : IComponent
{
    public IDecapitationEffect decapitationEffect;
}
