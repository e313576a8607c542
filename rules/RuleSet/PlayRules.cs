/*
 * Wires the whole rule set in one constructor: dispatcher first, then the item-keeping rules, the
 * routing table, the inventory, exchange and finally the remaining features. The rules receive
 * this half-built object, so a member is assigned as soon as its value exists and later
 * constructors can read it. Two shared objects tie the features together: the event dispatcher,
 * through which they notify one another, and inventoryOperations, which sends an item to the rules
 * that keep its kind. Moving a line may hand null to a constructor or change the order in which
 * receivers hear events.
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
using Portable.Reference.Gameplay.DropCounters;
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
    /// <summary>
    /// After this returns, the members declared below are set; until then, reading one ahead of its
    /// assignment gives null without any error.
    /// </summary>
    public PlayRules(GameState gameState, IReference reference, ITimeContext timeContext, IGameAnalytics gameAnalytics, ITimeOperations timeOperations)
    {
        this.timeOperations = timeOperations;
        pravikReferences = new PravikReferences(reference);
        this.gameState = gameState;
        this.reference = reference;
        this.timeContext = timeContext;

        // First throws on an empty sequence, so the reference data must hold at least one
        // GameConfigRef. This has to run before LivesRules and TutorialRules, which take values
        // from it as arguments.
        configRef = reference.GetAll<GameConfigRef>().First();

        // One dispatcher is shown in two ways: rules raise events through eventReceiver and
        // register through eventReceiverRegistry. Both must wrap this same object, or registered
        // receivers would not hear the events raised.
        var composite = new CompositeEventReceiver();
        eventReceiver = composite;
        eventReceiverRegistry = new EventReceiverRegistry(composite);

        // Step 4: the rules that keep items, then the storage of equipment inventories.
        var currencies = new CurrencyRules(this, gameAnalytics);
        // Assigned at once so that the constructors below can reach it through this. The local
        // keeps the concrete type for the routing and exchange registrations further down.
        currencyRules = currencies;
        var persistentRules = new PersistentRules(this, timeOperations);
        persistent = persistentRules;
        // Takes the dispatcher as an argument, so eventReceiver has to be set by now.
        var accessRules = new AccessRules(this, gameAnalytics, eventReceiver);
        accesses = accessRules;
        var livesRules = new LivesRules(this, gameAnalytics, configRef);
        lives = livesRules;
        var equipment = new EquipmentRules(this, gameAnalytics);
        equipmentRules = equipment;
        var progression = new MetaProgressionRules(this, eventReceiver);
        metaProgressionRules = progression;
        var equipmentInventories = new EquipmentInventoryStorage(equipment);

        // Step 5: the item-kind routing table, in the fixed order of the rule set.
        inventoryOperations = new InventoryOperations();
        // Receives the routing table while it is still empty and is itself registered in it below.
        // The entries are complete only after the last Add of step 6.
        var gameplayDrops = new GameplayDropStorage(equipment, inventoryOperations);
        // The type argument names the item kind and the argument the object that handles it: a
        // CurrencyRef goes to currencies, an ImmortalityRef to livesRules. A new item kind needs
        // its own line here, or after the inventory if its handler gives items through the
        // inventory.
        inventoryOperations.Add<AccessRef>(accessRules);
        inventoryOperations.Add<CurrencyRef>(currencies);
        inventoryOperations.Add<PersistentRef>(persistentRules);
        inventoryOperations.Add<ImmortalityRef>(livesRules);
        inventoryOperations.Add<EquipmentTokenRef>(equipment);
        inventoryOperations.Add<MetaExperienceRef>(progression);
        inventoryOperations.Add<EquipmentInventoryRef>(equipmentInventories);
        inventoryOperations.Add<DropItemRef>(gameplayDrops);

        // Step 6: the inventory, then the storages that give through it.
        inventory = new InventoryRules(reference, inventoryOperations);
        // These three storages need the inventory, and the inventory needs the routing table, so
        // they join the same table only after the inventory exists. Placed above it, they would be
        // built with a null inventory.
        inventoryOperations.Add<RandomRarityEquipmentDropRef>(new RandomRarityEquipmentDropStorage(timeContext, timeOperations, inventory));
        inventoryOperations.Add<SimpleDropRef>(new SimpleDropStorage(inventory));
        inventoryOperations.Add<RandomDropCollectionRef>(new RandomDropCollectionStorage(timeContext, timeOperations, inventory));

        // Step 7.
        var exchangeMap = new ExchangeOperationsMap();
        // Registered before ExchangeRules receives the map. The map is a local variable, so a
        // further exchangeable kind has to be added here.
        exchangeMap.Register<CurrencyRef>(currencies);
        exchange = new ExchangeRules(this, exchangeMap);

        // Step 8: the remaining rules; conditions before quests, and quests last.
        dailyItems = new DailyItemsRules(this, timeOperations);
        player = new PlayerRules(this);
        playerMatchmaking = new PlayerMatchmakingRules(this, reference, gameAnalytics, timeOperations);
        // Needs configRef and the dispatcher, both set at the start of the constructor.
        tutorial = new TutorialRules(this, configRef.tutorialConfigRef, eventReceiver, timeOperations);
        analyticsRules = new AnalyticsRules(timeContext, timeOperations, gameState);
        var offersRules = new OffersRules(this, reference, timeOperations);
        offers = offersRules;
        iapEvents = new IapEventsStorage();
        // Offers listen for confirmed purchases, so they are built and registered before IapRules
        // is given the storage.
        iapEvents.Register(offersRules);
        iap = new IapRules(reference, this, gameAnalytics, iapEvents);
        chestDrop = new ChestDropRules(this);
        country = new CountryRules(pravikReferences);
        afkRewards = new AfkRewardRules(this, timeOperations);
        cva = new CvaRules(this, gameAnalytics);
        server = new ServerRules(this);
        periodChecker = new PeriodSolver(timeContext, timeOperations, new PeriodCheckMap(timeContext, timeOperations));
        conditionChecker = new ConditionChecker(this);
        dialogs = new DialogRules(this);
        bankRules = new BankRules(this, gameAnalytics);
        // Receivers hear events in order of registration. For rules that register while being
        // constructed, the place in this sequence therefore decides who reacts first.
        challenge = new ChallengeRules(this, eventReceiverRegistry, gameAnalytics);
        chestDistributors = new ChestDistributorRules(this);
        // Takes the state, the reference data and the progression rules themselves instead of the
        // whole rule set, so it depends only on the progression local from step 4.
        dropCounterRules = new DropCounterRules(gameState, reference, progression);
        equipmentReminder = new EquipmentReminderRules(this);
        talentsReminder = new TalentsReminderRules(this);
        analyticsPlayerStateRules = new AnalyticsPlayerStateRules(this);
        conditions = new ConditionsRules(this, timeContext, timeOperations, eventReceiverRegistry, eventReceiver);
        // By this line the other members are set, so this constructor can reach any of them
        // through the rule set.
        quests = new QuestsWithCheatsRules(this, gameAnalytics);
    }

    /// <summary>
    /// The members have no setter, so they can be assigned only in the constructor and rules can
    /// rely on getting the same object for the life of the rule set.
    /// </summary>
    public GameState gameState { get; }
    public GameConfigRef configRef { get; }
    public IReference reference { get; }
    public ITimeContext timeContext { get; }
    public IEventReceiver eventReceiver { get; }
    public IEventReceiverRegistry eventReceiverRegistry { get; }
    public IQuestsWithCheatsRules quests { get; }
    public IConditionsRules conditions { get; }
    public IChestDropRules chestDrop { get; }
    public IInventoryRules inventory { get; }
    public IIapRules iap { get; }
    public IPersistentRules persistent { get; }
    public IDailyItemsRules dailyItems { get; }
    public ICurrencyRules currencyRules { get; }
    public IPlayerRules player { get; }
    public IPlayerMatchmakingRules playerMatchmaking { get; }
    public ITutorialRules tutorial { get; }
    public IAnalyticsRules analyticsRules { get; }
    public IExchangeRules exchange { get; }
    public IOffersRules offers { get; }
    public ICountryRules country { get; }
    public IAfkRewardsRules afkRewards { get; }
    public ICvaRules cva { get; }
    public ITimeOperations timeOperations { get; }
    public IServerRules server { get; }
    public IPeriodSolver periodChecker { get; }
    public IConditionChecker conditionChecker { get; }
    public IDialogRules dialogs { get; }
    public IAccessRules accesses { get; }
    public ILivesRules lives { get; }
    public IChallengeRules challenge { get; }
    public IBankRules bankRules { get; }
    public IEquipmentRules equipmentRules { get; }
    public IMetaProgressionRules metaProgressionRules { get; }
    public IChestDistributorRules chestDistributors { get; }
    public IDropCounterRules dropCounterRules { get; }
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
