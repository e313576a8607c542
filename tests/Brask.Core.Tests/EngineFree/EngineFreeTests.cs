/*
 * Pins the numeric behaviour of the vector, point, quaternion, bounds and maths types that stand
 * on their own, without a game engine. Each test builds small values, calls one group of
 * operations and compares the result with numbers worked out by hand. The 2D vector runs on Fix64,
 * so its inputs pass through the helper F, while the U-prefixed types use float and are compared
 * to a few decimals where sines or roots come in. Conversions to and from System.Numerics are
 * checked in both directions. The tests share no state and can run in any order.
 */
using System.Numerics;
using Brask.Core.Fixed;
using Brask.EngineFree;

namespace Brask.Core.Tests.EngineFree;

public class EngineFreeTests
{
    private static Fix64 F(double v) => Fix64.FromDouble(v);

    [Fact]
    public void FVector2NormalisesAndConverts()
    {
        // The length of (3, 4) is 5, so the parts are 0.6 and 0.8. Neither has an exact binary
        // form, hence the comparison to 8 decimals.
        var n = new FVector2(F(3), F(4)).normalized;
        Assert.Equal(0.6, Fix64.ToDouble(n.x), 8);
        Assert.Equal(0.8, Fix64.ToDouble(n.y), 8);
        // A vector too short to have a usable direction normalises to zero instead of being scaled
        // up. The two lengths, 0.000005 and 0.00002, bracket the cut-off.
        Assert.Equal(FVector2.zero, new FVector2(F(0.000005), Fix64.Zero).normalized);
        Assert.NotEqual(FVector2.zero, new FVector2(F(0.00002), Fix64.Zero).normalized);
        var v = new FVector2(F(3), F(4));
        // Normalize changes the vector in place and has to agree exactly with the normalized
        // property.
        v.Normalize();
        Assert.Equal(n, v);

        // Converting from Vector3 drops z, so the 3 is lost and the way back fills in 0.
        FVector2 fromVector = new Vector3(1, 2, 3);
        Assert.Equal(new FVector2(F(1), F(2)), fromVector);
        Vector3 back = fromVector;
        Assert.Equal(new Vector3(1, 2, 0), back);
        Vector2 flat = new FVector2(F(0.5), F(-2));
        Assert.Equal(new Vector2(0.5f, -2f), flat);
    }

    [Fact]
    public void FVector2Arithmetic()
    {
        var a = new FVector2(F(1), F(2));
        var b = new FVector2(F(4), F(6));
        // Lerp clamps its factor to 0..1: 2 acts as 1 and gives b, -1 acts as 0 and gives a.
        Assert.Equal(b, FVector2.Lerp(a, b, F(2)));
        Assert.Equal(a, FVector2.Lerp(a, b, F(-1)));
        // The differences are 3 and 4, so the distance is 5 and its square 25; the dot product is
        // 1*4 + 2*6 = 16.
        Assert.Equal(F(5), FVector2.Distance(a, b));
        Assert.Equal(F(25), FVector2.DistanceSquared(a, b));
        Assert.Equal(F(16), FVector2.Dot(a, b));
        Assert.Equal(new FVector2(F(1), F(6)), FVector2.Min(new FVector2(F(1), F(6)), new FVector2(F(2), F(7))) );
        Assert.Equal(new FVector2(F(2), F(4)), a * F(2));
        Assert.Equal(new FVector2(F(0.5), F(1)), a / F(2));
        Assert.Equal(FVector2.left, -Fix64.One * FVector2.right);
        // The hash of y is shifted by two bits before the XOR, so swapping x and y generally gives
        // another hash.
        Assert.Equal(a.x.GetHashCode() ^ (a.y.GetHashCode() << 2), a.GetHashCode());
    }

    [Fact]
    public void PointEqualityAndHash()
    {
        Assert.True(new Point(1, 2) == new Point(1, 2));
        Assert.True(new Point(1, 2) != new Point(2, 1));
        // The exact number is pinned, so a change in how the coordinates are mixed fails here even
        // if equality still works.
        Assert.Equal(399, new Point(1, 2).GetHashCode());
        // A boxed tuple with the same two numbers is another type and must not count as equal.
        Assert.False(new Point(1, 2).Equals((object)(1, 2)));
        // Addition wraps on overflow: int.MaxValue + 1 becomes int.MinValue and nothing is thrown.
        Assert.Equal(new Point(int.MinValue, 0), new Point(int.MaxValue, 0) + new Point(1, 0));
    }

    [Fact]
    public void UVector3Angles()
    {
        // A zero vector has no direction; the expected answer is 90 degrees, not NaN.
        Assert.Equal(90f, UVector3.Angle(UVector3.zero, UVector3.right), 4);
        // The sign follows the cross product measured along the axis. Right × forward is (0, -1,
        // 0), which points against up, so this order is negative and the swapped one positive.
        Assert.Equal(-90f, UVector3.SignedAngle(UVector3.right, UVector3.forward, UVector3.up), 4);
        Assert.Equal(90f, UVector3.SignedAngle(UVector3.forward, UVector3.right, UVector3.up), 4);
        // The dot product with the normal is -1, so twice the normal is added: (1, -1, 0) + (0, 2,
        // 0) = (1, 1, 0).
        Assert.Equal(new UVector3(1, 1, 0), UVector3.Reflect(new UVector3(1, -1, 0), UVector3.up));
        Assert.Equal(new UVector3(0, -1, 0), UVector3.Cross(UVector3.right, UVector3.forward));
        Assert.Equal(UVector3.zero, new UVector3(0.000005f, 0, 0).normalized);
        Assert.Equal(5f, new UVector3(3, 0, 4).magnitude);
        Assert.Equal(new UVector3(2, 2, 2), UVector3.Lerp(UVector3.zero, new UVector3(2, 2, 2), 5f));
        Assert.Equal(new UVector3(4, 4, 4), UVector3.LerpUnclamped(UVector3.zero, new UVector3(2, 2, 2), 2f));
        Assert.Equal("(1.0, 2.0, 3.0)", new UVector3(1, 2, 3).ToString());
        // Equals treats two NaN parts as equal, as float.Equals does and the == operator on float
        // does not.
        Assert.True(new UVector3(float.NaN, 0, 0).Equals(new UVector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void UQuaternionRotations()
    {
        var identity = UQuaternion.LookRotation(UVector3.forward);
        Assert.Equal(new UQuaternion(0, 0, 0, 1), identity);
        Assert.Equal("(0,0,0,1)", identity.ToString());

        // Turning forward to right is a 90 degree turn about y, so y and w are the sine and cosine
        // of 45 degrees, both √0.5.
        var quarter = UQuaternion.LookRotation(UVector3.right);
        Assert.Equal(MathF.Sqrt(0.5f), quarter.y, 5);
        Assert.Equal(MathF.Sqrt(0.5f), quarter.w, 5);
        var turned = quarter * UVector3.forward;
        Assert.Equal(1f, turned.x, 5);
        Assert.Equal(0f, turned.z, 5);

        // Looking straight back is a half turn, where w is 0; a conversion that divided by w would
        // break on it.
        var back = UQuaternion.LookRotation(new UVector3(0, 0, -1)) * UVector3.forward;
        Assert.Equal(-1f, back.z, 5);

        // The axis is used at the length given: length 2 doubles y to about 1.414, so a caller
        // wanting a unit quaternion must pass a unit axis.
        var scaledAxis = UQuaternion.AngleAxis(90f, new UVector3(0, 2, 0));
        Assert.Equal(2f * MathF.Sin(MathF.PI / 4f), scaledAxis.y, 5);

        var yaw = UQuaternion.AngleAxis(90f, UVector3.up);
        var twice = yaw * yaw;
        Assert.Equal(1f, twice.y, 5);
        Assert.Equal(0f, twice.w, 5);

        Quaternion numerics = yaw;
        Assert.Equal(yaw, (UQuaternion)numerics);
    }

    [Fact]
    public void UBoundsGrowsToEnclose()
    {
        // The second argument is the full size, so a size of 2 reaches 1 to each side of the
        // centre.
        var bounds = new UBounds(UVector3.zero, new UVector3(2, 2, 2));
        Assert.Equal(new UVector3(-1, -1, -1), bounds.min);
        // The x range grows from -1..1 to -1..3, which moves the centre to 1 and makes the extent
        // 2; y and z already contain the point and stay as they were.
        bounds.Encapsulate(new UVector3(3, 0, 0));
        Assert.Equal(new UVector3(1, 0, 0), bounds.center);
        Assert.Equal(new UVector3(2, 1, 1), bounds.extents);
        Assert.Equal(new UVector3(4, 2, 2), bounds.size);
        // Assignment copies the bounds, so setting max on the copy leaves the first one unchanged
        // and the two then differ.
        var other = bounds;
        Assert.True(other == bounds);
        other.max = new UVector3(5, 1, 1);
        Assert.True(other != bounds);
        Assert.Equal(new UVector3(5, 1, 1), other.max);
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    public void UMathfRoundsTiesToEven(float value, float expected) => Assert.Equal(expected, UMathf.Round(value));

    [Fact]
    public void UMathfGameFunctions()
    {
        // Zero counts as positive here, whereas Math.Sign returns 0 for it.
        Assert.Equal(1f, UMathf.Sign(0f));
        Assert.Equal(359f, UMathf.Repeat(-1f, 360f));
        // The short way from 350 to 10 degrees is +20, and half of that gives 360; the result is
        // not wrapped back to 0.
        Assert.Equal(360f, UMathf.LerpAngle(350f, 10f, 0.5f));
        // The smallest int has no positive counterpart and comes back unchanged, where Math.Abs
        // would throw.
        Assert.Equal(int.MinValue, UMathf.Abs(int.MinValue));
        Assert.Equal(2, UMathf.RoundToInt(2.5f));
        Assert.Equal(-1, UMathf.FloorToInt(-0.5f));
        Assert.Equal(int.MaxValue, UMathf.CeilToInt(float.PositiveInfinity));
        // The last bit is one above that of MathF.PI, so the two constants are not interchangeable
        // where results must match bit for bit.
        Assert.Equal(0x40490FDC, BitConverter.SingleToInt32Bits(UMathf.PI));
        Assert.Equal(3f, UMathf.Clamp(5f, 1f, 3f));
    }

    [Fact]
    public void UMathfMinAndMaxAnswerByComparisonWhereTheRuntimeGivesNaN()
    {
        // With NaN the order of the arguments decides: the comparison fails and the first argument
        // is returned. The Ostra.Pravik.Core.Math versions below give NaN instead.
        Assert.Equal(1f, UMathf.Min(1f, float.NaN));
        Assert.True(float.IsNaN(UMathf.Min(float.NaN, 1f)));
        Assert.Equal(1f, UMathf.Max(1f, float.NaN));
        Assert.True(float.IsNaN(Ostra.Pravik.Core.Math.Min(1f, float.NaN)));
        Assert.True(float.IsNaN(Ostra.Pravik.Core.Math.Max(1f, float.NaN)));
        Assert.Equal(-2, UMathf.RoundToInt(-2.5f));
        // Values outside the int range end at its limits, and NaN becomes 0.
        Assert.Equal(int.MinValue, UMathf.RoundToInt(float.NegativeInfinity));
        Assert.Equal(0, UMathf.RoundToInt(float.NaN));
    }
}
