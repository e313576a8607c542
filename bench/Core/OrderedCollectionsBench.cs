namespace Brask.Bench.Core;

// Inside the namespace, so it wins over the framework's own OrderedDictionary of the implicit usings.
using OrderedCollections;

/// <summary>
/// The ordered dictionary against its obvious peer, a Dictionary plus a List of keys in insertion order, over
/// 100,000 int keys with object values (the simulation's shape). Removal is measured as churn: 1,000 keys, either the
/// oldest (as the simulation drops old events) or spread over the range, are removed and added back, which keeps the
/// size steady between repeats; the peer must find and shift each key in its list, so removing all 100,000 keys
/// that way would take it far too long to repeat.
/// </summary>
public sealed class OrderedCollectionsBench : IBenchmark
{
    private const int KeyCount = 100_000;
    private const int ChurnStep = 100;

    public string Name => "ordered-collections";

    private static long sink;

    public void Run()
    {
        var values = new object[KeyCount];
        for (var i = 0; i < KeyCount; i++) values[i] = new object();

        Compare("insert 100,000 keys",
            () =>
            {
                var d = new OrderedDictionary<int, object>();
                for (var i = 0; i < KeyCount; i++) d.Add(i, values[i]);
                sink += d.Count;
            },
            () =>
            {
                var d = new Dictionary<int, object>();
                var keys = new List<int>();
                for (var i = 0; i < KeyCount; i++)
                {
                    d.Add(i, values[i]);
                    keys.Add(i);
                }
                sink += d.Count + keys.Count;
            });

        var ordered = new OrderedDictionary<int, object>();
        var peer = new Dictionary<int, object>();
        var peerKeys = new List<int>();
        for (var i = 0; i < KeyCount; i++)
        {
            ordered.Add(i, values[i]);
            peer.Add(i, values[i]);
            peerKeys.Add(i);
        }

        Compare("look up 100,000 keys",
            () =>
            {
                for (var i = 0; i < KeyCount; i++)
                {
                    if (ordered.TryGetValue(i, out var v)) sink += v.GetHashCode() & 1;
                }
            },
            () =>
            {
                for (var i = 0; i < KeyCount; i++)
                {
                    if (peer.TryGetValue(i, out var v)) sink += v.GetHashCode() & 1;
                }
            });

        Compare($"remove oldest, re-add {KeyCount / ChurnStep:N0}",
            () =>
            {
                for (var i = 0; i < KeyCount; i += ChurnStep)
                {
                    var key = 0;
                    foreach (var k in ordered.Keys)
                    {
                        key = k;
                        break;
                    }
                    var value = ordered[key];
                    ordered.Remove(key);
                    ordered.Add(key, value);
                }
            },
            () =>
            {
                for (var i = 0; i < KeyCount; i += ChurnStep)
                {
                    var key = peerKeys[0];
                    var value = peer[key];
                    peer.Remove(key);
                    peerKeys.Remove(key);
                    peer.Add(key, value);
                    peerKeys.Add(key);
                }
            });

        Compare($"remove spread, re-add {KeyCount / ChurnStep:N0}",
            () =>
            {
                for (var i = ChurnStep / 2; i < KeyCount; i += ChurnStep)
                {
                    var value = ordered[i];
                    ordered.Remove(i);
                    ordered.Add(i, value);
                }
            },
            () =>
            {
                for (var i = ChurnStep / 2; i < KeyCount; i += ChurnStep)
                {
                    var value = peer[i];
                    peer.Remove(i);
                    peerKeys.Remove(i);
                    peer.Add(i, value);
                    peerKeys.Add(i);
                }
            });

        Compare("enumerate 100,000 pairs in order",
            () =>
            {
                foreach (var pair in ordered) sink += pair.Key ^ (pair.Value.GetHashCode() & 1);
            },
            () =>
            {
                foreach (var key in peerKeys) sink += key ^ (peer[key].GetHashCode() & 1);
            });

        if (ordered.Count != peer.Count || !ordered.Keys.SequenceEqual(peerKeys))
            throw new InvalidOperationException("the ordered dictionary and its peer disagree on the order");
    }

    private static void Compare(string name, Action orderedBody, Action peerBody)
    {
        var orderedMs = Measure.MedianMs(orderedBody);
        var peerMs = Measure.MedianMs(peerBody);
        Measure.Report(name, $"ordered {orderedMs,8:F2} ms   Dictionary+List {peerMs,8:F2} ms   ratio {orderedMs / peerMs,6:F2}");
    }
}
