using Brask.Reference;
using Brask.Rules.Analytics;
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
    GameConfigRef configRef { get; }
    IReference reference { get; }
    ITimeContext timeContext { get; }
    IEventReceiver eventReceiver { get; }
    IEventReceiverRegistry eventReceiverRegistry { get; }
    IInventoryRules inventory { get; }
    IIapRules iap { get; }
    IPersistentRules persistent { get; }
    IDailyItemsRules dailyItems { get; }
    ICurrencyRules currencyRules { get; }
    IPlayerRules player { get; }
    ITutorialRules tutorial { get; }
    IAnalyticsRules analyticsRules { get; }
    IExchangeRules exchange { get; }
    ICountryRules country { get; }
    IAfkRewardsRules afkRewards { get; }
    ICvaRules cva { get; }
    ITimeOperations timeOperations { get; }
    IServerRules server { get; }
    IDialogRules dialogs { get; }
    IAccessRules accesses { get; }
    ILivesRules lives { get; }
    IEquipmentReminderRules equipmentReminder { get; }
    TalentsReminderRules talentsReminder { get; }
    IAnalyticsPlayerStateRules analyticsPlayerStateRules { get; }
}
