/*
 * Holds the player's settings as an interface reference, so readers depend on no concrete
 * configuration class.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's base configuration.</summary>
[Game]
public sealed class CharacterConfigComponent : IComponent
{
    public ICharacterConfiguration config;
}
