/*
 * Tests how items are given, taken and reported, first with a bare inventory over a test storage
 * and then through in-app purchases. An item id is resolved to its record, and the record's class
 * selects the storage registered for it. Positive counts are gives and negative counts are takes,
 * and a mixed change is checked before it is carried out. The purchase tests use a full rule set
 * and register the same kind of storage in its routing table.
 */
using Brask.Reference;
using Brask.Rules.Inventory;
using Brask.Rules.Tests.Support;
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.Tests.Inventory;

public class InventoryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so storage and routing start
    /// empty every time.
    /// </summary>
    private readonly TestStorage _storage = new();
    private readonly InventoryRules _inventory;
    private readonly InventoryOperations _operations = new();

    public InventoryTests()
    {
        // The record "x" has a limit of 7 to test capping, "daily" is of a derived class to test
        // routing through the base, and "region" has no storage registered so that routing can
        // fail.
        var records = new List<EntityRef>
        {
            TestData.Record<TestItemRef>("a"),
            TestData.Record<TestItemRef>("b"),
            TestData.Record<TestItemRef>("x", r => r.limit = 7),
            TestData.Record<TestItemRef>("y"),
            TestData.Record<TestDerivedItemRef>("daily"),
            TestData.Record<RegionRef>("region"),
        };
        _operations.Add<TestItemRef>(_storage);
        _inventory = new InventoryRules(new TestReference(records), _operations);
    }

    private static Dictionary<EntityRefId, long> Items(params (string id, long count)[] items) =>
        items.ToDictionary(i => new EntityRefId(i.id), i => i.count);

    [Fact]
    public void Apply_checks_the_whole_take_before_giving_anything()
    {
        // Only 2 of "b" are held but 3 are to be taken, so the 5 of "a" must not be given either.
        _storage.counts[new("b")] = 2;
        var items = Items(("a", 5), ("b", -3));
        Assert.False(_inventory.CanApply(items));
        var e = Assert.Throws<InvalidOperationException>(() => _inventory.Apply(items));
        Assert.Equal("Can't apply items", e.Message);
        Assert.Equal(0, _storage["a"]);
        Assert.Equal(2, _storage["b"]);
    }

    [Fact]
    public void Apply_gives_then_takes()
    {
        _storage.counts[new("b")] = 4;
        _inventory.Apply(Items(("a", 5), ("b", -3)));
        Assert.Equal(5, _storage["a"]);
        Assert.Equal(1, _storage["b"]);
    }

    [Fact]
    public void Apply_of_zero_counts_touches_no_storage()
    {
        _inventory.Apply(Items(("a", 0)));
        Assert.True(_inventory.CanApply(Items(("a", 0))));
        // The storage counts the calls it receives, so this proves that zero entries are dropped
        // before routing, both in the check and in the apply.
        Assert.Equal(0, _storage.calls);
    }

    [Fact]
    public void A_derived_record_is_routed_through_its_base_class()
    {
        _inventory.Give(new EntityRefId("daily"), 3);
        _inventory.Give(new EntityRefId("daily"), 1);
        Assert.Equal(4, _storage["daily"]);
        Assert.True(_operations.Covers(typeof(TestDerivedItemRef)));
    }

    [Fact]
    public void Routing_fails_clearly_for_unknown_kinds_and_ids_and_refuses_a_second_registration()
    {
        var e = Assert.Throws<InvalidOperationException>(() => _inventory.Give(new EntityRefId("region"), 1));
        Assert.Equal("Cannot find inventory operation descriptor for given type: RegionRef", e.Message);
        Assert.Throws<KeyNotFoundException>(() => _inventory.Give(new EntityRefId("nope"), 1));
        // The refusal depends on the record class, so a different storage object does not help.
        var twice = Assert.Throws<InvalidOperationException>(() => _operations.Add<TestItemRef>(new TestStorage()));
        Assert.Equal("Inventory storage is already registered for type TestItemRef", twice.Message);
    }

    [Fact]
    public void The_give_report_holds_what_was_really_given()
    {
        // The limit leaves room for 7 of the 10, and the report must name the 7.
        var report = _inventory.Give(Items(("x", 10)));
        Assert.Equal(new Dictionary<EntityRefId, long> { [new("x")] = 7 }, report.AccumulateItems());
    }

    [Fact]
    public void AccumulateItems_adds_up_per_id()
    {
        var reporter = new InventoryGiveReporter();
        var x = TestData.Record<TestItemRef>("x");
        var y = TestData.Record<TestItemRef>("y");
        reporter.Push();
        reporter.WillGive(x, 2);
        reporter.Pop();
        reporter.Push();
        reporter.WillGive(x, 3);
        // A take of -1 is added to the total as +1.
        reporter.WillTake(y, -1);
        reporter.Pop();
        var total = reporter.GetReport().AccumulateItems();
        // For "x" the two frames add up, 2 + 3 = 5.
        Assert.Equal(new[] { ("x", 5L), ("y", 1L) }, total.Select(p => (p.Key.id!, p.Value)));
        // Three entries were reported in two Push/Pop frames, and the report has one info per
        // frame.
        Assert.Equal(2, reporter.GetReport().GetInfo().Count);
    }

    [Fact]
    public void Reporter_bookkeeping_faults_fail()
    {
        var reporter = new InventoryGiveReporter();
        Assert.Equal("Push/Pop count mismatch", Assert.Throws<InvalidOperationException>(reporter.Pop).Message);
        reporter.Push();
        Assert.Equal("Report builder is in invalid state. Check Push/Pop calls count match",
            Assert.Throws<InvalidOperationException>(() => reporter.GetReport()).Message);
        var x = TestData.Record<TestItemRef>("x");
        reporter.WillGive(x, 1);
        // Within one open frame a record may be given once; adding up happens only across frames.
        Assert.Throws<ArgumentException>(() => reporter.WillGive(x, 1));
    }

    [Fact]
    public void Take_report_sums_missing_counts()
    {
        var report = new InventoryTakeReport();
        _storage.counts[new("a")] = 1;
        // Each call compares with the full holding of 1, and nothing is reserved between calls: 3
        // - 1 = 2 missing, then 2 - 1 = 1, in total 3.
        _inventory.FillDetailedTakeReport(Items(("a", 3)), report);
        _inventory.FillDetailedTakeReport(Items(("a", 2)), report);
        Assert.False(report.canAfford);
        Assert.Equal(3, report.missingItems[new EntityRefId("a")]);
        report.NotSupported();
        Assert.True(report.unsupportedItems);
        report.Reset();
        Assert.True(report.canAfford);
    }

    /// <summary>
    /// The result is the smaller of the delta and the room left. With 5 held and a limit of 7 the
    /// room is 2, so a delta of 3 is cut to 2 and a delta of 2 passes whole.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 7, 2)]
    [InlineData(5, 2, 7, 2)]
    [InlineData(0, 10, 7, 7)]
    public void ClampGiveAmount(long current, long delta, long limit, long expected) =>
        Assert.Equal(expected, InventoryUtils.ClampGiveAmount(current, delta, limit));
}

/// <summary>
/// Purchases run through the rule set here, so the reward must have a storage registered or giving
/// it would fail in routing.
/// </summary>
public class IapRulesTests
{
    private static (Brask.Rules.RuleSet.PlayRules rules, TestStorage storage) Build(IapRef iap)
    {
        var records = TestData.StandardRecords();
        // The standard purchase records are removed so that the product lookup can only find the
        // one under test.
        records.RemoveAll(r => r is IapRef);
        records.Add(iap);
        records.Add(TestData.Record<TestItemRef>("id_gold"));
        var reference = new TestReference(records);
        var rules = RuleFixture.Over(RuleFixture.NewState(reference), reference);
        var storage = new TestStorage();
        // Registering after the rule set is built is enough, since the storage is looked up when
        // an item is given.
        rules.inventoryOperations.Add<TestItemRef>(storage);
        return (rules, storage);
    }

    [Fact]
    public void First_purchase_makes_the_payment_list_and_adds_the_price()
    {
        var iap = TestData.Record<IapRef>("id_iap", i =>
        {
            i.productId = "com.brask.gold";
            i.defaultPriceMils = 990;
            i.reward = new Dictionary<EntityRefId, long> { [new("id_gold")] = 50 };
        });
        var (rules, storage) = Build(iap);
        var heard = new List<IapRef>();
        rules.iapEvents.Register(new Listener(heard));

        rules.iap.Give(rules.iap.GetIapRef("com.brask.gold"));

        // One purchase has four effects: the reward, the running total, a dated payment entry and
        // one notification carrying the same record.
        Assert.Equal(50, storage["id_gold"]);
        Assert.Equal(990, rules.gameState.totalMoneySpentMils);
        var payment = Assert.Single(rules.gameState.payments!);
        Assert.Equal(TestData.Instant, payment.paymentDate);
        Assert.Equal(990, payment.amountMils);
        Assert.Same(iap, Assert.Single(heard));
    }

    [Fact]
    public void Product_ids_compare_with_letter_case()
    {
        var (rules, _) = Build(TestData.Record<IapRef>("id_iap", i => i.productId = "com.brask.gold"));
        var e = Assert.Throws<RuntimeException>(() => rules.iap.GetIapRef("COM.brask.gold"));
        Assert.Equal("missing IapRef for iap id COM.brask.gold", e.Message);
    }

    private sealed class Listener : IIAPEvents
    {
        private readonly List<IapRef> _heard;

        public Listener(List<IapRef> heard) => _heard = heard;

        public void NotifyIapPurchase(IapRef iapRef) => _heard.Add(iapRef);
    }
}
