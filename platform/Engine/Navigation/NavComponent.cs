namespace Platform.Engine.Navigation;

/// <summary>
/// Base of the navigation components: an enabled switch, and one call each time the component starts or stops
/// taking part (enabled on a live object in a world).
/// </summary>
public abstract class NavComponent : Component
{
    private bool _enabled = true;
    private bool _live;
    private bool _on;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Sync();
        }
    }

    /// <summary>Enabled on a live object: taking part in navigation.</summary>
    public bool IsActiveAndEnabled => _on;

    /// <summary>The navigation state of this component's world, or of the current world for templates.</summary>
    protected NavMeshWorld Navigation => NavMeshWorld.Of(SceneObject.World ?? World.Current);

    protected internal override void OnActivated()
    {
        _live = true;
        Sync();
    }

    protected internal override void OnDeactivated()
    {
        _live = false;
        Sync();
    }

    internal override void DestroyWithObject()
    {
        base.DestroyWithObject();
        Sync();
    }

    private void Sync()
    {
        var want = _live && _enabled && !IsDestroyed && SceneObject.World is not null;
        if (want == _on) return;
        _on = want;
        if (want) OnNavEnable(); else OnNavDisable();
    }

    protected abstract void OnNavEnable();

    protected abstract void OnNavDisable();

    internal override void ResetAfterClone()
    {
        _live = false;
        _on = false;
    }
}
