using Brask.Reference;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// A reference database over record objects made in code, for hosts without a container (tools, fixtures of a
/// game server); lists by ordinal order of the ids, as a container's database does.
/// </summary>
public class RecordReference : IReference
{
    private readonly Dictionary<EntityRefId, EntityRef> _byId = new();
    private readonly List<EntityRef> _ordered;

    public RecordReference(IEnumerable<EntityRef> records, string id)
    {
        this.id = id;
        foreach (var record in records)
            if (!_byId.TryAdd(record.id, record))
                throw new ArgumentException($"An item with the same key has already been added. Key: {record.id.id}");
        _ordered = _byId.Values.OrderBy(r => r.id.id, StringComparer.Ordinal).ToList();
    }

    public string id { get; }

    public IReadOnlyList<T> GetAll<T>() where T : EntityRef => _ordered.OfType<T>().ToList();

    public T Get<T>(EntityRefId id) where T : EntityRef
    {
        if (!_byId.TryGetValue(id, out var record)) throw new KeyNotFoundException($"The given key '{id.id}' was not present in the dictionary.");
        return (T)record;
    }

    public T? Find<T>(EntityRefId id) where T : EntityRef => _byId.TryGetValue(id, out var record) ? record as T : null;

    public int Count() => _byId.Count;
}
