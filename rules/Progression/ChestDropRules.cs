/*
 * Describes and rolls the drop table of a chest. GetInfo lists the possible currencies with their
 * ranges and chances without rolling, while GetDrop draws actual amounts and adds the fixed
 * reward. The rolls depend on nothing but the table and the seed passed in, so the same inputs
 * give the same drop. Subtract compares two such descriptions.
 */
using Brask.Reference;
using Brask.Rules.Random;
using Brask.Rules.RuleSet;
using Portable.Reference;
using Portable.Utils;

namespace Brask.Rules.Progression;

public interface IChestDropRules
{
    ChestDropInfo GetInfo(ChestDropRef dropRef, int arenaLevel);
    Dictionary<EntityRefId, long> GetDrop(ChestDropRef dropRef, long seed, int arenaLevel);
}

/// <summary>The currency part of a chest drop table.</summary>
public sealed class ChestDropInfo
{
    public sealed class Currency
    {
        public CurrencyRef? currencyRef;
        public long minCount;
        public long maxCount;
        public float chance;
    }

    public List<Currency> currency = new();

    /// <summary>
    /// Ranges are subtracted end by end: 10 to 20 minus 4 to 5 gives 6 to 15, with the chance of
    /// the left side. A new entry is built so that the left one stays unchanged.
    /// </summary>
    public static ChestDropInfo Subtract(ChestDropInfo lhs, ChestDropInfo rhs)
    {
        var keyed = new OrderedDictionary<EntityRefId, Currency>();
        // Add throws on a repeated id, so a currency may occur only once on the left side. The
        // left order is kept in the result.
        foreach (var entry in lhs.currency) keyed.Add(entry.currencyRef!.id, entry);
        foreach (var entry in rhs.currency)
        {
            var id = entry.currencyRef!.id;
            if (keyed.TryGetValue(id, out var left))
                keyed[id] = new Currency { currencyRef = left.currencyRef, minCount = left.minCount - entry.minCount, maxCount = left.maxCount - entry.maxCount, chance = left.chance };
            else
                keyed.Add(id, entry);
        }
        return new ChestDropInfo { currency = keyed.Values.ToList() };
    }
}

/// <summary>Rolls the contents of a chest drop table reproducibly from a seed: up to two chanced currencies plus a fixed reward.</summary>
public sealed class ChestDropRules : IChestDropRules
{
    private readonly IPlayRules _playRules;

    public ChestDropRules(IPlayRules playRules) => _playRules = playRules;

    public ChestDropInfo GetInfo(ChestDropRef dropRef, int arenaLevel)
    {
        var info = new ChestDropInfo();
        if (dropRef.currency1 is not null)
            info.currency.Add(new ChestDropInfo.Currency { currencyRef = dropRef.currency1, minCount = dropRef.currencyMin1, maxCount = dropRef.currencyMax1, chance = dropRef.currencyChance1 });
        if (dropRef.currency2 is not null)
            info.currency.Add(new ChestDropInfo.Currency { currencyRef = dropRef.currency2, minCount = dropRef.currencyMin2, maxCount = dropRef.currencyMax2, chance = dropRef.currencyChance2 });
        return info;
    }

    public Dictionary<EntityRefId, long> GetDrop(ChestDropRef dropRef, long seed, int arenaLevel)
    {
        var drop = new Dictionary<EntityRefId, long>();
        // Each slot mixes its own number into the seed, so one slot's roll does not depend on
        // whether the other is filled. Changing these numbers changes the drops of existing seeds.
        if (dropRef.currency1 is not null) Roll(drop, dropRef.currency1, dropRef.currencyMin1, dropRef.currencyMax1, dropRef.currencyChance1, RandomHelper.CombineSeed(seed, 1L));
        if (dropRef.currency2 is not null) Roll(drop, dropRef.currency2, dropRef.currencyMin2, dropRef.currencyMax2, dropRef.currencyChance2, RandomHelper.CombineSeed(seed, 2L));
        // The fixed reward needs no roll; where its currency was also drawn, the two amounts are
        // added.
        if (dropRef.fixedReward is { } fixedReward) PravikDictionary.Merge(drop, fixedReward, count => count, (_, drawn, added) => drawn + added);
        return drop;
    }

    private static void Roll(Dictionary<EntityRefId, long> drop, CurrencyRef currency, long min, long max, float chance, long seed)
    {
        // The chance is a fraction scaled to the range of the draw: 0.25 passes for draws below
        // 25,000,000. A chance of 0 gives nothing, and the negated comparison also rejects NaN.
        if (!(chance * 100000000f > (float)RandomHelper.Range(0L, 100000000L, seed))) return;
        var amount = RandomHelper.Range(min, max, seed);
        // Both slots may name the same currency, so a second amount is added to the first instead
        // of replacing it.
        drop[currency.id] = drop.TryGetValue(currency.id, out var already) ? already + amount : amount;
    }
}
