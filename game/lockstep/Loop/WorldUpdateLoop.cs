using Brask.Game.App.Errors;
using Brask.Simulation;
using Platform.Engine;
using R3;

namespace Brask.Game.Lockstep.Loop;

/// <summary>The engine's clock as the lockstep clock reads it.</summary>
public sealed class EngineClock : IEngineClock
{
    public double realtimeSinceStartup => Time.RealtimeSinceStartup;
    // The whole frame, not the engine's cut one: after a stall the match catches up every frame it missed.
    public float lastFrameSeconds => (float)Time.RealDeltaTime;
}

public interface IWorldUpdateLoop
{
    /// <summary>Starts driving the loop every engine frame; disposing the handle stops it.</summary>
    IDisposable Run();
}

public interface IWorldUpdateStatus
{
    ReadOnlyReactiveProperty<Exception?> exception { get; }
    bool connectedAndWorking { get; }
}

/// <summary>
/// Advances the clock and the simulation once per engine frame and watches for a stalled simulation. A failure that
/// leaves the frame handler reaches the engine, whose hook stores it in <see cref="exception"/>, replacing any earlier
/// one; the loop goes on driving until the gameplay that ends with it disposes the handle.
/// </summary>
public sealed class WorldUpdateLoop : IWorldUpdateLoop, IWorldUpdateStatus, IDisposable
{
    public const string DisconnectionTimeoutMessage = "Disconnection timeout!";

    private readonly IClockControl _clock;
    private readonly IClientSimulationLoop _clientSimulationLoop;
    private readonly int _disconnectionTimeoutMs;
    private readonly ReactiveProperty<Exception?> _exception = new(null);
    private readonly IRootEngineUnhandledExceptionHook _exceptionHook;
    private readonly Func<bool> _netConnected;

    public WorldUpdateLoop(IClockControl clock, IClientSimulationLoop clientSimulationLoop, IRootEngineUnhandledExceptionHook exceptionHook, Func<bool> netConnected,
        int disconnectionTimeoutMs)
    {
        _clock = clock;
        _clientSimulationLoop = clientSimulationLoop;
        _exceptionHook = exceptionHook;
        _netConnected = netConnected;
        _disconnectionTimeoutMs = disconnectionTimeoutMs;
    }

    public int disconnectTimestampMS { get; private set; } = int.MaxValue;
    public bool connectedAndWorking { get; private set; }
    public ReadOnlyReactiveProperty<Exception?> exception => _exception;

    public IDisposable Run()
    {
        connectedAndWorking = true;
        var hasEverSimulated = false;
        disconnectTimestampMS = SaturatingAdd(_clock.currentTimeMS, _disconnectionTimeoutMs);
        var frames = Observable.EveryUpdate().Subscribe(_ => OnFrame(ref hasEverSimulated));
        _exceptionHook.SetUnhandledExceptionsHook((message, stackTrace) => _exception.Value = new Gameplay.GameplayException(message, stackTrace));
        return Disposable.Combine(frames, Disposable.Create(() => _exceptionHook.SetUnhandledExceptionsHook(null)));
    }

    private void OnFrame(ref bool hasEverSimulated)
    {
        _clock.Update();
        if (_clock.currentTimeMS >= disconnectTimestampMS) throw new Gameplay.GameplayException(DisconnectionTimeoutMessage, Environment.StackTrace);
        if (_clock.currentFrame < 0) return;
        var simulated = _clientSimulationLoop.Update();
        hasEverSimulated |= simulated;
        if (hasEverSimulated)
        {
            if (connectedAndWorking && !simulated) disconnectTimestampMS = SaturatingAdd(_clock.currentTimeMS, _disconnectionTimeoutMs);
            if (simulated) disconnectTimestampMS = int.MaxValue;
            connectedAndWorking = simulated;
        }
        else if (_netConnected())
        {
            connectedAndWorking = false;
        }
        else if (disconnectTimestampMS - _clock.currentTimeMS < _disconnectionTimeoutMs / 2)
        {
            connectedAndWorking = false;
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    public void Dispose() => _exception.Dispose();
}

/// <summary>Hands each published state to the holder, which notifies the views.</summary>
public sealed class WorldStatePublisher : IWorldStatePublisher
{
    private readonly Gameplay.IWorldStateHolder _worldStateHolder;

    public WorldStatePublisher(Gameplay.IWorldStateHolder worldStateHolder) => _worldStateHolder = worldStateHolder;

    public void PublishWorldState(WorldState? current, WorldState? second) =>
        _worldStateHolder.PushUpdatedWorldState(current ?? _worldStateHolder.PullCurrentWorldState());
}
