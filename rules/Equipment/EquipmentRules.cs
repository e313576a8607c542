/*
 * Holds the rules over the player's equipment state: creating instances, storing tokens, pricing
 * and refunding upgrades, resolving category currencies and filling slots. Reference records are
 * cached by id in the constructor, while levels, counts and slot contents live in the game state
 * and are read through the state property. Instances and tokens share one id space, which lets a
 * lookup try one map and then the other. Public upgrade calls open an analytics transaction and
 * hand it to a private overload, so several steps can log under one.
 */
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Inventory;
using Brask.Rules.Random;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Equipment;

public interface IEquipmentRules
{
    List<(long id, EquipmentDescriptor descriptor)> GetEquipment(Func<EquipmentDescriptor, bool>? predicate = null);
    List<EquipmentTokenRef> AvailableTokens(Func<EquipmentTokenRef, bool>? predicate = null);
    bool GetEquipmentInfo(long instanceId, out EquipmentDescriptor descriptor);
    long GetEquipmentTokenCount(EquipmentTokenRef tokenRef);
    bool TryUplevelEquipment(long instanceId, bool commit);
    int MaxUpEquipment(long instanceId);
    bool TryDownlevelEquipment(long instanceId, bool commit);
    Dictionary<EntityRefId, long> GetDownlevelRefund(long instanceId);
    IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(EquipmentDescriptor descriptor);
    CurrencyRef? ResolveCurrency(EquipmentItemCategoryRef category);
    bool TryFusion(long instanceId, long[] components, bool commit);
    bool DowngradeFusion(long instanceId, bool commit);
    IReadOnlyList<EquipmentSlotRef> GetEquipmentSlots();
    (bool equipped, long instanceId) GetSlotContent(EquipmentSlotRef slotRef);
    bool TryEquipItem(long instanceId);
    bool TryUnequipItem(long instanceId);
    bool CanBeFusedWith(long destInstanceId, long componentInstanceId, int fusionSlotPosition);
    int GetStatValue(EquipmentDescriptor descriptor, string statName);
    EquipmentData GenerateEquipmentData();
    IEnumerable<EquipmentDescriptor> GetEquippedItems();
    long CreateInstance(EquipmentItemRef itemRef, int initialFusion, int initialLevel);
    bool IsSlotForEquipment(EquipmentSlotRef slot, EquipmentItemRef itemRef);
    List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId);
    List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId, List<EquipmentSlotRef> resultListCache);
    int GetMaxItemLevel(EquipmentItemRef item, int fusionLevel);
}

/// <summary>
/// The player's equipment: instances, tokens, slots, upgrades, dismantling, fusion and the battle loadout.
/// Also the inventory storage of token records. Every try-operation answers false rather than failing for a
/// refused action, and a dry run (commit false) changes nothing.
/// </summary>
public sealed partial class EquipmentRules : IEquipmentRules, IComponentInfoSource, IInventoryStorage<EquipmentTokenRef>
{
    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;
    private readonly Dictionary<EntityRefId, EquipmentItemRef> _itemRefCache = new();
    private readonly Dictionary<EntityRefId, EquipmentTokenRef> _tokenRefCache = new();
    /// <summary>
    /// Insertion order matters: equipped items are visited in it, and it decides which of several
    /// equally low slots is filled.
    /// </summary>
    private readonly OrderedDictionary<EntityRefId, EquipmentSlotRef> _slotsRefCache = new();
    /// <summary>
    /// Maps a token record's id to its key in state.equipmentTokens. It is built from the state at
    /// construction and extended by Give, and must gain an entry whenever a token entry is added.
    /// </summary>
    private readonly Dictionary<EntityRefId, long> _tokenIndexCache = new();
    /// <summary>
    /// Holds just the results found through ancestors; a category's own partsRef needs no search,
    /// and a failed search is repeated.
    /// </summary>
    private readonly Dictionary<EntityRefId, CurrencyRef> _cachedCategoryCurrencies = new();
    private readonly IEquipmentFusionMatchingRules _fusionMatchingRules;

    public EquipmentRules(IPlayRules playRules, IGameAnalytics gameAnalytics)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
        _fusionMatchingRules = new EquipmentFusionMatchRuleProvider(this);
        foreach (var item in playRules.reference.GetAll<EquipmentItemRef>()) _itemRefCache[item.id] = item;
        foreach (var token in playRules.reference.GetAll<EquipmentTokenRef>()) _tokenRefCache[token.id] = token;
        foreach (var slot in playRules.reference.GetAll<EquipmentSlotRef>()) _slotsRefCache[slot.id] = slot;
        foreach (var (key, state) in playRules.gameState.equipmentTokens) _tokenIndexCache[state.tokenRefId] = key;
    }

    private GameState state => _playRules.gameState;

    private CurrencyRef? basePartsCurrency => _playRules.configRef.equipmentConfig?.basePartsCurrency;

    // ---- ids

    /// <summary>
    /// A free key of the instance and token maps, folded into the signed 32-bit range. The base comes from the
    /// record's id text through a stable hash, so rule sets over separately loaded references make the same ids.
    /// </summary>
    private long GenerateId(long baseId)
    {
        var candidate = unchecked(baseId + _playRules.timeContext.utcTime.Ticks);
        while (true)
        {
            // XORs the upper half into the lower and keeps 32 signed bits, so ids can be negative:
            // 0x100000005 folds to 5 ^ 1 = 4.
            long id = unchecked((int)(candidate ^ (candidate >> 32)));
            if (!state.equipmentInstances.ContainsKey(id) && !state.equipmentTokens.ContainsKey(id)) return id;
            // The time is read once per call, so a taken id is resolved by moving the candidate on
            // by one; two instances of one item created at the same tick get here.
            candidate = unchecked(candidate + 1);
        }
    }

    /// <summary>
    /// Adds a new instance and returns its key. A fusion level past the last step is lowered to it,
    /// so 5 on an item with 3 steps becomes 2; initialLevel is stored as given.
    /// </summary>
    public long CreateInstance(EquipmentItemRef itemRef, int initialFusion, int initialLevel)
    {
        var id = GenerateId(StableHash.Of(itemRef.id.id));
        var steps = itemRef.fusionSteps?.Length ?? 0;
        state.equipmentInstances.Add(id, new EquipmentInstanceState
        {
            equipmentRefId = itemRef.id,
            upgradeLevel = initialLevel,
            fusionLevel = initialFusion < steps ? initialFusion : steps - 1,
        });
        return id;
    }

    // ---- queries

    public List<(long id, EquipmentDescriptor descriptor)> GetEquipment(Func<EquipmentDescriptor, bool>? predicate = null)
    {
        var result = new List<(long, EquipmentDescriptor)>();
        foreach (var (id, instance) in state.equipmentInstances)
        {
            var descriptor = Describe(instance);
            if (predicate is null || predicate(descriptor)) result.Add((id, descriptor));
        }
        return result;
    }

    public List<EquipmentTokenRef> AvailableTokens(Func<EquipmentTokenRef, bool>? predicate = null)
    {
        var result = new List<EquipmentTokenRef>();
        foreach (var token in state.equipmentTokens.Values)
        {
            var record = _tokenRefCache[token.tokenRefId];
            if (predicate is null || predicate(record)) result.Add(record);
        }
        return result;
    }

    public bool GetEquipmentInfo(long instanceId, out EquipmentDescriptor descriptor)
    {
        if (state.equipmentInstances.TryGetValue(instanceId, out var instance))
        {
            descriptor = Describe(instance);
            return true;
        }
        // A failed lookup gives a null item and levels of 0, not the -1 of
        // EquipmentDescriptor.blank, so callers must go by the returned flag.
        descriptor = new EquipmentDescriptor(null, 0, 0);
        return false;
    }

    public long GetEquipmentTokenCount(EquipmentTokenRef tokenRef)
    {
        foreach (var token in state.equipmentTokens.Values)
            if (token.tokenRefId == tokenRef.id) return token.availableCount;
        return 0;
    }

    private EquipmentDescriptor Describe(EquipmentInstanceState instance) => new(_itemRefCache[instance.equipmentRefId], instance.fusionLevel, instance.upgradeLevel);

    public bool IsExactItem(long instanceId, EntityRefId requiredItemId)
    {
        if (state.equipmentInstances.TryGetValue(instanceId, out var instance)) return instance.equipmentRefId == requiredItemId;
        if (state.equipmentTokens.TryGetValue(instanceId, out var token)) return token.tokenRefId == requiredItemId;
        return false;
    }

    /// <summary>
    /// Compares items by record, whatever their levels. Both ids must be instances, so a token on
    /// either side gives false.
    /// </summary>
    public bool IsExactItem(long instanceId, long secondInstanceId) =>
        state.equipmentInstances.TryGetValue(instanceId, out var first) && state.equipmentInstances.TryGetValue(secondInstanceId, out var second)
                                                                           && first.equipmentRefId == second.equipmentRefId;

    public EquipmentItemCategoryRef? GetCategory(long instanceId)
    {
        if (state.equipmentInstances.TryGetValue(instanceId, out var instance)) return _itemRefCache[instance.equipmentRefId].category;
        if (state.equipmentTokens.TryGetValue(instanceId, out var token)) return _tokenRefCache[token.tokenRefId].category;
        return null;
    }

    /// <summary>
    /// An instance's rarity comes from its current fusion step and can change with fusion, while a
    /// token's is fixed on its record.
    /// </summary>
    public EquipmentRarityGroupRef? GetRarity(long instanceId)
    {
        if (state.equipmentInstances.TryGetValue(instanceId, out var instance)) return CurrentStep(instance).rarity;
        if (state.equipmentTokens.TryGetValue(instanceId, out var token)) return _tokenRefCache[token.tokenRefId].rarity;
        return null;
    }

    /// <summary>
    /// Indexes the steps directly, so the fusion level must be a valid position; CreateInstance
    /// caps it from above and DowngradeFusion guards it from below.
    /// </summary>
    private EquipmentFusionStepRef CurrentStep(EquipmentInstanceState instance) => _itemRefCache[instance.equipmentRefId].fusionSteps![instance.fusionLevel];

    /// <summary>Whether a category is the target or has it as an ancestor at any depth (depth first, by id).</summary>
    public static bool IsCategoryOrAncestor(EquipmentItemCategoryRef? category, EntityRefId target)
    {
        if (category is null) return false;
        if (category.id == target) return true;
        if (category.parenCategories is null) return false;
        // The recursion keeps no list of visited categories, so it depends on parent links that
        // form no cycle. Null parents end in the first check.
        foreach (var parent in category.parenCategories)
            if (IsCategoryOrAncestor(parent, target)) return true;
        return false;
    }

    // ---- token storage

    public bool CanTake(EquipmentTokenRef item, long count) =>
        _tokenIndexCache.TryGetValue(item.id, out var key) && state.equipmentTokens.TryGetValue(key, out var token) && token.availableCount >= count;

    public void FillDetailedTakeReport(EquipmentTokenRef item, long count, IInventoryTakeReporter reporter)
    {
        if (CanTake(item, count)) return;
        var held = _tokenIndexCache.TryGetValue(item.id, out var key) && state.equipmentTokens.TryGetValue(key, out var token) ? token.availableCount : 0;
        reporter.NotEnough(item, count - held);
    }

    public void Take(EquipmentTokenRef item, long count)
    {
        if (!CanTake(item, count)) throw new InvalidOperationException(PravikString.Format("Unable to take {0} of {1}. Insufficient amount.", count, item.id.id));
        // CanTake has just confirmed both lookups. A fully spent entry stays at zero, so its key
        // and the index remain valid.
        state.equipmentTokens[_tokenIndexCache[item.id]].availableCount -= count;
    }

    public void Give(EquipmentTokenRef item, long count, IInventoryGiveReporter reporter)
    {
        if (!_tokenIndexCache.TryGetValue(item.id, out var key)) key = GenerateId(StableHash.Of(item.id.id));
        if (state.equipmentTokens.TryGetValue(key, out var token))
        {
            token.availableCount += count;
        }
        else
        {
            state.equipmentTokens.Add(key, new EquipmentTokenState { tokenRefId = item.id, availableCount = count });
            // Without this index entry CanTake would refuse the token just stored, and the next
            // Give would add a second entry for it.
            _tokenIndexCache[item.id] = key;
        }
        reporter.WillGive(item, count);
    }

    // ---- levels and prices

    public int GetMaxItemLevel(EquipmentItemRef item, int fusionLevel)
    {
        // Levels beyond the list use its last cap: caps 10, 20 and 30 give 30 at fusion level 4.
        // The list must not be empty.
        var caps = item.upgradeCaps!;
        return fusionLevel < caps.Length ? caps[fusionLevel] : caps[^1];
    }

    /// <summary>
    /// Prices the next upgrade. An empty result can mean no item, a reached cap or a step without a
    /// price, so it does not prove that an upgrade is possible.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(EquipmentDescriptor descriptor)
    {
        if (descriptor.itemRef is not { } item || descriptor.upgradeLevel >= GetMaxItemLevel(item, descriptor.fusionLevel)) return InventoryUtils.blankItemsGroup;
        return StepPrice(item, descriptor.upgradeLevel);
    }

    /// <summary>
    /// The current level indexes the step that leaves it, so upgradeSteps[3] prices the move from 3
    /// to 4.
    /// </summary>
    private Dictionary<EntityRefId, long> StepPrice(EquipmentItemRef item, int level) =>
        MapGenericPriceToSpecificCategoryCurrency(item.category, item.upgradeSteps![level].price ?? new Dictionary<EntityRefId, long>());

    public bool TryUplevelEquipment(long instanceId, bool commit) =>
        TryUplevelEquipment(instanceId, commit, StartEcoTransaction(EcoSource.Upgrade));

    private bool TryUplevelEquipment(long instanceId, bool commit, IEcoTransaction? transaction)
    {
        if (!state.equipmentInstances.TryGetValue(instanceId, out var instance)) return false;
        var item = _itemRefCache[instance.equipmentRefId];
        if (instance.upgradeLevel >= GetMaxItemLevel(item, instance.fusionLevel)) return false;
        var price = StepPrice(item, instance.upgradeLevel);
        // A dry run answers whether the price is affordable; an unaffordable price ends here with
        // false.
        if (!_playRules.inventory.CanTake(price) || !commit) return _playRules.inventory.CanTake(price);
        _playRules.inventory.Take(price);
        instance.upgradeLevel++;
        // Logged after the increment, so analytics see the new level; the price was worked out
        // earlier because it depends on the old one.
        transaction?.LogItemUpgrade(Describe(instance), AnalyticsForm(price));
        _playRules.eventReceiver.OnEquipmentUpdated();
        return true;
    }

    /// <summary>Levels up while affordable, all under one transaction; the number of levels gained.</summary>
    public int MaxUpEquipment(long instanceId)
    {
        // The loop calls the private overload, as the public one would open a transaction for each
        // level. It ends at the cap or at the first unaffordable price.
        var transaction = StartEcoTransaction(EcoSource.Upgrade);
        var count = 0;
        while (TryUplevelEquipment(instanceId, commit: true, transaction)) count++;
        return count;
    }

    public bool TryDownlevelEquipment(long instanceId, bool commit) =>
        TryDownlevelEquipment(instanceId, commit, StartEcoTransaction(EcoSource.Disassemble));

    /// <summary>
    /// Resets the instance to upgrade level 0 in one go, not a single level down, and gives back
    /// the cost of the levels it had. At level 0 there is nothing to return, so the answer is
    /// false.
    /// </summary>
    private bool TryDownlevelEquipment(long instanceId, bool commit, IEcoTransaction? transaction)
    {
        if (!state.equipmentInstances.TryGetValue(instanceId, out var instance) || instance.upgradeLevel < 1) return false;
        if (!commit) return true;
        // Refund and log both read upgradeLevel, so they must come before it is set to 0.
        var refund = GetDownlevelRefund(instanceId);
        transaction?.LogItemDisassemble(Describe(instance), AnalyticsForm(refund));
        _playRules.inventory.Give(refund);
        instance.upgradeLevel = 0;
        return true;
    }

    // ---- economy analytics

    /// <summary>A transaction of the analytics' economy side; none when the analytics have no such side.</summary>
    private IEcoTransaction? StartEcoTransaction(EcoSource source) => (_gameAnalytics as IEcoAnalytics)?.StartEcoTransaction(source);

    /// <summary>A price as analytics reads it: each record with its count.</summary>
    private List<KeyValuePair<EntityRef, long>> AnalyticsForm(IReadOnlyDictionary<EntityRefId, long> items)
    {
        var list = new List<KeyValuePair<EntityRef, long>>(items.Count);
        foreach (var (id, count) in items) list.Add(new(_playRules.reference.Get<EntityRef>(id), count));
        return list;
    }

    /// <summary>
    /// Adds the prices of steps 0 to upgradeLevel - 1: with steps at 10, 20 and 30, level 3 returns
    /// 60. The instance must exist, or the lookup throws.
    /// </summary>
    public Dictionary<EntityRefId, long> GetDownlevelRefund(long instanceId)
    {
        var instance = state.equipmentInstances[instanceId];
        var item = _itemRefCache[instance.equipmentRefId];
        var sum = new OrderedDictionary<EntityRefId, long>();
        for (var level = 0; level < instance.upgradeLevel; level++)
            foreach (var (id, count) in item.upgradeSteps![level].price ?? new Dictionary<EntityRefId, long>())
                sum[id] = sum.TryGetValue(id, out var already) ? already + count : count;
        // Mapped the same way as StepPrice maps the cost, so the refund comes in the category's
        // own currency.
        return MapGenericPriceToSpecificCategoryCurrency(item.category, sum);
    }

    // ---- category currency

    public CurrencyRef? ResolveCurrency(EquipmentItemCategoryRef category) => FindReplacementCurrency(category) ?? basePartsCurrency;

    /// <summary>
    /// Looks for a parts currency on the category itself, then breadth first through its ancestors,
    /// so the nearest one wins and, at equal distance, the first one reached. On null,
    /// ResolveCurrency falls back to the base currency, while price mapping leaves the price as it
    /// is.
    /// </summary>
    private CurrencyRef? FindReplacementCurrency(EquipmentItemCategoryRef? category)
    {
        if (category is null) return null;
        if (category.partsRef is not null) return category.partsRef;
        if (_cachedCategoryCurrencies.TryGetValue(category.id, out var cached)) return cached;
        var visited = new HashSet<EntityRefId> { category.id };
        var frontier = new List<EquipmentItemCategoryRef>(category.parenCategories?.Where(p => p is not null) ?? Enumerable.Empty<EquipmentItemCategoryRef>());
        while (frontier.Count > 0)
        {
            var next = new List<EquipmentItemCategoryRef>();
            foreach (var candidate in frontier)
            {
                if (candidate.partsRef is not null)
                {
                    _cachedCategoryCurrencies[category.id] = candidate.partsRef;
                    return candidate.partsRef;
                }
                visited.Add(candidate.id);
                if (candidate.parenCategories is not null) next.AddRange(candidate.parenCategories.Where(p => p is not null));
            }
            // Categories already seen are dropped, which ends the walk even if parent links form a
            // cycle.
            frontier = next.Where(c => !visited.Contains(c.id)).ToList();
        }
        return null;
    }

    /// <summary>The price with the base parts currency replaced by the category's own; both in one price is a duplicate key.</summary>
    public Dictionary<EntityRefId, long> MapGenericPriceToSpecificCategoryCurrency(EquipmentItemCategoryRef? category, IReadOnlyDictionary<EntityRefId, long> price)
    {
        // A price of 30 base parts and 5 of another record becomes 30 of the category's parts and
        // the same 5; amounts are not converted.
        var replacement = FindReplacementCurrency(category);
        var result = new Dictionary<EntityRefId, long>();
        foreach (var (id, count) in price)
            result.Add(replacement is not null && basePartsCurrency is not null && id == basePartsCurrency.id ? replacement.id : id, count);
        return result;
    }

    // ---- slots

    public IReadOnlyList<EquipmentSlotRef> GetEquipmentSlots() => _slotsRefCache.Values.ToList();

    /// <summary>
    /// Test the flag and not the id, because GenerateId can yield negative numbers.
    /// </summary>
    public (bool equipped, long instanceId) GetSlotContent(EquipmentSlotRef slotRef) =>
        state.equippedItemInstances.TryGetValue(slotRef.id, out var id) ? (true, id) : (false, -1);

    /// <summary>
    /// An item fits when the slot's category is its own or an ancestor of it; a slot without
    /// matchedCategory fits nothing.
    /// </summary>
    public bool IsSlotForEquipment(EquipmentSlotRef slot, EquipmentItemRef itemRef) =>
        slot.matchedCategory is { } matched && IsCategoryOrAncestor(itemRef.category, matched.id);

    /// <summary>
    /// Ranks a slot by its content: fusion level 2 with upgrade level 15 gives 2015, so one fusion
    /// level outweighs up to 999 upgrade levels. An empty slot, or one whose instance is gone,
    /// gives 0.
    /// </summary>
    private int EquippedValue(EquipmentSlotRef slot) =>
        state.equippedItemInstances.TryGetValue(slot.id, out var id) && state.equipmentInstances.TryGetValue(id, out var instance)
            ? instance.upgradeLevel + 1000 * instance.fusionLevel
            : 0;

    public List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId) => GetSlotsBestSorted(instanceId, new List<EquipmentSlotRef>());

    /// <summary>
    /// Clears and fills the caller's list and returns that same list, lowest EquippedValue first.
    /// An unknown instance throws before the list is touched.
    /// </summary>
    public List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId, List<EquipmentSlotRef> resultListCache)
    {
        if (!state.equipmentInstances.TryGetValue(instanceId, out var instance))
            throw new KeyNotFoundException(PravikString.Format("ERROR: cannot find slots for non existing item {0}", instanceId));
        resultListCache.Clear();
        var item = _itemRefCache[instance.equipmentRefId];
        foreach (var slot in _slotsRefCache.Values)
            if (IsSlotForEquipment(slot, item)) resultListCache.Add(slot);
        // Selection sort in place. The strict comparison keeps the earliest of equal slots, so the
        // first place goes to the first lowest slot in cache order: values 2010, 0, 0 put the
        // second slot in front.
        for (var i = 0; i < resultListCache.Count - 1; i++)
        {
            var min = i;
            for (var j = i + 1; j < resultListCache.Count; j++)
                if (EquippedValue(resultListCache[j]) < EquippedValue(resultListCache[min])) min = j;
            if (min != i) (resultListCache[i], resultListCache[min]) = (resultListCache[min], resultListCache[i]);
        }
        return resultListCache;
    }

    /// <summary>
    /// Puts the instance into its best slot. It first leaves any slot it already holds, so no instance sits in
    /// two slots and its stats count once in the loadout.
    /// </summary>
    public bool TryEquipItem(long instanceId)
    {
        // Checked before vacating, so an item that fits no slot changes nothing.
        if (GetSlotsBestSorted(instanceId).Count == 0) return false;
        RemoveFromSlots(instanceId);
        // Ranked again because vacating changed the values. For an item worth 2015 in slot A, with
        // 1005 in slot B, B first ranks lowest; once A is empty it counts 0, so the item returns
        // to A and B keeps its own.
        var best = GetSlotsBestSorted(instanceId);
        // Overwrites whatever the slot held; the replaced instance stays in the player's
        // equipment.
        state.equippedItemInstances[best[0].id] = instanceId;
        return true;
    }

    /// <summary>
    /// Frees one slot per call, the last found, and answers false when the instance holds none.
    /// Removal waits until the loop has ended, since the dictionary is being enumerated.
    /// </summary>
    public bool TryUnequipItem(long instanceId)
    {
        EntityRefId? last = null;
        foreach (var (slot, id) in state.equippedItemInstances)
            if (id == instanceId) last = slot;
        if (last is null) return false;
        state.equippedItemInstances.Remove(last.Value);
        return true;
    }

    private void RemoveFromSlots(long instanceId)
    {
        while (TryUnequipItem(instanceId))
        {
        }
    }

    /// <summary>
    /// Yields lazily in slot cache order, reading the state while the caller enumerates, so a
    /// change of slots during the loop can show in it. Slots whose instance is gone are skipped.
    /// </summary>
    public IEnumerable<EquipmentDescriptor> GetEquippedItems()
    {
        foreach (var slot in _slotsRefCache.Values)
            if (state.equippedItemInstances.TryGetValue(slot.id, out var id) && state.equipmentInstances.TryGetValue(id, out var instance))
                yield return Describe(instance);
    }

    private void DestroyInstance(long instanceId)
    {
        // The slots must be vacated too, since GetSlotContent would otherwise report the destroyed
        // id as equipped.
        RemoveFromSlots(instanceId);
        state.equipmentInstances.Remove(instanceId);
    }
}
