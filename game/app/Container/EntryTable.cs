namespace Ostra.DI;

/// <summary>
/// Entries by type, then by key, in insertion order: disposal walks them in the order of the
/// first registration of each type and key. Setting an existing pair keeps its place.
/// </summary>
internal sealed class EntryTable
{
    private readonly OrderedDictionary<Type, OrderedDictionary<object, RegistrationEntry>> _byType = new();

    public void Set(Type type, object key, RegistrationEntry entry)
    {
        if (!_byType.TryGetValue(type, out var byKey))
            _byType.Add(type, byKey = new OrderedDictionary<object, RegistrationEntry>());
        byKey[key] = entry;
    }

    public RegistrationEntry? Get(Type type, object key)
        => _byType.TryGetValue(type, out var byKey) && byKey.TryGetValue(key, out var entry) ? entry : null;

    public IEnumerable<RegistrationEntry> All()
    {
        foreach (var byKey in _byType.Values)
        foreach (var entry in byKey.Values)
            yield return entry;
    }
}
