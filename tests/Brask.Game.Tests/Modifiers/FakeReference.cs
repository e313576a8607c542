/*
 * Serves a fixed set of records from one dictionary keyed by id alone, with Get built on Find.
 */
using Brask.Reference;

namespace Brask.Game.Tests.Modifiers;

/// <summary>Records by id, as the reference data would give them.</summary>
sealed class FakeReference : IReference
{
    readonly Dictionary<string, EntityRef> _records = new();

    public FakeReference(params EntityRef[] records)
    {
        // Add throws on a repeated id, even between records of different types.
        foreach (var r in records) _records.Add(r.id.id!, r);
    }

    public string id => "fake";

    public IReadOnlyList<T> GetAll<T>() where T : EntityRef => _records.Values.OfType<T>().ToList();

    public T Get<T>(EntityRefId id) where T : EntityRef =>
        Find<T>(id) ?? throw new KeyNotFoundException($"no {typeof(T).Name} '{id}'");

    /// <summary>
    /// A record of another type counts as not found, so Get throws for it too.
    /// </summary>
    public T? Find<T>(EntityRefId id) where T : EntityRef =>
        id.id != null && _records.TryGetValue(id.id, out var r) ? r as T : null;

    public int Count() => _records.Count;
}
