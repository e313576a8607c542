/*
 * Turns calls from the game into analytics events for a tracker, and passes purchases and
 * milestones on to a social SDK as well. Most Log methods choose what goes into the columns, add
 * groups such as MainInfo and PlayerInfo, and end in LogEvent, which fills one shared dictionary.
 * SetGameAnalyticParameters must have run before an event that reads player or session data. The
 * object also creates the level and economy reporters, which write back through it, while
 * GameAnalyticsEventReceiver brings in completed quests from the rules.
 */
using Brask.Game.Battle.Loop;
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using System.Globalization;
using System.Text;
using Brask.Game.Graphics.Quality;
using Brask.Game.Services.Kits;
using Brask.Ivra;
using Brask.Reference;
using Brask.Reference.Json;
using Platform.Engine.Storage;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Weapons;

namespace Brask.Game.Services.Analytics;

using Fields = IEnumerable<KeyValuePair<string, object?>>;

/// <summary>
/// Turns reports into named events (five text columns and field groups read when the event is built) and hands them
/// to the tracker sink; owns the analytics session with its unclean-exit marker and the heartbeat sampling.
/// </summary>
public class GameAnalytics : WithCompositeDisposable, IGameAnalytics, IEcoAnalytics
{
    /// <summary>
    /// The presence of this key is what counts; its value is not read here.
    /// </summary>
    public static readonly string PREFS_SESSION_STARTED_FLAG = "analytics_flag_session_started";

    private IGameAnalyticsParams? _parameters;
    private readonly bool _shouldSendHeartbeats;
    private readonly IAnalytics _sharedAnalytics;
    private readonly ISharedAnalytics _sharedTracker;
    private readonly ISocialSdk _socialSdk;
    private readonly IAnalytics _appAnalyticsSink;
    private readonly PreferencesStore _clientPrefs;
    private readonly IJSON _json;
    private readonly IPalvo _palvo;
    private readonly QualitySettings<HuxorQualityPreset>.Configuration _qualitySettingsConfiguration;
    /// <summary>
    /// Reused for each event and handed to the sink as it is. A sink that kept the reference would
    /// see the contents change with the next event, and calls must not overlap.
    /// </summary>
    private readonly Dictionary<string, object?> _eventBuffer = new();
    private readonly Dictionary<string, int> _talentBuffer = new();

    /// <param name="sharedAnalytics">The tracker sink: its record face and its own face (registration date).</param>
    /// <param name="qualitySettingsConfiguration">Only its hardware map is read, for the device tier.</param>
    public GameAnalytics(IPalvo palvo, ISharedAnalytics sharedAnalytics, ISocialSdk socialSdk, IAnalytics appAnalyticsSink,
        PreferencesStore clientPrefs, IJSON json, float heartBeatProbabilityPercents, string playerId,
        QualitySettings<HuxorQualityPreset>.Configuration qualitySettingsConfiguration)
    {
        _palvo = palvo;
        _sharedTracker = sharedAnalytics;
        // The tracker must also implement IAnalytics; otherwise the cast fails here, at
        // construction, and not at the first event.
        _sharedAnalytics = (IAnalytics)sharedAnalytics;
        _socialSdk = socialSdk;
        _appAnalyticsSink = appAnalyticsSink;
        _clientPrefs = clientPrefs;
        _json = json;
        _qualitySettingsConfiguration = qualitySettingsConfiguration;
        _shouldSendHeartbeats = ShouldSendHeartbeats(heartBeatProbabilityPercents, playerId);
    }

    /// <summary>100 / probability, rounded half to even; 0 when the probability is 0 (no heartbeats at all).</summary>
    public static int HeartbeatDivisor(float probabilityPercents) =>
        probabilityPercents == 0f ? 0 : (int)MathF.Round(100f / probabilityPercents, MidpointRounding.ToEven);

    /// <summary>
    /// Picks a fixed share of players by hash. At 5 percent the divisor is 20, so ids whose hash is
    /// a multiple of 20 send heartbeats, about one in twenty. The divisor is a whole number, so the
    /// share is approximate: 30 percent gives 3, which selects about a third.
    /// </summary>
    public static bool ShouldSendHeartbeats(float probabilityPercents, string playerId)
    {
        if (probabilityPercents == 0f) return false;
        var divisor = HeartbeatDivisor(probabilityPercents);
        var h = StableHash(playerId);
        // Math.Abs throws on int.MinValue, which has no positive counterpart. Leaving it negative
        // does no harm, since the test only asks whether the remainder is 0.
        var magnitude = h == int.MinValue ? h : Math.Abs(h);
        // Probabilities of 200 % and more round to a divisor of 0: only a hash of 0 is a multiple of it.
        return divisor == 0 ? magnitude == 0 : magnitude % divisor == 0;
    }

    /// <summary>FNV-1a over the id's UTF-8 bytes: the same id gives the same value in every session.</summary>
    public static int StableHash(string text)
    {
        // The multiplication is meant to wrap at 32 bits, and the cast may give a negative number;
        // checked arithmetic would throw on both. Changing the hash would also change which
        // players send heartbeats.
        unchecked
        {
            var h = 2166136261u;
            foreach (var b in Encoding.UTF8.GetBytes(text ?? "")) h = (h ^ b) * 16777619u;
            return (int)h;
        }
    }

    public bool shouldSendHeartbeatEvents => _shouldSendHeartbeats;

    public IJSON json => _json;

    public void SetGameAnalyticParameters(IGameAnalyticsParams gameAnalyticsParams) => _parameters = gameAnalyticsParams;

    /// <summary>
    /// Null until SetGameAnalyticParameters has been called. The field groups read it only when
    /// they are enumerated, so a missing call shows up inside LogEvent.
    /// </summary>
    private IGameAnalyticsParams P => _parameters!;

    // ----- the record -----

    internal void LogEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? level, params Fields?[] groups)
    {
        // The five columns go in first and are always present, with null written as empty text.
        // Groups follow in argument order and overwrite equal keys, so the last one wins.
        _eventBuffer.Clear();
        _eventBuffer["st1"] = st1 ?? "";
        _eventBuffer["st2"] = st2 ?? "";
        _eventBuffer["st3"] = st3 ?? "";
        _eventBuffer["v"] = v ?? "";
        _eventBuffer["level"] = level ?? "";
        // The iterators run inside this loop, so a group must not itself call LogEvent or write to
        // _eventBuffer.
        foreach (var g in groups)
        {
            // Callers may pass null for an optional group, as EcoTransaction does with its extra
            // fields.
            if (g is null) continue;
            foreach (var (k, value) in g) _eventBuffer[k] = value;
        }
        _sharedAnalytics.LogEvent(eventName, _eventBuffer);
    }

    private static KeyValuePair<string, object?> F(string key, object? value) => new(key, value);

    internal Fields MainInfo()
    {
        var p = P;
        yield return F("build", p.buildTag);
        yield return F("device_version", p.deviceInfo);
        yield return F("installation_date", p.installationsTime);
        yield return F("os_version", DesktopSystemInfo.operatingSystem);
        yield return F("sess_dur", p.sessionDuration);
        yield return F("settings", p.settings);
        yield return F("sid", p.timeStartSession);
        yield return F("test_group", p.testGroup);
        yield return F("tig", p.totalTimeInGame);
        yield return F("totrev", p.totalSpendMoneyHundredth);
        yield return F("pl", p.playerLevel);
        yield return F("item_equip_meta_dialog", p.itemEquipReminderDialogStatus);
        yield return F("meta_banner", p.metaBanner);
        yield return F("idfa", _palvo.IDFA);
        // The statistics are keyed by region id and sent as one JSON text. ToDictionary throws on
        // a duplicate key, so the ids must differ, and at most one region may lack an id.
        yield return F("progress", _json.Encode(p.GetRunStatsByRegion().ToDictionary(kv => kv.Key.id ?? "", kv => kv.Value)));
    }

    internal Fields PlayerInfo()
    {
        var p = P;
        yield return F("currency_balance", p.playerCurrencies);
        // The equipped items are split by IsGear, so an item is reported either here or under
        // eq_weapons, not in both.
        yield return F("eq_gear", _json.Encode(EquippedStats(p, gear: true)));
        yield return F("eq_weapons", _json.Encode(EquippedStats(p, gear: false)));
        // The buffer is turned into text before the iterator ends, so the next event can refill
        // it.
        _talentBuffer.Clear();
        foreach (var (k, v) in p.GetTalentsProgress()) _talentBuffer[k] = v;
        yield return F("talents", _json.Encode(_talentBuffer));
    }

    private Dictionary<string, Dictionary<string, object?>> EquippedStats(IGameAnalyticsParams p, bool gear)
    {
        var d = new Dictionary<string, Dictionary<string, object?>>();
        // The result is keyed by item id, so equipped items that share an id leave one entry, with
        // the stats of the last. Each descriptor must have an itemRef.
        foreach (var e in p.equippedItems)
            if (IsGear(e) == gear) d[e.itemRef!.id.id ?? ""] = GetItemStats(e);
        return d;
    }

    internal Fields AndroidInfoFields()
    {
        yield return F("deviceModel", DesktopSystemInfo.deviceModel);
        yield return F("graphicsDeviceVendor", DesktopSystemInfo.graphicsDeviceVendor);
        yield return F("graphicsDeviceName", DesktopSystemInfo.graphicsDeviceName);
        yield return F("graphicsDeviceType", DesktopSystemInfo.graphicsDeviceType);
        yield return F("graphicsMemorySize", DesktopSystemInfo.graphicsMemorySize);
        yield return F("graphicsDeviceVersion", DesktopSystemInfo.graphicsDeviceVersion);
        yield return F("graphicsShaderLevel", DesktopSystemInfo.graphicsShaderLevel);
        yield return F("maxTextureSize", DesktopSystemInfo.maxTextureSize);
        yield return F("npotSupport", DesktopSystemInfo.npotSupport);
        yield return F("operatingSystem", DesktopSystemInfo.operatingSystem);
        yield return F("processorCount", DesktopSystemInfo.processorCount);
        yield return F("processorFrequency", DesktopSystemInfo.processorFrequency);
        yield return F("processorType", DesktopSystemInfo.processorType);
        yield return F("supportsComputeShaders", DesktopSystemInfo.supportsComputeShaders);
        yield return F("systemMemorySize", DesktopSystemInfo.systemMemorySize);
        yield return F("usesReversedZBuffer", DesktopSystemInfo.usesReversedZBuffer);
        // The tier is worked out from the quality configuration's hardware map each time the
        // fields are read, and travels as text.
        yield return F("deviceTier", AndroidTierEvaluator.Evaluate(_qualitySettingsConfiguration.map).ToString(CultureInfo.InvariantCulture));
        yield return F("systemOnChip", AndroidTierEvaluator.systemOnChip);
        yield return F("tierFallback", "");
    }

    private static Fields InAppField(string packId, string transactionId)
    {
        yield return F("iap_pack", packId);
        yield return F("transaction_id", transactionId);
    }

    /// <summary>
    /// Wraps a single key as a group for LogEvent. Being applied after the columns, a key such as
    /// st3 replaces the column's value.
    /// </summary>
    public static Fields AdditionalKey(string key, string value)
    {
        yield return F(key, value);
    }

    // Groups with their keys that no event of this version sends.

    internal Fields OperationFields()
    {
        var p = P;
        yield return F("dfsk", p.freeDiskSpace);
        yield return F("network_reachability", p.networkConnectionType);
        yield return F("outcome", "");
    }

    internal static Fields PingFields(int average, int current, int maximum, int minimum)
    {
        yield return F("avg_ping", average);
        yield return F("c_ping", current);
        yield return F("max_ping", maximum);
        yield return F("min_ping", minimum);
    }

    /// <summary>
    /// The rounded values are passed in the order average, current, maximum, minimum; FpsFields
    /// takes its minimum before its maximum, so the two calls are not alike.
    /// </summary>
    internal static Fields PingFields(GamePerformanceValue ping) =>
        PingFields(RoundHalfEven(ping.avg), RoundHalfEven(ping.lastValue), RoundHalfEven(ping.max), RoundHalfEven(ping.min));

    internal static Fields FpsFields(int average, int minimum, int maximum)
    {
        yield return F("avg_fps", average);
        yield return F("min_fps", minimum);
        yield return F("max_fps", maximum);
    }

    internal static Fields FpsFields(GamePerformanceValue fps) => FpsFields(RoundHalfEven(fps.avg), RoundHalfEven(fps.min), RoundHalfEven(fps.max));

    internal static Fields DeclinedClientInputCountFields(int declinedInputs)
    {
        yield return F("declined_inputs", declinedInputs);
    }

    internal static Fields NetworkFields(string networkReachability)
    {
        yield return F("network_reachability", networkReachability);
    }

    internal static Fields TargetCategoryFields(string category)
    {
        yield return F("target_category", category);
    }

    internal static Fields SourceCategoryFields(string category)
    {
        yield return F("source_category", category);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    // ----- item helpers -----

    public Dictionary<string, object?> GetItemStats(EquipmentDescriptor d)
    {
        // A perk is listed when its rarity's sorting order is not above the fusion level: at level
        // 2, orders 0, 1 and 2 are in and 3 is out. A perk without a rarity counts as order 0, and
        // an item without a perk collection gives null, not an empty list.
        var perks = d.itemRef!.perks?.Where(pk => (pk.rarity?.sortingOrder ?? 0) <= d.fusionLevel).Select(pk => pk.id.ToString()).ToList();
        return new Dictionary<string, object?>
        {
            ["rarity"] = d.fusionLevel,
            ["upgrade_level"] = d.upgradeLevel,
            ["stats"] = P.GetItemStats(d),
            ["perks"] = perks,
        };
    }

    public string GetItemStatsString(EquipmentDescriptor d) => _json.Encode(GetItemStats(d));

    /// <summary>
    /// Wraps the stats in an object whose only key is the item id, so the text also says which item
    /// it describes.
    /// </summary>
    public string GetItemStatsAsText(EquipmentDescriptor d) =>
        _json.Encode(new Dictionary<string, object?> { [d.itemRef!.id.id ?? ""] = GetItemStats(d) });

    /// <summary>
    /// Only copies equal in id, fusion level and upgrade level share a key; levels 2 and 5 make it
    /// end in _2_5.
    /// </summary>
    public static string GetItemGroupingKey(EquipmentDescriptor d) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", d.itemRef!.id, d.fusionLevel, d.upgradeLevel);

    /// <summary>The item's battle record at its fusion level is a weapon or a thrown projectile.</summary>
    public static bool IsWeapon(EquipmentDescriptor d) =>
        Brask.Game.Ui.Meta.Equipment.EquipmentUtilities.GetEquipmentGameplayRef(d) is WeaponRef or ProjectilePropertiesRef;

    /// <summary>
    /// Defined as the opposite of IsWeapon, so the two halves that PlayerInfo reports cover all the
    /// equipped items.
    /// </summary>
    public static bool IsGear(EquipmentDescriptor d) => !IsWeapon(d);

    /// <summary>Price in hundredths: thousandths divided by 10, the remainder dropped.</summary>
    public static int GetVirtualPriceForIAP(IapRef iap) => (int)(iap.defaultPriceMils / 10);

    // ----- the events -----

    public void OnAppPause(bool paused)
    {
        // A pause ends the session and a return starts a new one. Because the stop removes the
        // marker, an app that is killed while paused is not reported as a crash on the next start.
        if (paused)
        {
            LogSessionStop();
        }
        else
        {
            LogSessionStart();
            LogEcoInventory();
        }
    }

    public void OnAppQuit() => LogSessionStop();

    public void LogSessionStart()
    {
        // The tracker gets the registration date before the first event of the session.
        _sharedTracker.SetRegDate(P.gameState.creationTime);
        // LogSessionStop deletes the key, so finding it here means that the last session began but
        // was not closed. The check must come before the flag is set again, or each start would
        // report a crash.
        if (_clientPrefs.HasKey(PREFS_SESSION_STARTED_FLAG)) LogEvent("app_crash", null, null, null, null, null);
        _clientPrefs.SetInt(PREFS_SESSION_STARTED_FLAG, 1);
        // Saved at once, because a marker that was not stored would not outlive a killed process.
        _clientPrefs.Save();
        // Quest progress travels as JSON in st2; the other columns stay empty.
        LogEvent("session_start", null, _json.Encode(P.GetQuestProgress().ToDictionary(kv => kv.Key, kv => kv.Value)), null, null, null, MainInfo(), PlayerInfo());
    }

    public void LogSessionStop()
    {
        // Only the removal of the marker depends on its presence; the event below is sent in
        // either case.
        if (_clientPrefs.HasKey(PREFS_SESSION_STARTED_FLAG))
        {
            _clientPrefs.DeleteKey(PREFS_SESSION_STARTED_FLAG);
            _clientPrefs.Save();
        }
        LogEvent("session_stop", null, null, null, null, null, MainInfo(), PlayerInfo());
    }

    public void LogAndroidDev()
    {
        // The event buffer serves as scratch space here. The text must be finished before LogEvent
        // runs, because that clears the buffer; the device fields then travel as one JSON text in
        // v.
        _eventBuffer.Clear();
        foreach (var (k, v) in AndroidInfoFields()) _eventBuffer[k] = v;
        var text = _json.Encode(new Dictionary<string, object?>(_eventBuffer));
        LogEvent("android_dev", null, null, null, text, null, MainInfo(), PlayerInfo());
    }

    /// <summary>
    /// The level reporter gets the heartbeat decision made at construction, so a player is in or
    /// out of the sample for both kinds of report.
    /// </summary>
    public ILevelAnalytics StartLevelAnalytics(AnalyticsLevelData data) => new LevelAnalytics(this, data, _json, _shouldSendHeartbeats);

    /// <summary>
    /// Each call makes a new transaction id, so the returned object has to be kept for all events
    /// of the same change.
    /// </summary>
    public IEcoTransaction StartEcoTransaction(EcoSource source) => new EcoTransaction(this, source, _json);

    public void LogEcoInventory()
    {
        // Sends one event for each distinct item and level pair, with the number of copies in
        // level: three equal copies give one event with "3". The first copy can speak for the
        // group, as its key covers all that the stats depend on in the descriptor.
        foreach (var group in P.equipment.GroupBy(GetItemGroupingKey))
        {
            var first = group.First();
            LogEvent("eco_inventory", first.itemRef!.id.ToString(), first.itemRef!.category?.id.ToString() ?? "", GetItemStatsString(first), null,
                group.Count().ToString(CultureInfo.InvariantCulture), MainInfo());
        }
    }

    /// <summary>
    /// Whole hundredths as text: 4999 thousandths become 499.
    /// </summary>
    private static string Price(IapRef iap) => GetVirtualPriceForIAP(iap).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The three purchase events share their columns: product id in st1, kind in st2, record id in
    /// st3 and price in level. A failure also puts its code into v.
    /// </summary>
    public void LogIapPurchaseClicked(IapRef iapRef, AnalyticIAPType type) =>
        LogEvent("iap_clicked", iapRef.productId, type.ToString(), iapRef.id.ToString(), null, Price(iapRef), MainInfo(), PlayerInfo());

    public void LogIapFailed(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type, string failCode) =>
        LogEvent("iap_fail", iapRef.productId, type.ToString(), iapRef.id.ToString(), failCode, Price(iapRef), MainInfo(), PlayerInfo(), InAppField(packId, transactionId));

    public void LogIapSuccess(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type)
    {
        LogEvent("iap_success", iapRef.productId, type.ToString(), iapRef.id.ToString(), null, Price(iapRef), MainInfo(), PlayerInfo(), InAppField(packId, transactionId));
        // The SDK is given the price in whole currency units, unlike the hundredths in the level
        // column: 4990 thousandths are passed as 4.99.
        _socialSdk.LogPurchase(iapRef.defaultPriceMils / 1000f, "USD", new Dictionary<string, object>
        {
            ["fb_content_id"] = iapRef.productId!,
            ["fb_currency"] = "USD",
            ["fb_num_items"] = 1,
        });
    }

    public void LogHeartBeatEvent()
    {
        // May be called for any player; those outside the sample send nothing.
        if (_shouldSendHeartbeats) LogEvent("hb", null, null, null, null, null, MainInfo());
    }

    /// <summary>
    /// A milestone goes out as a tracker metric and a social SDK event under the same name; it does
    /// not pass through LogEvent, so it carries no player or session fields.
    /// </summary>
    public void LogMilestoneEvent(string milestone)
    {
        AddMetric(milestone);
        _socialSdk.LogAppEvent(milestone);
    }

    public void LogCva(string placement, string currency, string status) =>
        LogEvent("ad_clicked", placement, currency, status, null, null, MainInfo(), PlayerInfo());

    /// <summary>
    /// The step goes into st1 and the context, in lower case, into st3, so Meta is sent as meta.
    /// </summary>
    public void LogTutorialEvent(TutorialContext tutorialContext, string stepId) =>
        LogEvent("tutorial_step_start", stepId, null, tutorialContext.ToString().ToLowerInvariant(), null, null, MainInfo(), PlayerInfo());

    /// <summary>
    /// Three receivers are told of the same moment, each under a name of its own, so the names must
    /// not be unified.
    /// </summary>
    public void LogTutorialComplete()
    {
        AddMetric("tutorial_complete");
        _socialSdk.LogAppEvent("fb_mobile_tutorial_completion");
        _appAnalyticsSink.LogEvent("TUTORIAL_COMPLETE", null);
    }

    /// <summary>
    /// Metrics reach only a tracker that also implements IPalvoAnalytics; with any other the call
    /// does nothing.
    /// </summary>
    public void AddMetric(string name) => (_sharedAnalytics as IPalvoAnalytics)?.PalvoMetric(name);

    public void LogFirstGameplay()
    {
        AddMetric("first_gameplay");
        _socialSdk.LogAppEvent("first_gameplay");
    }

    public void LogItemEquip(EquipmentDescriptor descriptor) =>
        LogEvent("item_equip", null, null, GetItemStatsAsText(descriptor), null, null, MainInfo(), PlayerInfo());

    /// <summary>
    /// The quest goes into st1 and its pool into st2, which is empty for a quest without one.
    /// </summary>
    public void LogQuestCompleted(QuestRef questRef) =>
        LogEvent("quest_complete", questRef.id.ToString(), questRef.poolRef?.id.ToString() ?? "", null, null, null, MainInfo(), PlayerInfo());

    // ----- record names for economy events -----

    public static string GetItemAnalyticsId(EntityRef record) => record switch
    {
        EquipmentDropItemRef { item: { } item } => item.id.id ?? "",
        CurrencyDropItemRef { currency: { } currency } => currency.id.id ?? "",
        _ => record.id.id ?? "",
    };

    /// <summary>
    /// Follows records that wrap another one until it reaches a record that settles the category.
    /// An equipment drop leads to its item, and the item gives its category id, or "unknown" if it
    /// has none.
    /// </summary>
    public static string GetItemAnalyticsCategory(EntityRef? record)
    {
        while (true)
        {
            switch (record)
            {
                case null: return "unknown";
                // A drop without an item makes record null, and the next turn of the loop returns
                // "unknown".
                case EquipmentDropItemRef e: record = e.item; continue;
                case CurrencyDropItemRef c: record = c.currency; continue;
                // Reached only by drops other than the two kinds unwrapped above.
                case DropItemRef: return "drop_item";
                case CurrencyRef: return "currency";
                case EquipmentItemRef item: return item.category?.id.id ?? "unknown";
                case EquipmentInventoryRef inv: record = inv.itemRef; continue;
                default: return "unknown";
            }
        }
    }

    /// <summary>
    /// Yields one item_stats field for a record that names a concrete item and nothing for others,
    /// such as currencies, so LogResources can append the result without checking the kind.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object?>> GetItemStats(EntityRef record)
    {
        switch (record)
        {
            case EquipmentDropItemRef { item: { } item } e:
                // The drop brings its own fusion level; the upgrade level is taken as 0.
                yield return F("item_stats", GetItemStatsString(new EquipmentDescriptor(item, e.fusionLevel, 0)));
                break;
            case EquipmentInventoryRef { itemRef: { } item } inv:
                // The level a copy of the template gets: the raw rarity index may be -999 or past the last step,
                // and the stats read the fusion step at that index.
                yield return F("item_stats", GetItemStatsString(new EquipmentDescriptor(item, inv.FusionLevel(), 0)));
                break;
        }
    }
}

/// <summary>Hears the rules' events; only a completed quest becomes an analytics event.</summary>
public sealed class GameAnalyticsEventReceiver : Brask.Rules.RuleSet.IEventReceiver
{
    private readonly IGameAnalytics _analytics;

    public GameAnalyticsEventReceiver(IGameAnalytics analytics) => _analytics = analytics;

    /// <summary>
    /// The empty bodies are there because the interface asks for them. Reporting another rule event
    /// means filling in its method here and calling the analytics from it.
    /// </summary>
    public void OnDailyDealBought(Dictionary<EntityRefId, long> cost, Dictionary<EntityRefId, long> itemsReceived) { }
    public void OnExchangerCreated(EntityRef exchanger) { }
    public void OnEntityDonated(EntityRef entity, long amount) { }
    public void OnGameplayFinished(Brask.Rules.Match.MatchContext matchContext, Brask.Rules.Match.GameResultForPlayerPayload result) { }
    public void OnSpendCurrency(EntityRefId currency, long count) { }
    public void OnMissionFinishedForTheFirstTime() { }
    public void OnAccessAcquired(AccessRef access) { }
    /// <summary>
    /// Claiming sends nothing, as the quest is reported on completion; logging here too would count
    /// it twice.
    /// </summary>
    public void OnQuestClaimed(QuestRef quest) { }
    public void OnPlayerLevelChanged(int playerLevel) { }
    public void OnTimeTick(long epochMilliseconds) { }
    public void OnEquipmentFused() { }
    public void OnEquipmentUpdated() { }
    public void OnTalentPurchased() { }
    public void OnQuestCompleted(QuestRef quest) => _analytics.LogQuestCompleted(quest);
    public void OnQuestStateChanged(QuestRef quest) { }
    public void OnTutorialMetaStepFinished(EntityRefId step) { }
    public void OnConditionMet(Brask.Rules.State.ConditionStateBase condition) { }
}
