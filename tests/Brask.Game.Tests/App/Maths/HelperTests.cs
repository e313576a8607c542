/*
 * Pins the results of small helpers: level thresholds, random ranges, vectors on the XZ plane, 2D
 * geometry, 2x2 matrices, best-item selection and binary search. Each test calls its helper
 * directly and compares with values worked out by hand, including the exact messages of some
 * exceptions. The tests share no state except the static call counter of CountingFunctor, which
 * its one user resets first.
 */
using System.Numerics;
using Brask.Linq;
using Brask.Utils;
using Ostra.Vombe.Linq;
using Utils;
using static Ostra.Vombe.Linq.BinarySearchExtension;

namespace Brask.Game.Tests.App.Maths;

public class HelperTests
{
    /// <summary>
    /// With thresholds 100, 300 and 600, the level is the number of thresholds reached and the
    /// fraction is the progress to the next one. For 450, two are reached and (450 - 300) / (600 -
    /// 300) = 0.5. From 600 on there is no next threshold, so the fraction stays 0.
    /// </summary>
    public static TheoryData<long, int, float> Levels => new()
    {
        { 0, 0, 0f }, { 50, 0, 0.5f }, { 100, 1, 0f }, { 200, 1, 0.5f }, { 450, 2, 0.5f }, { 600, 3, 0f }, { 1000, 3, 0f },
    };

    [Theory, MemberData(nameof(Levels))]
    public void LevelCalculatorCountsLeadingThresholds(long value, int level, float fraction) =>
        Assert.Equal((level, fraction), LevelCalculator.Calculate(new long[] { 100, 300, 600 }, value));

    [Fact]
    public void LevelCalculatorRejectsBadInput()
    {
        // The comparison is exact, so the exception must carry no parameter name, which .NET would
        // append to the message. Assert.Throws also refuses derived types such as
        // ArgumentNullException.
        Assert.Equal("Parameter value is less than zero",
            Assert.Throws<ArgumentException>(() => LevelCalculator.Calculate(new long[] { 100 }, -1)).Message);
        Assert.Equal("Parameter levelValues are null or empty",
            Assert.Throws<ArgumentException>(() => LevelCalculator.Calculate(Array.Empty<long>(), 1)).Message);
        Assert.Throws<ArgumentException>(() => LevelCalculator.Calculate(null, 1));
    }

    [Fact]
    public void RandomHelperRanges()
    {
        IRandomHelper random = new RandomHelper();
        for (var i = 0; i < 300; i++)
        {
            Assert.InRange(random.GetRange(2f, 3f), 2f, 3f);
            // The integer range leaves out its upper bound, so 4 must not come up, while the float
            // check above accepts both ends.
            Assert.InRange(random.GetRange(2, 4), 2, 3);
            Assert.InRange(random.Value, 0f, 1f);
            var p = random.GetOnUnitCircle(2f);
            Assert.Equal(0f, p.Y);
            // A zero vector is accepted as a result; any other point must lie at the radius, to
            // four decimals.
            if (p != Vector3.Zero) Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 4);
        }
    }

    [Fact]
    public void VectorXZEqualityUsesTheEngineBound()
    {
        // The equality bound lies between the two offsets: 0.000001 still counts as zero and
        // 0.00001 does not.
        Assert.True(new VectorXZ(0.000001f, 0f) == VectorXZ.zero);
        Assert.False(new VectorXZ(0.00001f, 0f) == VectorXZ.zero);
        Assert.True(new VectorXZ(0.00001f, 0f) != VectorXZ.zero);
        Assert.True(new VectorXZ(1f, 2f).Equals(new Vector3(1f, 7f, 2f)));
        Assert.False(new VectorXZ(1f, 2f).Equals(null));
        Assert.False(new VectorXZ(1f, 2f).Equals("(1, 2)"));
        // Equals treats NaN as equal to NaN, unlike the == operator on floats.
        Assert.True(new VectorXZ(float.NaN, 0f).Equals(new VectorXZ(float.NaN, 0f)));
    }

    [Fact]
    public void VectorXZOperations()
    {
        // A zero vector has no direction, and normalizing it must give zero rather than NaN.
        Assert.Equal(VectorXZ.zero, VectorXZ.zero.normalized);
        var n = new VectorXZ(3f, 4f).normalized;
        Assert.Equal(0.6f, n.x, 6);
        Assert.Equal(0.8f, n.z, 6);
        Assert.Equal(1f, VectorXZ.Cross(VectorXZ.forward, VectorXZ.right));
        Assert.Equal(-1f, VectorXZ.Cross(VectorXZ.right, VectorXZ.forward));
        Assert.Equal("(1.3, -3.0)", new VectorXZ(1.26f, -3f).ToString());
        Assert.Equal("(1.26, -3.00)", new VectorXZ(1.26f, -3f).ToString("F2"));
        Assert.Equal(VectorXZ.zero, VectorXZ.Project(new VectorXZ(1f, 1f), VectorXZ.zero));
        // The projection is (2·3 + 5·0) / 9 = 2/3 of (3, 0), which is (2, 0). Projecting onto a
        // zero vector, as above, gives zero instead of dividing by zero.
        Assert.Equal(new VectorXZ(2f, 0f), VectorXZ.Project(new VectorXZ(2f, 5f), new VectorXZ(3f, 0f)));
        Assert.Equal(new Vector3(4f, 9f, 6f), new Vector3(1f, 9f, 2f) + new VectorXZ(3f, 4f));
        // The conversion drops Y, so ToVector3 needs a height from the caller, while SetVector3
        // keeps the 7 already in the target.
        VectorXZ fromVec3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 5f, 3f), fromVec3.ToVector3(5f));
        var target = new Vector3(0f, 7f, 0f);
        fromVec3.SetVector3(ref target);
        Assert.Equal(new Vector3(1f, 7f, 3f), target);
        var v = new VectorXZ();
        v[1] = 4f;
        Assert.Equal(4f, v.z);
        Assert.Equal("Invalid VectorXZ index!", Assert.Throws<IndexOutOfRangeException>(() => v[2]).Message);
        var sum = new VectorXZ(1f, 1f);
        sum.Add(ref v);
        Assert.Equal(new VectorXZ(1f, 5f), sum);
    }

    [Fact]
    public void SegmentTests()
    {
        float t = 9f, tau = 9f;
        // The segments cross at (1, 0), halfway along both, so t and tau are 0.5.
        Assert.Equal(1, Math2D.SegmentTest(new(0, 0), new(2, 0), new(1, -1), new(1, 1), ref t, ref tau));
        Assert.Equal((0.5f, 0.5f), (t, tau));
        Assert.Equal(0, Math2D.SegmentTest(new(0, 0), new(2, 0), new(3, -1), new(3, 1), ref t, ref tau));
        // A miss still writes t: the crossing at x = 3 lies 1.5 lengths along the first segment,
        // outside 0 to 1.
        Assert.Equal(1.5f, t);
        // Fresh marker values show that parallel segments, which return -1, leave both ref
        // arguments untouched.
        t = 7f; tau = 8f;
        Assert.Equal(-1, Math2D.SegmentTest(new(0, 0), new(2, 0), new(0, 1), new(2, 1), ref t, ref tau));
        Assert.Equal((7f, 8f), (t, tau));
    }

    [Fact]
    public void PolygonTests()
    {
        // The first point is repeated at the end to close the outline; without it the left edge
        // does not exist.
        var square = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0) };
        Assert.True(Math2D.PolygonTest(square, new(-1, 0.5f), new(2, 0.5f)));
        Assert.False(Math2D.PolygonTest(square, new(-2, 0.5f), new(-1, 0.5f)));
        // A segment that starts inside counts as a hit although it leaves through the right edge
        // alone.
        Assert.True(Math2D.PolygonTest(square, new(0.5f, 0.5f), new(3, 0.5f)));
        // Open outline: the left edge is missing, so only one edge crosses.
        var open = square.Take(4).ToList();
        Assert.False(Math2D.PolygonTest(open, new(-1, 0.5f), new(2, 0.5f)));
        Assert.False(Math2D.PolygonTest(new List<Vector2> { new(0, 0) }, new(-1, 0), new(1, 0)));
    }

    [Fact]
    public void MatrixInverse()
    {
        // The determinant is 1·4 - 2·2 = 0, so no inverse exists.
        Assert.Equal("check for determinant before taking the inverse",
            Assert.Throws<Exception>(() => new Matrix2x2(1, 2, 2, 4).inverse).Message);
        var inv = new Matrix2x2(2, 0, 0, 4).inverse;
        Assert.Equal(new Vector2(0.5f, 0f), inv.top);
        Assert.Equal(new Vector2(0f, 0.25f), inv.bottom);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(2f, 4f) * inv);
        Assert.Equal(-2f, new Matrix2x2(1, 2, 3, 4).determinant);
    }

    [Fact]
    public void MostSuitablePicksTheFirstBest()
    {
        var items = new (char id, int key)[] { ('a', 3), ('b', 7), ('c', 7), ('d', 5) };
        // b and c tie at 7 and the earlier one wins. The filter below leaves keys 3 and 5, hence
        // d.
        Assert.Equal('b', items.MostSuitable(x => x.key).id);
        Assert.Equal('d', items.MostSuitable(x => x.key, x => x.key < 7).id);
        Assert.Equal(default, items.MostSuitable(x => x.key, x => false));
        Assert.Null(Array.Empty<string>().MostSuitable(s => s.Length));
        Assert.Equal(9, new[] { 2, 9, 4 }.MostSuitable((a, b) => a > b));
        Assert.Equal(2, new[] { 2, 9, 4 }.MostSuitable((a, b) => a < b));
        Assert.Equal(4, new[] { 2, 9, 4 }.MostSuitable((a, b) => a > b, x => x != 9));
    }

    /// <summary>
    /// Gives the index of the first element not less than the value, or the count when there is
    /// none: 9 gives 5.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    [InlineData(8, 4)]
    public void BinarySearchFirst(int value, int expected) =>
        Assert.Equal(expected, new List<int> { 1, 3, 3, 3, 8 }.BinarySearchFirst(value, new StackAllocatedInt32GreaterThanOrEquals()));

    /// <summary>
    /// Gives the index of the last element not greater than the value, or -1 when there is none, as
    /// for 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, -1)]
    [InlineData(9, 4)]
    [InlineData(1, 0)]
    public void BinarySearchLast(int value, int expected) =>
        Assert.Equal(expected, new List<int> { 1, 3, 3, 3, 8 }.BinarySearchLast(value, new StackAllocatedInt32LessThanOrEquals()));

    private struct CountingFunctor : ICompareFunctor<int>
    {
        /// <summary>
        /// Static because the functor is a struct passed as a temporary, so a count kept in the
        /// instance could not be read back.
        /// </summary>
        public static int Calls;
        public bool Evaluate(int x, int y)
        {
            Calls++;
            return x >= y;
        }
    }

    [Fact]
    public void BinarySearchEdges()
    {
        CountingFunctor.Calls = 0;
        Assert.Equal(0, new List<int>().BinarySearchFirst(1, new CountingFunctor()));
        // An empty list must be answered without a single comparison.
        Assert.Equal(0, CountingFunctor.Calls);
        var e = Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).BinarySearchFirst(1, new CountingFunctor()));
        Assert.Equal("list", e.ParamName);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).BinarySearchLast(1, new CountingFunctor())).ParamName);
        Assert.Equal(2, new List<float> { 0.5f, 1f, 2f }.BinarySearchFirst(1.5f, new StackAllocatedFloatGreaterThan()));

        var map = new SortedList<int, string> { [10] = "a", [20] = "b", [30] = "c" };
        // Indexes count positions in key order: 15 falls before key 20 at index 1, and 31 is past
        // the last key, giving the count, 3.
        Assert.Equal(1, map.FindFirstIndexGreaterThanOrEqualTo(15));
        Assert.Equal(3, map.FindFirstIndexGreaterThanOrEqualTo(31));
        Assert.Equal(0, map.FindFirstIndexGreaterThanOrEqualTo(10));
        var floats = new SortedList<float, int> { [0.5f] = 1, [1.5f] = 2 };
        Assert.Equal(1, floats.FindFirstIndexGreaterThanOrEqualTo(1f));
    }
}
