using Platform.Engine;

namespace Brask.Game.Tests.Content;

/// <summary>A world whose main thread the test drives: starts async bodies on its context and steps frames until they end (bounded).</summary>
public sealed class MainThread : IDisposable
{
    public readonly World World = new();

    public void Dispose() => World.Dispose();

    public Task Start(Func<Task> body) => Brask.Testing.MainThreadCalls.Call(World, body);

    public Task<T> Start<T>(Func<Task<T>> body) => Brask.Testing.MainThreadCalls.Call(World, body);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1 / 60.0);
    }

    /// <summary>Steps until the condition holds (some completions pass through the thread pool); fails after the time limit.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
        {
            World.Step(1 / 60.0);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not hold in time");
    }

    /// <summary>Steps until the task ends; fails the test after the time limit.</summary>
    public void Until(Task task, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            World.Step(1 / 60.0);
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the work did not end in time");
        // Let continuations queued by the completion run.
        World.Step(1 / 60.0);
    }

    public void Run(Func<Task> body, double seconds = 20)
    {
        var task = Start(body);
        Until(task, seconds);
        task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<Task<T>> body, double seconds = 20)
    {
        var task = Start(body);
        Until(task, seconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The failure the body ends with.</summary>
    public Exception Fails(Func<Task> body, double seconds = 20)
    {
        var task = Start(body);
        Until(task, seconds);
        return Assert.ThrowsAny<Exception>(() => task.GetAwaiter().GetResult());
    }
}
