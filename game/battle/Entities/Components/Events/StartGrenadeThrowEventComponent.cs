/*
 * Carries only the id of the character starting a throw.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class StartGrenadeThrowEventComponent : IComponent
{
    public uint characterId;
}
