/*
 * Checks how effects are resolved and how a match is set up, with much weight on the errors raised
 * when something is missing. One group resolves records in a started match and looks up spawn
 * parameters in its effect tree. Another follows the setup path, in which a start context gives
 * the simulation parameters and these, with a level and an expression evaluator, give the first
 * world state. The last test sends fixed-point values through the JSON codec and back.
 */
using Brask.Reference.Json;
using Brask.Rules.Match;
using Brask.Simulation.Fixtures;

namespace Brask.Simulation.Tests;

public class ResolutionTests
{
    /// <summary>
    /// Being resolvable depends on the way of casting: an instant death cannot be placed at a
    /// point, and a conditional cannot be put on a unit. The unit must exist too, since an id that
    /// finds none throws rather than skipping the effect.
    /// </summary>
    [Fact]
    public void Records_without_a_state_of_their_kind_fail_naming_the_record()
    {
        var death = Sim.Effect<InstantDeathEffectRef>("death");
        var conditional = Sim.Effect<ConditionalEffectRef>("conditional");
        var sim = Sim.Started(records: [death, conditional]);
        var atPoint = Assert.Throws<ArgumentException>(() => sim.World.ResolveEffectAtPoint(death, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(death)));
        Assert.Equal("Couldn't resolve effect death of type InstantDeathEffectRef at point", atPoint.Message);
        var unitId = sim.PlayerUnit().id;
        var onTarget = Assert.Throws<ArgumentException>(() => sim.ResolveOn(conditional, unitId));
        Assert.Equal($"Couldn't resolve effectRef of type 'ConditionalEffectRef' on target '{unitId}'", onTarget.Message);
        Assert.Equal("effectRef", Assert.Throws<ArgumentNullException>(() => sim.World.ResolveEffectOnTarget(null!, unitId, FVector2.zero, FVector2.zero, sim.Cast(death))).ParamName);
        Assert.Equal("Couldn't find unit 5", Assert.Throws<InvalidOperationException>(() => sim.ResolveOn(Sim.Effect<DummyEffectRef>("d"), 5)).Message);
    }

    [Fact]
    public void A_modifier_of_an_unknown_kind_and_a_cast_without_caster_or_record_fail_with_their_messages()
    {
        var sim = Sim.Started();
        // Uses the base modifier type itself, which has no handler of its own, so the lookup by
        // kind ends in the error.
        var plain = Sim.Effect<ModifierEffectRef>("plain");
        Assert.Equal("Unhandled mod plain of type ModifierEffectRef", Assert.Throws<NotSupportedException>(() => sim.World.ResolveModifier(0, plain, default)).Message);
        // The message shows how the arguments are read: caster 999, root effect 11 and parent 12.
        // Neither the caster nor the root effect exists, so there is no source left for the spawn
        // parameters.
        var lost = new CastContext(0, 999, 11, 12, 0);
        var e = Assert.Throws<InvalidOperationException>(() => sim.World.effectTree.GetSpawnParameters(plain, lost));
        Assert.Equal("Can't resolve spawn parameters: neither caster or root effect exist for effect plain and context casterId:999 rootEffectId:11 parentId:12", e.Message);
    }

    /// <summary>
    /// Follows one cast through three stages: a living caster with no effect stored, a stored
    /// effect with a changed caster, and a stored effect with the caster gone.
    /// </summary>
    [Fact]
    public void A_cast_keeps_the_spawn_parameters_it_froze_after_its_caster_died_unless_it_asks_for_the_casters_own()
    {
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var actual = Sim.Effect<DummyEffectRef>("actual");
        actual.flags = EffectFlags.UseActualCasterStats;
        var sim = Sim.Started(records: [dummy, actual]);
        var caster = sim.World.CreateUnit(sim.UnitRecord, 0, 1, 1, sourceGrade: 2, sourceLevel: 4);
        var context = SimulationUtility.CreateCastContext(dummy, caster.id, 0, EffectTrigger.None, 0);
        // No effect of this cast is stored yet, so the values come from the caster.
        // SpawnParameters takes the level first, so level 4 and grade 2 give (4, 2).
        Assert.Equal(new SpawnParameters(4, 2), sim.World.effectTree.GetSpawnParameters(dummy, context));
        // Storing the effect freezes (4, 2) for this cast. Without it, the last lookup would have
        // neither caster nor root effect and would throw.
        sim.World.AddEffect(new DummyEffect { effectRef = dummy, duration = Fix64.One }, context, new SpawnParameters(4, 2));
        // From here the frozen and current values differ, so each lookup shows its source: dummy
        // keeps (4, 2), and the record flagged UseActualCasterStats reads (9, 9).
        caster.spawnParameters = new SpawnParameters(9, 9);
        Assert.Equal(new SpawnParameters(4, 2), sim.World.effectTree.GetSpawnParameters(dummy, context));
        Assert.Equal(new SpawnParameters(9, 9), sim.World.effectTree.GetSpawnParameters(actual, context));
        // With the caster removed even the flagged record falls back to the frozen (4, 2).
        sim.State.units.Remove(caster.id);
        Assert.Equal(new SpawnParameters(4, 2), sim.World.effectTree.GetSpawnParameters(actual, context));
    }

    [Fact]
    public void Match_parameters_come_from_the_start_context_in_order_and_the_first_world_from_them()
    {
        var fixture = SandboxFixture.Create();
        var context = new StartMatchContext
        {
            configRefId = fixture.Config.id,
            missionRefId = fixture.Mission.id,
            players =
            [
                new StartMatchSimulationPlayerParameters { nickName = "a", MMR = 5, unitRefId = fixture.PlayerUnit.id, globalEffects = [new("sandbox_mark"), new("sandbox_doom"), new("sandbox_mark")] },
                new StartMatchSimulationPlayerParameters { nickName = "b", unitRefId = fixture.TargetUnit.id, livesWasInfiniteOnStart = true },
            ],
        };
        var parameters = context.ExtractSimulationParameters(fixture.Reference);
        Assert.Same(fixture.Config, parameters.configRef);
        Assert.Equal(["sandbox_mark", "sandbox_doom", "sandbox_mark"], parameters.players[0].globalEffects.Select(e => e.id.id!));
        Assert.Same(fixture.TargetUnit, parameters.players[1].unitRef);
        Assert.True(parameters.players[1].livesWasInfiniteOnStart);
        var state = new InitialWorldStateFactory(parameters, new LevelManager(new LevelData(), fixture.Mission), new ExpressionEvaluator(parameters)).Create(777);
        // The given timestamp fills both the creation time and the simulation time, and the world
        // begins in the Active phase.
        Assert.Equal((777, 777, WorldPhase.Active), (state.timestampSimMS, state.timestampCreatedMS, state.phase));
        // In this mission each of the two players gets the team of its own index and 20 coins; the
        // results array below has one zero for each player.
        Assert.Equal([(0, 0, 20), (1, 1, 20)], state.players.Select(p => (p.index, (int)p.teamIndex, p.coins)));
        Assert.Equal([0, 0], state.gameplayResults.results);
        Assert.Null(state.thisFrameEvents);
        // The second player named no global effects, and the extraction gives an empty list, not
        // null.
        Assert.Empty(parameters.players[1].globalEffects);
        Assert.Empty(new StartMatchContext { configRefId = fixture.Config.id, missionRefId = fixture.Mission.id, players = [] }.ExtractSimulationParameters(fixture.Reference).players);
        // An id that the reference does not know fails during extraction, before a world is built.
        context.players[1].unitRefId = new EntityRefId("nobody");
        Assert.Throws<KeyNotFoundException>(() => context.ExtractSimulationParameters(fixture.Reference));
    }

    /// <summary>
    /// An empty player array is valid and gives no players, but a missing one throws at both
    /// stages: when the parameters are extracted and when the first world is created.
    /// </summary>
    [Fact]
    public void A_start_context_or_parameters_without_a_player_array_fail_as_the_missing_array_fails()
    {
        var fixture = SandboxFixture.Create();
        var context = new StartMatchContext { configRefId = fixture.Config.id, missionRefId = fixture.Mission.id };
        Assert.Throws<NullReferenceException>(() => context.ExtractSimulationParameters(fixture.Reference));
        // The with expression changes a copy, so the fixture's own parameters keep their players.
        var parameters = fixture.Parameters with { players = null! };
        Assert.Throws<NullReferenceException>(() => new InitialWorldStateFactory(parameters, new LevelManager(new LevelData(), fixture.Mission), new ExpressionEvaluator(parameters)).Create(0));
    }

    [Fact]
    public void A_simulation_needs_a_gameplay_configuration_and_is_disposed_twice_harmlessly()
    {
        var sim = Sim.Create();
        // Holds the mission but no gameplay configuration, so the factory's search for one comes
        // up empty.
        var bare = new RecordSet("bare", [sim.Mission]);
        // The resolution fails with the lookup's own error: the first record of an empty sequence.
        Assert.Equal(Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().First()).Message,
            Assert.Throws<InvalidOperationException>(() => new FullSimulationFactory().Create(sim.Parameters, new LevelData(), bare)).Message);
        var factory = new FullSimulationFactory();
        factory.Create(sim.Parameters, new LevelData(), sim.Reference);
        factory.Dispose();
        // The second call must do nothing and not throw.
        factory.Dispose();
    }

    [Fact]
    public void Fixed_point_values_travel_through_the_json_codec_as_plain_numbers()
    {
        var codec = JsonConfigurations.Root(new JsonTypeRegistry());
        // 1.5 and -2.25 are exact in binary, so their text has no rounding tail.
        Assert.Equal("1.5", codec.Encode(Fix64.FromDouble(1.5)));
        Assert.Equal("-2.25", codec.Encode(Fix64.FromDouble(-2.25)));
        Assert.Equal(Fix64.FromDouble(-2.25), codec.Decode<Fix64>("-2.25"));
        // The raw value counts units of 1 / 2^32: 0.1 * 2^32 is 429496729.6, and decoding drops
        // the fraction instead of rounding up to 429496730.
        Assert.Equal(429496729L, codec.Decode<Fix64>("0.1").RawValue);
        // The codec keeps 15 significant digits of the double: values of few binary places travel unchanged.
        var random = new Random(51);
        for (var i = 0; i < 10000; i++)
        {
            // Shifting by 29 leaves three binary places, so the values are multiples of 1/8
            // between -131072 and 131072. They need at most six digits before the point and three
            // after it, well within the 15 that the codec keeps. The fixed seed repeats the same
            // values on each run.
            var raw = random.NextInt64(-(1L << 20), 1L << 20) << 29;
            Assert.Equal(raw, codec.Decode<Fix64>(codec.Encode(Fix64.FromRaw(raw))).RawValue);
        }
    }
}
