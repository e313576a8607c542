namespace Brask.Game.Tests.App.Fakes;

/// <summary>
/// A main thread for tests: posted work runs only when the test pumps, on the test's thread;
/// errors thrown by posted work are collected instead of crashing the process.
/// </summary>
public sealed class PumpedSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    public readonly List<Exception> Unhandled = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_queue)
            _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs posted work until none is left (work posted while pumping runs too).</summary>
    public void Pump()
    {
        while (true)
        {
            (SendOrPostCallback, object?) item;
            lock (_queue)
            {
                if (_queue.Count == 0)
                    return;
                item = _queue.Dequeue();
            }
            var previous = Current;
            SetSynchronizationContext(this);
            try
            {
                item.Item1(item.Item2);
            }
            catch (Exception e)
            {
                Unhandled.Add(e);
            }
            finally
            {
                SetSynchronizationContext(previous);
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> with this context installed as the current one.</summary>
    public void Run(Action action)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            action();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        Pump();
    }
}
