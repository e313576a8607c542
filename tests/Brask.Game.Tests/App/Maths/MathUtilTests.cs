/*
 * Pins the angle, smoothing, easing, geometry and formatting helpers of MathUtil, along with
 * InterpFloat and the layer mask check. Most cases sit on a boundary, such as 180 degrees, an
 * empty range or a zero vector, where a rewrite would most easily change the result. Heading zero
 * points along +Z and 90 along +X, and the angle tests build on that. The tests keep no shared
 * state, so their order does not matter.
 */
using System.Drawing;
using System.Numerics;
using Brask.EngineFree;
using Utils;
using static Utils.MathUtil;

namespace Brask.Game.Tests.App.Maths;

public class MathUtilTests
{
    /// <summary>
    /// The bounds swap sign: 180 becomes -180 and -180 becomes 180. The call names MathUtil because
    /// this test method hides the statically imported one.
    /// </summary>
    [Theory]
    [InlineData(180f, -180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(0f, 0f)]
    public void WrapDegrees(float a, float expected) => Assert.Equal(expected, MathUtil.WrapDegrees(a));

    /// <summary>
    /// Unlike WrapDegrees, this conversion leaves 180 and -180 as they are, and 540 comes down to
    /// 180.
    /// </summary>
    [Fact]
    public void ConvertTo180KeepsTheBounds() =>
        Assert.Equal(new Vector3(180f, -180f, 180f), ConvertTo_180to180(new Vector3(180f, -180f, 540f)));

    [Fact]
    public void HeadingsPointAlongZThenX()
    {
        Assert.Equal(0f, Heading(VectorXZ.zero));
        Assert.Equal(90f, Heading(new VectorXZ(1f, 0f)), 4);
        Assert.Equal(-90f, Heading(new Vector3(-2f, 5f, 0f)), 4);
        // A vector this short counts as having no direction, so the heading is 0 rather than the
        // 90 of +X.
        Assert.Equal(0f, Heading(new Vector3(0.000001f, 0f, 0f)));
        var v = HeadingToVector3(90f);
        Assert.Equal(1f, v.X, 5);
        Assert.Equal(0f, v.Z, 5);
        Assert.Equal(1f, HeadingToVectorXZ(0f).z, 5);
        Assert.Equal(45f, Pitch(new Vector3(0f, 1f, 1f)), 3);
        // The shorter turn from 10 to 350 goes back through zero, hence -20 and not 340.
        Assert.Equal(-20f, RotationDir(10f, 350f), 4);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-120f)]
    [InlineData(179f)]
    [InlineData(0f)]
    public void HeadingOfAYawRotation(float yaw)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Assert.Equal(yaw, Heading(q), 3);
        // The right-hand factor is applied first, so the pitch happens before the yaw and must not
        // alter the heading.
        var pitched = q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        Assert.Equal(yaw, Heading(pitched), 3);
        var f = forwardAxis(q);
        Assert.Equal(Heading(f), Heading(q), 3);
        // Looking straight down keeps the yaw.
        var down = q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The forward axis is vertical here and has almost no horizontal part to take a heading
        // from, so two decimals are enough.
        Assert.Equal(yaw, Heading(down), 2);
    }

    [Fact]
    public void AnglesBetweenVectors()
    {
        Assert.Equal(0f, Angle(Vector3.UnitX, Vector3.Zero, Vector3.UnitY));
        // The sign depends on the order of the vectors around the axis: from Z to X about Y is
        // +90, and the reverse is -90.
        Assert.Equal(90f, Angle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Angle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        Assert.Equal(180f, MathUtil.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)), 3);
        // Forward and up almost coincide, which leaves no usable roll, so exactly 0 is expected.
        Assert.Equal(0f, Roll(new Vector3(1f, 0.00005f, 0f), Vector3.UnitX));
        var forward = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        // The two cross products build the upright frame for this forward direction, which has no
        // roll. Passing right as the up vector then tilts it by a quarter turn; Abs leaves the
        // sign open.
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var up = Vector3.Cross(right, forward);
        Assert.Equal(0f, Roll(forward, up), 3);
        Assert.Equal(90f, MathF.Abs(Roll(forward, right)), 3);
    }

    [Fact]
    public void GyroAttitudeGivesALookRotation()
    {
        var rot = GetRotFromGyroQuat(Quaternion.Identity, out var fwd, out var up);
        Assert.Equal(new Vector3(0f, -1f, 0f), fwd);
        Assert.Equal(new Vector3(-1f, 0f, 0f), up);
        var looked = forwardAxis(rot);
        Assert.Equal(0f, looked.X, 5);
        Assert.Equal(-1f, looked.Y, 5);
        Assert.Equal(new Vector3(1f, 2f, 3f), TransformVector(Quaternion.Identity, new Vector3(1f, 2f, 3f)));
        // Height is ignored: the X and Z offsets of 3 and 4 give 5.
        Assert.Equal(5f, Distance2d(new Vector3(0f, 9f, 0f), new Vector3(3f, -9f, 4f)));
    }

    [Fact]
    public void SmoothToCrawlsByTheEpsilonAndArrivesExactly()
    {
        var value = 0f;
        var steps = 0;
        // The exact comparison is deliberate: the last step must land on 1 itself, or the step
        // limit below fails the test. At 0.002 per step the way takes about 500 steps, with one
        // either side for rounding.
        while (value != 1f)
        {
            var next = SmoothTo(value, 1f, 0f, 1f);
            if (next != 1f) Assert.Equal(0.002f, next - value, 4);
            value = next;
            Assert.True(++steps < 600);
        }
        Assert.InRange(steps, 499, 501);
        // A step large enough to pass the target stops on it exactly.
        Assert.Equal(5f, SmoothTo(0f, 5f, 10f, 0.2f));
        Assert.Equal(new Vector3(5f, 0f, 0f), SmoothTo(Vector3.Zero, new Vector3(5f, 0f, 0f), 10f, 0.2f));
        var moved = SmoothTo(Vector3.Zero, new Vector3(1f, 0f, 0f), 0f, 1f);
        Assert.Equal(0.002f, moved.X, 5);
    }

    [Fact]
    public void SmoothToDegreesTurnsTheShortWay()
    {
        var value = 170f;
        var sawAbove180 = false;
        // The short way from 170 to -170 is 20 degrees up through 180. Values on the way are not
        // wrapped, so they may exceed 180, yet the arrival value is -170 itself.
        for (var i = 0; i < 100 && value != -170f; i++)
        {
            value = SmoothToDegrees(value, -170f, 0.1f, 0.5f);
            if (value != -170f)
            {
                Assert.True(value > 170f);
                sawAbove180 |= value > 180f;
            }
        }
        Assert.Equal(-170f, value);
        Assert.True(sawAbove180);
    }

    /// <summary>
    /// The range 0 to 1 is cut into five bins of 0.2, one per result: 0.5 falls in the third,
    /// giving 2. The upper end, 1, would start a sixth bin and is held at 4.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    [InlineData(-3f, 0)]
    [InlineData(0.99f, 4)]
    public void ClampScaleIntCutsEqualBins(float f, int expected) => Assert.Equal(expected, ClampScaleInt(f, 0f, 1f, 0, 4));

    [Fact]
    public void MappingAndStepping()
    {
        // An input range of zero width gives the upper output for 3 instead of dividing by zero.
        Assert.Equal(7f, ClampScale(3f, 1f, 1f, 0f, 7f));
        Assert.Equal(0f, ClampScale(20f, 10f, 0f, 0f, 10f));
        // The input range may run downwards: 2.5 is three quarters of the way from 10 to 0, hence
        // 7.5.
        Assert.Equal(7.5f, ClampScale(2.5f, 10f, 0f, 0f, 10f));
        Assert.Equal(10f, ClampScale(-5f, 10f, 0f, 0f, 10f));
        Assert.Equal(0f, GetProgressPercentage(0, 5));
        Assert.Equal(1f, GetProgressPercentage(9, 5));
        Assert.Equal(0.4f, GetProgressPercentage(2, 5));
        Assert.Equal(0, IncWrap(4, 5));
        Assert.Equal(2, IncWrap(4, 5, 2));
        // At its lower bound DecWrap stays put: 0 gives 0, and 3 with a lower bound of 3 gives 3.
        Assert.Equal(0, DecWrap(0, 5));
        Assert.Equal(3, DecWrap(3, 5, 3));
    }

    [Fact]
    public void Easing()
    {
        Assert.Equal(0.5f, EaseBetween(0.5f));
        // The first half of the default curve is 2·f², so 0.2 gives 0.08.
        Assert.Equal(0.08f, EaseBetween(0.2f), 5);
        // h = 0.25, k = 8/3, middle slope 4/3.
        Assert.Equal(8f / 3f * 0.01f, EaseBetween(0.1f, 0.5f), 5);
        // The straight middle part passes through (0.5, 0.5): 0.5 - 4/3 · 0.1 is about 0.367.
        Assert.Equal(4f / 3f * 0.4f + (0.5f - 2f / 3f), EaseBetween(0.4f, 0.5f), 5);
        Assert.Equal(0.3f, EaseBetween(0.3f, 0.99995f));
        Assert.Equal(1f, EaseAsType(EInterpType.INTERP_TYPE_LINEAR, 1.5f));
        Assert.Equal(0f, EaseAsType(EInterpType.INTERP_TYPE_LINEAR, -1f));
        Assert.Equal(0.125f, EaseAsType((EInterpType)7, 0.25f));
        Assert.Equal(0.25f, EaseFrom(0.5f), 5);
        Assert.Equal(0.75f, EaseTo(0.5f), 5);
        // Input outside 0 to 1 is not cut to that range on output: 3 gives 2 here, and -2 gives -1
        // below.
        Assert.Equal(2f, EaseFrom(3f));
        Assert.Equal(-1f, EaseTo(-2f));
    }

    [Fact]
    public void InterpFloatEasesOverTime()
    {
        var f = new InterpFloat(0f);
        // A duration of zero arrives at once, without an Update.
        f.InterpTo(10f, 0f);
        Assert.Equal(10f, f.Get());
        Assert.True(f.IsDone());

        var g = new InterpFloat(0f, EInterpType.INTERP_TYPE_LINEAR);
        g.InterpTo(10f, 2f);
        g.Update(1f);
        Assert.Equal(5f, (float)g);
        Assert.Equal(0.5f, g.GetRawTime01());
        g.Update(5f);
        Assert.Equal(10f, g.Get());
        Assert.Equal(1f, g.GetRawTime01());
        g.Set(3f);
        // Set takes the current value, 10, as the start and 3 as the end. The raw time is then
        // NaN, so comparing it with 1 cannot tell whether the move is done.
        Assert.Equal(10f, g.GetStart());
        Assert.Equal(3f, g.GetEnd());
        Assert.True(float.IsNaN(g.GetRawTime01()));
    }

    [Fact]
    public void RectanglesAndClosestPoints()
    {
        // Argument order matters for a shared edge: it counts when the second rectangle is on the
        // right, and not the other way round.
        Assert.True(Overlap(new RectangleF(0, 0, 1, 1), new RectangleF(1, 0, 1, 1)));
        Assert.False(Overlap(new RectangleF(1, 0, 1, 1), new RectangleF(0, 0, 1, 1)));
        Assert.True(IsInScrollView(new RectangleF(0, 50, 10, 10), new RectangleF(0, 0, 100, 500), new RectangleF(0, 0, 100, 100), new Vector2(0, 0)));
        Assert.False(IsInScrollView(new RectangleF(0, 150, 10, 10), new RectangleF(0, 0, 100, 500), new RectangleF(0, 0, 100, 100), new Vector2(0, 0)));
        // Scrolling by 100 brings the item from y = 150 to 50, inside the view of height 100.
        Assert.True(IsInScrollView(new RectangleF(0, 150, 10, 10), new RectangleF(0, 0, 100, 500), new RectangleF(0, 0, 100, 100), new Vector2(0, 100)));

        Assert.Equal(new Vector3(0, 0, 0), ClosestPointOnLineSegment(new Vector3(-5, 1, 0), Vector3.Zero, new Vector3(4, 0, 0)));
        Assert.Equal(new Vector3(2, 0, 0), ClosestPointOnLineSegment(new Vector3(2, 3, 0), Vector3.Zero, new Vector3(4, 0, 0)));
        // The ray version does not stop at the origin: -4 along a direction of length 2 gives rel
        // = -2.
        var behind = ClosestPointOnRay(new Vector3(-4, 1, 0), Vector3.Zero, new Vector3(2, 0, 0), out var rel);
        Assert.Equal(-2f, rel);
        Assert.Equal(new Vector3(-4, 0, 0), behind);
    }

    [Fact]
    public void QuaternionValidityAndTexts()
    {
        Assert.False(IsValid(new Quaternion(0, 0, 0, 0)));
        Assert.False(IsValid(new Quaternion(float.NaN, 0, 0, 1)));
        // Infinity passes; a NaN component or four zeros do not.
        Assert.True(IsValid(new Quaternion(float.PositiveInfinity, 0, 0, 0)));
        // The class name is needed because the inherited ToString hides the statically imported
        // one.
        Assert.Equal("(1, 2.5, -3)", MathUtil.ToString(new Vector3(1, 2.5f, -3)));
        Assert.Equal("(0, 0, 0, 1)", MathUtil.ToString(Quaternion.Identity));
        var box = new UBounds(new UVector3(1, 2, 3), new UVector3(2, 4, 6));
        Assert.Equal("(center:1, 2, 3 extents:1, 2, 3)", MathUtil.ToString(box));
        Assert.Equal("(min:0, 0, 0 max:2, 4, 6)", MathUtil.ToString(box, true));
    }

    [Fact]
    public void RandomChoiceFollowsTheWeights()
    {
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(1, RandomChoice(new List<float> { 0f, 1f, 0f }));
            Assert.InRange(RandomChoice(new List<float> { 1f, 1f }), 0, 1);
        }
        // The expected text is taken from the list's own indexer, so the check does not depend on
        // the runtime's wording.
        var own = Assert.Throws<ArgumentOutOfRangeException>(() => new List<float>()[0]).Message;
        Assert.Equal(own, Assert.Throws<ArgumentOutOfRangeException>(() => RandomChoice(new List<float>())).Message);
    }

    [Fact]
    public void LayerMaskWrapsAt32() 
    {
        // An int shift uses the low five bits of its count, so layer 33 tests bit 1. Layer 31 is
        // the sign bit, where a check for a positive result would fail.
        Assert.True(Misc.IsInLayerMask(33, 0b10));
        Assert.False(Misc.IsInLayerMask(0, 0b10));
        Assert.True(Misc.IsInLayerMask(31, int.MinValue));
    }
}
