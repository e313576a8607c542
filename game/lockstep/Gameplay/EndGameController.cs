using Brask.Ivra;
using Brask.Simulation;
using Platform.Engine;
using Portable.Reference;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>
/// Leaves the gameplay once the simulation shows the local player abandoned or decided and the player's result has
/// arrived, after a minimum time on screen; once the result is there the simulation gets a bounded wait.
/// </summary>
public sealed class EndGameController : WithCompositeDisposable
{
    private readonly IGameplayResultsHolder _resultsHolder;
    private readonly IWorldStateHolder _worldStateHolder;
    private readonly int _selfPlayerIndex;
    private readonly ExitFromGame _exitFromGame;
    private readonly float _minTimeBeforeExitWhenAbandoned;
    private readonly float _minTimeBeforeExitWhenFinished;
    private readonly float _waitForSimulationTimeout;
    private readonly CancellationTokenSource _cancellation = new();

    public EndGameController(IGameplayResultsHolder resultsHolder, IWorldStateHolder worldStateHolder, int selfPlayerIndex, ExitFromGame exitFromGame,
        float minTimeBeforeExitWhenAbandoned, float minTimeBeforeExitWhenFinished, float waitForSimulationTimeout)
    {
        _resultsHolder = resultsHolder;
        _worldStateHolder = worldStateHolder;
        _selfPlayerIndex = selfPlayerIndex;
        _exitFromGame = exitFromGame;
        _minTimeBeforeExitWhenAbandoned = minTimeBeforeExitWhenAbandoned;
        _minTimeBeforeExitWhenFinished = minTimeBeforeExitWhenFinished;
        _waitForSimulationTimeout = waitForSimulationTimeout;
        Disposable.Create(() => { _cancellation.Cancel(); _cancellation.Dispose(); }).AddTo(this);
        Wait(_cancellation.Token).Forget();
    }

    /// <summary>Whether the own player is abandoned, and whether the world has finished with a decided own result.</summary>
    public static (bool abandoned, bool finished) SimulationSignal(WorldState state, int selfIndex)
    {
        var abandoned = state.players[selfIndex].hasAbandoned;
        var results = state.gameplayResults.results;
        var finished = state.phase == WorldPhase.Finished && results[selfIndex] > 0;
        return (abandoned, finished);
    }

    private async Task Wait(CancellationToken token)
    {
        var tasks = Platform.Engine.World.Current.Tasks;
        try
        {
            var simulation = WaitForSimulation(tasks, token);
            var received = ReceiveOwnResult(token);
            var first = await Task.WhenAny(simulation, received);
            if (token.IsCancellationRequested) return;
            await first;
            if (received.IsCompletedSuccessfully)
                await Task.WhenAny(simulation, tasks.Delay(_waitForSimulationTimeout, cancellation: token));
            token.ThrowIfCancellationRequested();
            if (simulation.IsCompletedSuccessfully)
            {
                await tasks.Delay(simulation.Result.abandoned ? _minTimeBeforeExitWhenAbandoned : _minTimeBeforeExitWhenFinished, cancellation: token);
                await received;
            }
            token.ThrowIfCancellationRequested();
            _exitFromGame();
        }
        catch (OperationCanceledException)
        {
        }
    }

    // The results end with their holder, which the scope's teardown may dispose before this controller: that ends
    // the wait as the controller's own disposal does, not as a failure.
    private async Task ReceiveOwnResult(CancellationToken token)
    {
        var own = await _resultsHolder.gameResults.Where(list => list[_selfPlayerIndex] is not null).FirstOrDefaultAsync(cancellationToken: token);
        if (own is null) throw new OperationCanceledException(token);
    }

    private async Task<(bool abandoned, bool finished)> WaitForSimulation(Platform.Engine.Tasks.FrameTasks tasks, CancellationToken token)
    {
        while (true)
        {
            var signal = SimulationSignal(_worldStateHolder.PullCurrentWorldState(), _selfPlayerIndex);
            if (signal.abandoned || signal.finished) return signal;
            await tasks.NextFrame(token);
        }
    }
}

/// <summary>Captures the screen into a texture at the end of a frame.</summary>
public static class ScreenshotMaker
{
    /// <summary>What captures a frame; the window's backend sets it, and without one the capture gives an empty texture.</summary>
    public static Func<Texture2D>? CaptureScreen { get; set; }

    public static async Task<Texture2D> Capture()
    {
        var source = new TaskCompletionSource<Texture2D>(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = new SceneObject(nameof(ScreenshotMakerBehavior));
        holder.AddComponent<ScreenshotMakerBehavior>().taskCompletionSource = source;
        try
        {
            await Platform.Engine.World.Current.Tasks.NextFrame();
            return await source.Task;
        }
        finally
        {
            EngineObject.Destroy(holder);
        }
    }
}

public sealed class ScreenshotMakerBehavior : Behaviour
{
    public TaskCompletionSource<Texture2D>? taskCompletionSource;

    protected override void LateUpdate()
    {
        if (taskCompletionSource is not { Task.IsCompleted: false } source) return;
        // Once the frame has been drawn.
        _pending ??= Observable.EveryUpdate(Platform.Engine.World.Current.EndOfFrames).Take(1)
            .Subscribe(_ => source.TrySetResult(ScreenshotMaker.CaptureScreen?.Invoke() ?? new Texture2D(1, 1)));
    }

    private IDisposable? _pending;

    protected override void OnDestroy()
    {
        _pending?.Dispose();
    }
}
