using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The dissolve effect played when the death starts.</summary>
[Game]
public sealed class DeathDissolveEffectComponent : IComponent
{
    public IDeathDissolveEffect deathDissolveEffect;
}
