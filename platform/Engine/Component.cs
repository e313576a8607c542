namespace Platform.Engine;

/// <summary>A part attached to one scene object. Engine components (renderers, cameras, colliders) derive from it directly.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    protected Component() : base("")
    {
        UiRole = UI.UiRolesOf.Of(this);
    }

    /// <summary>What this component is to the interface's walks, fixed by its type.</summary>
    internal readonly UI.UiRoles UiRole;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"The component {GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    internal override World? OwningWorld => _owner?.World;

    /// <summary>Whether the object is an interface object (its changes change what its canvas draws).</summary>
    internal bool OnInterface => _owner?.Transform.Interface == true;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        // An interface object's moves change what its canvas draws.
        if (this is UI.RectTransform) owner.Transform.Interface = true;
    }

    /// <summary>A component carries its object's name.</summary>
    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner is not null) _owner.Name = value; else base.Name = value; }
    }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component is added with AddComponent, before any callback.</summary>
    internal virtual void OnAdded()
    {
    }

    /// <summary>The owner became live (in a loaded scene and active) or stopped being live.</summary>
    internal virtual void SetLive(bool live)
    {
        if (live) OnActivated(); else OnDeactivated();
    }

    /// <summary>Engine components register with their world here (cameras, lights, renderers).</summary>
    protected internal virtual void OnActivated()
    {
    }

    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>Destroy of the component as part of its object's destruction (after every disable).</summary>
    internal virtual void DestroyWithObject() => IsDestroyed = true;

    internal override void DestroyNow()
    {
        if (IsDestroyed || _owner is null) { IsDestroyed = true; return; }
        if (this is Transform)
        {
            EngineLog.Error($"Cannot destroy the transform of '{_owner.Name}'; destroy the scene object instead.");
            return;
        }
        if (_owner.IsLive) SetLive(false);
        DestroyWithObject();
        _owner.RemoveComponent(this);
        IsDestroyed = true;
    }

    /// <summary>Shallow copy for cloning; the cloner rewires references afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.AssignNewId();
        copy.IsDestroyed = false;
        copy.ResetAfterClone();
        return copy;
    }

    /// <summary>Clears per-instance engine state copied by the shallow clone.</summary>
    internal virtual void ResetAfterClone()
    {
    }
}
