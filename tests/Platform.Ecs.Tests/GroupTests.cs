/*
 * Checks that groups keep their members in step with component changes and raise their events in a
 * fixed order. A test gets a group from the context by matcher, changes entities, then reads
 * membership, counts or an event log. The context caches groups by matcher value, so equal
 * matchers share one group and its subscribers. Groups are filled from existing entities when
 * first requested and follow changes from then on.
 */
namespace Platform.Ecs.Tests;

public class GroupTests
{
    readonly TestContext _context = new();

    [Theory]
    [InlineData(new[] { TestContext.A }, true)]
    [InlineData(new[] { TestContext.B }, false)]
    [InlineData(new[] { TestContext.A, TestContext.B }, true)]
    public void Membership_follows_add_and_remove(int[] added, bool member)
    {
        // The group exists before the entity, so its membership can come only from the component
        // changes that With makes.
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        var e = _context.With(added);
        Assert.Equal(member, group.ContainsEntity(e));
        if (member)
        {
            e.RemoveComponent(TestContext.A);
            Assert.False(group.ContainsEntity(e));
        }
    }

    [Fact]
    public void A_replace_tells_removed_then_added_then_updated()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Key));
        var e = _context.CreateEntity();
        var old = TestContext.KeyOf(1);
        // Added before the handlers are attached, so the log holds nothing but the events of the
        // replace.
        e.AddComponent(TestContext.Key, old);
        var log = new List<string>();
        // The removed handler receives the old component and the added handler the new one; the
        // updated handler receives both, previous first.
        group.OnEntityRemoved += (_, _, _, c) => log.Add("removed " + ((Key)c).value);
        group.OnEntityAdded += (_, _, _, c) => log.Add("added " + ((Key)c).value);
        group.OnEntityUpdated += (_, _, _, p, n) => log.Add($"updated {((Key)p).value}->{((Key)n).value}");

        e.ReplaceComponent(TestContext.Key, TestContext.KeyOf(2));

        Assert.Equal(new[] { "removed 1", "added 2", "updated 1->2" }, log);
        // The removed event does not mean the entity left for good: after a replace it is still a
        // member.
        Assert.True(group.ContainsEntity(e));
    }

    [Fact]
    public void Groups_are_cached_by_matcher_value_and_filled_from_existing_entities()
    {
        var e = _context.With(TestContext.A, TestContext.B);
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.B, TestContext.A));
        // The indices are given in the opposite order, which does not affect matcher equality, so
        // the cached group is returned.
        Assert.Same(group, _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A, TestContext.B)));
        Assert.Equal(new[] { e }, group.GetEntities());
    }

    [Fact]
    public void A_taken_member_array_stays_as_it_was_while_the_group_changes()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        var a = _context.With(TestContext.A);
        var b = _context.With(TestContext.A);
        var taken = group.GetEntities();

        // Each removal changes the group while the loop runs, which works because the array
        // already taken is not altered.
        foreach (var e in taken) e.RemoveComponent(TestContext.A);
        _context.With(TestContext.A);

        Assert.Equal(new HashSet<TestEntity> { a, b }, taken.ToHashSet());
        // Both original members have left and one new entity joined, so a fresh call gives one
        // entity while the old array still holds two.
        Assert.Single(group.GetEntities());
    }

    [Fact]
    public void Single_entity_is_none_one_or_an_error()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        Assert.Null(group.GetSingleEntity());
        var e = _context.With(TestContext.A);
        Assert.Same(e, group.GetSingleEntity());
        _context.With(TestContext.A);
        // With two members there is no single answer, so the call throws instead of picking one.
        Assert.Throws<EcsException>(() => group.GetSingleEntity());
    }

    [Fact]
    public void Destroy_removes_the_entity_from_its_groups_before_it_is_reused()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        var removed = 0;
        group.OnEntityRemoved += (_, _, _, _) => removed++;
        var e = _context.With(TestContext.A);
        e.Destroy();
        Assert.Equal(0, group.count);
        Assert.Equal(1, removed);
        // The group has let go of the entity too; a remaining hold would have kept it out of the
        // reusable count.
        Assert.Equal(1, _context.reusableEntitiesCount);
    }

    [Fact]
    public void Every_group_of_an_index_is_updated_before_any_is_told()
    {
        var groupA = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        var groupAny = _context.GetGroup(Matcher<TestEntity>.AnyOf(TestContext.A, TestContext.B));
        var seenInOther = false;
        // Adding A concerns both groups. The handler on the first one looks into the second, which
        // must already contain the entity, so handlers can rely on other groups being current.
        groupA.OnEntityAdded += (_, e, _, _) => seenInOther = groupAny.ContainsEntity(e);
        _context.With(TestContext.A);
        Assert.True(seenInOther);
    }
}
