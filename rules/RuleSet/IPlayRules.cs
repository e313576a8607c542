/*
 * Joins the state, reference data, time, the event dispatcher and the features' rules behind one
 * interface, which the server handlers and the rules themselves work through. PlayRules implements
 * it and passes itself to most rules while it is still filling these members. A rule's constructor
 * therefore finds only what was set before it; other neighbours have to be looked up when a method
 * runs.
 */
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Challenges;
using Brask.Rules.Conditions;
using Brask.Rules.Drops;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Brask.Rules.Offers;
using Brask.Rules.Progression;
using Brask.Rules.Quests;
using Brask.Rules.Economy.Accesses;
using Brask.Rules.Economy.Currencies;
using Brask.Rules.Economy.Cva;
using Brask.Rules.Economy.DailyItems;
using Brask.Rules.Economy.Dialogs;
using Brask.Rules.Economy.Exchange;
using Brask.Rules.Economy.IdleRewards;
using Brask.Rules.Economy.Lives;
using Brask.Rules.Economy.Reminders;
using Brask.Rules.Economy.Tutorial;
using Brask.Rules.Inventory;
using Brask.Rules.Player;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.RuleSet;

/// <summary>
/// The rule set over one <see cref="GameState"/>: each feature's rules, built in a fixed order. Rules reach the
/// state and one another only through the rule set they were built with.
/// </summary>
public interface IPlayRules
{
    GameState gameState { get; }
    /// <summary>
    /// PlayRules sets it to the first GameConfigRef of the reference data.
    /// </summary>
    GameConfigRef configRef { get; }
    IReference reference { get; }
    ITimeContext timeContext { get; }
    /// <summary>
    /// Events are raised here. In PlayRules this is the same dispatcher that the registry below
    /// adds receivers to.
    /// </summary>
    IEventReceiver eventReceiver { get; }
    IEventReceiverRegistry eventReceiverRegistry { get; }
    IQuestsWithCheatsRules quests { get; }
    IConditionsRules conditions { get; }
    IChestDropRules chestDrop { get; }
    IInventoryRules inventory { get; }
    IIapRules iap { get; }
    IPersistentRules persistent { get; }
    IDailyItemsRules dailyItems { get; }
    ICurrencyRules currencyRules { get; }
    IPlayerRules player { get; }
    IPlayerMatchmakingRules playerMatchmaking { get; }
    ITutorialRules tutorial { get; }
    IAnalyticsRules analyticsRules { get; }
    IExchangeRules exchange { get; }
    IOffersRules offers { get; }
    ICountryRules country { get; }
    IAfkRewardsRules afkRewards { get; }
    ICvaRules cva { get; }
    ITimeOperations timeOperations { get; }
    /// <summary>
    /// Server handlers reach the nickname form and other server-only rules through this member.
    /// </summary>
    IServerRules server { get; }
    IPeriodSolver periodChecker { get; }
    IConditionChecker conditionChecker { get; }
    IDialogRules dialogs { get; }
    IAccessRules accesses { get; }
    ILivesRules lives { get; }
    IChallengeRules challenge { get; }
    IBankRules bankRules { get; }
    IEquipmentRules equipmentRules { get; }
    IMetaProgressionRules metaProgressionRules { get; }
    IChestDistributorRules chestDistributors { get; }
    IDropCounterRules dropCounterRules { get; }
    IEquipmentReminderRules equipmentReminder { get; }
    /// <summary>
    /// Typed as the class, not an interface, so callers depend on TalentsReminderRules directly.
    /// </summary>
    TalentsReminderRules talentsReminder { get; }
    IAnalyticsPlayerStateRules analyticsPlayerStateRules { get; }
}
