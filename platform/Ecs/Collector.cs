/*
 * Gathers entities by subscribing one handler to the added or removed events of its groups, with
 * the groups and event kinds paired by array index. The constructor activates the collector at
 * once. Each gathered entity is retained in the collector's name until ClearCollectedEntities or
 * Deactivate releases it, so a reader of collectedEntities must clear after use or the entities
 * stay held.
 */
namespace Platform.Ecs;

/// <summary>
/// Listens to groups and keeps each entity it was told about once, retained, until cleared. A replace raises both
/// removed and added on a group, so collectors of every kind gather a replaced member.
/// </summary>
public sealed class Collector<TEntity> : ICollector<TEntity> where TEntity : Entity
{
    /// <summary>
    /// Compared by reference, so an entity's own Equals cannot merge two different objects.
    /// </summary>
    readonly HashSet<TEntity> _collectedEntities = new(ReferenceEqualityComparer.Instance);
    readonly IGroup<TEntity>[] _groups;
    readonly GroupEvent[] _groupEvents;
    /// <summary>
    /// Held in a field so that subscribing and unsubscribing reuse one delegate.
    /// </summary>
    readonly GroupChanged<TEntity> _addEntity;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this(new[] { group }, new[] { groupEvent })
    {
    }

    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        if (groups.Length != groupEvents.Length)
            throw new EcsException($"Cannot create a collector with {groups.Length} groups and {groupEvents.Length} group events!",
                "Give one group event per group.");
        _groups = groups;
        _groupEvents = groupEvents;
        _addEntity = AddEntity;
        Activate();
    }

    public HashSet<TEntity> collectedEntities => _collectedEntities;
    public int count => _collectedEntities.Count;

    public void Activate()
    {
        for (var i = 0; i < _groups.Length; i++)
        {
            var group = _groups[i];
            // Unsubscribe first so activating twice never collects twice.
            group.OnEntityAdded -= _addEntity;
            group.OnEntityRemoved -= _addEntity;
            switch (_groupEvents[i])
            {
                case GroupEvent.Added:
                    group.OnEntityAdded += _addEntity;
                    break;
                case GroupEvent.Removed:
                    group.OnEntityRemoved += _addEntity;
                    break;
                case GroupEvent.AddedOrRemoved:
                    group.OnEntityAdded += _addEntity;
                    group.OnEntityRemoved += _addEntity;
                    break;
            }
        }
    }

    public void Deactivate()
    {
        foreach (var group in _groups)
        {
            // Both events are dropped whatever the group's kind; removing a handler that was not
            // subscribed does nothing.
            group.OnEntityAdded -= _addEntity;
            group.OnEntityRemoved -= _addEntity;
        }
        // Without this, an inactive collector would keep its entities from being reused by the
        // context.
        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        foreach (var entity in _collectedEntities) entity.Release(this);
        _collectedEntities.Clear();
    }

    void AddEntity(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    {
        // Retains only on the first add: an entity that joins and then leaves a group before a
        // clear is held once, matching the single Release in ClearCollectedEntities.
        if (_collectedEntities.Add(entity)) entity.Retain(this);
    }

    public override string ToString() => $"Collector({string.Join(", ", _groups.Select(g => g.ToString()))})";
}
