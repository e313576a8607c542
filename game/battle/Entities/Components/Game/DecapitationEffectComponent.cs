// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The decapitation effect played after a lethal head hit.</summary>
[Game]
public sealed class DecapitationEffectComponent : IComponent
{
    public IDecapitationEffect decapitationEffect;
}
