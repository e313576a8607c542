/*
 * Supplies the test doubles and the setup for exercising GameAnalytics without real services.
 * AnalyticsRig owns a temporary folder for preferences, two recording sinks, a recording social
 * SDK and a set of fixed parameters, and its Create method wires them into a GameAnalytics. A test
 * adjusts the rig's public fields, calls Create, triggers events and then reads the recorded
 * lists. Disposing the rig deletes the folder.
 */
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IEcoTransaction = Brask.Rules.Analytics.IEcoTransaction;
using Brask.Game.Services.Kits;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.State;
using Platform.Engine.Storage;
using Portable.Reference;

namespace Brask.Game.Tests.Services.Analytics;

/// <summary>
/// One class stands behind three interfaces, so the rig can pass it in more than one role; separate
/// instances keep the roles' records apart.
/// </summary>
internal sealed class RecordingSink : ISharedAnalytics, IAnalytics, IPalvoAnalytics
{
    public readonly List<(string name, Dictionary<string, object?> record)> Events = new();
    public readonly List<string> Metrics = new();
    public DateTime RegDate;

    /// <summary>
    /// The dictionary is copied so that a caller reusing or changing it afterwards cannot alter
    /// what was recorded; null is stored as an empty record.
    /// </summary>
    public void LogEvent(string evtName, Dictionary<string, object?>? dict) => Events.Add((evtName, new Dictionary<string, object?>(dict ?? new())));
    /// <summary>
    /// Only the fact of an exception is kept, under the name "exception"; its details are dropped,
    /// so tests cannot check them here.
    /// </summary>
    public void LogException(Exception exception) => Events.Add(("exception", new()));
    public void SetRegDate(DateTime date) => RegDate = date;
    public void SetPlayerId(string playerId) { }
    public void OnApplicationLoad(string quolmEnv) { }
    public void PalvoMetric(string name) => Metrics.Add(name);

    public IEnumerable<string> Names => Events.Select(e => e.name);
}

/// <summary>
/// Reports itself initialized but not logged in. Purchases and app event names are recorded, while
/// extra parameters and credit spends are discarded.
/// </summary>
internal sealed class RecordingSocial : ISocialSdk
{
    public readonly List<(float amount, string currency)> Purchases = new();
    public readonly List<string> AppEvents = new();
    public bool IsInitialized => true;
    public bool IsLoggedIn => false;
    public string? AppId => null;
    public void Init() { }
    public void Login() { }
    public void Logout() { }
    public void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null) => AppEvents.Add(eventName);
    public void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null) => Purchases.Add((logPurchase, currency));
    public void LogCreditSpends(float amount, string currencyID, string serviceID) { }
}

/// <summary>
/// Returns constants so that event contents are predictable. The session and money figures run 1,
/// 2, 3, 4, 5, which makes a value under the wrong key easy to spot. Only Owned, Quests and the
/// game state are meant to be filled by a test.
/// </summary>
internal sealed class FakeParams : IGameAnalyticsParams
{
    public readonly List<EquipmentDescriptor> Owned = new();
    public readonly Dictionary<string, int> Quests = new();
    public GameState gameState { get; } = new() { creationTime = new DateTime(2024, 1, 1) };
    public long timeStamp => 0;
    public EntityRefId hardCurrencyId => default;
    public EntityRefId softCurrencyId => default;
    public bool palvoAnalyticsEnabled => true;
    public string buildTag => "tag";
    public string appVersion => "1";
    public string gameId => "g";
    public long installationsTime => 1;
    public long timeStartSession => 2;
    public long totalTimeInGame => 3;
    public long totalSpendMoneyHundredth => 4;
    public long sessionDuration => 5;
    public string playerNickName => "n";
    public int itemEquipReminderDialogStatus => 0;
    public int metaBanner => 0;
    public long currentLives => 5;
    public string settings => "s";
    public string deviceInfo => "d";
    public long freeDiskSpace => 0;
    public string networkConnectionType => "offline";
    public string playerCurrencies => "";
    public string testGroup => "t";
    public int playerLevel => 1;
    public string? gear => null;
    public string? weapons => null;
    public IEnumerable<EquipmentDescriptor> equipment => Owned;
    /// <summary>
    /// The first item in Owned counts as the equipped one, so the order in which a test adds items
    /// matters; an empty list means nothing is equipped.
    /// </summary>
    public IEnumerable<EquipmentDescriptor> equippedItems => Owned.Take(1);
    public IDictionary<string, object?> GetItemStats(EquipmentDescriptor descriptor) => new Dictionary<string, object?> { ["AN"] = 1 };
    public IEnumerable<KeyValuePair<string, int>> GetTalentsProgress() => [new("legendary", 0), new("normal", 0)];
    public IReadOnlyDictionary<EntityRefId, int> GetRunStatsByRegion() => new Dictionary<EntityRefId, int>();
    public IReadOnlyDictionary<string, int> GetQuestProgress() => Quests;
}

internal sealed class AnalyticsRig : IDisposable
{
    /// <summary>
    /// Each rig gets its own uniquely named folder, so preferences written by one test are not seen
    /// by another.
    /// </summary>
    public readonly string Dir = Directory.CreateTempSubdirectory("brask-analytics-").FullName;
    public readonly RecordingSink Sink = new();
    public readonly RecordingSocial Social = new();
    /// <summary>
    /// Kept apart from Sink so a test can tell which of the two received an event.
    /// </summary>
    public readonly RecordingSink AppSink = new();
    public readonly FakeParams Params = new();
    public readonly PreferencesStore Prefs;
    public readonly IJSON Json = JsonConfigurations.Root(new JsonTypeRegistry());

    public AnalyticsRig()
    {
        Prefs = PreferencesStore.InFolder(Dir);
        // The store is a static property, so code that reaches preferences through it uses the
        // folder of the rig created last. It is set to the same store that Create hands to
        // GameAnalytics.
        PlayerPreferences.Store = Prefs;
    }

    public GameAnalytics Create(float heartbeat = 100f, string playerId = "p1", Brask.Game.Graphics.Quality.HardwareMap? map = null)
    {
        var quality = new Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration();
        // The configuration keeps its own map unless the test supplies one.
        if (map is not null) quality.map = map;
        var a = new GameAnalytics(new PalvoWrapper("", "", "", ""), Sink, Social, AppSink, Prefs, Json, heartbeat, playerId, quality);
        // The parameters are set before the object is handed out, so tests never deal with one
        // that lacks them. Params is shared, so later changes to Owned or Quests are visible
        // through it.
        a.SetGameAnalyticParameters(Params);
        return a;
    }

    /// <summary>
    /// The category is a bare record with only an id, cat_gear unless given; other fields keep
    /// their defaults.
    /// </summary>
    public static EquipmentItemRef Item(string id, string category = "cat_gear") =>
        new() { id = new EntityRefId(id), category = new EquipmentItemCategoryRef { id = new EntityRefId(category) } };

    /// <summary>
    /// Deletes recursively, so files written to the folder during the test go as well.
    /// </summary>
    public void Dispose() => Directory.Delete(Dir, true);
}
