/*
 * Covers a run from its start to its settlement: naming and start parameters, starting and
 * restarting through the gameplay starter, and the flow that books a finished run. Starter tests
 * build an OfflineGameplayStarter over the rig's rules with fakes, and stop the start on purpose
 * by throwing from the loading screen or from matchmaking, so no battle is played. What happened
 * is then read from the log sink, the recorded exceptions and the menu counter. End-of-run tests
 * call the flow made by EndGameFlow.Create with a hand-made result and compare lives, the mission
 * counter, tutorial steps and protocol calls. The order inside that flow matters, because a
 * failure midway keeps what was already booked.
 */
using Brask.Game.Services.Analytics;
using System.Text.RegularExpressions;
using Brask.Game.App.Prefs;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Tests.App;
using Brask.Rules.Match;
using Common;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Brask.Simulation;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The battle starter's names and the end-of-run flow over the client models.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EndOfRunTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The prefix TUTORIAL_ is dropped and the rest lowered, so TUTORIAL_MOVEMENT becomes movement.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep.TUTORIAL_MOVEMENT, "movement")]
    [InlineData(TutorialStep.TUTORIAL_COMPLETE, "complete")]
    public void Tutorial_steps_are_named_in_lower_case_without_their_prefix(TutorialStep step, string name) =>
        Assert.Equal(name, OfflineGameplayStarter.AnalyticsStepName(step));

    [Theory]
    [InlineData(RoomEndReasonTypes.Lose, "killed")]
    [InlineData(RoomEndReasonTypes.Passed, "win")]
    [InlineData(RoomEndReasonTypes.UserExit, "quit")]
    public void Room_end_reasons_have_their_finish_texts(RoomEndReasonTypes reason, string text) =>
        Assert.Equal(text, OfflineGameplayStarter.FinishReason(reason));

    /// <summary>
    /// An enum can hold any number through a cast, so 7 stands for a reason without a text; the
    /// exception must name the parameter endReason.
    /// </summary>
    [Fact]
    public void An_unknown_room_end_reason_is_refused_by_name() =>
        Assert.Equal("endReason", Assert.Throws<ArgumentOutOfRangeException>(() => OfflineGameplayStarter.FinishReason((RoomEndReasonTypes)7)).ParamName);

    [Fact]
    public void A_run_id_is_offline_and_a_new_guid()
    {
        var id = OfflineGameplayStarter.NewRunId();
        // A guid in its dashed form is 32 hexadecimal digits and 4 dashes, hence 36 characters.
        Assert.Matches(new Regex("^offline_[0-9a-f-]{36}$"), id);
        Assert.NotEqual(id, OfflineGameplayStarter.NewRunId());
    }

    [Fact]
    public void The_start_parameters_are_an_offline_match_of_its_own_with_the_games_system_configuration()
    {
        var system = new SystemConfigRef();
        var first = OfflineGameplayStarter.CreateStartupParameters(system);
        var second = OfflineGameplayStarter.CreateStartupParameters(system);
        Assert.Equal((SimuationType.Offline, 0, system), (first.simulationType, first.selfIndex, first.systemConfig));
        Assert.Matches(RunId, first.matchContext.matchId);
        Assert.NotEqual(first.matchContext.matchId, second.matchContext.matchId);
        // A context holding nothing but the id must equal the real one, so any other field filled
        // in at the start would break this check.
        Assert.Equal(new MatchContext { matchId = first.matchContext.matchId }, first.matchContext);
        Assert.Null(first.tutorialGameplayRef);
        Assert.Null(first.levelData);
        Assert.Empty(first.fakeRewards);
    }

    [Fact]
    public void A_level_event_carries_the_runs_frame_rate()
    {
        using var world = new Platform.Engine.World();
        var region = MetaRig.Reference.GetAll<RegionRef>().OrderBy(r => r.orderN).First();
        var run = new RegionGameplay(new GameplayOptions
        {
            reference = MetaRig.Reference,
            regionRef = region,
            part = GameplayState.Part.Common,
            equipmentData = new Brask.Rules.Equipment.EquipmentData(),
        }, new EmptyGameplayDrop(), null);
        // One frame of a fiftieth of a second: the evaluator's first sample reads 50 frames a second.
        world.Step(1, 0.02);
        run.performanceEvaluator.Evaluate();
        var analytics = new RecordingAnalytics();
        using var starter = Starter(_rig.Meta, new Brask.Game.Tests.App.Fakes.FakeRootHost(), new Brask.Game.Tests.App.Fakes.RecordingExceptionProcessor(), () => { },
            () => throw new InvalidOperationException(), analytics);
        // The start callback is invoked by hand, which sends the level event without playing the
        // run.
        starter.GetRegionGameplayEventsForAnalytics(run, new Brask.Rules.Equipment.EquipmentData(), region.id.id!).onGameStarted!();
        var data = (AnalyticsLevelData)analytics.Events.Single(e => e.Item1 == "StartLevelAnalytics").Item2[0]!;
        Assert.Equal(run.performanceEvaluator.fps, data.fps);
        // The check above only shows that the event copies the evaluator's value; this one pins it
        // to 1 / 0.02 = 50, so a rate left at zero would not pass.
        Assert.Equal(50f, data.fps.avg, 0.01f);
    }

    /// <summary>A starter over the rig's rules, with do-nothing services where a test reaches none of them.</summary>
    private OfflineGameplayStarter Starter(Brask.Game.Meta.Model.IMetaModel meta, Brask.Game.App.Root.IRootHost host, Brask.Game.App.Errors.IRootExceptionProcessor errors,
        Action showMainMenu, Brask.Game.Ui.Shell.LoadingWithProgressBarViewModelFactoryDelegate loading, RecordingAnalytics? analytics = null)
    {
        var root = Brask.Game.Tests.Ui.Meta.Fake<Brask.Game.Ui.Root.IRootViewModel>.Create(("SetCheats", _ => null));
        // The menu argument is a factory returning an action, so a test's menu counter rises only
        // when that inner action is run, not when it is fetched.
        return new OfflineGameplayStarter(MetaRig.Reference, _rig.Rules, meta, null!, root, host, errors, () => () => showMainMenu(), () => null!,
            analytics ?? new RecordingAnalytics(), new Brask.Game.Ui.Shell.PersistentSettings(new Brask.Game.Ui.Shell.CorePersistentSettings(_rig.Store), new GameConfigRef(), _rig.Store), new Brask.Game.Meta.Services.MetaProfiler(), (_, _) => Task.CompletedTask,
            Brask.Game.Services.ServicesStartup.NewSoundManager(), new Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider(root, _ => null!), new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts(),
            new Brask.Game.Ui.Meta.Tutorial.MetaNavigator(), new Brask.Game.Ui.Shell.BackButtonHandler(Brask.Game.Tests.Ui.Meta.Fake<Brask.Game.Ui.Shell.IBackButtonStack>.Create(), () => { }),
            loading);
    }

    /// <summary>
    /// Stricter than a plain length check: the dashes must split the digits 8-4-4-4-12. An id such
    /// as offline_planted does not match, so reusing a saved id would be noticed.
    /// </summary>
    private static readonly Regex RunId = new("^offline_[0-9a-f]{8}(-[0-9a-f]{4}){3}-[0-9a-f]{12}$");

    [Theory]
    // the saved run's id, none for a new run
    [InlineData(null)]
    [InlineData("offline_planted")]
    [InlineData("")]
    public void Every_run_plays_a_match_of_its_own_a_resumed_run_too(string? savedId)
    {
        var host = new Brask.Game.Tests.App.Fakes.FakeRootHost();
        var errors = new Brask.Game.Tests.App.Fakes.RecordingExceptionProcessor();
        var region = MetaRig.Reference.GetAll<RegionRef>().First();
        // The run stops at its loading screen, once its start is logged.
        using var starter = Starter(_rig.Meta, host, errors, () => { }, () => throw new InvalidOperationException("no loading screen here"));
        // Builds a fresh state for each start, so nothing the first start might write into it can
        // reach the second. A null id means no saved state at all, while an empty id is a state
        // with an empty id.
        GameplayState? Saved() => savedId is null ? null : new GameplayState { id = savedId, part = GameplayState.Part.Common, regionRef = region };

        starter.Start(GameplayState.Part.Common, region, Saved(), null, null, null);
        starter.Start(GameplayState.Part.Common, region, Saved(), null, null, null);

        // The run id is read from the start line of the log: it is what follows the last " run ",
        // and the 5 skips those five characters.
        var ids = host.LogSink.Texts(Brask.Game.App.Root.LogType.Log).Where(t => t.StartsWith("Run start: ", StringComparison.Ordinal))
            .Select(t => t[(t.LastIndexOf(" run ", StringComparison.Ordinal) + 5)..]).ToList();
        Assert.Equal(2, ids.Count);
        Assert.All(ids, id => Assert.Matches(RunId, id));
        Assert.NotEqual(ids[0], ids[1]);
        // The loading screen's exception is the only one allowed, so a start that broke for some
        // other reason fails the test.
        Assert.All(errors.Calls, c => Assert.Equal("no loading screen here", c.Exception.Message));
    }

    [Theory]
    // how many runs ask for a restart before one does not; whether the run was resumed from a saved state
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public async Task A_restart_plays_again_with_the_same_saved_state(int restarts, bool resumed)
    {
        var saved = resumed
            ? new GameplayState { id = "offline_planted", part = GameplayState.Part.AfterTutorialMissions, roomIndex = 1, levelSeed = 4242 }
            : null;
        var given = new List<GameplayState?>();
        var restarted = 0;
        var outcome = await OfflineGameplayStarter.PlayUntilNoRestart(saved, state =>
        {
            given.Add(state);
            // With restarts at 2, runs 1 and 2 ask for another and run 3 does not. The room count
            // carries the number of the run, so the outcome can be traced to the last one played.
            var record = new GameResultForPlayerPayload { restartRequired = given.Count <= restarts, roomsClearedCount = given.Count };
            return Task.FromResult(new OfflineGameplayStarter.Result(new GameplayStartupParameters(), record, new GameplayResult { resultRecords = [record] }));
        }, _ => restarted++);

        Assert.Equal(restarts + 1, given.Count);
        Assert.Equal(restarts, restarted);
        Assert.Equal(restarts + 1, outcome.gameResultForPlayer!.roomsClearedCount);
        // Each run must receive the very object that was passed in, not a copy or a state left by
        // the run before; for a new run that is null every time.
        Assert.All(given, state => Assert.Same(saved, state));
    }

    [Theory]
    // what ends the start: no region (its first use fails), a lockstep failure, the scope disposed; whether the error window shows
    [InlineData("no region", true)]
    [InlineData("gameplay", false)]
    [InlineData("cancelled", null)]
    public void A_failed_start_keeps_the_run_flagged_and_the_menu_away_until_the_meta_scope_is_built_again(string failure, bool? window)
    {
        var errors = new Brask.Game.Tests.App.Fakes.RecordingExceptionProcessor();
        var menus = 0;
        Exception thrown = failure switch
        {
            "gameplay" => new Brask.Game.Lockstep.Gameplay.GameplayException("the lockstep run failed", null),
            "cancelled" => new OperationCanceledException(),
            _ => new InvalidOperationException("unused"),
        };
        // Reading matchmaking from this fake throws the chosen exception, which places the failure
        // inside the start itself.
        var meta = Brask.Game.Tests.Ui.Meta.FakeMeta.Create(R3.Observable.Empty<R3.Unit>(), ("matchmaking", () => throw thrown));
        using var starter = Starter(meta, new Brask.Game.Tests.App.Fakes.FakeRootHost(), errors, () => menus++,
            () => throw new InvalidOperationException("no loading screen here"));
        var region = failure == "no region" ? null : MetaRig.Reference.GetAll<RegionRef>().First();

        starter.Start(GameplayState.Part.Common, region!, null, null, null, null);

        // The failure is handled within the start, so its task ends as successful and is already
        // complete when Start returns; the test needs no await.
        Assert.True(starter.running!.IsCompletedSuccessfully);
        Assert.True(starter.isGameplayStarted);
        Assert.Equal(0, menus);
        // A null window expects no report at all, as for a cancelled start; otherwise there must
        // be exactly one report with that window flag. A lockstep failure is thus reported, but
        // without the window.
        Assert.Equal(window is null ? Array.Empty<bool>() : [window.Value], errors.Calls.Select(c => c.ShowWindow));
        if (failure == "gameplay") Assert.Same(thrown, errors.Calls[0].Exception);
        if (failure == "no region") Assert.True(errors.Calls[0].Exception is InvalidOperationException, errors.Calls[0].Exception.ToString());
    }

    /// <summary>
    /// Makes the smallest result the flow accepts: one record for the player, an empty rewards
    /// object and a list of scenarios, which may be empty but not null.
    /// </summary>
    private static GameplayResult Result(bool abandoned, params ScenarioRef[] scenarios) => new()
    {
        resultRecords = new List<GameResultForPlayerPayload> { new() { abandoned = abandoned, rewardsReceived = new() } },
        completedScenarios = scenarios.ToList(),
    };

    /// <summary>
    /// Only runs outside the tutorial are counted, abandoned or not. For those rows the last number
    /// has no effect, because the check below combines it with the tutorial flag; of the two
    /// tutorial rows, only the one played to its end finishes the step.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 1, 1)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 0, 0)]
    public async Task The_end_of_run_flow_counts_ordinary_runs_and_finishes_tutorial_steps_unless_left(bool abandoned, bool tutorial, int counted, int stepsFinished)
    {
        var settings = new LocalClientPersistentSettings(_rig.Prefs);
        var step = MetaRig.Reference.GetAll<GameplayTutorialStepRef>().First();
        var flow = EndGameFlow.Create(() => _rig.Meta, () => settings);
        // Lives are held first and counted afterwards, so the expected drop of one is measured
        // from the held state. It applies to all four rows, tutorial and abandoned runs included.
        _rig.Meta.lives.HoldLives(true);
        var held = _rig.Meta.lives.count;

        await flow(new GameplayStartupParameters { tutorialGameplayRef = tutorial ? step : null }, Result(abandoned));

        Assert.Equal(held - 1, _rig.Meta.lives.count);
        Assert.Equal(counted, settings.RealOnlineMissionsPlayedCount);
        Assert.Equal(stepsFinished == 1 && tutorial, _rig.Meta.tutorial.HasFinishedGameplayStep(step));
        Assert.Equal(tutorial && !abandoned ? 1 : 0, _rig.Protocol.Calls.Count(c => c == "FinishGameplayTutorialStep"));
        // The completed scenarios are reported every time, an empty list too.
        Assert.Equal(1, _rig.Protocol.Calls.Count(c => c == "UpdateCompletedTutorialScenarios"));
    }

    /// <summary>
    /// A missing list fails with a null reference and an empty one with an index out of range,
    /// whether or not the run was a tutorial.
    /// </summary>
    [Theory]
    [InlineData(false, false, typeof(NullReferenceException))]
    [InlineData(false, true, typeof(NullReferenceException))]
    [InlineData(true, false, typeof(ArgumentOutOfRangeException))]
    [InlineData(true, true, typeof(ArgumentOutOfRangeException))]
    public void A_run_without_its_own_result_record_fails_the_end_of_run_flow(bool emptyList, bool tutorial, Type error)
    {
        var settings = new LocalClientPersistentSettings(_rig.Prefs);
        var step = MetaRig.Reference.GetAll<GameplayTutorialStepRef>().First();
        var flow = EndGameFlow.Create(() => _rig.Meta, () => settings);
        var result = new GameplayResult { resultRecords = emptyList ? new List<GameResultForPlayerPayload>() : null!, completedScenarios = new() };

        var settled = flow(new GameplayStartupParameters { tutorialGameplayRef = tutorial ? step : null }, result);

        // The exception arrives in the returned task, not from the call itself. The task wraps it
        // in an aggregate, so the real type is found in the inner exception.
        Assert.True(settled.IsFaulted);
        Assert.IsType(error, settled.Exception!.InnerException);
        // The player's record is needed before anything is booked, so no mission is counted, no
        // step finished and no scenario reported.
        Assert.Equal(0, settings.RealOnlineMissionsPlayedCount);
        Assert.False(_rig.Meta.tutorial.HasFinishedGameplayStep(step));
        Assert.DoesNotContain("UpdateCompletedTutorialScenarios", _rig.Protocol.Calls);
    }

    [Fact]
    public void A_result_without_its_completed_scenarios_fails_the_flow_after_the_run_was_counted()
    {
        var settings = new LocalClientPersistentSettings(_rig.Prefs);
        var flow = EndGameFlow.Create(() => _rig.Meta, () => settings);
        var result = Result(false);
        // The record is intact and only the scenarios are missing, which moves the failure to a
        // later step than in the test above.
        result.completedScenarios = null!;

        var settled = flow(new GameplayStartupParameters(), result);

        Assert.True(settled.IsFaulted);
        Assert.IsType<ArgumentNullException>(settled.Exception!.InnerException);
        // The mission was counted before the scenarios were read and is not taken back, so anyone
        // moving these steps changes what a failed flow leaves behind.
        Assert.Equal(1, settings.RealOnlineMissionsPlayedCount);
        Assert.DoesNotContain("UpdateCompletedTutorialScenarios", _rig.Protocol.Calls);
    }
}
