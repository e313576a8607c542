using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Keeps the player from resting on top of obstacles and bots.</summary>
[Game]
public sealed class CharacterSlideOffComponent : IComponent
{
    public CharacterSlideOff characterSlideOff;
}
