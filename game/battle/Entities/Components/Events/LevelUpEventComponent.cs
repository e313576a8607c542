/*
 * Carries the level reached, not the number of levels gained.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class LevelUpEventComponent : IComponent
{
    public int newLevel;
    public uint characterId;
}
