/*
 * Reports what one economy change consumes as eco_sink events and what it yields as eco_source
 * events. The public methods end in LogEcoEvent, which adds the transaction id and passes the
 * event to GameAnalytics; lists of items mostly go through LogResources first, which merges
 * entries with the same analytics id. The id is fixed at construction, so one instance should
 * serve one change only.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using System.Globalization;
using Brask.Reference;
using Brask.Reference.Json;

namespace Brask.Game.Services.Analytics;

using Pairs = IEnumerable<KeyValuePair<EntityRef, long>>;
using Fields = IEnumerable<KeyValuePair<string, object?>>;

/// <summary>One economy change as "eco_sink" and "eco_source" events sharing one transaction id.</summary>
public sealed class EcoTransaction : IEcoTransaction
{
    private readonly GameAnalytics _gameAnalytics;
    private readonly EcoSource _ecoSource;
    private readonly IJSON _json;
    private readonly string _transactionId = Guid.NewGuid().ToString("N");

    public EcoTransaction(GameAnalytics gameAnalytics, EcoSource ecoSource, IJSON json)
    {
        _gameAnalytics = gameAnalytics;
        _ecoSource = ecoSource;
        _json = json;
    }

    public string transactionId => _transactionId;

    private void LogEcoEvent(string name, string itemId, string category, long amount, Fields? extra)
    {
        // The source goes into v and the amount into level. The st3 column stays empty unless
        // extra holds that key: groups overwrite the columns, which is how LogItemsSpent places
        // its target there.
        _gameAnalytics.LogEvent(name, itemId, category, null, _ecoSource.ToString().ToLowerInvariant(), amount.ToString(CultureInfo.InvariantCulture),
            GameAnalytics.AdditionalKey("st4", _json.Encode(new Dictionary<string, object?> { ["transaction_id"] = _transactionId })),
            _gameAnalytics.MainInfo(), _gameAnalytics.PlayerInfo(), extra);
    }

    private void LogResources(string name, Pairs items, Fields? extra)
    {
        // Copied once, so that a lazy sequence is not run again for each group.
        var extraList = extra?.ToList() ?? new List<KeyValuePair<string, object?>>();
        foreach (var group in items.GroupBy(p => GameAnalytics.GetItemAnalyticsId(p.Key)))
        {
            // The first record supplies category and stats for the whole group, while the amounts
            // are added up: drops of 30 and 20 of one currency become one event with level 50.
            var record = group.First().Key;
            var sum = group.Sum(p => p.Value);
            LogEcoEvent(name, group.Key, GameAnalytics.GetItemAnalyticsCategory(record), sum, _gameAnalytics.GetItemStats(record).Concat(extraList).ToList());
        }
    }

    private Fields Stats(EquipmentDescriptor d) => [new("item_stats", _gameAnalytics.GetItemStatsString(d))];

    private static string Id(EquipmentDescriptor d) => d.itemRef?.id.id ?? "";

    private static string Category(EquipmentDescriptor d) => GameAnalytics.GetItemAnalyticsCategory(d.itemRef!);

    public void LogItemFuse(EquipmentDescriptor fuseItem, IEnumerable<EquipmentDescriptor> consumedItems, Pairs price)
    {
        // Price entries are written one by one under the record's own id, without the merging that
        // LogResources does.
        foreach (var (record, amount) in price)
            LogEcoEvent("eco_sink", record.id.id ?? "", GameAnalytics.GetItemAnalyticsCategory(record), amount, null);
        // Counts identical copies, so three of the same item and levels become one pair with
        // amount 3. LogResources then sums the pairs that share an item id.
        var consumed = consumedItems.GroupBy(GameAnalytics.GetItemGroupingKey)
            .Select(g => new KeyValuePair<EntityRef, long>(g.First().itemRef!, g.Count())).ToList();
        LogResources("eco_sink", consumed, null);
        // The fused item is both sink and source, so the change reads as the item going in and
        // coming out; only the sink event carries its stats.
        LogEcoEvent("eco_sink", Id(fuseItem), Category(fuseItem), 1, Stats(fuseItem));
        LogEcoEvent("eco_source", Id(fuseItem), Category(fuseItem), 1, null);
    }

    public void LogItemDisassemble(EquipmentDescriptor item, Pairs refundedItems)
    {
        LogEcoEvent("eco_sink", Id(item), Category(item), 1, Stats(item));
        LogResources("eco_source", refundedItems, null);
        // The item comes back with its fusion level kept and its upgrade level set to 0, and the
        // stats are computed for that state.
        LogEcoEvent("eco_source", Id(item), Category(item), 1, Stats(new EquipmentDescriptor(item.itemRef, item.fusionLevel, 0)));
    }

    public void LogItemUpgrade(EquipmentDescriptor item, Pairs price)
    {
        LogResources("eco_sink", price, null);
        LogEcoEvent("eco_source", Id(item), Category(item), 1, Stats(item));
    }

    public void LogItemsSpent(Pairs items, string targetItem) => LogResources("eco_sink", items, GameAnalytics.AdditionalKey("st3", targetItem));

    public void LogItemsReceived(Pairs items, Fields? additionalParams) => LogResources("eco_source", items, additionalParams);
}
