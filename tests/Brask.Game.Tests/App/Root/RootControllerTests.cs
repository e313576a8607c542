/*
 * Pins how RootController.LoadMeta replaces one meta layer with the next: the old layer is
 * disposed, a loading dialog shown, the meta start-up run, and the result kept or its failure
 * passed to one of two processors. Rig joins the controller to fakes that write to one shared log,
 * so the order of steps across them can be compared. A test calls Load, steps to the meta start-up
 * with ToMetaStart, then completes that pending load by index and steps more frames so that the
 * controller can react.
 */
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Tests.App.Fakes;

namespace Brask.Game.Tests.App.Root;

public class RootControllerTests
{
    private sealed class Rig
    {
        public readonly List<string> Log = new();
        public readonly FakeRootHost Host = new();
        public readonly FakeRootViewModel Window;
        public readonly FakeMetaFactory Meta;
        public readonly RecordingExceptionProcessor Errors = new();
        public readonly RecordingMaintenanceProcessor Maintenance = new();
        public readonly RootController Controller;

        public Rig()
        {
            Window = new FakeRootViewModel(Log);
            Meta = new FakeMetaFactory(Log);
            Controller = new RootController(Window, Meta, Errors, Maintenance, () => FakeLoading.Create(Log), Host.FakeFrames);
        }

        public Task Load()
        {
            // The task is caught inside the delegate and returned right after, which relies on
            // OnMain running the delegate before it returns.
            Task? load = null;
            Host.OnMain(() => load = Controller.LoadMeta());
            return load!;
        }

        /// <summary>Runs a started load up to its meta start-up call.</summary>
        public void ToMetaStart() => Host.Frame(2);

        /// <summary>
        /// The index counts from zero while the log counts from one: load 0 is the one logged as
        /// "meta load 1".
        /// </summary>
        public FakeMetaLayer Succeed(int load, string name)
        {
            var layer = new FakeMetaLayer(Log, name);
            Meta.Loads[load].SetResult(layer);
            // SetResult merely completes the factory's task; the controller picks the layer up
            // during the frames that follow.
            Host.Frame(3);
            return layer;
        }
    }

    [Fact]
    public void SuccessfulLoadShowsLoadingKeepsTheLayerAndClosesTheDialog()
    {
        var rig = new Rig();
        var load = rig.Load();
        rig.ToMetaStart();
        rig.Succeed(0, "meta1");

        Assert.True(load.IsCompletedSuccessfully);
        Assert.True(rig.Controller.HasMeta);
        // The full list fixes the order: the dialog is up before the meta start-up begins, and
        // loading is closed before it is disposed.
        Assert.Equal(new[] { "cleanup", "post effect", "show dialog blurred", "meta load 1", "loading close", "loading dispose" }, rig.Log);
        // Cancelling the token the dialog was shown with is what takes it down.
        Assert.True(rig.Window.Dialogs[0].Token.IsCancellationRequested);
        Assert.Empty(rig.Errors.Calls);
    }

    [Fact]
    public void EachRestartDisposesThePreviousLayerOnceBeforeTheMetaStartUp()
    {
        var rig = new Rig();
        rig.Load();
        rig.ToMetaStart();
        var first = rig.Succeed(0, "meta1");
        rig.Load();
        rig.ToMetaStart();
        var second = rig.Succeed(1, "meta2");
        rig.Load();
        rig.ToMetaStart();
        rig.Succeed(2, "meta3");

        Assert.Equal(1, first.DisposeCount);
        Assert.Equal(1, second.DisposeCount);
        // Comparing positions in the shared log shows that the old layer went before the new
        // start-up, which the dispose counts alone cannot.
        Assert.True(rig.Log.IndexOf("dispose meta1") < rig.Log.IndexOf("meta load 2"));
        Assert.True(rig.Log.IndexOf("dispose meta2") < rig.Log.IndexOf("meta load 3"));
    }

    [Fact]
    public void MaintenanceReachesOnlyTheMaintenanceProcessorAndTheDialogGoes()
    {
        var rig = new Rig();
        var load = rig.Load();
        rig.ToMetaStart();
        var maintenance = new MaintenanceException(true, false, "", "", "");
        rig.Meta.Loads[0].SetException(maintenance);
        rig.Host.Frame(3);

        // The load task ends successfully although the meta start-up failed: the controller
        // handles the exception and does not pass it to its caller.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Same(maintenance, Assert.Single(rig.Maintenance.Calls));
        Assert.Empty(rig.Errors.Calls);
        Assert.Contains("loading dispose", rig.Log);
        Assert.True(rig.Window.Dialogs[0].Token.IsCancellationRequested);
    }

    [Fact]
    public void OtherFailureReachesTheExceptionProcessorAndLeavesNoMetaLayer()
    {
        var rig = new Rig();
        rig.Load();
        rig.ToMetaStart();
        // A working layer is put in place first, to show that a failed restart does not fall back
        // to it: it is disposed once and HasMeta ends up false.
        var old = rig.Succeed(0, "meta1");
        var load = rig.Load();
        rig.ToMetaStart();
        var failure = new InvalidOperationException("server down");
        rig.Meta.Loads[1].SetException(failure);
        rig.Host.Frame(3);

        Assert.True(load.IsCompletedSuccessfully);
        var call = Assert.Single(rig.Errors.Calls);
        Assert.Same(failure, call.Exception);
        Assert.True(call.ShowWindow);
        Assert.Empty(rig.Maintenance.Calls);
        Assert.False(rig.Controller.HasMeta);
        Assert.Equal(1, old.DisposeCount);
    }

    [Fact]
    public void RestartDuringALoadLeavesNoLayerUndisposedAndNeverTwoAlive()
    {
        var rig = new Rig();
        rig.Load();
        rig.ToMetaStart();
        // Asked for while load 0 is still pending. This second load has to wait: its meta start-up
        // follows the first layer's arrival and disposal.
        var restart = rig.Load();
        rig.Host.Frame(3);

        var first = rig.Succeed(0, "meta1");
        rig.Host.Frame(2);
        Assert.Equal(2, rig.Meta.Loads.Count);
        // The first layer is gone before the second meta start-up runs, not overwritten by its result.
        Assert.Equal(1, first.DisposeCount);
        Assert.True(rig.Log.IndexOf("dispose meta1") < rig.Log.LastIndexOf("meta load 2"));

        var second = rig.Succeed(1, "meta2");
        Assert.True(restart.IsCompletedSuccessfully);
        Assert.Equal(0, second.DisposeCount);
        // Disposing the controller disposes the layer it holds now; the first layer's count stays
        // at one, so it is not disposed again.
        rig.Controller.Dispose();
        Assert.Equal(1, second.DisposeCount);
        Assert.Equal(1, first.DisposeCount);
    }

    [Fact]
    public void LayerArrivingAfterDisposalIsDisposedNotLeaked()
    {
        var rig = new Rig();
        rig.Load();
        rig.ToMetaStart();
        var queued = rig.Load();
        // At this point one load waits for its layer and another is queued behind it, so the
        // disposal has to settle both.
        rig.Controller.Dispose();
        var late = rig.Succeed(0, "late");
        // Nobody would own a layer that arrives now, so the controller disposes it at once instead
        // of keeping it.
        Assert.Equal(1, late.DisposeCount);
        Assert.False(rig.Controller.HasMeta);
        // The restart asked for before the disposal builds no layer that nothing would dispose.
        rig.Host.Frame(3);
        Assert.True(queued.IsCompletedSuccessfully);
        // The queued load completes without calling the factory, which has seen just the first
        // request.
        Assert.Single(rig.Meta.Loads);
        Assert.False(rig.Controller.HasMeta);
    }
}
