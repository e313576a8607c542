/*
 * Defines the contracts between the game and its analytics. The service interface extends the one
 * the rules use, so a single object can serve both sides. It is given a parameters provider, from
 * which the common event fields are read, and it hands out a separate reporter for each run,
 * through which events of that run are logged. Implementations may discard everything, so callers
 * should not depend on an event being sent.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Services.Analytics;

/// <summary>The game's analytics service; the rules see it through their own analytics face.</summary>
public interface IGameAnalytics : Brask.Rules.Analytics.IGameAnalytics
{
    /// <summary>
    /// Hands over the provider of common values; an implementation that reports nothing may ignore
    /// it.
    /// </summary>
    void SetGameAnalyticParameters(IGameAnalyticsParams gameAnalyticsParams);
    bool shouldSendHeartbeatEvents { get; }
    void OnAppPause(bool paused);
    void OnAppQuit();
    void LogSessionStart();
    void LogSessionStop();
    void LogAndroidDev();
    /// <summary>
    /// Opens the reporter for one run; data describes that run and should belong to it alone.
    /// </summary>
    ILevelAnalytics StartLevelAnalytics(AnalyticsLevelData data);
    void LogEcoInventory();
    void LogIapPurchaseClicked(IapRef iapRef, AnalyticIAPType type);
    void LogIapFailed(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type, string failCode);
    void LogIapSuccess(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type);
    void LogHeartBeatEvent();
    void LogMilestoneEvent(string milestone);
    void LogCva(string placement, string currency, string status);
    void LogTutorialEvent(TutorialContext tutorialContext, string stepId);
    void LogTutorialComplete();
    void AddMetric(string name);
    void LogFirstGameplay();
    void LogItemEquip(EquipmentDescriptor descriptor);
    void LogQuestCompleted(QuestRef questRef);
}

public interface ILevelAnalytics
{
    void LogGameStarted();
    /// <summary>
    /// Killer ids are null when they do not apply, and the run reporter then omits their fields.
    /// Null abilities are reported as an empty group.
    /// </summary>
    void LogGameFinished(string reason, string? killerBotPrototypeRefId, string? killerBotAttackRefId, string? killerDamageZoneId, IEnumerable<string>? activeAbilities);
    void LogLevelEntered(IEnumerable<string>? activeAbilities);
    /// <summary>
    /// May be dropped: the run reporter sends it only if heartbeats were enabled at its creation.
    /// </summary>
    void LogCharacterPositionHeartBeatEvent(float x, float y, float z, bool isAlive);
    void LogTutorialStepStarted(string step);
    void LogItemsReceived(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items);
    void LogAbilitySelected(IEnumerable<AbilityRef> abilities);
    void LogDamageStatistics(IEnumerable<KeyValuePair<DamageDescriptor, float>> damage);
}

/// <summary>The values of the common field groups, read when an event is built.</summary>
public interface IGameAnalyticsParams
{
    Brask.Rules.State.GameState gameState { get; }
    long timeStamp { get; }
    Brask.Reference.EntityRefId hardCurrencyId { get; }
    Brask.Reference.EntityRefId softCurrencyId { get; }
    bool palvoAnalyticsEnabled { get; }
    string buildTag { get; }
    string appVersion { get; }
    string gameId { get; }
    long installationsTime { get; }
    long timeStartSession { get; }
    long totalTimeInGame { get; }
    long totalSpendMoneyHundredth { get; }
    long sessionDuration { get; }
    string playerNickName { get; }
    int itemEquipReminderDialogStatus { get; }
    int metaBanner { get; }
    long currentLives { get; }
    string settings { get; }
    string deviceInfo { get; }
    /// <summary>
    /// Negative when the amount could not be determined.
    /// </summary>
    long freeDiskSpace { get; }
    /// <summary>
    /// Can throw on a connection state that has no reported name.
    /// </summary>
    string networkConnectionType { get; }
    string playerCurrencies { get; }
    string testGroup { get; }
    int playerLevel { get; }
    string? gear { get; }
    string? weapons { get; }
    IEnumerable<EquipmentDescriptor> equipment { get; }
    IEnumerable<EquipmentDescriptor> equippedItems { get; }
    IDictionary<string, object?> GetItemStats(EquipmentDescriptor descriptor);
    /// <summary>
    /// Pairs the talent kind with the highest sorting order purchased in it.
    /// </summary>
    IEnumerable<KeyValuePair<string, int>> GetTalentsProgress();
    IReadOnlyDictionary<Brask.Reference.EntityRefId, int> GetRunStatsByRegion();
    /// <summary>
    /// Percent by quest id. Read it before calling again, since the implementation may reuse the
    /// dictionary.
    /// </summary>
    IReadOnlyDictionary<string, int> GetQuestProgress();
}
