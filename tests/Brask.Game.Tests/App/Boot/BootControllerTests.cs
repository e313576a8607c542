/*
 * Runs the boot sequence against fakes and checks the order of its steps. The rig starts the boot,
 * which waits first at the age gate and then at the consent question; a test answers each through
 * its completion source and advances the host by a frame. The root view, the kits, the view model
 * and the root controller are given one shared log, so its entries show the order across them. The
 * host counts the requests to quit.
 */
using Brask.Game.App.Boot;
using Brask.Game.App.Root;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Platform.Engine;

namespace Brask.Game.Tests.App.Boot;

[Collection(EngineCollection.Name)]
public class BootControllerTests
{
    /// <summary>The root window's view as the boot binds it: it notes the binding.</summary>
    private sealed class RecordingRootView : View<IRootViewModel>
    {
        /// <summary>
        /// Set after AddComponent, which takes no constructor arguments; it must be filled before
        /// the boot binds the view, or Bind fails on null.
        /// </summary>
        public List<string>? Log;

        public override void Bind(IRootViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
            Log!.Add("bind " + nameof(IRootViewModel));
    }

    private sealed class RecordingRootController : IRootController
    {
        private readonly List<string> _log;

        public RecordingRootController(List<string> log)
        {
            _log = log;
        }

        public Task LoadMeta()
        {
            _log.Add("LoadMeta");
            return Task.CompletedTask;
        }
    }

    private sealed class Rig
    {
        public readonly List<string> Log = new();
        public readonly FakeRootHost Host = new();
        public readonly FakeKits Kits;
        public readonly Task Boot;

        public Rig()
        {
            Kits = new FakeKits(Log);
            var rootViewObject = new SceneObject("RootView");
            rootViewObject.AddComponent<RecordingRootView>().Log = Log;
            // One FakeKits object plays five of the kit roles, which puts their calls in a single
            // sequence.
            var controller = new BootController(Kits, Kits, Kits, Kits, Kits, new TypedBinder(),
                new FakeRootViewModel(Log), rootViewObject, new RecordingRootController(Log), Host);
            Task? boot = null;
            // The task is captured inside the callback, so the rig relies on OnMain having run it
            // by the time it returns.
            Host.OnMain(() => boot = controller.Boot());
            Boot = boot!;
        }

        /// <summary>
        /// The frame after the answer lets the waiting boot go on, so a test can assert right after
        /// this call.
        /// </summary>
        public void Answer(TaskCompletionSource<bool> question, bool answer)
        {
            question.SetResult(answer);
            Host.Frame();
        }
    }

    [Fact]
    public void ConsentGivenStartsTheKitsInOrderThenLoadsTheMeta()
    {
        var rig = new Rig();
        rig.Answer(rig.Kits.AgeGate, true);
        rig.Answer(rig.Kits.Consent, true);

        Assert.True(rig.Boot.IsCompletedSuccessfully);
        // The whole log is compared, so an extra, missing or reordered step fails the test.
        Assert.Equal(new[]
        {
            "bind IRootViewModel", "ShowCoppa", "IGdpr.Check",
            "IPalvo.Init", "ITessikSupport.Init", "ICrashlytics.Initialize",
            "ICrashlytics.SetKeyValue BuildTag=NOT_TAGGED", "IFacebook.Init",
            "LoadMeta",
        }, rig.Log);
        Assert.Equal(0, rig.Host.QuitCount);
        Assert.Contains("Boot: Starting the platform kits", rig.Host.LogSink.Texts(LogType.Log));
    }

    [Fact]
    public void ConsentRefusedQuitsWithoutKitsOrMeta()
    {
        var rig = new Rig();
        rig.Answer(rig.Kits.AgeGate, true);
        rig.Answer(rig.Kits.Consent, false);

        // A refusal is a normal end of the boot: the task succeeds and the quit request alone
        // tells the outcome.
        Assert.True(rig.Boot.IsCompletedSuccessfully);
        Assert.Equal(1, rig.Host.QuitCount);
        Assert.Equal(new[] { "bind IRootViewModel", "ShowCoppa", "IGdpr.Check" }, rig.Log);
    }

    [Fact]
    public void RefusedAgeGateAsksToQuitAndTheSequenceGoesOnUntilTheEngineQuits()
    {
        var rig = new Rig();
        rig.Answer(rig.Kits.AgeGate, false);
        Assert.Equal(1, rig.Host.QuitCount);
        Assert.Equal(new[] { "bind IRootViewModel", "ShowCoppa", "IGdpr.Check" }, rig.Log);

        // The fake host goes on after a quit request, so the consent answer still leads to
        // LoadMeta, with no second request.
        rig.Answer(rig.Kits.Consent, true);
        Assert.True(rig.Boot.IsCompletedSuccessfully);
        Assert.Equal(1, rig.Host.QuitCount);
        Assert.Equal("LoadMeta", rig.Log[^1]);
    }

    [Fact]
    public void BackKeyQuitsOnlyWhileTheConsentQuestionIsPending()
    {
        var rig = new Rig();
        // The key is down while the age gate is pending, and two frames pass without a quit.
        rig.Host.IsBackKeyDown = true;
        rig.Host.Frame(2);
        Assert.Equal(0, rig.Host.QuitCount);
        // Released before the consent question appears, so that the later press is a new one.
        rig.Host.IsBackKeyDown = false;

        rig.Answer(rig.Kits.AgeGate, true);
        rig.Host.Frame(2);
        rig.Host.IsBackKeyDown = true;
        rig.Host.Frame(3);
        // Held down over several frames: one press, one quit.
        Assert.Equal(1, rig.Host.QuitCount);
        rig.Host.IsBackKeyDown = false;
        rig.Host.Frame();

        rig.Answer(rig.Kits.Consent, true);
        // A new press after the consent answer adds no quit: the watch has ended.
        rig.Host.IsBackKeyDown = true;
        rig.Host.Frame(2);
        Assert.Equal(1, rig.Host.QuitCount);
    }

    [Fact]
    public void FailingStepEndsTheBootWithItsFailureAndNoMetaLoad()
    {
        var rig = new Rig();
        // The exception stands in for the player's answer and surfaces as the fault of the boot
        // task.
        rig.Kits.AgeGate.SetException(new InvalidOperationException("kit crashed"));
        rig.Host.Frame();
        Assert.True(rig.Boot.IsFaulted);
        Assert.DoesNotContain("LoadMeta", rig.Log);
    }

    [Fact]
    public void FailingConsentCheckLeavesTheBackKeyWatched()
    {
        var rig = new Rig();
        rig.Answer(rig.Kits.AgeGate, true);
        rig.Kits.Consent.SetException(new InvalidOperationException("consent kit crashed"));
        rig.Host.Frame();
        Assert.True(rig.Boot.IsFaulted);
        Assert.Equal(0, rig.Host.QuitCount);

        // Unlike after an answer, the watch outlives the faulted boot, so the player can still
        // leave with the back key.
        rig.Host.IsBackKeyDown = true;
        rig.Host.Frame();
        Assert.Equal(1, rig.Host.QuitCount);
        Assert.Equal(new[] { "bind IRootViewModel", "ShowCoppa", "IGdpr.Check" }, rig.Log);
    }
}
