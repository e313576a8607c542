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

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The battle starter's names and the end-of-run flow over the client models.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EndOfRunTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_run_id_is_offline_and_a_new_guid()
    {
        var id = OfflineGameplayStarter.NewRunId();
        Assert.Matches(new Regex("^offline_[0-9a-f-]{36}$"), id);
        Assert.NotEqual(id, OfflineGameplayStarter.NewRunId());
    }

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

    [Fact]
    public void An_unknown_room_end_reason_is_refused_by_name() =>
        Assert.Equal("endReason", Assert.Throws<ArgumentOutOfRangeException>(() => OfflineGameplayStarter.FinishReason((RoomEndReasonTypes)7)).ParamName);

    [Theory]
    [InlineData(GameplayState.Part.Tutorial, false, false, true)]
    [InlineData(GameplayState.Part.AfterTutorialMissions, false, false, true)]
    [InlineData(GameplayState.Part.Tutorial, true, false, false)]
    [InlineData(GameplayState.Part.Tutorial, false, true, false)]
    [InlineData(GameplayState.Part.Common, false, false, false)]
    public void A_lost_tutorial_run_credits_nothing_and_asks_to_be_played_again(GameplayState.Part part, bool won, bool abandoned, bool again)
    {
        var record = new GameResultForPlayerPayload
        {
            isWin = won,
            abandoned = abandoned,
            xpReceived = 40,
            rewardsReceived = new() { [new Brask.Reference.EntityRefId("sc")] = 12 },
        };
        OfflineGameplayStarter.OfferLostTutorialAgain(part, record);
        Assert.Equal(again, record.restartRequired);
        Assert.Equal(again ? 0 : 40, record.xpReceived);
        Assert.Equal(again ? 0 : 1, record.rewardsReceived!.Count);
    }

    [Theory]
    // how many runs ask for a restart before one does not; whether the run was resumed from a saved state
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public async Task A_restart_plays_again_from_the_saved_state_as_it_was_given(int restarts, bool resumed)
    {
        var saved = resumed
            ? new GameplayState
            {
                id = "offline_planted", part = GameplayState.Part.AfterTutorialMissions, roomIndex = 1, health = 1f, maxHealth = 300f, levelSeed = 4242,
                chosenAbilities = [new AbilityRef { id = new Brask.Reference.EntityRefId("ability_saved") }],
                modifiersUsage = new(),
            }
            : null;
        var given = new List<GameplayState?>();
        var restarted = 0;
        var outcome = await OfflineGameplayStarter.PlayUntilNoRestart(saved, state =>
        {
            given.Add(state);
            // What a run does to the state it was built from: it picks up abilities and counts modifiers in its lists.
            state?.chosenAbilities!.Add(new AbilityRef { id = new Brask.Reference.EntityRefId("ability_picked") });
            state?.modifiersUsage!.Add(new Portable.Reference.Modifiers.ModifierRef { id = new Brask.Reference.EntityRefId("modifier_" + given.Count) }, 1);
            var record = new GameResultForPlayerPayload { restartRequired = given.Count <= restarts, roomsClearedCount = given.Count };
            return Task.FromResult(new OfflineGameplayStarter.Result(new GameplayStartupParameters(), record, new GameplayResult { resultRecords = [record] }));
        }, _ => restarted++);

        Assert.Equal(restarts + 1, given.Count);
        Assert.Equal(restarts, restarted);
        Assert.Equal(restarts + 1, outcome.gameResultForPlayer!.roomsClearedCount);
        foreach (var state in given)
        {
            if (!resumed)
            {
                Assert.Null(state);
                continue;
            }
            Assert.NotSame(saved, state);
            Assert.Equal(("offline_planted", GameplayState.Part.AfterTutorialMissions, 1, 1f, 4242), (state!.id, state.part, state.roomIndex, state.health, state.levelSeed));
            // Its own lists, each began as saved: the run added one ability and one modifier count to them.
            Assert.Equal(["ability_saved", "ability_picked"], state.chosenAbilities!.Select(a => a.id.id));
            Assert.Single(state.modifiersUsage!);
        }
        if (resumed) Assert.Equal(["ability_saved"], saved!.chosenAbilities!.Select(a => a.id.id));
    }

    [Theory]
    // what ends the start: no region to play, a lockstep failure, the scope disposed; whether the error window shows
    [InlineData("no region", true)]
    [InlineData("gameplay", false)]
    [InlineData("cancelled", null)]
    public void A_failed_start_keeps_the_run_flagged_and_the_menu_away_until_the_meta_scope_is_built_again(string failure, bool? window)
    {
        var errors = new Brask.Game.Tests.App.Fakes.RecordingExceptionProcessor();
        var menus = 0;
        Exception thrown = failure switch
        {
            "gameplay" => new Brask.Game.Simulation.Gameplay.GameplayException("the lockstep run failed", null),
            "cancelled" => new OperationCanceledException(),
            _ => new InvalidOperationException("unused"),
        };
        var meta = Brask.Game.Tests.Ui.Meta.FakeMeta.Create(R3.Observable.Empty<R3.Unit>(), ("matchmaking", () => throw thrown));
        using var starter = new OfflineGameplayStarter(MetaRig.Reference, _rig.Rules, meta, null!, Brask.Game.Tests.Ui.Meta.Fake<Brask.Game.Ui.Root.IRootViewModel>.Create(("SetCheats", _ => null)),
            new Brask.Game.Tests.App.Fakes.FakeRootHost(), errors, () => () => menus++, () => null!);
        var region = failure == "no region" ? null : MetaRig.Reference.GetAll<RegionRef>().First();

        starter.Start(GameplayState.Part.Common, region, null, null, null, null);

        Assert.True(starter.running!.IsCompletedSuccessfully);
        Assert.True(starter.isGameplayStarted);
        Assert.Equal(0, menus);
        Assert.Equal(window is null ? Array.Empty<bool>() : [window.Value], errors.Calls.Select(c => c.ShowWindow));
        if (failure == "gameplay") Assert.Same(thrown, errors.Calls[0].Exception);
        if (failure == "no region") Assert.True(errors.Calls[0].Exception is InvalidOperationException, errors.Calls[0].Exception.ToString());
    }

    private static GameplayResult Result(bool abandoned, params ScenarioRef[] scenarios) => new()
    {
        resultRecords = new List<GameResultForPlayerPayload> { new() { abandoned = abandoned, rewardsReceived = new() } },
        completedScenarios = scenarios.ToList(),
    };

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
}
