/*
 * Owns the entities of one context and routes their changes. CreateEntity attaches the context to
 * each new entity, and component changes, destruction and last releases come back through the
 * IEntityObserver methods. Changes go only to groups whose matcher lists the component index. A
 * destroyed entity leaves _entities and goes straight to _reusableEntities, or waits in
 * _retainedEntities while another owner holds it.
 */
namespace Platform.Ecs;

/// <summary>
/// Creates and reuses entities, keeps one group per matcher and the named entity indices. A destroyed entity is
/// reused only after its last owner released it.
/// </summary>
public class Context<TEntity> : IContext<TEntity>, IEntityObserver where TEntity : Entity
{
    readonly int _totalComponents;
    readonly int _startCreationIndex;
    readonly ContextInfo _contextInfo;
    readonly Func<Entity, IRetainTracker> _retainTrackerFactory;
    readonly Func<TEntity> _entityFactory;
    readonly Stack<IComponent>?[] _componentPools;
    readonly HashSet<TEntity> _entities = new(ReferenceEqualityComparer.Instance);
    readonly Stack<TEntity> _reusableEntities = new();
    readonly HashSet<TEntity> _retainedEntities = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Matchers that compare equal share one group, so lookup depends on the matcher's equality and
    /// hash code.
    /// </summary>
    readonly Dictionary<IMatcher<TEntity>, Group<TEntity>> _groups = new();
    /// <summary>
    /// For each component index, the groups whose matcher lists it; null until the first such group
    /// is created.
    /// </summary>
    readonly List<Group<TEntity>>?[] _groupsForIndex;
    readonly Dictionary<string, IEntityIndex> _entityIndices = new(StringComparer.Ordinal);
    /// <summary>
    /// A stack of spare lists rather than one list, because a handler may change a component and
    /// re-enter ComponentAddedOrRemoved while the outer call still walks its own list.
    /// </summary>
    readonly Stack<List<GroupChanged<TEntity>?>> _eventListPool = new();
    int _creationIndex;
    /// <summary>
    /// Null means stale; creating or destroying an entity resets it.
    /// </summary>
    TEntity[]? _entitiesCache;

    public Context(int totalComponents, int startCreationIndex, ContextInfo contextInfo,
        Func<Entity, IRetainTracker> retainTrackerFactory, Func<TEntity> entityFactory)
    {
        if (contextInfo.componentNames.Length != totalComponents)
            throw new EcsException(
                $"Context '{contextInfo.name}' was built with {totalComponents} components but its info names {contextInfo.componentNames.Length}!",
                "The context info must name every component index.");
        _totalComponents = totalComponents;
        _startCreationIndex = startCreationIndex;
        _creationIndex = startCreationIndex;
        _contextInfo = contextInfo;
        _retainTrackerFactory = retainTrackerFactory;
        _entityFactory = entityFactory;
        _componentPools = new Stack<IComponent>?[totalComponents];
        _groupsForIndex = new List<Group<TEntity>>?[totalComponents];
    }

    public event Action<Context<TEntity>, TEntity>? OnEntityCreated;
    public event Action<Context<TEntity>, TEntity>? OnEntityWillBeDestroyed;
    public event Action<Context<TEntity>, TEntity>? OnEntityDestroyed;
    public event Action<Context<TEntity>, IGroup<TEntity>>? OnGroupCreated;

    public ContextInfo contextInfo => _contextInfo;
    public int totalComponents => _totalComponents;
    public int count => _entities.Count;
    public int reusableEntitiesCount => _reusableEntities.Count;
    public int retainedEntitiesCount => _retainedEntities.Count;
    public Stack<IComponent>?[] componentPools => _componentPools;

    public TEntity CreateEntity()
    {
        TEntity entity;
        if (_reusableEntities.Count > 0)
        {
            entity = _reusableEntities.Pop();
            // Only the creation index is passed again, since Initialize and Attach ran when the
            // object was first made. With a start index of 0, an entity created as 0, destroyed
            // and then reused comes back as 1.
            entity.Reactivate(_creationIndex++);
        }
        else
        {
            entity = _entityFactory();
            entity.Initialize(_creationIndex++, _totalComponents, _componentPools, _contextInfo, _retainTrackerFactory(entity));
            entity.Attach(this);
        }
        _entities.Add(entity);
        // The context's own hold, given back in DestroyEntity.
        entity.Retain(this);
        _entitiesCache = null;
        OnEntityCreated?.Invoke(this, entity);
        return entity;
    }

    public bool HasEntity(TEntity entity) => _entities.Contains(entity);

    /// <summary>
    /// Returns the cached array itself, so callers must not write to it. A change makes the next
    /// call build a new array, which leaves a snapshot already being walked intact.
    /// </summary>
    public TEntity[] GetEntities()
    {
        if (_entitiesCache == null)
        {
            _entitiesCache = new TEntity[_entities.Count];
            _entities.CopyTo(_entitiesCache);
        }
        return _entitiesCache;
    }

    /// <summary>Destroys every entity. Entities still held by others stay retained and are reused after their last release.</summary>
    public void DestroyAllEntities()
    {
        // A destroy handler may destroy other entities of the snapshot first.
        foreach (var entity in GetEntities())
            if (entity.isEnabled && _entities.Contains(entity)) entity.Destroy();
    }

    public IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher)
    {
        if (_groups.TryGetValue(matcher, out var group)) return group;
        group = new Group<TEntity>(matcher);
        // Fills the group before it is registered or announced, so entities that already match
        // raise no added event.
        foreach (var entity in GetEntities()) group.HandleEntitySilently(entity);
        _groups.Add(matcher, group);
        // A matcher listing indices 2 and 5 puts its group in both lists; a change to component 3
        // then skips it.
        foreach (var index in matcher.indices)
            (_groupsForIndex[index] ??= new List<Group<TEntity>>()).Add(group);
        OnGroupCreated?.Invoke(this, group);
        return group;
    }

    public void AddEntityIndex(IEntityIndex entityIndex)
    {
        if (_entityIndices.ContainsKey(entityIndex.name))
            throw new EcsException($"Cannot add entity index '{entityIndex.name}' to context '{this}'!",
                "An entity index with this name has already been added.");
        _entityIndices.Add(entityIndex.name, entityIndex);
    }

    public IEntityIndex GetEntityIndex(string name)
    {
        if (!_entityIndices.TryGetValue(name, out var index))
            throw new EcsException($"Cannot get entity index '{name}' from context '{this}'!",
                "No entity index with this name has been added.");
        return index;
    }

    /// <summary>
    /// The next entity may then get an index that a living one already has, which is why Reset
    /// destroys the entities first.
    /// </summary>
    public void ResetCreationIndex() => _creationIndex = _startCreationIndex;

    public void ClearComponentPools()
    {
        foreach (var pool in _componentPools) pool?.Clear();
    }

    /// <summary>Destroys every entity and restarts the creation index; groups and entity indices stay.</summary>
    public void Reset()
    {
        DestroyAllEntities();
        ResetCreationIndex();
    }

    void IEntityObserver.ComponentAddedOrRemoved(Entity entity, int index, IComponent component)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;
        var tEntity = (TEntity)entity;
        var events = _eventListPool.Count > 0 ? _eventListPool.Pop() : new List<GroupChanged<TEntity>?>();
        try
        {
            // Updates each group before any handler runs, so handlers see current membership
            // throughout. A null result is stored too, keeping events[i] aligned with groups[i].
            for (var i = 0; i < groups.Count; i++) events.Add(groups[i].HandleEntity(tEntity));
            // Bounded by events.Count, not groups.Count: a handler may call GetGroup and lengthen
            // groups, and the new group has no entry here. With results null, handler, null, only
            // groups[1] is announced.
            for (var i = 0; i < events.Count; i++) events[i]?.Invoke(groups[i], tEntity, index, component);
        }
        finally
        {
            // Runs even when a handler throws, so the list goes back to the pool empty.
            events.Clear();
            _eventListPool.Push(events);
        }
    }

    void IEntityObserver.ComponentReplaced(Entity entity, int index, IComponent previous, IComponent replacement)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;
        var tEntity = (TEntity)entity;
        // The component is present before and after a replace, so groups get UpdateEntity instead
        // of the membership check in HandleEntity.
        for (var i = 0; i < groups.Count; i++) groups[i].UpdateEntity(tEntity, index, previous, replacement);
    }

    void IEntityObserver.DestroyEntity(Entity entity)
    {
        var tEntity = (TEntity)entity;
        // Removal comes before the events, so HasEntity is already false in their handlers and a
        // second destroy call for the entity throws here.
        if (!_entities.Remove(tEntity))
            throw new EcsException($"'{this}' cannot destroy {entity}!", "The entity does not belong to this context.");
        _entitiesCache = null;
        OnEntityWillBeDestroyed?.Invoke(this, tEntity);
        tEntity.InternalDestroy();
        OnEntityDestroyed?.Invoke(this, tEntity);
        if (tEntity.retainCount == 1)
        {
            // Only the context still holds it: take it back without waiting for a release event.
            tEntity.ReleaseSilently(this);
            _reusableEntities.Push(tEntity);
        }
        else
        {
            // If a collector also holds the entity, the count is 2: it waits here, the Release
            // below leaves 1, and the collector's later release brings it to EntityReleased.
            _retainedEntities.Add(tEntity);
            tEntity.Release(this);
        }
    }

    void IEntityObserver.EntityReleased(Entity entity)
    {
        var tEntity = (TEntity)entity;
        // An enabled entity is still in _entities; pushing it for reuse would let CreateEntity
        // hand out an object that is already in use.
        if (entity.isEnabled)
            throw new EcsException($"Cannot release {entity}!", "An entity must be destroyed before its last owner releases it.");
        _retainedEntities.Remove(tEntity);
        _reusableEntities.Push(tEntity);
    }

    public override string ToString() => _contextInfo.name;
}
