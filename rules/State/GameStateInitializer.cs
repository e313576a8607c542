/*
 * Builds the state a player starts with from the reference data and the current time.
 * CreateInitial fills the object it is given and returns that same object; ResetToInitial runs it
 * on a new one and then carries chosen values over from the old state. Starting equipment is added
 * by a helper that writes into two containers of the state, so these must be created before it is
 * called. Slots are matched to items by a walk up the category tree.
 */
using Brask.Reference;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.State;

/// <summary>Fills the state of a new player from the reference data: nickname, currencies, starting equipment, empty containers.</summary>
public static class GameStateInitializer
{
    /// <summary>
    /// Members not assigned here, such as tutorial, payments and challenge, keep what the passed
    /// object held, so a clean start needs a newly made GameState.
    /// </summary>
    public static GameState CreateInitial(GameState gameState, IReference reference, ITimeContext timeContext, ITimeOperations timeOperations,
        string? applicationVersion)
    {
        // Fails when the reference holds no GameConfigRef. With several, the first listed wins,
        // which in RecordReference is the one with the lowest id in ordinal order.
        var config = reference.GetAll<GameConfigRef>().First();
        var initial = config.initialRef!;
        // Stands for "not yet happened" in the start times and day times below, while members that
        // count from the player's creation take now.
        var epoch = timeOperations.MinValue();
        var now = timeContext.utcTime;

        gameState.version = applicationVersion;
        gameState.player = new PlayerState { nickName = initial.defaultNickname, nicknameChangesRemaining = 1 };
        gameState.playerGameplay = new PlayerGameplayState { losesInRowDateTimes = new List<DateTime>() };
        gameState.persistent = new OrderedDictionary<EntityRefId, PersistentState>();
        // Add, unlike the indexer, throws on a repeated id, so a currency listed twice fails here
        // instead of one amount silently replacing the other.
        foreach (var (id, amount) in initial.currencies!)
            gameState.persistent.Add(id, new PersistentState { count = amount, startTime = epoch });
        gameState.dailyItems = new OrderedDictionary<EntityRefId, DailyItemState>();
        // Must come before the session, request and AFK reward times below, which copy it.
        gameState.creationTime = now;
        gameState.matchRecords = new List<PlayerMatchRecord>();
        gameState.matchRewards = new MatchReward { dayTime = epoch, receivedRewards = 0 };
        gameState.quests = new QuestsData { featureUnlocked = false, pools = new OrderedDictionary<EntityRefId, QuestsPoolState>() };
        gameState.totalTimeInGame = 0;
        gameState.totalMoneySpentMils = 0;
        gameState.lastSessionStartTime = gameState.creationTime;
        gameState.lastRequestTime = gameState.creationTime;
        gameState.exchanger = new ExchangerState { history = new OrderedDictionary<string, ExchangerHistoryState>() };
        gameState.lastAfkRewardsConsumeTime = gameState.creationTime;
        gameState.sessionPreferencesData = new SessionPreferencesData();
        gameState.cva = new CvaState { count = 0, firstConsumeTime = epoch };
        gameState.offers = new OffersState { history = new List<EntityRefId>(), active = new OrderedDictionary<EntityRefId, OfferState>() };
        gameState.accesses = new OrderedDictionary<EntityRefId, int>();
        gameState.dialogs = new DialogsState { finished = new List<EntityRefId>() };
        gameState.equipmentTokens = new OrderedDictionary<long, EquipmentTokenState>();
        gameState.equipmentInstances = new OrderedDictionary<long, EquipmentInstanceState>();
        gameState.equippedItemInstances = new OrderedDictionary<EntityRefId, long>();
        // Needs equipmentInstances and equippedItemInstances from the lines above; on a new
        // GameState both are null until then.
        AddStartingEquipment(gameState, reference);
        gameState.metaProgression = new MetaProgressionState { purchasedTalents = new List<EntityRefId>(), fanfareLevel = 1 };
        gameState.chestDistributorStates = new OrderedDictionary<EntityRefId, ChestDistributorState>();
        gameState.regionAwardedProgress = new OrderedDictionary<EntityRefId, RegionProgressState>();
        gameState.dropCounters = new OrderedDictionary<EntityRefId, long>();
        gameState.checkEquipmentDialogShowCounter = 0;
        gameState.talentsReminderCounter = 0;
        gameState.analyticsPlayerState = new AnalyticsPlayerState();
        return gameState;
    }

    /// <summary>A new initial state that keeps the creation time, the spending, the session times and two analytics values of <paramref name="gameState"/>.</summary>
    public static GameState ResetToInitial(GameState gameState, IReference reference, ITimeContext timeContext, ITimeOperations timeOperations)
    {
        // Starting from a new object drops everything that is not copied below, including the
        // members CreateInitial leaves alone. The AFK reward time therefore stays at the moment of
        // the reset, although creationTime goes back to the old value.
        var fresh = CreateInitial(new GameState(), reference, timeContext, timeOperations, null);
        fresh.creationTime = gameState.creationTime;
        fresh.totalMoneySpentMils = gameState.totalMoneySpentMils;
        fresh.lastSessionStartTime = gameState.lastSessionStartTime;
        fresh.lastRequestTime = gameState.lastRequestTime;
        fresh.totalTimeInGame = gameState.totalTimeInGame;
        fresh.checkEquipmentDialogShowCounter = gameState.checkEquipmentDialogShowCounter;
        // The object itself is handed over, not a copy: the old and the new state share it, and a
        // change through one shows in the other.
        fresh.analyticsPlayerState = gameState.analyticsPlayerState;
        return fresh;
    }

    // Instance ids count up from 1. An equipped item goes into the first free slot that accepts its category
    // only: one instance in two slots would count its stats twice in the loadout.
    private static void AddStartingEquipment(GameState gameState, IReference reference)
    {
        var slots = reference.GetAll<EquipmentSlotRef>();
        long nextId = 1;
        foreach (var starting in reference.GetAll<StartingEquipmentRef>())
        {
            var item = starting.item!;
            // Each starting item takes a number, equipped or not: with three items of which the
            // second is not equipped, the equipped ones are instances 1 and 3.
            var instanceId = nextId++;
            gameState.equipmentInstances.Add(instanceId, new EquipmentInstanceState
            {
                equipmentRefId = item.id,
                upgradeLevel = starting.startingLevel,
                fusionLevel = starting.startingTier,
            });
            // The item is already in equipmentInstances, so the player owns it either way. The
            // same holds for an equipped item that finds no free slot: with one matching slot and
            // two such items, the first listed gets the slot and the second is only owned.
            if (!starting.isEquipped) continue;
            foreach (var slot in slots)
            {
                if (gameState.equippedItemInstances.ContainsKey(slot.id) || !Accepts(slot, item)) continue;
                gameState.equippedItemInstances[slot.id] = instanceId;
                break;
            }
        }
    }

    // The slot's category is the item's or one of its ancestors, matched by id. Each category is looked at once:
    // a loop in the parent links would otherwise overflow the stack.
    private static bool Accepts(EquipmentSlotRef slot, EquipmentItemRef item)
    {
        // A slot without a category accepts nothing. An item without one leaves the stack empty
        // and is refused as well.
        if (slot.matchedCategory is not { } target) return false;
        var seen = new HashSet<EntityRefId>();
        var open = new Stack<EquipmentItemCategoryRef>();
        if (item.category is { } own) open.Push(own);
        while (open.Count > 0)
        {
            var category = open.Pop();
            // Also skips a category reached through two parents. For an item in A, whose parents B
            // and C share the parent D, D is pushed twice and examined once.
            if (!seen.Add(category.id)) continue;
            if (category.id == target.id) return true;
            foreach (var parent in category.parenCategories ?? [])
                if (parent is not null) open.Push(parent);
        }
        return false;
    }

    private static string PravikMessage(string pattern, EntityRefId id) => Ostra.Pravik.Core.Types.PravikString.Format(pattern, id.id);
}
