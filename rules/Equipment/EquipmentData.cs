using Brask.Reference;
using Portable.Reference.Modifiers;

namespace Brask.Rules.Equipment;

/// <summary>The battle loadout made from the equipped items and bought talents; carried into a run by its gameplay options.</summary>
public sealed record EquipmentData
{
    /// <summary>Total attack, a whole number.</summary>
    public float allAttack { get; init; }

    /// <summary>Total health, a whole number.</summary>
    public float health { get; init; }

    /// <summary>The weapon to carry; empty when none.</summary>
    public EntityRefId weaponId { get; init; }

    /// <summary>The grenade to carry; empty when none.</summary>
    public EntityRefId grenadeId { get; init; }

    /// <summary>The modifiers the battle applies, talents' first, then each equipped item's active perks in slot order.</summary>
    public IReadOnlyList<ModifierRef> perkModifiers { get; init; } = Array.Empty<ModifierRef>();
}
