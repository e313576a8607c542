namespace Platform.Engine.Audio;

/// <summary>What makes sources heard: the desktop backend plugs one in; without it the engine is silent.</summary>
public interface IAudioOutput
{
    void Started(AudioSource source);
    void Stopped(AudioSource source);
    void Paused(AudioSource source);
    void Resumed(AudioSource source);

    /// <summary>A looping source wrapped to the start of its clip.</summary>
    void Looped(AudioSource source);

    /// <summary>Once per frame for every playing source: volume, pitch and pan may have changed.</summary>
    void Update(AudioSource source);
}

/// <summary>
/// The audio of one world: advances the simulated clock of every playing source once per frame by the unscaled
/// delta (standing still while the application is paused or the listener is paused) and feeds the output.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    private readonly HashSet<AudioSource> _tracked = new();
    private readonly List<AudioSource> _scratch = new();
    private readonly IDisposable _hook;

    private AudioSystem(World world)
    {
        _world = world;
        _hook = world.Hooks.Add(FramePhase.Update, Tick, order: int.MinValue);
    }

    public static AudioSystem Of(World world) => world.GetOrAddSystem(w => new AudioSystem(w));

    public IAudioOutput? Output { get; set; }

    /// <summary>The first live listener of the loaded scenes, looked up again when the known one is gone.</summary>
    public AudioListener? Listener
    {
        get
        {
            if (!EngineObject.IsAlive(_listener) || !_listener!.IsActiveAndEnabled)
                _listener = _world.Scenes.FindAll<AudioListener>(false).FirstOrDefault(l => l.IsActiveAndEnabled);
            return _listener;
        }
    }

    private AudioListener? _listener;

    /// <summary>Sources that played and are not destroyed.</summary>
    public int TrackedCount => _tracked.Count;

    internal void Track(AudioSource source) => _tracked.Add(source);

    internal void Forget(AudioSource source) => _tracked.Remove(source);

    private void Tick()
    {
        if (_tracked.Count == 0) return;
        var appPaused = _world.Lifecycle.IsPaused;
        var delta = _world.Time.UnscaledDeltaTime;
        _scratch.Clear();
        _scratch.AddRange(_tracked);
        foreach (var s in _scratch)
        {
            if (s.IsDestroyed) { _tracked.Remove(s); continue; }
            if (!appPaused && !(AudioListener.Pause && !s.IgnoreListenerPause)) s.Advance(delta);
            if (s.IsPlaying) Output?.Update(s);
        }
    }

    public void Dispose()
    {
        _hook.Dispose();
        (Output as IDisposable)?.Dispose();
        Output = null;
        _tracked.Clear();
    }
}
