/*
 * Compares insertion-ordered maps on inserting, looking up, removing with re-adding, and
 * enumerating. Setup builds each container with its own insert benchmark, applies the same churn
 * to all, and throws unless their key orders agree, so the measured containers start out in the
 * same order. The churn and read benchmarks share these instances; each removed key is added back
 * at the end, so the size stays at 100,000 while the order may change. The insert benchmarks build
 * fresh containers and leave the shared ones alone.
 */
using BenchmarkDotNet.Attributes;

namespace Brask.Bench.Core;

// Inside the namespace, so the project's own ordered dictionary wins over the framework's; the peer is named in full.
using OrderedCollections;
using Peer = System.Collections.Generic.OrderedDictionary<int, object>;

/// <summary>
/// The ordered dictionary against .NET's own <c>OrderedDictionary&lt;TKey,TValue&gt;</c> (the baseline) and the
/// obvious hand-made peer, a Dictionary plus a List of keys, over 100,000 int keys with object values (the
/// simulation's shape). Removal is churn: 1,000 keys, the oldest or spread over the range, are removed and added
/// back, which keeps the size steady between invocations.
/// </summary>
[BenchmarkCategory("ordered-collections")]
public class OrderedCollectionsBench
{
    private const int KeyCount = 100_000;
    /// <summary>
    /// A step through the key range, not a count of removals: 100,000 / 100 gives 1,000 removals a
    /// call.
    /// </summary>
    private const int ChurnStep = 100;

    private readonly object[] _values = new object[KeyCount];
    private OrderedDictionary<int, object> _ordered = null!;
    private Peer _peer = null!;
    /// <summary>
    /// The dictionary holds the values and the list below the order, so both must hold the same
    /// keys, and every removal or addition has to touch both.
    /// </summary>
    private Dictionary<int, object> _map = null!;
    private List<int> _mapKeys = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < KeyCount; i++) _values[i] = new object();
        _ordered = InsertOurs();
        _peer = InsertPeer();
        (_map, _mapKeys) = InsertDictionaryAndList();
        // The three must go through the same churn in the same sequence for the order check to
        // hold. The oldest-first pass moves 0 to 999 behind 99,999; the spread pass then moves 50,
        // 150 and so on up to 99,950 to the end.
        ChurnOldestOurs();
        ChurnOldestPeer();
        ChurnOldestDictionaryAndList();
        ChurnSpreadOurs();
        ChurnSpreadPeer();
        ChurnSpreadDictionaryAndList();
        if (!_ordered.Keys.SequenceEqual(_peer.Keys) || !_ordered.Keys.SequenceEqual(_mapKeys) || EnumerateOurs() != EnumeratePeer())
            throw new InvalidOperationException("the ordered dictionary and its peers disagree on the order");
        if (LookUpOurs() != LookUpPeer()) throw new InvalidOperationException("the ordered dictionary and its peer disagree on lookups");
    }

    [Benchmark, BenchmarkCategory("insert 100,000")]
    public OrderedDictionary<int, object> InsertOurs()
    {
        var d = new OrderedDictionary<int, object>();
        for (var i = 0; i < KeyCount; i++) d.Add(i, _values[i]);
        return d;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("insert 100,000")]
    public Peer InsertPeer()
    {
        var d = new Peer();
        for (var i = 0; i < KeyCount; i++) d.Add(i, _values[i]);
        return d;
    }

    [Benchmark, BenchmarkCategory("insert 100,000")]
    public (Dictionary<int, object>, List<int>) InsertDictionaryAndList()
    {
        var d = new Dictionary<int, object>();
        var keys = new List<int>();
        for (var i = 0; i < KeyCount; i++)
        {
            d.Add(i, _values[i]);
            keys.Add(i);
        }
        return (d, keys);
    }

    [Benchmark, BenchmarkCategory("look up 100,000")]
    public int LookUpOurs()
    {
        var found = 0;
        for (var i = 0; i < KeyCount; i++)
            if (_ordered.TryGetValue(i, out var v) && v is not null) found++;
        return found;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("look up 100,000")]
    public int LookUpPeer()
    {
        var found = 0;
        for (var i = 0; i < KeyCount; i++)
            if (_peer.TryGetValue(i, out var v) && v is not null) found++;
        return found;
    }

    [Benchmark, BenchmarkCategory("remove oldest, re-add 1,000")]
    public void ChurnOldestOurs()
    {
        // Here i only counts the 1,000 rounds; the key comes from the current front, which earlier
        // calls have moved on.
        for (var i = 0; i < KeyCount; i += ChurnStep)
        {
            var key = 0;
            // The oldest key is the first one enumerated; the loop ends at once, before the
            // dictionary is changed under its enumerator.
            foreach (var k in _ordered.Keys)
            {
                key = k;
                break;
            }
            var value = _ordered[key];
            _ordered.Remove(key);
            _ordered.Add(key, value);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("remove oldest, re-add 1,000")]
    public void ChurnOldestPeer()
    {
        for (var i = 0; i < KeyCount; i += ChurnStep)
        {
            // The pair is taken by position, since the indexer of this type goes by key.
            // RemoveAt(0) then shifts the later entries down one place, as it does in the list
            // version.
            var (key, value) = _peer.GetAt(0);
            _peer.RemoveAt(0);
            _peer.Add(key, value);
        }
    }

    [Benchmark, BenchmarkCategory("remove oldest, re-add 1,000")]
    public void ChurnOldestDictionaryAndList()
    {
        for (var i = 0; i < KeyCount; i += ChurnStep)
        {
            var key = _mapKeys[0];
            var value = _map[key];
            _map.Remove(key);
            _mapKeys.RemoveAt(0);
            _map.Add(key, value);
            _mapKeys.Add(key);
        }
    }

    [Benchmark, BenchmarkCategory("remove spread, re-add 1,000")]
    public void ChurnSpreadOurs()
    {
        for (var i = ChurnStep / 2; i < KeyCount; i += ChurnStep)
        {
            var value = _ordered[i];
            _ordered.Remove(i);
            _ordered.Add(i, value);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("remove spread, re-add 1,000")]
    public void ChurnSpreadPeer()
    {
        for (var i = ChurnStep / 2; i < KeyCount; i += ChurnStep)
        {
            var value = _peer[i];
            _peer.Remove(i);
            _peer.Add(i, value);
        }
    }

    [Benchmark, BenchmarkCategory("remove spread, re-add 1,000")]
    public void ChurnSpreadDictionaryAndList()
    {
        for (var i = ChurnStep / 2; i < KeyCount; i += ChurnStep)
        {
            var value = _map[i];
            _map.Remove(i);
            // With int items, Remove takes the key as a value to search for, not as a position: it
            // scans from the front and then closes the gap.
            _mapKeys.Remove(i);
            _map.Add(i, value);
            _mapKeys.Add(i);
        }
    }

    [Benchmark, BenchmarkCategory("enumerate 100,000")]
    public long EnumerateOurs()
    {
        long sum = 0;
        // No value is null, so the XOR leaves the key as it is and only makes the loop read the
        // value. The keys 0 to 99,999 add up to 4,999,950,000, which needs a long.
        foreach (var pair in _ordered) sum += pair.Key ^ (pair.Value is null ? 1 : 0);
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("enumerate 100,000")]
    public long EnumeratePeer()
    {
        long sum = 0;
        foreach (var pair in _peer) sum += pair.Key ^ (pair.Value is null ? 1 : 0);
        return sum;
    }

    [Benchmark, BenchmarkCategory("enumerate 100,000")]
    public long EnumerateDictionaryAndList()
    {
        long sum = 0;
        foreach (var key in _mapKeys) sum += key ^ (_map[key] is null ? 1 : 0);
        return sum;
    }
}
