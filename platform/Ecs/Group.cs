using System.Collections;

namespace Platform.Ecs;

/// <summary>
/// A group keeps its members retained. Replacing a component of a member tells, in this order: removed (with the
/// previous component), added (with the new one), updated (with both) — collectors and indices rely on that order.
/// </summary>
public sealed class Group<TEntity> : IGroup<TEntity> where TEntity : Entity
{
    readonly IMatcher<TEntity> _matcher;
    readonly HashSet<TEntity> _entities = new(ReferenceEqualityComparer.Instance);
    TEntity[]? _entitiesCache;

    public Group(IMatcher<TEntity> matcher)
    {
        _matcher = matcher;
    }

    public event GroupChanged<TEntity>? OnEntityAdded;
    public event GroupChanged<TEntity>? OnEntityRemoved;
    public event GroupUpdated<TEntity>? OnEntityUpdated;

    public IMatcher<TEntity> matcher => _matcher;
    public int count => _entities.Count;

    /// <summary>Updates membership without telling anybody; used when a new group is filled from a context.</summary>
    public void HandleEntitySilently(TEntity entity)
    {
        if (_matcher.Matches(entity)) AddSilently(entity);
        else RemoveSilently(entity);
    }

    /// <summary>Updates membership and tells at once.</summary>
    public void HandleEntity(TEntity entity, int index, IComponent component)
    {
        HandleEntity(entity)?.Invoke(this, entity, index, component);
    }

    /// <summary>
    /// Updates membership and returns the event to raise, or nothing when membership did not change. The context
    /// first updates every group of an index and only then raises the events, so handlers see consistent groups.
    /// </summary>
    public GroupChanged<TEntity>? HandleEntity(TEntity entity)
    {
        if (_matcher.Matches(entity))
            return AddSilently(entity) ? OnEntityAdded : null;
        return RemoveSilently(entity) ? OnEntityRemoved : null;
    }

    public void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        if (!_entities.Contains(entity)) return;
        OnEntityRemoved?.Invoke(this, entity, index, previousComponent);
        OnEntityAdded?.Invoke(this, entity, index, newComponent);
        OnEntityUpdated?.Invoke(this, entity, index, previousComponent, newComponent);
    }

    bool AddSilently(TEntity entity)
    {
        if (!entity.isEnabled || !_entities.Add(entity)) return false;
        _entitiesCache = null;
        entity.Retain(this);
        return true;
    }

    bool RemoveSilently(TEntity entity)
    {
        if (!_entities.Remove(entity)) return false;
        _entitiesCache = null;
        entity.Release(this);
        return true;
    }

    public bool ContainsEntity(TEntity entity) => _entities.Contains(entity);

    public TEntity[] GetEntities()
    {
        if (_entitiesCache == null)
        {
            _entitiesCache = new TEntity[_entities.Count];
            _entities.CopyTo(_entitiesCache);
        }
        return _entitiesCache;
    }

    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        buffer.Clear();
        buffer.AddRange(_entities);
        return buffer;
    }

    public TEntity? GetSingleEntity()
    {
        switch (_entities.Count)
        {
            case 0: return null;
            case 1:
                foreach (var e in _entities) return e;
                return null;
            default:
                throw new EcsException($"Cannot get the single entity from {this}!",
                    $"The group contains {_entities.Count} entities: {string.Join(", ", _entities)}.");
        }
    }

    public HashSet<TEntity>.Enumerator GetEnumerator() => _entities.GetEnumerator();

    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => Walk();

    IEnumerator IEnumerable.GetEnumerator() => Walk();

    // Systems walk their groups through the interface every frame; one walker, given back when a walk is disposed,
    // spares boxing a set enumerator for each. A walk started while another runs gets a walker of its own.
    Walker? _walker;

    IEnumerator<TEntity> Walk()
    {
        var w = _walker;
        if (w is null || w.busy) return w is null ? _walker = new Walker(this).Start() : new Walker(this).Start();
        return w.Start();
    }

    sealed class Walker(Group<TEntity> group) : IEnumerator<TEntity>
    {
        HashSet<TEntity>.Enumerator _inner;
        public bool busy;

        public Walker Start()
        {
            _inner = group._entities.GetEnumerator();
            busy = true;
            return this;
        }

        public TEntity Current => _inner.Current;
        object IEnumerator.Current => ((IEnumerator)_inner).Current!;
        public bool MoveNext() => _inner.MoveNext();
        public void Reset() => _inner = group._entities.GetEnumerator();

        public void Dispose()
        {
            _inner.Dispose();
            _inner = default;
            busy = false;
        }
    }

    public override string ToString() => $"Group({_matcher})";
}
