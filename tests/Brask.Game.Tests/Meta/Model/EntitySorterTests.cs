using Brask.Game.Meta.Model;
using Brask.Game.Tests.Ui.Meta;
using Brask.Reference;
using Brask.Demk.Meta.Protocol;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The sorters the design data describes, built by the client facade's sorter model, over records of their own.</summary>
public sealed class EntitySorterTests
{
    private readonly Dictionary<string, QuestStatuses> _questStatus = new();
    private readonly EntitySorterModel _model;

    public EntitySorterTests()
    {
        var reference = new RecordReference(new EntityRef[]
        {
            new QuestRef { id = Id("q_a"), order = 2, pinned = false },
            new QuestRef { id = Id("q_b"), order = 1, pinned = true },
            new QuestRef { id = Id("q_c"), order = 2, pinned = true },
            new QuestRef { id = Id("q_d"), order = 2, pinned = false },
            new QuestRef { id = Id("q_e"), order = 0, pinned = false },
            new QuestsPoolRef { id = Id("pool"), order = 1 },
            new CurrencyRef { id = Id("coins") },
            new AccessRef { id = Id("access") },
        }, "sorters");
        var quests = Fake<IQuestsModel>.Create(("GetState", a => new QuestState { status = _questStatus[((QuestRef)a[0]!).id.id!] }));
        _model = new EntitySorterModel(Fake<IMetaModel>.Create(("get_quests", _ => quests)), reference);
    }

    private static EntityRefId Id(string? text) => new(text);

    // A stable sort: entries the comparer ranks equal keep their order.
    private static string?[] Sort(IComparer<EntityRefId> comparer, params string?[] ids) =>
        ids.Select(Id).OrderBy(i => i, comparer).Select(i => i.id).ToArray();

    private static EntitySorterRef Record(string rule) => rule switch
    {
        "alphabet" => new EntitySorterByAlphabetRef(),
        "order" => new EntitySorterByOrderRef(),
        "order, alphabet" => new EntitySorterByOrderRef { nextSorter = new EntitySorterByAlphabetRef() },
        "order, pinned, alphabet" => new EntitySorterByOrderRef { nextSorter = new EntitySorterByPinnedRef { nextSorter = new EntitySorterByAlphabetRef() } },
        "pinned" => new EntitySorterByPinnedRef(),
        "pinned, order" => new EntitySorterByPinnedRef { nextSorter = new EntitySorterByOrderRef() },
        "ref ids B, A" => new EntitySorterByRefIdRef { refIdsOrder = new List<string> { "B", "A" } },
        "ref ids, empty list" => new EntitySorterByRefIdRef { refIdsOrder = new List<string>() },
        "types QuestRef, CurrencyRef" => new EntitySorterByTypeRef { typesOrder = new List<string> { "QuestRef", "CurrencyRef" } },
        _ => throw new ArgumentException(rule),
    };

    public static TheoryData<string, string?[], string?[]> Orders => new()
    {
        // The default sorter: by text, the empty id last.
        { "default", new[] { "", "b", "a" }, new[] { "a", "b", "" } },
        { "alphabet", new[] { null, "b", "", "a" }, new[] { "a", "b", null, "" } },
        // The linguistic order, not that of character codes: case only between otherwise equal texts, lowercase first;
        // punctuation before digits before letters.
        { "alphabet", new[] { "a", "B", "b", "A" }, new[] { "a", "A", "b", "B" } },
        { "alphabet", new[] { "qa", "q2", "q_b", "Q1" }, new[] { "q_b", "Q1", "q2", "qa" } },
        // Equal order: the next record decides; without one the alphabetical tie-break does.
        { "order, alphabet", new[] { "q_d", "q_a" }, new[] { "q_a", "q_d" } },
        { "order", new[] { "q_d", "q_a" }, new[] { "q_a", "q_d" } },
        // Equal in order and in pinned: no third level, the pair stays as it came.
        { "order, pinned, alphabet", new[] { "q_d", "q_a" }, new[] { "q_d", "q_a" } },
        // Records of no order or pin come after those with one.
        { "order", new[] { "coins", "pool", "q_e" }, new[] { "q_e", "pool", "coins" } },
        { "pinned", new[] { "coins", "q_a", "access", "q_b" }, new[] { "q_b", "q_a", "access", "coins" } },
        { "pinned, order", new[] { "q_c", "q_d", "q_a", "q_b", "q_e" }, new[] { "q_b", "q_c", "q_e", "q_d", "q_a" } },
        // A sort list: listed by position, the rest after them and equal among themselves (then alphabetical).
        { "ref ids B, A", new[] { "c", "A", "x", "B" }, new[] { "B", "A", "c", "x" } },
        { "ref ids, empty list", new[] { "b", "a" }, new[] { "a", "b" } },
        { "types QuestRef, CurrencyRef", new[] { "pool", "coins", "access", "q_a" }, new[] { "q_a", "coins", "access", "pool" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_rule_orders_as_its_record_says(string rule, string?[] ids, string?[] sorted) =>
        Assert.Equal(sorted, Sort(rule == "default" ? _model.defaultSorter : _model.GetSorter(Record(rule)), ids));

    [Fact]
    public void Quest_states_put_completed_quests_first_claimed_last_and_other_records_after_them()
    {
        _questStatus["q_a"] = QuestStatuses.Claimed;
        _questStatus["q_b"] = QuestStatuses.Started;
        _questStatus["q_c"] = QuestStatuses.Completed;
        _questStatus["q_d"] = QuestStatuses.AwaitingAutoclaim;
        _questStatus["q_e"] = QuestStatuses.NotStarted;
        // An unknown id counts as no quest here, where the other record rules fail on it.
        Assert.Equal(new[] { "q_c", "q_b", "q_d", "q_e", "q_a", "coins", "zzz" },
            Sort(_model.GetSorter(new EntitySorterByQuestStateRef()), "zzz", "q_a", "q_b", "coins", "q_c", "q_d", "q_e"));
    }

    [Theory]
    [InlineData("order")]
    [InlineData("pinned")]
    [InlineData("types QuestRef, CurrencyRef")]
    public void Rules_that_fetch_records_fail_on_an_unknown_id(string rule) =>
        Assert.Throws<KeyNotFoundException>(() => _model.GetSorter(Record(rule)).Compare(Id("q_a"), Id("nowhere")));

    [Fact]
    public void The_alphabetical_record_is_the_one_shared_default_sorter_which_has_no_tie_break_of_its_own()
    {
        var shared = (EntitySorter)_model.defaultSorter;
        Assert.Null(shared.nextSorter);
        Assert.Same(shared, _model.GetSorter(new EntitySorterByAlphabetRef()));
        Assert.Same(shared, ((EntitySorter)_model.GetSorter(new EntitySorterByOrderRef())).nextSorter);
        // With a next record it is still that one sorter, and the next record's sorter becomes its tie-break.
        var byOrder = new EntitySorterByOrderRef();
        Assert.Same(shared, _model.GetSorter(new EntitySorterByAlphabetRef { nextSorter = byOrder }));
        Assert.Same(_model.GetSorter(byOrder), shared.nextSorter);
    }

    [Fact]
    public void The_descending_flag_of_a_sorter_and_of_its_next_sorter_reverses_their_order()
    {
        var tie = new EntitySorterByAlphabet { isDescending = true };
        var sorter = new EntitySorterByRefId(new[] { "B", "A" }) { nextSorter = tie };
        Assert.Equal(new[] { "B", "A", "y", "x" }, Sort(sorter, "x", "A", "y", "B"));
        sorter.isDescending = true;
        Assert.Equal(new[] { "x", "y", "A", "B" }, Sort(sorter, "x", "A", "y", "B"));
    }

    [Fact]
    public void A_record_is_built_once_and_records_sharing_a_tail_share_its_sorter()
    {
        var tail = new EntitySorterByOrderRef();
        var first = new EntitySorterByPinnedRef { nextSorter = tail };
        var second = new EntitySorterByRefIdRef { nextSorter = tail };
        Assert.Same(_model.GetSorter(first), _model.GetSorter(first));
        Assert.Same(((EntitySorter)_model.GetSorter(first)).nextSorter, ((EntitySorter)_model.GetSorter(second)).nextSorter);
        Assert.Same(_model.GetSorter(tail), ((EntitySorter)_model.GetSorter(first)).nextSorter);
    }

    private const string Cyclic = "EntitySorterModel.GetSorterImpl() >> faile to build sorter: cyclic dependency in reference!";

    [Fact]
    public void A_chain_back_to_its_first_record_fails_and_so_does_a_loop_further_down()
    {
        var a = new EntitySorterByOrderRef();
        a.nextSorter = new EntitySorterByPinnedRef { nextSorter = a };
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(a)).Message);
        // A -> B -> C -> B never returns to A: refused all the same, or it would recurse without end.
        var c = new EntitySorterByRefIdRef();
        var b = new EntitySorterByPinnedRef { nextSorter = c };
        c.nextSorter = b;
        Assert.Equal(Cyclic, Assert.Throws<InvalidOperationException>(() => _model.GetSorter(new EntitySorterByOrderRef { nextSorter = b })).Message);
    }

    [Fact]
    public void A_failed_build_keeps_nothing_of_the_record_that_failed()
    {
        var broken = new EntitySorterByOrderRef { nextSorter = new EntitySorterRef() };
        Assert.Throws<InvalidOperationException>(() => _model.GetSorter(broken));
        broken.nextSorter = null;
        Assert.Same(_model.defaultSorter, ((EntitySorter)_model.GetSorter(broken)).nextSorter);
    }

    [Theory]
    [InlineData(typeof(EntitySorterRef))]
    [InlineData(typeof(DerivedOrderRef))]
    public void A_record_class_without_a_factory_is_refused(Type type) =>
        Assert.Equal($"EntitySorterModel.BuildSorter() >> failed to find sorter factory for entityRef of type '{type.Name}'",
            Assert.Throws<InvalidOperationException>(() => _model.GetSorter((EntitySorterRef)Activator.CreateInstance(type)!)).Message);

    [Fact]
    public void No_record_is_refused() =>
        Assert.Equal("EntitySorterModel.GetSorterImpl() >> sorterRef cannot be null",
            Assert.Throws<InvalidOperationException>(() => _model.GetSorter(null!)).Message);

    /// <summary>A class derived from a listed record class: the factories match exact classes only.</summary>
    public sealed class DerivedOrderRef : EntitySorterByOrderRef
    {
    }
}
