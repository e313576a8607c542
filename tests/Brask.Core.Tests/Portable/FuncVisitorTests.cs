/*
 * Checks how FuncVisitor picks a registered function for an object from its runtime type. Each
 * test registers functions or constant values for some of the small nested types, then visits an
 * instance and looks at the answer. An exact registration is preferred, then the closest
 * registered base, and the choice found for a type is remembered. The order of Register and Visit
 * calls therefore matters in these tests.
 */
using Brask.Core.Portable;

namespace Brask.Core.Tests.Portable;

public class FuncVisitorTests
{
    /// <summary>
    /// C derives from B and B from A, so a C has two candidate bases at different distances,
    /// whereas Unrelated has just A.
    /// </summary>
    private class A { }
    private class B : A { }
    private sealed class C : B { }
    private sealed class Unrelated : A { }
    private interface I { }
    private interface J { }
    private sealed class Both : A, I, J { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMostDerivedRegisteredBaseWins(bool baseFirst)
    {
        var visitor = new FuncVisitor<object, string>();
        if (baseFirst)
        {
            visitor.Register<A>("A");
            visitor.Register<B>("B");
        }
        else
        {
            visitor.Register<B>("B");
            visitor.Register<A>("A");
        }
        Assert.Equal("B", visitor.Visit(new C()));
        Assert.Equal("A", visitor.Visit(new Unrelated()));
        // The static type here is object, which has no registration, so "B" shows that the runtime
        // type decides.
        Assert.Equal("B", visitor.Visit<object>(new B()));
    }

    [Fact]
    public void FallbackIsFoundOnceAndCached()
    {
        var visitor = new FuncVisitor<A, string>();
        visitor.Register<A>(a => "A:" + a.GetType().Name);
        Assert.Equal("A:C", visitor.Visit(new C()));
        // A closer base registered later does not change the cached choice; the exact type still wins.
        visitor.Register<B>("B");
        Assert.Equal("A:C", visitor.Visit(new C()));
        Assert.Equal("B", visitor.Visit(new B()));
        // Registering the type itself must replace the remembered fallback, so the answer moves
        // from "A:C" to "C".
        visitor.Register<C>("C");
        Assert.Equal("C", visitor.Visit(new C()));
    }

    /// <summary>
    /// Neither interface derives from the other, so closeness cannot decide and registration order
    /// breaks the tie.
    /// </summary>
    [Fact]
    public void OfTwoUnrelatedInterfacesTheLaterRegistrationWins()
    {
        var visitor = new FuncVisitor<object, string>();
        visitor.Register<I>("I");
        visitor.Register<J>("J");
        Assert.Equal("J", visitor.Visit(new Both()));
    }

    [Fact]
    public void ReRegisteringReplacesTheFunction()
    {
        var visitor = new FuncVisitor<object, int>();
        // The constant and the function overload share one entry per type, so the second call
        // overwrites the first.
        visitor.Register<A>(1);
        visitor.Register<A>(_ => 2);
        Assert.Equal(2, visitor.Visit(new A()));
    }

    [Fact]
    public void AnUnregisteredTypeFailsEveryTime()
    {
        var visitor = new FuncVisitor<object, int>();
        visitor.Register<B>(1);
        // The second pass shows that a failed lookup leaves nothing behind that would change the
        // next answer or its message.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<Exception>(() => visitor.Visit(new Unrelated()));
            Assert.Equal("Cannot find registration for given type: Unrelated", e.Message);
        }
        IFuncVisitor<object, int> asInterface = visitor;
        Assert.Equal(1, asInterface.Visit(new C()));
    }
}
