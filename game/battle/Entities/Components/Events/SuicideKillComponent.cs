/*
 * Has no fields, so only its presence on an event entity counts.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class SuicideKillComponent : IComponent
{
}
