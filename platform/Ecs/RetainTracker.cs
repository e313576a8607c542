namespace Platform.Ecs;

/// <summary>Counts who holds an entity. An entity is reused only after its last owner let go of it.</summary>
public interface IRetainTracker
{
    int retainCount { get; }
    void Retain(object owner);
    void Release(object owner);
}

/// <summary>Keeps the set of owners, so a second retain by one owner or a release by a stranger fails at once.</summary>
public sealed class SafeRetainTracker : IRetainTracker
{
    readonly Entity _entity;
    readonly HashSet<object> _owners = new(ReferenceEqualityComparer.Instance);

    public SafeRetainTracker(Entity entity)
    {
        _entity = entity;
    }

    public int retainCount => _owners.Count;

    public IReadOnlyCollection<object> owners => _owners;

    public void Retain(object owner)
    {
        if (!_owners.Add(owner))
            throw new EcsException($"'{owner}' cannot retain {_entity}!", "The entity is already retained by this object.");
    }

    public void Release(object owner)
    {
        if (!_owners.Remove(owner))
            throw new EcsException($"'{owner}' cannot release {_entity}!", "An entity can only be released by an object that retains it.");
    }
}

/// <summary>Only counts: cheaper, but a wrong release shows up late, if at all.</summary>
public sealed class UnsafeRetainTracker : IRetainTracker
{
    int _count;

    public int retainCount => _count;

    public void Retain(object owner) => _count++;

    public void Release(object owner)
    {
        if (_count == 0)
            throw new EcsException($"'{owner}' cannot release an entity that nobody retains!", "Every release needs a retain before it.");
        _count--;
    }
}
