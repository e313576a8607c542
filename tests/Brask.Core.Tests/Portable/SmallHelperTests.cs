/*
 * Checks two helpers: a float parser that returns a success flag beside its out value, and an
 * AddRange extension tried on a set, a list and a dictionary seen as a collection of pairs.
 */
using Brask.Core.Linq;
using Brask.Utils;

namespace Brask.Core.Tests.Portable;

public class SmallHelperTests
{
    /// <summary>
    /// A comma counts as a decimal point, so "1,000" gives 1 and "1,2,3" fails for having two
    /// points.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0f)]
    [InlineData("", true, 0f)]
    [InlineData("1,5", true, 1.5f)]
    [InlineData("1,000", true, 1.0f)]
    [InlineData(" -2.25e1 ", true, -22.5f)]
    [InlineData("(3)", true, -3f)]
    [InlineData("abc", false, 0f)]
    [InlineData("1,2,3", false, 0f)]
    public void FloatParserReadsCommasAsDecimalPoints(string? text, bool ok, float expected)
    {
        Assert.Equal(ok, FloatParser.Parse(text, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void AddRangeAppendsInOrder()
    {
        var set = new HashSet<int>();
        set.AddRange(new[] { 3, 1, 3 });
        Assert.Equal(new[] { 3, 1 }, set);

        // Typed as ICollection so that the calls bind to the extension and not to List's own
        // AddRange.
        ICollection<int> list = new List<int> { 9 };
        list.AddRange(new[] { 1, 2 });
        list.AddRange(Enumerable.Range(5, 2));
        Assert.Equal(new[] { 9, 1, 2, 5, 6 }, list);
    }

    [Fact]
    public void AddRangeDisposesTheEnumeratorWhenAnAddFails()
    {
        var disposed = false;
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 1;
            }
            finally
            {
                disposed = true;
            }
        }
        // The second pair repeats key 1, so Add throws while the iterator is suspended; its
        // finally block then runs through disposal.
        var dict = new Dictionary<int, int>();
        ICollection<KeyValuePair<int, int>> pairs = dict;
        Assert.Throws<ArgumentException>(() => pairs.AddRange(Source().Select(k => new KeyValuePair<int, int>(k, k))));
        Assert.True(disposed);
        Assert.Single(dict);
    }
}
