namespace Platform.Ecs;

/// <summary>Told when an entity joins or leaves a group; <paramref name="component"/> is the one added or removed.</summary>
public delegate void GroupChanged<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent component) where TEntity : Entity;

/// <summary>Told after a member of the group had a component replaced.</summary>
public delegate void GroupUpdated<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent previousComponent, IComponent newComponent) where TEntity : Entity;

/// <summary>The live set of a context's entities that match one matcher.</summary>
public interface IGroup<TEntity> : IEnumerable<TEntity> where TEntity : Entity
{
    event GroupChanged<TEntity>? OnEntityAdded;
    event GroupChanged<TEntity>? OnEntityRemoved;
    event GroupUpdated<TEntity>? OnEntityUpdated;

    IMatcher<TEntity> matcher { get; }
    int count { get; }
    bool ContainsEntity(TEntity entity);
    /// <summary>
    /// The members as an array that is never changed afterwards: a change of the group makes a new one, so the
    /// array can be walked while its entities join, leave or are destroyed.
    /// </summary>
    TEntity[] GetEntities();

    /// <summary>Fills <paramref name="buffer"/> with the members (cleared first) and returns it.</summary>
    List<TEntity> GetEntities(List<TEntity> buffer);

    /// <summary>None gives nothing, one gives it, more fail.</summary>
    TEntity? GetSingleEntity();
}
