/*
 * Tests what one step of the world does and in which order: inputs, time, deaths, modifiers,
 * effect validation and the phases that end a match. Tests start from a Sim whose start step has
 * run, change State or add effects by hand, and then count steps of 25 ms until the expected
 * change. FakeGameResultForPlayerReceiver is driven separately through OnWorld, with times chosen
 * by the test, once the world is finished. Step counts and error texts are exact, so moving a pass
 * by a single step makes tests here fail.
 */
using Brask.Rules.Match;

namespace Brask.Simulation.Tests;

public class StepTests
{
    /// <summary>
    /// Time is fixed point with 32 fraction bits: 0.025 x 4294967296 is 107374182.4, and the
    /// fraction is cut off. This small loss is what adds a step to the longer waits tested below.
    /// </summary>
    [Fact]
    public void A_25_ms_step_is_107374182_raw_units_of_time()
    {
        var sim = Sim.Started();
        sim.Step();
        Assert.Equal(107374182L, sim.State.timer.time.RawValue);
        Assert.Equal(1025, sim.State.timestampSimMS);
    }

    [Fact]
    public void The_start_step_creates_each_players_unit_once()
    {
        var sim = Sim.Started(players: 2);
        Assert.Equal(2, sim.State.units.Count);
        Assert.True(sim.State.presetComplete);
        Assert.Equal([0, 1], sim.State.units.Values.Select(u => (int)u.playerIndex));
        Assert.Equal(sim.State.players[1].unitId, sim.State.units.Values.Last().id);
        // Neither another zero-length step nor a normal one may repeat the creation, as
        // presetComplete is already set.
        sim.Step(0);
        sim.Step();
        Assert.Equal(2, sim.State.units.Count);
    }

    /// <summary>
    /// Pausing holds both clocks. A negative delta still moves simulated time, from 1000 to 995,
    /// but skips the passes, so the timer stays at 0. A finished match lets simulated time run on
    /// and leaves the timer alone.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, long> StepCases => new()
    {
        // case, delta, paused, finished, expected simulated time, expected timer raw
        { "plain", 25, false, false, 1025, 107374182 },
        { "paused", 25, true, false, 1000, 0 },
        { "negative delta", -5, false, false, 995, 0 },
        { "finished", 25, false, true, 1025, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void A_step_applies_its_inputs_and_runs_the_passes_only_when_it_should(string @case, int delta, bool paused, bool finished, int time, long timerRaw)
    {
        // The name only labels the case in the test output.
        _ = @case;
        var sim = Sim.Started(players: 2);
        if (paused) sim.State.pauseCounter = 1;
        if (finished) sim.State.phase = WorldPhase.Finished;
        // The restart belongs to player 1 and has to be applied in each of the cases, also when
        // the passes do not run.
        var applied = sim.Step(delta, null, new RestartInputData());
        Assert.Null(applied[0]);
        Assert.IsType<RestartInputData>(applied[1]);
        Assert.True(sim.State.players[1].restartRequired);
        Assert.Equal(time, sim.State.timestampSimMS);
        Assert.Equal(timerRaw, sim.State.timer.time.RawValue);
        // Player 1 abandoned, but only a step that runs the passes gives it its place.
        Assert.Equal(paused || finished || delta < 0 ? 0 : 2, sim.State.gameplayResults.results[1]);
        // Each step answers with an array of its own: the earlier answer still says what that step applied.
        var next = sim.Step(delta, new RestartInputData());
        Assert.NotSame(applied, next);
        Assert.Null(applied[0]);
        Assert.IsType<RestartInputData>(applied[1]);
    }

    [Fact]
    public void With_the_timer_paused_simulated_time_runs_on()
    {
        var sim = Sim.Started();
        // The input takes effect before the timer advances, so the timer is still zero after the
        // very step that paused it, while simulated time gains 25 ms twice.
        sim.Step(25, new ToggleTimerPauseCheatInputData());
        sim.Step();
        Assert.Equal(Fix64.Zero, sim.State.timer.time);
        Assert.Equal(1050, sim.State.timestampSimMS);
    }

    [Fact]
    public void An_event_is_current_for_200_ms_and_then_removed()
    {
        var sim = Sim.Started();
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 3, 3, 1, 1);
        // Health is set directly, so the death is noticed by the next step, which stamps the event
        // with its own time, 1025.
        unit.health = Fix64.Zero;
        sim.Step();
        var death = Assert.Single(sim.State.events.Values);
        Assert.Equal(1025, death.timestampMS);
        Assert.Contains(death.id, sim.State.thisFrameEvents!);
        // Eight more steps reach 1225, when the event is exactly 200 ms old and still current. The
        // ninth makes it 225 ms old and removes it, so the limit itself is included.
        for (var i = 0; i < 8; i++)
        {
            sim.Step();
            Assert.Contains(death.id, sim.State.thisFrameEvents!);
        }
        Assert.Equal(1225, sim.State.timestampSimMS);
        sim.Step();
        Assert.Empty(sim.State.events);
        Assert.Empty(sim.State.thisFrameEvents!);
    }

    [Fact]
    public void A_unit_dying_in_step_N_raises_one_death_and_is_removed_in_step_N_plus_3()
    {
        var sim = Sim.Started();
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 3, 3, 1, 1);
        var endless = Sim.Effect<DummyEffectRef>("endless");
        // A negative duration never runs out by itself. The unit can pass the destroying stage
        // only if its death ends this effect.
        endless.duration = -1;
        sim.ResolveOn(endless, unit.id);
        sim.Step();
        unit.health = Fix64.Zero;
        var stages = new List<UnitActivity?>();
        for (var i = 0; i < 4; i++)
        {
            sim.Step();
            // Null stands for a unit that is no longer in the world, which is the fourth stage.
            stages.Add(sim.State.units.TryGetValue(unit.id, out var u) ? u.activity : null);
        }
        Assert.Equal([UnitActivity.Dead, UnitActivity.Destroying, UnitActivity.Destroyed, null], stages);
        Assert.Single(sim.State.events.Values.OfType<UnitDeathEvent>(), e => e.unitId == unit.id);
        // The first step, to 1025, ran while the unit was alive, so the death falls in the second,
        // at 1050. The local reference still works after the unit has left the world.
        Assert.Equal(1050, unit.timestampDeadMs);
    }

    /// <summary>
    /// Both players get the same record as a global effect, yet each unit must hold a modifier
    /// object of its own.
    /// </summary>
    [Fact]
    public void Each_step_rebuilds_every_alive_units_modifiers_from_their_records()
    {
        var scale = Sim.Effect<ModifyEffectTimeScaleEffectRef>("scale");
        scale.effectTag = "slow";
        scale.timeScaleCoef = 0.5f;
        scale.duration = -1;
        var sim = Sim.Started(players: 2, records: [scale], globalEffects: [[scale], [scale]]);
        sim.Step();
        var first = Assert.IsType<EffectTimeScaleModifier>(Assert.Single(sim.PlayerUnit(0).modifiers));
        Assert.NotSame(first, Assert.Single(sim.PlayerUnit(1).modifiers));
        // The running effect is not touched, only its record. The new value shows up after one
        // step because modifiers are made again from the record instead of being kept.
        scale.timeScaleCoef = 0.25f;
        sim.Step();
        var next = Assert.IsType<EffectTimeScaleModifier>(Assert.Single(sim.PlayerUnit(0).modifiers));
        Assert.NotSame(first, next);
        Assert.Equal(Fix64.FromSingle(0.25f), next.timeScaleCoef);
    }

    [Fact]
    public void A_destroying_unit_with_an_unfinished_effect_names_its_effects()
    {
        var sim = Sim.Started();
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 3, 3, 1, 1);
        // Setting the stage by hand skips the death step, which would have cut the effect's
        // duration, so the check meets an effect that is still running.
        unit.activity = UnitActivity.Destroying;
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var effect = new DummyPlayerEffect { effectRef = dummy, targetId = unit.id, duration = Fix64.One };
        sim.World.AddEffect(effect, sim.Cast(dummy), default);
        var e = Assert.Throws<InvalidOperationException>(() => sim.Step());
        Assert.Equal($"Unit unit with id {unit.id} is about to be destroyed but it has 1 active effect(s) [dummy {effect.instanceId}]", e.Message);
    }

    // A mend: resolution hands a dead unit its instant effects but drops a lasting one (a negative duration is made
    // endless when the effect is added). Its duration was not cut at the death, so, added, it would still run when the
    // destroying stage looks two steps later, and that stage fails.
    [Theory]
    [InlineData(10f, false)]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    public void A_dead_unit_takes_no_lasting_effect_that_would_fail_its_removal(float duration, bool kept)
    {
        // The unit is stepped to Dead before anything is resolved on it. Of the three durations,
        // only 0 counts as instant and is kept; 10 and -1 both count as lasting.
        var sim = Sim.Started();
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 3, 3, 1, 1);
        unit.health = Fix64.Zero;
        sim.Step();
        Assert.Equal(UnitActivity.Dead, unit.activity);
        var record = Sim.Effect<DummyEffectRef>("effect");
        record.duration = duration;
        sim.ResolveOn(record, unit.id);
        Assert.Equal(kept, sim.State.effects.Values.OfType<DummyPlayerEffect>().Any(e => e.targetId == unit.id));
        // Three steps take the dead unit through Destroying and Destroyed to its removal. None of
        // them may throw.
        for (var i = 0; i < 3; i++) sim.Step();
        Assert.False(sim.State.units.ContainsKey(unit.id));
    }

    /// <summary>
    /// Adds the effect straight to the world, past the resolution that would have dropped it. The
    /// next step moves the unit on to Destroying, and the one after it finds the effect and throws.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_lasting_effect_added_to_a_dead_unit_fails_the_destroying_stage(int duration)
    {
        var sim = Sim.Started();
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 3, 3, 1, 1);
        unit.health = Fix64.Zero;
        sim.Step();
        var lasting = Sim.Effect<DummyEffectRef>("lasting");
        var effect = new DummyPlayerEffect { effectRef = lasting, targetId = unit.id, duration = Fix64.FromInt32(duration) };
        sim.World.AddEffect(effect, sim.Cast(lasting), default);
        sim.Step();
        var e = Assert.Throws<InvalidOperationException>(() => sim.Step());
        Assert.Equal($"Unit unit with id {unit.id} is about to be destroyed but it has 1 active effect(s) [lasting {effect.instanceId}]", e.Message);
    }

    [Fact]
    public void The_validation_pass_skips_a_finished_effect_without_its_unit_and_fails_on_an_unfinished_one()
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var effect = new DummyPlayerEffect { effectRef = dummy, targetId = sim.PlayerUnit().id, duration = Fix64.One };
        sim.World.AddEffect(effect, sim.Cast(dummy), default);
        // The target is changed after the effect was added, which leaves it pointing at a unit
        // that does not exist. The pass is then run alone, so no other pass can end or remove the
        // effect first.
        effect.targetId = 12345;
        effect.isFinished = true;
        var validation = new Simulator_ValidateNonSerializedFields();
        validation.Simulate(sim.World, Fix64.Zero);
        // The pass rebuilds the units' effect lists: the player's unit loses the effect, which no
        // longer names it as its target.
        Assert.Empty(sim.PlayerUnit().effects);
        effect.isFinished = false;
        var e = Assert.Throws<InvalidOperationException>(() => validation.Simulate(sim.World, Fix64.Zero));
        Assert.Equal("Target unit 12345 for effect dummy of type DummyPlayerEffect doesn't exist", e.Message);
    }

    /// <summary>
    /// Uses the sim's own records unless a test passes others, and a fixed clock, so results do not
    /// depend on when the test runs.
    /// </summary>
    private static FakeGameResultForPlayerReceiver Receiver(Sim sim, IReadOnlyList<Dictionary<EntityRefId, long>>? fakeRewards, IReference? reference = null) =>
        new(new GameplayStartupParameters { simulationParameters = sim.Parameters, fakeRewards = fakeRewards! }, reference ?? sim.Reference, () => DateTime.UnixEpoch);

    [Fact]
    public void A_single_abandon_finishes_the_match_in_that_step_and_the_result_is_posted_once()
    {
        var sim = Sim.Started();
        var receiver = Receiver(sim, [new() { [new EntityRefId("gold")] = 5 }, new() { [new EntityRefId("gold")] = 7 }]);
        // It keeps a copy of the gameplay's parameters, not the caller's object.
        Assert.Equal(sim.Parameters.missionRef, receiver.gameplayParameters.simulationParameters.missionRef);
        var parameters = new GameplayStartupParameters { simulationParameters = sim.Parameters };
        Assert.NotSame(parameters, new FakeGameResultForPlayerReceiver(parameters, sim.Reference, () => DateTime.UnixEpoch).gameplayParameters);
        var posted = new List<GameResultForPlayerPayload>();
        receiver.gameplayResults += posted.Add;
        sim.Step(25, new AbandonInputData());
        Assert.Equal(WorldPhase.Finished, sim.State.phase);
        Assert.Equal([2], sim.State.gameplayResults.results);
        // The first call with the finished world starts a wait of 0.1. At 1.05 it is not over, at
        // 1.1 the result is posted, and at 2.0 nothing is posted again.
        receiver.OnWorld(sim.World, 1.0);
        receiver.OnWorld(sim.World, 1.05);
        Assert.Empty(posted);
        receiver.OnWorld(sim.World, 1.1);
        receiver.OnWorld(sim.World, 2.0);
        var result = Assert.Single(posted);
        Assert.False(result.isWin);
        Assert.True(result.abandoned);
        // The two fake reward maps are added up by currency, 5 + 7.
        Assert.Equal(12, result.rewardsReceived![new EntityRefId("gold")]);
        Assert.Equal(new EntityRefId("mission"), result.playedMission);
    }

    /// <summary>
    /// No list and an empty list both lead to an empty map. Amounts under the same key are summed,
    /// as for gold, and a key found in one map only is carried over, as for gem.
    /// </summary>
    public static TheoryData<Dictionary<string, long>[]?, Dictionary<string, long>> FakeRewardCases => new()
    {
        { null, new() },
        { [], new() },
        { [new() { ["gold"] = 5 }], new() { ["gold"] = 5 } },
        { [new() { ["gold"] = 5, ["gem"] = 1 }, new() { ["gold"] = 7 }], new() { ["gold"] = 12, ["gem"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(FakeRewardCases))]
    public void Every_player_is_posted_the_one_map_of_the_merged_fake_rewards(Dictionary<string, long>[]? fake, Dictionary<string, long> merged)
    {
        var sim = Sim.Started(players: 2);
        var rewards = fake?.Select(d => d.ToDictionary(p => new EntityRefId(p.Key), p => p.Value)).ToList();
        var receiver = Receiver(sim, rewards);
        var posted = new List<GameResultForPlayerPayload>();
        receiver.gameplayResults += posted.Add;
        sim.Step(25, new AbandonInputData(), new AbandonInputData());
        receiver.OnWorld(sim.World, 0);
        receiver.OnWorld(sim.World, 1);
        Assert.Equal(2, posted.Count);
        // The players share one map object, so a subscriber that changed it would change it in the
        // other player's result too.
        Assert.Same(posted[0].rewardsReceived, posted[1].rewardsReceived);
        Assert.Equal(merged.OrderBy(p => p.Key), posted[0].rewardsReceived!.ToDictionary(p => p.Key.id!, p => p.Value).OrderBy(p => p.Key));
    }

    [Fact]
    public void The_receiver_needs_a_matchmaking_rewards_record()
    {
        var sim = Sim.Create();
        var bare = new Fixtures.RecordSet("bare", [sim.Config]);
        // The bare set holds a config but no rewards record, so the constructor itself fails and
        // no world is needed. Comparing with a message raised on the spot avoids fixing the
        // runtime's wording in the test.
        var e = Assert.Throws<InvalidOperationException>(() => Receiver(sim, null, bare));
        // The lookup's own failure: the first record of an empty sequence.
        Assert.Equal(Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().First()).Message, e.Message);
    }

    /// <summary>
    /// The player still in the match keeps result 0 and the other gets 2. The phase changes only
    /// when no player is left without a result.
    /// </summary>
    [Fact]
    public void One_of_two_players_abandoning_leaves_the_match_active()
    {
        var sim = Sim.Started(players: 2);
        sim.Step(25, null, new AbandonInputData());
        Assert.Equal([0, 2], sim.State.gameplayResults.results);
        Assert.Equal(WorldPhase.Active, sim.State.phase);
    }

    /// <summary>
    /// The waits are 1 s and 0.5 s, but 40 steps add up to 4294967280 raw units, 16 short of a
    /// second, and 20 steps fall 8 short of half a second. Each wait thus takes one step more than
    /// the plain division suggests: 41 and 21.
    /// </summary>
    [Fact]
    public void A_match_ended_by_a_condition_waits_1_s_reaches_completion_in_step_41_and_then_finishes()
    {
        var sim = Sim.Started();
        // Puts a fulfilled end condition straight into the statistics, so no mission logic has to
        // run for the match to end.
        sim.State.players[0].statistics.missionConditions![new EntityRefId("goal")] = new MissionConditionState { endGame = true };
        sim.Step();
        Assert.Equal(WorldPhase.CompletionAwait, sim.State.phase);
        Assert.Equal(Fix64.One, sim.State.finalDelay);
        Assert.Equal([2], sim.State.gameplayResults.results);
        var steps = 0;
        while (sim.State.phase == WorldPhase.CompletionAwait)
        {
            sim.Step();
            steps++;
        }
        Assert.Equal(41, steps);
        Assert.Equal(WorldPhase.Completion, sim.State.phase);
        sim.Step();
        Assert.Equal(WorldPhase.ResultAwait, sim.State.phase);
        steps = 0;
        // The cap of 1000 turns a wait that never ends into a failed assertion instead of a
        // hanging test.
        while (sim.State.phase == WorldPhase.ResultAwait && steps < 1000)
        {
            sim.Step();
            steps++;
        }
        Assert.Equal(WorldPhase.Finished, sim.State.phase);
        Assert.Equal(21, steps);
        var receiver = Receiver(sim, null);
        var posted = new List<GameResultForPlayerPayload>();
        receiver.gameplayResults += posted.Add;
        receiver.OnWorld(sim.World, 0);
        receiver.OnWorld(sim.World, 0.1);
        // Result 2 alone does not mean that the player abandoned: here a condition ended the
        // match, and the posted flag must be false.
        Assert.False(Assert.Single(posted).abandoned);
    }

    [Fact]
    public void A_world_without_players_fails_the_end_game_pass_at_once()
    {
        // Create is used because Started would already run the failing step while setting up.
        var sim = Sim.Create(players: 0);
        Assert.Throws<IndexOutOfRangeException>(() => sim.Step(0));
    }

    [Theory]
    // a player whose statistics carry no condition map: the end-game pass and the win cheat read it as it stands
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_without_a_condition_map_fails_the_step_that_reads_it(bool winCheat)
    {
        var sim = Sim.Started();
        sim.State.players[0].statistics.missionConditions = null;
        // Both cases throw within the step: without the cheat it is the end-game pass that reads
        // the missing map, with it the input.
        Assert.Throws<NullReferenceException>(() => sim.Step(25, winCheat ? new WinRaceCheatInputData() : null));
    }

    [Fact]
    public void Leaving_active_without_the_completion_asset_fails_the_step()
    {
        var sim = Sim.Started();
        sim.State.players[0].statistics.missionConditions![new EntityRefId("goal")] = new MissionConditionState { endGame = true };
        // The asset was looked up when the simulation was made; a simulation made over a wrong path has none.
        var broken = new FullSimulationFactory().Create(sim.Parameters, new LevelData(), sim.Reference, new SimulationOptions { completionParamsLoader = _ => null });
        Assert.Throws<NullReferenceException>(() => broken.worldSimulation.AdvanceWorldState(sim.State, 25, new InputData?[1]));
        // The second simulation steps the first one's state. The exception must come before the
        // phase is changed, so the state is still Active after it.
        Assert.Equal(WorldPhase.Active, sim.State.phase);
    }

    /// <summary>
    /// The path is changed on the config that the parameters share, and a second simulation is then
    /// made from them. The loader records what it was asked and throws a known exception, which
    /// must come out unwrapped: the lookup happens during Create, once, and neither a null nor an
    /// empty path is filtered out.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void The_end_game_pass_asks_the_loader_for_the_configured_path_even_an_empty_one(string? path)
    {
        var sim = Sim.Started();
        sim.Config.completionParams = path;
        var asked = new List<string?>();
        var refused = new ArgumentNullException("file");
        var options = new SimulationOptions { completionParamsLoader = p => { asked.Add(p); throw refused; } };
        Assert.Same(refused, Assert.Throws<ArgumentNullException>(() => new FullSimulationFactory().Create(sim.Parameters, new LevelData(), sim.Reference, options)));
        Assert.Equal([path], asked);
    }

    [Fact]
    public void Max_coins_collected_never_decreases()
    {
        var sim = Sim.Started();
        // The player starts with 20 coins, so adding 30 gives a peak of 50. The reset then sets
        // the balance to 0 and must leave the peak as it is.
        sim.Step(25, new AddCoinsCheatInputData { amount = 30 });
        sim.Step(25, new ResetCoinsCheatInputData());
        Assert.Equal(0, sim.State.players[0].coins);
        Assert.Equal(50, sim.State.players[0].statistics.maxCoinsCollected);
    }
}
