/*
 * Keeps quests, their states and their progress in public collections that a test fills directly,
 * and answers the model's queries from them. Most state reads go through `states`, so a quest
 * needs an entry there before it is read or claimed. Claims change the stored state and record
 * what was granted, which lets a test check both the outcome and the order of claims.
 */
using Brask.Game.Meta.Model;
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>Quests as plain tables the test fills; claims go through the same refusal rule as the real rules.</summary>
internal sealed class FakeQuestsModel : IQuestsModel
{
    public readonly List<QuestsPoolRef> pools = new();
    /// <summary>
    /// A pool with no entry here, like a null pool, yields an empty quest list instead of an
    /// exception.
    /// </summary>
    public readonly Dictionary<QuestsPoolRef, List<QuestRef>> visible = new();
    public readonly Dictionary<QuestRef, QuestState> states = new();
    public readonly Dictionary<QuestRef, ConditionProgress> progress = new();
    public readonly Dictionary<QuestsPoolRef, DateTime> poolTimes = new();
    public readonly List<Dictionary<EntityRefId, long>> claimed = new();
    public bool featureAvailable = true;
    public int updates;
    /// <summary>
    /// Thrown by Update after the call is counted, so `updates` includes failed attempts.
    /// </summary>
    public Exception? updateFailure;
    /// <summary>
    /// Thrown by AutoclaimAllAndUpdate before any quest is claimed, leaving states and `claimed`
    /// untouched; a direct Claim ignores it.
    /// </summary>
    public Exception? claimFailure;

    public DateTime nextUpdateTime { get; set; } = DateTime.MaxValue;

    public static QuestRef Quest(string id, QuestsPoolRef? pool = null) =>
        new() { id = new EntityRefId(id), lidDescription = "LID_" + id.ToUpperInvariant(), poolRef = pool, rewardsEntitySorterRef = new EntitySorterByAlphabetRef() };

    /// <summary>
    /// Replaces any earlier state of the quest and returns the stored instance, so a test can watch
    /// its status change after a claim. A reward id given twice keeps the last count. The quest
    /// stays out of `visible` until the test adds it there.
    /// </summary>
    public QuestState Set(QuestRef quest, QuestStatuses status, params (string id, long count)[] rewards)
    {
        var state = new QuestState { status = status, rewards = new OrderedDictionary<EntityRefId, long>() };
        foreach (var (id, count) in rewards) state.rewards[new EntityRefId(id)] = count;
        states[quest] = state;
        return state;
    }

    public bool IsFeatureAvailable() => featureAvailable;

    public void Update()
    {
        updates++;
        if (updateFailure is not null) throw updateFailure;
    }

    public IReadOnlyList<QuestsPoolRef> GetPools() => pools;
    public IReadOnlyList<QuestRef> GetVisibleQuests(QuestsPoolRef? pool) => pool is not null && visible.TryGetValue(pool, out var list) ? list.ToList() : new List<QuestRef>();
    public QuestState GetState(QuestRef quest) => states[quest];
    public bool HasProgress(QuestRef quest) => progress.ContainsKey(quest);
    public ConditionProgress GetProgress(QuestRef quest) => progress[quest];
    public List<QuestRef> GetAwaitingAutoclaimQuests() => states.Where(s => s.Value.status == QuestStatuses.AwaitingAutoclaim).Select(s => s.Key).ToList();
    public DateTime GetPoolUpdateTime(QuestsPoolRef pool) => poolTimes.TryGetValue(pool, out var t) ? t : DateTime.MaxValue;

    /// <summary>
    /// Only Completed and AwaitingAutoclaim can be claimed; a second claim is refused because the
    /// first has already moved the status on. A Started quest is reported as "NotCompleted", others
    /// by their status name.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> Claim(QuestRef quest)
    {
        var state = states[quest];
        if (state.status != QuestStatuses.Completed && state.status != QuestStatuses.AwaitingAutoclaim)
            throw new Brask.Rules.RuleSet.RuleException("Quest '" + quest.id.id + "' claim failed: " + (state.status == QuestStatuses.Started ? "NotCompleted" : state.status.ToString()));
        state.status = state.status == QuestStatuses.AwaitingAutoclaim ? QuestStatuses.ReadyToBeRemoved : QuestStatuses.Claimed;
        // Copied, so later edits to the state's rewards do not alter the recorded claim.
        var granted = new Dictionary<EntityRefId, long>(state.rewards);
        claimed.Add(granted);
        return granted;
    }

    /// <summary>
    /// Claims each waiting quest separately, so `claimed` gains one entry per quest, while the
    /// result adds counts by id: rewards of sc 50 and sc 20 return sc 70.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> AutoclaimAllAndUpdate()
    {
        if (claimFailure is not null) throw claimFailure;
        var sum = new Dictionary<EntityRefId, long>();
        foreach (var quest in GetAwaitingAutoclaimQuests())
            foreach (var (id, count) in Claim(quest))
                sum[id] = sum.GetValueOrDefault(id) + count;
        return sum;
    }

    public bool IsAnyQuestCompleted() => states.Values.Any(s => s.status == QuestStatuses.Completed);
    /// <summary>
    /// Throws when a visible quest has no entry in `states`.
    /// </summary>
    public bool IsAnyQuestCompleted(QuestsPoolRef pool) => GetVisibleQuests(pool).Any(q => states[q].status == QuestStatuses.Completed);
    public void Dispose() { }
}
