using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using System.Globalization;
using Brask.Game.Services.Kits;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Game.Services.Analytics;

/// <summary>The state of one quest as analytics reads it.</summary>
public enum AnalyticsQuestStatus
{
    NotStarted,
    InProgress,
    AwaitingAutoclaim,
    Completed,
}

public sealed record AnalyticsQuest(string id, AnalyticsQuestStatus status, bool hasCompleteCondition, bool hasProgressMeasure, long current, long target);

public sealed record AnalyticsTalent(int sortingOrder, bool isPremium);

/// <summary>
/// What analytics reads of rules that are not in the rule set yet (equipment, talents, quests, player level) and of
/// the saved settings. Replaced by the equipment, progression, quest and condition rules and the persistent
/// settings once they expose these.
/// </summary>
public interface IAnalyticsMetaSource
{
    IEnumerable<EquipmentDescriptor> equipment { get; }
    IEnumerable<EquipmentDescriptor> equippedItems { get; }
    int GetStat(EquipmentDescriptor descriptor, string statId);
    IEnumerable<AnalyticsTalent> purchasedTalents { get; }
    IEnumerable<AnalyticsQuest> quests { get; }
    int playerLevel { get; }
    bool music { get; }
    bool sound { get; }
    int sensitivity { get; }
    bool aimAssistance { get; }
}

/// <summary>The values of the common analytics field groups, read from the meta state and the rules on demand.</summary>
public sealed class GameAnalyticsParams : WithCompositeDisposable, IGameAnalyticsParams
{
    private readonly IPlayRules _playRules;
    private readonly IAnalyticsMetaSource _meta;
    private readonly CurrencyRef[] _currencies;
    private readonly GameConfigRef _configRef;
    private readonly GameState _gameState;
    private readonly IPalvo? _palvo;
    private readonly string _gameId;
    private readonly string _deviceInfo;
    private readonly Dictionary<string, int> _questProgressBuffer = new();
    private static readonly IReadOnlyDictionary<EntityRefId, int> _emptyRunStats = new Dictionary<EntityRefId, int>();
    private readonly Func<long> _freeDiskSpace;
    private List<AnalyticsTalent>? _talents;

    public GameAnalyticsParams(IPlayRules playRules, IAnalyticsMetaSource meta, IEnumerable<CurrencyRef> currencies, GameConfigRef configRef,
        GameState gameState, string referenceId, string gameId = "", IPalvo? palvo = null, Func<long>? freeDiskSpace = null,
        R3.Observable<bool>? focus = null)
    {
        _playRules = playRules;
        _meta = meta;
        _currencies = currencies.ToArray();
        _configRef = configRef;
        _gameState = gameState;
        testGroup = referenceId;
        _gameId = gameId;
        _palvo = palvo;
        _freeDiskSpace = freeDiskSpace ?? Ostra.Platform.Information.GetFileSystemFreeSize;
        _deviceInfo = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}", DesktopSystemInfo.deviceModel, DesktopSystemInfo.processorType,
            DesktopSystemInfo.graphicsDeviceName, DesktopSystemInfo.processorCount);
        // Play time stops counting while the application has no focus: lost is a suspend, back a resume.
        if (focus is not null)
            R3.ObservableSubscribeExtensions.Subscribe(focus, hasFocus => _playRules.analyticsRules.HandleSuspendResume(!hasFocus)).AddTo(this);
    }

    public GameState gameState => _gameState;
    public long timeStamp => _palvo?.timeStamp ?? 0;
    public EntityRefId hardCurrencyId => _configRef.currencyHc?.id ?? default;
    public EntityRefId softCurrencyId => _configRef.currencySc?.id ?? default;
    public bool palvoAnalyticsEnabled => _configRef.enablePalvoAnalytics;
    public string buildTag => BuildInfo.buildTag;
    public string appVersion => BuildInfo.bundleVersion;
    public string gameId => _gameId;
    public long installationsTime => (long)DateTimeExt.ToUnixTime(_gameState.creationTime);
    public long timeStartSession => (long)DateTimeExt.ToUnixTime(_gameState.lastSessionStartTime);
    public long totalTimeInGame => _gameState.totalTimeInGame + _playRules.analyticsRules.GetCurrentSessionTime();
    public long totalSpendMoneyHundredth => HundredthsOfMils(_gameState.totalMoneySpentMils);
    public long sessionDuration => (long)(_playRules.timeContext.utcTime - _gameState.lastSessionStartTime).TotalSeconds;
    public string playerNickName => _gameState.player?.nickName ?? "";
    public int itemEquipReminderDialogStatus => _gameState.analyticsPlayerState?.itemEquipMetaDialog ?? 0;
    public int metaBanner => _gameState.analyticsPlayerState?.metaBanner ?? 0;
    public long currentLives => _playRules.lives.AreInfinite() ? 888 : _playRules.lives.GetCount();
    public string settings => SettingsText(_meta.music, _meta.sound, _meta.sensitivity, _meta.aimAssistance);
    public string deviceInfo => _deviceInfo;
    public string testGroup { get; }
    public string? gear => null;
    public string? weapons => null;
    public int playerLevel => _meta.playerLevel;
    public IEnumerable<EquipmentDescriptor> equipment => _meta.equipment;
    public IEnumerable<EquipmentDescriptor> equippedItems => _meta.equippedItems;

    public long freeDiskSpace
    {
        get
        {
            try { return _freeDiskSpace(); }
            catch (Exception) { return -1; }
        }
    }

    public string networkConnectionType => Ostra.Platform.Networking.connectionStatus switch
    {
        Ostra.Platform.Networking.InternetConnectionStatus.Offline => "offline",
        Ostra.Platform.Networking.InternetConnectionStatus.WWAN => "mobile",
        Ostra.Platform.Networking.InternetConnectionStatus.WiFi => "Wi-Fi",
        var other => throw new InvalidOperationException($"Analytics invalid type:{other}"),
    };

    public string playerCurrencies => CurrencyText(_currencies.Select(c => (c.id.id ?? "", _playRules.currencyRules.GetQuantity(c))));

    public static long HundredthsOfMils(long mils) => mils / 10;

    /// <summary>Each currency goes before the text so far: the last currency comes first, every entry ends with ";".</summary>
    public static string CurrencyText(IEnumerable<(string id, long quantity)> currencies)
    {
        var text = "";
        foreach (var (id, q) in currencies) text = string.Format(CultureInfo.InvariantCulture, "{0}:{1};{2}", id, q, text);
        return text;
    }

    public static string SettingsText(bool music, bool sound, int sensitivity, bool aimAssistance) =>
        string.Format(CultureInfo.InvariantCulture, "music:{0};sfx:{1};sensitivity:{2};aimAssistance:{3}", music, sound, sensitivity, aimAssistance).ToLowerInvariant();

    public IDictionary<string, object?> GetItemStats(EquipmentDescriptor descriptor) => new Dictionary<string, object?>
    {
        ["AN"] = _meta.GetStat(descriptor, "AN"),
        ["AP"] = _meta.GetStat(descriptor, "AP"),
        ["HN"] = _meta.GetStat(descriptor, "HN"),
        ["HP"] = _meta.GetStat(descriptor, "HP"),
    };

    public IEnumerable<KeyValuePair<string, int>> GetTalentsProgress()
    {
        _talents ??= _meta.purchasedTalents.OrderByDescending(t => t.sortingOrder).ToList();
        yield return new("legendary", _talents.FirstOrDefault(t => t.isPremium)?.sortingOrder ?? 0);
        yield return new("normal", _talents.FirstOrDefault(t => !t.isPremium)?.sortingOrder ?? 0);
    }

    public IReadOnlyDictionary<EntityRefId, int> GetRunStatsByRegion()
    {
        var stats = _playRules.analyticsRules.GetRunStats();
        return stats is null ? _emptyRunStats : stats.ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    public IReadOnlyDictionary<string, int> GetQuestProgress()
    {
        _questProgressBuffer.Clear();
        foreach (var q in _meta.quests) _questProgressBuffer[q.id] = QuestPercent(q);
        return _questProgressBuffer;
    }

    public static int QuestPercent(AnalyticsQuest q)
    {
        if (q.status == AnalyticsQuestStatus.NotStarted || !q.hasCompleteCondition) return 0;
        if (!q.hasProgressMeasure) return q.status == AnalyticsQuestStatus.AwaitingAutoclaim ? 100 : 0;
        // A target of 0 has no share to report.
        if (q.target == 0) return 0;
        return (int)((float)q.current / q.target * 100f);
    }
}
