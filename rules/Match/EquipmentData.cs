using Brask.Reference;
using Portable.Reference.Modifiers;

namespace Brask.Rules.Match;

/// <summary>The player's loadout for a run, built by the equipment rules.</summary>
public class EquipmentData
{
    public float allAttack;

    /// <summary>The player's maximum and starting health.</summary>
    public float health;

    public EntityRefId weaponId;
    public EntityRefId grenadeId;
    public IEnumerable<ModifierRef> perkModifiers = Array.Empty<ModifierRef>();
}
