/*
 * Provides the components, entity type and context that the tests share, with helpers to create
 * filled entities and keys.
 */
namespace Platform.Ecs.Tests;

public sealed class A : IComponent
{
}

public sealed class B : IComponent
{
}

public sealed class C : IComponent
{
}

public sealed class Key : IComponent
{
    public int value;
}

public sealed class TestEntity : Entity
{
}

/// <summary>A small context of four components: A 0, B 1, C 2, Key 3.</summary>
public sealed class TestContext : Context<TestEntity>
{
    public const int A = 0, B = 1, C = 2, Key = 3;

    /// <summary>
    /// Names and types are listed in the order of the index constants, since a component's index is
    /// its position in both arrays.
    /// </summary>
    public TestContext()
        : base(4, 0, new ContextInfo("Test", new[] { "A", "B", "C", "Key" }, new[] { typeof(A), typeof(B), typeof(C), typeof(Key) }),
            e => new SafeRetainTracker(e), () => new TestEntity())
    {
    }

    public TestEntity With(params int[] indices)
    {
        var e = CreateEntity();
        foreach (var i in indices) e.AddComponent(i, New(i));
        return e;
    }

    /// <summary>
    /// Any index other than A, B or C gives a Key, whose value is then zero.
    /// </summary>
    public static IComponent New(int index) => index switch
    {
        A => new A(),
        B => new B(),
        C => new C(),
        _ => new Key(),
    };

    public static Key KeyOf(int value) => new() { value = value };
}
