/*
 * Has no fields, so only its presence on an entity tells anything.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class DamageStatistics : IComponent
{
}
