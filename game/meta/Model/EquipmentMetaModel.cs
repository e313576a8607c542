/*
 * Serves equipment queries and actions to the menus and searches for possible fusions. An action
 * first runs in the equipment rules, then goes to the server without being awaited, then tells
 * listeners through NotifyChanged. A change event only marks the item cache outdated;
 * IsFusionReady, SuggestFusion and RunAutofusion refresh it before they search. The search takes
 * an item's fusion step, gathers candidates for the step's pattern in IsFusable and assigns them
 * by backtracking in CheckFullMatch. IsFusionReady keeps its yes or no per cache entry, while the
 * other two search again because they need the chosen components.
 */
using Brask.Rules.Inventory;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Prefs;
using Brask.Game.Services.Analytics;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.RuleSet;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

public interface IEquipmentMetaModel : IDisposable
{
    List<(long id, EquipmentDescriptor descriptor)> GetEquipment(Func<EquipmentDescriptor, bool>? predicate = null);
    List<EquipmentTokenRef> AvailableTokens(Func<EquipmentTokenRef, bool>? predicate = null);
    bool GetEquipmentInfo(long instanceId, out EquipmentDescriptor descriptor);
    long GetEquipmentTokenCount(EquipmentTokenRef tokenRef);
    bool IsValidComponents(long componentId, long mainId, int slotNum);
    bool TryUplevelEquipment(long instanceId, bool commit);
    IReadOnlyDictionary<EntityRefId, long> DownlevelRefund(long instanceId);
    IReadOnlyDictionary<EntityRefId, long> DownfusionRefund(long instanceId);
    bool TryDownlevelEquipment(long instanceId, bool commit);
    int MaxUpLevel(long instanceId);
    bool SuggestFusion(out (long mainId, long[]? components) suggestion);
    long[] RunAutofusion();
    int GetStatValue(EquipmentDescriptor descriptor, string statName);
    bool HasBetterEquipmentToWear();
    bool AnyFusable(bool onlyAuto);
    IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(long instanceId);
    IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(EquipmentDescriptor descriptor);
    bool IsFusionReady(long instanceId);
    LocalizedStringId getStatName(string statName);
    CurrencyRef? ResolveCurrency(EquipmentItemCategoryRef category);
    bool TryFusion(long instanceId, long[] components, bool commit);
    bool DowngradeFusion(long instanceId, bool commit);
    IReadOnlyList<EquipmentSlotRef> GetEquipmentSlots();
    (bool equipped, long instanceId) GetSlotContent(EquipmentSlotRef slotRef);
    bool isEquipped(long instanceId);
    bool TryEquipItem(long instanceId);
    bool TryUnequipItem(long instanceId);
    bool IsSlotForEquipment(EquipmentSlotRef slot, EquipmentItemRef itemRef);
    List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId);
    List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId, List<EquipmentSlotRef> resultListCache);
    EquipmentData GetEquipmentData();
    bool CanReceiveUpgrade(EquipmentSlotRef slot, out long recommendedItem);
    EquipmentPerkRef? GetPerkForFusionLevel(EquipmentItemRef? itemRef, int fusionLevel);
    int GetMaxItemLevel(EquipmentItemRef itemRef, int fusionLevel);
    bool CheckEquipmentReminderCounter();
    void IncrementEquipmentReminderCounter();
    void SetItemEquipMetaDialogState(int stateIndex);
    void SetMetaBannerState(int stateIndex);
    Observable<Unit> fusionCompleted { get; }
}

/// <summary>
/// The player's equipment: reads forward to the equipment rules, actions change the client's copy and go to the
/// server; the fusion search over a cache of owned items grouped by rarity is the client's own.
/// </summary>
public sealed class EquipmentMetaModel : WithCompositeDisposable, IEquipmentMetaModel
{
    private readonly IMetaCallbacks _callbacks;
    private readonly IPlayRules _rules;
    private readonly IMetaProtocol _protocol;
    private readonly IGameAnalytics _analytics;
    private readonly Dictionary<string, LocalizedStringId> _statNames = new();
    /// <summary>
    /// The outer key is the rarity id of the item's current fusion step, the inner key comes from
    /// GetItemCacheId, so one entry holds the copies of one item at one fusion level.
    /// </summary>
    private readonly OrderedDictionary<EntityRefId, OrderedDictionary<int, CachedItemInfo>> _cachedItemInfo = new();
    private readonly Subject<Unit> _onFusionComplete = new();
    /// <summary>
    /// Starts true so that the first search fills the cache; after that, change events set it and
    /// RefreshItemCache clears it.
    /// </summary>
    private bool _itemsCacheOutdated = true;

    public EquipmentMetaModel(IMetaEvents events, IMetaCallbacks callbacks, IPlayRules rules, IMetaProtocol protocol, IGameAnalytics analytics, ILocalClientPrefs prefs)
    {
        _callbacks = callbacks;
        _rules = rules;
        _protocol = protocol;
        _analytics = analytics;
        foreach (var info in rules.reference.GetAll<EquipmentStatInfoRef>())
        {
            var name = info.statName ?? "";
            var lid = new LocalizedStringId(info.statDisplayNameLid ?? "");
            // Each item category has its own stat record, so one stat is named more than once; only two different
            // display names for one stat make the lookup ambiguous.
            if (_statNames.TryGetValue(name, out var known) && known == lid) continue;
            // Add instead of the indexer, so a stat with two different display names throws here,
            // at construction.
            _statNames.Add(name, lid);
        }
        Add(_onFusionComplete);
        Add(events.changed.Subscribe(_ => _itemsCacheOutdated = true));
    }

    /// <summary>
    /// isFusable means something only while isTested is true; one answer serves the whole
    /// collection.
    /// </summary>
    private sealed class CachedItemInfo
    {
        public readonly List<long> collection = new();
        public bool isTested;
        public bool isFusable;
    }

    /// <summary>
    /// slotN is the first pattern slot that uses the rule, and the candidates serve every slot with
    /// that rule.
    /// </summary>
    private sealed class CompSlotDataPack
    {
        public int slotN;
        public int count;
        public readonly List<long> candidates = new();
    }

    private IEquipmentRules Rules => _rules.equipmentRules;

    public Observable<Unit> fusionCompleted => _onFusionComplete;

    public List<(long id, EquipmentDescriptor descriptor)> GetEquipment(Func<EquipmentDescriptor, bool>? predicate = null) => Rules.GetEquipment(predicate);
    public List<EquipmentTokenRef> AvailableTokens(Func<EquipmentTokenRef, bool>? predicate = null) => Rules.AvailableTokens(predicate);
    public bool GetEquipmentInfo(long instanceId, out EquipmentDescriptor descriptor) => Rules.GetEquipmentInfo(instanceId, out descriptor);
    public long GetEquipmentTokenCount(EquipmentTokenRef tokenRef) => Rules.GetEquipmentTokenCount(tokenRef);
    /// <summary>
    /// The rules take the main item first, the reverse of the order here; both are long, so a swap
    /// would still compile.
    /// </summary>
    public bool IsValidComponents(long componentId, long mainId, int slotNum) => Rules.CanBeFusedWith(mainId, componentId, slotNum);

    /// <summary>
    /// With commit false nothing is sent and no listener is told, so a caller can use it as a
    /// query.
    /// </summary>
    public bool TryUplevelEquipment(long instanceId, bool commit)
    {
        var done = Rules.TryUplevelEquipment(instanceId, commit);
        if (commit)
        {
            _protocol.UpLevel(instanceId).Forget();
            _callbacks.NotifyChanged();
        }
        return done;
    }

    public IReadOnlyDictionary<EntityRefId, long> DownlevelRefund(long instanceId) => Rules.GetDownlevelRefund(instanceId);
    /// <summary>
    /// What a downfusion gives back: the refund of the step the item stands at when the rule allows the step, and
    /// nothing when it refuses it (the commit then pays nothing either).
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> DownfusionRefund(long instanceId) =>
        Rules.DowngradeFusion(instanceId, commit: false) && Rules.GetEquipmentInfo(instanceId, out var d)
        && Step(d.itemRef, d.fusionLevel) is EquipmentFusionIntermediateStepRef { refundValue: { } refund }
            ? refund
            : new Dictionary<EntityRefId, long>();

    public bool TryDownlevelEquipment(long instanceId, bool commit)
    {
        var done = Rules.TryDownlevelEquipment(instanceId, commit);
        if (commit)
        {
            _protocol.DownLevel(instanceId).Forget();
            _callbacks.NotifyChanged();
        }
        return done;
    }

    /// <summary>
    /// Unlike the single step, this has no commit flag. The server gets the number of levels the
    /// rules return, which is also the result.
    /// </summary>
    public int MaxUpLevel(long instanceId)
    {
        var count = Rules.MaxUpEquipment(instanceId);
        _protocol.UpLevelMulty(instanceId, count).Forget();
        _callbacks.NotifyChanged();
        return count;
    }

    public int GetStatValue(EquipmentDescriptor descriptor, string statName) => Rules.GetStatValue(descriptor, statName);
    public IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(long instanceId) =>
        Rules.GetEquipmentInfo(instanceId, out var descriptor) ? GetUpgradePrice(descriptor) : InventoryUtils.blankItemsGroup;
    public IReadOnlyDictionary<EntityRefId, long> GetUpgradePrice(EquipmentDescriptor descriptor) => Rules.GetUpgradePrice(descriptor);
    /// <summary>
    /// A stat without a record uses its own name as the string id.
    /// </summary>
    public LocalizedStringId getStatName(string statName) => _statNames.TryGetValue(statName, out var lid) ? lid : new LocalizedStringId(statName);
    public CurrencyRef? ResolveCurrency(EquipmentItemCategoryRef category) => Rules.ResolveCurrency(category);

    /// <summary>
    /// Only an accepted and committed fusion reaches listeners and the server. fusionCompleted
    /// fires once the rules have accepted the fusion, before the server call and the change
    /// notification.
    /// </summary>
    public bool TryFusion(long instanceId, long[] components, bool commit)
    {
        var done = Rules.TryFusion(instanceId, components, commit);
        if (done && commit)
        {
            _onFusionComplete.OnNext(Unit.Default);
            _protocol.Fusion(instanceId, components).Forget();
            _callbacks.NotifyChanged();
        }
        return done;
    }

    public bool DowngradeFusion(long instanceId, bool commit)
    {
        var done = Rules.DowngradeFusion(instanceId, commit);
        if (commit)
        {
            _protocol.DownFusion(instanceId).Forget();
            _callbacks.NotifyChanged();
        }
        return done;
    }

    public IReadOnlyList<EquipmentSlotRef> GetEquipmentSlots() => Rules.GetEquipmentSlots();
    public (bool equipped, long instanceId) GetSlotContent(EquipmentSlotRef slotRef) => Rules.GetSlotContent(slotRef);
    /// <summary>
    /// Matching on (true, id) ignores whatever instance id an empty slot reports.
    /// </summary>
    public bool isEquipped(long instanceId) => GetEquipmentSlots().Any(s => GetSlotContent(s) is (true, var id) && id == instanceId);

    /// <summary>
    /// A refusal by the rules returns before analytics, server or listeners hear of it.
    /// </summary>
    public bool TryEquipItem(long instanceId)
    {
        if (!Rules.TryEquipItem(instanceId)) return false;
        Rules.GetEquipmentInfo(instanceId, out var d);
        _analytics.LogItemEquip(new Brask.Rules.Equipment.EquipmentDescriptor(d.itemRef!, d.fusionLevel, d.upgradeLevel));
        _protocol.TryEquipItem(instanceId).Forget();
        _callbacks.NotifyChanged();
        return true;
    }

    public bool TryUnequipItem(long instanceId)
    {
        if (!Rules.TryUnequipItem(instanceId)) return false;
        _protocol.TryUnequipItem(instanceId).Forget();
        _callbacks.NotifyChanged();
        return true;
    }

    public bool IsSlotForEquipment(EquipmentSlotRef slot, EquipmentItemRef itemRef) => Rules.IsSlotForEquipment(slot, itemRef);
    public List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId) => Rules.GetSlotsBestSorted(instanceId);
    public List<EquipmentSlotRef> GetSlotsBestSorted(long instanceId, List<EquipmentSlotRef> resultListCache) => Rules.GetSlotsBestSorted(instanceId, resultListCache);
    public EquipmentData GetEquipmentData() => Rules.GenerateEquipmentData();
    public int GetMaxItemLevel(EquipmentItemRef itemRef, int fusionLevel) => Rules.GetMaxItemLevel(itemRef, fusionLevel);

    /// <summary>
    /// Finds the perk whose rarity equals that of the step at fusionLevel; the first match wins,
    /// and no match gives null. Once the item has perks, fusionLevel must be an index within
    /// fusionSteps.
    /// </summary>
    public EquipmentPerkRef? GetPerkForFusionLevel(EquipmentItemRef? itemRef, int fusionLevel)
    {
        if (itemRef?.perks is not { } perks) return null;
        var rarity = itemRef.fusionSteps![fusionLevel].rarity?.id;
        return perks.FirstOrDefault(p => p.rarity?.id == rarity);
    }

    public bool CheckEquipmentReminderCounter() => _rules.equipmentReminder.Check(_rules.configRef.checkEquipmentConfigRef!.maxCheckCount);

    public void IncrementEquipmentReminderCounter()
    {
        _rules.equipmentReminder.Increment();
        _protocol.IncrementEquipmentReminderCounter().Forget();
        _callbacks.NotifyChanged();
    }

    public void SetItemEquipMetaDialogState(int stateIndex)
    {
        _rules.analyticsPlayerStateRules.SetItemEquipMetaDialogState(stateIndex);
        _protocol.SetItemEquipMetaDialogState(stateIndex).Forget();
        _callbacks.NotifyChanged();
    }

    public void SetMetaBannerState(int stateIndex)
    {
        _rules.analyticsPlayerStateRules.SetMetaBannerState(stateIndex);
        _protocol.SetMetaBannerState(stateIndex).Forget();
        _callbacks.NotifyChanged();
    }

    // ----- the fusion search -----

    private static EquipmentFusionStepRef? Step(EquipmentItemRef? item, int fusionLevel) =>
        item?.fusionSteps is { } steps && fusionLevel >= 0 && fusionLevel < steps.Length ? steps[fusionLevel] : null;

    /// <summary>
    /// String hash codes differ between runs of the program, so this key is good only for the
    /// in-memory cache and must not be saved or sent.
    /// </summary>
    private static int GetItemCacheId(EquipmentDescriptor d) => string.Format("{0}{1}", d.itemRef?.id.id, d.fusionLevel).GetHashCode();

    /// <summary>
    /// Does nothing until a change has been signalled. Entries are emptied and reused instead of
    /// removed, so an entry may have no items left; the searches skip those by testing Count.
    /// </summary>
    private void RefreshItemCache()
    {
        if (!_itemsCacheOutdated) return;
        foreach (var group in _cachedItemInfo.Values)
            foreach (var entry in group.Values)
            {
                entry.collection.Clear();
                entry.isTested = false;
            }
        foreach (var (id, d) in GetEquipment())
        {
            // An item with no step at its level, or with a step that has no rarity, goes under the
            // default id. IsFusionReady falls back to the same key.
            var rarity = Step(d.itemRef, d.fusionLevel)?.rarity?.id ?? default;
            if (!_cachedItemInfo.TryGetValue(rarity, out var group)) _cachedItemInfo[rarity] = group = new();
            var key = GetItemCacheId(d);
            if (!group.TryGetValue(key, out var entry)) group[key] = entry = new CachedItemInfo();
            entry.collection.Add(id);
        }
        _itemsCacheOutdated = false;
    }

    /// <summary>
    /// Components are tried in ascending weight and main items in descending, so an equipped item,
    /// at int.MaxValue, is among the last to be consumed and the first to be raised. Upgrade levels
    /// 3 and 0 plus an equipped item give components in the order 0, 3, equipped and mains in the
    /// order equipped, 3, 0. An item the rules do not know also gets the maximum.
    /// </summary>
    private int itemWeighter(long instanceId) =>
        isEquipped(instanceId) || !GetEquipmentInfo(instanceId, out var d) ? int.MaxValue : d.upgradeLevel;

    /// <summary>
    /// Tests whether the pattern's slots can be filled for mainId from one rarity group. Ids
    /// already in taken are off limits. On success picks holds one component per slot in pattern
    /// order, and taken holds them as well. picks must come in empty, since its count is the
    /// position of the search.
    /// </summary>
    private bool IsFusable(long mainId, List<EquipmentFusionComponentMatchRuleRef> pattern, OrderedDictionary<int, CachedItemInfo> groupCache,
        List<long> picks, HashSet<long> taken)
    {
        var packs = new OrderedDictionary<EntityRefId, CompSlotDataPack>();
        for (var i = 0; i < pattern.Count; i++)
        {
            var rule = pattern[i].id;
            // Slots with the same rule share one pack: a pattern with rules A, A, B gives a pack
            // for A with slotN 0 and one for B with slotN 2.
            if (packs.TryGetValue(rule, out var existing)) existing.count++;
            else packs[rule] = new CompSlotDataPack { slotN = i, count = 1 };
        }
        foreach (var entry in groupCache.Values)
        {
            if (entry.collection.Count == 0) continue;
            // Copies in an entry share item and fusion level, so testing one answers for all. The
            // main item cannot be its own component: another copy stands in for it, and an entry
            // holding only the main is passed over.
            var representative = entry.collection[0];
            if (representative == mainId)
            {
                if (entry.collection.Count < 2) continue;
                representative = entry.collection[1];
            }
            foreach (var pack in packs.Values)
                if (IsValidComponents(representative, mainId, pack.slotN))
                    foreach (var id in entry.collection)
                        if (id != mainId && !pack.candidates.Contains(id)) pack.candidates.Add(id);
        }
        return CheckFullMatch(pattern, packs, picks, taken);
    }

    /// <summary>
    /// Depth-first search with backtracking: fills the slot at picks.Count, recurses for the next
    /// and undoes the choice if the rest cannot be filled. If slot 0 takes item 7 and slot 1
    /// accepts only 7, then 7 is released and slot 0 tries its next candidate. On failure picks and
    /// taken hold what they held at entry; an empty pattern matches at once.
    /// </summary>
    private bool CheckFullMatch(List<EquipmentFusionComponentMatchRuleRef> pattern, OrderedDictionary<EntityRefId, CompSlotDataPack> packs,
        List<long> picks, HashSet<long> taken)
    {
        var position = picks.Count;
        if (position >= pattern.Count) return true;
        if (!packs.TryGetValue(pattern[position].id, out var pack)) return false;
        // Filtering by taken gives an item to at most one slot; the index keeps equal weights in
        // candidate order.
        var ordered = pack.candidates.Where(c => !taken.Contains(c)).Select((c, i) => (c, i, w: itemWeighter(c)))
            .OrderBy(t => t.w).ThenBy(t => t.i).Select(t => t.c).ToList();
        foreach (var candidate in ordered)
        {
            taken.Add(candidate);
            picks.Add(candidate);
            if (CheckFullMatch(pattern, packs, picks, taken)) return true;
            picks.RemoveAt(picks.Count - 1);
            taken.Remove(candidate);
        }
        return false;
    }

    /// <summary>
    /// step is null when this returns false, so read it only after true. It fails for an unknown
    /// instance and for a step of another kind.
    /// </summary>
    private bool TryUpgradable(long instanceId, out EquipmentDescriptor descriptor, out EquipmentFusionUpgradableStepRef step)
    {
        step = null!;
        if (!GetEquipmentInfo(instanceId, out descriptor)) return false;
        if (Step(descriptor.itemRef, descriptor.fusionLevel) is not EquipmentFusionUpgradableStepRef upgradable) return false;
        step = upgradable;
        return true;
    }

    /// <summary>
    /// Copies in one entry share the first answer, which stands until the cache is refreshed. A
    /// missing pattern counts as empty and therefore as fusable.
    /// </summary>
    public bool IsFusionReady(long instanceId)
    {
        RefreshItemCache();
        if (!TryUpgradable(instanceId, out var d, out var step)) return false;
        if (!_cachedItemInfo.TryGetValue(step.rarity?.id ?? default, out var group) || !group.TryGetValue(GetItemCacheId(d), out var entry)) return false;
        if (entry.isTested) return entry.isFusable;
        entry.isFusable = IsFusable(instanceId, step.fuseComponentsPattern ?? new(), group, new List<long>(), new HashSet<long>());
        entry.isTested = true;
        return entry.isFusable;
    }

    /// <summary>
    /// With onlyAuto, an item is skipped if its step has no rarity or one without autoFuseAllowed.
    /// Copies of one item cost one search, because IsFusionReady remembers the answer.
    /// </summary>
    public bool AnyFusable(bool onlyAuto)
    {
        foreach (var (id, d) in GetEquipment())
        {
            if (onlyAuto && Step(d.itemRef, d.fusionLevel)?.rarity is not { autoFuseAllowed: true }) continue;
            if (IsFusionReady(id)) return true;
        }
        return false;
    }

    private List<long> ByDescendingWeight(CachedItemInfo entry) =>
        entry.collection.Select((c, i) => (c, i, w: itemWeighter(c))).OrderByDescending(t => t.w).ThenBy(t => t.i).Select(t => t.c).ToList();

    /// <summary>
    /// Returns the first fusion found without committing it. Rarity groups go from the highest
    /// sortingOrder down, and within an entry the heaviest item is tried first as main. When
    /// nothing fits, the suggestion is -1 with null components.
    /// </summary>
    public bool SuggestFusion(out (long mainId, long[]? components) suggestion)
    {
        RefreshItemCache();
        var groups = _rules.reference.GetAll<EquipmentRarityGroupRef>().Select((g, i) => (g, i)).OrderByDescending(t => t.g.sortingOrder).ThenBy(t => t.i).Select(t => t.g);
        foreach (var group in groups)
        {
            if (!_cachedItemInfo.TryGetValue(group.id, out var map)) continue;
            foreach (var entry in map.Values)
            {
                if (entry.collection.Count == 0 || !GetEquipmentInfo(entry.collection[0], out _)) continue;
                foreach (var main in ByDescendingWeight(entry))
                {
                    if (!TryUpgradable(main, out _, out var step)) continue;
                    var picks = new List<long>();
                    if (IsFusable(main, step.fuseComponentsPattern ?? new(), map, picks, new HashSet<long>()))
                    {
                        suggestion = (main, picks.ToArray());
                        return true;
                    }
                }
            }
        }
        suggestion = (-1, null);
        return false;
    }

    /// <summary>
    /// Fuses what it can in the groups that allow it, from the lowest sortingOrder up, and returns
    /// the ids of the raised items. Each group is planned in full before it is committed: a commit
    /// notifies listeners, and one that queries fusion can refresh the cache, which would alter the
    /// map while it is being enumerated.
    /// </summary>
    public long[] RunAutofusion()
    {
        var used = new HashSet<long>();
        var plan = new OrderedDictionary<long, List<long>>();
        var result = new List<long>();
        RefreshItemCache();
        var groups = _rules.reference.GetAll<EquipmentRarityGroupRef>().Select((g, i) => (g, i)).OrderBy(t => t.g.sortingOrder).ThenBy(t => t.i).Select(t => t.g);
        foreach (var group in groups)
        {
            if (!group.autoFuseAllowed || !_cachedItemInfo.TryGetValue(group.id, out var map)) continue;
            // Both are per group; used reserves mains and components so that no item appears in
            // two planned fusions.
            used.Clear();
            plan.Clear();
            foreach (var entry in map.Values)
            {
                if (entry.collection.Count == 0 || !GetEquipmentInfo(entry.collection[0], out _)) continue;
                foreach (var main in ByDescendingWeight(entry))
                {
                    if (used.Contains(main) || !TryUpgradable(main, out _, out var step)) continue;
                    var picks = new List<long>();
                    // used is passed as taken, so a match leaves its components reserved and a
                    // failed search restores the set. The main is reserved only after success, so
                    // one that failed can still serve as a component.
                    if (!IsFusable(main, step.fuseComponentsPattern ?? new(), map, picks, used)) continue;
                    used.Add(main);
                    plan[main] = picks;
                }
            }
            foreach (var (main, picks) in plan)
            {
                // A fusion the rules refuse is left out of the result, and the remaining ones
                // still run.
                if (!TryFusion(main, picks.ToArray(), true)) continue;
                if (!result.Contains(main)) result.Add(main);
                // A spent component leaves the result, even if an earlier fusion of this run
                // raised it.
                foreach (var c in picks) result.Remove(c);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// True also when the rules, asked with commit false, would allow a level-up of the slotted
    /// item. Otherwise an empty slot needs any fitting item, while a filled one needs an item with
    /// a higher fusion level; upgrade levels are not compared.
    /// </summary>
    public bool HasBetterEquipmentToWear()
    {
        var owned = GetEquipment();
        if (owned is null) return false;
        foreach (var slot in GetEquipmentSlots())
        {
            var (occupied, slotted) = GetSlotContent(slot);
            if (Rules.TryUplevelEquipment(slotted, false)) return true;
            EquipmentDescriptor slottedDescriptor = default;
            var hasSlotted = occupied && GetEquipmentInfo(slotted, out slottedDescriptor);
            foreach (var (id, d) in owned)
            {
                if (d.itemRef is null || !IsSlotForEquipment(slot, d.itemRef)) continue;
                if (!occupied) return true;
                if (id != slotted && hasSlotted && d.fusionLevel > slottedDescriptor.fusionLevel) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Fusion level outweighs upgrade level while the latter stays below 10000: fusion 2 with
    /// upgrade 15 scores 20015, fusion 1 with upgrade 80 scores 10080.
    /// </summary>
    public static int GetDescriptorScore(EquipmentDescriptor d) => d.fusionLevel * 10000 + d.upgradeLevel;

    /// <summary>
    /// recommendedItem is meaningful only when the result is true; otherwise it is 0.
    /// </summary>
    public bool CanReceiveUpgrade(EquipmentSlotRef slot, out long recommendedItem)
    {
        // Starting at -1 lets an item that scores 0 win an empty slot.
        var best = -1;
        var (occupied, slotted) = GetSlotContent(slot);
        if (occupied && GetEquipmentInfo(slotted, out var current)) best = GetDescriptorScore(current);
        // Items worn in any slot are left out, so the advice never takes one from another slot.
        var inSlots = new HashSet<long>(GetEquipmentSlots().Select(GetSlotContent).Where(c => c.equipped).Select(c => c.instanceId));
        recommendedItem = 0;
        var found = false;
        foreach (var (id, d) in GetEquipment())
        {
            if (inSlots.Contains(id) || d.itemRef is null || !IsSlotForEquipment(slot, d.itemRef)) continue;
            var score = GetDescriptorScore(d);
            // On equal scores the item already worn, or the one found first, stays.
            if (score <= best) continue;
            best = score;
            recommendedItem = id;
            found = true;
        }
        return found;
    }
}
