using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The burning effect shown on a bot while effects over time act on it.</summary>
[Game]
public sealed class EffectOfTimeVFXComponent : IComponent
{
    public ShapedEffect shapedEffect;
    public FXHandler effectHandler;
}
