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
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.RuleSet;

/// <summary>
/// Builds every feature's rules over one state. The construction order is part of the contract: later rules
/// receive earlier ones, and some constructors register receivers or read the state. Every member is set once.
/// </summary>
public sealed class PlayRules : IPlayRules
{
    public PlayRules(GameState gameState, IReference reference, ITimeContext timeContext, IGameAnalytics gameAnalytics, ITimeOperations timeOperations)
    {
        this.timeOperations = timeOperations;
        pravikReferences = new PravikReferences(reference);
        this.gameState = gameState;
        this.reference = reference;
        this.timeContext = timeContext;

        configRef = reference.GetAll<GameConfigRef>().FirstOrDefault()
                    ?? throw new RuntimeException("The reference data has no GameConfigRef: a rule set needs the game configuration");

        var composite = new CompositeEventReceiver();
        eventReceiver = composite;
        eventReceiverRegistry = new EventReceiverRegistry(composite);

        // The item-kind routing table: each feature's storage is registered here, in the fixed order of the
        // rule set, as that feature's rules are made.
        var currencies = new CurrencyRules(this, gameAnalytics);
        currencyRules = currencies;
        var persistentRules = new PersistentRules(this, timeOperations);
        persistent = persistentRules;
        var accessRules = new AccessRules(this, gameAnalytics, eventReceiver);
        accesses = accessRules;
        var livesRules = new LivesRules(this, gameAnalytics, configRef);
        lives = livesRules;

        inventoryOperations = new InventoryOperations();
        inventoryOperations.Add<AccessRef>(accessRules);
        inventoryOperations.Add<CurrencyRef>(currencies);
        inventoryOperations.Add<PersistentRef>(persistentRules);
        inventoryOperations.Add<ImmortalityRef>(livesRules);
        // Experience has a storage of its own (it derives from currencies but must not count as one); replaced
        // by the meta-progression rules' storage.
        inventoryOperations.Await<MetaExperienceRef>();
        inventory = new InventoryRules(reference, inventoryOperations);

        var exchangeMap = new ExchangeOperationsMap();
        exchangeMap.Register<CurrencyRef>(currencies);
        exchange = new ExchangeRules(this, exchangeMap);

        dailyItems = new DailyItemsRules(this, timeOperations);
        player = new PlayerRules(this);
        tutorial = new TutorialRules(this, configRef.tutorialConfigRef, eventReceiver, timeOperations);
        analyticsRules = new AnalyticsRules(timeContext, timeOperations, gameState);
        iapEvents = new IapEventsStorage();
        iap = new IapRules(reference, this, gameAnalytics, iapEvents);
        country = new CountryRules(pravikReferences);
        afkRewards = new AfkRewardRules(this, timeOperations);
        cva = new CvaRules(this, gameAnalytics);
        server = new ServerRules(this);
        dialogs = new DialogRules(this);
        equipmentReminder = new EquipmentReminderRules(this);
        talentsReminder = new TalentsReminderRules(this);
        analyticsPlayerStateRules = new AnalyticsPlayerStateRules(this);
    }

    public GameState gameState { get; }
    public GameConfigRef configRef { get; }
    public IReference reference { get; }
    public ITimeContext timeContext { get; }
    public IEventReceiver eventReceiver { get; }
    public IEventReceiverRegistry eventReceiverRegistry { get; }
    public IInventoryRules inventory { get; }
    public IIapRules iap { get; }
    public IPersistentRules persistent { get; }
    public IDailyItemsRules dailyItems { get; }
    public ICurrencyRules currencyRules { get; }
    public IPlayerRules player { get; }
    public ITutorialRules tutorial { get; }
    public IAnalyticsRules analyticsRules { get; }
    public IExchangeRules exchange { get; }
    public ICountryRules country { get; }
    public IAfkRewardsRules afkRewards { get; }
    public ICvaRules cva { get; }
    public ITimeOperations timeOperations { get; }
    public IServerRules server { get; }
    public IDialogRules dialogs { get; }
    public IAccessRules accesses { get; }
    public ILivesRules lives { get; }
    public IEquipmentReminderRules equipmentReminder { get; }
    public TalentsReminderRules talentsReminder { get; }
    public IAnalyticsPlayerStateRules analyticsPlayerStateRules { get; }

    /// <summary>The typed view of the reference data.</summary>
    public PravikReferences pravikReferences { get; }

    /// <summary>The listeners of confirmed store purchases.</summary>
    public IIapEventsStorage iapEvents { get; }

    /// <summary>The item-kind routing table behind <see cref="inventory"/>.</summary>
    public InventoryOperations inventoryOperations { get; }
}
