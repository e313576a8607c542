/*
 * Checks how player inputs are applied to a started match and how the client gathers them before
 * that. The simulation tests pass records through Step, or straight to an applicator, and read two
 * results: the returned array, where a slot holds the applied record or null if it was refused,
 * and the changed world state. The plain WorldInputApplicator knows no cheats, while the
 * simulation built by the factory does. The last test runs no simulation: Clock and Slots give
 * GameplayController and GameplayCheats a frame number and a shared slot to write to.
 */
namespace Brask.Simulation.Tests;

public class InputTests
{
    /// <summary>
    /// A composite is not rolled back. The pause has already raised pauseCounter to 1 when the skip
    /// is refused in the Active phase, the abandon after it is not reached, and the slot comes back
    /// null although part of the composite took effect.
    /// </summary>
    [Fact]
    public void A_composite_stops_at_the_first_input_that_is_not_applied()
    {
        var sim = Sim.Started();
        var composite = new CompositeInputData { inputs = [new SetPauseInputData { pause = true }, new SkipCompletionInputData(), new AbandonInputData()] };
        var applied = sim.Step(25, composite);
        Assert.Null(applied[0]);
        Assert.Equal(1, sim.State.pauseCounter);
        Assert.False(sim.State.players[0].hasAbandoned);
    }

    /// <summary>
    /// A player starts with 20 coins, so adding 5 gives 25. The restart after the cheat shows that
    /// the composite goes on once the cheat is applied.
    /// </summary>
    [Fact]
    public void A_cheat_inside_a_composite_reaches_the_cheat_applicator()
    {
        var sim = Sim.Started();
        var composite = new CompositeInputData { inputs = [new AddCoinsCheatInputData { amount = 5 }, new RestartInputData()] };
        Assert.Same(composite, sim.Step(25, composite)[0]);
        Assert.Equal(25, sim.State.players[0].coins);
        Assert.True(sim.State.players[0].restartRequired);
    }

    [Fact]
    public void Pause_and_skip_records_need_no_player_in_their_slot()
    {
        var sim = Sim.Started();
        // The phase is set by hand because a skip is refused while the match is Active, which
        // would turn the whole composite into null.
        sim.State.phase = WorldPhase.Completion;
        var applicator = new WorldInputApplicator(ws => sim.Full.worldFactory(ws));
        // The result keeps the slot positions: a composite sent in slot 1 comes back in slot 1,
        // behind the null of slot 0.
        var inputs = new InputData?[] { null, new CompositeInputData { inputs = [new SetPauseInputData { pause = true }, new SkipCompletionInputData()] } };
        Assert.Same(inputs[1], applicator.ApplyInputs(sim.State, inputs)[1]);
        Assert.Equal(1, sim.State.pauseCounter);
    }

    /// <summary>
    /// With no inner input to refuse, the composite counts as applied and is returned itself, so
    /// null stays reserved for a refusal or an empty slot.
    /// </summary>
    [Fact]
    public void An_empty_composite_is_applied()
    {
        var sim = Sim.Started();
        var empty = new CompositeInputData();
        Assert.Same(empty, sim.Step(25, empty)[0]);
    }

    [Fact]
    public void Skip_completion_is_applied_only_once_the_match_has_left_active()
    {
        var sim = Sim.Started();
        Assert.Null(sim.Step(25, new SkipCompletionInputData())[0]);
        sim.State.phase = WorldPhase.Completion;
        Assert.NotNull(sim.Step(25, new SkipCompletionInputData())[0]);
    }

    /// <summary>
    /// The expected values start from 20 coins: 20 + 7 = 27 and 20 - 5 = 15. A negative amount is
    /// subtracted, and the sender's slot makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1, 7, new[] { 27, 27 })]
    [InlineData(0, 7, new[] { 27, 27 })]
    [InlineData(1, -5, new[] { 15, 15 })]
    public void Added_coins_reach_every_player_whoever_sent_them(int sender, int amount, int[] coins)
    {
        var sim = Sim.Started(players: 2);
        var inputs = new InputData?[2];
        inputs[sender] = new AddCoinsCheatInputData { amount = amount };
        sim.Step(25, inputs);
        Assert.Equal(coins, sim.State.players.Select(p => p.coins));
    }

    public static TheoryData<CheatInputData> Cheats => new()
    {
        new AddCoinsCheatInputData { amount = 5 },
        new ResetCoinsCheatInputData(),
        new ToggleTimerPauseCheatInputData(),
        new WinRaceCheatInputData(),
    };

    /// <summary>
    /// An unknown record throws instead of giving null, even from within a composite. The message
    /// ends in the full type name, which is what ToString returns for a class that does not
    /// override it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cheats))]
    public void The_plain_applicator_refuses_a_cheat_record_as_an_unhandled_input(CheatInputData cheat)
    {
        var sim = Sim.Started();
        var applicator = new WorldInputApplicator(ws => sim.Full.worldFactory(ws));
        var e = Assert.Throws<NotSupportedException>(() => applicator.ApplyInputs(sim.State, [new CompositeInputData { inputs = [cheat] }]));
        Assert.Equal("Unhandled inputData=" + cheat.GetType().FullName, e.Message);
    }

    [Fact]
    public void A_simulation_built_from_its_parameters_alone_applies_cheats()
    {
        var sim = Sim.Started();
        var full = new FullSimulationFactory().Create(sim.Parameters, new LevelData(), sim.Reference);
        var state = full.initialWorldStateFactory.Create(1000);
        // A step of 0 ms with an empty slot runs before the cheat, so the cheat meets a world that
        // has been advanced once. The 20 starting coins and the 1000 added give 1020.
        full.worldSimulation.AdvanceWorldState(state, 0, new InputData?[1]);
        var cheat = new AddCoinsCheatInputData { amount = 1000 };
        Assert.Same(cheat, full.worldSimulation.AdvanceWorldState(state, 0, [cheat])[0]);
        Assert.Equal(1020, state.players[0].coins);
    }

    /// <summary>
    /// Both conditions start as forced to fail, so the test can tell the two effects of the cheat
    /// apart: it sets isForcedCompleted and clears isForcedFailed, and does so for the sender in
    /// slot 0 alone.
    /// </summary>
    [Fact]
    public void The_win_cheat_forces_the_players_own_conditions_to_completed()
    {
        var sim = Sim.Started(players: 2);
        var mine = new Brask.Rules.Match.MissionConditionState { isForcedFailed = true };
        var theirs = new Brask.Rules.Match.MissionConditionState { isForcedFailed = true };
        sim.State.players[0].statistics.missionConditions![new EntityRefId("goal")] = mine;
        sim.State.players[1].statistics.missionConditions![new EntityRefId("goal")] = theirs;
        sim.Step(25, new WinRaceCheatInputData());
        Assert.True(mine.isForcedCompleted);
        Assert.False(mine.isForcedFailed);
        Assert.False(theirs.isForcedCompleted);
    }

    [Fact]
    public void A_cast_cheat_whose_caster_is_gone_is_not_applied()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "3";
        var sim = Sim.Started(records: [coin]);
        // No unit has id 4242, so the cast is refused with null and gives nothing. The final 23 is
        // 20 plus a single 3 from the second cast, whose caster exists.
        Assert.Null(sim.Step(25, new CastEffectAtPointCheatInputData { effectRef = coin, casterUnitId = 4242 })[0]);
        Assert.NotNull(sim.Step(25, new CastEffectAtPointCheatInputData { effectRef = coin, casterUnitId = sim.PlayerUnit().id })[0]);
        Assert.Equal(23, sim.State.players[0].coins);
    }

    [Fact]
    public void An_unknown_input_fails_the_step_naming_it()
    {
        var sim = Sim.Started();
        var e = Assert.Throws<NotSupportedException>(() => sim.Step(25, new StrangeInput()));
        Assert.Equal("Unhandled inputData=strange", e.Message);
    }

    /// <summary>
    /// Overrides ToString because the error message is built from that text, not from the type
    /// name.
    /// </summary>
    private sealed class StrangeInput : InputData
    {
        public override string ToString() => "strange";
    }

    /// <summary>
    /// Derives its time from the frame number, so a test moves to another frame by setting
    /// currentFrame alone; frame 3 is 75 ms.
    /// </summary>
    private sealed class Clock : IClock
    {
        public int currentFrame { get; set; }
        public int currentTimeMS => currentFrame * frameLengthMS;
        public int zeroFrameTimestampMS => 0;
        public int frameLengthMS => 25;
        public float timeScale => 1f;
        public bool paused => false;
    }

    /// <summary>
    /// Keeps only the last input written for a player, so a second write in the same frame replaces
    /// the first.
    /// </summary>
    private sealed class Slots : IClientInputController
    {
        public Dictionary<int, InputData> Held { get; } = new();

        public void SetCurrentFrameInputData(int playerIndex, InputData input) => Held[playerIndex] = input;
    }

    [Fact]
    public void The_controllers_inputs_of_one_frame_travel_as_one_composite_and_a_cheat_replaces_it()
    {
        var clock = new Clock { currentFrame = 3 };
        var slots = new Slots();
        var controller = new GameplayController(slots, 1, clock);
        var cheats = new GameplayCheats(slots, 1);
        controller.Abandon();
        controller.Abandon();
        var composite = Assert.IsType<CompositeInputData>(slots.Held[1]);
        Assert.Equal(2, composite.inputs.Count);
        // The cheat is written to the same slot 1 and pushes the composite out of it, but the
        // controller still holds that composite for frame 3.
        cheats.AddCoins();
        Assert.Equal(1000, Assert.IsType<AddCoinsCheatInputData>(slots.Held[1]).amount);
        // Another controller call in frame 3 adds to the remembered composite and writes it back,
        // so it now has two abandons and a pause, and the cheat is gone from the slot.
        controller.SetPause(true);
        Assert.Same(composite, slots.Held[1]);
        Assert.Equal(3, composite.inputs.Count);
        // A new frame number makes the controller begin a new composite; otherwise the inputs of
        // frame 3 would be sent again.
        clock.currentFrame = 4;
        controller.SkipCompletion();
        Assert.NotSame(composite, slots.Held[1]);
        Assert.Single(((CompositeInputData)slots.Held[1]).inputs);
        Assert.Equal(1, cheats.cheatingPlayerIndex);
    }
}
