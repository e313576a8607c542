using System.Collections.Concurrent;
using System.Collections.ObjectModel;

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
    {
        GeneratedCodeVersion.ThrowIfNotSet();
        this.id = id;
        this.entityIdToRef = entityIdToRef;
        if (InIdentifierOrder(entityIdToRef))
        {
            entities = entityIdToRef.Values;
            return;
        }
        var sorted = entityIdToRef.Values.ToArray();
        var keys = Array.ConvertAll(sorted, r => r.id.id);
        SortByIdentifier(keys, sorted);
        entities = new List<EntityRef>(sorted);
        // Sorted, two records of one identifier sit side by side.
        for (var i = 1; i < keys.Length; i++)
            if (string.Equals(keys[i - 1], keys[i], StringComparison.Ordinal))
                throw new ArgumentException($"An item with the same key has already been added. Key: {keys[i]}");
        sortedIdentifiers = keys;
    }

    /// <summary>Reads a whole container and, when asked, runs every record's post-load hook. A failure leaves no database.</summary>
    public static Reference CreateFromStream(Stream stream, bool shouldCacheReference)
    {
        var records = ReferenceDeserializer.Deserialize(stream, out var id, null, true, null);
        var reference = new Reference(records, id);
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

    /// <summary>
    /// Sorts the records by identifier, ordinal: upper case before lower case, digits before letters; an absent text
    /// sorts first. A container holds a few runs already in order (one per kind of record, as the data is written),
    /// so the runs are merged, a comparison a record a pass; many runs are left to a full sort.
    /// </summary>
    private static void SortByIdentifier(string?[] keys, EntityRef[] records)
    {
        const int MaxRuns = 64;
        var n = keys.Length;
        var starts = new List<int> { 0 };
        for (var i = 1; i < n && starts.Count <= MaxRuns; i++)
            if (string.CompareOrdinal(keys[i - 1], keys[i]) > 0) starts.Add(i);
        if (starts.Count > MaxRuns)
        {
            Array.Sort(keys, records, StringComparer.Ordinal);
            return;
        }
        if (starts.Count == 1) return;
        var fromKeys = keys;
        var fromRecords = records;
        var toKeys = new string?[n];
        var toRecords = new EntityRef[n];
        while (starts.Count > 1)
        {
            var merged = new List<int>((starts.Count + 1) / 2);
            for (var r = 0; r < starts.Count; r += 2)
            {
                var lo = starts[r];
                var mid = r + 1 < starts.Count ? starts[r + 1] : n;
                var hi = r + 2 < starts.Count ? starts[r + 2] : n;
                merged.Add(lo);
                int a = lo, b = mid, k = lo;
                // Equal identifiers keep their order: the first run's comes first.
                while (a < mid && b < hi)
                {
                    if (string.CompareOrdinal(fromKeys[b], fromKeys[a]) < 0) { toKeys[k] = fromKeys[b]; toRecords[k++] = fromRecords[b++]; }
                    else { toKeys[k] = fromKeys[a]; toRecords[k++] = fromRecords[a++]; }
                }
                Array.Copy(fromKeys, a, toKeys, k, mid - a);
                Array.Copy(fromRecords, a, toRecords, k, mid - a);
                k += mid - a;
                Array.Copy(fromKeys, b, toKeys, k, hi - b);
                Array.Copy(fromRecords, b, toRecords, k, hi - b);
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromRecords, toRecords) = (toRecords, fromRecords);
            starts = merged;
        }
        if (!ReferenceEquals(fromKeys, keys))
        {
            fromKeys.CopyTo(keys, 0);
            fromRecords.CopyTo(records, 0);
        }
    }

    /// <summary>
    /// Whether every record sits under its own identifier and the identifiers rise strictly in ordinal order (so no
    /// two records share one): one pass over the map, no copy.
    /// </summary>
    private static bool InIdentifierOrder(OrderedDictionary<EntityRefId, EntityRef> map)
    {
        string? previous = null;
        for (var i = 0; i < map.Count; i++)
        {
            var (key, record) = map.GetAt(i);
            var own = record.id.id;
            if (!ReferenceEquals(key.id, own) && !string.Equals(key.id, own, StringComparison.Ordinal)) return false;
            if (i > 0 && string.CompareOrdinal(previous, own) >= 0) return false;
            previous = own;
        }
        return true;
    }

    public void Serialize(Stream stream) => ReferenceSerializer.Serialize(entityIdToRef, stream, 10000, 1048576);
}
