/*
 * Pairs the player's current energy with its maximum; the component does no clamping, so writers
 * must keep the range.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's energy.</summary>
[Game]
public sealed class EnergyComponent : IComponent
{
    public float energy;
    public float maxEnergy;
}
