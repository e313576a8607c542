// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's base configuration.</summary>
[Game]
public sealed class CharacterConfigComponent : IComponent
{
    public ICharacterConfiguration config;
}
