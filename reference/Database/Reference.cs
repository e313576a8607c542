using System.Collections.Concurrent;

namespace Brask.Reference;

/// <summary>
/// The design database, built once from a container and then only read, from any thread. Lookups by
/// identifier are hash lookups; <see cref="GetAll{T}"/> lists are built once per requested type and shared.
/// </summary>
public class Reference : IReference
{
    private OrderedDictionary<EntityRefId, EntityRef> entityIdToRef;
    // The records in identifier order. A container written from a database comes in that order already, each record
    // under its own identifier: then this is the id map's own list and a record's position is its position there,
    // so the load builds no second list or map over 100,000 records.
    private readonly IList<EntityRef> entities;
    // A record's position in `entities`, by its own identifier. Nothing in the game asks for positions, so the map
    // is built on the first ask: built with the database it would cost every load a map over all its records.
    private Dictionary<EntityRefId, int>? entityRefIdToIndex;
    private readonly ConcurrentDictionary<Type, object> cachedLists = new();

    public Reference(OrderedDictionary<EntityRefId, EntityRef> entityIdToRef, string id)
        : this(entityIdToRef, Task.FromResult(id), null)
    {
    }

    // The container's digest, the identifier, may still be worked out while the records are put in identifier order;
    // the reader may have done that already, beside the filling of the records.
    private Reference(OrderedDictionary<EntityRefId, EntityRef> entityIdToRef, Task<string> id, IdentifierOrder? order)
    {
        GeneratedCodeVersion.ThrowIfNotSet();
        this.entityIdToRef = entityIdToRef;
        // A map handed in may file a record under another identifier than its own: the records' own are read.
        order ??= IdentifierOrder.Of(entityIdToRef, keysAreOwn: false);
        if (order.Duplicate is { } duplicate)
            throw new ArgumentException($"An item with the same key has already been added. Key: {duplicate}");
        entities = order.Records is { } sorted ? sorted : entityIdToRef.Values;
        this.id = id.GetAwaiter().GetResult();
    }

    /// <summary>Reads a whole container and, when asked, runs every record's post-load hook. A failure leaves no database.</summary>
    public static Reference CreateFromStream(Stream stream, bool shouldCacheReference)
    {
        var records = ReferenceDeserializer.DeserializeForDatabase(stream, out var id, out var order);
        var reference = new Reference(records, id, order ?? IdentifierOrder.Of(records, keysAreOwn: true));
        if (shouldCacheReference) reference.CacheReference();
        return reference;
    }

    public string id { get; }

    public int Count() => entityIdToRef.Count;

    public T Get<T>(EntityRefId id) where T : EntityRef
    {
        if (!entityIdToRef.TryGetValue(id, out var record))
            throw new KeyNotFoundException($"The given key '{id.id}' was not present in the dictionary.");
        return (T)record;
    }

    public T? Find<T>(EntityRefId id) where T : EntityRef =>
        entityIdToRef.TryGetValue(id, out var record) ? record as T : null;

    // The list is shared by every caller for the life of the database; callers only read it.
    public IReadOnlyList<T> GetAll<T>() where T : EntityRef
    {
        if (cachedLists.TryGetValue(typeof(T), out var cached)) return (IReadOnlyList<T>)cached;
        var list = new List<T>();
        GetAll(list);
        // Two first callers may both build a list; the later store stays, and both lists hold the same records.
        cachedLists[typeof(T)] = list;
        return list;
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
        var positions = Volatile.Read(ref entityRefIdToIndex);
        if (positions is null)
        {
            // Two first callers may both build it; either map gives the same positions.
            positions = new Dictionary<EntityRefId, int>(entities.Count);
            for (var i = 0; i < entities.Count; i++) positions.Add(entities[i].id, i);
            Volatile.Write(ref entityRefIdToIndex, positions);
        }
        return positions[refId];
    }

    /// <summary>The id map, in the container's object order.</summary>
    public IReadOnlyDictionary<EntityRefId, EntityRef> GetEntities() => entityIdToRef;

    /// <summary>Runs every record's post-load hook in the container's object order (not identifier order).</summary>
    public void CacheReference()
    {
        foreach (var record in entityIdToRef.Values) record.CacheReference();
    }

    public void Serialize(Stream stream) => ReferenceSerializer.Serialize(entityIdToRef, stream, 10000, 1048576);

    /// <summary>
    /// Merges a further container into the id map (its records reused, refilled unless <paramref name="preferExisting"/>)
    /// and, when asked, runs the hooks over the merged map; then fails, since the sorted list, the positions, the
    /// per-type lists and the digest are not rebuilt and the database would answer from the old records.
    /// </summary>
    public void Append(Stream deserializeFrom, bool recacheReference, bool preferExisting)
    {
        entityIdToRef = ReferenceDeserializer.Deserialize(deserializeFrom, out _, entityIdToRef, preferExisting);
        if (recacheReference) CacheReference();
        throw new NotImplementedException();
    }
}
