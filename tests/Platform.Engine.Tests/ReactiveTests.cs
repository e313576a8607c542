/*
 * Checks how R3 streams are tied to the engine loop: frame providers per phase, timers, scaled
 * time and error reporting. Creating the World puts its update provider in place as the default,
 * and time moves only when a test calls Step. Subscriptions must therefore exist before the steps
 * they are to see.
 */
using Platform.Engine;
using R3;

namespace Platform.Engine.Tests;

public sealed class ReactiveTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Per_frame_streams_tick_on_the_stepped_frames()
    {
        var frames = new List<long>();
        using var sub = Observable.EveryUpdate().Subscribe(_ => frames.Add(_world.Time.FrameCount));
        Assert.Same(_world.UpdateFrames, ObservableSystem.DefaultFrameProvider);
        _world.Step(3, 0.1);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    [Fact]
    public void Each_provider_ticks_in_its_phase()
    {
        var seen = new List<string>();
        _world.Time.FixedDeltaTime = 0.05f;
        using var a = Observable.EveryUpdate(_world.FixedFrames).Subscribe(_ => seen.Add("fixed"));
        using var b = Observable.EveryUpdate(_world.LateFrames).Subscribe(_ => seen.Add("late"));
        using var c = Observable.EveryUpdate(_world.EndOfFrames).Subscribe(_ => seen.Add("end"));
        // Subscribed last but expected before late and end: the phase decides the order, not the
        // subscription. A 0.1 s step holds two fixed steps of 0.05 s.
        using var d = Observable.EveryUpdate(_world.UpdateFrames).Subscribe(_ => seen.Add("update"));
        _world.Step(0.1);
        Assert.Equal(["fixed", "fixed", "update", "late", "end"], seen);
    }

    [Fact]
    public void Frame_operators_and_timers_follow_the_loop()
    {
        var delayed = new List<int>();
        var subject = new Subject<int>();
        using var s1 = subject.DelayFrame(2).Subscribe(delayed.Add);
        subject.OnNext(7);
        _world.Step(0.1);
        Assert.Empty(delayed);
        _world.Step(2, 0.1);
        Assert.Equal([7], delayed);

        var ticks = 0;
        // The interval counts from here in stepped time: 0.2 s gives no tick, 0.3 s passes 0.25
        // and 0.6 s passes 0.5.
        using var s2 = Observable.Interval(TimeSpan.FromSeconds(0.25)).Subscribe(_ => ticks++);
        _world.Step(2, 0.1);
        Assert.Equal(0, ticks);
        _world.Step(1, 0.1);
        Assert.Equal(1, ticks);
        _world.Step(3, 0.1);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Scaled_time_provider_stops_while_paused()
    {
        var fired = false;
        using var s = Observable.Timer(TimeSpan.FromSeconds(0.15), _world.ScaledTimeProvider).Subscribe(_ => fired = true);
        _world.Time.TimeScale = 0f;
        // Half a second of steps adds nothing to scaled time at scale 0; the two steps after it
        // give 0.2 s, past the 0.15 s due time.
        _world.Step(5, 0.1);
        Assert.False(fired);
        _world.Time.TimeScale = 1f;
        _world.Step(2, 0.1);
        Assert.True(fired);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_not_thrown()
    {
        var errors = new List<LogEntry>();
        EngineLog.Logged += errors.Add;
        try
        {
            using var s = Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("bad"));
            // The exception must end up in the log, since a throw out of Step would fail the test
            // here.
            _world.Step(0.1);
            Assert.Contains(errors, e => e.Exception is InvalidOperationException);
        }
        finally
        {
            // The event is static, so a handler left behind would keep collecting in later tests.
            EngineLog.Logged -= errors.Add;
        }
    }
}
