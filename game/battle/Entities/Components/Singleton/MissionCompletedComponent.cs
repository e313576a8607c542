/*
 * Carries the mission's result, with win telling victory from defeat.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class MissionCompletedComponent : IComponent
{
    public bool win;
}
