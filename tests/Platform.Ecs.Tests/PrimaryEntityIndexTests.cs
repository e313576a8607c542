/*
 * Checks an index that finds one entity by the value of its Key component. The index listens to
 * the group of entities with a Key: joining registers the key, leaving takes it out, and a replace
 * does both. Each key may have one owner, and a second claimant causes an exception. The
 * constructor registers the index with the context under the name Key, which the last test relies
 * on.
 */
namespace Platform.Ecs.Tests;

public class PrimaryEntityIndexTests
{
    readonly TestContext _context = new();
    readonly PrimaryEntityIndex<TestEntity, int> _index;

    public PrimaryEntityIndexTests()
    {
        // Uses the component handed over with the event and reads the entity only when none is
        // given. On a replace or removal this lets the old key be found even though the entity no
        // longer holds that component.
        _index = new PrimaryEntityIndex<TestEntity, int>("Key", _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Key)),
            (e, c) => ((Key)(c ?? e.GetComponent(TestContext.Key))).value);
        _context.AddEntityIndex(_index);
    }

    TestEntity WithKey(int value)
    {
        var e = _context.CreateEntity();
        e.AddComponent(TestContext.Key, TestContext.KeyOf(value));
        return e;
    }

    [Fact]
    public void Finds_the_entity_by_key_and_moves_it_on_replace()
    {
        var e = WithKey(7);
        Assert.Same(e, _index.GetEntity(7));
        e.ReplaceComponent(TestContext.Key, TestContext.KeyOf(9));
        // The replace removed key 7 before adding 9, so no stale entry remains.
        Assert.Null(_index.GetEntity(7));
        Assert.Same(e, _index.GetEntity(9));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Remove_and_destroy_take_the_key_out(bool destroy)
    {
        var e = WithKey(3);
        if (destroy) e.Destroy();
        else e.RemoveComponent(TestContext.Key);
        Assert.Null(_index.GetEntity(3));
        Assert.Equal(0, _index.count);
    }

    [Fact]
    public void A_duplicate_key_is_refused_and_the_owner_keeps_it()
    {
        var owner = WithKey(5);
        var ex = Assert.Throws<EcsException>(() => WithKey(5));
        Assert.Contains("'5'", ex.message);

        // WithKey threw before returning, but the second entity had already joined the group and
        // is found there. Removing its Key 5 must not take out the owner's entry for the same
        // value.
        var intruder = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Key)).Single(x => x != owner);
        intruder.RemoveComponent(TestContext.Key);
        Assert.Same(owner, _index.GetEntity(5));
    }

    [Fact]
    public void Activation_over_existing_members_reads_their_keys()
    {
        var context = new TestContext();
        var e = context.CreateEntity();
        e.AddComponent(TestContext.Key, TestContext.KeyOf(11));
        var index = new PrimaryEntityIndex<TestEntity, int>("Key", context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Key)),
            (en, c) => ((Key)(c ?? en.GetComponent(TestContext.Key))).value);
        // The entity was in the group before the index was built, so no added event supplied its
        // key.
        Assert.Same(e, index.GetEntity(11));
        index.Deactivate();
        Assert.Null(index.GetEntity(11));
        // Deactivation released the index's hold; the context and the group still have one each.
        Assert.Equal(2, e.retainCount);
    }

    [Fact]
    public void A_context_refuses_a_second_index_of_one_name_and_reports_a_missing_one()
    {
        Assert.Same(_index, _context.GetEntityIndex("Key"));
        Assert.Throws<EcsException>(() => _context.AddEntityIndex(_index));
        var ex = Assert.Throws<EcsException>(() => _context.GetEntityIndex("Missing"));
        Assert.Contains("Missing", ex.Message);
    }
}
