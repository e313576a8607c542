using Platform.Engine.Devices;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.Tasks;
using R3;

namespace Platform.Engine;

/// <summary>
/// One running engine: scenes, clock, input, behaviours, tasks, frame streams and the frame loop.
/// The host calls <see cref="Step"/> once per frame with the real seconds since the last frame;
/// tests do the same with chosen deltas. Static facades (<see cref="Time"/>, <see cref="Input"/>, ...) read <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private static World? s_current;
    private static TimeProvider? s_originalTimeProvider;
    private static FrameProvider? s_originalFrameProvider;

    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly Dictionary<Type, object> _systems = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroy = new();
    private bool _disposed;

    public World(bool makeCurrent = true)
    {
        Time = new TimeState();
        Behaviours = new BehaviourRegistry();
        Hooks = new FrameHooks();
        Tasks = new FrameTasks(this);
        Input = new InputState();
        Resources = new ResourceRegistry();
        Lifecycle = new AppLifecycle(this);
        Rendering = new RenderRegistry();
        Screen = new ScreenState();
        UpdateFrames = new EngineFrameProvider("Update", () => Time.FrameCount);
        FixedFrames = new EngineFrameProvider("FixedUpdate", () => Time.FrameCount);
        LateFrames = new EngineFrameProvider("LateUpdate", () => Time.FrameCount);
        EndOfFrames = new EngineFrameProvider("EndOfFrame", () => Time.FrameCount);
        var start = DateTimeOffset.UtcNow;
        UnscaledTimeProvider = new EngineTimeProvider(() => Time.UnscaledTimeAsDouble, start);
        ScaledTimeProvider = new EngineTimeProvider(() => Time.TimeAsDouble, start);
        Scenes = new SceneManager(this);
        if (makeCurrent) MakeCurrent();
    }

    /// <summary>The world static facades and new scene objects use; created on first use when none was made.</summary>
    public static World Current => s_current ??= new World(makeCurrent: false);

    public static bool HasCurrent => s_current is not null;

    public TimeState Time { get; }
    public SceneManager Scenes { get; }
    public BehaviourRegistry Behaviours { get; }
    public FrameHooks Hooks { get; }
    public FrameTasks Tasks { get; }
    public InputState Input { get; }
    public ResourceRegistry Resources { get; }
    public AppLifecycle Lifecycle { get; }
    public RenderRegistry Rendering { get; }
    public ScreenState Screen { get; }

    public EngineFrameProvider UpdateFrames { get; }
    public EngineFrameProvider FixedFrames { get; }
    public EngineFrameProvider LateFrames { get; }
    public EngineFrameProvider EndOfFrames { get; }

    /// <summary>Unscaled game time; R3's default time provider.</summary>
    public EngineTimeProvider UnscaledTimeProvider { get; }

    /// <summary>Scaled game time: stops while paused.</summary>
    public EngineTimeProvider ScaledTimeProvider { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// The world's instance of an engine system (physics, navigation, animation, UI), made on first request.
    /// Systems register their frame work in <see cref="Hooks"/>; disposable ones are disposed with the world.
    /// </summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = create(this);
        _systems[typeof(T)] = system;
        return system;
    }

    public T? GetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes this the current world and installs its update stream and time provider as R3's defaults.</summary>
    public void MakeCurrent()
    {
        s_current = this;
        s_originalFrameProvider ??= ObservableSystem.DefaultFrameProvider;
        s_originalTimeProvider ??= ObservableSystem.DefaultTimeProvider;
        ObservableSystem.DefaultFrameProvider = UpdateFrames;
        ObservableSystem.DefaultTimeProvider = UnscaledTimeProvider;
        RaisingSubscription.RegisterUnhandledExceptionHandler(e => EngineLog.Exception(e));
    }

    /// <summary>Runs one frame in the engine's order.</summary>
    public void Step(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        var previousContext = SynchronizationContext.Current;
        Tasks.Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            Hooks.Run(FramePhase.EarlyUpdate);

            while (Time.TryTakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    Behaviours.RunPendingStarts();
                    Behaviours.RunFixedUpdate();
                    FixedFrames.Run();
                    Hooks.Run(FramePhase.FixedStep);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                FlushDestroys();
            }

            Behaviours.RunPendingStarts();
            Behaviours.RunUpdate();
            UpdateFrames.Run();
            UnscaledTimeProvider.Run();
            ScaledTimeProvider.Run();
            Tasks.Pump();
            Hooks.Run(FramePhase.Update);
            FlushDestroys();

            Behaviours.RunLateUpdate();
            LateFrames.Run();
            Hooks.Run(FramePhase.LateUpdate);
            FlushDestroys();

            Hooks.Run(FramePhase.Render);

            EndOfFrames.Run();
            Hooks.Run(FramePhase.EndOfFrame);
            FlushDelayedDestroys();
            FlushDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            InFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(int frames, double deltaSeconds)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) _delayedDestroy.Add((obj, Time.TimeAsDouble + delaySeconds));
        else if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    /// <summary>Carries out deferred destroys now (the loop does this after each phase).</summary>
    public void FlushDestroys()
    {
        // Destroy callbacks may destroy more; keep going until none is left.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                try { obj.DestroyNow(); }
                catch (Exception e) { EngineLog.Exception(e, obj); }
            }
        }
    }

    private void FlushDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        var now = Time.TimeAsDouble;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].Due > now + 1e-9) continue;
            ScheduleDestroy(_delayedDestroy[i].Obj, 0f);
            _delayedDestroy.RemoveAt(i);
        }
    }

    /// <summary>Every live behaviour of the loaded scenes, hidden ones too, for application messages.</summary>
    internal void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        foreach (var o in Scenes.AllObjects(includeHidden: true)) o.ForEachLiveBehaviour(action);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var system in _systems.Values.Reverse())
        {
            try { (system as IDisposable)?.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        _systems.Clear();
        if (s_current != this) return;
        s_current = null;
        if (ReferenceEquals(ObservableSystem.DefaultFrameProvider, UpdateFrames) && s_originalFrameProvider is not null)
            ObservableSystem.DefaultFrameProvider = s_originalFrameProvider;
        if (ReferenceEquals(ObservableSystem.DefaultTimeProvider, UnscaledTimeProvider) && s_originalTimeProvider is not null)
            ObservableSystem.DefaultTimeProvider = s_originalTimeProvider;
    }
}
