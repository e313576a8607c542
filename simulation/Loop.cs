namespace Brask.Simulation;

/// <summary>What the lockstep clock reads of the engine: its time since start and the last engine frame's length.</summary>
public interface IEngineClock
{
    double realtimeSinceStartup { get; }
    float lastFrameSeconds { get; }
}

public interface IClockControl : IClock
{
    new float timeScale { get; set; }

    /// <summary>Advances the clock by one engine frame.</summary>
    void Update();
}

/// <summary>The local clock: simulation frames of a fixed length counted from the engine's time at construction.</summary>
public sealed class Clock_Offline : IClockControl
{
    private readonly IEngineClock _engine;
    private bool _customTickPending;

    public Clock_Offline(int frameLengthMS, IEngineClock engine)
    {
        _engine = engine;
        this.frameLengthMS = frameLengthMS;
        timeScale = 1f;
        zeroFrameTimestampMS = currentTimeMS = (int)(engine.realtimeSinceStartup * 1000);
    }

    public int zeroFrameTimestampMS { get; set; }
    public int currentTimeMS { get; set; }
    public int frameLengthMS { get; }
    public bool paused { get; private set; }
    public bool canMakeCustomTick => !_customTickPending;
    public float timeScale { get; set; }

    public int currentFrame => FrameOf(currentTimeMS, zeroFrameTimestampMS, frameLengthMS);

    public static int FrameOf(int currentTimeMS, int zeroFrameTimestampMS, int frameLengthMS) =>
        frameLengthMS == 0 ? 0 : (currentTimeMS - zeroFrameTimestampMS) / frameLengthMS;

    public void Update()
    {
        if (paused && !_customTickPending) return;
        // Each engine frame counts in whole milliseconds; what truncation drops is not made up later.
        currentTimeMS += (int)(_engine.lastFrameSeconds * timeScale * 1000);
        _customTickPending = false;
    }

    public void TogglePaused() => paused = !paused;

    /// <summary>Frame-by-frame stepping: the next update advances one engine frame, then the clock stays paused.</summary>
    public void MakeCustomTick()
    {
        paused = true;
        _customTickPending = true;
    }
}

/// <summary>A clock driven by hand: its time is set from outside and <see cref="Update"/> does nothing.</summary>
public sealed class Clock_ManualControl : IClockControl
{
    public Clock_ManualControl(int zeroFrameTimestampMS, int frameLengthMS)
    {
        this.zeroFrameTimestampMS = zeroFrameTimestampMS;
        this.frameLengthMS = frameLengthMS;
    }

    public int zeroFrameTimestampMS { get; }
    public int frameLengthMS { get; }
    public int currentTimeMS { get; set; }
    public float timeScale { get; set; }
    public bool paused => false;
    public int currentFrame => Clock_Offline.FrameOf(currentTimeMS, zeroFrameTimestampMS, frameLengthMS);

    public void Update()
    {
    }
}

/// <summary>The inputs of one simulation frame, one slot per player.</summary>
public readonly struct FrameInputStruct
{
    public FrameInputStruct(InputData?[] inputs) => this.inputs = inputs;

    public InputData?[] inputs { get; }
}

public interface IClientInputHistory
{
    FrameInputStruct GetConsolidatedFrameInput(int frame);
}

/// <summary>Per-frame input slots: what a player puts in during clock frame F belongs to frame F+1.</summary>
public sealed class ClientInputHistory : IClientInputController, IClientInputHistory
{
    private readonly IClock _clock;
    private readonly int _playerCount;
    private readonly List<FrameInputStruct> _inputHistory = new();

    public ClientInputHistory(IClock clock, int playerCount)
    {
        _clock = clock;
        _playerCount = playerCount;
    }

    public IReadOnlyList<FrameInputStruct> inputHistory => _inputHistory;

    public void SetCurrentFrameInputData(int playerIndex, InputData input) => Entry(_clock.currentFrame + 1).inputs[playerIndex] = input;

    public FrameInputStruct GetConsolidatedFrameInput(int frame)
    {
        if (frame < 0 || frame > _clock.currentFrame) throw new InvalidOperationException(string.Format("No input history stored for frame {0}", frame));
        return Entry(frame);
    }

    private FrameInputStruct Entry(int frame)
    {
        while (_inputHistory.Count <= frame) _inputHistory.Add(new FrameInputStruct(new InputData?[_playerCount]));
        return _inputHistory[frame];
    }
}

public interface IClientSimulationLoop
{
    /// <summary>Simulates what is due and publishes; whether it simulated.</summary>
    bool Update();
}

public interface IWorldStatePublisher
{
    void PublishWorldState(WorldState? current, WorldState? second);
}

/// <summary>Steps the match's one world state once per clock frame that has passed, with that frame's inputs.</summary>
public sealed class WorldSimulationLoop : IClientSimulationLoop
{
    private readonly IClock _clock;
    private readonly IClientInputHistory _inputHistory;
    private readonly IWorldStatePublisher _worldStatePublisher;
    private readonly IWorldSimulation _worldSimulation;
    private readonly WorldState _worldState;

    /// <summary>Steps <paramref name="worldState"/>, the match's one initial state, already set up by its zero-length step.</summary>
    public WorldSimulationLoop(IClock clock, IWorldSimulation worldSimulation, IClientInputHistory inputHistory, IWorldStatePublisher publisher, WorldState worldState)
    {
        _clock = clock;
        _worldSimulation = worldSimulation;
        _inputHistory = inputHistory;
        _worldStatePublisher = publisher;
        _worldState = worldState;
    }

    /// <summary>The next frame to simulate.</summary>
    public int currentClockFrame { get; private set; }

    public WorldState worldState => _worldState;

    public bool Update()
    {
        // Every due frame runs now, however many a slow engine frame left.
        var due = _clock.currentFrame;
        while (due >= 0 && currentClockFrame < due)
        {
            var input = _inputHistory.GetConsolidatedFrameInput(currentClockFrame);
            _worldSimulation.AdvanceWorldState(_worldState, _clock.frameLengthMS, input.inputs);
            currentClockFrame++;
        }
        _worldStatePublisher.PublishWorldState(_worldState, _worldState);
        return true;
    }
}
