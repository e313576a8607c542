using System.Text;

namespace Brask.Threading;

public static class TaskExtensions
{
    /// <summary>A continuation that succeeds when the task succeeded or was cancelled and fails with the task's error otherwise.</summary>
    public static Task SuppressTaskCanceledException(this Task task)
        => task.ContinueWith(t =>
        {
            if (!t.IsCanceled && t.Exception != null)
                throw t.Exception;
        });

    /// <summary>
    /// Calls <paramref name="logErrorCallback"/> once when the task fails, with "\n" + message + "\n" + stack trace
    /// for each inner error. The callback may run off the main thread.
    /// </summary>
    public static Task LogAnyTaskException(this Task task, Action<string> logErrorCallback)
        => task.ContinueWith(t =>
        {
            if (t.IsCanceled || t.Exception == null)
                return;
            var report = new StringBuilder();
            foreach (var inner in t.Exception.InnerExceptions)
                report.Append('\n').Append(inner.Message).Append('\n').Append(inner.StackTrace);
            logErrorCallback(report.ToString());
        });

    /// <summary>
    /// Runs a task nobody awaits: its failure is raised as an unhandled error on the synchronization context that
    /// called this (the main thread's), as an async void body's would be; a cancellation is quiet. Unlike async void,
    /// the context is not told of a pending operation, so a dialog left open holds nothing up.
    /// </summary>
    public static void RaiseFailureOnContext(this Task task)
    {
        var context = SynchronizationContext.Current;
        task.ContinueWith(t =>
        {
            var failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(
                t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception);
            if (context is null)
                ThreadPool.QueueUserWorkItem(_ => failure.Throw());
            else
                context.Post(_ => failure.Throw(), null);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs the task in the background of a synchronous call. A failure, or a cancellation of the token seen
    /// after the task ended, surfaces as an unhandled error in the context that called this.
    /// </summary>
    public static void Await(this Task task, CancellationToken cancellationToken)
    {
        Routine(task, cancellationToken);
    }

    private static async void Routine(Task task, CancellationToken cancellationToken)
    {
        await task;
        cancellationToken.ThrowIfCancellationRequested();
    }
}
