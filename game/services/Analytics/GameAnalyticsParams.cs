/*
 * Supplies the values that analytics events share, computing most of them at the moment a property
 * is read so that each event sees the current state. The constructor fixes only what stays
 * constant for the object, such as the device text and the test group, and may subscribe to focus
 * changes that pause play time. Small static helpers turn raw numbers into the reported text and
 * percentages. Quest progress runs from the rules through a flat quest record to a percentage, and
 * lands in a dictionary that is reused between calls.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using System.Globalization;
using Brask.Game.Services.Kits;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Brask.Game.Meta.Startup;
using Portable.Reference;

namespace Brask.Game.Services.Analytics;

/// <summary>The state of one quest as analytics reads it.</summary>
public enum AnalyticsQuestStatus
{
    /// <summary>
    /// GetQuestProgress reports 0 for this state whatever the condition says.
    /// </summary>
    NotStarted,
    InProgress,
    AwaitingAutoclaim,
    /// <summary>
    /// Also the fallback: a rule status other than the three mapped explicitly in Quests ends up
    /// here.
    /// </summary>
    Completed,
}

/// <summary>
/// Flat copy of what QuestPercent needs, so the percentage can be computed without the rules.
/// current and target matter only when hasProgressMeasure is true.
/// </summary>
public sealed record AnalyticsQuest(string id, AnalyticsQuestStatus status, bool hasCompleteCondition, bool hasProgressMeasure, long current, long target);

/// <summary>
/// Reduces a purchased talent to the two values that GetTalentsProgress sorts and filters by.
/// </summary>
public sealed record AnalyticsTalent(int sortingOrder, bool isPremium);

/// <summary>The values of the common analytics field groups, read from the meta state, the rules and the saved settings on demand.</summary>
public sealed class GameAnalyticsParams : WithCompositeDisposable, IGameAnalyticsParams
{
    public string testGroup { get; }
    public string? gear => null;
    public string? weapons => null;
    private readonly Brask.Game.Ui.IPersistentSettings _settings;
    private readonly EnvironmentState _environmentState;
    private readonly GameConfigRef _configRef;
    private readonly GameState _gameState;
    private readonly ITimeContext _timeContext;
    private readonly IPlayRules _playRules;
    /// <summary>
    /// Array copy taken in the constructor; its order decides the order of entries in
    /// playerCurrencies.
    /// </summary>
    private readonly CurrencyRef[] _currencies;
    private readonly string _deviceInfo;
    /// <summary>
    /// Owned here but handed out by GetQuestProgress, which clears and refills it on each call.
    /// </summary>
    private readonly Dictionary<string, int> _questProgressBuffer = new();
    /// <summary>
    /// Shared by all instances as the answer when there are no run statistics, so no dictionary is
    /// allocated for that case.
    /// </summary>
    private static readonly IReadOnlyDictionary<EntityRefId, int> _emptyRunStats = new Dictionary<EntityRefId, int>();
    private readonly IPalvo? _palvo;
    private readonly Func<long> _freeDiskSpace;

    public GameAnalyticsParams(IPlayRules playRules, EnvironmentState environmentState, Brask.Game.Ui.IPersistentSettings settings,
        IEnumerable<CurrencyRef> currencies, GameConfigRef configRef, GameState gameState, ITimeContext timeContext, string referenceId,
        IPalvo? palvo = null, Func<long>? freeDiskSpace = null, R3.Observable<bool>? focus = null)
    {
        _playRules = playRules;
        _environmentState = environmentState;
        _settings = settings;
        _currencies = currencies.ToArray();
        _configRef = configRef;
        _gameState = gameState;
        _timeContext = timeContext;
        testGroup = referenceId;
        _palvo = palvo;
        // The caller may supply its own source of free space; without one the platform query is
        // used.
        _freeDiskSpace = freeDiskSpace ?? Ostra.Platform.Information.GetFileSystemFreeSize;
        // Built once because the hardware values are treated as fixed for this object's life. The
        // parts are joined with "#" in the order model, processor, graphics device, processor
        // count.
        _deviceInfo = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}", DesktopSystemInfo.deviceModel, DesktopSystemInfo.processorType,
            DesktopSystemInfo.graphicsDeviceName, DesktopSystemInfo.processorCount);
        // Play time stops counting while the application has no focus: lost is a suspend, back a resume.
        if (focus is not null)
            R3.ObservableSubscribeExtensions.Subscribe(focus, hasFocus => _playRules.analyticsRules.HandleSuspendResume(!hasFocus)).AddTo(this);
    }

    public GameState gameState => _gameState;
    /// <summary>
    /// Reads 0 when no services kit was supplied.
    /// </summary>
    public long timeStamp => _palvo?.timeStamp ?? 0;
    /// <summary>
    /// A configuration without this currency yields the default id rather than an exception.
    /// </summary>
    public EntityRefId hardCurrencyId => _configRef.currencyHc?.id ?? default;
    public EntityRefId softCurrencyId => _configRef.currencySc?.id ?? default;
    public bool palvoAnalyticsEnabled => _configRef.enablePalvoAnalytics;
    public string buildTag => BuildInfo.buildTag;
    public string appVersion => BuildInfo.bundleVersion;
    public string gameId => _environmentState.gameId;
    /// <summary>
    /// The cast drops the fraction of a second.
    /// </summary>
    public long installationsTime => (long)DateTimeExt.ToUnixTime(_gameState.creationTime);
    public long timeStartSession => (long)DateTimeExt.ToUnixTime(_gameState.lastSessionStartTime);
    /// <summary>
    /// The saved total alone lacks the running session, so the session's time is added at each
    /// read.
    /// </summary>
    public long totalTimeInGame => _gameState.totalTimeInGame + _playRules.analyticsRules.GetCurrentSessionTime();
    public long totalSpendMoneyHundredth => HundredthsOfMils(_gameState.totalMoneySpentMils);
    /// <summary>
    /// Whole seconds by the game's time context, with the fraction dropped. Unlike totalTimeInGame
    /// this is plain elapsed time, so it does not go through the suspend and resume handling.
    /// </summary>
    public long sessionDuration => (long)(_timeContext.utcTime - _gameState.lastSessionStartTime).TotalSeconds;
    public string playerNickName => _gameState.player?.nickName ?? "";
    public int itemEquipReminderDialogStatus => _gameState.analyticsPlayerState?.itemEquipMetaDialog ?? 0;
    public int metaBanner => _gameState.analyticsPlayerState?.metaBanner ?? 0;
    /// <summary>
    /// Infinite lives have no count, so 888 is reported in their place.
    /// </summary>
    public long currentLives => _playRules.lives.AreInfinite() ? 888 : _playRules.lives.GetCount();
    public string settings => SettingsText(_settings.music.Value, _settings.sound.Value, _settings.sensitivity.Value, _settings.aimAssistance.Value);
    public string deviceInfo => _deviceInfo;
    public int playerLevel => _playRules.metaProgressionRules.GetPlayerLevel();

    /// <summary>
    /// Entries without an item reference are left out. The filter is lazy and runs again each time
    /// the result is enumerated.
    /// </summary>
    public IEnumerable<EquipmentDescriptor> equipment =>
        _playRules.equipmentRules.GetEquipment().Select(e => e.descriptor).Where(d => d.itemRef is not null);

    public IEnumerable<EquipmentDescriptor> equippedItems => _playRules.equipmentRules.GetEquippedItems().Where(d => d.itemRef is not null);

    public long freeDiskSpace
    {
        // Any exception from the query becomes -1, so a failed disk query does not stop the reader
        // of this value, and -1 stays distinct from a full disk's 0.
        get
        {
            try { return _freeDiskSpace(); }
            catch (Exception) { return -1; }
        }
    }

    /// <summary>
    /// Only three states have a reported name; another one throws, so a new platform state needs an
    /// arm here before it can be reported.
    /// </summary>
    public string networkConnectionType => Ostra.Platform.Networking.connectionStatus switch
    {
        Ostra.Platform.Networking.InternetConnectionStatus.Offline => "offline",
        Ostra.Platform.Networking.InternetConnectionStatus.WWAN => "mobile",
        Ostra.Platform.Networking.InternetConnectionStatus.WiFi => "Wi-Fi",
        var other => throw new InvalidOperationException($"Analytics invalid type:{other}"),
    };

    /// <summary>
    /// Quantities are fetched from the rules at each read; a currency with a null id is written
    /// with an empty name.
    /// </summary>
    public string playerCurrencies => CurrencyText(_currencies.Select(c => (c.id.id ?? "", _playRules.currencyRules.GetQuantity(c))));

    /// <summary>
    /// Integer division drops the last digit: 1239 mils give 123 hundredths.
    /// </summary>
    public static long HundredthsOfMils(long mils) => mils / 10;

    /// <summary>Each currency goes before the text so far: the last currency comes first, every entry ends with ";".</summary>
    public static string CurrencyText(IEnumerable<(string id, long quantity)> currencies)
    {
        // For a with 1 and then b with 2 the text grows from "a:1;" to "b:2;a:1;". No currencies
        // leave it empty.
        var text = "";
        foreach (var (id, q) in currencies) text = string.Format(CultureInfo.InvariantCulture, "{0}:{1};{2}", id, q, text);
        return text;
    }

    /// <summary>
    /// Booleans format as "True" and "False", hence the lowering, which also changes the labels.
    /// With true, false, 5, true the result is
    /// "music:true;sfx:false;sensitivity:5;aimassistance:true".
    /// </summary>
    public static string SettingsText(bool music, bool sound, int sensitivity, bool aimAssistance) =>
        string.Format(CultureInfo.InvariantCulture, "music:{0};sfx:{1};sensitivity:{2};aimAssistance:{3}", music, sound, sensitivity, aimAssistance).ToLowerInvariant();

    /// <summary>
    /// Builds a new dictionary per call, so the caller may add to it or keep it.
    /// </summary>
    public IDictionary<string, object?> GetItemStats(EquipmentDescriptor descriptor) => new Dictionary<string, object?>
    {
        ["AN"] = _playRules.equipmentRules.GetStatValue(descriptor, "AN"),
        ["AP"] = _playRules.equipmentRules.GetStatValue(descriptor, "AP"),
        ["HN"] = _playRules.equipmentRules.GetStatValue(descriptor, "HN"),
        ["HP"] = _playRules.equipmentRules.GetStatValue(descriptor, "HP"),
    };

    public IEnumerable<KeyValuePair<string, int>> GetTalentsProgress()
    {
        // Highest sorting order first, so the first match of each kind below is the furthest one
        // purchased. As this is an iterator, nothing is read until the caller enumerates.
        var talents = _playRules.metaProgressionRules.GetPurchasedTalents().Select(t => new AnalyticsTalent(t.sortingOrder, t.isPremium))
            .OrderByDescending(t => t.sortingOrder).ToList();
        // Premium talents are reported as "legendary". Purchases of normal 3, premium 5 and normal
        // 7 give legendary 5 and normal 7; a kind without purchases gives 0.
        yield return new("legendary", talents.FirstOrDefault(t => t.isPremium)?.sortingOrder ?? 0);
        yield return new("normal", talents.FirstOrDefault(t => !t.isPremium)?.sortingOrder ?? 0);
    }

    public IReadOnlyDictionary<EntityRefId, int> GetRunStatsByRegion()
    {
        var stats = _playRules.analyticsRules.GetRunStats();
        // Copies the statistics, so a result that the caller keeps does not change as the rules
        // update theirs.
        return stats is null ? _emptyRunStats : stats.ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    public IReadOnlyDictionary<string, int> GetQuestProgress()
    {
        // Invalidates the result of the previous call, which is this same dictionary; a caller
        // that needs both must copy the first.
        _questProgressBuffer.Clear();
        // The indexer overwrites, so if an id occurs in two pools the later quest wins instead of
        // throwing.
        foreach (var q in Quests()) _questProgressBuffer[q.id] = QuestPercent(q);
        return _questProgressBuffer;
    }

    /// <summary>Every quest of every pool, with its state and the progress of its completion condition.</summary>
    private IEnumerable<AnalyticsQuest> Quests()
    {
        var rules = _playRules;
        foreach (var pool in rules.quests.GetPools())
            foreach (var quest in pool.quests ?? new())
            {
                var state = rules.quests.GetQuestState(quest);
                var status = state.status switch
                {
                    QuestStatuses.NotStarted => AnalyticsQuestStatus.NotStarted,
                    QuestStatuses.Started => AnalyticsQuestStatus.InProgress,
                    QuestStatuses.AwaitingAutoclaim => AnalyticsQuestStatus.AwaitingAutoclaim,
                    _ => AnalyticsQuestStatus.Completed,
                };
                // The rules are asked about progress only when the quest has a completion
                // condition.
                var hasMeasure = quest.completeCondition is { } c && rules.conditions.HasProgress(c);
                // A quest not yet started holds no condition state and so no progress.
                var progress = hasMeasure && state.completeCondition is not null ? rules.conditions.GetProgress(quest.completeCondition!, state.completeCondition) : default;
                yield return new AnalyticsQuest(quest.id.id ?? "", status, quest.completeCondition is not null, hasMeasure, progress.currentValue, progress.targetValue);
            }
    }

    /// <summary>
    /// Checks run from the least information to the most: state and condition first, then the case
    /// without a measure, and the division only with a nonzero target.
    /// </summary>
    public static int QuestPercent(AnalyticsQuest q)
    {
        if (q.status == AnalyticsQuestStatus.NotStarted || !q.hasCompleteCondition) return 0;
        // Without a measure there is no partial value: 100 while awaiting autoclaim, 0 in the
        // other states.
        if (!q.hasProgressMeasure) return q.status == AnalyticsQuestStatus.AwaitingAutoclaim ? 100 : 0;
        // A target of 0 has no share to report.
        if (q.target == 0) return 0;
        // The float cast avoids integer division, and the int cast truncates: 3 of 8 is 37.5 and
        // reports 37. There is no upper cap, so 12 of 8 reports 150.
        return (int)((float)q.current / q.target * 100f);
    }
}
