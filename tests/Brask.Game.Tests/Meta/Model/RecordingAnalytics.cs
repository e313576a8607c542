/*
 * Stands in for the analytics interfaces in tests that check what was reported. A logging method
 * appends its own name and its arguments, in declaration order, to one list and sends nothing. The
 * two Start methods also return this same object, so calls on a level or a transaction land among
 * the others in the order they were made. Tests read the result through Events, or through Names
 * when the arguments do not matter.
 */
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IEcoTransaction = Brask.Rules.Analytics.IEcoTransaction;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>Analytics that record every call by name with its arguments; levels and transactions record into the same list.</summary>
internal sealed class RecordingAnalytics : IGameAnalytics, IEcoAnalytics, ILevelAnalytics, IEcoTransaction
{
    /// <summary>
    /// Arguments are kept by reference. A collection changed after the call shows its later
    /// content, and a lazy sequence is evaluated only when the test enumerates it.
    /// </summary>
    public readonly List<(string name, object?[] args)> Events = new();
    /// <summary>
    /// Read through shouldSendHeartbeatEvents on each access, so a test can switch it at any time.
    /// Reading that property leaves no entry in Events.
    /// </summary>
    public bool ShouldBeat = true;

    /// <summary>
    /// Evaluated anew on each enumeration, so a sequence obtained before a call includes that call
    /// afterwards. Recording while it is being enumerated makes the list's enumerator throw.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.name);

    public void SetGameAnalyticParameters(IGameAnalyticsParams gameAnalyticsParams) { Events.Add(("SetGameAnalyticParameters", new object?[] { gameAnalyticsParams })); }
    public bool shouldSendHeartbeatEvents => ShouldBeat;
    public void OnAppPause(bool paused) { Events.Add(("OnAppPause", new object?[] { paused })); }
    /// <summary>
    /// A method without parameters records an empty array, not null, so args can be inspected
    /// without a null check.
    /// </summary>
    public void OnAppQuit() { Events.Add(("OnAppQuit", new object?[] {  })); }
    public void LogSessionStart() { Events.Add(("LogSessionStart", new object?[] {  })); }
    public void LogSessionStop() { Events.Add(("LogSessionStop", new object?[] {  })); }
    public void LogAndroidDev() { Events.Add(("LogAndroidDev", new object?[] {  })); }
    /// <summary>
    /// Returning this keeps the level's events in the shared list. Two levels started one after the
    /// other are told apart only by their position after a StartLevelAnalytics entry.
    /// </summary>
    public ILevelAnalytics StartLevelAnalytics(AnalyticsLevelData data) { Events.Add(("StartLevelAnalytics", new object?[] { data })); return this; }
    public void LogEcoInventory() { Events.Add(("LogEcoInventory", new object?[] {  })); }
    /// <summary>
    /// There is no transaction yet, so the record sits at index 0 here, while the failed and
    /// success entries hold it at index 2.
    /// </summary>
    public void LogIapPurchaseClicked(IapRef iapRef, AnalyticIAPType type) { Events.Add(("LogIapPurchaseClicked", new object?[] { iapRef, type })); }
    /// <summary>
    /// The first four arguments stand in the same order as in LogIapSuccess, and the fail code
    /// comes last at index 4.
    /// </summary>
    public void LogIapFailed(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type, string failCode) { Events.Add(("LogIapFailed", new object?[] { transactionId, packId, iapRef, type, failCode })); }
    public void LogIapSuccess(string transactionId, string packId, IapRef iapRef, AnalyticIAPType type) { Events.Add(("LogIapSuccess", new object?[] { transactionId, packId, iapRef, type })); }
    public void LogHeartBeatEvent() { Events.Add(("LogHeartBeatEvent", new object?[] {  })); }
    public void LogMilestoneEvent(string milestone) { Events.Add(("LogMilestoneEvent", new object?[] { milestone })); }
    public void LogCva(string placement, string currency, string status) { Events.Add(("LogCva", new object?[] { placement, currency, status })); }
    public void LogTutorialEvent(TutorialContext tutorialContext, string stepId) { Events.Add(("LogTutorialEvent", new object?[] { tutorialContext, stepId })); }
    public void LogTutorialComplete() { Events.Add(("LogTutorialComplete", new object?[] {  })); }
    public void AddMetric(string name) { Events.Add(("AddMetric", new object?[] { name })); }
    public void LogFirstGameplay() { Events.Add(("LogFirstGameplay", new object?[] {  })); }
    public void LogItemEquip(EquipmentDescriptor descriptor) { Events.Add(("LogItemEquip", new object?[] { descriptor })); }
    public void LogQuestCompleted(QuestRef questRef) { Events.Add(("LogQuestCompleted", new object?[] { questRef })); }
    /// <summary>
    /// One object serves as every transaction, so an entry such as LogItemsSpent does not say which
    /// transaction it belongs to; only the order of entries does.
    /// </summary>
    public IEcoTransaction StartEcoTransaction(EcoSource source) { Events.Add(("StartEcoTransaction", new object?[] { source })); return this; }
    public void LogGameStarted() { Events.Add(("LogGameStarted", new object?[] {  })); }
    /// <summary>
    /// Null ids and a null ability list are stored as null elements, so the array has five entries
    /// whatever the caller left out.
    /// </summary>
    public void LogGameFinished(string reason, string? killerBotPrototypeRefId, string? killerBotAttackRefId, string? killerDamageZoneId, IEnumerable<string>? activeAbilities) { Events.Add(("LogGameFinished", new object?[] { reason, killerBotPrototypeRefId, killerBotAttackRefId, killerDamageZoneId, activeAbilities })); }
    public void LogLevelEntered(IEnumerable<string>? activeAbilities) { Events.Add(("LogLevelEntered", new object?[] { activeAbilities })); }
    /// <summary>
    /// The coordinates are boxed as float, and a boxed float does not equal a boxed double, so
    /// expected values need the f suffix.
    /// </summary>
    public void LogCharacterPositionHeartBeatEvent(float x, float y, float z, bool isAlive) { Events.Add(("LogCharacterPositionHeartBeatEvent", new object?[] { x, y, z, isAlive })); }
    public void LogTutorialStepStarted(string step) { Events.Add(("LogTutorialStepStarted", new object?[] { step })); }
    /// <summary>
    /// Shares its recorded name with the two-argument overload below. A test that searches by name
    /// tells them apart by the length of args, here 1.
    /// </summary>
    public void LogItemsReceived(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items) { Events.Add(("LogItemsReceived", new object?[] { items })); }
    public void LogAbilitySelected(IEnumerable<AbilityRef> abilities) { Events.Add(("LogAbilitySelected", new object?[] { abilities })); }
    public void LogDamageStatistics(IEnumerable<KeyValuePair<DamageDescriptor, float>> damage) { Events.Add(("LogDamageStatistics", new object?[] { damage })); }
    public void LogItemFuse(EquipmentDescriptor fuseItem, IEnumerable<EquipmentDescriptor> consumedItems, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> price) { Events.Add(("LogItemFuse", new object?[] { fuseItem, consumedItems, price })); }
    public void LogItemDisassemble(EquipmentDescriptor item, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> refundedItems) { Events.Add(("LogItemDisassemble", new object?[] { item, refundedItems })); }
    public void LogItemUpgrade(EquipmentDescriptor item, IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> price) { Events.Add(("LogItemUpgrade", new object?[] { item, price })); }
    public void LogItemsSpent(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items, string targetItem) { Events.Add(("LogItemsSpent", new object?[] { items, targetItem })); }
    /// <summary>
    /// Null additionalParams still takes its place in the array, so args has length 2 and stays
    /// distinct from the one-argument overload.
    /// </summary>
    public void LogItemsReceived(IEnumerable<KeyValuePair<Brask.Reference.EntityRef, long>> items, IEnumerable<KeyValuePair<string, object?>>? additionalParams) { Events.Add(("LogItemsReceived", new object?[] { items, additionalParams })); }
}
