/*
 * Turns four kinds of drop record into items the player receives. GameplayDropStorage acts on the
 * equipment and currency systems directly, while the other three first gather a dictionary of ids
 * and amounts and then pass it to the inventory rules in one call. The two random storages draw
 * from seeds built from the request time and loop indexes, so the same record, count and time lead
 * to the same seeds. Taking is refused throughout: CanTake answers false and Take throws.
 */
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.Inventory;
using Brask.Rules.Random;
using Brask.Rules.Time;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Rules.Drops;

// The storages of drop records: each turns a given drop into inventory changes. None of them takes anything back.

/// <summary>Drops of a run's counters: equipment becomes instances, currencies are given as currencies.</summary>
public sealed class GameplayDropStorage : IInventoryStorage<DropItemRef>
{
    private readonly IEquipmentRules _equipmentRules;
    private readonly IInventoryOperations _inventoryOperations;

    public GameplayDropStorage(IEquipmentRules equipmentRules, IInventoryOperations inventoryOperations)
    {
        _equipmentRules = equipmentRules;
        _inventoryOperations = inventoryOperations;
    }

    public bool CanTake(DropItemRef item, long count) => false;

    public void FillDetailedTakeReport(DropItemRef item, long count, IInventoryTakeReporter reporter) => reporter.NotSupported();

    public void Take(DropItemRef item, long count) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Give(DropItemRef item, long count, IInventoryGiveReporter reporter)
    {
        switch (item)
        {
            case EquipmentDropItemRef equipment:
                // Equipment is created one instance per unit, so a count of 3 makes three separate
                // instances at the drop's fusion level.
                for (var i = 0; i < count; i++) _equipmentRules.CreateInstance(equipment.item!, equipment.fusionLevel, 0);
                // Reported once for the whole count, after the instances exist, so an exception
                // while creating them leaves the drop unreported.
                reporter.WillGive(item, count);
                break;
            case CurrencyDropItemRef currency:
                // The reporter is handed on with the currency, so nothing is reported here; adding
                // a WillGive call could announce the same gain twice.
                _inventoryOperations.Give(currency.currency!, count, reporter);
                break;
            default:
                // A null item also lands here, which is why the message guards against it. A new
                // kind of DropItemRef needs its own case above.
                throw new InvalidOperationException((item?.GetType().Name ?? "null") + " is not supported");
        }
    }
}

/// <summary>A fixed item and count per unit given.</summary>
public sealed class SimpleDropStorage : IInventoryStorage<SimpleDropRef>
{
    private readonly IInventoryRules _inventoryRules;

    public SimpleDropStorage(IInventoryRules inventoryRules) => _inventoryRules = inventoryRules;

    public bool CanTake(SimpleDropRef item, long count) => false;

    /// <summary>
    /// Throws instead of calling NotSupported on the reporter as GameplayDropStorage does, so
    /// callers need to consult CanTake first.
    /// </summary>
    public void FillDetailedTakeReport(SimpleDropRef item, long count, IInventoryTakeReporter reporter) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Take(SimpleDropRef item, long count) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Give(SimpleDropRef item, long count, IInventoryGiveReporter reporter)
    {
        var items = new OrderedDictionary<EntityRefId, long>();
        // Adds the fixed amount once per unit: an item count of 5 given 3 times accumulates to 15
        // under one id. A count of zero or less leaves the dictionary empty.
        for (var i = 0; i < count; i++) items[item.item!.id] = items.GetValueOrDefault(item.item.id) + item.count;
        _inventoryRules.Give(items, reporter);
    }
}

/// <summary>A random number of weighted random items per unit given, seeded by the request time.</summary>
public sealed class RandomDropCollectionStorage : IInventoryStorage<RandomDropCollectionRef>
{
    private readonly ITimeContext _timeContext;
    private readonly ITimeOperations _timeOperations;
    private readonly IInventoryRules _inventoryRules;

    public RandomDropCollectionStorage(ITimeContext timeContext, ITimeOperations timeOperations, IInventoryRules inventoryRules)
    {
        _timeContext = timeContext;
        _timeOperations = timeOperations;
        _inventoryRules = inventoryRules;
    }

    public bool CanTake(RandomDropCollectionRef item, long count) => false;

    public void FillDetailedTakeReport(RandomDropCollectionRef item, long count, IInventoryTakeReporter reporter) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Take(RandomDropCollectionRef item, long count) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Give(RandomDropCollectionRef item, long count, IInventoryGiveReporter reporter)
    {
        // Read once, so all the seeds below share one time and differ only by their indexes. Two
        // gives of the same record at the same millisecond repeat the same seeds.
        var time = _timeOperations.MillisecondsOfUnixEpoch(_timeContext.utcTime);
        var drops = item.dropItems ?? new List<EntityRef>();
        var items = new OrderedDictionary<EntityRefId, long>();
        for (long i = 0; i < count; i++)
        {
            // The number of items is drawn separately for each unit. The bound passed is maxCount
            // + 1, so limits of 1 and 3 are handed over as 1 and 4.
            var k = RandomHelper.Range(item.minCount, item.maxCount + 1, RandomHelper.CombineSeed(i, time));
            for (long j = 0; j < k; j++)
            {
                // The index j joins the seed so that rolls within one unit don't all repeat the
                // first. Each entry of dropItems needs a weight in itemToWeight, since the lookup
                // has no fallback.
                var rolled = drops.RollItem(RandomHelper.CombineSeed(i, time, j), d => item.itemToWeight![d])!;
                // Repeated rolls of an item add up under its id, so the inventory gets one total
                // per item.
                items[rolled.id] = items.GetValueOrDefault(rolled.id) + 1;
            }
        }
        // Given only after all rolls are done, so an exception during rolling leaves the inventory
        // untouched.
        _inventoryRules.Give(items, reporter);
    }
}

/// <summary>Equipment at a weighted random rarity per unit given.</summary>
public sealed class RandomRarityEquipmentDropStorage : IInventoryStorage<RandomRarityEquipmentDropRef>
{
    private readonly ITimeContext _timeContext;
    private readonly ITimeOperations _timeOperations;
    private readonly IInventoryRules _inventoryRules;

    public RandomRarityEquipmentDropStorage(ITimeContext timeContext, ITimeOperations timeOperations, IInventoryRules inventoryRules)
    {
        _timeContext = timeContext;
        _timeOperations = timeOperations;
        _inventoryRules = inventoryRules;
    }

    public bool CanTake(RandomRarityEquipmentDropRef item, long count) => false;

    public void FillDetailedTakeReport(RandomRarityEquipmentDropRef item, long count, IInventoryTakeReporter reporter) =>
        throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Take(RandomRarityEquipmentDropRef item, long count) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Give(RandomRarityEquipmentDropRef item, long count, IInventoryGiveReporter reporter)
    {
        var rarities = item.rarities ?? new List<EquipmentRarityGroupRef>();
        var items = new OrderedDictionary<EntityRefId, long>();
        for (long i = 0; i < count; i++)
        {
            var time = _timeOperations.MillisecondsOfUnixEpoch(_timeContext.utcTime);
            // One rarity is rolled per unit, with the index in the seed to vary it. Each listed
            // rarity needs an entry in rarityToWeight.
            var rarity = rarities.RollItem(RandomHelper.CombineSeed(i, time), r => item.rarityToWeight![r])!;
            // The id combines equipment and rarity, so units that roll the same rarity share an
            // entry below and different rarities stay apart.
            var id = EquipmentInventoryRef.AssembleEquipmentInventoryRefId(item.equipment!.id, rarity.id, 0);
            items[id] = items.GetValueOrDefault(id) + 1;
        }
        _inventoryRules.Give(items, reporter);
    }
}
