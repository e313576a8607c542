namespace Platform.Ecs;

/// <summary>
/// One entity per key. The key function gets the entity and the component handed over by the group: the added one
/// when the entity joins, the removed one when it leaves, and on a replace first the old then the new, so a
/// replaced key moves the entity. When the index is activated over a group that already has members, the
/// component is null and the key function must read the entity.
/// </summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : IEntityIndex where TEntity : Entity where TKey : notnull
{
    readonly IGroup<TEntity> _group;
    readonly Func<TEntity, IComponent?, TKey> _getKey;
    readonly Dictionary<TKey, TEntity> _index;
    readonly GroupChanged<TEntity> _onAdded;
    readonly GroupChanged<TEntity> _onRemoved;

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey,
        IEqualityComparer<TKey>? comparer = null)
    {
        this.name = name;
        _group = group;
        _getKey = getKey;
        _index = new Dictionary<TKey, TEntity>(comparer);
        _onAdded = (_, entity, _, component) => AddEntity(entity, component);
        _onRemoved = (_, entity, _, component) => RemoveEntity(entity, component);
        Activate();
    }

    public string name { get; }
    public int count => _index.Count;

    public void Activate()
    {
        _group.OnEntityAdded -= _onAdded;
        _group.OnEntityRemoved -= _onRemoved;
        _group.OnEntityAdded += _onAdded;
        _group.OnEntityRemoved += _onRemoved;
        foreach (var entity in _group.GetEntities()) AddEntity(entity, null);
    }

    public void Deactivate()
    {
        _group.OnEntityAdded -= _onAdded;
        _group.OnEntityRemoved -= _onRemoved;
        foreach (var entity in _index.Values) entity.Release(this);
        _index.Clear();
    }

    public bool HasEntity(TKey key) => _index.ContainsKey(key);

    /// <summary>The entity with the key, or nothing.</summary>
    public TEntity? GetEntity(TKey key) => _index.TryGetValue(key, out var entity) ? entity : null;

    void AddEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        if (_index.TryGetValue(key, out var present))
        {
            if (ReferenceEquals(present, entity)) return;
            throw new EcsException($"Entity for key '{key}' already exists in entity index '{name}'!",
                "Only one entity for a primary key is allowed.");
        }
        _index.Add(key, entity);
        entity.Retain(this);
    }

    void RemoveEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        // Only the entity stored under the key may take it out: a refused duplicate must not evict the owner.
        if (_index.TryGetValue(key, out var present) && ReferenceEquals(present, entity))
        {
            _index.Remove(key);
            entity.Release(this);
        }
    }

    public override string ToString() => $"PrimaryEntityIndex({name})";
}
