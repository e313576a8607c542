using System.Collections.Concurrent;
using Brask.NewTransport;

namespace Brask.Rules.Tests.Transport;

/// <summary>
/// A thread of its own that plays the owner's main thread: posted work runs there in order, awaits resume there,
/// and a frame passes each time the queue has been drained.
/// </summary>
public sealed class PumpThread : IMainThread, IDisposable
{
    private sealed class Context : SynchronizationContext
    {
        private readonly PumpThread _pump;

        public Context(PumpThread pump) => _pump = pump;

        public override void Post(SendOrPostCallback d, object? state) => _pump.Post(() => d(state));
    }

    private readonly BlockingCollection<Action> _work = new();
    private readonly List<Exception> _failures = new();
    private readonly List<TaskCompletionSource> _frame = new();
    private readonly Thread _thread;
    private volatile bool _stopped;

    public PumpThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Test main thread" };
        _thread.Start();
    }

    public DateTime utcNow => DateTime.UtcNow;

    public event Action? quitting;

    public void Post(Action action)
    {
        if (!_stopped) _work.Add(action);
    }

    public Task NextFrame()
    {
        var next = new TaskCompletionSource();
        Post(() => _frame.Add(next));
        return next.Task;
    }

    /// <summary>Runs <paramref name="action"/> on the pump and waits for it.</summary>
    public T Invoke<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        var result = done.Task.WaitAsync(TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
        ThrowFailures();
        return result;
    }

    private void ThrowFailures()
    {
        lock (_failures)
        {
            if (_failures.Count == 0) return;
            var failures = _failures.ToList();
            _failures.Clear();
            throw new AggregateException("Work posted to the test main thread failed", failures);
        }
    }

    /// <summary>Runs <paramref name="body"/> on the pump; its awaits resume there, as on the game's main thread.</summary>
    public Task<T> Run<T>(Func<Task<T>> body)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(async () =>
        {
            try
            {
                done.SetResult(await body());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public Task Run(Func<Task> body) => Run(async () =>
    {
        await body();
        return 0;
    });

    public void Invoke(Action action) => Invoke(() =>
    {
        action();
        return 0;
    });

    public void Quit() => Invoke(() => quitting?.Invoke());

    private void Run()
    {
        SynchronizationContext.SetSynchronizationContext(new Context(this));
        while (!_stopped)
        {
            if (_work.TryTake(out var action, 5))
            {
                // As the game's main thread does, a posted piece of work that fails does not end the thread; unlike
                // the game, which logs it, the failure is kept and fails the test at its next call or its end.
                try { action(); }
                catch (Exception e) { lock (_failures) _failures.Add(e); }
                continue;
            }
            var waiting = _frame.ToArray();
            _frame.Clear();
            foreach (var frame in waiting) frame.SetResult();
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join(TimeSpan.FromSeconds(30));
        ThrowFailures();
    }
}
