using System.Runtime.InteropServices;

namespace Brask.Reference;

/// <summary>
/// The records of an id map in identifier order, ordinal: upper case before lower case, digits before letters; an
/// absent text sorts first. Nothing to keep when the map is in that order already, every record under its own
/// identifier and no two alike (then a record's position is its position in the map).
/// </summary>
internal sealed class IdentifierOrder
{
    private static readonly IdentifierOrder AsMapped = new(null, null);

    private IdentifierOrder(List<EntityRef>? records, string? duplicate)
    {
        Records = records;
        Duplicate = duplicate;
    }

    /// <summary>The records in order, or nothing when the map is in order.</summary>
    public List<EntityRef>? Records { get; }

    /// <summary>An identifier that two records share (the first in order), or nothing.</summary>
    public string? Duplicate { get; }

    /// <summary>
    /// The order of the map's records. When <paramref name="keysAreOwn"/>, every key is known to be its record's own
    /// identifier (as in a map the reader built), so the keys are read instead of the records, which lie all over the
    /// heap.
    /// </summary>
    public static IdentifierOrder Of(OrderedDictionary<EntityRefId, EntityRef> map, bool keysAreOwn)
    {
        var runs = Runs(map, keysAreOwn, out var inOrder);
        if (inOrder) return AsMapped;
        var count = map.Count;
        var keys = new string?[count];
        var sorted = new List<EntityRef>(count);
        CollectionsMarshal.SetCount(sorted, count);
        SortByIdentifier(map, keysAreOwn, runs, keys, CollectionsMarshal.AsSpan(sorted));
        // Sorted, two records of one identifier sit side by side.
        for (var i = 1; i < keys.Length; i++)
            if (string.Equals(keys[i - 1], keys[i], StringComparison.Ordinal))
                return new IdentifierOrder(sorted, keys[i]);
        return new IdentifierOrder(sorted, null);
    }

    private const int MaxRuns = 64;

    private static string? KeyAt(OrderedDictionary<EntityRefId, EntityRef> map, int index, bool keysAreOwn)
    {
        var (key, record) = map.GetAt(index);
        return keysAreOwn ? key.id : record.id.id;
    }

    /// <summary>
    /// Where each run of rising identifiers starts, in one pass over the map (no more than <see cref="MaxRuns"/> + 1);
    /// in order when every record sits under its own identifier and the identifiers rise strictly in ordinal order
    /// (so no two records share one).
    /// </summary>
    private static List<int> Runs(OrderedDictionary<EntityRefId, EntityRef> map, bool keysAreOwn, out bool inOrder)
    {
        var starts = new List<int> { 0 };
        inOrder = true;
        string? previous = null;
        for (var i = 0; i < map.Count; i++)
        {
            var (key, record) = map.GetAt(i);
            var own = keysAreOwn ? key.id : record.id.id;
            if (!keysAreOwn && !ReferenceEquals(key.id, own) && !string.Equals(key.id, own, StringComparison.Ordinal)) inOrder = false;
            if (i > 0)
            {
                var order = string.CompareOrdinal(previous, own);
                if (order >= 0)
                {
                    inOrder = false;
                    if (order > 0 && starts.Count <= MaxRuns) starts.Add(i);
                }
            }
            previous = own;
        }
        return starts;
    }

    /// <summary>
    /// Puts the map's records and their identifiers in identifier order, ordinal: upper case before lower case, digits
    /// before letters; an absent text sorts first. A container holds a few runs already in order (one per kind of
    /// record, as the data is written), so the runs are merged straight from the map, a few comparisons a record;
    /// many runs are left to a full sort.
    /// </summary>
    private static void SortByIdentifier(OrderedDictionary<EntityRefId, EntityRef> map, bool keysAreOwn, List<int> starts,
        string?[] keys, Span<EntityRef> records)
    {
        var n = keys.Length;
        if (starts.Count > MaxRuns || starts.Count == 1)
        {
            for (var i = 0; i < n; i++)
            {
                var (key, record) = map.GetAt(i);
                keys[i] = keysAreOwn ? key.id : record.id.id;
                records[i] = record;
            }
            if (starts.Count > 1) keys.AsSpan().Sort(records, StringComparer.Ordinal);
            return;
        }
        // Each run's next record, its end and its next identifier; the runs sit in a heap by that identifier. Equal
        // identifiers keep their order, the earlier run's first.
        var runs = starts.Count;
        var next = new int[runs];
        var ends = new int[runs];
        var heads = new string?[runs];
        var heap = new int[runs];
        for (var r = 0; r < runs; r++)
        {
            next[r] = starts[r];
            ends[r] = r + 1 < runs ? starts[r + 1] : n;
            heads[r] = KeyAt(map, next[r], keysAreOwn);
            heap[r] = r;
        }
        var live = runs;
        for (var i = live / 2 - 1; i >= 0; i--) Down(heap, heads, i, live);
        for (var k = 0; k < n; k++)
        {
            var r = heap[0];
            keys[k] = heads[r];
            records[k] = map.GetAt(next[r]).Value;
            if (++next[r] < ends[r]) heads[r] = KeyAt(map, next[r], keysAreOwn);
            else heap[0] = heap[--live];
            Down(heap, heads, 0, live);
        }
    }

    private static bool Before(string?[] heads, int first, int second)
    {
        var order = string.CompareOrdinal(heads[first], heads[second]);
        return order < 0 || (order == 0 && first < second);
    }

    private static void Down(int[] heap, string?[] heads, int at, int size)
    {
        while (true)
        {
            var child = 2 * at + 1;
            if (child >= size) return;
            if (child + 1 < size && Before(heads, heap[child + 1], heap[child])) child++;
            if (!Before(heads, heap[child], heap[at])) return;
            (heap[at], heap[child]) = (heap[child], heap[at]);
            at = child;
        }
    }
}
