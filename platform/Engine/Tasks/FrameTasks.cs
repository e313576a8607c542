namespace Platform.Engine.Tasks;

public enum DelayClock
{
    /// <summary>Scaled game time: waits while the game is paused.</summary>
    Scaled,
    /// <summary>Unscaled time: runs on while paused.</summary>
    Unscaled,
}

/// <summary>
/// Awaitables of the main thread: next frame, delays in scaled or unscaled time, wait-until. Each completes on the
/// pump of the frame it becomes due in, so continuations run on the main thread during update.
/// </summary>
public sealed class FrameTasks
{
    private readonly World _world;
    private readonly List<Waiter> _waiters = new();
    private readonly List<Waiter> _due = new();
    private readonly object _gate = new();

    internal FrameTasks(World world)
    {
        _world = world;
        Context = new MainThreadContext();
    }

    public MainThreadContext Context { get; }

    /// <summary>Queues work for the next pump.</summary>
    public void Post(Action action) => Context.Post(static s => ((Action)s!)(), action);

    /// <summary>Completes on the next frame's pump.</summary>
    public Task NextFrame(CancellationToken cancellation = default) => Frames(1, cancellation);

    /// <summary>Completes on the pump <paramref name="count"/> frames from now.</summary>
    public Task Frames(int count, CancellationToken cancellation = default)
    {
        var target = _world.Time.FrameCount + Math.Max(count, 1);
        return Add(new Waiter(() => _world.Time.FrameCount >= target), cancellation);
    }

    /// <summary>
    /// Completes at the end of the current frame, after render (at the end of the next one when asked outside a
    /// frame); the awaiting code resumes there, inside the same frame.
    /// </summary>
    public Task EndOfFrame()
    {
        var source = new TaskCompletionSource();
        _world.EndOfFrames.Register(new EndOfFrameItem(source));
        return source.Task;
    }

    private sealed class EndOfFrameItem(TaskCompletionSource source) : R3.IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount)
        {
            source.TrySetResult();
            return false;
        }
    }

    public Task Delay(TimeSpan delay, DelayClock clock = DelayClock.Scaled, CancellationToken cancellation = default)
        => Delay(delay.TotalSeconds, clock, cancellation);

    /// <summary>Completes on the first pump at which the chosen clock has advanced by <paramref name="seconds"/>; never in the same frame.</summary>
    public Task Delay(double seconds, DelayClock clock = DelayClock.Scaled, CancellationToken cancellation = default)
    {
        var time = _world.Time;
        var frame = time.FrameCount;
        Func<double> now = clock == DelayClock.Scaled ? () => time.TimeAsDouble : () => time.UnscaledTimeAsDouble;
        var due = now() + seconds;
        return Add(new Waiter(() => time.FrameCount > frame && now() >= due - 1e-9), cancellation);
    }

    /// <summary>Completes on the first pump at which the condition holds (checked once per frame, on the main thread).</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
        => Add(new Waiter(condition), cancellation);

    private Task Add(Waiter waiter, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        if (cancellation.CanBeCanceled)
            waiter.Registration = cancellation.Register(static s => ((Waiter)s!).Cancel(), waiter);
        waiter.Token = cancellation;
        lock (_gate) _waiters.Add(waiter);
        return waiter.Source.Task;
    }

    /// <summary>Completes due waiters, then runs queued continuations. Called by the loop once per frame.</summary>
    internal void Pump()
    {
        lock (_gate)
        {
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                var w = _waiters[i];
                bool ready;
                if (w.Source.Task.IsCompleted) { _waiters.RemoveAt(i); continue; }
                try { ready = w.IsDue(); }
                catch (Exception e) { w.Source.TrySetException(e); _waiters.RemoveAt(i); continue; }
                if (!ready) continue;
                _waiters.RemoveAt(i);
                _due.Add(w);
            }
        }
        // Complete in the order they were added.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            _due[i].Registration.Dispose();
            _due[i].Source.TrySetResult();
        }
        _due.Clear();
        Context.Pump();
    }

    public int PendingWaiters
    {
        get { lock (_gate) return _waiters.Count; }
    }

    private sealed class Waiter(Func<bool> isDue)
    {
        // Continuations are posted to the main-thread context, never run inline on the completing thread.
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly Func<bool> IsDue = isDue;
        public CancellationTokenRegistration Registration;
        public CancellationToken Token;

        public void Cancel() => Source.TrySetCanceled(Token);
    }
}
