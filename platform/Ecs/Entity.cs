using System.Text;

namespace Platform.Ecs;

/// <summary>
/// An entity: one component slot per index of its context. Component instances come from and go back to the
/// context's per-index pools. A destroyed entity keeps existing until its last owner releases it; only then does
/// its context reuse it.
/// </summary>
public class Entity
{
    static readonly Stack<IComponent>?[] NoPools = Array.Empty<Stack<IComponent>?>();

    int _creationIndex;
    bool _isEnabled;
    IComponent?[] _components = Array.Empty<IComponent?>();
    Stack<IComponent>?[] _componentPools = NoPools;
    ContextInfo? _contextInfo;
    IRetainTracker _retainTracker = new UnsafeRetainTracker();
    IEntityObserver? _observer;
    IComponent[]? _componentsCache;
    int[]? _componentIndicesCache;

    public int creationIndex => _creationIndex;
    public bool isEnabled => _isEnabled;
    public int totalComponents => _components.Length;
    public int retainCount => _retainTracker.retainCount;
    public IRetainTracker retainTracker => _retainTracker;
    public ContextInfo contextInfo => _contextInfo ??= DefaultInfo(_components.Length);

    /// <summary>The shared per-index pools; a pool is created on first use and shared by every entity of the context.</summary>
    public Stack<IComponent>?[] componentPools => _componentPools;

    /// <summary>Makes the entity usable. Contexts call this once per new entity; standalone use is for tests and tools.</summary>
    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>?[] componentPools,
        ContextInfo? contextInfo = null, IRetainTracker? retainTracker = null)
    {
        if (componentPools.Length < totalComponents)
            throw new EcsException($"Cannot initialize an entity with {totalComponents} components and {componentPools.Length} pools!",
                "Give one pool slot per component index.");
        _creationIndex = creationIndex;
        _components = new IComponent?[totalComponents];
        _componentPools = componentPools;
        _contextInfo = contextInfo;
        _retainTracker = retainTracker ?? new SafeRetainTracker(this);
        _componentsCache = null;
        _componentIndicesCache = null;
        _isEnabled = true;
    }

    internal void Attach(IEntityObserver observer) => _observer = observer;

    internal void Reactivate(int creationIndex)
    {
        _creationIndex = creationIndex;
        _isEnabled = true;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!_isEnabled)
            throw new EcsException($"Cannot add component '{NameOf(index)}' to {this}!", "The entity has been destroyed.");
        if (HasComponent(index))
            throw new EcsException($"Cannot add component '{NameOf(index)}' to {this}!",
                "You should check if an entity already has the component before adding it or use entity.ReplaceComponent().");
        _components[index] = component;
        _componentsCache = null;
        _componentIndicesCache = null;
        _observer?.ComponentAddedOrRemoved(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!_isEnabled)
            throw new EcsException($"Cannot remove component '{NameOf(index)}' from {this}!", "The entity has been destroyed.");
        if (!HasComponent(index))
            throw new EcsException($"Cannot remove component '{NameOf(index)}' from {this}!",
                "You should check if an entity has the component before removing it.");
        ReplaceSlot(index, null);
    }

    /// <summary>Adds the component when the slot is empty, otherwise swaps it in; the previous instance goes back to the pool.</summary>
    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!_isEnabled)
            throw new EcsException($"Cannot replace component '{NameOf(index)}' on {this}!", "The entity has been destroyed.");
        if (HasComponent(index))
            ReplaceSlot(index, component);
        else if (component != null)
            AddComponent(index, component);
    }

    void ReplaceSlot(int index, IComponent? replacement)
    {
        var previous = _components[index]!;
        if (!ReferenceEquals(previous, replacement))
        {
            _components[index] = replacement;
            _componentsCache = null;
            if (replacement != null)
            {
                _observer?.ComponentReplaced(this, index, previous, replacement);
            }
            else
            {
                _componentIndicesCache = null;
                _observer?.ComponentAddedOrRemoved(this, index, previous);
            }
            GetComponentPool(index).Push(previous);
        }
        else
        {
            _observer?.ComponentReplaced(this, index, previous, replacement);
        }
    }

    public IComponent GetComponent(int index)
    {
        var component = index >= 0 && index < _components.Length ? _components[index] : null;
        if (component == null)
            throw new EcsException($"Cannot get component '{NameOf(index)}' from {this}!",
                "You should check if an entity has the component before getting it.");
        return component;
    }

    public bool HasComponent(int index) => _components[index] != null;

    public bool HasComponents(int[] indices)
    {
        for (var i = 0; i < indices.Length; i++)
            if (_components[indices[i]] == null) return false;
        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        for (var i = 0; i < indices.Length; i++)
            if (_components[indices[i]] != null) return true;
        return false;
    }

    public IComponent[] GetComponents()
    {
        if (_componentsCache == null)
        {
            var list = new List<IComponent>();
            foreach (var c in _components)
                if (c != null) list.Add(c);
            _componentsCache = list.ToArray();
        }
        return _componentsCache;
    }

    public int[] GetComponentIndices()
    {
        if (_componentIndicesCache == null)
        {
            var list = new List<int>();
            for (var i = 0; i < _components.Length; i++)
                if (_components[i] != null) list.Add(i);
            _componentIndicesCache = list.ToArray();
        }
        return _componentIndicesCache;
    }

    public void RemoveAllComponents()
    {
        for (var i = 0; i < _components.Length; i++)
            if (_components[i] != null) ReplaceSlot(i, null);
    }

    /// <summary>The pool of one index, created on first use and shared by every entity of the context.</summary>
    public Stack<IComponent> GetComponentPool(int index) => _componentPools[index] ??= new Stack<IComponent>();

    /// <summary>A pooled instance of index <paramref name="index"/> when there is one, otherwise a new one of <paramref name="type"/>.</summary>
    public IComponent CreateComponent(int index, Type type)
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? pool.Pop() : (IComponent)Activator.CreateInstance(type)!;
    }

    public T CreateComponent<T>(int index) where T : IComponent, new()
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? (T)pool.Pop() : new T();
    }

    public void Destroy()
    {
        if (!_isEnabled)
            throw new EcsException($"Cannot destroy {this}!", "The entity has already been destroyed.");
        if (_observer != null) _observer.DestroyEntity(this);
        else InternalDestroy();
    }

    /// <summary>Disables the entity and removes every component; its context calls this from its destroy handling.</summary>
    internal void InternalDestroy()
    {
        _isEnabled = false;
        RemoveAllComponents();
    }

    public void Retain(object owner) => _retainTracker.Retain(owner);

    public void Release(object owner)
    {
        _retainTracker.Release(owner);
        if (_retainTracker.retainCount == 0) _observer?.EntityReleased(this);
    }

    /// <summary>Releases without telling the context: used by the context itself when it takes the entity back at once.</summary>
    internal void ReleaseSilently(object owner) => _retainTracker.Release(owner);

    string NameOf(int index) => contextInfo.NameOf(index);

    static ContextInfo DefaultInfo(int total)
    {
        var names = new string[total];
        var types = new Type[total];
        for (var i = 0; i < total; i++)
        {
            names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            types[i] = typeof(IComponent);
        }
        return new ContextInfo("No Context", names, types);
    }

    public override string ToString()
    {
        var sb = new StringBuilder().Append("Entity_").Append(_creationIndex).Append('(');
        var first = true;
        for (var i = 0; i < _components.Length; i++)
        {
            if (_components[i] == null) continue;
            if (!first) sb.Append(", ");
            sb.Append(NameOf(i));
            first = false;
        }
        return sb.Append(')').ToString();
    }
}
