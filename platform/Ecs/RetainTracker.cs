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
    // Few owners hold an entity at a time (its context, some groups, collectors, indices), so a list searched by
    // reference beats a hash set here.
    readonly List<object> _owners = new(4);

    public SafeRetainTracker(Entity entity)
    {
        _entity = entity;
    }

    public int retainCount => _owners.Count;

    public IReadOnlyCollection<object> owners => _owners;

    public void Retain(object owner)
    {
        if (IndexOf(owner) >= 0)
            throw new EcsException($"'{owner}' cannot retain {_entity}!", "The entity is already retained by this object.");
        _owners.Add(owner);
    }

    public void Release(object owner)
    {
        var index = IndexOf(owner);
        if (index < 0)
            throw new EcsException($"'{owner}' cannot release {_entity}!", "An entity can only be released by an object that retains it.");
        // Order does not matter: move the last owner into the gap.
        var last = _owners.Count - 1;
        _owners[index] = _owners[last];
        _owners.RemoveAt(last);
    }

    int IndexOf(object owner)
    {
        for (var i = 0; i < _owners.Count; i++)
            if (ReferenceEquals(_owners[i], owner)) return i;
        return -1;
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
