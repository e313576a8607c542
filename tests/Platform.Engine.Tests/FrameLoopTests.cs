/*
 * Checks how a world turns frame deltas into fixed steps, scaled time and ordered phase hooks, and
 * how it owns its systems. World.Step takes a frame count and a delta, or a delta alone; scaled
 * time collects in an accumulator that is spent in fixed steps, 0.02 s long unless changed. Tests
 * watch this through callbacks added to FramePhase hooks. Time can be read from the world or
 * through the static Time class inside a hook.
 */
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.02, 1.0f, 10, 10)]
    [InlineData(0.05, 1.0f, 10, 25)]
    [InlineData(0.01, 1.0f, 10, 5)]
    [InlineData(1.0 / 60, 1.0f, 60, 50)]
    [InlineData(0.02, 0.5f, 10, 5)]
    [InlineData(0.02, 2.0f, 10, 20)]
    [InlineData(0.05, 0.0f, 10, 0)]
    [InlineData(1.0, 1.0f, 2, 33)] // each frame is cut to the maximum delta of 1/3 s
    public void Fixed_steps_follow_the_accumulator(double delta, float timeScale, int frames, int expectedSteps)
    {
        _world.Time.TimeScale = timeScale;
        var steps = 0;
        using var hook = _world.Hooks.Add(FramePhase.FixedStep, () => steps++);
        _world.Step(frames, delta);
        // Steps are total scaled time over 0.02: ten frames of 0.05 s give 0.5 / 0.02 = 25, and
        // half speed at 0.02 s gives 0.1 / 0.02 = 5.
        Assert.Equal(expectedSteps, steps);
        // Frames are counted even at time scale 0, when no fixed step runs.
        Assert.Equal(frames, _world.Time.FrameCount);
    }

    [Fact]
    public void Fixed_steps_per_frame_spread_evenly()
    {
        var perFrame = new List<int>();
        var steps = 0;
        using var hook = _world.Hooks.Add(FramePhase.FixedStep, () => steps++);
        for (var i = 0; i < 4; i++)
        {
            steps = 0;
            _world.Step(0.05);
            perFrame.Add(steps);
        }
        // The first 0.05 s pays for two steps and leaves 0.01; the next frame then has 0.06,
        // enough for three, and the pattern repeats.
        Assert.Equal([2, 3, 2, 3], perFrame);
    }

    [Fact]
    public void Time_values_follow_the_scale_and_fixed_step_sees_fixed_time()
    {
        var t = _world.Time;
        t.TimeScale = 0.5f;
        var insideFixed = new List<(float Delta, float Time)>();
        // Inside a fixed step the static values show the fixed delta and fixed time, not those of
        // the frame.
        using var hook = _world.Hooks.Add(FramePhase.FixedStep, () => insideFixed.Add((Time.DeltaTime, Time.Now)));
        _world.Step(4, 0.1);
        Approx.Equal(0.05f, t.DeltaTime);
        Approx.Equal(0.1f, t.UnscaledDeltaTime);
        Approx.Equal(0.2f, t.Time);
        Approx.Equal(0.4f, t.UnscaledTime);
        // Four frames of 0.1 s at half speed make 0.2 s of scaled time, or ten steps.
        Assert.Equal(10, insideFixed.Count);
        Assert.All(insideFixed, f => Approx.Equal(0.02f, f.Delta));
        Approx.Equal(0.2f, insideFixed[^1].Time);

        t.TimeScale = 0f;
        _world.Step(0.1);
        Assert.Equal(0f, t.DeltaTime);
        Approx.Equal(0.2f, t.Time);
        Assert.Equal(10, insideFixed.Count);
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_by_their_order_value()
    {
        var seen = new List<string>();
        // Equal to the frame length, so FixedStep appears exactly once in the list.
        _world.Time.FixedDeltaTime = 0.1f;
        foreach (var phase in Enum.GetValues<FramePhase>())
            _world.Hooks.Add(phase, () => seen.Add(phase.ToString()));
        // Added last but with a lower order value, so it must run ahead of the plain Update hook.
        _world.Hooks.Add(FramePhase.Update, () => seen.Add("Update-early"), order: -1);
        _world.Step(0.1);
        Assert.Equal(["EarlyUpdate", "FixedStep", "Update-early", "Update", "LateUpdate", "Render", "EndOfFrame"], seen);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with every number, so a plain "value &lt;=
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_fixed_delta_is_refused(float value) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Time.FixedDeltaTime = value);
}

public sealed class WorldSystemTests
{
    private sealed class FakePhysics : IDisposable
    {
        public int Steps;
        public bool Disposed;
        /// <summary>
        /// Hooks itself into the world on construction, so whoever creates the system need not step
        /// it.
        /// </summary>
        public FakePhysics(World world) => world.Hooks.Add(FramePhase.FixedStep, () => Steps++);
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Systems_are_made_once_per_world_step_with_it_and_are_disposed_with_it()
    {
        FakePhysics physics;
        using (var world = new World())
        {
            physics = world.GetOrAddSystem(w => new FakePhysics(w));
            // The second factory is not used: one system is kept per type.
            Assert.Same(physics, world.GetOrAddSystem(w => new FakePhysics(w)));
            Assert.Same(physics, world.GetSystem<FakePhysics>());
            world.Step(0.1);
            // One frame of 0.1 s holds five default steps of 0.02 s.
            Assert.Equal(5, physics.Steps);
        }
        Assert.True(physics.Disposed);
    }
}
