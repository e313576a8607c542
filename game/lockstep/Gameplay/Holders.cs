using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Ivra;
using Brask.Pooling;
using Brask.Rules.Match;
using Brask.Rules.Time;
using Brask.Simulation;
using Platform.Engine;
using R3;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>The end of a gameplay on its way back to <c>Play</c>: a result, a failure or both (the failure wins).</summary>
public sealed class GameResultAwaiter
{
    private GameplayResult _gamePlayResult;

    public bool isSet { get; private set; }
    public Exception? exception { get; private set; }

    public void SetGamePlayResult(GameplayResult result)
    {
        _gamePlayResult = result;
        isSet = true;
    }

    public void SetException(Exception failure) => exception = failure;

    /// <summary>Checks once per frame, the first time one frame after the call.</summary>
    public async Task<GameplayResult> WaitForGameResult()
    {
        var tasks = Platform.Engine.World.Current.Tasks;
        while (true)
        {
            await tasks.NextFrame();
            if (exception is { } failure) throw new GameplayException(failure.Message, failure.StackTrace);
            if (isSet) return _gamePlayResult;
        }
    }
}

public interface IWorldStateHolder
{
    WorldState PullCurrentWorldState();
    void PushUpdatedWorldState(WorldState worldState);
    Observable<IReadOnlyWorld> world { get; }
}

/// <summary>The published world: one world object, reset onto each new state and announced again every time.</summary>
public sealed class WorldStateHolder : WithCompositeDisposable, IWorldStateHolder
{
    private readonly IWorldResetable _world;
    private readonly ReactiveProperty<IWorldResetable> _property;
    private WorldState _currentWorldState;

    public WorldStateHolder(WorldState initial, WorldFactory worldFactory)
    {
        _currentWorldState = initial;
        _world = worldFactory(initial);
        _property = new ReactiveProperty<IWorldResetable>(_world, EqualityComparer<IWorldResetable>.Create((_, _) => false, _ => 0)).AddTo(this);
    }

    public Observable<IReadOnlyWorld> world => _property.Select(w => (IReadOnlyWorld)w);

    public IReadOnlyWorld current => _world;

    public WorldState PullCurrentWorldState() => _currentWorldState;

    public void PushUpdatedWorldState(WorldState worldState)
    {
        _currentWorldState = worldState;
        _world.Reset(worldState);
        _property.OnNext(_world);
    }
}

public interface IGameplayResultsHolder
{
    ReadOnlyReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>> gameResults { get; }
    GameplayResult GetGameplayResult();
}

/// <summary>One result slot per player of the world, filled as the receiver posts them.</summary>
public sealed class GameplayResultsHolder : WithCompositeDisposable, IGameplayResultsHolder
{
    private readonly ReadOnlyReactiveProperty<IReadOnlyWorld> _world;
    private readonly IGameplayPerformanceEvaluator _gamePerformance;
    private readonly ReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>> _gameResults;

    public GameplayResultsHolder(ReadOnlyReactiveProperty<IReadOnlyWorld> world, IGameResultForPlayerReceiver receiver, IGameplayPerformanceEvaluator gamePerformance)
    {
        _world = world;
        _gamePerformance = gamePerformance;
        _gameResults = new ReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>>(new GameResultForPlayerPayload?[world.CurrentValue.state.players.Length],
            EqualityComparer<IReadOnlyList<GameResultForPlayerPayload?>>.Create((_, _) => false, _ => 0)).AddTo(this);
        receiver.gameplayResults += PushGameResultsForPlayer;
        Disposable.Create(() => receiver.gameplayResults -= PushGameResultsForPlayer).AddTo(this);
    }

    public ReadOnlyReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>> gameResults => _gameResults;

    private void PushGameResultsForPlayer(GameResultForPlayerPayload result)
    {
        var copy = _gameResults.Value.ToArray();
        var player = _world.CurrentValue.state.players[result.playerWorldIndex];
        result.abandoned = player.hasAbandoned;
        result.restartRequired = player.restartRequired;
        copy[result.playerWorldIndex] = result;
        _gameResults.Value = copy;
    }

    public GameplayResult GetGameplayResult()
    {
        return new GameplayResult
        {
            debugString = "via GameplayResultsHolder.GetGameplayResult",
            // Slot i stays the result of player i; the list is complete once every player has finished.
            resultRecords = _gameResults.Value.Select(r => r!).ToList(),
            fps = _gamePerformance.fps,
        };
    }
}

public interface IGameSuspendResumeHandler
{
    /// <summary>The whole seconds of each stay in the background.</summary>
    Observable<long> resume { get; }
}

public sealed class GameSuspendResumeHandler : WithCompositeDisposable, IGameSuspendResumeHandler
{
    private readonly Subject<long> _resume = new();
    private readonly IDeviceClock _clock;
    private DateTime _suspendTime = DateTime.MaxValue;

    public GameSuspendResumeHandler(AppLifecycle lifecycle, IDeviceClock clock)
    {
        _clock = clock;
        _resume.AddTo(this);
        // A stay is timed from the minimise to the restore, even where the window does not get the focus back at once.
        BackgroundChanges(lifecycle).Subscribe(OnPause).AddTo(this);
    }

    public Observable<long> resume => _resume;

    /// <summary>
    /// The application's pause changes (the window minimised and restored on the desktop): true on leaving, false on
    /// coming back. A focus change alone is no pause.
    /// </summary>
    public static Observable<bool> BackgroundChanges(AppLifecycle lifecycle) => Observable.Create<bool>(observer =>
    {
        void Changed(bool paused) => observer.OnNext(paused);
        lifecycle.PauseChanged += Changed;
        return Disposable.Create(() => lifecycle.PauseChanged -= Changed);
    });

    private void OnPause(bool paused)
    {
        if (paused)
        {
            _suspendTime = _clock.UtcNow;
            return;
        }
        _resume.OnNext((long)(_clock.UtcNow - _suspendTime).TotalSeconds);
        _suspendTime = DateTime.MaxValue;
    }
}

/// <summary>Scene objects destroyed when the graveyard is disposed, the last added first.</summary>
public sealed class EngineObjectGraveyard : IDisposable
{
    private readonly List<EngineObject> _objects = new();

    public void Add(EngineObject obj) => _objects.Add(obj);

    public void Dispose()
    {
        for (var i = _objects.Count - 1; i >= 0; i--) EngineObject.Destroy(_objects[i]);
        _objects.Clear();
    }
}

public interface IGameplayViewPreallocator
{
    void Preallocate();
}

public sealed class GameplayViewPreallocator : IGameplayViewPreallocator
{
    private readonly IInstancePool _pool;

    public GameplayViewPreallocator(IInstancePool pool, LevelData levelData, Portable.Reference.GameConfigRef gameConfig, Brask.Reference.IReference reference) => _pool = pool;

    /// <summary>Nothing is made in advance: no template of the gameplay is known before its first use.</summary>
    public void Preallocate()
    {
    }

    public void PreallocateInstanceOf(SceneObject template) => _pool.Push(template, EngineObject.Instantiate(template));
}

public interface IGameLoopAnalytics
{
}

/// <summary>Holds what a gameplay's loop analytics would report; it has no operation and nothing resolves it.</summary>
public sealed class GameLoopAnalytics : IGameLoopAnalytics
{
    // Held for the reports nothing makes yet.
    private readonly Brask.Game.Services.Analytics.IGameAnalytics _analytics;
    private readonly IGameplayPerformanceEvaluator _performanceEvaluator;
    private readonly GameplayStartupParameters _parameters;

    public GameLoopAnalytics(Brask.Game.Services.Analytics.IGameAnalytics analytics, IGameplayPerformanceEvaluator performance, GameplayStartupParameters parameters)
    {
        _analytics = analytics;
        _performanceEvaluator = performance;
        _parameters = parameters;
    }
}
