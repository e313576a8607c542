/*
 * Runs each quest as a small state machine: not started, started, completed, claimed, then
 * removed, with a detour through awaiting autoclaim. Update sweeps the pools and OnConditionMet
 * reacts to a single condition; both lead to UpdateState, which applies the transitions that are
 * due, while finished quests are deleted only by Update. A quest's status is locked while its
 * conditions are listened to, so changes run between StopEventsListening and StartEventsListening.
 * The first Update also creates missing pool storage and drops saved states that no longer fit the
 * records.
 */
using System.Runtime.CompilerServices;
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Conditions;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.Quests;

public enum QuestCanClaimErrors
{
    NoError = 0,
    UnknownError = 1,
    NotStarted = 2,
    NotCompleted = 3,
    AlreadyClaimed = 4,
    Trashed = 5,
}

public interface IQuestsRules
{
    bool IsFeatureAvailable();
    bool Update();
    QuestCanClaimErrors CanClaim(QuestRef quest);
    OrderedDictionary<EntityRefId, long> Claim(QuestRef quest);
    IReadOnlyList<QuestsPoolRef> GetPools();
    QuestState GetQuestState(QuestRef quest);
    List<QuestRef> GetAwaitingAutoclaimQuests();
    OrderedDictionary<EntityRefId, long> AutoclaimAll();
}

public interface IQuestsWithCheatsRules : IQuestsRules
{
}

/// <summary>
/// Quests in pools, moved through their statuses by their start, complete and remove conditions. A quest is
/// saved only once it has started; a removed quest gets a fresh state and may run again.
/// </summary>
public class QuestsRules : EventReceiverBase, IQuestsRules
{
    private readonly IGameAnalytics _gameAnalytics;
    private readonly QuestsConfigRef? _questsConfigRef;
    private readonly GameState _gameState;
    private readonly IInventoryRules _inventory;
    private readonly IReference _reference;
    private readonly IConditionsRules _conditions;
    private readonly IEventReceiver _eventReceiver;
    private readonly List<QuestsPoolRef> _allPools;
    /// <summary>
    /// States of quests that have not started, kept in memory only. Save drops the entry here once
    /// the state is in the game state.
    /// </summary>
    private readonly Dictionary<EntityRefId, QuestState> _notSavedQuestsStates = new();
    /// <summary>
    /// Keyed by instance, so two condition states with equal contents stay apart, and one whose
    /// contents change is still found.
    /// </summary>
    private readonly Dictionary<ConditionStateBase, QuestRef> _conditionState2QuestMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ConditionStateBase, IDisposable> _conditionListenerTokensMap = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Quests whose status is locked: for these ids SetQuestStatus throws, and so does a second
    /// StartEventsListening.
    /// </summary>
    private readonly HashSet<EntityRefId> _eventsListeningQuests = new();
    private readonly ConditionStateBase _unlockQuestsFeatureConditionState;
    private bool _isFirstUpdateJobsCompleted;
    /// <summary>
    /// Reused buffer: ids to delete are gathered here first, because a collection must not be
    /// altered while it is being walked.
    /// </summary>
    private readonly List<EntityRefId> _refIdsToDeleteCache;

    public QuestsRules(IPlayRules playRules, IGameAnalytics gameAnalytics)
    {
        _gameAnalytics = gameAnalytics;
        _questsConfigRef = playRules.configRef.questsConfigRef;
        _gameState = playRules.gameState;
        _inventory = playRules.inventory;
        _eventReceiver = playRules.eventReceiver;
        _reference = playRules.reference;
        _conditions = playRules.conditions;
        playRules.eventReceiverRegistry.RegisterReceiver(this);
        _allPools = _reference.GetAll<QuestsPoolRef>().ToList();
        _refIdsToDeleteCache = new List<EntityRefId>();
        _isFirstUpdateJobsCompleted = false;
        // The unlock condition is of a stateless kind, read with an empty state.
        _unlockQuestsFeatureConditionState = new ConditionStateEmpty();
        // While the feature is locked nothing is listened to; the Update that unlocks it starts
        // listening through UpdateState. IsFeatureAvailable reads the unlock state, so that field
        // must be set before this line.
        if (!IsFeatureAvailable()) return;
        foreach (var pool in _allPools)
        foreach (var quest in pool.quests ?? new List<QuestRef>())
        {
            if (quest is null) throw NullItem(pool);
            // A saved state whose conditions no longer match its record gets no listener from
            // either branch and waits for RemoveObsoleteStates.
            if (FindSavedState(quest, validOnly: true) is { } saved) StartEventsListening(quest, saved);
            // A quest without a saved state waits on its start condition from the start, as it does after an
            // update: the on-device server builds these rules afresh for every command and never updates them
            // before a run's end, so without this a start the client's rules hear would never happen there.
            else if (_gameState.quests?.pools is not null && FindSavedState(quest, validOnly: false) is null) StartEventsListening(quest, GetQuestState(quest));
        }
    }

    private static RuntimeException NullItem(QuestsPoolRef pool) =>
        new("poolRef.quests list of '" + pool.id.id + "' contains NULL item. Check postprocessing code");

    /// <summary>
    /// Open when the stored flag is set, when no unlock condition is configured, or when the
    /// condition is met now. The flag is tested first, so a feature once unlocked stays open even
    /// if its condition later fails.
    /// </summary>
    public bool IsFeatureAvailable() =>
        _gameState.quests is { featureUnlocked: true }
        || _questsConfigRef?.featureUnlockConditionRef is null
        || _conditions.IsConditionMet(_questsConfigRef.featureUnlockConditionRef, _unlockQuestsFeatureConditionState);

    public IReadOnlyList<QuestsPoolRef> GetPools() => _allPools;

    // ---- states

    private QuestState? FindSavedState(QuestRef quest, bool validOnly)
    {
        var pools = _gameState.quests?.pools;
        if (pools is null || quest.poolRef is null || !pools.TryGetValue(quest.poolRef.id, out var pool) || pool?.quests is null) return null;
        if (!pool.quests.TryGetValue(quest.id, out var state)) return null;
        // A mismatched state is hidden from the caller, not deleted; GetQuestState then goes on to
        // an unsaved one.
        return validOnly && !IsConditionPairsCorrect(quest, state) ? null : state;
    }

    /// <summary>
    /// Checks just the conditions the status still needs: a started quest survives a change of its
    /// start condition, but not of its complete or remove condition.
    /// </summary>
    private bool IsConditionPairsCorrect(QuestRef quest, QuestState state) => state.status switch
    {
        QuestStatuses.NotStarted => _conditions.IsConditionPairCorrect(quest.startCondition, state.startCondition),
        QuestStatuses.Started => _conditions.IsConditionPairCorrect(quest.completeCondition, state.completeCondition)
                                 && _conditions.IsConditionPairCorrect(quest.removeCondition, state.removeCondition),
        QuestStatuses.Completed or QuestStatuses.Claimed => _conditions.IsConditionPairCorrect(quest.removeCondition, state.removeCondition),
        _ => true,
    };

    /// <summary>
    /// Tries a valid saved state, then an unsaved one, and otherwise builds and keeps a new one, so
    /// repeated calls give the same object. Asking does not write to the game state, because
    /// NotStarted returns from SetQuestStatus before Save.
    /// </summary>
    public QuestState GetQuestState(QuestRef quest)
    {
        if (FindSavedState(quest, validOnly: true) is { } saved) return saved;
        if (_notSavedQuestsStates.TryGetValue(quest.id, out var unsaved)) return unsaved;
        var fresh = new QuestState { rewards = new OrderedDictionary<EntityRefId, long>() };
        SetQuestStatus(quest, fresh, QuestStatuses.NotStarted);
        _notSavedQuestsStates[quest.id] = fresh;
        return fresh;
    }

    private void SetQuestStatus(QuestRef quest, QuestState state, QuestStatuses status)
    {
        // Listener tokens are found through the condition states the quest state holds. Replacing
        // those while listening would leave tokens that StopEventsListening can no longer find, so
        // the change is refused.
        if (_eventsListeningQuests.Contains(quest.id))
            throw new RuntimeException("Cannot change quest '" + quest.id.id + "' status while listening events. Call StopEventsListening() first...");
        // Setting a late status again only saves, leaving conditions and rewards as they are. The
        // comparison depends on the order of the QuestStatuses values.
        if (status >= QuestStatuses.Completed && status == state.status)
        {
            Save(quest, state);
            return;
        }
        state.status = status;
        switch (status)
        {
            case QuestStatuses.NotStarted:
                state.startCondition = _conditions.GetNewState(quest.startCondition);
                state.completeCondition = null;
                state.removeCondition = null;
                state.rewards = new OrderedDictionary<EntityRefId, long>();
                return;
            case QuestStatuses.Started:
                state.completeCondition = _conditions.GetNewState(quest.completeCondition);
                state.removeCondition = _conditions.GetNewState(quest.removeCondition);
                // Copied from the record at the start; Claim pays from this copy, so later changes
                // to the record do not alter it.
                state.rewards = new OrderedDictionary<EntityRefId, long>(quest.rewards ?? new Dictionary<EntityRefId, long>());
                break;
            case QuestStatuses.Completed:
                // Keeps the remove condition's state made at the start, with whatever progress it
                // holds, and creates one only when it is missing. The rewards below are likewise
                // refilled only when empty.
                state.removeCondition ??= _conditions.GetNewState(quest.removeCondition);
                if (state.rewards is not { Count: > 0 }) state.rewards = new OrderedDictionary<EntityRefId, long>(quest.rewards ?? new Dictionary<EntityRefId, long>());
                break;
            case QuestStatuses.Claimed:
                state.removeCondition ??= _conditions.GetNewState(quest.removeCondition);
                break;
        }
        // AwaitingAutoclaim and ReadyToBeRemoved have no case above, so for them only the status
        // changes before saving.
        Save(quest, state);
    }

    private void Save(QuestRef quest, QuestState state)
    {
        // Expects the quests data and its pools to exist, which InitGameState sees to; a missing
        // entry for a single pool is added here.
        var pools = _gameState.quests.pools;
        var poolId = quest.poolRef!.id;
        if (!pools.TryGetValue(poolId, out var pool)) pools.Add(poolId, pool = new QuestsPoolState { quests = new OrderedDictionary<EntityRefId, QuestState>() });
        pool.quests ??= new OrderedDictionary<EntityRefId, QuestState>();
        pool.quests[quest.id] = state;
        _notSavedQuestsStates.Remove(quest.id);
    }

    /// <summary>
    /// Clears the state from both the game state and memory, ending its listeners first. The next
    /// GetQuestState then builds a fresh NotStarted state, which is how a quest can run again.
    /// </summary>
    private void RemoveQuestState(QuestRef quest)
    {
        var pool = _gameState.quests.pools[quest.poolRef!.id];
        if (pool.quests is not null && pool.quests.TryGetValue(quest.id, out var saved))
        {
            StopEventsListening(quest, saved);
            pool.quests.Remove(quest.id);
        }
        if (_notSavedQuestsStates.TryGetValue(quest.id, out var unsaved))
        {
            StopEventsListening(quest, unsaved);
            _notSavedQuestsStates.Remove(quest.id);
        }
    }

    // ---- listening

    private void StartEventsListening(QuestRef quest, QuestState state)
    {
        if (!_eventsListeningQuests.Add(quest.id)) throw new RuntimeException("Quest " + quest.id.id + " is already listening events");
        // AwaitingAutoclaim and ReadyToBeRemoved listen to no condition but still lock the quest:
        // the first moves on by a claim, the second by removal.
        switch (state.status)
        {
            case QuestStatuses.NotStarted:
                Listen(quest, quest.startCondition, state.startCondition);
                break;
            case QuestStatuses.Started:
                Listen(quest, quest.completeCondition, state.completeCondition);
                Listen(quest, quest.removeCondition, state.removeCondition);
                break;
            case QuestStatuses.Completed:
            case QuestStatuses.Claimed:
                Listen(quest, quest.removeCondition, state.removeCondition);
                break;
        }
    }

    /// <summary>
    /// A quest may lack a condition, so null on both sides is accepted. Null on one side alone
    /// means that record and state disagree, and throws.
    /// </summary>
    private void Listen(QuestRef quest, ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        if (conditionRef is not null && state is not null)
        {
            if (_conditionState2QuestMap.ContainsKey(state)) return;
            _conditionState2QuestMap[state] = quest;
            _conditionListenerTokensMap[state] = _conditions.StartEventsListening(conditionRef, state);
            return;
        }
        if (conditionRef is null && state is null) return;
        throw new RuntimeException("QuestsRules.StartEventsListening() >> unexpected condition: conditionRef: "
                                   + (conditionRef is not null ? "EXISTS (" + conditionRef.id.id + ")" : "_NULL_") + "; conditionState: " + (state is not null ? "EXISTS" : "_NULL_"));
    }

    /// <summary>
    /// Changes nothing for a quest that is not listened to, so callers need not check. It must run
    /// while the state still holds the condition objects used at the start, because they are the
    /// keys to the tokens.
    /// </summary>
    private void StopEventsListening(QuestRef quest, QuestState state)
    {
        _eventsListeningQuests.Remove(quest.id);
        foreach (var condition in new[] { state.startCondition, state.completeCondition, state.removeCondition })
        {
            if (condition is null || !_conditionListenerTokensMap.TryGetValue(condition, out var token)) continue;
            token.Dispose();
            _conditionListenerTokensMap.Remove(condition);
            _conditionState2QuestMap.Remove(condition);
        }
    }

    /// <summary>
    /// Conditions that belong to no quest are not in the map and are ignored. A quest that becomes
    /// ReadyToBeRemoved here stays stored until the next Update.
    /// </summary>
    public override void OnConditionMet(ConditionStateBase condition)
    {
        if (_conditionState2QuestMap.TryGetValue(condition, out var quest)) UpdateState(quest, GetQuestState(quest));
    }

    // ---- updates

    private bool RunFirstUpdateJobs()
    {
        if (_isFirstUpdateJobsCompleted) return false;
        _isFirstUpdateJobsCompleted = true;
        // InitGameState goes first, as RemoveObsoleteStates reads the pools without a null check.
        // Both results go into locals because || on the calls themselves would skip the second
        // whenever the first changed something.
        var initialized = InitGameState();
        var removed = RemoveObsoleteStates();
        return initialized || removed;
    }

    /// <summary>
    /// Adds an empty entry for each known pool that has none and leaves existing entries alone, so
    /// quests saved there are kept.
    /// </summary>
    private bool InitGameState()
    {
        var changed = false;
        _gameState.quests ??= new QuestsData();
        if (_gameState.quests.pools is null)
        {
            _gameState.quests.pools = new OrderedDictionary<EntityRefId, QuestsPoolState>();
            changed = true;
        }
        var pools = _gameState.quests.pools;
        foreach (var pool in _allPools)
        {
            if (pools.ContainsKey(pool.id)) continue;
            pools.Add(pool.id, new QuestsPoolState { quests = new OrderedDictionary<EntityRefId, QuestState>() });
            changed = true;
        }
        return changed;
    }

    private bool RemoveObsoleteStates()
    {
        var changed = false;
        var pools = _gameState.quests!.pools!;
        _refIdsToDeleteCache.Clear();
        foreach (var id in pools.Keys)
            if (_reference.Find<QuestsPoolRef>(id) is null) _refIdsToDeleteCache.Add(id);
        foreach (var id in _refIdsToDeleteCache)
        {
            pools.Remove(id);
            changed = true;
        }
        var available = IsFeatureAvailable();
        foreach (var pool in pools.Values)
        {
            if (pool.quests is null) continue;
            _refIdsToDeleteCache.Clear();
            foreach (var (id, state) in pool.quests)
            {
                var quest = _reference.Find<QuestRef>(id);
                // A state goes when its quest record is gone, when its conditions no longer match,
                // or when the feature is locked, which empties the whole pool.
                if (quest is null || !IsConditionPairsCorrect(quest, state) || !available) _refIdsToDeleteCache.Add(id);
            }
            foreach (var id in _refIdsToDeleteCache)
            {
                // Listening ends while the state's condition objects are still at hand to find the
                // tokens.
                if (_reference.Find<QuestRef>(id) is { } quest) StopEventsListening(quest, pool.quests[id]);
                pool.quests.Remove(id);
                changed = true;
            }
        }
        return changed;
    }

    public bool Update()
    {
        var changed = RunFirstUpdateJobs();
        if (!IsFeatureAvailable()) return changed;
        if (!_gameState.quests.featureUnlocked)
        {
            _gameState.quests.featureUnlocked = true;
            changed = true;
        }
        foreach (var pool in _allPools)
        {
            if (pool.quests is null) continue;
            var passes = 0;
            while (true)
            {
                // Passes repeat until one changes nothing, since a start or removal can affect
                // quests earlier in the list. With 3 quests the limit is 18, so 19 passes may run
                // and the attempt at a 20th throws.
                if (passes > 6 * pool.quests.Count)
                    throw new RuntimeException("Endless update loop interrupted for poolRef '" + pool.id.id + "', check config or debug quests rules");
                passes++;
                var passChanged = false;
                foreach (var quest in pool.quests)
                {
                    if (quest is null) throw NullItem(pool);
                    var state = GetQuestState(quest);
                    // The |= operator calls UpdateState even when passChanged is already true, so
                    // no quest is skipped.
                    passChanged |= UpdateState(quest, state);
                    if (state.status != QuestStatuses.ReadyToBeRemoved) continue;
                    // The removal forces another pass, in which the quest, now with a fresh state,
                    // may start again.
                    RemoveQuestState(quest);
                    passChanged = true;
                }
                if (!passChanged) break;
                changed = true;
            }
        }
        return changed;
    }

    private bool UpdateState(QuestRef quest, QuestState state)
    {
        StopEventsListening(quest, state);
        var changed = false;
        var completed = false;
        // One transition can make the next one due, so the checks repeat until a pass neither
        // starts nor completes the quest. With start and complete conditions both met, pass 0 sets
        // Started, pass 1 sets Completed and pass 2 settles. Seven passes without settling throw.
        for (var pass = 0; pass < 7; pass++)
        {
            var completedInPass = false;
            if (state.status == QuestStatuses.Started && _conditions.IsConditionMet(quest.completeCondition, state.completeCondition))
            {
                SetQuestStatus(quest, state, QuestStatuses.Completed);
                changed = completed = completedInPass = true;
            }
            if (state.status is QuestStatuses.Started or QuestStatuses.Completed or QuestStatuses.Claimed
                && _conditions.IsConditionMet(quest.removeCondition, state.removeCondition))
            {
                // A completed but unclaimed quest with autoclaimOnRemove is held for AutoclaimAll.
                // Otherwise it is marked for removal, along with rewards not yet claimed; a quest
                // still Started ends the same way, without completing.
                SetQuestStatus(quest, state, state.status == QuestStatuses.Completed && quest.autoclaimOnRemove ? QuestStatuses.AwaitingAutoclaim : QuestStatuses.ReadyToBeRemoved);
                changed = true;
            }
            // HasRoom is asked first, so a full pool keeps the quest unstarted whatever its start
            // condition says.
            if (state.status == QuestStatuses.NotStarted && HasRoom(quest) && _conditions.IsConditionMet(quest.startCondition, state.startCondition))
            {
                SetQuestStatus(quest, state, QuestStatuses.Started);
                changed = true;
                continue;
            }
            if (completedInPass) continue;
            StartEventsListening(quest, state);
            // Receivers are told once per call, however many steps were taken, after the status
            // has settled and listening has resumed.
            if (changed) _eventReceiver.OnQuestStateChanged(quest);
            if (completed) _eventReceiver.OnQuestCompleted(quest);
            return changed;
        }
        throw new RuntimeException("Endless update loop interrupted for questRef '" + quest.id.id + "', check config or debug quests rules");
    }

    /// <summary>
    /// Saved states count in every status, so a completed or claimed quest holds its place until
    /// removed: with a limit of 2, one Started and one Claimed quest leave no room. A limit of 0
    /// means no limit.
    /// </summary>
    private bool HasRoom(QuestRef quest)
    {
        var pool = quest.poolRef!;
        if (pool.maxQuestsCount == 0) return true;
        var saved = _gameState.quests?.pools?.GetValueOrDefault(pool.id)?.quests?.Count ?? 0;
        return saved < pool.maxQuestsCount;
    }

    // ---- claims

    public QuestCanClaimErrors CanClaim(QuestRef quest) => GetQuestState(quest).status switch
    {
        QuestStatuses.NotStarted => QuestCanClaimErrors.NotStarted,
        QuestStatuses.Started => QuestCanClaimErrors.NotCompleted,
        QuestStatuses.Completed => QuestCanClaimErrors.NoError,
        QuestStatuses.Claimed => QuestCanClaimErrors.AlreadyClaimed,
        QuestStatuses.AwaitingAutoclaim => QuestCanClaimErrors.NoError,
        QuestStatuses.ReadyToBeRemoved => QuestCanClaimErrors.Trashed,
        _ => QuestCanClaimErrors.UnknownError,
    };

    /// <summary>
    /// Accepts Completed and AwaitingAutoclaim, the two statuses CanClaim answers with NoError, and
    /// throws for the others. Listening stops before the status changes, as SetQuestStatus demands.
    /// </summary>
    public OrderedDictionary<EntityRefId, long> Claim(QuestRef quest)
    {
        var error = CanClaim(quest);
        if (error != QuestCanClaimErrors.NoError) throw new RuleException("Quest '" + quest.id.id + "' claim failed: " + error);
        var state = GetQuestState(quest);
        StopEventsListening(quest, state);
        var items = _inventory.Give(state.rewards ?? new OrderedDictionary<EntityRefId, long>()).AccumulateItems();
        // A quest awaiting autoclaim has already met its remove condition, so it goes straight to
        // removal by the next Update; a completed one waits for that condition as Claimed.
        SetQuestStatus(quest, state, state.status == QuestStatuses.AwaitingAutoclaim ? QuestStatuses.ReadyToBeRemoved : QuestStatuses.Claimed);
        StartEventsListening(quest, state);
        return items;
    }

    /// <summary>
    /// Builds a separate list, so AutoclaimAll can change statuses while going through it. Without
    /// stored pools the list is empty.
    /// </summary>
    public List<QuestRef> GetAwaitingAutoclaimQuests()
    {
        var result = new List<QuestRef>();
        foreach (var pool in _gameState.quests?.pools?.Values ?? Enumerable.Empty<QuestsPoolState>())
        {
            if (pool?.quests is null) continue;
            foreach (var (id, state) in pool.quests)
                if (state.status == QuestStatuses.AwaitingAutoclaim) result.Add(_reference.Get<QuestRef>(id));
        }
        return result;
    }

    public OrderedDictionary<EntityRefId, long> AutoclaimAll()
    {
        var total = new OrderedDictionary<EntityRefId, long>();
        // Amounts of the same item add up across quests: 50 from one and 30 from another become
        // 80.
        foreach (var quest in GetAwaitingAutoclaimQuests())
        foreach (var (id, amount) in Claim(quest))
            total[id] = total.GetValueOrDefault(id) + amount;
        return total;
    }
}

/// <summary>The quest rules the rule set builds.</summary>
public sealed class QuestsWithCheatsRules : QuestsRules, IQuestsWithCheatsRules
{
    /// <summary>
    /// The base constructor registers this object as an event receiver and may begin listening, so
    /// the play rules passed in must already offer their inventory, conditions and reference data.
    /// </summary>
    public QuestsWithCheatsRules(IPlayRules playRules, IGameAnalytics gameAnalytics) : base(playRules, gameAnalytics)
    {
    }
}
