/*
 * Turns changes to the enabled flag and to activation into register and unregister calls: each
 * ends in Sync, which acts only when the wanted state differs from the recorded one.
 */
namespace Platform.Engine.Rendering;

/// <summary>A component that is drawn (or draws) while enabled on a live object; it registers with its world.</summary>
public abstract class RenderComponent : Component
{
    private bool _enabled = true;
    private bool _registered;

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

    private bool _live;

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

    private void Sync()
    {
        var want = _live && _enabled && !IsDestroyed;
        if (want == _registered) return;
        var world = SceneObject.World;
        // With no world, _registered stays unchanged, so a later Sync tries again.
        if (world is null) return;
        _registered = want;
        Register(world.Rendering, want);
    }

    private protected abstract void Register(RenderRegistry registry, bool on);

    /// <summary>
    /// A leftover true _registered would make Sync return early on activation, leaving the clone
    /// unregistered; _enabled is kept.
    /// </summary>
    internal override void ResetAfterClone()
    {
        _live = false;
        _registered = false;
    }
}
