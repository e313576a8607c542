namespace Platform.Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>Runs a task without awaiting it; a failure goes to the engine log (a cancellation is quiet).</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget<T>(this Task<T> task) => ((Task)task).Forget();

    /// <summary>Logs a task's failure; a single inner failure is logged as itself rather than wrapped.</summary>
    public static void LogFailure(this AggregateException failure) =>
        EngineLog.Exception(failure.InnerExceptions.Count == 1 ? failure.InnerException! : failure);

    private static void Report(Task t)
    {
        if (t.IsFaulted) t.Exception!.LogFailure();
    }
}
