/*
 * Turns the equipped items and purchased talents into the loadout a battle starts from.
 * GenerateEquipmentData gathers the talents' modifiers, then walks the equipped items for stats,
 * weapon or grenade, and the perks their rarity unlocks. SortModifiers then folds permanent damage
 * and health increases into the totals and passes on the rest, so a modifier counts either in the
 * totals or in the list. Nothing here changes the player's state.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Portable.Reference;
using Portable.Reference.Modifiers;
using Portable.Reference.Weapons;

namespace Brask.Rules.Equipment;

public sealed partial class EquipmentRules
{
    /// <summary>
    /// Sums the item's stat entries of one type, ignoring case. The descriptor needs an item and a
    /// fusion level that indexes its steps; EquipmentDescriptor.blank would throw.
    /// </summary>
    public int GetStatValue(EquipmentDescriptor descriptor, string statName)
    {
        var item = descriptor.itemRef!;
        var step = item.fusionSteps![descriptor.fusionLevel];
        var wanted = statName.ToUpperInvariant();
        var total = 0;
        foreach (var stat in item.statRefs ?? Array.Empty<EquipmentStatRef>())
        {
            if (stat?.statType is null || stat.statType.ToUpperInvariant() != wanted) continue;
            float levelPart = unchecked(stat.perLevelValue * descriptor.upgradeLevel);
            // With baseCoeff 1.5, baseValue 10, levelCoeff 0.5, perLevelValue 3 and upgrade level
            // 4 this is 15 + 6 = 21.
            var value = step.baseCoeff * stat.baseValue + step.levelCoeff * levelPart;
            // Each entry is cut to a whole number before adding, so two entries worth 1.6 give 2,
            // not 3.
            total += (int)value;
        }
        return total;
    }

    public EquipmentData GenerateEquipmentData()
    {
        var fallback = _playRules.configRef.equipmentConfig?.fallbackConfigRef;
        EntityRef? weapon = fallback?.weaponIfMissing;
        var grenade = fallback?.grenadeIfMissing;
        // ap and hp start at 100 because they are percentages applied to an and hn.
        int an = 0, ap = 100, hn = 0, hp = 100;
        var modifiers = new List<ModifierRef>();
        foreach (var talent in _playRules.metaProgressionRules.GetPurchasedTalents())
            if (talent.modifiers is not null) modifiers.AddRange(talent.modifiers);
        foreach (var descriptor in GetEquippedItems())
        {
            an += GetStatValue(descriptor, "AN");
            ap += GetStatValue(descriptor, "AP");
            hn += GetStatValue(descriptor, "HN");
            hp += GetStatValue(descriptor, "HP");
            var gameplay = GetEquipmentGameplayRef(descriptor.itemRef!, descriptor.fusionLevel);
            // A record that is not a WeaponRef takes the grenade place. A later slot overrides an
            // earlier one, and a fallback remains only where no item supplies a record.
            if (gameplay is WeaponRef) weapon = gameplay;
            else if (gameplay is not null) grenade = gameplay;
            foreach (var perk in GetEquipmentPerkModifiers(descriptor.itemRef!, descriptor.fusionLevel)) modifiers.AddRange(perk);
        }
        var (healthMultiplier, healthBonus, attackMultiplier, attackBonus, others) = SortModifiers(modifiers);
        // With an 50, ap 120, minAttackValue 10, attackBonus 5 and multiplier 1.2 the attack is
        // 1.2 * (60 + 10 + 5) = 90. The fallback's value is a summand, present even with items
        // equipped.
        var attack = attackMultiplier * (ap / 100f * an + (fallback?.minAttackValue ?? 0) + attackBonus);
        var health = healthMultiplier * (hp / 100f * hn + (fallback?.minHPValue ?? 0) + healthBonus);
        return new EquipmentData
        {
            allAttack = (int)Math.Round((double)attack, MidpointRounding.ToEven),
            health = (int)Math.Round((double)health, MidpointRounding.ToEven),
            weaponId = weapon?.id ?? EntityRefId.Null,
            grenadeId = grenade?.id ?? EntityRefId.Null,
            perkModifiers = others,
        };
    }

    /// <summary>The item's battle record at a fusion level; the last one stands for every level beyond the list.</summary>
    public static EntityRef? GetEquipmentGameplayRef(EquipmentItemRef item, int fusionLevel)
    {
        var refs = item.gameplayConfigRefs;
        if (refs is null || refs.Count == 0) return null;
        return fusionLevel < refs.Count ? refs[fusionLevel] : refs[^1];
    }

    private IEnumerable<List<ModifierRef>> GetEquipmentPerkModifiers(EquipmentItemRef item, int fusionLevel)
    {
        if (item.perks is null) yield break;
        // A step with rarity order 2 activates perks of order 2 and below; a missing rarity counts
        // as 0 on both sides.
        var isActive = GetIsPerkActiveFilter(item.fusionSteps![fusionLevel].rarity?.sortingOrder ?? 0);
        foreach (var perk in item.perks)
            if (perk is not null && isActive(perk) && perk.modifiers is not null) yield return perk.modifiers;
    }

    private static Func<EquipmentPerkRef, bool> GetIsPerkActiveFilter(int raritySortingOrder) =>
        perk => (perk.rarity?.sortingOrder ?? 0) <= raritySortingOrder;

    /// <summary>
    /// A damage increase for every damage source: one whose text is not exactly a source's member name (missing,
    /// empty, a number, a list, blanks), or names None.
    /// </summary>
    private static bool GetPermanentDamageIncrease(ModifierRef modifier) =>
        modifier.triggerEffectType == TriggerEffectType.Permanent && modifier.buffType == BuffType.DamageIncrease
                                                                   && (!EnumNames.TryParseExact(modifier.buffParamString1, out DamageSourceType source) || source == DamageSourceType.None);

    private static bool IsPermanentHealthIncrease(ModifierRef modifier) =>
        modifier.triggerEffectType == TriggerEffectType.Permanent && modifier.buffType == BuffType.HealthMaxIncrease;

    /// <summary>
    /// Percentages add up instead of compounding: increases of 10 and 20 give a multiplier of 1.3,
    /// not 1.32. The flat part, buffParam2, is cut to a whole number per modifier.
    /// </summary>
    private static (float healthMultiplier, int healthBonus, float attackMultiplier, int attackBonus, List<ModifierRef> others) SortModifiers(IEnumerable<ModifierRef> all)
    {
        float healthMultiplier = 1, attackMultiplier = 1;
        int healthBonus = 0, attackBonus = 0;
        var others = new List<ModifierRef>();
        foreach (var modifier in all)
        {
            if (GetPermanentDamageIncrease(modifier))
            {
                attackMultiplier += modifier.buffParam1 * 0.01f;
                attackBonus += (int)modifier.buffParam2;
            }
            else if (IsPermanentHealthIncrease(modifier))
            {
                healthMultiplier += modifier.buffParam1 * 0.01f;
                healthBonus += (int)modifier.buffParam2;
            }
            else
            {
                others.Add(modifier);
            }
        }
        return (healthMultiplier, healthBonus, attackMultiplier, attackBonus, others);
    }

    /// <summary>
    /// Gives just the increase, not the raised total: 200 with increases of 10 and 15 percent
    /// yields 50. Flat buffParam2 amounts are left out.
    /// </summary>
    public static float GetBonusAttack(float baseAttack, IEnumerable<ModifierRef> perks) =>
        baseAttack * perks.Where(GetPermanentDamageIncrease).Sum(m => m.buffParam1 * 0.01f);

    public static float GetBonusHealth(float baseHealth, IEnumerable<ModifierRef> perks) =>
        baseHealth * perks.Where(IsPermanentHealthIncrease).Sum(m => m.buffParam1 * 0.01f);
}
