using Platform.Engine;

namespace Brask.Game.Services.Sound;

/// <summary>A set of per-frame handlers whose changes take effect at the next call.</summary>
public interface IEvent
{
    void AddHandler(Action handler);
    void RemoveHandler(Action handler);
}

/// <summary>The sound system's own frame event, scene-load event and clock.</summary>
public interface IUpdatePump
{
    IEvent updateEvent { get; }
    IEvent levelLoadedEvent { get; }

    /// <summary>Real seconds since start-up, minus the time the application spent paused.</summary>
    float realGameTime { get; }
}

/// <summary>The process's update pump: a hidden object kept across scene loads, made on first use.</summary>
public static class UpdatePump
{
    private static IUpdatePump? _instance;
    private static SceneObject? _object;

    public static IUpdatePump Instance
    {
        get
        {
            if (_instance is UpdatePumpBehaviour b && EngineObject.IsAlive(b) && b.SceneObject.World == World.Current) return _instance;
            _object = new SceneObject("ZZZ_MessagePump");
            World.Current.Scenes.KeepAlive(_object);
            _instance = _object.AddComponent<UpdatePumpBehaviour>();
            return _instance;
        }
    }

    public static void Destroy()
    {
        EngineObject.DestroyImmediate(_object);
        _object = null;
        _instance = null;
    }
}

public sealed class UpdatePumpBehaviour : Behaviour, IUpdatePump
{
    private readonly EventImplementation _updateEvent = new();
    private readonly EventImplementation _levelLoadedEvent = new();
    private float _timeDifference;
    private float _pauseStartedTime;
    private bool _subscribed;
    private World? _world;

    public IEvent updateEvent => _updateEvent;
    public IEvent levelLoadedEvent => _levelLoadedEvent;

    // The desktop keeps running frames while minimised, so the clock is held at the pause start until the resume.
    public float realGameTime => (float)((_paused ? _pauseStartedTime : Now) - _timeDifference);

    private bool _paused;

    private double Now => (_world ?? World.Current).Time.RealtimeSinceStartup;

    protected override void Awake() => _world = SceneObject.World;

    protected override void Start()
    {
        if (_world is not null && !_subscribed)
        {
            _world.Scenes.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    protected override void Update() => _updateEvent.Call();

    protected override void OnDestroy()
    {
        if (_subscribed && _world is not null) _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (paused) _pauseStartedTime = (float)Now;
        else _timeDifference += (float)Now - _pauseStartedTime;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) _levelLoadedEvent.Call();
    }

    /// <summary>Handlers in a set; adds and removes are buffered until the next call, the last of the two winning.</summary>
    public sealed class EventImplementation : IEvent
    {
        private readonly List<Action> _handlers = new();
        private readonly HashSet<Action> _handlerSet = new();
        private readonly HashSet<Action> _toAdd = new();
        private readonly HashSet<Action> _toRemove = new();
        private readonly List<Action> _calling = new();
        private readonly Predicate<Action> _removed;

        public EventImplementation() => _removed = h => !_handlerSet.Contains(h);

        public int HandlerCount => _handlers.Count + _toAdd.Count;

        public void AddHandler(Action handler)
        {
            _toAdd.Add(handler);
            _toRemove.Remove(handler);
        }

        public void RemoveHandler(Action handler)
        {
            _toRemove.Add(handler);
            _toAdd.Remove(handler);
        }

        public void Call()
        {
            foreach (var h in _toAdd)
                if (_handlerSet.Add(h)) _handlers.Add(h);
            _toAdd.Clear();
            if (_toRemove.Count > 0)
            {
                foreach (var h in _toRemove) _handlerSet.Remove(h);
                _handlers.RemoveAll(_removed);
                _toRemove.Clear();
            }
            _calling.Clear();
            _calling.AddRange(_handlers);
            foreach (var h in _calling) h();
        }
    }
}
