/*
 * Checks how engine time becomes fixed simulation steps of 25 ms. A test moves EngineTime, calls
 * the clock's Update and then the loop's Update, which runs the frames that have become due and
 * takes their inputs from a history; Counting stands in the simulation's place and records the
 * steps. That order matters, since the loop only sees time the clock has already taken in. The
 * last test puts a real simulation behind Counting and compares its state hashes with those of the
 * lockstep harness, using Tape to play inputs back by frame.
 */
using Brask.Simulation.Fixtures;

namespace Brask.Simulation.Tests;

public class LoopTests
{
    private sealed class EngineTime : IEngineClock
    {
        public double realtimeSinceStartup { get; set; }
        public float lastFrameSeconds { get; set; }

        /// <summary>
        /// Sets the length of the last frame and the running total together so that the two agree.
        /// Call it once before a clock update to let that much time pass.
        /// </summary>
        public void Frame(float seconds)
        {
            lastFrameSeconds = seconds;
            realtimeSinceStartup += seconds;
        }
    }

    /// <summary>Counts the steps it passes on; the inputs of each step are kept.</summary>
    private sealed class Counting : IWorldSimulation
    {
        private readonly IWorldSimulation? _inner;

        /// <summary>
        /// Without an inner simulation nothing in the world changes, and the inputs are returned as
        /// if they had been applied.
        /// </summary>
        public Counting(IWorldSimulation? inner = null) => _inner = inner;

        public List<InputData?[]> Steps { get; } = new();
        /// <summary>
        /// Receives the state after the step and the step's number, counted from 1.
        /// </summary>
        public Action<WorldState, int>? AfterStep { get; init; }

        public InputData?[] AdvanceWorldState(WorldState worldState, int deltaTimeMS, InputData?[] inputs)
        {
            var applied = _inner?.AdvanceWorldState(worldState, deltaTimeMS, inputs) ?? inputs;
            // The array is copied because the history may hand out one that it still owns, and a
            // later write would change the record. The inputs themselves are shared, which lets
            // tests compare them by reference.
            Steps.Add(inputs.ToArray());
            AfterStep?.Invoke(worldState, Steps.Count);
            return applied;
        }
    }

    private sealed class NoPublisher : IWorldStatePublisher
    {
        public int Published { get; private set; }
        public void PublishWorldState(WorldState? current, WorldState? second) => Published++;
    }

    /// <summary>
    /// Engine time starts at 3 s, so the clock's frame zero lies at 3000 ms instead of 0. The
    /// player count sizes both the history and the world, whose player entries stay null since no
    /// game rules run here.
    /// </summary>
    private static (Clock_Offline clock, ClientInputHistory history, WorldSimulationLoop loop, Counting steps, EngineTime time) Loop(int players = 1)
    {
        var time = new EngineTime { realtimeSinceStartup = 3.0 };
        var clock = new Clock_Offline(25, time);
        var history = new ClientInputHistory(clock, players);
        var steps = new Counting();
        var loop = new WorldSimulationLoop(clock, steps, history, new NoPublisher(), new WorldState { players = new PlayerState[players] });
        return (clock, history, loop, steps, time);
    }

    /// <summary>
    /// A frame of 1/60 s is 16.67 ms and is cut to 16, so 300 frames give 4800 ms and 4800 / 25 =
    /// 192 steps. That is a share of 192 / 300 = 0.64, inside the range checked at the end.
    /// </summary>
    [Fact]
    public void At_60_engine_frames_a_second_each_frame_gains_16_ms_and_two_of_three_frames_step()
    {
        var (clock, _, loop, steps, time) = Loop();
        Assert.Equal(3000, clock.zeroFrameTimestampMS);
        var perFrame = new List<int>();
        for (var i = 0; i < 300; i++)
        {
            time.Frame(1f / 60);
            clock.Update();
            var before = steps.Steps.Count;
            loop.Update();
            perFrame.Add(steps.Steps.Count - before);
        }
        // The two thirds of a millisecond that each frame's truncation drops are not made up.
        Assert.Equal(300 * 16, clock.currentTimeMS - clock.zeroFrameTimestampMS);
        Assert.Equal(300 * 16 / 25, steps.Steps.Count);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        Assert.InRange(perFrame.Count(n => n == 1) / 300.0, 0.63, 0.65);
    }

    /// <summary>
    /// The steps are the scaled time divided by 25 and rounded down: 260 ms gives 10, and 100 ms at
    /// scale 2 gives 8. Five seconds give the full 200, so a long frame is not cut short, and scale
    /// 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 4)]
    [InlineData(0.26f, 1f, 10)]
    [InlineData(5f, 1f, 200)]
    [InlineData(0.1f, 2f, 8)]
    [InlineData(0.1f, 0f, 0)]
    public void One_engine_frame_runs_every_frame_it_made_due_at_its_time_scale(float seconds, float timeScale, int steps)
    {
        var (clock, _, loop, counted, time) = Loop();
        clock.timeScale = timeScale;
        time.Frame(seconds);
        clock.Update();
        loop.Update();
        Assert.Equal(steps, counted.Steps.Count);
        Assert.Equal(steps, loop.currentClockFrame);
    }

    [Fact]
    public void A_slow_engine_frame_is_caught_up_in_one_update()
    {
        var clock = new Clock_ManualControl(0, 25);
        var steps = new Counting();
        var loop = new WorldSimulationLoop(clock, steps, new ClientInputHistory(clock, 1), new NoPublisher(), new WorldState { players = new PlayerState[1] });
        // This clock's time is set directly and needs no Update: 750 ms at 25 ms a frame makes 30
        // frames due.
        clock.currentTimeMS = 25 * 30;
        loop.Update();
        Assert.Equal(30, steps.Steps.Count);
        Assert.Equal(30, loop.currentClockFrame);
    }

    /// <summary>
    /// The input is stored for the frame after the current one. Steps[11] is the twelfth step,
    /// which processes frame 11.
    /// </summary>
    [Fact]
    public void An_input_made_in_clock_frame_10_is_applied_in_the_step_of_frame_11()
    {
        var (clock, history, loop, steps, time) = Loop();
        var abandon = new AbandonInputData();
        while (clock.currentFrame < 10)
        {
            time.Frame(0.01f);
            clock.Update();
            loop.Update();
        }
        Assert.Equal(10, clock.currentFrame);
        history.SetCurrentFrameInputData(0, abandon);
        // Runs one step past the expected one, so the check on the other steps also shows that the
        // input is not repeated in frame 12.
        while (steps.Steps.Count < 13)
        {
            time.Frame(0.01f);
            clock.Update();
            loop.Update();
        }
        // Step n (1-based) processes frame n - 1.
        Assert.Same(abandon, steps.Steps[11][0]);
        Assert.All(steps.Steps.Where((_, i) => i != 11), s => Assert.Null(s[0]));
    }

    /// <summary>
    /// 60 ms is 2.4 frames, so frames 0, 1 and 2 have begun and the history holds three entries,
    /// each asked frame having one slot per player. Frame 3 and the negative frame throw instead of
    /// returning empty inputs.
    /// </summary>
    [Fact]
    public void The_history_gives_a_begun_frame_and_refuses_one_that_has_not()
    {
        var (clock, history, _, _, time) = Loop(players: 2);
        time.Frame(0.06f);
        clock.Update();
        Assert.Equal(2, clock.currentFrame);
        var current = history.GetConsolidatedFrameInput(2);
        Assert.Equal(2, current.inputs.Length);
        Assert.Equal(3, history.inputHistory.Count);
        foreach (var frame in new[] { 3, -1 })
            Assert.Equal($"No input history stored for frame {frame}", Assert.Throws<InvalidOperationException>(() => history.GetConsolidatedFrameInput(frame)).Message);
    }

    [Fact]
    public void Time_scale_and_custom_ticks_steer_the_clock()
    {
        var (clock, _, _, _, time) = Loop();
        // 50 ms at scale 2 counts as 100 ms, which is four frames.
        clock.timeScale = 2f;
        time.Frame(0.05f);
        clock.Update();
        Assert.Equal(4, clock.currentFrame);
        clock.timeScale = 1f;
        // After a custom tick the next update still takes in its 50 ms, two more frames up to 6.
        // The clock is then paused, so a further update leaves it at 6.
        clock.MakeCustomTick();
        time.Frame(0.05f);
        clock.Update();
        Assert.Equal(6, clock.currentFrame);
        clock.Update();
        Assert.Equal(6, clock.currentFrame);
        Assert.True(clock.paused);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_sandbox_tape_gives_the_harness_hashes_at_any_engine_frame_rate(int fps)
    {
        const int frames = 4000;
        var fixture = SandboxFixture.Create();
        // The harness sets the expected list of step numbers and hashes, one for every 100 steps.
        // The loop below uses its own fixture, so the two runs do not share one.
        var expected = new LockstepRun(fixture, LockstepRun.ParseScript("abandon@3000", fixture)).Run(frames, 100).Hashes;

        var tape = SandboxFixture.Create();
        TypesCache.EnsureCacheIsInitialized();
        var simulation = new FullSimulationFactory().Create(tape.Parameters, new LevelData(), tape.Reference, tape.Options());
        var state = MatchStart.CreateInitialWorld(simulation, () => SandboxFixture.CreationTimestampMS);
        tape.Setup(simulation.worldFactory(state));
        // The first hash is taken after Setup and before any step, to match the harness's entry
        // for step 0.
        var hashes = new List<(int frame, string hash)> { (0, StateCodec.Hash(state)) };
        var time = new EngineTime { realtimeSinceStartup = 12.5 };
        var clock = new Clock_Offline(25, time);
        var history = new Tape(1);
        foreach (var input in LockstepRun.ParseScript("abandon@3000", tape))
            history.Frame(input.frame - 1)[input.playerIndex] = input.input;
        var counting = new Counting(simulation.worldSimulation)
        {
            AfterStep = (s, step) =>
            {
                // An update may run more than one step at 30 frames a second and so pass the last
                // frame; steps beyond it are left out of the comparison.
                if (step <= frames && step % 100 == 0) hashes.Add((step, StateCodec.Hash(s)));
            },
        };
        var loop = new WorldSimulationLoop(clock, counting, history, new NoPublisher(), state);
        while (loop.currentClockFrame < frames)
        {
            time.Frame(1f / fps);
            clock.Update();
            loop.Update();
        }
        Assert.Equal(expected, hashes);
    }
}

/// <summary>Frame-stamped inputs played back by frame, as the harness's script gives them.</summary>
internal sealed class Tape(int players) : IClientInputHistory
{
    private readonly Dictionary<int, InputData?[]> _frames = new();

    /// <summary>
    /// The first request for a frame stores an array of empty slots and returns that same array, so
    /// an input written into it is there when the loop reads the frame later.
    /// </summary>
    public InputData?[] Frame(int frame) => _frames.TryGetValue(frame, out var inputs) ? inputs : _frames[frame] = new InputData?[players];

    /// <summary>
    /// Answers for any frame number, begun or not, and wraps the stored array without copying it
    /// here.
    /// </summary>
    public FrameInputStruct GetConsolidatedFrameInput(int frame) => new(Frame(frame));
}
