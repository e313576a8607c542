/*
 * Tests how async code runs on the engine's main-thread context. RunOnMain starts a body under
 * that context, so its awaits resume through it, and World.Step pumps the waiting continuations
 * frame by frame. Nothing after a pending await moves until a step is taken, which lets the tests
 * count frames exactly. Log entries are gathered from the static log event, because failures of
 * unawaited work surface there.
 */
using Platform.Engine;
using Platform.Engine.Tasks;

namespace Platform.Engine.Tests;

public sealed class TaskTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<LogEntry> _log = new();

    public TaskTests() => EngineLog.Logged += _log.Add;

    public void Dispose()
    {
        // Removal works because two delegates for the same method on the same list are equal.
        // Without it the static event would keep this test's list alive.
        EngineLog.Logged -= _log.Add;
        _world.Dispose();
    }

    /// <summary>Starts an async body on the main-thread context, as game code started from a callback would be.</summary>
    private void RunOnMain(Func<Task> body)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        // The body runs here up to its first incomplete await, which captures the context set
        // above. The caller's context returns in the finally block, so the rest of the test does
        // not run under the engine's.
        try { body().Forget(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    [Fact]
    public void Continuations_run_only_on_the_pump_and_on_the_main_thread()
    {
        var steps = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // With this option SetResult never runs the continuation inline on the worker thread that
        // calls it.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        RunOnMain(async () =>
        {
            steps.Add("before");
            await gate.Task;
            steps.Add(Environment.CurrentManagedThreadId == mainThread ? "after on main" : "after elsewhere");
        });
        Assert.Equal(["before"], steps);

        // Completed from a worker thread: the continuation waits for the pump.
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        // After Join the result is certainly set, so the unchanged list below shows a waiting
        // continuation and not a slow thread.
        worker.Join();
        Assert.Equal(["before"], steps);
        _world.Step(0.1);
        Assert.Equal(["before", "after on main"], steps);
    }

    [Fact]
    public void Yielding_in_a_loop_advances_one_step_per_frame()
    {
        var count = 0;
        RunOnMain(async () =>
        {
            while (true)
            {
                count++;
                // Yield posts the rest of the loop back to the context. A pump has to leave work
                // posted during its own run for the next frame, or this endless loop would never
                // let Step return.
                await Task.Yield();
            }
        });
        Assert.Equal(1, count);
        _world.Step(3, 0.1);
        // One count from the start, before any frame, plus one for each of the three steps.
        Assert.Equal(4, count);
    }

    [Fact]
    public void Next_frame_completes_on_the_following_frames_pump()
    {
        var frames = new List<long>();
        RunOnMain(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Awaiting again from inside a pump waits for the next frame, so three rounds take
                // frames 1, 2 and 3 and the two spare steps add nothing.
                await _world.Tasks.NextFrame();
                frames.Add(_world.Time.FrameCount);
            }
        });
        _world.Step(5, 0.1);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    /// <summary>
    /// With steps of 0.1 s, 0.25 s is passed at 0.3, on frame 3. At half speed the scaled clock
    /// gains 0.05 per frame and needs 5. A zero delay still waits for the first pump, and a time
    /// scale of 0 stops the scaled clock but not the unscaled one.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1.0f, DelayClock.Scaled, 3)]
    [InlineData(0.25, 0.5f, DelayClock.Scaled, 5)]
    [InlineData(0.25, 0.5f, DelayClock.Unscaled, 3)]
    [InlineData(0.0, 1.0f, DelayClock.Scaled, 1)]
    [InlineData(0.25, 0.0f, DelayClock.Scaled, -1)]
    [InlineData(0.25, 0.0f, DelayClock.Unscaled, 3)]
    public void Delays_count_the_chosen_clock(double seconds, float timeScale, DelayClock clock, int expectedFrame)
    {
        _world.Time.TimeScale = timeScale;
        // Stays at -1 if the delay never ends, which is the expected value for a stopped clock.
        long doneAt = -1;
        RunOnMain(async () =>
        {
            await _world.Tasks.Delay(seconds, clock);
            doneAt = _world.Time.FrameCount;
        });
        _world.Step(8, 0.1);
        Assert.Equal(expectedFrame, doneAt);
    }

    [Fact]
    public void Cancelled_delays_end_with_cancellation_and_others_go_on()
    {
        using var cts = new CancellationTokenSource();
        var outcome = "";
        RunOnMain(async () =>
        {
            try
            {
                await _world.Tasks.Delay(10, cancellation: cts.Token);
                outcome = "done";
            }
            catch (OperationCanceledException)
            {
                outcome = "cancelled";
            }
        });
        _world.Step(0.1);
        cts.Cancel();
        // Cancelling does not resume the body at once; the catch block runs on the next pump.
        Assert.Equal("", outcome);
        _world.Step(0.1);
        Assert.Equal("cancelled", outcome);
        // A token that is already cancelled gives a cancelled task straight away, with no step.
        Assert.True(_world.Tasks.Delay(1, cancellation: cts.Token).IsCanceled);
        // Cancellation is a normal end, so it must not be logged as an exception.
        Assert.DoesNotContain(_log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Failures_of_fire_and_forget_work_reach_the_log()
    {
        RunOnMain(async () =>
        {
            await _world.Tasks.NextFrame();
            throw new InvalidOperationException("task failed");
        });
        // An async void body posts its failure to the context; the pump logs it.
        var previous = SynchronizationContext.Current;
        // An async void method picks up the current context when it is called, so it has to be set
        // before FailLater starts.
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        try { FailLater(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        _world.Step(3, 0.1);
        Assert.Contains(_log, e => e.Exception is InvalidOperationException { Message: "task failed" });
        Assert.Contains(_log, e => e.Exception is InvalidOperationException { Message: "void failed" });
    }

    private async void FailLater()
    {
        await _world.Tasks.NextFrame();
        throw new InvalidOperationException("void failed");
    }

    [Fact]
    public void WaitUntil_checks_once_per_frame()
    {
        var flag = false;
        var done = false;
        RunOnMain(async () =>
        {
            await _world.Tasks.WaitUntil(() => flag);
            done = true;
        });
        _world.Step(2, 0.1);
        Assert.False(done);
        flag = true;
        // The flag changed between frames. This one step has to both check the condition and
        // resume the body.
        _world.Step(0.1);
        Assert.True(done);
    }
}
