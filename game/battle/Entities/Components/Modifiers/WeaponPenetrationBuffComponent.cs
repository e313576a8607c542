/*
 * Stores the buff's penetrations as a whole count, not as a coefficient.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Shots pierce more characters.</summary>
[Modifiers]
public sealed class WeaponPenetrationBuffComponent : IComponent
{
    public int penetrationsCount;
}
