
namespace Platform.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock is the world's (scaled or unscaled) time. Its timers fire during the
/// update of the frame they fall due in, on the main thread, so R3 timers and intervals step with the game.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly Func<double> _seconds;
    private readonly DateTimeOffset _start;
    private readonly List<FrameTimer> _timers = new();
    private readonly object _gate = new();

    public EngineTimeProvider(Func<double> seconds, DateTimeOffset start)
    {
        _seconds = seconds;
        _start = start;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(_seconds() * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(_seconds());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Fires the timers that are due at the current time; a timer fires at most once per run.</summary>
    public void Run()
    {
        FrameTimer[] snapshot;
        lock (_gate)
        {
            if (_timers.Count == 0) return;
            snapshot = _timers.ToArray();
        }
        var now = _seconds();
        foreach (var t in snapshot) t.FireIfDue(now);
    }

    private void Track(FrameTimer t, bool on)
    {
        lock (_gate)
        {
            if (on) { if (!_timers.Contains(t)) _timers.Add(t); }
            else _timers.Remove(t);
        }
    }

    private sealed class FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _due;
        private double _period;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                owner.Track(this, false);
                return true;
            }
            _due = owner._seconds() + Math.Max(0, dueTime.TotalSeconds);
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
            owner.Track(this, true);
            return true;
        }

        public void FireIfDue(double now)
        {
            if (_disposed || now + 1e-9 < _due) return;
            if (_period > 0)
            {
                // Keep the period's phase; a long frame fires once rather than catching up in a burst.
                _due += _period;
                if (_due < now) _due = now + _period;
            }
            else
            {
                owner.Track(this, false);
            }
            try { callback(state); }
            catch (Exception e) { EngineLog.Exception(e); }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Track(this, false);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
