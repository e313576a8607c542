/*
 * Satisfies the analytics contracts with empty methods, so game code can report events without
 * asking whether the platform collects any. Only the two Start methods return objects: each
 * creates a nested dummy whose methods are empty as well, so a caller can start a run or a
 * transaction and log on the result without a null check. There is no state, hence no required
 * order of calls, and the parameters provider passed in is not kept.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Services.Analytics;

/// <summary>The analytics of a platform that reports nothing: every operation does nothing, and no heartbeat is sampled.</summary>
public sealed class GameAnalyticsDummy : IGameAnalytics, IEcoAnalytics
{
    /// <summary>
    /// Constant false, so code that consults this flag before sampling skips the sampling work
    /// altogether.
    /// </summary>
    public bool shouldSendHeartbeatEvents => false;

    public void SetGameAnalyticParameters(IGameAnalyticsParams gameAnalyticsParams) { }
    public void OnAppPause(bool paused) { }
    public void OnAppQuit() { }
    public void LogSessionStart() { }
    public void LogSessionStop() { }
    public void LogAndroidDev() { }
    /// <summary>
    /// Ignores the run data and returns a new object on each call, never null, so callers can chain
    /// log calls on it.
    /// </summary>
    public ILevelAnalytics StartLevelAnalytics(AnalyticsLevelData data) => new DummyLevelAnalytics();
    public void LogEcoInventory() { }
    public void LogIapPurchaseClicked(IapRef iapRef, AnalyticIAPType type) { }
    public void LogIapFailed(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type, string failCode) { }
    public void LogIapSuccess(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type) { }
    public void LogHeartBeatEvent() { }
    public void LogMilestoneEvent(string milestone) { }
    public void LogCva(string placement, string currency, string status) { }
    public void LogTutorialEvent(TutorialContext tutorialContext, string stepId) { }
    public void LogTutorialComplete() { }
    public void AddMetric(string name) { }
    public void LogFirstGameplay() { }
    public void LogItemEquip(EquipmentDescriptor descriptor) { }
    public void LogQuestCompleted(QuestRef questRef) { }
    /// <summary>
    /// The source is dropped; the returned transaction accepts the same calls as a reporting one
    /// and discards them.
    /// </summary>
    public IEcoTransaction StartEcoTransaction(EcoSource source) => new DummyEcoTransaction();

    public sealed class DummyLevelAnalytics : ILevelAnalytics
    {
        public void LogGameStarted() { }
        /// <summary>
        /// The ability sequence is not enumerated, so a lazy query passed here never runs.
        /// </summary>
        public void LogGameFinished(string reason, string? killerBotPrototypeRefId, string? killerBotAttackRefId, string? killerDamageZoneId, IEnumerable<string>? activeAbilities) { }
        public void LogLevelEntered(IEnumerable<string>? activeAbilities) { }
        public void LogCharacterPositionHeartBeatEvent(float x, float y, float z, bool isAlive) { }
        public void LogTutorialStepStarted(string step) { }
        public void LogItemsReceived(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items) { }
        public void LogAbilitySelected(IEnumerable<AbilityRef> abilities) { }
        public void LogDamageStatistics(IEnumerable<KeyValuePair<DamageDescriptor, float>> damage) { }
    }

    public sealed class DummyEcoTransaction : IEcoTransaction
    {
        /// <summary>
        /// As with the run reports, no argument is read: lazy item and price sequences stay
        /// unevaluated.
        /// </summary>
        public void LogItemFuse(EquipmentDescriptor fuseItem, IEnumerable<EquipmentDescriptor> consumedItems, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> price) { }
        public void LogItemDisassemble(EquipmentDescriptor item, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> refundedItems) { }
        public void LogItemUpgrade(EquipmentDescriptor item, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> price) { }
        public void LogItemsSpent(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items, string targetItem) { }
        public void LogItemsReceived(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items, IEnumerable<KeyValuePair<string, object?>>? additionalParams) { }
    }
}
