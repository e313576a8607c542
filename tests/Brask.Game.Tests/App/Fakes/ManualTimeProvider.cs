/*
 * Keeps one tick count behind the timestamps, the UTC time and the timers, so code under test sees
 * a single consistent time. Advance adds to the count, then offers the new time to the registered
 * timers in the order they were scheduled. A timer joins the list in Change and leaves it on its
 * last firing or on Dispose.
 */
namespace Brask.Game.Tests.App.Fakes;

/// <summary>A clock that moves only when the test advances it; due timers fire on the advancing thread.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> _timers = new();
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).AddTicks(_ticks);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        _ticks += by.Ticks;
        // Looping over a copy lets a callback create, change or dispose timers without breaking
        // the enumeration. A timer gets at most one callback per call: with a 1 s period,
        // Advance(3 s) fires it once and moves its due time by 1 s.
        foreach (var timer in _timers.ToArray())
            timer.FireIfDue(_ticks);
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private long _due = -1;
        private long _period;

        public ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            _owner._timers.Remove(this);
            if (dueTime == Timeout.InfiniteTimeSpan)
                return true;
            _due = _owner._ticks + dueTime.Ticks;
            _period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            _owner._timers.Add(this);
            return true;
        }

        public void FireIfDue(long now)
        {
            if (_due < 0 || _due > now)
                return;
            // The next due time is settled before the callback runs, so a Change made inside the
            // callback is not undone afterwards.
            if (_period > 0)
                _due += _period;
            else
            {
                _due = -1;
                _owner._timers.Remove(this);
            }
            _callback(_state);
        }

        public void Dispose() => _owner._timers.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
