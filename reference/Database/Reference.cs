using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Runtime.InteropServices;

namespace Brask.Reference;

/// <summary>
/// The design database, built once from a container and then only read, from any thread. Lookups by
/// identifier are hash lookups; <see cref="GetAll{T}"/> lists are built once per requested type and shared.
/// </summary>
public class Reference : IReference
{
    private readonly OrderedDictionary<EntityRefId, EntityRef> entityIdToRef;
    // The records in identifier order. A container written from a database comes in that order already, each record
    // under its own identifier: then this is the id map's own list and a record's position is its position there,
    // so the load builds no second list or map over 100,000 records.
    private readonly IList<EntityRef> entities;
    // The identifiers of `entities` when they had to be sorted: a position is found by a binary search.
    private readonly string?[]? sortedIdentifiers;
    private readonly ConcurrentDictionary<Type, object> cachedLists = new();

    public Reference(OrderedDictionary<EntityRefId, EntityRef> entityIdToRef, string id)
        : this(entityIdToRef, Task.FromResult(id), false)
    {
    }

    // The records are put in identifier order while the container's digest, the identifier, is still being worked
    // out. A map that the reader built holds every record under its own identifier: its keys are read instead of
    // the records, which lie all over the heap.
    private Reference(OrderedDictionary<EntityRefId, EntityRef> entityIdToRef, Task<string> id, bool keysAreOwn)
    {
        GeneratedCodeVersion.ThrowIfNotSet();
        this.entityIdToRef = entityIdToRef;
        var runs = Runs(entityIdToRef, keysAreOwn, out var inOrder);
        if (inOrder)
        {
            entities = entityIdToRef.Values;
            this.id = id.GetAwaiter().GetResult();
            return;
        }
        var count = entityIdToRef.Count;
        var keys = new string?[count];
        var sorted = new List<EntityRef>(count);
        CollectionsMarshal.SetCount(sorted, count);
        SortByIdentifier(entityIdToRef, keysAreOwn, runs, keys, CollectionsMarshal.AsSpan(sorted));
        // Sorted, two records of one identifier sit side by side.
        for (var i = 1; i < keys.Length; i++)
            if (string.Equals(keys[i - 1], keys[i], StringComparison.Ordinal))
                throw new ArgumentException($"An item with the same key has already been added. Key: {keys[i]}");
        entities = sorted;
        sortedIdentifiers = keys;
        this.id = id.GetAwaiter().GetResult();
    }

    /// <summary>Reads a whole container and, when asked, runs every record's post-load hook. A failure leaves no database.</summary>
    public static Reference CreateFromStream(Stream stream, bool shouldCacheReference)
    {
        var records = ReferenceDeserializer.DeserializeForDatabase(stream, out var id);
        var reference = new Reference(records, id, true);
        if (shouldCacheReference) reference.CacheReference();
        return reference;
    }

    public string id { get; }

    public int Count() => entityIdToRef.Count;

    public T Get<T>(EntityRefId id) where T : EntityRef
    {
        if (!entityIdToRef.TryGetValue(id, out var record))
            throw new KeyNotFoundException($"The given key '{id.id}' was not present in the dictionary.");
        return record as T
            ?? throw new InvalidCastException($"Record '{id.id}' is a {record.GetType().Name}, not a {typeof(T).Name}");
    }

    public T? Find<T>(EntityRefId id) where T : EntityRef =>
        entityIdToRef.TryGetValue(id, out var record) ? record as T : null;

    // The list is handed out read-only: it is shared by every caller for the life of the database.
    public IReadOnlyList<T> GetAll<T>() where T : EntityRef
    {
        if (cachedLists.TryGetValue(typeof(T), out var cached)) return (IReadOnlyList<T>)cached;
        var list = new List<T>();
        GetAll(list);
        // Two first callers may both build a list; both get the one stored first, so the list a caller holds
        // is the one every later caller gets.
        return (IReadOnlyList<T>)cachedLists.GetOrAdd(typeof(T), new ReadOnlyCollection<T>(list));
    }

    /// <summary>Appends every record that is a <typeparamref name="T"/> to <paramref name="into"/>, in identifier order; caches nothing.</summary>
    public void GetAll<T>(List<T> into) where T : EntityRef
    {
        foreach (var record in entities)
            if (record is T typed) into.Add(typed);
    }

    /// <summary>The record at that position of the identifier-ordered list, or nothing when it is not a <typeparamref name="T"/>.</summary>
    public T? GetEntityRefAtIndex<T>(int index) where T : EntityRef => entities[index] as T;

    /// <summary>The position of that identifier in the identifier-ordered list.</summary>
    public int GetEntityRefAtIndex<T>(EntityRefId refId) where T : EntityRef
    {
        var index = sortedIdentifiers is { } keys ? Math.Max(-1, Array.BinarySearch(keys, refId.id, StringComparer.Ordinal)) : entityIdToRef.IndexOf(refId);
        return index >= 0 ? index : throw new KeyNotFoundException($"The given key '{refId.id}' was not present in the dictionary.");
    }

    /// <summary>The id map, in the container's object order.</summary>
    public IReadOnlyDictionary<EntityRefId, EntityRef> GetEntities() => entityIdToRef;

    /// <summary>Runs every record's post-load hook in the container's object order (not identifier order).</summary>
    public void CacheReference()
    {
        foreach (var record in entityIdToRef.Values) record.CacheReference();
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

    public void Serialize(Stream stream) => ReferenceSerializer.Serialize(entityIdToRef, stream, 10000, 1048576);
}
