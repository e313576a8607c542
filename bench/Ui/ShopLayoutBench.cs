/*
 * Compares two pairs of UI computations: packing shop items into rows with BankLayout against
 * building lists by hand, and refreshing a live quests window against recreating its row view
 * models. Setup prepares the inputs, a world and a quest model layered over the embedded reference
 * data, then runs all four paths once and throws if the row counts differ. ManyQuests supplies the
 * quests and WithQuests makes them resolvable by id. Both quest benchmarks advance the same
 * progress counter, and the rows in _rebuilt live until the next RebuildRows or Cleanup disposes
 * them.
 */
using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Shop;
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.State;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Bench.Ui;

/// <summary>
/// The shop's row layout and priority count over 200 items of one and two places, beside a plain rebuild of the
/// rows as lists; and one refresh of the quests window's 100 rows after a change, beside disposing and rebuilding
/// every row. Each pair is checked, untimed, to give the same rows.
/// </summary>
[BenchmarkCategory("shop-layout")]
public class ShopLayoutBench
{
    private const int ShopItems = 200, Quests = 100, PlacesPerRow = 3;

    private readonly int[] _places = new int[ShopItems];
    private readonly (bool, int)[] _items = new (bool, int)[ShopItems];
    private World _world = null!;
    private IMetaModel _meta = null!;
    private ManyQuests _quests = null!;
    private QuestsWindowViewModel _window = null!;
    private List<QuestViewModel> _rebuilt = new();

    /// <summary>Kept so the priority count is not optimised away.</summary>
    public int shownInPriority;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < ShopItems; i++)
        {
            // Every fifth item takes two places, so a group of five takes 2 + 1 + 1 + 1 + 1 = 6
            // places, exactly two rows of three. The 200 items therefore fill 80 rows.
            _places[i] = i % 5 == 0 ? 2 : 1;
            _items[i] = (i % 3 != 0, _places[i]);
        }
        if (Layout() != PlainLayout()) throw new InvalidOperationException("the layout and the plain rebuild give different row counts");

        _world = new World();
        var embedded = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        // Built first because its constructor reads two sorters from the plain embedded data; only
        // then can its quests be layered over that data for the meta model.
        _quests = new ManyQuests(embedded);
        // The pool's sorters look its quests up in the reference data, so the bench's quests are records there too.
        var reference = new WithQuests(embedded, _quests.quests);
        _meta = MetaScreensScenes.SceneMeta.Create(reference, _quests, null);
        _window = new QuestsWindowViewModel(_meta, Brask.Game.Debug.UiScenes.SceneTopBars.LevelOne, _ => Brask.Game.Debug.UiScenes.SceneTopBars.NoCurrencies(),
            (pool, selected, select) => new QuestsPoolButtonViewModel(_meta, new SampleLocalization(), p => new Brask.Game.Ui.Meta.Landing.BadgeQuestsPoolViewModel(_meta, p),
                pool, selected, select),
            (quest, claim) => new QuestViewModel(quest, claim, _meta, (item, count) => new QuestRewardItemViewModel(item, count)), (_, _, _, _) => Task.CompletedTask);
        // The list _rebuilt stays empty until RebuildRows runs, so both paths go once before their
        // row counts are compared.
        RefreshRows();
        RebuildRows();
        if (_window.quests.Count != Quests || _rebuilt.Count != Quests) throw new InvalidOperationException("the refresh and the rebuild list different rows");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var row in _rebuilt) row.Dispose();
        _window.Dispose();
        _world.Dispose();
    }

    [Benchmark(Description = "200 shop rows: layout and priority count")]
    public int Layout()
    {
        // The layout's second result is the zero-based index of the last row, so one more gives
        // the count that PlainLayout returns: index 79 for 80 rows.
        var (_, last, _) = BankLayout.Layout(_places, PlacesPerRow);
        (shownInPriority, _) = BankLayout.Priority(_items, PlacesPerRow, 2);
        return last + 1;
    }

    [Benchmark(Baseline = true, Description = "200 shop rows: plain rebuild of row lists")]
    public int PlainLayout()
    {
        var rows = new List<List<int>> { new() };
        var used = 0;
        for (var i = 0; i < _places.Length; i++)
        {
            // An item that does not fit starts a new row, and nothing goes back to fill the gap.
            // With places 2, 2, 1 the rows hold item 0, then items 1 and 2, since 2 + 2 exceeds 3.
            if (used + _places[i] > PlacesPerRow)
            {
                rows.Add(new List<int>());
                used = 0;
            }
            rows[^1].Add(i);
            used += _places[i];
        }
        return rows.Count;
    }

    [Benchmark(Description = "100 quests: window refresh after a change")]
    public int RefreshRows()
    {
        // Progress moves first, so the change notice that follows finds new values. The cast needs
        // _meta to be the scene implementation that Setup creates, since Changed is called on that
        // type.
        _quests.Toggle();
        ((MetaScreensScenes.SceneMeta)(object)_meta).Changed();
        return _window.quests.Count;
    }

    [Benchmark(Description = "100 quests: dispose and rebuild every row")]
    public int RebuildRows()
    {
        // Toggles as RefreshRows does, so both quest benchmarks include the same progress step.
        // The previous rows are disposed before the list is replaced, because Cleanup reaches only
        // the rows of the latest call.
        _quests.Toggle();
        foreach (var row in _rebuilt) row.Dispose();
        _rebuilt = _quests.GetVisibleQuests(_quests.pool).Select(q => new QuestViewModel(q, _ => { }, _meta, (item, count) => new QuestRewardItemViewModel(item, count))).ToList();
        return _rebuilt.Count;
    }

    /// <summary>
    /// One pool of 100 started quests whose progress moves with every toggle; the pool and its quests order their
    /// lists with the game's own sorters (the daily pool's quests sorter, the quests' rewards sorter).
    /// </summary>
    private sealed class ManyQuests : IQuestsModel
    {
        public readonly QuestsPoolRef pool;
        private readonly List<QuestRef> _quests = new();
        private readonly Dictionary<QuestRef, QuestState> _states = new();
        /// <summary>
        /// Cycles through 0 to 9, below the 10 passed beside it in GetProgress, and 9 wraps to 0,
        /// so each toggle changes the value.
        /// </summary>
        private long _progress;

        public ManyQuests(IReference reference)
        {
            // The sorters are borrowed from existing records, so the bench depends on these two
            // ids in the reference data.
            var daily = reference.Get<QuestsPoolRef>(new EntityRefId("quest_pool_daily"));
            var rewardsSorter = reference.Get<QuestRef>(new EntityRefId("quest_kill_50")).rewardsEntitySorterRef;
            pool = new QuestsPoolRef { id = new EntityRefId("bench_pool"), questsSorterRef = daily.questsSorterRef };
            for (var i = 0; i < Quests; i++)
            {
                var quest = new QuestRef
                {
                    id = new EntityRefId("bench_quest_" + i), lidDescription = "LID_Q", poolRef = pool, order = i, rewardsEntitySorterRef = rewardsSorter,
                };
                _quests.Add(quest);
                var state = new QuestState { status = QuestStatuses.Started, rewards = new OrderedDictionary<EntityRefId, long>() };
                state.rewards[new EntityRefId("sc")] = 10 + i;
                _states[quest] = state;
            }
        }

        public IReadOnlyList<QuestRef> quests => _quests;

        public void Toggle() => _progress = (_progress + 1) % 10;
        public bool IsFeatureAvailable() => true;
        public void Update() { }
        public DateTime nextUpdateTime => DateTime.MaxValue;
        public IReadOnlyList<QuestsPoolRef> GetPools() => new[] { pool };
        /// <summary>
        /// Another pool, or null, gets an empty list.
        /// </summary>
        public IReadOnlyList<QuestRef> GetVisibleQuests(QuestsPoolRef? p) => p == pool ? _quests : Array.Empty<QuestRef>();
        public QuestState GetState(QuestRef quest) => _states[quest];
        public bool HasProgress(QuestRef quest) => true;
        public ConditionProgress GetProgress(QuestRef quest) => new(_progress, 10);
        public List<QuestRef> GetAwaitingAutoclaimQuests() => new();
        public DateTime GetPoolUpdateTime(QuestsPoolRef p) => DateTime.MaxValue;
        /// <summary>
        /// Reports no rewards and leaves the quest's state alone, so claiming does not shrink the
        /// list of 100.
        /// </summary>
        public IReadOnlyDictionary<EntityRefId, long> Claim(QuestRef quest) => new Dictionary<EntityRefId, long>();
        public IReadOnlyDictionary<EntityRefId, long> AutoclaimAllAndUpdate() => new Dictionary<EntityRefId, long>();
        public bool IsAnyQuestCompleted() => false;
        public bool IsAnyQuestCompleted(QuestsPoolRef p) => false;
        public void Dispose() { }
    }

    /// <summary>The embedded reference data, where the bench's pool and quests are found by id too.</summary>
    private sealed class WithQuests : IReference
    {
        private readonly IReference _inner;
        private readonly Dictionary<EntityRefId, EntityRef> _added = new();

        public WithQuests(IReference inner, IEnumerable<QuestRef> quests)
        {
            _inner = inner;
            foreach (var quest in quests)
            {
                _added[quest.id] = quest;
                // The quests share one pool, so this writes the same key repeatedly; the indexer
                // allows that where Add would throw on the second quest.
                _added[quest.poolRef!.id] = quest.poolRef;
            }
        }

        public string id => _inner.id;
        /// <summary>
        /// Lists the inner records alone; the added ones are reached by id through Get and Find.
        /// </summary>
        public IReadOnlyList<T> GetAll<T>() where T : EntityRef => _inner.GetAll<T>();
        /// <summary>
        /// Added records win over inner ones. A record of the wrong type throws here, while Find
        /// gives null for it.
        /// </summary>
        public T Get<T>(EntityRefId id) where T : EntityRef => _added.TryGetValue(id, out var record) ? (T)record : _inner.Get<T>(id);
        public T? Find<T>(EntityRefId id) where T : EntityRef => _added.TryGetValue(id, out var record) ? record as T : _inner.Find<T>(id);
        /// <summary>
        /// For the bench this is the inner count plus 101: 100 quests and their pool.
        /// </summary>
        public int Count() => _inner.Count() + _added.Count;
    }
}
