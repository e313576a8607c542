using Common;
using Portable.Reference.Gameplay;

namespace Brask.Reference.Battle;

/// <summary>
/// Whether an ability may be offered, against the abilities chosen so far in the run (counted per record; records
/// are shared instances, so identity is the key) and the type of the equipped weapon.
/// </summary>
public static class AbilityRules
{
    public static bool CanOffer(AbilityRef ability, IReadOnlyDictionary<AbilityRef, int> chosen, WeaponTypes equippedWeaponType)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(chosen);
        if (chosen.GetValueOrDefault(ability) >= ability.cap) return false;
        if (ability.abilityBlackList != null)
            foreach (var denied in ability.abilityBlackList)
                if (denied != null && chosen.GetValueOrDefault(denied) > 0) return false;
        if (ability.abilityWhiteList is { Count: > 0 } allowed && !allowed.Exists(a => a != null && chosen.GetValueOrDefault(a) > 0))
            return false;
        if (ability.weaponTypeWhiteList is { Count: > 0 } types && !types.Contains(equippedWeaponType))
            return false;
        return true;
    }

    /// <summary>Whether the ability carries at least one of <paramref name="tags"/> (same record).</summary>
    public static bool HasAnyTag(AbilityRef ability, IEnumerable<AbilityTagRef?>? tags)
    {
        if (ability.tags == null || tags == null) return false;
        foreach (var tag in tags)
            if (tag != null && ability.tags.Contains(tag)) return true;
        return false;
    }

    /// <summary>Counts a choice of <paramref name="ability"/>; a one-off ability is applied but never counted.</summary>
    public static void RecordChoice(Dictionary<AbilityRef, int> chosen, AbilityRef ability)
    {
        if (ability.oneOff) return;
        chosen[ability] = chosen.GetValueOrDefault(ability) + 1;
    }
}
