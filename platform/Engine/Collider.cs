namespace Platform.Engine;

/// <summary>
/// Base of the physics shapes. The physics system supplies the concrete shapes and the step; the core only
/// needs the type so behaviours can receive trigger and collision callbacks.
/// </summary>
public abstract partial class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            PhysicsEnabledChanged();
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger reports overlaps and does not collide.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Enabled on a live object: the state in which the physics step sees it.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.IsLive;

    /// <summary>Lets the physics system follow enable changes (activation comes through OnActivated / OnDeactivated).</summary>
    protected virtual void OnEnabledChanged()
    {
    }

    // The physics scene's own hook, which no subclass can leave out.
    partial void PhysicsEnabledChanged();
}
