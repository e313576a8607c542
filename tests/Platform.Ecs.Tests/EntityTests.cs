/*
 * Exercises an entity's component operations by index: add, get, replace, remove and destroy, with
 * the errors for refused calls. Components taken off an entity go to pools shared by the entities
 * of one context, and CreateComponent draws from those pools. Several tests therefore follow a
 * single instance by reference, from entity to pool and back, rather than comparing values.
 */
namespace Platform.Ecs.Tests;

public class EntityTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the pools and creation indices here
    /// start empty for every theory row too.
    /// </summary>
    readonly TestContext _context = new();

    [Fact]
    public void Components_are_added_read_and_removed_by_index()
    {
        var e = _context.CreateEntity();
        var a = new A();
        e.AddComponent(TestContext.A, a);
        Assert.True(e.HasComponent(TestContext.A));
        Assert.Same(a, e.GetComponent(TestContext.A));
        Assert.Equal(new[] { TestContext.A }, e.GetComponentIndices());
        e.RemoveComponent(TestContext.A);
        Assert.False(e.HasComponent(TestContext.A));
        Assert.Empty(e.GetComponents());
    }

    /// <summary>
    /// Each operation runs on an entity holding only A, so adding A hits a present component, while
    /// removing or getting B hits an absent one.
    /// </summary>
    public static TheoryData<string, Action<TestEntity>> RefusedOperations => new()
    {
        { "add present", e => e.AddComponent(TestContext.A, new A()) },
        { "remove absent", e => e.RemoveComponent(TestContext.B) },
        { "get absent", e => e.GetComponent(TestContext.B) },
    };

    [Theory]
    [MemberData(nameof(RefusedOperations))]
    public void Refused_operations_throw_and_leave_the_entity_as_it_was(string name, Action<TestEntity> operation)
    {
        var e = _context.With(TestContext.A);
        var a = e.GetComponent(TestContext.A);
        var ex = Assert.Throws<EcsException>(() => operation(e));
        // The exception's full text is its message and its hint joined by a newline, and both
        // parts stay readable separately.
        Assert.Equal(ex.message + "\n" + ex.hint, ex.Message);
        // The same A instance is still in place, so the refused add did not swap in its new
        // component before throwing.
        Assert.Same(a, e.GetComponent(TestContext.A));
        Assert.Equal(new[] { TestContext.A }, e.GetComponentIndices());
        Assert.NotNull(name);
    }

    public static TheoryData<string, Action<TestEntity>> ChangesOfADestroyedEntity => new()
    {
        { "add", e => e.AddComponent(TestContext.A, new A()) },
        { "remove", e => e.RemoveComponent(TestContext.A) },
        { "replace", e => e.ReplaceComponent(TestContext.A, new A()) },
        { "destroy", e => e.Destroy() },
    };

    [Theory]
    [MemberData(nameof(ChangesOfADestroyedEntity))]
    public void A_destroyed_entity_refuses_every_change(string name, Action<TestEntity> change)
    {
        var e = _context.With(TestContext.A);
        e.Retain(this); // keeps it from being reused
        e.Destroy();
        Assert.False(e.isEnabled);
        // The entity had A when destroyed, yet even removing or replacing A is refused, because
        // the check concerns the entity's disabled state.
        Assert.Throws<EcsException>(() => change(e));
        Assert.NotNull(name);
    }

    [Fact]
    public void Replace_adds_when_absent_and_swaps_when_present()
    {
        var e = _context.CreateEntity();
        var first = TestContext.KeyOf(1);
        e.ReplaceComponent(TestContext.Key, first);
        Assert.Same(first, e.GetComponent(TestContext.Key));
        var second = TestContext.KeyOf(2);
        e.ReplaceComponent(TestContext.Key, second);
        Assert.Same(second, e.GetComponent(TestContext.Key));
        // The replaced instance was pushed to the pool, so it is on top for the next
        // CreateComponent call.
        Assert.Same(first, e.GetComponentPool(TestContext.Key).Peek());
    }

    [Fact]
    public void Removed_and_replaced_instances_go_back_to_the_pool_shared_by_the_context()
    {
        var e1 = _context.CreateEntity();
        var e2 = _context.CreateEntity();
        var key = TestContext.KeyOf(5);
        e1.AddComponent(TestContext.Key, key);
        e1.RemoveComponent(TestContext.Key);

        // Another entity of the same context gets the pooled instance back; the pool is then empty.
        var reused = e2.CreateComponent<Key>(TestContext.Key);
        // The instance still carries value 5 from its earlier use, so a caller of CreateComponent
        // must set the fields itself.
        Assert.Same(key, reused);
        Assert.Empty(e2.GetComponentPool(TestContext.Key));
        Assert.NotSame(key, e2.CreateComponent(TestContext.Key, typeof(Key)));

        // A second context has pools of its own.
        var other = new TestContext().CreateEntity();
        // Puts an A into the first context's pool; the second context's pool for the same index
        // must stay empty.
        e1.AddComponent(TestContext.A, new A());
        e1.RemoveComponent(TestContext.A);
        Assert.Empty(other.GetComponentPool(TestContext.A));
    }

    [Fact]
    public void Destroy_removes_every_component_into_the_pools()
    {
        var e = _context.With(TestContext.A, TestContext.B);
        e.Destroy();
        Assert.Empty(e.GetComponents());
        // Destroy pools each removed component under its own index, one instance in A's pool and
        // one in B's.
        Assert.Single(e.GetComponentPool(TestContext.A));
        Assert.Single(e.GetComponentPool(TestContext.B));
    }

    [Fact]
    public void Printed_entity_names_its_components()
    {
        var e = _context.With(TestContext.A, TestContext.Key);
        // The names come from the context's ContextInfo, looked up by component index.
        Assert.Equal($"Entity_{e.creationIndex}(A, Key)", e.ToString());
    }
}
