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
