using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks a weapon entity. It carries no context marker, so it belongs to the Game context.</summary>
public sealed class WeaponComponent : IComponent
{
}
