/*
 * Checks small runtime helpers: assertions and their exceptions, type queries, enum listings,
 * value holders and type handles. The tests are independent of one another and use the nested
 * types as samples. Where a helper resembles a platform feature, the expectations fix the details
 * callers can rely on, such as the exact message, the argument order or the result for null.
 */
using Ostra.Pravik.Core;
using Ostra.Pravik.Core.Exceptions;
using Ostra.Pravik.Runtime.Meta;
using NotImplementedException = Ostra.Pravik.Core.Exceptions.NotImplementedException;

namespace Brask.Core.Tests.Portable;

public class RuntimeBasicsTests
{
    private interface IShape { }
    private class Shape : IShape { }
    private sealed class Square : Shape { }
    /// <summary>
    /// The negative member matters: ordering by unsigned value would put Minus last.
    /// </summary>
    private enum Signed { Minus = -1, Zero = 0, Two = 2 }

    [Fact]
    public void AssertionFailuresAreRuntimeExceptionsWithFormattedMessages()
    {
        // Without a text the message is empty, not the default text of an exception class.
        Assert.Equal("", Assert.Throws<RuntimeException>(() => Assertion.Check(false)).Message);
        Assert.Equal("x=5", Assert.Throws<RuntimeException>(() => Assertion.Check(false, "x={0}", 5)).Message);
        Assert.Equal("", Assert.Throws<RuntimeException>(() => Assertion.Fail()).Message);
        Assertion.Check(true, "never {0}", 1);
    }

    [Fact]
    public void NotImplementedIsARuntimeExceptionWithAFixedMessage()
    {
        // Assigning to a RuntimeException variable makes the compiler prove the inheritance, so
        // handlers for the base type catch this one too.
        RuntimeException e = new NotImplementedException();
        Assert.Equal("The method doesn't implemented", e.Message);
        var inner = new InvalidOperationException();
        Assert.Same(inner, new RuntimeException("m", inner).InnerException);
    }

    [Fact]
    public void ReflectionUsesSimpleNamesAndAssignability()
    {
        // Square is nested, so a full name would also carry the namespace and the outer class.
        Assert.Equal("Square", Reflection.GetTypeName<Square>());
        Assert.Equal("Square", Reflection.GetTypeName(typeof(Square)));
        Assert.Equal(typeof(Square), Reflection.GetTypeInfo(new Square()));
        Assert.Throws<NullReferenceException>(() => Reflection.GetTypeInfo(null!));
        Assert.True(Reflection.IsInstanceOf(typeof(IShape), new Square()));
        Assert.False(Reflection.IsInstanceOf(typeof(Square), new Shape()));
        // Null is an instance of no type, so this gives false without throwing.
        Assert.False(Reflection.IsInstanceOf(typeof(Shape), null));
        // The receiving type comes first: a Shape variable can hold a Square, but not the other
        // way round.
        Assert.True(Reflection.IsAssignableFrom(typeof(Shape), typeof(Square)));
        Assert.False(Reflection.IsAssignableFrom(typeof(Square), typeof(Shape)));
    }

    [Fact]
    public void EnumValuesAscendBySignedValueAndUndeclaredHasNoIndex()
    {
        Assert.Equal(new[] { Signed.Minus, Signed.Zero, Signed.Two }, Enums.GetEnumValues<Signed>());
        // Two calls return distinct objects, so the result is not one shared instance.
        Assert.NotSame(Enums.GetEnumValues<Signed>(), Enums.GetEnumValues<Signed>());
        // The index is a position in the ascending values: Minus 0, Zero 1, Two 2. The undeclared
        // 7 gives -1.
        Assert.Equal(2, Enums.GetFieldIndex(Signed.Two));
        Assert.Equal(-1, Enums.GetFieldIndex((Signed)7));
        Assert.Equal(3, Enums.GetFieldIndex(DayOfWeek.Wednesday));
    }

    [Fact]
    public void HoldersAndHandles()
    {
        Assert.False(new RefObject<bool>().Value);
        Assert.Null(new RefObject<string>().Value);
        Assert.Equal(4, new RefObject<int>(4).Value);

        object? seen = null;
        // The constructor stores the argument with the action; the parameterless Delegate call
        // then passes "data" on.
        new RefinedAction("data", d => seen = d).Delegate();
        Assert.Equal("data", seen);

        // Implicit conversions lead from Type to the handle and back, and the handle keeps Square
        // although it is declared for Shape.
        Class<Shape> handle = typeof(Square);
        Type back = handle;
        Assert.Equal(typeof(Square), back);
        // The members are bit flags, so combining the two must equal Both.
        Assert.Equal(PropertiesAnnotation.Both, PropertiesAnnotation.Getter | PropertiesAnnotation.Setter);
        Assert.Equal(PropertiesAnnotation.Setter, new PropertyAnnotationTargetAttribute(PropertiesAnnotation.Setter).Targets);
        Assert.True(Objects.ReferenceEquals(null, null));
        Assert.False(Objects.ReferenceEquals(new object(), new object()));
    }
}
