using Brask.Reference;

namespace Brask.Rules.Inventory;

/// <summary>
/// The item-kind routing table: a record goes to the storage registered for its exact class, else to the
/// storage of the most derived registered base class (cached per class).
/// </summary>
public sealed class InventoryOperations : IInventoryOperations
{
    private readonly OrderedDictionary<Type, IInventoryOperations> _map = new();
    private readonly Dictionary<Type, IInventoryOperations> _fallbackMap = new();

    public void Add<T>(IInventoryStorage<T> storage) where T : EntityRef
    {
        if (_map.ContainsKey(typeof(T))) throw new InvalidOperationException("Inventory storage is already registered for type " + typeof(T).Name);
        _map.Add(typeof(T), new Storage<T>(storage));
    }

    public bool CanTake(EntityRef item, long count) => For(item).CanTake(item, count);

    public void FillDetailedTakeReport(EntityRef item, long count, IInventoryTakeReporter reporter) => For(item).FillDetailedTakeReport(item, count, reporter);

    public void Take(EntityRef item, long count) => For(item).Take(item, count);

    public void Give(EntityRef item, long count, IInventoryGiveReporter reporter) => For(item).Give(item, count, reporter);

    /// <summary>Whether a storage would be found for records of that class.</summary>
    public bool Covers(Type recordClass) => Resolve(recordClass, throwWhenMissing: false) is not null;

    private IInventoryOperations For(EntityRef item) => Resolve(item.GetType(), throwWhenMissing: true)!;

    private IInventoryOperations? Resolve(Type type, bool throwWhenMissing)
    {
        if (_map.TryGetValue(type, out var exact)) return exact;
        if (_fallbackMap.TryGetValue(type, out var cached)) return cached;
        Type? candidate = null;
        foreach (var key in _map.Keys)
        {
            if (!key.IsAssignableFrom(type)) continue;
            if (candidate is null || !key.IsAssignableFrom(candidate)) candidate = key;
        }
        if (candidate is null)
        {
            if (throwWhenMissing) throw new InvalidOperationException("Cannot find inventory operation descriptor for given type: " + type.Name);
            return null;
        }
        var storage = _map[candidate];
        _fallbackMap[type] = storage;
        return storage;
    }

    /// <summary>Adapts a storage of one record class to any record; a record of another class is a cast failure.</summary>
    private sealed class Storage<T> : IInventoryOperations where T : EntityRef
    {
        private readonly IInventoryStorage<T> _storage;

        public Storage(IInventoryStorage<T> storage) => _storage = storage;

        public bool CanTake(EntityRef item, long count) => _storage.CanTake((T)item, count);

        public void FillDetailedTakeReport(EntityRef item, long count, IInventoryTakeReporter reporter) => _storage.FillDetailedTakeReport((T)item, count, reporter);

        public void Take(EntityRef item, long count) => _storage.Take((T)item, count);

        public void Give(EntityRef item, long count, IInventoryGiveReporter reporter) => _storage.Give((T)item, count, reporter);
    }
}
