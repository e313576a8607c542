/*
 * Lets systems reach a bot's sound effects from its entity, through an interface.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's sound-effect part.</summary>
[Game]
public sealed class BotCharacterSFXComponent : IComponent
{
    public IBotCharacterFX sfx;
}
