/*
 * Checks the menu's suspend handler, the connection time-out dialog and the purchase block screen
 * with no window and no server. For the handler, Rig supplies hand-driven pause and frame
 * subjects, a key flag and a settable clock, so a test pushes a value and asserts on the next
 * line. The outcome is read from two recorders: Protocol counts validations and Processor keeps
 * the reported exceptions. The dialog and block screen tests use a ShellRig instead and look at
 * what its root holds before and after the owner is disposed.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.Ui.Shell;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

public class ShellSafetyNetTests
{
    /// <summary>
    /// The members that throw are ones these tests don't expect the handler to reach; a call to one
    /// raises at once instead of returning made-up data.
    /// </summary>
    private sealed class Protocol : IServerProtocol
    {
        public int Validations;
        /// <summary>
        /// Replaceable, so a test can make a later validation fail. The tasks used here are already
        /// finished, so code awaiting them goes on without a thread switch and the tests need no
        /// waiting.
        /// </summary>
        public Func<Task> Validate = () => Task.CompletedTask;
        public Task ValidateTimeAndConfigsVersion()
        {
            // Counted before the delegate runs, so a validation that fails still counts.
            Validations++;
            return Validate();
        }
        public string playerId => "p";
        public string quolmBuildTag => "";
        public string referenceVersion => "";
        public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() => throw new NotSupportedException();
        public Task<StartSessionResponsePayload> StartSession() => throw new NotSupportedException();
        public void EnableNotifications() { }
        public void DisableNotifications() { }
        public void RestartNotifications() { }
        public IObservable<T> ObserveServerNotification<T>() => throw new NotSupportedException();
        public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() => throw new NotSupportedException();
        public Task ConsumeInAppNotification(IapNotification notification) => throw new NotSupportedException();
        public Task Authenticate() => Task.CompletedTask;
        public void Dispose() { }
    }

    private sealed class Processor : IRootExceptionProcessor
    {
        /// <summary>
        /// Keeps the window flag beside the error, because it tells a silent restart (false) from a
        /// shown error (true).
        /// </summary>
        public readonly List<(Exception Error, bool ShowWindow)> Calls = new();
        public void ProcessException(Exception exception, bool showWindow) => Calls.Add((exception, showWindow));
        public void SetIgnoreExceptionsPattern(string? pattern) { }
    }

    private sealed class Rig
    {
        public readonly Protocol Protocol = new();
        public readonly Processor Processor = new();
        public readonly Subject<bool> Pause = new();
        public readonly Subject<Unit> Frames = new();
        public bool KeyDown;
        public DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        public readonly MainMenuSuspendResumeHandler Handler;

        /// <summary>
        /// Building the handler already validates once, so counts in the tests start from 1. The
        /// two lambdas read the fields when called, which is why changing KeyDown or Now later
        /// reaches the handler.
        /// </summary>
        public Rig(long timeoutSeconds = 60) =>
            Handler = new MainMenuSuspendResumeHandler(Protocol, timeoutSeconds, Processor,
                new SuspendResumeSources(Pause, Frames, () => KeyDown, () => Now));

        /// <summary>
        /// The clock must move between the two pause signals: the handler takes the suspend moment
        /// on true and measures the stay on false.
        /// </summary>
        public void Away(int seconds)
        {
            Pause.OnNext(true);
            Now = Now.AddSeconds(seconds);
            Pause.OnNext(false);
        }
    }

    /// <summary>
    /// The limit itself is not yet a time-out. With 60 s allowed, a stay of 60 raises the
    /// validation count from 1 to 2 and reports nothing, while 61 reports one
    /// SuspendTimeoutException and leaves the count at 1.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void A_stay_longer_than_the_time_out_soft_restarts_and_a_shorter_one_revalidates(int seconds, bool restarts)
    {
        var rig = new Rig(60);
        Assert.Equal(1, rig.Protocol.Validations);
        rig.Away(seconds);
        if (restarts)
        {
            var call = Assert.Single(rig.Processor.Calls);
            Assert.IsType<SuspendTimeoutException>(call.Error);
            Assert.False(call.ShowWindow);
            Assert.Equal(1, rig.Protocol.Validations);
            // The suspend moment stays: the soft restart disposes the handler anyway.
            Assert.NotEqual(DateTime.MaxValue, rig.Handler.suspendMoment);
        }
        else
        {
            Assert.Empty(rig.Processor.Calls);
            Assert.Equal(2, rig.Protocol.Validations);
            // Back at DateTime.MaxValue, so the moment of this pause is not left for a later
            // resume to measure against.
            Assert.Equal(DateTime.MaxValue, rig.Handler.suspendMoment);
        }
    }

    [Fact]
    public void A_resume_without_a_pause_only_revalidates_and_a_failed_validation_shows_the_error_window()
    {
        var rig = new Rig();
        var failure = new InvalidOperationException("heartbeat failed");
        // Set after the rig is built, so the first validation succeeds and only the one caused by
        // the resume fails.
        rig.Protocol.Validate = () => Task.FromException(failure);
        rig.Pause.OnNext(false);
        Assert.Equal(2, rig.Protocol.Validations);
        var call = Assert.Single(rig.Processor.Calls);
        Assert.Same(failure, call.Error);
        Assert.True(call.ShowWindow);
    }

    [Fact]
    public void The_debug_key_fakes_a_time_out_on_its_frame()
    {
        var rig = new Rig();
        rig.Frames.OnNext(Unit.Default);
        Assert.Empty(rig.Processor.Calls);
        rig.KeyDown = true;
        rig.Frames.OnNext(Unit.Default);
        Assert.IsType<SuspendTimeoutException>(Assert.Single(rig.Processor.Calls).Error);
        // The key flag is still true here, so the next frame would report a second time-out if
        // disposal had not ended the frame subscription.
        rig.Handler.Dispose();
        rig.Frames.OnNext(Unit.Default);
        Assert.Single(rig.Processor.Calls);
    }

    [Fact]
    public void The_connection_time_out_reports_every_close_and_ends_when_its_provider_goes()
    {
        var rig = new ShellRig();
        var provider = new ConnectionTimeoutProvider(rig.Root, ConnectionTimeoutProvider.DefaultFactory);
        var closes = 0;
        Task? task = null;
        // The task is kept rather than awaited, since it stays pending while the dialog is open.
        rig.Host.OnMain(() => task = provider.ShowDialog(DialogsStack.bank, false, () => closes++));
        var dialog = Assert.IsType<ConnectionTimeoutViewModel>(Assert.Single(rig.Root.dialogs).dialog);
        Assert.Equal(DialogsStack.bank, dialog.dialogsStack);
        Assert.False(rig.Root.dialogs[0].isBackgroundBlured);

        // The back key closes it like its button; the caller hears of it before the dialog has closed.
        rig.Host.OnMain(() => rig.Root.TryInvokeBackButtonHandler());
        Assert.Equal(1, closes);
        Assert.False(task!.IsCompleted);

        // The task was still pending after the back key, so it is pumped to its end before the
        // dialog list and the model's disposal are checked.
        rig.Host.OnMain(provider.Dispose);
        rig.PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCompleted);
        Assert.Empty(rig.Root.dialogs);
        Assert.True(dialog.IsDisposed);
    }

    [Fact]
    public void The_purchase_block_screen_fills_the_slot_until_its_handle_goes()
    {
        var rig = new ShellRig();
        // Create returns an opener, and calling that fills the slot. The handle it gives back owns
        // the screen: disposing it empties the slot and disposes the model.
        var handle = BlockScreenOpeners.Create(rig.Root)(false);
        var model = Assert.IsType<BlockScreenPurchasingViewModel>(rig.Root.blockScreen.CurrentValue);
        var shown = new List<bool>();
        model.visibleText.Subscribe(shown.Add);
        // The current value arrives during Subscribe, so exactly one false is recorded without any
        // later change.
        Assert.Equal(new[] { false }, shown);
        handle.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
        Assert.True(model.IsDisposed);
    }
}
