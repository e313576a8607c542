/*
 * Tests the shell's root view model: dialog order and closing, the single slots, gameplay mode,
 * the back key and the loading screens. ShellRig joins a RootViewModel to a FakeRootHost whose
 * main thread, frames and clock move only when a test moves them. A test acts through Host.OnMain
 * or Show, then pumps, steps frames or advances the clock to let the root's pending work finish
 * before it asserts. TestDialog, NotCloseableDialog and DisposableModel are plain occupants that
 * record what the root does to them.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Shell;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>
/// Executing close merely counts; closed is left for the test to signal. A TestDialog that was told
/// to close therefore stays on the root until the test signals or the time-out passes.
/// </summary>
public sealed class TestDialog : IRootDialogViewModel, IDisposable
{
    private readonly GatedCommand<Unit> _close = new();

    public TestDialog(DialogsStack stack, string name = "")
    {
        dialogsStack = stack;
        Name = name;
        _close.Subscribe(_ => CloseCount++);
    }

    public string Name { get; }
    public bool Disposed { get; private set; }
    public int CloseCount { get; private set; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public DialogsStack dialogsStack { get; }

    public void Dispose() => Disposed = true;

    public override string ToString() => Name;
}

/// <summary>
/// It has a close command like other dialogs. What makes the back key pass over it is the
/// INotCloseableViewModel marker.
/// </summary>
public sealed class NotCloseableDialog : INotCloseableViewModel, IRootDialogViewModel
{
    public IReactiveCommand<Unit> close { get; } = new GatedCommand<Unit>();
    public Subject<Unit> closed { get; } = new();
    public DialogsStack dialogsStack => DialogsStack.common;
}

/// <summary>
/// Counts instead of setting a flag, so a second disposal of the same model is noticed.
/// </summary>
public sealed class DisposableModel : IDisposable
{
    public int DisposeCount;
    public void Dispose() => DisposeCount++;
}

public sealed class ShellRig
{
    public readonly FakeRootHost Host = new();
    public readonly RootViewModel Root;

    public ShellRig()
    {
        // 3000 is the close time-out in milliseconds; the time-out test probes it at 2999 and one
        // more.
        Root = new RootViewModel(3000, new CameraStackController(), Host.Frames, Host.Clock);
    }

    /// <summary>
    /// Hands back the root's task without awaiting it, so a test can look at the dialog while it is
    /// open. The null-forgiving return relies on OnMain having run the action by the time it
    /// returns.
    /// </summary>
    public Task Show(IRootDialogViewModel dialog, bool blur = false, CancellationToken token = default)
    {
        Task? task = null;
        Host.OnMain(() => task = Root.ShowDialog(dialog, blur, token));
        return task!;
    }

    /// <summary>
    /// Pumps the main thread until the condition holds, failing at the deadline: a task source's continuations that
    /// are not awaits (those of Task.WhenAny) run on the thread pool and post back to the main thread a moment later.
    /// </summary>
    public void PumpUntil(Func<bool> condition, TimeSpan? within = null)
    {
        // One pump comes before the first check, so work already queued can meet the condition
        // without a sleep.
        Host.Context.Pump();
        Deadline.Until(condition, () =>
        {
            Thread.Sleep(1);
            Host.Context.Pump();
        }, "pumping the main thread", within);
    }

    /// <summary>
    /// Timers fire on the main thread while the clock moves; the pump afterwards runs the
    /// continuations they posted.
    /// </summary>
    public void Advance(int ms)
    {
        Host.OnMain(() => Host.Clock.Advance(TimeSpan.FromMilliseconds(ms)));
        Host.Context.Pump();
    }
}

public class ShellRootTests
{
    /// <summary>
    /// Casts each dialog to TestDialog, so use it only on a root that holds nothing else.
    /// </summary>
    private static string Order(RootViewModel root) => string.Join(",", root.dialogs.Select(d => ((TestDialog)d.dialog).Name));

    [Fact]
    public void DialogsAreOrderedByLayerThenOpeningOrder()
    {
        // C opens after B but goes before it, since common lies below quests; within common, A
        // stays ahead of C. N in common.nextStack then lands above both common dialogs and still
        // below quests.
        var rig = new ShellRig();
        rig.Show(new TestDialog(DialogsStack.common, "A"));
        rig.Show(new TestDialog(DialogsStack.quests, "B"));
        rig.Show(new TestDialog(DialogsStack.common, "C"));
        Assert.Equal("A,C,B", Order(rig.Root));
        rig.Show(new TestDialog(DialogsStack.common.nextStack, "N"));
        Assert.Equal("A,C,N,B", Order(rig.Root));
        // Both lists are selection collections that nothing selects in.
        Assert.Equal((-1, -1), (rig.Root.dialogs.selectionIndex.Value, rig.Root.hints.selectionIndex.Value));
    }

    /// <summary>
    /// The open dialog's stack prints as 1:1. Plain 1 does not match it because the second number
    /// counts too, 2 is another layer, and an empty list matches nothing.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 2 }, false)]
    public void StackSearchMatchesWholeLayers(int[] stacks, bool expected)
    {
        var rig = new ShellRig();
        rig.Show(new TestDialog(DialogsStack.common.nextStack, "N"));
        Assert.Equal(expected, rig.Root.IsAnyDialogExistsInStack(stacks.Select(s => new DialogsStack(s)).ToArray()));
        // Both except-variants with nothing to except: whether any dialog is open.
        Assert.True(rig.Root.IsAnyDialogExistsExcept(Array.Empty<DialogsStack>()));
        Assert.True(rig.Root.IsAnyDialogExistsExcept(Array.Empty<Type>()));
        Assert.True(rig.Root.IsAnyDialogExistsInStack(DialogsStack.common.nextStack));
    }

    [Fact]
    public void BackKeyPassesOverNotCloseableAndLoadingEatsIt()
    {
        // With nothing that can be closed, false tells the caller that the key is still free to
        // use.
        var rig = new ShellRig();
        rig.Show(new NotCloseableDialog());
        Assert.False(rig.Root.TryInvokeBackButtonHandler());

        var closeable = new TestDialog(DialogsStack.common, "A");
        // The dialog on top cannot be closed, so the search goes on downward and closes A.
        var rig2 = new ShellRig();
        rig2.Show(closeable);
        rig2.Show(new NotCloseableDialog());
        var closes = 0;
        closeable.close.AsObservable().Subscribe(_ => closes++);
        Assert.True(rig2.Root.TryInvokeBackButtonHandler());
        Assert.Equal(1, closes);

        // The loading screen answers true, so the key is used up, yet its close command is not
        // executed.
        var rig3 = new ShellRig();
        var loading = new LoadingViewModel(new NoDownload(), rig3.Host.Clock);
        var loadingCloses = 0;
        loading.close.AsObservable().Subscribe(_ => loadingCloses++);
        rig3.Show(loading);
        Assert.True(rig3.Root.TryInvokeBackButtonHandler());
        Assert.Equal(0, loadingCloses);
    }

    [Fact]
    public void ClosingDialogWithoutClosedLeavesAtTheTimeOutSilently()
    {
        var rig = new ShellRig();
        var dialog = new TestDialog(DialogsStack.common, "A");
        var task = rig.Show(dialog);
        // The wait for closed starts here. The dialog is still listed at 2999 ms and gone at 3000
        // ms, and its task ends as a success rather than a fault.
        rig.Host.OnMain(() => dialog.close.Execute(Unit.Default));
        rig.Advance(2999);
        Assert.Single(rig.Root.dialogs);
        Assert.False(task.IsCompleted);
        rig.Advance(1);
        Assert.Empty(rig.Root.dialogs);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.DoesNotContain(rig.Host.LogSink.Texts(Brask.Game.App.Root.LogType.Warning), l => l.Contains(nameof(TestDialog)));
    }

    [Fact]
    public void ClosedSignalledInsideCloseIsNotMissed()
    {
        var rig = new ShellRig();
        var dialog = new TestDialog(DialogsStack.common, "A");
        // A Subject does not replay, so the root has to listen to closed before close runs. If it
        // subscribed afterwards, it would miss this signal and hold the dialog until the time-out.
        dialog.close.AsObservable().Subscribe(_ => dialog.closed.OnNext(Unit.Default));
        var task = rig.Show(dialog);
        rig.Host.OnMain(() => dialog.close.Execute(Unit.Default));
        rig.Host.Context.Pump();
        Assert.Empty(rig.Root.dialogs);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void CancellingRemovesWithoutCloseAndFiresChanged()
    {
        var rig = new ShellRig();
        var changes = 0;
        rig.Root.changed.Subscribe(_ => changes++);
        using var cts = new CancellationTokenSource();
        var task = rig.Show(new TestDialog(DialogsStack.common, "A"), token: cts.Token);
        // Cancelling ends the wait without closing the dialog first, and the task ends as a
        // success, not as cancelled.
        rig.Host.OnMain(cts.Cancel);
        Assert.Empty(rig.Root.dialogs);
        Assert.True(task.IsCompletedSuccessfully);
        // The count runs from the subscription on, through showing as well as cancelling, so a
        // missing or extra notification at either end breaks it.
        Assert.Equal(3, changes);
    }

    /// <summary>
    /// Each text picks an arm of the switch below and shows up in the test's name when it fails.
    /// </summary>
    [Theory]
    [InlineData("the model already in the slot placed again")]
    [InlineData("two error placements within one frame")]
    [InlineData("a placement after disposal")]
    [InlineData("an error placement pending while the root cleans up")]
    public void SingleSlotsDisposeTheirOccupantOnEveryPlacement(string situation)
    {
        var rig = new ShellRig();
        var first = new DisposableModel();
        var second = new DisposableModel();
        switch (situation)
        {
            case "the model already in the slot placed again":
                rig.Root.SetBackground(first);
                var notifications = 0;
                rig.Root.background.Subscribe(_ => notifications++);
                // The model is disposed once and yet stays in the slot. The single notification is
                // the current value given on subscription, so placing the same model again
                // notifies nobody.
                rig.Root.SetBackground(first);
                Assert.Equal((1, 1), (first.DisposeCount, notifications));
                Assert.Same(first, rig.Root.background.CurrentValue);
                break;
            case "two error placements within one frame":
                rig.Host.OnMain(() =>
                {
                    // Error models reach their slot frames later. IsAnyExceptionExists is true at
                    // once while the slot is still null, and of two placements before then the
                    // later one wins.
                    rig.Root.SetExceptions(first);
                    rig.Root.SetExceptions(second);
                });
                Assert.True(rig.Root.IsAnyExceptionExists);
                Assert.Null(rig.Root.exceptions.CurrentValue);
                rig.Host.Frame(2);
                Assert.Same(second, rig.Root.exceptions.CurrentValue);
                // The dropped model was never shown: it is left to its maker, not disposed.
                Assert.Equal((0, 0), (first.DisposeCount, second.DisposeCount));
                break;
            case "a placement after disposal":
                rig.Root.SetDebug(first);
                rig.Root.Dispose();
                Assert.Equal(1, first.DisposeCount);
                // A disposed root takes no new occupant and does not dispose it either, so the
                // model remains the caller's to dispose.
                rig.Root.SetDebug(second);
                Assert.Null(rig.Root.debug.CurrentValue);
                Assert.Equal(0, second.DisposeCount);
                break;
            case "an error placement pending while the root cleans up":
                rig.Host.OnMain(() =>
                {
                    rig.Root.SetExceptions(first);
                    // Cleanup does not drop a pending error: it still counts as existing and fills
                    // the slot two frames later.
                    rig.Root.Cleanup();
                });
                Assert.True(rig.Root.IsAnyExceptionExists);
                rig.Host.Frame(2);
                Assert.Same(first, rig.Root.exceptions.CurrentValue);
                break;
        }
    }

    [Theory]
    [InlineData("SetBackground")]
    [InlineData("SetCheats")]
    [InlineData("SetDebug")]
    [InlineData("SetExceptions")]
    [InlineData("SetBlockScreen")]
    public void EverySlotTakesADisposableModel(string placement)
    {
        // Looks the parameter up by reflection, so a renamed parameter fails here even when
        // callers that pass it by position still compile.
        var parameter = Assert.Single(typeof(Brask.Game.Ui.Root.IRootViewModel).GetMethod(placement)!.GetParameters());
        Assert.Equal((typeof(IDisposable), "model"), (parameter.ParameterType, parameter.Name));
    }

    [Fact]
    public void DisposingTheRootCleansUpFirstSoEveryOccupantGoesAndGameplayModeEnds()
    {
        var rig = new ShellRig();
        var models = Enumerable.Range(0, 4).Select(_ => new DisposableModel()).ToArray();
        rig.Root.SetBackground(models[0]);
        rig.Root.SetCheats(models[1]);
        rig.Root.SetDebug(models[2]);
        rig.Root.SetBlockScreen(models[3]);
        // The handle is dropped, so gameplay mode can end only through the disposal of the root.
        rig.Root.SetGameplayMode(this);
        var modes = new List<bool>();
        rig.Root.isGameplayMode.Subscribe(modes.Add);
        rig.Root.Dispose();
        Assert.All(models, m => Assert.Equal(1, m.DisposeCount));
        // True is the current value given on subscription; false comes from the disposal.
        Assert.Equal(new[] { true, false }, modes);
    }

    [Fact]
    public void OldBlockHandlesAreInert()
    {
        var rig = new ShellRig();
        var older = new DisposableModel();
        var newer = new DisposableModel();
        var olderHandle = rig.Root.SetBlockScreen(older);
        var newerHandle = rig.Root.SetBlockScreen(newer);
        // Placing the newer screen took the older one out of the slot, so the older handle no
        // longer has anything to clear.
        olderHandle.Dispose();
        Assert.Same(newer, rig.Root.blockScreen.CurrentValue);
        newerHandle.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
        Assert.Equal(1, newer.DisposeCount);
    }

    [Fact]
    public void ABlockHandleFromBeforeTheSlotWasEmptiedLeavesALaterScreen()
    {
        var rig = new ShellRig();
        var first = rig.Root.SetBlockScreen(new DisposableModel());
        var second = rig.Root.SetBlockScreen(new DisposableModel());
        second.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
        var third = new DisposableModel();
        var thirdHandle = rig.Root.SetBlockScreen(third);
        // The slot was emptied and filled again since this handle was made. The handle belongs to
        // its own placement, not to whatever sits in the slot, so the third screen stays and is
        // not disposed.
        first.Dispose();
        Assert.Same(third, rig.Root.blockScreen.CurrentValue);
        Assert.Equal(0, third.DisposeCount);
        thirdHandle.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
        Assert.Equal(1, third.DisposeCount);
    }

    [Fact]
    public void DisposedRootShowsNothing()
    {
        var rig = new ShellRig();
        rig.Root.Dispose();
        // The task comes back already complete, so code that awaits a dialog on a disposed root
        // does not hang.
        var task = rig.Show(new TestDialog(DialogsStack.common, "A"));
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void GameplayModeAloneTurnsTheUICamerasOffUntilARealDialogOpens()
    {
        var rig = new ShellRig();
        var handle = rig.Root.SetGameplayMode(this);
        Assert.True(rig.Root.isGameplayMode.CurrentValue);
        // Gameplay mode without a dialog needs no UI cameras; the pause dialog below turns them
        // back on while the mode stays set.
        Assert.False(rig.Root.isUICamerasEnabled.CurrentValue);
        rig.Show(new TestDialog(DialogsStack.gameplayDialog, "Pause"));
        Assert.True(rig.Root.isUICamerasEnabled.CurrentValue);
        handle.Dispose();
        Assert.False(rig.Root.isGameplayMode.CurrentValue);
        // No view has bound a camera getter here, so asking for the cameras throws. The message is
        // compared in full, so any change to its wording has to be made in both places.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Root.GetGameplayModeCameras());
        Assert.Equal("RootViewModel.GetGameplayModeCameras() >> _gameplayModeCamerasGetter is empty. It's looks like Binding with RootView is missing or disposed.", e.Message);
    }

    [Fact]
    public void An_error_window_placed_in_gameplay_mode_turns_the_UI_cameras_on()
    {
        var rig = new ShellRig();
        using var handle = rig.Root.SetGameplayMode(this);
        Assert.False(rig.Root.isUICamerasEnabled.CurrentValue);
        var error = new DisposableModel();
        rig.Host.OnMain(() => rig.Root.SetExceptions(error));
        // The error reaches its slot only after these frames, and the cameras must be on by then.
        rig.Host.Frame(2);
        Assert.Same(error, rig.Root.exceptions.CurrentValue);
        Assert.True(rig.Root.isUICamerasEnabled.CurrentValue);
    }

    [Fact]
    public void BackButtonHandlerActsOnceForAHeldKeyAndOpensTheExitWithNoTaker()
    {
        var rig = new ShellRig();
        var exits = 0;
        var handler = new BackButtonHandler(rig.Root, () => exits++);
        // Three samples of a held key are one press: the handler acts on the change from up to
        // down, and a sample with the key up arms it again. No dialog is open, so each press asks
        // to exit.
        handler.Sample(true);
        handler.Sample(true);
        handler.Sample(true);
        Assert.Equal(1, exits);
        handler.Sample(false);
        handler.Sample(true);
        Assert.Equal(2, exits);
    }

    [Fact]
    public void While_disabled_the_back_key_neither_closes_a_screen_nor_asks_to_quit()
    {
        var rig = new ShellRig();
        var exits = 0;
        var handler = new BackButtonHandler(rig.Root, () => exits++);
        var down = false;
        handler.Start(rig.Host.Frames, () => down);
        // One frame with the key down and one with it up, so that each call is a separate press to
        // the handler.
        void Press() { down = true; rig.Host.Frame(); down = false; rig.Host.Frame(); }
        // The hub alone (not closeable) and a screen over it, as under a menu tutorial step.
        rig.Show(new NotCloseableDialog());
        Press();
        Assert.Equal(1, exits);
        var screen = new TestDialog(DialogsStack.common.nextStack, "Equipment");
        rig.Show(screen);
        // While this handle is held, a press changes neither count. Disposing it enables the key
        // again.
        using (handler.DisableBackButton())
        {
            Assert.False(handler.enabled);
            Press();
            Assert.Equal((0, 1), (screen.CloseCount, exits));
        }
        Assert.True(handler.enabled);
        // The screen now takes the key, so its close count rises to 1 while the exit count stays
        // at 1.
        Press();
        Assert.Equal((1, 1), (screen.CloseCount, exits));
    }

    [Fact]
    public void DialogsStackPrintsAndOrders()
    {
        Assert.Equal("1:1", DialogsStack.common.nextStack.ToString());
        // The next stack lies between its own layer and the following one, so a dialog can sit
        // just above another without reaching quests.
        Assert.True(DialogsStack.common.nextStack.CompareTo(DialogsStack.quests) < 0);
        Assert.NotEqual(DialogsStack.common, DialogsStack.common.nextStack);
        Assert.Equal(18, DialogsStack.loadingScreen.stackIndex);
    }
}

/// <summary>
/// Reports default progress, which lets a LoadingViewModel be built without a content service
/// behind it.
/// </summary>
internal sealed class NoDownload : Brask.Game.Services.Content.IAssetDownloadProgressProvider
{
    public Brask.Game.Services.Content.CollectionDownloadProgress GetProgress() => default;
}

public sealed class BattleLoadingScreenTests
{
    /// <summary>
    /// State 1 completes the intro and state 2 the outro; 0 and 3 complete neither. The last row
    /// reports 1 twice, so a repeated state must not throw on a task that is already complete.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, true, false)]
    [InlineData(new[] { 2 }, false, true)]
    [InlineData(new[] { 0, 3 }, false, false)]
    [InlineData(new[] { 1, 2, 1 }, true, true)]
    public void Reported_states_complete_their_task_once_and_disposal_cancels_the_rest(int[] states, bool intro, bool outro)
    {
        ILoadingViewModel screen = new LoadingWithProgressBarViewModel();
        // States come in through the interface meant for the view, while the tasks are read
        // through ILoadingViewModel; both are the same object.
        foreach (var state in states) ((ILoadingViewModel_ViewFriendly)screen).AnimatorStateChanged(state);
        Assert.Equal(intro, screen.IntroDoneCallback().IsCompletedSuccessfully);
        Assert.Equal(outro, screen.OutroStartedCallback().IsCompletedSuccessfully);
        Assert.Equal(DialogsStack.loadingScreen, screen.dialogsStack);
        // Disposal cancels the tasks still pending, so code that waits on them is released, and
        // leaves completed ones as they are. After states 1, 1 the intro stays completed and the
        // outro is cancelled.
        screen.Dispose();
        Assert.Equal(!intro, screen.IntroDoneCallback().IsCanceled);
        Assert.Equal(!outro, screen.OutroStartedCallback().IsCanceled);
    }
}
