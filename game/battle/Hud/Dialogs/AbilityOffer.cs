using Brask.Core.Random;
using Portable.Reference.Gameplay;
using Common;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>Which abilities an ability choice offers: the room's draws and the medic's offer.</summary>
public static class AbilityOffer
{
    public const int AbilitiesSlots = 3;

    /// <summary>
    /// <paramref name="selectionCount"/> draws of up to three from the abilities sharing a tag with the room. Each
    /// draw counts as taken for the later ones, whether the player picks it or not.
    /// </summary>
    public static List<AbilityRef> DrawRoomOffer(IEnumerable<AbilityRef> allAbilities, IReadOnlyCollection<AbilityTagRef>? roomTags,
        IEnumerable<AbilityRef> chosen, WeaponTypes? weaponType, int selectionCount, IRandomGenerator random)
    {
        var pool = allAbilities.Where(a => a.tags is { } tags && roomTags is not null && tags.Any(t => roomTags.Any(r => SameRecord(r, t)))).ToList();
        var taken = chosen.ToList();
        var offer = new List<AbilityRef>();
        for (var draw = 0; draw < selectionCount; draw++)
        {
            var candidates = Filter(pool, taken, weaponType);
            // One key per candidate in pool order, then a stable sort: equal keys keep that order, so a seed
            // replays the same offer.
            var keys = new int[candidates.Count];
            for (var i = 0; i < keys.Length; i++) keys[i] = random.Next(int.MaxValue);
            var picked = Enumerable.Range(0, candidates.Count).OrderBy(i => keys[i]).Take(AbilitiesSlots).Select(i => candidates[i]).ToList();
            offer.AddRange(picked);
            taken.AddRange(picked);
        }
        return offer;
    }

    /// <summary>
    /// One medic ability drawn from those that pass the filter, then the heal ability, which is always offered. With
    /// no medic ability left the heal ability comes alone.
    /// </summary>
    public static List<AbilityRef> DrawMedicOffer(IEnumerable<AbilityRef> allAbilities, AbilityTagRef? medicTag, AbilityRef? healAbility,
        IEnumerable<AbilityRef> chosen, WeaponTypes? weaponType, IRandomGenerator random)
    {
        var pool = allAbilities.Where(a => !SameRecord(a, healAbility) && medicTag is not null && a.tags is { } tags && tags.Any(t => SameRecord(t, medicTag))).ToList();
        var candidates = Filter(pool, chosen.ToList(), weaponType);
        var offer = new List<AbilityRef>();
        if (candidates.Count > 0) offer.Add(candidates[random.Next(candidates.Count)]);
        if (healAbility is not null) offer.Add(healAbility);
        return offer;
    }

    // Records are one per id in a database; the id also matches a record handed over from another read of the data.
    private static bool SameRecord(Brask.Reference.EntityRef? a, Brask.Reference.EntityRef? b) =>
        ReferenceEquals(a, b) || a is not null && b is not null && !string.IsNullOrEmpty(a.id.id) && a.id.id == b.id.id;

    private static int Count(IReadOnlyList<AbilityRef> taken, AbilityRef ability)
    {
        var n = 0;
        foreach (var t in taken) if (SameRecord(t, ability)) n++;
        return n;
    }

    private static bool Holds(IReadOnlyList<AbilityRef> taken, AbilityRef ability) => Count(taken, ability) > 0;

    /// <summary>The pool's abilities, in order, that the cap, the black and white lists and the weapon type allow.</summary>
    public static List<AbilityRef> Filter(IEnumerable<AbilityRef> pool, IReadOnlyList<AbilityRef> taken, WeaponTypes? weaponType)
    {
        var result = new List<AbilityRef>();
        foreach (var ability in pool)
        {
            if (Count(taken, ability) >= ability.cap) continue;
            if (ability.abilityBlackList is { Count: > 0 } black && black.Any(b => Holds(taken, b))) continue;
            if (ability.abilityWhiteList is { Count: > 0 } white && !white.Any(w => Holds(taken, w))) continue;
            if (ability.weaponTypeWhiteList is { Count: > 0 } weapons && (weaponType is not { } w || !weapons.Contains(w))) continue;
            result.Add(ability);
        }
        return result;
    }
}
