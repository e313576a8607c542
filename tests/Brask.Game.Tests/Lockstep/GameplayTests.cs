/*
 * Runs complete gameplays in a sandbox session and checks their life from load through play to
 * disposal, with the failures on the way. A test opens a session, loads a gameplay through its
 * factory, and usually starts play and steps the world frame by frame until a condition holds. It
 * then looks at the scope's services, the shown dialogs and the play task. Frames advance only
 * when a test steps them, so a task that needs the main thread must be driven by steps before its
 * result is read.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Meta.Scope;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Loop;
using Brask.Game.Lockstep.Sandbox;
using Brask.Game.Lockstep.Views;
using ShadowLight = Brask.Game.Graphics.Scene.ShadowLight;
using Brask.Simulation;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Lockstep;

/// <summary>
/// These tests read process-wide state such as GamePlayContainerPleaseDeleteMe.IsReady. Sharing one
/// collection keeps them from running in parallel with the other engine tests in it, which would
/// disturb those readings.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameplayTests
{
    /// <summary>
    /// Starts play from inside a frame, so that what it awaits resumes on the main thread, and
    /// hands back the task still running. The single step is what runs the posted call; without it
    /// the local would still be null.
    /// </summary>
    private static Task<GameplayResult> StartPlay(LockstepSession session, IGameplay gameplay)
    {
        Task<GameplayResult>? play = null;
        session.World.Tasks.Post(() => play = gameplay.Play());
        session.World.Step(LockstepSession.FrameSeconds);
        return play!;
    }

    /// <summary>
    /// Follows one gameplay through its whole life: load, a refused second load, abandonment,
    /// result, repeated disposal and a fresh load from the same factory.
    /// </summary>
    [Fact]
    public async Task A_gameplay_abandoned_at_frame_100_ends_with_the_players_abandoned_record_and_unloads()
    {
        using var session = new LockstepSession();
        var gameplay = session.Load();
        Assert.True(GamePlayContainerPleaseDeleteMe.IsReady);
        Assert.Same(gameplay, session.Factory.currentGameplay);
        var play = StartPlay(session, gameplay);
        // Asking again during play gives the task already running and starts no second match.
        Assert.Same(play, gameplay.Play());
        var clock = session.Scope.Resolve<IClock>();
        session.StepUntil(() => clock.currentFrame >= 100, "clock frame 100");
        // The HUD is up and the pulse of the periodic effect is shown.
        Assert.IsType<HUDViewModel>(session.Root.background.CurrentValue);
        Assert.NotEmpty(session.Scope.Resolve<VisualEffectsViewController>().active);
        var second = session.Start(() => session.Factory.LoadGameplay(session.Match.Parameters));
        // GetResult rethrows the load's own exception, where reading the task's Exception would
        // give it wrapped in an aggregate. The message tells this refusal from other invalid
        // operations.
        Assert.Equal(GameplayFactoryAsync.AlreadyRunningMessage, Assert.Throws<InvalidOperationException>(() => second.GetAwaiter().GetResult()).Message);
        Assert.Same(gameplay, session.Factory.currentGameplay);

        session.Scope.Resolve<IGameplayController>().Abandon();
        session.StepUntil(() => play.IsCompleted, "the end of play");
        // The await comes only after the task has completed, since nothing steps frames while the
        // test itself waits.
        var result = await play;
        var record = Assert.Single(result.resultRecords);
        Assert.False(record.isWin);
        Assert.True(record.abandoned);
        Assert.Equal("sandbox_mission", record.playedMission.id);
        Assert.Equal(100, record.rewardsReceived![new Brask.Reference.EntityRefId("currency_coins")]);
        Assert.False(result.resultsKnownAtStart);
        Assert.NotNull(result.lastFrame);
        // Taken down on the way out: the HUD's slot is empty again.
        Assert.Null(session.Root.background.CurrentValue);

        // Disposal may be repeated; the second call must neither throw nor disturb the checks
        // below.
        gameplay.Dispose();
        gameplay.Dispose();
        Assert.False(GamePlayContainerPleaseDeleteMe.IsReady);
        Assert.Null(session.Factory.currentGameplay);
        // Play after Dispose throws at once, not through a task.
        var thrown = Record.Exception(() => { _ = gameplay.Play(); });
        Assert.Equal("Gameplay", Assert.IsType<ObjectDisposedException>(thrown).ObjectName);
        // A new load succeeds only if the disposal cleared the factory's current gameplay, as a
        // current one refuses any load.
        var again = session.Load();
        Assert.True(GamePlayContainerPleaseDeleteMe.IsReady);
        again.Dispose();
    }

    /// <summary>
    /// Guards the lifetimes registered in the scope. Two instances behind one family of interfaces
    /// would split its state, for example input recorded through one and read through another.
    /// </summary>
    [Fact]
    public void One_object_serves_each_family_of_interfaces_and_the_scope_builds_what_nobody_asks_for()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var s = session.Scope;
        var hud = s.Resolve<HudController>();
        Assert.Same(hud, s.Resolve<IHudModel>());
        Assert.Same(hud, s.Resolve<IHudController>());
        Assert.Same(hud, s.Resolve<IHudCallbacks>());
        var history = s.Resolve<Brask.Simulation.ClientInputHistory>();
        Assert.Same(history, s.Resolve<IClientInputController>());
        Assert.Same(history, s.Resolve<IClientInputHistory>());
        var loop = s.Resolve<WorldUpdateLoop>();
        Assert.Same(loop, s.Resolve<IWorldUpdateLoop>());
        Assert.Same(loop, s.Resolve<IWorldUpdateStatus>());
        Assert.Same(s.Resolve<IClockControl>(), s.Resolve<IClock>());
        // These two types are the opposite case: a resolve makes a new object, so callers do not
        // share one.
        Assert.NotSame(s.Resolve<EngineObjectGraveyard>(), s.Resolve<EngineObjectGraveyard>());
        Assert.NotSame(s.Resolve<Brask.Simulation.FullSimulationFactory>(), s.Resolve<Brask.Simulation.FullSimulationFactory>());
        // The loop steps the holder's one initial state, which the sandbox's set-up filled with its target.
        var state = s.Resolve<IWorldStateHolder>().PullCurrentWorldState();
        // One unit is the player's own and the other is the target.
        Assert.Equal(2, state.units.Count);
        Assert.NotNull(s.Resolve<ShadowLight>());
        Assert.NotNull(s.Resolve<IGameplayConditionChecker>());
        // One log browser per battle, empty until a category is shown.
        var logs = s.Resolve<Brask.Game.Debug.CheatTree.LoggerCollectionViewModel>();
        Assert.Same(logs, s.Resolve<Brask.Game.Debug.CheatTree.LoggerCollectionViewModel>());
        Assert.Empty(logs.logs);
        Assert.NotNull(s.Resolve<Brask.Reference.Json.IJSON>());
        Assert.IsType<Brask.Simulation.FakeGameResultForPlayerReceiver>(s.Resolve<Brask.Simulation.IGameResultForPlayerReceiver>());
        // The expected text is taken from a new exception rather than written out, so the check
        // holds in whatever language the runtime reports its messages.
        Assert.Equal(new NotImplementedException().Message, Assert.Throws<NotImplementedException>(() => s.Resolve<IHudController>().HighlightUnits([1])).Message);
    }

    /// <summary>
    /// Covers the end that needs no abandonment: a mission condition marked as ending the game
    /// finishes the match, and the record is then neither abandoned nor won.
    /// </summary>
    [Fact]
    public async Task A_gameplay_built_as_the_meta_scope_builds_it_ends_by_its_mission_condition_and_applies_cheats()
    {
        using var session = new LockstepSession(metaBuilt: true);
        // The configuration names the shipped completion asset, as the content's does.
        session.Match.Fixture.Config.completionParams = MissionCompletionAsset.Path;
        using var gameplay = session.Load();
        var play = StartPlay(session, gameplay);
        var holder = session.Scope.Resolve<IWorldStateHolder>();
        // This reference is kept for the whole test: the loop changes the state in place, so later
        // reads through it see the cheat's coins and the final phase.
        var state = holder.PullCurrentWorldState();
        var coins = state.players[0].coins;
        session.Scope.Resolve<IGameplayCheats>().AddCoins();
        var clock = session.Scope.Resolve<IClock>();
        var asked = clock.currentFrame;
        // The cheat does not act at once but with a coming simulation step, so the clock is left
        // to run past it. Asked at frame 10, the wait ends at frame 13 at the earliest.
        session.StepUntil(() => clock.currentFrame > asked + 2, "two clock frames after the cheat");
        Assert.True(state.players[0].coins >= coins + 1000);

        // The flag is written straight into the live state between steps, which spares the test
        // from playing the mission to its goal.
        state.players[0].statistics.missionConditions![new Brask.Reference.EntityRefId("goal")] = new Brask.Rules.Match.MissionConditionState { endGame = true };
        session.StepUntil(() => play.IsCompleted, "the end of play after the mission condition");
        var record = Assert.Single((await play).resultRecords);
        Assert.False(record.abandoned);
        Assert.False(record.isWin);
        Assert.Equal("sandbox_mission", record.playedMission.id);
        Assert.Equal(DateTimeKind.Local, record.creationTime.Kind);
        Assert.Equal(Portable.Reference.WorldPhase.Finished, state.phase);
    }

    [Theory]
    [InlineData("Gameplay/MissionCompletionParams", true)]
    [InlineData("Assets/Resources/Gameplay/MissionCompletionParams.asset", true)]
    [InlineData("Gameplay/NoSuchParams", false)]
    public void The_completion_asset_is_loaded_as_any_resource_by_its_path(string path, bool found)
    {
        using var world = new Platform.Engine.World();
        // Registration has to precede the load, and it goes to this world's resources, so a new
        // world needs it again.
        MissionCompletionAsset.EnsureRegistered(world.Resources);
        var asset = MissionCompletionAsset.Load(path);
        // A path that names nothing gives null and no exception, which the conditional access
        // carries into the comparison. A found asset is recognised by its delay of 1.
        Assert.Equal(found ? 1f : null, asset?.delayBeforeAutoCollection);
        Assert.Equal("file", Assert.Throws<ArgumentNullException>(() => MissionCompletionAsset.Load("")).ParamName);
    }

    /// <summary>
    /// First a load that fails part of the way, then one that succeeds in the same session. The
    /// second could not work if the first had left its container ready or its gameplay current.
    /// </summary>
    [Fact]
    public void A_failed_load_gives_back_what_it_took_and_a_mission_naming_no_loaded_scene_plays_in_the_empty_one()
    {
        using var session = new LockstepSession();
        var mission = session.Match.Fixture.Mission;
        var parameters = session.Match.Parameters;
        // The with expressions change copies, so the session's own parameters stay whole for the
        // load that follows.
        var failed = session.Start(() => session.Factory.LoadGameplay(parameters with { simulationParameters = parameters.simulationParameters with { missionRef = null! } }));
        // The scene loader is handed the missing mission as it stands.
        Assert.IsType<NullReferenceException>(failed.Exception!.InnerException);
        Assert.False(GamePlayContainerPleaseDeleteMe.IsReady);
        Assert.Null(session.Factory.currentGameplay);
        // The scene name is set on the mission itself, which the session's parameters refer to, so
        // the plain load below meets it.
        mission.ldSceneName = "no such scene";
        using var gameplay = session.Load();
        Assert.True(GamePlayContainerPleaseDeleteMe.IsReady);
        Assert.Null(session.Scope.Resolve<IGameplaySceneHandle>().cameraView);
    }

    /// <summary>
    /// The scope must own a copy: if it handed out the template itself, disposing one gameplay
    /// would take the light away from the next.
    /// </summary>
    [Fact]
    public void The_shadow_light_is_a_copy_of_its_resource_and_goes_with_the_scope()
    {
        using var session = new LockstepSession();
        var gameplay = session.Load();
        var template = Resources.Load<SceneObject>(ShadowLight.ResourcePath);
        Assert.NotNull(template!.GetComponent<ShadowLight>());
        var light = session.Scope.Resolve<ShadowLight>();
        Assert.NotSame(template, light.SceneObject);
        gameplay.Dispose();
        // One frame is stepped before the check, so an object whose destruction waits for the
        // frame still counts as gone.
        session.World.Step(LockstepSession.FrameSeconds);
        Assert.False(EngineObject.IsAlive(light.SceneObject));
    }

    /// <summary>
    /// Both rows load without level data, and that alone is accepted: the loaded scope simply
    /// serves null for it. Only the second row also lacks the scene name, and its load must fail.
    /// </summary>
    [Theory]
    [InlineData("no level data")]
    [InlineData("a mission without its design scene's name")]
    public async Task The_scene_loader_takes_the_mission_and_level_data_as_they_stand(string row)
    {
        using var session = new LockstepSession();
        var parameters = session.Match.Parameters with { levelData = null };
        if (row == "a mission without its design scene's name") session.Match.Fixture.Mission.ldSceneName = null;
        var load = session.Start(() => session.Factory.LoadGameplay(parameters));
        if (row == "no level data")
        {
            using var gameplay = await load;
            Assert.Null(session.Scope.Resolve<IGameplaySceneHandle>().levelData);
            Assert.Null(session.Scope.Resolve<Brask.Simulation.LevelData>());
        }
        else Assert.IsAssignableFrom<ArgumentException>(load.Exception!.InnerException);
    }

    [Fact]
    public async Task A_second_load_started_while_the_first_is_loading_is_not_refused_and_meets_the_loaded_scene()
    {
        using var session = new LockstepSession();
        Task<IGameplay>? first = null, second = null;
        // Both calls sit in one posted action, so the second begins before any later frame could
        // finish the first and make its gameplay current.
        session.World.Tasks.Post(() =>
        {
            first = session.Factory.LoadGameplay(session.Match.Parameters);
            second = session.Factory.LoadGameplay(session.Match.Parameters);
        });
        session.StepUntil(() => first is { IsCompleted: true } && second is { IsCompleted: true }, "both loads", 600);
        // Only a current gameplay refuses a load; the second goes on to the scene loader, which finds the scene there.
        var failure = Assert.IsType<InvalidOperationException>(second!.Exception!.InnerException);
        Assert.NotEqual(GameplayFactoryAsync.AlreadyRunningMessage, failure.Message);
        Assert.Contains("already loaded", failure.Message);
        // The loser's failure must not take down the winner's gameplay or clear it from the
        // factory.
        using var gameplay = await first!;
        Assert.Same(gameplay, session.Factory.currentGameplay);
    }

    /// <summary>
    /// A dialog that cannot be shown has two effects that must be told apart: the time freeze is
    /// released, yet the settings still count as open and a further request does nothing.
    /// </summary>
    [Fact]
    public void A_settings_dialog_that_fails_to_show_keeps_its_pause_so_no_further_one_opens()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        StartPlay(session, gameplay);
        var settings = session.Scope.Resolve<ShowGameplaySettings>();
        var hud = session.Scope.Resolve<IHudModel>();
        session.Root.failNextDialog = true;
        session.BetweenFrames(() => settings(CancellationToken.None));
        session.World.Step(3, LockstepSession.FrameSeconds);
        Assert.False(session.Root.IsAnyDialogExists(typeof(GameplaySettingsViewModel)));
        // The view model and the freeze handle went with the failure.
        Assert.False(hud.isTimeFreezed);
        // The freeze flag is already false at this point, so it cannot serve as a sign that the
        // settings may be opened again.
        session.BetweenFrames(() => settings(CancellationToken.None));
        session.World.Step(10, LockstepSession.FrameSeconds);
        Assert.False(session.Root.IsAnyDialogExists(typeof(GameplaySettingsViewModel)));
    }

    [Fact]
    public void Disposing_during_play_unloads_and_leaves_play_waiting_for_its_result()
    {
        using var session = new LockstepSession();
        var gameplay = session.Load();
        var play = StartPlay(session, gameplay);
        session.World.Step(10, LockstepSession.FrameSeconds);
        gameplay.Dispose();
        Assert.False(GamePlayContainerPleaseDeleteMe.IsReady);
        // The play token reaches only the tutorial runner: play ends only through its awaiter.
        session.World.Step(20, LockstepSession.FrameSeconds);
        // Play is left pending here and must not be awaited: once the scope is gone, nothing
        // completes it and the test would hang.
        Assert.False(play.IsCompleted);
    }

    /// <summary>
    /// The missing configuration passes the load unnoticed and surfaces only when play needs it.
    /// The HUD's slot must be empty even after that failure.
    /// </summary>
    [Fact]
    public void A_gameplay_whose_parameters_carry_no_system_configuration_fails_its_play()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Run(() => session.Factory.LoadGameplay(session.Match.Parameters with { systemConfig = null }));
        var play = StartPlay(session, gameplay);
        session.StepUntil(() => play.IsCompleted, "the end of play");
        Assert.IsType<NullReferenceException>(play.Exception!.InnerException);
        Assert.Null(session.Root.background.CurrentValue);
    }

    private static readonly string PlatformNotImplemented = new NotImplementedException().Message;

    // Rows: what is asked of the scope; each fails with the platform's own error and text.
    [Theory]
    [InlineData("a clock for a server-run match")]
    [InlineData("results of a server-run match without fake rewards")]
    [InlineData("the debug override of the initial world")]
    [InlineData("auto play")]
    [InlineData("a tutorial message without a gameplay configuration")]
    [InlineData("an input history for a match without a players array")]
    public void What_the_scope_cannot_serve_fails_with_the_platforms_error(string row)
    {
        // The scope is built the way the meta scope builds it, as the rows are about its
        // registrations.
        using var session = new LockstepSession(metaBuilt: true);
        var parameters = session.Match.Parameters;
        // Rows whose fault lies in the match parameters must be set up before the load; the others
        // load an ordinary match and differ only in what they ask for.
        parameters = row switch
        {
            "a clock for a server-run match" or "results of a server-run match without fake rewards" => parameters with { simulationType = SimuationType.ServerAuth, fakeRewards = [] },
            "an input history for a match without a players array" => parameters with { simulationParameters = parameters.simulationParameters with { players = null! } },
            _ => parameters,
        };
        using var gameplay = session.Run(() => session.Factory.LoadGameplay(parameters));
        var s = session.Scope;
        // Removed only after the load, so the failure belongs to the message factory and not to
        // loading.
        if (row == "a tutorial message without a gameplay configuration") session.Match.GameConfig.gameplayConfig = null;
        var e = Record.Exception(() =>
        {
            switch (row)
            {
                case "a clock for a server-run match": s.Resolve<IClockControl>(); break;
                case "results of a server-run match without fake rewards": s.Resolve<Brask.Simulation.IGameResultForPlayerReceiver>(); break;
                case "the debug override of the initial world": s.Resolve<WorldState>(GameplayRegistrator.DebugOverrideInitialKey); break;
                case "auto play": s.Resolve<EnableAutoPlay>()(true); break;
                case "a tutorial message without a gameplay configuration": s.Resolve<TutorialMessageViewModelFactory>()("hint"); break;
                default: s.Resolve<Brask.Simulation.ClientInputHistory>(); break;
            }
        });
        while (e is not null && e is not NotImplementedException and not NullReferenceException) e = e.InnerException;
        // The loop above strips the wrappers a resolve may add, down to the first exception of
        // either kind. If there is none, e ends as null and the type check fails the row.
        if (row.StartsWith("a tutorial") || row.StartsWith("an input")) Assert.IsType<NullReferenceException>(e);
        else Assert.Equal(PlatformNotImplemented, Assert.IsType<NotImplementedException>(e).Message);
    }

    /// <summary>
    /// Uses a bare container with the gameplay registrations and an empty record set, without
    /// session or world, so nothing but the missing configuration can cause the failure.
    /// </summary>
    [Fact]
    public void Reference_data_without_a_game_configuration_fails_its_lookup_as_a_first_of_nothing_does()
    {
        var container = new Container();
        GameplayRegistrator.RegisterGameplay(container.Scope(GameplayFactoryAsync.ScopeKey));
        using var scope = container.OpenScope(GameplayFactoryAsync.ScopeKey);
        scope.SetContext<Brask.Reference.IReference>(new Brask.Simulation.Fixtures.RecordSet("no configuration", [])).ExternallyOwned();
        var e = Record.Exception(() => scope.Resolve<GameConfigRef>());
        while (e is not null and not InvalidOperationException) e = e.InnerException;
        // The reference error comes from the same kind of call on an empty array, so the text
        // follows the runtime.
        var expected = Assert.Throws<InvalidOperationException>(() => Array.Empty<GameConfigRef>().First());
        Assert.Equal(expected.Message, Assert.IsType<InvalidOperationException>(e).Message);
    }

    /// <summary>
    /// The settings are requested twice in one frame, and only one dialog may come of it. While it
    /// is open simulation time stands still, and its exit must still be able to end the paused
    /// match.
    /// </summary>
    [Fact]
    public void The_settings_pause_the_world_once_at_a_time_and_their_exit_abandons_after_they_close()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var play = StartPlay(session, gameplay);
        var settings = session.Scope.Resolve<ShowGameplaySettings>();
        var persistent = session.Scope.Resolve<Brask.Game.Ui.IPersistentSettings>();
        persistent.fps.Value = 45;
        var hud = session.Scope.Resolve<IHudModel>();
        // From the main thread, as the key P and the back key call them: what they await resumes there.
        session.BetweenFrames(() =>
        {
            settings(CancellationToken.None);
            settings(CancellationToken.None);
        });
        session.StepUntil(() => session.Root.IsAnyDialogExists(typeof(GameplaySettingsViewModel)), "the settings dialog");
        Assert.Single(session.Root.dialogs, d => d.dialog is GameplaySettingsViewModel);
        Assert.True(hud.isTimeFreezed);
        // Opening the settings at 45 writes 60.
        Assert.Equal(60, persistent.fps.Value);
        var holder = session.Scope.Resolve<IWorldStateHolder>();
        session.StepUntil(() => holder.PullCurrentWorldState().pauseCounter != 0, "the pause");
        // Read only after the pause counter has risen. The pause reaches the state some frames
        // after the dialog appears, and a time taken earlier could still move on.
        var frozen = holder.PullCurrentWorldState().timestampSimMS;
        session.World.Step(30, LockstepSession.FrameSeconds);
        Assert.Equal(frozen, holder.PullCurrentWorldState().timestampSimMS);

        ExitThroughTheSettings(session, play);
        Assert.False(hud.isTimeFreezed);
    }

    /// <summary>
    /// The limit is exclusive: 61 seconds away restarts, while exactly 60 lets the match go on.
    /// </summary>
    [Theory]
    [InlineData("minimised", 61, true)]
    [InlineData("minimised", 60, false)]
    public void Minimising_the_window_opens_the_settings_and_a_stay_past_the_limit_ends_play_for_a_soft_restart(string away, int seconds, bool restarts)
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var play = StartPlay(session, gameplay);
        // Play has to be as far as showing the HUD before the window leaves, or the departure
        // would fall into the start sequence.
        session.StepUntil(() => session.Root.background.CurrentValue is HUDViewModel, "the HUD");
        var life = session.World.Lifecycle;
        void Window(bool leave)
        {
            if (away == "minimised") life.SetPaused(leave);
            else life.SetFocus(!leave);
        }
        session.BetweenFrames(() => Window(leave: true));
        session.StepUntil(() => session.Root.IsAnyDialogExists(typeof(GameplaySettingsViewModel)), "the settings dialog");
        // The sandbox's limit is 60 s.
        session.Clock.utc = session.Clock.utc.AddSeconds(seconds);
        session.BetweenFrames(() => Window(leave: false));
        if (restarts)
        {
            session.StepUntil(() => play.IsCompleted, "the soft restart");
            var failure = Assert.IsType<GameplayException>(play.Exception!.InnerException);
            Assert.Equal(GameplayStartSequence.SoftRestartMessage, failure.Message);
            // Taken down from the main thread, as its caller does: the end-game wait ends with the scope, and nothing
            // asks the torn-down scope for an exit.
            var failures = new List<Exception>();
            // The log event is static, so the handler is attached just around the disposal and
            // removed in the finally block; otherwise it would go on collecting other tests'
            // entries.
            void OnLogged(LogEntry entry)
            {
                if (entry.Exception is { } e) failures.Add(e);
            }
            EngineLog.Logged += OnLogged;
            try
            {
                session.BetweenFrames(gameplay.Dispose);
                session.World.Step(5, LockstepSession.FrameSeconds);
            }
            finally
            {
                EngineLog.Logged -= OnLogged;
            }
            Assert.Empty(failures);
            return;
        }
        // The match goes on, with the one dialog the departure and the return opened; its exit ends the match.
        ExitThroughTheSettings(session, play);
    }

    /// <summary>
    /// The counterpart to minimising: losing the focus without being paused must not interrupt the
    /// match, for instance when the player clicks into another window.
    /// </summary>
    [Fact]
    public void A_focus_loss_alone_opens_no_settings_and_leaves_the_time_running()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        StartPlay(session, gameplay);
        session.StepUntil(() => session.Root.background.CurrentValue is HUDViewModel, "the HUD");
        var hud = session.Scope.Resolve<IHudModel>();
        var life = session.World.Lifecycle;
        session.BetweenFrames(() => life.SetFocus(false));
        // Ten frames give a dialog time to appear, so its absence means more than that it has not
        // opened yet.
        session.World.Step(10, LockstepSession.FrameSeconds);
        Assert.False(session.Root.IsAnyDialogExists(typeof(GameplaySettingsViewModel)));
        Assert.False(hud.isTimeFreezed);
        session.BetweenFrames(() => life.SetFocus(true));
    }

    /// <summary>The open settings' exit ends an ordinary match with the player's record abandoned.</summary>
    private static void ExitThroughTheSettings(LockstepSession session, Task<GameplayResult> play)
    {
        // Single also checks that exactly one settings dialog is open; none or two would throw
        // here.
        var dialog = (GameplaySettingsViewModel)session.Root.dialogs.Single(d => d.dialog is GameplaySettingsViewModel).dialog;
        session.BetweenFrames(() => dialog.exit.Execute(Unit.Default));
        session.StepUntil(() => play.IsCompleted, "the end of play after the settings' exit");
        // If play failed instead of ending, GetResult rethrows that failure, so the test reports
        // its cause.
        Assert.True(Assert.Single(play.GetAwaiter().GetResult().resultRecords).abandoned);
    }

    /// <summary>
    /// The loop keeps its failure in a status and stops, but play does not end by itself: it waits
    /// until the player leaves through the fatal-error window, and then fails.
    /// </summary>
    [Fact]
    public void A_failing_frame_step_ends_the_gameplay_with_its_failure_and_steps_no_more()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var play = StartPlay(session, gameplay);
        var state = session.Scope.Resolve<IWorldStateHolder>().PullCurrentWorldState();
        // A few frames run first so that effects are under way on the target when it is taken out.
        session.World.Step(5, LockstepSession.FrameSeconds);
        // A unit gone from under its running effects: the next step's validation fails on it.
        var target = state.units.Keys.Single(id => id != state.players[0].unitId);
        state.units.Remove(target);
        var status = session.Scope.Resolve<IWorldUpdateStatus>();
        session.StepUntil(() => status.exception.CurrentValue is not null, "the loop's failure");
        var steppedTo = state.timestampSimMS;
        session.World.Step(20, LockstepSession.FrameSeconds);
        // Simulation time is compared after twenty more frames, which at any running step would
        // have moved it.
        Assert.Equal(steppedTo, state.timestampSimMS);
        // The fatal-error window's button leaves with the failure.
        session.StepUntil(() => session.Root.exceptions.CurrentValue is not null, "the fatal-error window");
        session.BetweenFrames(() => session.Scope.Resolve<ExitFromGame>()());
        session.StepUntil(() => play.IsCompleted, "the end of play after the failure");
        // Play reports the failure as its own exception type, so a caller need not know which
        // error stopped the loop.
        Assert.IsType<GameplayException>(play.Exception!.InnerException);
    }
}
