/*
 * Drives an ordered dictionary, an ordered hash set and an internal hash set through the same 5000
 * seeded steps and compares them with plain models. A list of distinct keys holds the expected
 * order, and a standard dictionary holds the expected values. Each step applies its change, if it
 * has one, to models and tested collections alike and then compares them, so a failure shows at
 * the step where they part.
 */
using OrderedCollections;

namespace Brask.Core.Tests.Collections;

public class ChurnModelTests
{
    // Adds, overwrites, removals, bulk removals, clears and trims in a seeded mix; after every step the ordered
    // collections must walk like a plain list of first insertions, and the hash set must hold the same members.
    [Fact]
    public void SeededChurnKeepsOrderAndMembershipLikeAListModel()
    {
        var rnd = new System.Random(7);
        var d = new OrderedCollections.OrderedDictionary<int, object>();
        var s = new OrderedHashSet<int>();
        var hs = new OrderedCollections.Internal.HashSet<int>();
        var model = new List<int>();
        var vals = new Dictionary<int, object>();
        for (var step = 0; step < 5000; step++)
        {
            var k = rnd.Next(200);
            switch (rnd.Next(6))
            {
                case 0:
                case 1:
                    // The test for a new key must run before vals is written. An overwritten key
                    // keeps its old place, so the model list gains nothing then.
                    if (!vals.ContainsKey(k)) { model.Add(k); }
                    var v = new object();
                    vals[k] = v;
                    d[k] = v;
                    s.Add(k);
                    hs.Add(k);
                    break;
                case 2:
                    var had = model.Remove(k);
                    vals.Remove(k);
                    Assert.Equal(had, d.Remove(k));
                    Assert.Equal(had, s.Remove(k));
                    Assert.Equal(had, hs.Remove(k));
                    break;
                case 3:
                    if (rnd.Next(50) == 0) { model.Clear(); vals.Clear(); d.Clear(); s.Clear(); hs.Clear(); }
                    break;
                case 4:
                    var lim = rnd.Next(200);
                    if (rnd.Next(10) == 0)
                    {
                        var n = model.RemoveAll(x => x > lim);
                        // ToList takes the keys out first, because the loop body removes from the
                        // dictionary being queried. With lim 199 no key goes; with lim 0 just key
                        // 0 can stay.
                        foreach (var key in vals.Keys.Where(x => x > lim).ToList()) { vals.Remove(key); d.Remove(key); }
                        Assert.Equal(n, s.RemoveWhere(x => x > lim));
                        Assert.Equal(n, hs.RemoveWhere(x => x > lim));
                    }
                    break;
                default:
                    if (rnd.Next(20) == 0) hs.TrimExcess();
                    break;
            }
            Assert.Equal(model, d.Keys.ToList());
            Assert.Equal(model, s.ToList());
            Assert.Equal(model.Count, hs.Count);
            // Sorted on both sides, since this set refills freed slots and so need not walk in
            // insertion order.
            Assert.Equal(model.OrderBy(x => x), hs.OrderBy(x => x));
            Assert.Equal(model.Select(x => vals[x]), d.Values.ToList());
            Assert.True(model.All(x => d.ContainsKey(x) && s.Contains(x) && hs.Contains(x)));
            Assert.False(d.ContainsKey(k) != vals.ContainsKey(k));
        }
    }
}
