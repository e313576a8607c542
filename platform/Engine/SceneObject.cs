namespace Platform.Engine;

/// <summary>
/// A named object in a scene (or a template outside every scene) carrying a transform and components.
/// Behaviours on it receive callbacks only while it is live: in a loaded scene and active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    internal Scene? SceneField;
    internal bool IsLive;

    /// <summary>Creates an object at the root of the scene being built, or else of the active scene of the current world.</summary>
    public SceneObject(string name = "New Object") : this(name, World.Current.Scenes.CreationScene)
    {
    }

    /// <summary>Creates an object and adds the given component types in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    private SceneObject(string name, Scene? scene) : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        SceneField = scene;
        if (scene is not null)
        {
            scene.AddRoot(this);
            IsLive = scene.IsLoaded;
        }
    }

    /// <summary>Creates an object that lives outside every scene: a template for <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; none for templates.</summary>
    public Scene? Scene => SceneField;

    public World? World => SceneField?.World;

    internal override World? OwningWorld => SceneField?.World;

    /// <summary>True for objects outside every scene (templates and their children).</summary>
    public bool IsTemplate => SceneField is null;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer index in [0, 31].</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is an index from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActivation();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("A scene object has exactly one transform.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        if (component is Transform) throw new ArgumentException("A scene object has exactly one transform.", nameof(component));
        component.Attach(this);
        _components.Add(component);
        UiRoles |= component.UiRole;
        component.OnAdded();
        if (IsLive) component.SetLive(true);
        return component;
    }

    /// <summary>Adds an already built component (used by cloning); callbacks follow the object's state.</summary>
    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        UiRoles |= component.UiRole;
    }

    internal void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        UiRoles = UI.UiRoles.None;
        foreach (var c in _components) UiRoles |= c.UiRole;
    }

    /// <summary>The interface roles its components play, so that the interface's walks pass over objects with none of theirs.</summary>
    internal UI.UiRoles UiRoles { get; private set; }

    /// <summary>The components themselves, for the engine's walks.</summary>
    internal List<Component> ComponentList => _components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy) GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or a parent, walking up.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject._activeInHierarchy) t.SceneObject.GetComponents(list);
        return list.ToArray();
    }

    // ----- finding -----

    /// <summary>The first active object with this name in the loaded scenes; a path "A/B" searches from a root named A.</summary>
    public static SceneObject? Find(string name) => World.Current.Scenes.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.Scenes.FindWithTag(tag).FirstOrDefault();

    public static SceneObject[] FindAllWithTag(string tag) => World.Current.Scenes.FindWithTag(tag).ToArray();

    /// <summary>Every component of type T on the loaded scenes' objects (active ones unless asked otherwise).</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindAll<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindAll<T>(includeInactive).FirstOrDefault();

    // ----- hierarchy state -----

    /// <summary>Depth first list of this object and its descendants, this object first.</summary>
    /// <summary>Set on this object itself; a hidden parent hides its subtree from the walks as well.</summary>
    internal bool IsHidden => (HideFlags & HideFlags.HideInHierarchy) != 0;

    internal void CollectVisibleSubtree(List<SceneObject> into)
    {
        if (IsHidden) return;
        into.Add(this);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectVisibleSubtree(into);
    }

    internal void GetVisibleComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsHidden) return;
        if (includeInactive || _activeInHierarchy) GetComponents(results);
        foreach (var child in Transform.ChildList) child.SceneObject.GetVisibleComponentsInChildren(results, includeInactive);
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectSubtree(into);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs enable/disable callbacks where liveness changed.</summary>
    internal void RefreshActivation()
    {
        var subtree = new List<SceneObject>();
        CollectSubtree(subtree);
        foreach (var obj in subtree)
        {
            if (obj.IsDestroyed) continue;
            var parent = obj.Transform.Parent;
            obj._activeInHierarchy = obj._activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
            var live = obj._activeInHierarchy && obj.SceneField is { IsLoaded: true };
            if (live == obj.IsLive) continue;
            obj.IsLive = live;
            foreach (var c in obj._components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // A callback earlier in this loop may have flipped the object back; follow its current state.
                if (obj.IsLive != live) break;
                c.SetLive(live);
            }
        }
    }

    /// <summary>Moves this subtree into a scene (or out of every scene for none) without callbacks.</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        SceneField = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneRecursive(scene);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        var subtree = new List<SceneObject>();
        CollectSubtree(subtree);
        // Disable everything first, then destroy, so destroy callbacks see siblings already disabled.
        foreach (var obj in subtree)
        {
            if (!obj.IsLive) continue;
            obj.IsLive = false;
            foreach (var c in obj._components.ToArray())
                if (!c.IsDestroyed) c.SetLive(false);
        }
        foreach (var obj in subtree)
            foreach (var c in obj._components.ToArray())
                if (!c.IsDestroyed) c.DestroyWithObject();
        Transform.DetachFromParentForDestroy();
        SceneField?.RemoveRoot(this);
        foreach (var obj in subtree)
        {
            obj.IsDestroyed = true;
            foreach (var c in obj._components) c.IsDestroyed = true;
        }
    }

    // ----- messages from engine systems (physics, application) -----

    internal void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        if (!IsLive) return;
        foreach (var c in _components.ToArray())
            if (c is Behaviour { IsActiveAndEnabled: true } b)
                b.Invoke(action);
    }

    /// <summary>Trigger callbacks to the enabled behaviours of this object (raised by the physics step).</summary>
    public void SendTrigger(ContactPhase phase, Collider other) => ForEachLiveBehaviour(b =>
    {
        switch (phase)
        {
            case ContactPhase.Enter: b.OnTriggerEnter(other); break;
            case ContactPhase.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    });

    /// <summary>Collision callbacks to the enabled behaviours of this object (raised by the physics step).</summary>
    public void SendCollision(ContactPhase phase, Collision collision) => ForEachLiveBehaviour(b =>
    {
        switch (phase)
        {
            case ContactPhase.Enter: b.OnCollisionEnter(collision); break;
            case ContactPhase.Stay: b.OnCollisionStay(collision); break;
            default: b.OnCollisionExit(collision); break;
        }
    });
}
