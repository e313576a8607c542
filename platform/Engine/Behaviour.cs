namespace Platform.Engine;

/// <summary>
/// A component with script callbacks. Order per behaviour: Awake and OnEnable when its object first becomes live,
/// Start before its first fixed update or update, then FixedUpdate / Update / LateUpdate each frame while enabled,
/// OnDisable when disabled or deactivated, OnDestroy when destroyed (only if it had awoken).
/// A failing callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledLive;
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal World? RegisteredWorld;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            var owner = SceneObject;
            if (!owner.IsLive || !Awoken) return;
            if (value) { if (!EnabledLive) Enable(); }
            else if (EnabledLive) Disable();
        }
    }

    /// <summary>Enabled and its object live: the state in which it receives callbacks.</summary>
    public bool IsActiveAndEnabled => EnabledLive;

    public bool HasStarted => Started;

    public bool HasAwoken => Awoken;

    /// <summary>The world this behaviour's object lives in (the current world for templates).</summary>
    protected World World => SceneObject.World ?? World.Current;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void Invoke(Action<Behaviour> callback)
    {
        try { callback(this); }
        catch (Exception e) { EngineLog.Exception(e, this); }
    }

    private void Call(Action action)
    {
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e, this); }
    }

    // Called directly, not through Call: a delegate made per behaviour per frame was most of a frame's garbage.
    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal override void SetLive(bool live)
    {
        if (live)
        {
            if (!Awoken)
            {
                Awoken = true;
                Call(Awake);
                // Awake may have disabled, deactivated or destroyed its own object.
                if (IsDestroyed || !SceneObject.IsLive) return;
            }
            if (_enabled && !EnabledLive) Enable();
        }
        else if (EnabledLive)
        {
            Disable();
        }
    }

    private void Enable()
    {
        EnabledLive = true;
        var world = SceneObject.World!;
        RegisteredWorld = world;
        if (Started) world.Behaviours.Register(this);
        else if (!StartQueued) { StartQueued = true; world.Behaviours.QueueStart(this); }
        if (OnInterface) UI.UiSystem.Touch(world);
        Call(OnEnable);
    }

    private void Disable()
    {
        EnabledLive = false;
        RegisteredWorld?.Behaviours.Unregister(this);
        if (OnInterface) UI.UiSystem.Touch(RegisteredWorld);
        Call(OnDisable);
    }

    /// <summary>Runs Start if still enabled; called by the frame loop before the behaviour's first update.</summary>
    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !EnabledLive || IsDestroyed) return;
        Started = true;
        Call(Start);
        if (EnabledLive && !IsDestroyed) RegisteredWorld!.Behaviours.Register(this);
    }

    internal override void DestroyWithObject()
    {
        if (Awoken) Call(OnDestroy);
        IsDestroyed = true;
    }

    internal override void ResetAfterClone()
    {
        Awoken = Started = EnabledLive = StartQueued = false;
        UpdateSlot = FixedSlot = LateSlot = -1;
        RegisteredWorld = null;
    }
}
