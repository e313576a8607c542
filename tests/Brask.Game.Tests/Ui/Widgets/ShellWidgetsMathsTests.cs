/*
 * Pins the numeric conventions of the widget maths helpers: angle wrapping, segment distances,
 * value followers and sample filters. The followers and filters keep state between calls, so the
 * order of updates and registrations matters in their tests.
 */
using System.Numerics;
using Brask.Game.Ui.Widgets;

namespace Brask.Game.Tests.Ui.Widgets;

public class ShellWidgetsMathsTests
{
    [Theory]
    [InlineData(370.5f, 10.5f)]
    [InlineData(-10f, 350f)]
    [InlineData(-370.5f, 349.5f)]
    public void Angles360(float angle, float expected) => Assert.Equal(expected, MathfEx.GetCorrectedAngle360(angle), 3);

    /// <summary>
    /// The upper end belongs to the range: 180 stays 180, while 190 wraps to 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    public void Angles180(float angle, float expected) => Assert.Equal(expected, MathfEx.GetCorrectedAngle180(angle), 3);

    [Fact]
    public void SignedAnglesUseOppositeConventions()
    {
        var up = new Vector3(0, 1, 0);
        // The two results differ in sign, not just range: 270 is -90, while the other method gives
        // +90.
        Assert.Equal(270f, MathfEx.GetAngle360(Vector3.UnitX, Vector3.UnitZ, up), 3);
        Assert.Equal(90f, MathfEx.GetAngle180(Vector3.UnitX, Vector3.UnitZ, up), 3);
    }

    [Fact]
    public void SegmentDistances()
    {
        var crossing = MathfEx.LinesegDistanceSq(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, -1, 0), new Vector3(0, 1, 0), out var t0, out var t1);
        Assert.Equal(0f, crossing, 5);
        Assert.InRange(t0, 0, 1);
        Assert.InRange(t1, 0, 1);
        // Parallel segments 2 apart give the square, 4; their closest points are not unique, so
        // the parameters are ignored.
        Assert.Equal(4f, MathfEx.LinesegDistanceSq(Vector3.Zero, Vector3.UnitX, new Vector3(0, 2, 0), new Vector3(1, 2, 0), out _, out _), 4);
        // Radii 1 + 1 equal the distance 2, so touching counts as a collision.
        Assert.True(MathfEx.CapsuleCollision(Vector3.Zero, Vector3.UnitX, 1, new Vector3(0, 2, 0), new Vector3(1, 2, 0), 1));
    }

    [Fact]
    public void FollowersTakeTheShortWayAndLandExactly()
    {
        var angle = new AngleController();
        angle.SetSpeed(30);
        angle.SetValue(350);
        angle.SetReference(10);
        // Moves 30 × 0.5 = 15 degrees up through 360: 350 + 15 wraps to 5. The next step has only
        // 5 left and must not overshoot.
        angle.Update(0.5f);
        Assert.Equal(5f, angle.value, 3);
        angle.Update(0.5f);
        Assert.Equal(10f, angle.value);

        var soft = new SoftController(3);
        soft.SetReference(1);
        soft.Update(0.5f);
        Assert.Equal(1f, soft.value);
    }

    [Fact]
    public void Filters()
    {
        var median = new FilterMedian3();
        median.Register(5);
        // One sample is not enough to move the median off 0.
        Assert.Equal(0f, median.median);
        median.Register(9);
        median.Register(1);
        Assert.Equal(5f, median.median);

        // A length of 0 is not refused when the filter is made.
        Assert.Null(Record.Exception(() => new QuorumFilter(0)));
        var quorum = new QuorumFilter(4);
        quorum.Register(true);
        quorum.Register(true);
        // Two of four is only half; the third true makes the quorum.
        Assert.False(quorum.GetQuorum());
        quorum.Register(true);
        Assert.True(quorum.GetQuorum());
    }
}
