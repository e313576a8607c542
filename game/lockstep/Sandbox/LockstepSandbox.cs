using System.CommandLine;
using System.Text.Json;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Views;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Ui;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Simulation;
using Brask.Simulation.Fixtures;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Raylib;
using Portable.Reference;
using R3;

namespace Brask.Game.Lockstep.Sandbox;

/// <summary>Hands engine-logged failures to the hook a gameplay sets, as the root's exception processor does.</summary>
public sealed class EngineLogExceptionHook : IRootEngineUnhandledExceptionHook, IDisposable
{
    private Action<string, string>? _hook;

    public EngineLogExceptionHook() => EngineLog.Logged += OnLogged;

    public void SetUnhandledExceptionsHook(Action<string, string>? hook) => _hook = hook;

    private void OnLogged(LogEntry entry)
    {
        if (entry.Exception is { } e) _hook?.Invoke(e.Message, e.StackTrace ?? "");
    }

    public void Dispose() => EngineLog.Logged -= OnLogged;
}

/// <summary>
/// The sandbox match of the lockstep harness played through the real gameplay factory: its records with a game
/// configuration, its mission on a code-built scene, its set-up after the start step, and its pulse shown.
/// </summary>
public sealed class SandboxMatch
{
    public const string PulsingEffect = "sandbox_tick";

    public SandboxMatch()
    {
        Fixture = SandboxFixture.Create();
        Fixture.Mission.ldSceneName = SandboxTemplates.SceneName;
        Fixture.Mission.sceneName = "";
        Fixture.Reference.Get<EffectRef>(new EntityRefId(PulsingEffect)).vfxName = "pulse";
        // The sandbox has no coin sound: an id no sound is configured for plays nothing.
        var sfx = new SfxConfigRef { id = new EntityRefId("sandbox_sfx_config"), goldIn = "" };
        GameConfig = new GameConfigRef { id = new EntityRefId("sandbox_game_config"), gameplayConfig = Fixture.Config, sfxConfig = sfx };
        SystemConfig = new SystemConfigRef { id = new EntityRefId("sandbox_system_config"), gameSoftRestartAfterDelaySec = 60 };
        Reference = new RecordSet("lockstep sandbox", Fixture.Reference.GetAll<EntityRef>().Append(GameConfig).Append(SystemConfig).Append(sfx));
        Options = Fixture.Options();
    }

    public SandboxFixture Fixture { get; }
    public RecordSet Reference { get; }
    public GameConfigRef GameConfig { get; }
    public SystemConfigRef SystemConfig { get; }
    public SimulationOptions Options { get; }

    public GameplayStartupParameters Parameters => new()
    {
        simulationType = SimuationType.Offline,
        selfIndex = 0,
        simulationParameters = Fixture.Parameters,
        fakeRewards = Fixture.FakeRewards,
        systemConfig = SystemConfig,
        levelData = new Brask.Simulation.LevelData(),
        matchContext = new Brask.Rules.Match.MatchContext { matchId = "lockstep_sandbox" },
    };

    /// <summary>What each gameplay scope of the sandbox gets beside the factory's own context.</summary>
    public void AddContext(IConfigurableScope scope)
    {
        // The harness's clock start: the match's ids and rolls, seeded from its creation time, are the harness's,
        // so the same input tape gives the same hashes here.
        var clock = new Clock_Offline(GameplayRegistrator.FrameLengthMS, new Loop.EngineClock())
        {
            zeroFrameTimestampMS = SandboxFixture.CreationTimestampMS,
            currentTimeMS = SandboxFixture.CreationTimestampMS,
        };
        scope.SetContext<IClockControl>(clock).ExternallyOwned();
        scope.SetContext(Options).ExternallyOwned();
    }

    /// <summary>The sandbox's targets, put into the one initial world the loop will step, before anything steps it.</summary>
    public void Setup(IScope scope) =>
        Fixture.Setup(scope.Resolve<FullSimulation>().worldFactory(scope.Resolve<IWorldStateHolder>().PullCurrentWorldState()));

    public GameplayFactoryAsync CreateFactory(GameplayServices services) => new(services, AddContext, Setup);

    /// <summary>The services of a sandbox gameplay over the given root window and sound.</summary>
    public GameplayServices Services(Platform.Engine.World world, IRootViewModel root, BackButtonHandler backButton, ISoundManager sound,
        IRootEngineUnhandledExceptionHook hook, ILocalization localization, PreferencesStore? store = null)
    {
        SandboxTemplates.EnsureRegistered(world);
        var analytics = new GameAnalyticsDummy();
        return new GameplayServices(root, new GameplayOptimizationParameters(true, false, false), null, Reference, localization, sound,
            new MusicPlayerImplementation(sound), new PersistentSettings(new CorePersistentSettings(store), GameConfig, store), hook, analytics,
            new HeartBeatService(analytics, 60, null, world.UpdateFrames, () => Time.RealtimeSinceStartup), null, new GamePlayReviveAdsMock(),
            new CrashReporterWrapper_Mock(), null, null, null, null, null, backButton,
            new GameplaySceneLoader(() => root is IUIPostEffect post ? post.SetCamerasClearFlagsDepthOnly() : Disposable.Empty), 3000);
    }

    /// <summary>The result as one line of JSON.</summary>
    public static string ResultLine(GameplayResult result) => JsonSerializer.Serialize(new
    {
        lockstepResult = new
        {
            result.debugString,
            result.resultsKnownAtStart,
            records = (result.resultRecords ?? []).Select(r => new
            {
                r.playerWorldIndex,
                r.isWin,
                r.abandoned,
                playedMission = r.playedMission.id,
                rewardsReceived = (r.rewardsReceived ?? []).ToDictionary(p => p.Key.id ?? "", p => p.Value),
            }),
            lastFrame = result.lastFrame is Platform.Engine.Rendering.Texture2D texture ? $"{texture.Width}x{texture.Height}" : null,
        },
    });
}

/// <summary>The `--lockstep-sandbox` development entry: the sandbox match in the window, its result printed at the end.</summary>
public static class LockstepSandbox
{
    public static readonly Option<bool> Option = new("--lockstep-sandbox")
    {
        Description = "Play the lockstep sandbox match in the window through the gameplay factory; Exit in its settings (P, Escape) prints the result (development builds)",
    };

    public const string LogPrefix = "Lockstep sandbox: ";

    /// <summary>How many engine frames pass between two status lines.</summary>
    public const int StatusEveryFrames = 30;

    /// <summary>Without the option nothing happens (null); otherwise the exit code of the sandbox's window.</summary>
    public static int? Open(Platform.Engine.World world, System.CommandLine.ParseResult? result, bool isDevelopmentBuild, int? frames, string? screenshot)
    {
        if (result?.GetValue(Option) != true) return null;
        if (!isDevelopmentBuild)
        {
            Console.Error.WriteLine("--lockstep-sandbox is only in development builds.");
            return 2;
        }
        if (result.GetValue(Brask.Game.Graphics.Previews.GraphicsPreviews.EffectsOption) is { } effects)
            SandboxTemplates.PostEffects = effects.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var window = DesktopWindow.TryOpen(Host.WindowHost.ProductName, 1280, 720, out var windowError);
        if (window is null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        // The match's end keeps the picture it was left on.
        ScreenCapture.KeepLastFrame = true;
        ScreenshotMaker.CaptureScreen = ScreenCapture.LastFrame;
        var exitCode = 1;
        using var hook = new EngineLogExceptionHook();
        world.Tasks.Post(() => Start(world, hook, code =>
        {
            exitCode = code;
            world.Lifecycle.RequestQuit();
        }).Forget());
        DesktopRunner.Run(world, window, new DesktopRunOptions(frames, screenshot));
        try
        {
            PlayerPreferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved: {e.Message}");
        }
        // Stopped by a frame limit: the frames asked for were shown, which is a success.
        return frames is not null && exitCode == 1 ? 0 : exitCode;
    }

    private static async Task Start(Platform.Engine.World world, EngineLogExceptionHook hook, Action<int> done)
    {
        try
        {
            var host = new EngineRootHost(world, isDevelopmentBuild: true);
            var localization = Debug.UiScenes.ShellTexts.English();
            var root = new RootViewModel(3000, new global::Utils.CameraStackController(), world.UpdateFrames, world.UnscaledTimeProvider);
            root.EnableUIPostEffect();
            Brask.Game.Ui.Shell.ShellTemplates.EnsureRegistered(world.Resources);
            var view = RootWindowObjects.Create(out _);
            var binder = new TypedBinder { localization = localization, logger = new Debug.UiScenes.EngineLogMvvmLogger() };
            binder.Bind<IRootViewModel>(root, view.SceneObject, new List<IDisposable>());
            using var back = new BackButtonHandler(root, () => { });
            back.Start(world.UpdateFrames, () => host.IsBackKeyDown);
            var match = new SandboxMatch();
            using var factory = match.CreateFactory(match.Services(world, root, back, ServicesStartup.SoundManagerInstance(), hook, localization));
            var gameplay = await factory.LoadGameplay(match.Parameters);
            EngineLog.Info(LogPrefix + $"loaded, coins {GamePlayContainerPleaseDeleteMe.World.CurrentValue.state.players[0].coins}");
            using var status = Status(world, root);
            GameplayResult result;
            try
            {
                result = await gameplay.Play();
            }
            finally
            {
                gameplay.Dispose();
            }
            Console.Out.WriteLine(SandboxMatch.ResultLine(result));
            Console.Out.Flush();
            done(0);
        }
        catch (Exception e)
        {
            EngineLog.Error(LogPrefix + "failed: " + e);
            done(1);
        }
    }

    /// <summary>Every few frames the simulated time and the coins; and when the settings dialog opens or closes.</summary>
    private static IDisposable Status(Platform.Engine.World world, RootViewModel root)
    {
        var frame = 0;
        var settingsOpen = false;
        var frames = Observable.EveryUpdate().Subscribe(_ =>
        {
            if (!GamePlayContainerPleaseDeleteMe.IsReady) return;
            var open = root.IsAnyDialogExists(typeof(GameplaySettingsViewModel));
            if (open != settingsOpen)
            {
                settingsOpen = open;
                EngineLog.Info(LogPrefix + (open ? "settings opened" : "settings closed"));
            }
            if (++frame % StatusEveryFrames != 0) return;
            var state = GamePlayContainerPleaseDeleteMe.World.CurrentValue.state;
            EngineLog.Info(LogPrefix + $"sim {state.timestampSimMS - state.timestampCreatedMS} ms, coins {state.players[0].coins}, phase {state.phase}, settings {(open ? "open" : "closed")}");
        });
        // The passes each effect of the scene stack drew, at the end of the frame and only when they change: the
        // last line holds for the frame shown last.
        var shown = "";
        var passes = Observable.EveryUpdate(world.EndOfFrames).Subscribe(_ =>
        {
            var line = PostPasses();
            if (line.Length == 0 || line == shown) return;
            shown = line;
            EngineLog.Info(LogPrefix + PostPassesPrefix + line);
        });
        return Disposable.Combine(frames, passes);
    }

    public const string PostPassesPrefix = "post passes ";

    private static string PostPasses() => string.Join(", ",
        SceneObject.FindAll<Brask.Game.Graphics.PostEffects.PostProcessManager>()
            .Where(m => m.postProcessProgram is not null)
            .SelectMany(m => m.postProcessProgram!.effects.Select(e => $"{e.GetType().Name} {m.postProcessProgram.PassesRun(e)}")));
}
