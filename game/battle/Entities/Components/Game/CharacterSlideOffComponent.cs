// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Keeps the player from resting on top of obstacles and bots.</summary>
[Game]
public sealed class CharacterSlideOffComponent : IComponent
{
    public CharacterSlideOff characterSlideOff;
}
