/*
 * An empty marker: only its presence on a HUD entity carries information.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class HUDInitializedComponent : IComponent
{
}
