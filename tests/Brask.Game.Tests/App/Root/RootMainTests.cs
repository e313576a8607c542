/*
 * Boots RootMain against a fake host and checks what the boot leaves behind: log lines in order,
 * the rows of the root scope, and the error window. A boot test builds a Rig, which joins the
 * scene objects, a settings loader and a registration callback into one RootMain, and most then
 * call StartAndRun to start it and pump frames. The outcome is read from Host.LogSink,
 * Main.BootTask and Main.RootScope, so those are meaningful only after the frames have run.
 * Failures are provoked by passing a different loader or by registering a row over the usual ones.
 * Two tests need no Rig and exercise InitHelper and SkipConstants directly.
 */
using Brask.Game.Ui.Shell;
using Brask.Game.App.Boot;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Root;
using Ostra.DI;
using Platform.Engine;
using Brask.Game.App;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using R3;

namespace Brask.Game.Tests.App.Root;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters because
/// this class writes process-wide statics such as DataFolder.Current, SkipConstants and the
/// Networking status.
/// </summary>
[Collection(ProcessStatics.Name)]
public class RootMainTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-root-").FullName;

    /// <summary>
    /// As the host does before the root is built: the shipped sound content (the root's sound manager reads it) and a
    /// data folder of its own (the local event log writes into its cache).
    /// </summary>
    public RootMainTests()
    {
        Brask.Game.Services.Sound.SoundContent.Register(World.Current.Resources);
        Platform.Engine.Storage.DataFolder.Current = _folder;
    }

    public void Dispose()
    {
        // The recursive flag is needed because the event log may have written into the folder, and
        // a plain delete throws on a folder that is not empty.
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// An age gate whose ShowCoppa hands back a faulted task instead of throwing at the call, so
    /// the error surfaces when the boot awaits the result. The other members do nothing or return
    /// empty values, which keeps the failure to that one step.
    /// </summary>
    private sealed class FailingAgeGate : IPalvo
    {
        public Task<bool> ShowCoppa() => Task.FromException<bool>(new InvalidOperationException("age gate kit crashed"));

        public void Init()
        {
        }

        public string appId => "";
        public long timeStamp => 0;
        public string secret => "";
        public string userId => "";
        public string IDFA => "";
        public void CheckIDFA() { }
        public void Login(string playerId, string abTestVariant) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Holds one RootMain with the objects it was built from. The tests keep the references so they
    /// can check that the scope hands out these same instances and not copies.
    /// </summary>
    private sealed class Rig
    {
        public readonly FakeRootHost Host = new();
        public readonly SceneObject ViewObject = new("RootView");
        public readonly RootView View;
        public readonly SceneObject Canvas = new("UICanvas");
        public readonly object[] Atlases = { "atlas" };
        public readonly RootMain Main;

        /// <summary>
        /// Without arguments the rig boots normally: the loader returns a finished task with a
        /// recognisable palvoSecret, and the rows are the usual ones with an empty meta layer. A
        /// test passes only the part it wants to change. Nothing starts until Start is called on
        /// the host's main thread.
        /// </summary>
        public Rig(
            Func<Task<RuntimeGameProperties>>? load = null,
            Action<IScopeConfiguration, RuntimeGameProperties, IRootHost>? register = null)
        {
            View = ViewObject.AddComponent<RootView>();
            var scene = RootSceneObjects.Create(View, ViewObject, Canvas, Atlases);
            Main = new RootMain(Host, scene, register ?? RegisterWithEmptyMeta, load ?? (() => Task.FromResult(new RuntimeGameProperties { palvoSecret = "s3cr3t-value" })));
        }

        /// <summary>The root rows with an empty meta layer: these tests watch the boot; the meta start-up has its own.</summary>
        public static void RegisterWithEmptyMeta(IScopeConfiguration configuration, RuntimeGameProperties properties, IRootHost host)
        {
            // The usual rows go in first, and a test that wants to change one calls this method
            // and then registers its own row over it, as the FailingAgeGate test does.
            RootRegistrator.RegisterRoot(configuration, properties, false, host);
            configuration.Register<Brask.Game.Meta.Startup.IMetaFactoryAsync>(s => new EmptyMetaFactory(s.Resolve<IRootHost>().Log)).ReuseScope();
        }

        /// <summary>
        /// Start does not wait for the boot, so the frames that follow give its queued
        /// continuations a chance to run. Tests that depend on a finished boot check BootTask
        /// themselves.
        /// </summary>
        public void StartAndRun()
        {
            Host.OnMain(Main.Start);
            Host.Frame(8);
        }
    }

    [Fact]
    public void StartsThroughTheRootScopeAndLogsEachBootStep()
    {
        // This row turns the moment the saved settings are resolved into a log line, so its place
        // among the boot steps can be checked like any other. It is registered after the usual
        // rows in order to take over from them.
        var rig = new Rig(register: (configuration, properties, host) =>
        {
            Rig.RegisterWithEmptyMeta(configuration, properties, host);
            configuration.Register<ICorePersistentSettings>(_ =>
            {
                host.Log.Log("saved settings resolved");
                return new CorePersistentSettings(host.PreferenceStore);
            }).ReuseHierarchy();
        });
        rig.StartAndRun();

        var lines = rig.Host.LogSink.Texts(LogType.Log).ToList();
        // The root's own steps, up to the boot sequence, and nothing else: the saved settings are not read there.
        var rootSteps = lines.TakeWhile(l => l != "Boot: boot sequence")
            .Where(l => !l.StartsWith("Boot: root registrations (") && !l.StartsWith("Boot: embedded reference: ")).ToList();
        // The two filtered prefixes belong to lines that carry extra text. The second ends in a
        // colon, so "Boot: embedded reference: ..." is dropped while the plain step "Boot:
        // embedded reference" stays in the list.
        Assert.Equal(new[]
        {
            "Boot: loading the embedded settings", "Boot: system settings", "Boot: HTTP client logger",
            "Boot: embedded reference", "Boot: opening the root scope", "Boot: root exception processor",
            "Boot: sprite atlases",
        }, rootSteps.Where(l => l.StartsWith("Boot: ")));
        // rootSteps still contains the lines that do not start with "Boot: ", which is why the
        // marker from the replaced row would be found here if the settings were read too early.
        Assert.DoesNotContain("saved settings resolved", rootSteps);
        var steps = new[]
        {
            "Boot: loading the embedded settings", "Boot: system settings", "Boot: HTTP client logger",
            "Boot: opening the root scope", "Boot: root exception processor", "Boot: sprite atlases", "Boot: boot sequence",
            "Boot: Binding the root window", "Boot: Age gate", "Boot: Consent", "Boot: Starting the platform kits",
            "Boot: Loading the meta layer", "Meta layer: nothing to load yet", "Boot: done",
        };
        // IndexOf gives -1 for a step that was not logged, so presence is checked first and a
        // failure prints the whole log. Order is then proved by sorting: positions 0, 3, 2 would
        // sort to 0, 2, 3 and differ. Other lines may stand between the steps.
        var positions = steps.Select(step => lines.IndexOf(step)).ToList();
        Assert.All(positions, p => Assert.True(p >= 0, string.Join("\n", lines)));
        Assert.Equal(positions.OrderBy(p => p), positions);
        Assert.True(rig.Main.BootTask!.IsCompletedSuccessfully);
        Assert.Empty(rig.Host.LogSink.Texts(LogType.Error));
        // Searches Lines, not the texts of a single log type, so a secret written as a warning or
        // an error would be caught as well.
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Text.Contains("s3cr3t-value"));

        var root = rig.Main.RootScope!;
        Assert.Equal(3000, root.Resolve<int>("DialogCloseTimeout"));
        // The key "RootView" is used twice and the requested type decides the result: the
        // component for RootView, and the object carrying it for SceneObject.
        Assert.Same(rig.View, root.Resolve<RootView>("RootView"));
        Assert.Same(rig.ViewObject, root.Resolve<SceneObject>("RootView"));
        Assert.Same(rig.Canvas, root.Resolve<SceneObject>("UICanvas"));
        Assert.Same(rig.Atlases, rig.Host.Atlases);
        // Both interfaces must lead to one object. With two, a renewal made through one would not
        // reach the readers of the other.
        Assert.Same(root.Resolve<IRootViewModel>(), root.Resolve<IRenewableRootViewModel>());
        Assert.IsAssignableFrom<IRootEngineUnhandledExceptionHook>(root.Resolve<IRootExceptionProcessor>());
        Assert.Equal("s3cr3t-value", root.Resolve<string>("palvoSecret"));
    }

    [Fact]
    public void TheRootScopeHoldsBothMarkerRegistriesAndOnePlatformInfo()
    {
        var rig = new Rig();
        // Set before the start, so the value is already in place when the root scope is built from
        // the host.
        rig.Host.Platform = "android";
        rig.StartAndRun();
        var root = rig.Main.RootScope!;

        var signals = root.Resolve<ITypedBinderMarkedCollection<Observable<Unit>>>();
        Assert.Same(signals, root.Resolve<ITypedBinderMarkedCollection<Observable<Unit>>>());
        // The first entry for a marker wins: adding "hub.fight" again returns false and does not
        // throw.
        Assert.True(signals.TryAdd("hub.fight", Observable.Empty<Unit>()));
        Assert.False(signals.TryAdd("hub.fight", Observable.Empty<Unit>()));
        // The effect anchors are a registry of their own: a marker in one is not in the other.
        Assert.Null(root.Resolve<IVfxTransformCollection>().TryGet("hub.fight"));

        var platform = root.Resolve<IPlatformInfo>();
        Assert.IsType<PlatformInfo>(platform);
        Assert.Equal("android", platform.GetPlatform());
        var locale = root.Resolve<ILocalization>().locale;
        // The script is appended only when there is one: language "zh" with script "Hant" gives
        // "zh-Hant", and "en" without a script gives "en". The region plays no part.
        Assert.Equal(locale.script.Length == 0 ? locale.language : locale.language + "-" + locale.script, platform.GetLocale());
    }

    [Fact]
    public void SoftRestartDisposesTheOldMetaLayerAndResetsTheTimeScale()
    {
        var rig = new Rig();
        rig.StartAndRun();
        // The scale is moved away from 1 first, otherwise the later check would pass even if the
        // restart left it alone.
        rig.Host.TimeScale = 0f;
        // The first pair of parentheses resolves the restart delegate and the second calls it, on
        // the main thread like Start. The frames afterwards let the new meta layer load.
        rig.Host.OnMain(() => rig.Main.RootScope!.Resolve<DoSoftRestart>()());
        rig.Host.Frame(8);
        var lines = rig.Host.LogSink.Texts(LogType.Log).ToList();
        Assert.Equal(1f, rig.Host.TimeScale);
        Assert.Equal(1, lines.Count(l => l == "Meta layer disposed"));
        // One line comes from the first boot and one from the restart. Together with the single
        // "disposed" line this shows that the old layer was released once and the new one is still
        // alive.
        Assert.Equal(2, lines.Count(l => l == "Meta layer: nothing to load yet"));
    }

    [Fact]
    public void QuittingBeforeTheSettingsArriveBuildsNothing()
    {
        // The unfinished task holds the boot at its first step. The order below is the point of
        // the test: start, quit, and only then deliver the settings, so the continuation has to
        // notice the quit before it opens a scope.
        var pending = new TaskCompletionSource<RuntimeGameProperties>();
        var rig = new Rig(() => pending.Task);
        rig.Host.OnMain(rig.Main.Start);
        rig.Host.QuittingSubject.OnNext(R3.Unit.Default);
        pending.SetResult(new RuntimeGameProperties());
        rig.Host.Frame(4);
        Assert.Null(rig.Main.RootScope);
    }

    [Fact]
    public void MissingSettingsAreLoggedNotSilent()
    {
        // The loader's task is faulted, so the boot has no settings to build a scope from. It must
        // stop with an error line, and StartAndRun itself must not throw.
        var rig = new Rig(() => Task.FromException<RuntimeGameProperties>(new FileNotFoundException("no asset")));
        rig.StartAndRun();
        Assert.Null(rig.Main.RootScope);
        Assert.Contains(rig.Host.LogSink.Texts(LogType.Error), l => l.Contains("embedded settings could not be loaded"));
    }

    [Fact]
    public void UnreadableEmbeddedReferenceFailsTheReferenceTaskNotTheBoot()
    {
        // The bytes are present, so the embedded reference is chosen, but they cannot be read as
        // one. The boot has to finish regardless, and the error must wait in the task that the
        // reference factory returns.
        var rig = new Rig(load: () => Task.FromResult(new RuntimeGameProperties { referenceXml = new byte[] { 1, 2, 3, 4, 5 } }));
        rig.StartAndRun();

        Assert.NotNull(rig.Main.RootScope);
        Assert.True(rig.Main.BootTask!.IsCompletedSuccessfully);
        Assert.DoesNotContain(rig.Host.LogSink.Texts(LogType.Error), l => l.Contains("start-up failed"));
        var task = rig.Main.RootScope!.Resolve<Brask.Demk.Meta.Protocol.AsyncReferenceFactory>()(new Dictionary<string, string>());
        // The host's clock is moved forward by the whole wait, so no real time passes. The frame
        // after it lets the task settle before its state is read.
        rig.Host.Clock.Advance(MetaRootRows.EmbeddedReferenceWait);
        rig.Host.Frame();
        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void BootFailureIsLoggedAndShownWithAWindowThatQuits()
    {
        var rig = new Rig(register: (configuration, properties, host) =>
        {
            Rig.RegisterWithEmptyMeta(configuration, properties, host);
            // Registered after the usual rows, so the boot resolves this age gate and fails at
            // that step, before the meta layer is loaded.
            configuration.Register<IPalvo>(_ => new FailingAgeGate()).ReuseScope();
        });
        rig.StartAndRun();

        // The boot catches the failure and reports it through the log and the window, so its task
        // ends successfully. A test looking only at BootTask would miss the error.
        Assert.True(rig.Main.BootTask!.IsCompletedSuccessfully);
        Assert.Contains(rig.Host.LogSink.Texts(LogType.Error), l => l.StartsWith("Boot failed: ") && l.Contains("age gate kit crashed"));
        var window = Assert.IsType<FatalErrorViewModel>(((RootViewModel)rig.Main.RootScope!.Resolve<IRootViewModel>()).exceptions.CurrentValue);
        Assert.DoesNotContain("Meta layer: nothing to load yet", rig.Host.LogSink.Texts(LogType.Log));
        ((GenericDialogButtonText)window.dialog.buttons.Single()).OnClick();
        // Single has already shown that the window offers exactly one button. Clicking it must ask
        // the host to quit once, and the check after it shows that the click does not carry on
        // with loading the meta layer.
        Assert.Equal(1, rig.Host.QuitCount);
        Assert.DoesNotContain("Meta layer: nothing to load yet", rig.Host.LogSink.Texts(LogType.Log));
    }

    [Fact]
    public void SystemSettingsApplyOnceWithTheStoredFrameRate()
    {
        var first = new FakeRootHost();
        // Each FakeRootHost has its own preferences: 30 is stored here and must come through
        // unchanged, while the second host stores nothing and gets 60. Assert.Single also shows
        // that one Apply call sets the settings once.
        first.Preferences["targetFrameRate"] = 30;
        InitHelper.Apply(first);
        Assert.Equal(new SystemSettings(true, true, 30, 0, false), Assert.Single(first.Applied));

        var absent = new FakeRootHost();
        InitHelper.Apply(absent);
        Assert.Equal(60, Assert.Single(absent.Applied).TargetFrameRate);
        Assert.Equal(0, absent.Applied[0].VSyncCount);

        // Once per process: the second call leaves the engine's settings as the first left them.
        InitHelper.InitSystemSettings();
        // The rate is read back and not compared with a fixed number, because an earlier test in
        // the same process may already have made the call that counts.
        var rate = Platform.Engine.World.Current.Screen.TargetFrameRate;
        InitHelper.InitSystemSettings();
        Assert.Equal(rate, Platform.Engine.World.Current.Screen.TargetFrameRate);
    }

    /// <summary>
    /// Both conditions are required: a development build and the marker file. The second and third
    /// rows each remove one of them and expect false.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void SkipMaintenanceCountsOnlyInADevelopmentBuild(bool development, bool marker, bool skip)
    {
        var folder = Directory.CreateTempSubdirectory("brask-markers-").FullName;
        // These statics belong to the whole process, so they are saved before the try block and
        // put back even when an assertion fails.
        var (savedPath, savedDevelopment) = (SkipConstants.persistentDataPath, SkipConstants.isDevelopmentBuild);
        try
        {
            SkipConstants.persistentDataPath = folder;
            SkipConstants.isDevelopmentBuild = development;
            var file = Path.Combine(folder, "skip-maintenance");
            if (marker)
                File.WriteAllText(file, "");
            // The server protocol of the running game asks the same question before every message.
            var protocolSkips = Brask.Game.Meta.Transport.QuolmProtocolPlatform.OfEngine().shouldSkipMaintenance!;
            Assert.Equal(skip, SkipConstants.shouldSkipMaintenance);
            Assert.Equal(skip, protocolSkips());
            // File.Delete does not throw when the file is absent, so the rows without a marker can
            // share this step. The false results afterwards show that the file is looked up at
            // each question: protocolSkips was obtained while the marker could still exist, and it
            // must follow the change too.
            File.Delete(file);
            Assert.False(SkipConstants.shouldSkipMaintenance);
            Assert.False(protocolSkips());
        }
        finally
        {
            (SkipConstants.persistentDataPath, SkipConstants.isDevelopmentBuild) = (savedPath, savedDevelopment);
            // Comes after the statics are restored, so a failed delete cannot leave them pointing
            // at this folder.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The same exception is used in every row, so only the connection decides the header. "not
    /// reported" and "disconnected" give the network title, while "wifi" and "mobile" give the
    /// general one.
    /// </summary>
    [Theory]
    [InlineData("not reported", "LID_NETWORK_ERROR_TITLE")]
    [InlineData("disconnected", "LID_NETWORK_ERROR_TITLE")]
    [InlineData("wifi", "LID_FATAL_ERROR_HEADER")]
    [InlineData("mobile", "LID_FATAL_ERROR_HEADER")]
    public void TheErrorWindowReadsTheDevicesConnection(string device, string header)
    {
        var rig = new Rig();
        rig.StartAndRun();
        // Clears the shared connection status that an earlier row may have left. The "not
        // reported" row skips the block below and so keeps this state.
        Ostra.Platform.Networking.ResetForTests();
        if (device != "not reported")
        {
            _ = Ostra.Platform.Networking.connectionStatus;
            World.Current.Step(1, 0.02);
            var callback = new Ostra.Platform.Networking.ConnectionCallback();
            if (device == "disconnected") callback.Disconnect();
            else callback.Connect(device == "wifi" ? 1 : 0);
            // The world is stepped after the callback so that the reported connection is in effect
            // before the window is created.
            World.Current.Step(1, 0.02);
        }
        var factory = rig.Main.RootScope!.Resolve<Brask.Game.Ui.Dialogs.IRootDialogFactory>();
        using var window = Assert.IsType<FatalErrorViewModel>(factory.CreateFatalError(new InvalidOperationException("x"), () => { }, new NullLocalization()));
        Assert.Equal(header, window.dialog.header.Value);
    }
}
