/*
 * Plays whole region runs without any fighting and checks the result, the order of events,
 * resuming from a saved state, and cancellation. A listener reacts to the entry into each room by
 * requesting its end at once, so a run is described by its list of end reasons. Tests first adjust
 * the shared records, then build the reference from them, create the run, register listeners, and
 * finally call LoadGameplay and StartGameplay. The asynchronous work has to go through the battle
 * world, which drives the engine frames it waits for.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class RegionRunTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly BattleRecords _records = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so records changed by one test don't reach
    /// another.
    /// </summary>
    public RegionRunTests()
    {
        _records.Scenario("scenario_a", power: 2);
        _records.Scenario("scenario_b", power: 3);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A run whose rooms end by the given reasons, one per room, as soon as each room is entered.</summary>
    private (GameplayResult result, RegionGameplay run, List<string> entered) Play(GameplayState? saved, params RoomEndReasonTypes[] ends) =>
        Play(saved, null, ends);

    /// <summary>
    /// Needs at least as many end reasons as rooms entered, or the listener runs past the end of
    /// the array. Each entry in the returned list has the form "roomIndex:scenarioId:seed", and
    /// tests cut it apart by position or at the colons.
    /// </summary>
    private (GameplayResult result, RegionGameplay run, List<string> entered) Play(GameplayState? saved, int? seed, params RoomEndReasonTypes[] ends)
    {
        var reference = _records.Build();
        var options = BattleWorld.Options(reference, _records);
        // Without a seed the options keep whatever BattleWorld.Options gave them; 0 is a seed like
        // any other.
        if (seed is not null) options.seed = seed;
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), saved);
        var entered = new List<string>();
        var room = 0;
        // Registered before the run is loaded and started, so the entry into the first room is
        // heard too.
        run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () =>
            {
                // Rooms whose unique entity has no gameplay controller are noted with 0 in place
                // of a seed.
                var level = run.CurrentRoom!.UniqueEntity.hasGameplayController ? run.CurrentRoom.UniqueEntity.gameplayController.gameplayLevelController.Seed : 0;
                entered.Add($"{run.runData.RoomIndex}:{run.CurrentRoom!.LastLevelOptions?.ScenarioId}:{level}");
                // The request ends the room with the next reason in the list, so nothing has to be
                // played.
                run.CurrentRoom!.UniqueEntity.AddMatchEndRequested(ends[room++]);
            },
        });
        var result = _world.Run(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(CancellationToken.None, null);
        });
        return (result, run, entered);
    }

    [Theory]
    // what the reference data lacks; the error the run meets
    [InlineData("all of it", typeof(NullReferenceException))]
    [InlineData("meta levels", typeof(ArgumentException))]
    public void A_run_over_missing_reference_data_fails_where_it_reads_it(string lack, Type error)
    {
        // Has to precede Build, since the reference is made from the records at hand.
        if (lack == "meta levels") _records.Records.RemoveAll(r => r is MetaLevelRef);
        var reference = _records.Build();
        // In the first case the bare options carry no reference and the constructor itself throws;
        // in the second the static progression lookup is called directly, with no run at all.
        var thrown = lack == "all of it"
            ? Record.Exception(() => new RegionGameplay(new GameplayOptions(), new EmptyGameplayDrop(), null))
            : Record.Exception(() => RegionGameplay.GetMetaProgression(reference, 10));
        // IsType wants the exact type, so an exception of a derived type would fail the test.
        Assert.IsType(error, thrown);
        if (lack == "meta levels") Assert.Equal("Parameter levelValues are null or empty", thrown!.Message);
    }

    [Fact]
    public void Passing_every_room_of_the_region_wins_with_every_room_counted()
    {
        var (result, _, entered) = Play(null, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Passed);

        var payload = Assert.Single(result.resultRecords);
        Assert.True(payload.isWin);
        Assert.False(payload.abandoned);
        Assert.Equal(3, payload.roomsClearedCount);
        // Three rooms at 5 soft currency and 3 experience each give 15 and 9; the loss test below
        // shows the amounts for a single room.
        Assert.Equal(15, payload.rewardsReceived![new EntityRefId("sc")]);
        Assert.Equal(9, payload.xpReceived);
        Assert.Equal("region", payload.playedMission.id);
        Assert.Equal(3, entered.Count);
        Assert.Equal(default, result.fps);
        Assert.Equal(default, result.ping);
    }

    [Theory]
    [InlineData(4242)]
    [InlineData(-7)]
    [InlineData(0)]
    public void Every_room_of_a_run_given_a_seed_is_generated_from_that_seed(int seed)
    {
        var entered = Play(null, seed, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Passed).entered;
        Assert.Equal(3, entered.Count);
        // The third part of the entry is the seed; a minus sign survives the split, so -7 is read
        // back correctly.
        Assert.All(entered, e => Assert.Equal(seed, int.Parse(e.Split(':')[2])));
    }

    [Fact]
    public void Leaving_in_the_first_room_is_abandoned_with_nothing_earned()
    {
        var (result, _, _) = Play(null, RoomEndReasonTypes.UserExit);

        var payload = Assert.Single(result.resultRecords);
        Assert.True(payload.abandoned);
        Assert.False(payload.isWin);
        Assert.Equal(0, payload.roomsClearedCount);
        // The reward entry is present with 0: were it left out, the indexer would throw.
        Assert.Equal(0, payload.rewardsReceived![new EntityRefId("sc")]);
        Assert.Equal(0, payload.xpReceived);
    }

    [Fact]
    public void A_loss_in_the_second_room_counts_only_the_first()
    {
        var (result, _, entered) = Play(null, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Lose);

        var payload = Assert.Single(result.resultRecords);
        Assert.False(payload.isWin);
        Assert.Equal(1, payload.roomsClearedCount);
        // What the passed room earned is kept after the loss, and the lost room adds nothing.
        Assert.Equal(5, payload.rewardsReceived![new EntityRefId("sc")]);
        Assert.Equal(3, payload.xpReceived);
        // The first two characters are the room index and its colon, which is enough for one-digit
        // indexes.
        Assert.Equal(["0:", "1:"], entered.Select(e => e[..2]).ToArray());
    }

    [Fact]
    public void A_resumed_run_starts_at_the_saved_room_and_rebuilds_the_saved_level()
    {
        var saved = new GameplayState
        {
            part = GameplayState.Part.Common, roomIndex = 1, levelSeed = 777, scenarioId = "scenario_b", health = 90f, maxHealth = 150f, id = "run-1",
        };
        // Two reasons are enough, as only rooms 1 and 2 are entered. The result still counts three
        // cleared rooms, because room 0 lies before the saved index.
        var (result, run, entered) = Play(saved, RoomEndReasonTypes.Passed, RoomEndReasonTypes.Passed);

        Assert.StartsWith("1:scenario_b:", entered[0]);
        Assert.Equal(3, result.resultRecords[0].roomsClearedCount);
        Assert.Equal("run-1", run.runData.id);
    }

    [Fact]
    public void The_resumed_room_uses_the_saved_seed()
    {
        var reference = _records.Build();
        var run = new RegionGameplay(BattleWorld.Options(reference, _records), new EmptyGameplayDrop(),
            new GameplayState { part = GameplayState.Part.Common, roomIndex = 2, levelSeed = 777, scenarioId = "scenario_a" });
        // Only loads the run: the saved seed and scenario must be in place before the game starts.
        _world.Run(() => run.LoadGameplay(null));

        Assert.Equal(2, run.runData.RoomIndex);
        Assert.Equal(777, run.CurrentRoom!.LastLevelOptions!.Seed);
        Assert.Equal(777, run.runData.levelSeed);
        Assert.Equal("scenario_a", run.GetGameplayState().scenarioId);
        // The run was never started and so never ended by itself; it is disposed here, inside the
        // world's frame.
        _world.Run(() => run.Dispose());
    }

    [Fact]
    public void Listeners_hear_events_in_registration_order_and_a_removed_one_hears_nothing()
    {
        var reference = _records.Build();
        var run = new RegionGameplay(BattleWorld.Options(reference, _records), new EmptyGameplayDrop(), null);
        var heard = new List<string>();
        run.RegisterEventListener(new RegionGameplayEvents { onGameStarted = () => heard.Add("first") });
        // Registering returns a handle, and disposing it removes the listener.
        run.RegisterEventListener(new RegionGameplayEvents { onGameStarted = () => heard.Add("removed") }).Dispose();
        run.RegisterEventListener(new RegionGameplayEvents
        {
            onGameStarted = () => heard.Add("second"),
            onLevelEntered = () => run.CurrentRoom!.UniqueEntity.AddMatchEndRequested(RoomEndReasonTypes.UserExit),
            onGameFinished = reason => heard.Add(reason.ToString()),
        });
        _world.Run(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(CancellationToken.None, null);
        });
        Assert.Equal(["first", "second", "UserExit"], heard);
    }

    [Theory]
    // how each room ends; whether the run ends on the result screen and waits there for the player
    [InlineData(RoomEndReasonTypes.Lose, true)]
    [InlineData(RoomEndReasonTypes.Passed, true)]
    [InlineData(RoomEndReasonTypes.UserExit, false)]
    public void A_lost_or_won_run_gives_its_result_only_after_the_player_has_left_the_result_screen(RoomEndReasonTypes end, bool waits)
    {
        var reference = _records.Build();
        var run = new RegionGameplay(BattleWorld.Options(reference, _records), new EmptyGameplayDrop(), null);
        run.RegisterEventListener(new RegionGameplayEvents { onLevelEntered = () => run.CurrentRoom!.UniqueEntity.AddMatchEndRequested(end) });
        var handed = false;
        Task<GameplayResult>? playing = null;
        // The task is stored rather than awaited, so the test can watch the run while it steps the
        // world by hand.
        _world.World.Tasks.Post(async () =>
        {
            await run.LoadGameplay(null);
            // The callback receives the result before the player has left the screen, unlike the
            // task, which completes afterwards.
            playing = run.StartGameplay(CancellationToken.None, _ => handed = true);
        });
        MissionResultScreen? Shown() => SceneObject.FindAll<MissionResultScreen>().FirstOrDefault(s => !s.Closed);
        // Steps until a result screen is open or the run is over. The limit of 3000 steps turns a
        // hanging run into a failed assertion. Until loading is done the task is null, which
        // counts as not completed.
        for (var i = 0; i < 3000 && Shown() is null && playing is not { IsCompleted: true }; i++) _world.Step();
        Assert.True(handed);
        Assert.Equal(waits, Shown() is not null);
        if (waits)
        {
            // Nobody answers it: the run stays on the screen.
            _world.Step(300);
            Assert.False(playing!.IsCompleted);
            // Plain stepping left the task pending; running it through the battle world brings it
            // to its end.
            Assert.Equal(end == RoomEndReasonTypes.Passed, _world.Run(() => playing!).resultRecords[0].isWin);
        }
        Assert.True(playing!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_room_accepts_only_its_first_end()
    {
        var reference = _records.Build();
        var run = new RegionGameplay(BattleWorld.Options(reference, _records), new EmptyGameplayDrop(), null);
        run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () =>
            {
                // The first call decides. If the second could replace it, the room would count as
                // cleared and the assertions on the result would fail.
                run.EndRoom(RoomEndReasonTypes.Lose, run.runData);
                run.EndRoom(RoomEndReasonTypes.Passed, run.runData);
            },
        });
        var result = _world.Run(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(CancellationToken.None, null);
        });
        Assert.False(result.resultRecords[0].isWin);
        Assert.Equal(0, result.resultRecords[0].roomsClearedCount);
    }

    [Fact]
    public void A_cancelled_run_fails_with_the_cancellation_and_enables_the_back_key_again()
    {
        var reference = _records.Build();
        var options = BattleWorld.Options(reference, _records);
        var back = new BackKey();
        options.backButtonHandler = back;
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        using var cancel = new CancellationTokenSource();
        // Cancels through a timer instead of inside the callback, so the entry into the room
        // finishes undisturbed.
        run.RegisterEventListener(new RegionGameplayEvents { onLevelEntered = () => cancel.CancelAfter(0) });
        // ThrowsAny also accepts derived types such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => _world.Run(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(cancel.Token, null);
        }));
        // The button is disabled once and enabled again once, even though the run ends by an
        // exception.
        Assert.Equal((1, 1), (back.Disabled, back.Enabled));
    }

    /// <summary>
    /// Counts how often the button is disabled and how often a returned handle is disposed, so
    /// equal numbers mean that no handle was left open.
    /// </summary>
    private sealed class BackKey : IBackButtonHandler
    {
        public int Disabled;
        public int Enabled;

        public IDisposable DisableBackButton()
        {
            Disabled++;
            return R3.Disposable.Create(() => Enabled++);
        }
    }

    [Fact]
    public void Soft_currency_drops_add_to_the_sc_entry_and_equal_kinds_group_under_the_first_id()
    {
        // Both drops refer to the sc record already in the set, which is what ties them to the
        // same currency.
        var sc = (CurrencyRef)_records.Records.First(r => r.id.id == "sc");
        var drop1 = BattleRecords.R<CurrencyDropItemRef>("drop_sc_1");
        drop1.currency = sc;
        var drop2 = BattleRecords.R<CurrencyDropItemRef>("drop_sc_2");
        drop2.currency = sc;
        _records.Records.AddRange([drop1, drop2]);
        var reference = _records.Build();

        var grouped = RegionGameplay.GroupRewards(
        [
            new(new EntityRefId("sc"), 10), new(drop1.id, 4), new(drop2.id, 6),
        ], reference);

        // 10 of sc itself plus drops of 4 and 6 make 20 under the single key sc; the ids of the
        // drops don't appear.
        Assert.Equal(new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 20 }, grouped);
    }

    [Theory]
    [InlineData("GameConfig")]
    public void The_run_shows_no_configuration_of_its_own(string member) =>
        Assert.Null(typeof(RegionGameplay).GetProperty(member));
}
