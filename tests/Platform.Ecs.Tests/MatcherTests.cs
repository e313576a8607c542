/*
 * Checks which component sets a matcher accepts, when two matchers count as equal, how chaining
 * and merging build new ones, and how they print. All-of needs every listed index, any-of at least
 * one, and none-of forbids its indices; a matcher with several parts needs them all to hold.
 * Equality and hash codes matter beyond these tests because contexts look up cached groups by
 * matcher.
 */
namespace Platform.Ecs.Tests;

public class MatcherTests
{
    /// <summary>
    /// Short names for the context's component indices 0, 1 and 2, which also keep the component
    /// classes of the same names out of the way here.
    /// </summary>
    const int A = TestContext.A, B = TestContext.B, C = TestContext.C;

    public static TheoryData<string, IMatcher<TestEntity>, int[], bool> Cases => new()
    {
        { "all of A,B with A,B", Matcher<TestEntity>.AllOf(A, B), new[] { A, B }, true },
        { "all of A,B with A", Matcher<TestEntity>.AllOf(A, B), new[] { A }, false },
        { "any of A,B with B", Matcher<TestEntity>.AnyOf(A, B), new[] { B }, true },
        { "any of A,B with C", Matcher<TestEntity>.AnyOf(A, B), new[] { C }, false },
        { "all of A none of B with A", Matcher<TestEntity>.AllOf(A).NoneOf(B), new[] { A }, true },
        { "all of A none of B with A,B", Matcher<TestEntity>.AllOf(A).NoneOf(B), new[] { A, B }, false },
        { "all of A any of B,C none of C with A,B", Matcher<TestEntity>.AllOf(A).AnyOf(B, C).NoneOf(C), new[] { A, B }, true },
        { "all of A any of B,C with A", Matcher<TestEntity>.AllOf(A).AnyOf(B, C), new[] { A }, false },
        { "any of A none of C with A,C", Matcher<TestEntity>.AnyOf(A).NoneOf(C), new[] { A, C }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Matches(string name, IMatcher<TestEntity> matcher, int[] components, bool expected)
    {
        var e = new TestContext().With(components);
        // Passing the row's name as the message makes a failing case identify itself.
        Assert.True(expected == matcher.Matches(e), name);
    }

    [Fact]
    public void Matchers_with_the_same_parts_are_equal_whatever_the_order()
    {
        // Order and repeats are ignored: B, A, A reduces to the same set as A, B.
        Assert.Equal(Matcher<TestEntity>.AllOf(B, A, A), Matcher<TestEntity>.AllOf(A, B));
        Assert.Equal(Matcher<TestEntity>.AllOf(A, B).GetHashCode(), Matcher<TestEntity>.AllOf(B, A).GetHashCode());
        // The same indices under a different rule must not be equal, or all-of and any-of would
        // share a group.
        Assert.NotEqual<IMatcher<TestEntity>>(Matcher<TestEntity>.AllOf(A, B), Matcher<TestEntity>.AnyOf(A, B));
        Assert.NotEqual<IMatcher<TestEntity>>(Matcher<TestEntity>.AllOf(A), Matcher<TestEntity>.AllOf(A).NoneOf(B));
    }

    [Fact]
    public void Chaining_leaves_the_first_matcher_unchanged()
    {
        var all = Matcher<TestEntity>.AllOf(A);
        var chained = all.NoneOf(B);
        Assert.Empty(all.noneOfIndices);
        Assert.Equal(new[] { B }, chained.noneOfIndices);
        // The combined indices cover the forbidden ones too, since a change to B can also alter
        // whether the entity matches.
        Assert.Equal(new[] { A, B }, chained.indices);
    }

    [Fact]
    public void Printed_form_uses_component_names_when_set()
    {
        var names = new[] { "A", "B", "C", "Key" };
        var single = Matcher<TestEntity>.AllOf(A);
        Assert.Equal("AllOf(0)", single.ToString());
        single.componentNames = names;
        Assert.Equal("AllOf(A)", single.ToString());
        // Only the first of the merged matchers has names set, yet the compound prints B and C by
        // name, so it took the list over from that one.
        var compound = Matcher<TestEntity>.AllOf(single, Matcher<TestEntity>.AllOf(B)).NoneOf(C);
        Assert.Equal("AllOf(A, B).NoneOf(C)", compound.ToString());
    }

    [Fact]
    public void Any_of_over_a_matcher_of_several_components_is_refused()
    {
        // A matcher passed for merging must stand for exactly one index; these have two, so
        // flattening them would lose the rule joining A and B.
        Assert.Throws<EcsException>(() => Matcher<TestEntity>.AnyOf(Matcher<TestEntity>.AllOf(A, B)));
        Assert.Throws<EcsException>(() => Matcher<TestEntity>.AllOf(Matcher<TestEntity>.AnyOf(A, B)));
    }
}
