/*
 * Checks the task helpers and the main-thread delay without real waiting: task completion sources,
 * a hand-pumped synchronization context and a manual clock decide when things happen. The Await
 * tests start the call inside the context, end the task, then pump, and read what came out of
 * Unhandled. The delay test swaps a static clock that the whole process shares, so it has to put
 * the old one back.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Threading;

namespace Brask.Game.Tests.App.Tasks;

[Collection(ProcessStatics.Name)]
public class TaskUtilityTests
{
    /// <summary>
    /// Throws and catches the exception because a stack trace is only filled in by a throw; one
    /// that is merely constructed has a null StackTrace.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public async Task LogAnyTaskExceptionReportsEveryInnerErrorOnce()
    {
        var calls = new List<string>();
        var first = Thrown("first");
        var second = new ArgumentException("second");
        var failing = new TaskCompletionSource();
        failing.SetException(new[] { first, second });
        await failing.Task.LogAnyTaskException(calls.Add);
        var report = Assert.Single(calls);
        // Each inner error gives its message and its trace on separate lines. The second was never
        // thrown, so its trace adds nothing, and splitting yields five parts: empty, "first", one
        // trace line, "second", empty.
        Assert.Equal("\nfirst\n" + first.StackTrace + "\nsecond\n", report);
        Assert.Equal(5, report.Split('\n').Length);

        await Task.FromCanceled(new CancellationToken(true)).LogAnyTaskException(calls.Add);
        await Task.CompletedTask.LogAnyTaskException(calls.Add);
        Assert.Single(calls);
    }

    [Fact]
    public async Task SuppressTaskCanceledExceptionPassesOnlyFailures()
    {
        await Task.FromCanceled(new CancellationToken(true)).SuppressTaskCanceledException();
        await Task.CompletedTask.SuppressTaskCanceledException();
        var failed = Task.FromException(new TimeoutException()).SuppressTaskCanceledException();
        await Assert.ThrowsAnyAsync<Exception>(() => failed);
        // The task's own AggregateException holds a further wrapper, so the timeout sits two
        // levels down.
        Assert.IsType<TimeoutException>(failed.Exception!.InnerException!.InnerException);
    }

    [Fact]
    public void AwaitRaisesCancellationAfterTheTaskEndsInTheCallersContext()
    {
        var context = new PumpedSynchronizationContext();
        var source = new CancellationTokenSource();
        var work = new TaskCompletionSource();
        context.Run(() => work.Task.Await(source.Token));
        source.Cancel();
        // Cancelling alone must raise nothing; the error is due only once the task itself has
        // ended.
        Assert.Empty(context.Unhandled);
        work.SetResult();
        context.Pump();
        Assert.IsAssignableFrom<OperationCanceledException>(Assert.Single(context.Unhandled));
    }

    [Fact]
    public void AwaitSurfacesTheTasksOwnFailure()
    {
        var context = new PumpedSynchronizationContext();
        var work = new TaskCompletionSource();
        context.Run(() => work.Task.Await(CancellationToken.None));
        work.SetException(new TimeoutException());
        context.Pump();
        Assert.IsType<TimeoutException>(Assert.Single(context.Unhandled));
    }

    [Fact]
    public void DelayCompletesWhenTheClockPassesAndCancelsFirstWhenAsked()
    {
        var clock = new ManualTimeProvider();
        var saved = MainThreadTask.TimeProvider;
        MainThreadTask.TimeProvider = clock;
        try
        {
            var delay = MainThreadTask.Delay(TimeSpan.FromSeconds(2), CancellationToken.None);
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.False(delay.IsCompleted);
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.True(delay.IsCompletedSuccessfully);

            var source = new CancellationTokenSource();
            var cancelled = MainThreadTask.Delay(TimeSpan.FromSeconds(2), source.Token);
            source.Cancel();
            // The clock runs past the due time after the cancellation, which shows that the late
            // timer cannot turn the result into success.
            clock.Advance(TimeSpan.FromSeconds(5));
            Assert.True(cancelled.IsCanceled);
        }
        finally
        {
            MainThreadTask.TimeProvider = saved;
        }
    }
}
