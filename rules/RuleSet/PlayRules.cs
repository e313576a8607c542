using Brask.Reference;
using Brask.Rules.Analytics;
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
        inventoryOperations = new InventoryOperations();
        inventory = new InventoryRules(reference, inventoryOperations);

        player = new PlayerRules(this);
        analyticsRules = new AnalyticsRules(timeContext, timeOperations, gameState);
        iapEvents = new IapEventsStorage();
        iap = new IapRules(reference, this, gameAnalytics, iapEvents);
        server = new ServerRules(this);
    }

    public GameState gameState { get; }
    public GameConfigRef configRef { get; }
    public IReference reference { get; }
    public ITimeContext timeContext { get; }
    public IEventReceiver eventReceiver { get; }
    public IEventReceiverRegistry eventReceiverRegistry { get; }
    public IInventoryRules inventory { get; }
    public IIapRules iap { get; }
    public IPlayerRules player { get; }
    public IAnalyticsRules analyticsRules { get; }
    public ITimeOperations timeOperations { get; }
    public IServerRules server { get; }

    /// <summary>The typed view of the reference data.</summary>
    public PravikReferences pravikReferences { get; }

    /// <summary>The listeners of confirmed store purchases.</summary>
    public IIapEventsStorage iapEvents { get; }

    /// <summary>The item-kind routing table behind <see cref="inventory"/>.</summary>
    public InventoryOperations inventoryOperations { get; }
}
