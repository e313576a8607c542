/*
 * Keeps a local picture of the quests for readers, built from the quest rules. Update runs the
 * rules, rebuilds the caches pool by pool, sends the update command if the rules reported a
 * change, and then notifies listeners. Some getters answer from those caches and others ask the
 * rules directly, so Update has to run before GetState or GetVisibleQuests can reflect any quest.
 * Claims are applied to the local rules first, and the matching command follows without being
 * awaited.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.Quests;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Platform.Engine.Tasks;
using Portable.Reference;

namespace Brask.Game.Meta.Model;

public interface IQuestsModel : IDisposable
{
    bool IsFeatureAvailable();
    void Update();
    DateTime nextUpdateTime { get; }
    IReadOnlyList<QuestsPoolRef> GetPools();
    IReadOnlyList<QuestRef> GetVisibleQuests(QuestsPoolRef? pool);
    QuestState GetState(QuestRef quest);
    bool HasProgress(QuestRef quest);
    ConditionProgress GetProgress(QuestRef quest);
    List<QuestRef> GetAwaitingAutoclaimQuests();
    DateTime GetPoolUpdateTime(QuestsPoolRef pool);
    IReadOnlyDictionary<EntityRefId, long> Claim(QuestRef quest);
    IReadOnlyDictionary<EntityRefId, long> AutoclaimAllAndUpdate();
    bool IsAnyQuestCompleted();
    bool IsAnyQuestCompleted(QuestsPoolRef pool);
}

/// <summary>
/// The quests with the caches the quest screens read between updates: each pool's visible quests, each quest's
/// state, and the next time some quest may change.
/// </summary>
public sealed class QuestsModel : EventReceiverBase, IQuestsModel
{
    private readonly IQuestsRules _questRules;
    private readonly IConditionsRules _conditions;
    private readonly IMetaCallbacks _callbacks;
    private readonly IMetaProtocol _protocol;
    /// <summary>
    /// Each pool keeps one list object that Update clears and refills, so a list returned by
    /// GetVisibleQuests changes under its holder. Copy it to keep a snapshot, and do not enumerate
    /// it across an Update.
    /// </summary>
    private readonly Dictionary<QuestsPoolRef, List<QuestRef>> _visibleQuestsCache = new();
    private readonly Dictionary<QuestRef, QuestState> _questStatesCache = new();
    private readonly Dictionary<QuestsPoolRef, DateTime> _poolsTimeCache = new();
    private readonly IReadOnlyList<QuestRef> _emptyQuestsList = Array.Empty<QuestRef>();
    private readonly List<IDisposable> _disposables = new();
    /// <summary>
    /// Blocks re-entry: a quest event or a listener that calls Update during a pass returns at
    /// once, instead of clearing the caches while the loop is filling them.
    /// </summary>
    private bool _isUpdateInProgress;

    public QuestsModel(IPlayRules rules, IMetaCallbacks callbacks, IMetaProtocol protocol)
    {
        _questRules = rules.quests;
        _conditions = rules.conditions;
        _callbacks = callbacks;
        _protocol = protocol;
    }

    /// <summary>
    /// MaxValue means that no quest has a scheduled change; it is also the answer before the first
    /// Update.
    /// </summary>
    private DateTime _nextUpdateTime = DateTime.MaxValue;

    public DateTime nextUpdateTime => _nextUpdateTime;

    public override void OnQuestStateChanged(QuestRef quest) => Update();

    public bool IsFeatureAvailable() => _questRules.IsFeatureAvailable();

    public void Update() => Update(send: true);

    private void Update(bool send)
    {
        if (_isUpdateInProgress) return;
        _isUpdateInProgress = true;
        try
        {
            var changed = _questRules.Update();
            _questStatesCache.Clear();
            _poolsTimeCache.Clear();
            _nextUpdateTime = DateTime.MaxValue;
            foreach (var pool in GetPools())
            {
                if (!_visibleQuestsCache.TryGetValue(pool, out var visible)) _visibleQuestsCache[pool] = visible = new List<QuestRef>();
                visible.Clear();
                var poolTime = DateTime.MaxValue;
                foreach (var quest in pool.quests!)
                {
                    var state = _questRules.GetQuestState(quest);
                    _questStatesCache[quest] = state;
                    // Stays null for a status outside both cases below, so such a quest does not
                    // affect the pool's time.
                    DateTime? time = null;
                    switch (state.status)
                    {
                        case QuestStatuses.Started or QuestStatuses.Completed or QuestStatuses.Claimed:
                            visible.Add(quest);
                            time = _conditions.GetNextUpdateTime(quest.removeCondition!, state.removeCondition);
                            break;
                        case QuestStatuses.NotStarted:
                            time = _conditions.GetNextUpdateTime(quest.startCondition!, state.startCondition);
                            break;
                    }
                    // Keeps the earliest time: quests due at 12:00 and 11:30 give the pool 11:30.
                    // The same minimum taken over the pools gives _nextUpdateTime.
                    if (time is { } t && t < poolTime) poolTime = t;
                }
                _poolsTimeCache[pool] = poolTime;
                if (poolTime < _nextUpdateTime) _nextUpdateTime = poolTime;
            }
            // AutoclaimAllAndUpdate passes send as false because its own command already covers
            // the update; sending both would ask for it twice.
            if (changed && send) _protocol.QuestsUpdate().Forget();
            // Runs after the caches are rebuilt, so listeners read the new values, and it runs
            // even when the rules reported no change.
            _callbacks.NotifyChanged();
        }
        catch (Exception)
        {
            // The pass ends where it failed, silently; the caches keep what it built.
        }
        finally
        {
            _isUpdateInProgress = false;
        }
    }

    public IReadOnlyList<QuestsPoolRef> GetPools() => _questRules.GetPools();

    public IReadOnlyList<QuestRef> GetVisibleQuests(QuestsPoolRef? pool) =>
        pool is not null && _visibleQuestsCache.TryGetValue(pool, out var list) ? list : _emptyQuestsList;

    /// <summary>
    /// Throws KeyNotFoundException for a quest that the last Update did not reach, which includes
    /// every quest before the first one.
    /// </summary>
    public QuestState GetState(QuestRef quest) => _questStatesCache[quest];

    public bool HasProgress(QuestRef quest) => quest.completeCondition is { } c && _conditions.HasProgress(c);

    /// <summary>
    /// Takes the state from the rules and not from the cache, so progress made since the last
    /// Update is included. The quest needs a complete condition; HasProgress returns false when
    /// there is none.
    /// </summary>
    public ConditionProgress GetProgress(QuestRef quest) =>
        _conditions.GetProgress(quest.completeCondition!, _questRules.GetQuestState(quest).completeCondition);

    public List<QuestRef> GetAwaitingAutoclaimQuests() => _questRules.GetAwaitingAutoclaimQuests();
    /// <summary>
    /// An unknown pool gives MaxValue, the same answer as a pool with nothing scheduled.
    /// </summary>
    public DateTime GetPoolUpdateTime(QuestsPoolRef pool) => _poolsTimeCache.TryGetValue(pool, out var time) ? time : DateTime.MaxValue;

    public IReadOnlyDictionary<EntityRefId, long> Claim(QuestRef quest)
    {
        var rewards = _questRules.Claim(quest);
        _protocol.QuestsClaim(quest).Forget();
        _callbacks.NotifyChanged();
        return rewards;
    }

    /// <summary>
    /// Needs no NotifyChanged call of its own, unlike Claim, because the update pass makes it.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> AutoclaimAllAndUpdate()
    {
        var rewards = _questRules.AutoclaimAll();
        // The server's command claims and then updates, as here; an update sent before it would let the
        // server claim quests that only this update made ready.
        Update(send: false);
        _protocol.QuestsAutoclaimAllAndUpdate().Forget();
        return rewards;
    }

    public bool IsAnyQuestCompleted() => GetPools().Any(IsAnyQuestCompleted);

    /// <summary>
    /// The list of quests is cached but each status is read live, so a quest claimed since the last
    /// Update no longer counts as completed.
    /// </summary>
    public bool IsAnyQuestCompleted(QuestsPoolRef pool) =>
        GetVisibleQuests(pool).Any(q => _questRules.GetQuestState(q).status == QuestStatuses.Completed);

    public void Dispose()
    {
        foreach (var d in _disposables) d.Dispose();
        _disposables.Clear();
    }
}
