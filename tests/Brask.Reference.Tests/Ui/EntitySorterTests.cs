/*
 * Tests how sorter records are turned into comparers of entity ids and how those comparers rank
 * ids. The constructor writes a small set of records, reads it back as a reference and builds the
 * model on it; quest states come from a dictionary that a test fills before sorting. Sort asks the
 * model for a sorter and applies it with a stable sort, so ids that compare equal stay in input
 * order. The later tests cover how the model reuses built sorters and which chains of nextSorter
 * it refuses.
 */
using Brask.Reference;
using Brask.Reference.Tests.Meta;
using Brask.Reference.Ui.Sorting;
using Portable.Reference;

namespace Brask.Reference.Tests.Ui;

public class EntitySorterTests
{
    private const int NotStarted = 0, Started = 1, Completed = 2, Claimed = 3, AwaitingAutoclaim = 4, ReadyToBeRemoved = 5;

    /// <summary>
    /// The model's callback reads this dictionary, and a quest without an entry makes it throw, so
    /// a test sets the state of each quest it sorts by state. The test framework creates a new
    /// instance per test, so neither states nor built sorters carry over.
    /// </summary>
    private readonly Dictionary<string, int> _questStatus = new();
    private readonly Brask.Reference.Reference _reference;
    private readonly EntitySorterModel _model;

    public EntitySorterTests()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        void Add(EntityRef r) => map.Add(r.id, r);
        Add(new QuestRef { id = Id("q_a"), order = 2, pinned = false });
        Add(new QuestRef { id = Id("q_b"), order = 1, pinned = true });
        Add(new QuestRef { id = Id("q_c"), order = 2, pinned = true });
        Add(new QuestRef { id = Id("q_d"), order = 2, pinned = false });
        Add(new QuestRef { id = Id("q_e"), order = 0, pinned = false });
        Add(new QuestsPoolRef { id = Id("pool"), order = 1 });
        Add(new CurrencyRef { id = Id("coins") });
        Add(new AccessRef { id = Id("access") });
        // The records go through serialization and the load hooks, so the sorters work on loaded
        // copies and not on the objects created above.
        _reference = RecordSamples.Read(RecordSamples.Write(map), runHooks: true);
        _model = new EntitySorterModel(_reference, q => _questStatus[q.id.id!]);
    }

    private static EntityRefId Id(string? text) => new(text);

    private string?[] Sort(EntitySorterRef sorter, params string?[] ids) => Sort(_model.GetSorter(sorter), ids);

    // A stable sort: entries the comparer ranks equal keep their order.
    private static string?[] Sort(IComparer<EntityRefId> comparer, params string?[] ids) =>
        ids.Select(Id).OrderBy(i => i, comparer).Select(i => i.id).ToArray();

    [Fact]
    public void ListedIdsComeByPositionAndTheRestAlphabetically() =>
        Assert.Equal(new[] { "b", "a", "c", "x" }, Sort(new EntitySorterByRefIdRef { refIdsOrder = new List<string> { "b", "a" } }, "c", "x", "a", "b"));

    /// <summary>
    /// The numeric values of the states are not their rank: Completed is 2 and comes first, Claimed
    /// is 3 and comes after NotStarted, which is 0. Ids that are no quest follow the quests, and
    /// the unknown id "zzz" is accepted here.
    /// </summary>
    [Fact]
    public void QuestStatesPutCompletedFirstAndClaimedLast()
    {
        _questStatus["q_a"] = Claimed;
        _questStatus["q_b"] = Started;
        _questStatus["q_c"] = Completed;
        _questStatus["q_d"] = AwaitingAutoclaim;
        _questStatus["q_e"] = NotStarted;
        Assert.Equal(new[] { "q_c", "q_b", "q_d", "q_e", "q_a", "coins", "zzz" },
            Sort(new EntitySorterByQuestStateRef(), "zzz", "q_a", "q_b", "coins", "q_c", "q_d", "q_e"));
        _questStatus["q_e"] = ReadyToBeRemoved;
        Assert.Equal(new[] { "q_d", "q_e" }, Sort(new EntitySorterByQuestStateRef(), "q_e", "q_d"));
    }

    /// <summary>
    /// Pinned q_b and q_c come first, by order 1 and 2; then q_e with order 0. q_d and q_a tie on
    /// both rules and keep their input order, because the fallback of the second sorter is not
    /// consulted.
    /// </summary>
    [Fact]
    public void PinnedThenOrderKeepsEqualEntriesInTheirOrder()
    {
        var chain = new EntitySorterByPinnedRef { nextSorter = new EntitySorterByOrderRef() };
        Assert.Equal(new[] { "q_b", "q_c", "q_e", "q_d", "q_a" }, Sort(chain, "q_c", "q_d", "q_a", "q_b", "q_e"));
    }

    /// <summary>
    /// Both calls give the ascending result although the flag is set on the rule and on its tie
    /// rule. pool and q_b share order 1, so the alphabetical tie rule puts pool first in each case.
    /// </summary>
    [Fact]
    public void TheDescendingFlagReversesNothing()
    {
        var up = Sort(new EntitySorterByOrderRef { isDescending = false }, "q_a", "q_b", "q_e", "pool", "coins");
        var down = Sort(new EntitySorterByOrderRef { isDescending = true, nextSorter = new EntitySorterByAlphabetRef { isDescending = true } }, "q_a", "q_b", "q_e", "pool", "coins");
        Assert.Equal(new[] { "q_e", "pool", "q_b", "q_a", "coins" }, up);
        Assert.Equal(up, down);
    }

    public static TheoryData<EntitySorterRef> EveryRule => new()
    {
        new EntitySorterByAlphabetRef(), new EntitySorterByOrderRef(), new EntitySorterByPinnedRef(), new EntitySorterByQuestStateRef(),
        new EntitySorterByRefIdRef { refIdsOrder = new List<string> { "q_b" } }, new EntitySorterByTypeRef { typesOrder = new List<string> { "QuestRef" } },
    };

    /// <summary>
    /// Null and empty ids must take the last two places, in either order. Rules that fetch records
    /// must therefore handle an absent id before the lookup, which throws for an unknown one.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRule))]
    public void AnAbsentIdSortsLastUnderEveryRule(EntitySorterRef sorter)
    {
        _questStatus["q_b"] = Started;
        _questStatus["q_a"] = Started;
        var sorted = Sort(sorter, null, "q_b", "", "q_a");
        Assert.True(sorted[2] is null or "" && sorted[3] is null or "", string.Join(",", sorted));
    }

    /// <summary>
    /// The default sorter ends the chain, so it has no next sorter itself. An alphabetical record
    /// without a tie rule gets this shared instance.
    /// </summary>
    [Fact]
    public void TheDefaultSorterIsAlphabeticalWithoutATieRule()
    {
        Assert.Equal(new[] { "a", "b", "" }, Sort(_model.defaultSorter, "", "b", "a"));
        Assert.Null(_model.defaultSorter.nextSorter);
        Assert.Same(_model.defaultSorter, _model.GetSorter(new EntitySorterByAlphabetRef()));
    }

    /// <summary>
    /// q_a and q_d both have order 2. A rule without nextSorter falls back to the alphabetical
    /// sorter, so the first two cases agree.
    /// </summary>
    [Fact]
    public void OnlyTheFirstTieRuleDecides()
    {
        Assert.Equal(new[] { "q_a", "q_d" }, Sort(new EntitySorterByOrderRef { nextSorter = new EntitySorterByAlphabetRef() }, "q_d", "q_a"));
        Assert.Equal(new[] { "q_a", "q_d" }, Sort(new EntitySorterByOrderRef(), "q_d", "q_a"));
        // Equal in order and in pinned: the alphabetical third level is never consulted.
        var three = new EntitySorterByOrderRef { nextSorter = new EntitySorterByPinnedRef { nextSorter = new EntitySorterByAlphabetRef() } };
        Assert.Equal(new[] { "q_d", "q_a" }, Sort(three, "q_d", "q_a"));
    }

    /// <summary>
    /// Setting a tie rule on the shared sorter would change it for each rule that falls back to it,
    /// so such a record needs an instance of its own.
    /// </summary>
    [Fact]
    public void AnAlphabeticalRecordWithATieRuleLeavesTheSharedSorterAlone()
    {
        var sorter = _model.GetSorter(new EntitySorterByAlphabetRef { nextSorter = new EntitySorterByOrderRef() });
        Assert.NotSame(_model.defaultSorter, sorter);
        Assert.NotNull(sorter.nextSorter);
        Assert.Null(_model.defaultSorter.nextSorter);
    }

    /// <summary>
    /// The alphabet would put coins before pool and access before q_a, so these results show that
    /// the missing property decides. Within the group without it, the alphabetical fallback
    /// applies.
    /// </summary>
    [Fact]
    public void RecordsWithoutOrderOrPinnedSortAfterThoseWithIt()
    {
        Assert.Equal(new[] { "pool", "coins" }, Sort(new EntitySorterByOrderRef(), "coins", "pool"));
        Assert.Equal(new[] { "q_b", "q_a", "access", "coins" }, Sort(new EntitySorterByPinnedRef(), "coins", "q_a", "access", "q_b"));
    }

    /// <summary>
    /// QuestRef has position 0 and CurrencyRef position 1. The types of access and pool are not
    /// listed, so those two follow by name.
    /// </summary>
    [Fact]
    public void TypesComeByTheirPositionInTheList() =>
        Assert.Equal(new[] { "q_a", "coins", "access", "pool" },
            Sort(new EntitySorterByTypeRef { typesOrder = new List<string> { "QuestRef", "CurrencyRef" } }, "pool", "coins", "access", "q_a"));

    [Fact]
    public void AnAbsentSortListListsNothing() =>
        Assert.Equal(new[] { "a", "b" }, Sort(new EntitySorterByRefIdRef(), "b", "a"));

    /// <summary>
    /// The exception comes from Compare, not from GetSorter: building a sorter does not check ids.
    /// </summary>
    [Theory]
    [InlineData(typeof(EntitySorterByOrderRef))]
    [InlineData(typeof(EntitySorterByPinnedRef))]
    [InlineData(typeof(EntitySorterByTypeRef))]
    public void RulesThatFetchRecordsFailOnAnUnknownId(Type rule)
    {
        var sorter = _model.GetSorter((EntitySorterRef)Activator.CreateInstance(rule)!);
        Assert.Throws<KeyNotFoundException>(() => sorter.Compare(Id("q_a"), Id("nowhere")));
    }

    /// <summary>
    /// The tie rule's sorter is kept under its own record too, so asking for that record directly
    /// returns the instance already in the chain.
    /// </summary>
    [Fact]
    public void ARecordIsBuiltOnce()
    {
        var record = new EntitySorterByPinnedRef { nextSorter = new EntitySorterByOrderRef() };
        Assert.Same(_model.GetSorter(record), _model.GetSorter(record));
        Assert.Same(_model.GetSorter(record).nextSorter, _model.GetSorter(record.nextSorter));
    }

    private const string Cyclic = "EntitySorterModel.GetSorterImpl() >> faile to build sorter: cyclic dependency in reference!";

    [Fact]
    public void AChainBackToItsFirstRecordIsRefused()
    {
        var a = new EntitySorterByOrderRef();
        a.nextSorter = new EntitySorterByPinnedRef { nextSorter = a };
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(a)).Message);
        // The second attempt must fail alike, so a refused build may leave nothing behind that a
        // later call would return or trip over.
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(a)).Message);
    }

    /// <summary>
    /// The chain runs a, b, c and back to b, so the loop never returns to the starting record.
    /// Comparing with the first record alone would miss it; the self-reference is the shortest
    /// loop.
    /// </summary>
    [Fact]
    public void ALoopFurtherDownTheChainIsRefusedToo()
    {
        var c = new EntitySorterByRefIdRef();
        var b = new EntitySorterByPinnedRef { nextSorter = c };
        c.nextSorter = b;
        var a = new EntitySorterByOrderRef { nextSorter = b };
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(a)).Message);
        var self = new EntitySorterByTypeRef();
        self.nextSorter = self;
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(self)).Message);
    }

    /// <summary>
    /// The plain EntitySorterRef has no rule, so building the tie rule fails. Once it is removed,
    /// the same record must build afresh and get the default sorter as fallback, which a half-built
    /// sorter kept from the first attempt would prevent.
    /// </summary>
    [Fact]
    public void AFailedBuildKeepsNothing()
    {
        var broken = new EntitySorterByOrderRef { nextSorter = new EntitySorterRef() };
        Assert.Throws<InvalidOperationException>(() => _model.GetSorter(broken));
        broken.nextSorter = null;
        Assert.Same(_model.defaultSorter, _model.GetSorter(broken).nextSorter);
    }

    [Fact]
    public void NoRecordIsRefused() =>
        Assert.Equal("EntitySorterModel.GetSorterImpl() >> sorterRef cannot be null",
            Assert.Throws<InvalidOperationException>(() => _model.GetSorter(null)).Message);

    [Theory]
    [InlineData(typeof(EntitySorterRef))]
    [InlineData(typeof(EquipmentFusionLevelCapStepRef))]
    public void ARecordWithoutARuleIsRefused(Type type) =>
        Assert.Equal($"EntitySorterModel.BuildSorter() >> failed to find sorter factory for entityRef of type '{type.Name}'",
            Assert.Throws<InvalidOperationException>(() => _model.GetSorter((EntitySorterRef)Activator.CreateInstance(type)!)).Message);
}
