using System.Collections.Concurrent;

namespace Platform.Engine.Tasks;

/// <summary>
/// The synchronization context of the engine's main thread. Posted work (task continuations, async void bodies)
/// waits in a queue and runs only when the frame loop pumps it; a failure is logged, never thrown out of the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _mainThreadId;

    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The thread that pumps; set by the loop when it installs the context.</summary>
    public int MainThreadId => _mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Items waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>Runs inline on the main thread; from another thread waits for the next pump.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was queued before this call. Work posted while pumping waits for the next pump,
    /// so a continuation that keeps yielding cannot stall the frame.
    /// </summary>
    public int Pump()
    {
        var n = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var ran = 0;
            for (; ran < n && _queue.TryDequeue(out var item); ran++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
            return ran;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
