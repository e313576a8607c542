namespace Brask.Tests.Shared;

/// <summary>
/// Waits for what a test checks and fails when the deadline passes first: a wait that just stopped would let the
/// test go on and pass, or fail later far from the cause.
/// </summary>
public static class Deadline
{
    /// <summary>Long enough for a loaded machine; a wait that needs more is a fault.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="step"/> until the condition holds, checking it before each step.</summary>
    public static void Until(Func<bool> condition, Action step, string what, TimeSpan? within = null)
    {
        var limit = within ?? Default;
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow >= end) throw Missed(what, limit);
            step();
        }
    }

    /// <summary>Waits without blocking the caller's thread until the condition holds.</summary>
    public static async Task UntilAsync(Func<bool> condition, string what, TimeSpan? within = null)
    {
        var limit = within ?? Default;
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow >= end) throw Missed(what, limit);
            await Task.Delay(1);
        }
    }

    /// <summary>
    /// The call's result, made on a pool thread so that a call that blocks for ever (a read of a pipe) fails the test
    /// at the deadline instead of hanging it. A call left blocked stays on its thread; the caller may release it.
    /// </summary>
    public static T Within<T>(Func<T> call, string what, TimeSpan? within = null)
    {
        var limit = within ?? Default;
        var task = Task.Factory.StartNew(call, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            if (!task.Wait(limit)) throw Missed(what, limit);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
        return task.Result;
    }

    private static TimeoutException Missed(string what, TimeSpan limit) => new($"{what}: not done within {limit.TotalSeconds:0.###} s");
}
