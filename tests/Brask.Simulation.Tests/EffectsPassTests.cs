/*
 * Pins down how Simulator_Effects starts, advances, finishes and removes effects, down to exact
 * fixed-point values. Most tests build a Sim, put effects in with ResolveEffectAtPoint or
 * ResolveOn, call Step, then read the world's state; nothing starts or advances until a step runs.
 * A step is 25 ms, and its Fix64 delta is the raw value 107374182, slightly under 0.025, which
 * explains several of the expected numbers. The swap test instead runs a pass directly, with its
 * own resolver, to change the effect set in mid-step.
 */
namespace Brask.Simulation.Tests;

public class EffectsPassTests
{

    /// <summary>A player whose unit carries an endless time-scale modifier on "slow" effects.</summary>
    private static Sim WithTimeScale(params float[] coefficients)
    {
        // The index keeps the record ids distinct, and list order matters because the modifiers
        // are applied one after another.
        var modifiers = coefficients.Select((c, i) =>
        {
            var m = Sim.Effect<ModifyEffectTimeScaleEffectRef>("scale" + i);
            m.effectTag = "slow";
            m.timeScaleCoef = c;
            m.duration = -1;
            return (EffectRef)m;
        }).ToList();
        var sim = Sim.Started(records: modifiers, globalEffects: [modifiers]);
        // This step is spent before the caller gets the sim, so callers count their own steps from
        // after it.
        sim.Step();
        return sim;
    }

    /// <summary>
    /// The scale starts at 1 and each coefficient is added, with a floor of zero after every
    /// addition. For -2 then 0.5: 1 - 2 is held at 0, then 0.5 gives 0.5. For 0.5 then -2: 1.5 - 2
    /// is held at 0. Clamping only the final sum would give 0 for both orders.
    /// </summary>
    [Theory]
    [InlineData(new[] { -2f, 0.5f }, 0.5)]
    [InlineData(new[] { 0.5f, -2f }, 0.0)]
    [InlineData(new float[0], 1.0)]
    public void Time_scale_clamps_at_zero_after_each_modifier(float[] coefficients, double expected)
    {
        var sim = WithTimeScale(coefficients);
        var slow = Sim.Effect<DummyEffectRef>("slowed");
        slow.tags = ["slow"];
        var scale = sim.World.modifiers.commonQuery.GetResult(slow, sim.Cast(slow));
        Assert.Equal(Fix64.FromDouble(expected), scale.timeScale);
        // Without the "slow" tag the same modifiers must leave the scale at exactly 1.
        var untagged = Sim.Effect<DummyEffectRef>("plain");
        Assert.Equal(Fix64.One, sim.World.modifiers.commonQuery.GetResult(untagged, sim.Cast(untagged)).timeScale);
    }

    /// <summary>
    /// Half of the raw delta 107374182 is 53687091. After 80 steps that sums to 4294967280, 16
    /// short of the 4294967296 that stands for 1 s, so one more step is needed. The elapsed time is
    /// then capped at the duration, which is why it equals exactly one.
    /// </summary>
    [Fact]
    public void At_half_time_scale_a_1_s_effect_finishes_in_the_81st_step()
    {
        var sim = WithTimeScale(-0.5f);
        var slow = Sim.Effect<DummyEffectRef>("slowed");
        slow.tags = ["slow"];
        slow.duration = 1f;
        sim.ResolveOn(slow, sim.PlayerUnit().id);
        var effect = Assert.Single(sim.Effects<DummyPlayerEffect>());
        var steps = 0;
        while (!effect.isFinished)
        {
            sim.Step();
            steps++;
        }
        Assert.Equal(81, steps);
        Assert.Equal(Fix64.One, effect.elapsedTime);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_an_effect()
    {
        var sim = WithTimeScale(-1f);
        var slow = Sim.Effect<DummyEffectRef>("slowed");
        slow.tags = ["slow"];
        slow.duration = 0.1f;
        sim.ResolveOn(slow, sim.PlayerUnit().id);
        // Twenty steps are 500 ms, five times the duration, so an unscaled effect would have
        // finished long before.
        for (var i = 0; i < 20; i++) sim.Step();
        var effect = Assert.Single(sim.Effects<DummyPlayerEffect>());
        Assert.True(effect.isStarted);
        Assert.False(effect.isFinished);
        Assert.Equal(Fix64.Zero, effect.elapsedTime);
        // The update timestamp still follows the simulation clock, so a held effect is visited
        // every step and merely gains no time.
        Assert.Equal(sim.State.timestampSimMS, effect.timestampUpdatedMS);
    }

    /// <summary>
    /// Adding a public member to the pass, even an overload or a property, breaks the count of two.
    /// DeclaredOnly leaves out what is inherited from object, and constructors are filtered out by
    /// hand.
    /// </summary>
    [Theory]
    [InlineData("Simulate")]
    [InlineData("DELAY_BEFORE_REMOVE_MS")]
    public void The_pass_shows_only_its_step_and_its_removal_delay(string member)
    {
        var shown = typeof(Simulator_Effects).GetMembers(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(m => m is not System.Reflection.ConstructorInfo).Select(m => m.Name).ToList();
        Assert.Contains(member, shown);
        Assert.Equal(2, shown.Count);
    }

    /// <summary>
    /// Each sweep starts the one unstarted link, which adds the next. One initial effect plus 12
    /// sweeps gives 13, the last still unstarted; the next step picks that one up and adds 12 more,
    /// giving 25. The cap is what lets a step end when a chain refers to itself.
    /// </summary>
    [Fact]
    public void An_endless_chain_runs_12_sweeps_in_one_step_and_goes_on_in_the_next()
    {
        var chain = Sim.Effect<SetEffectRef>("chain");
        chain.effectRefs = [chain];
        var sim = Sim.Started(records: [chain]);
        var player = sim.PlayerUnit();
        sim.World.ResolveEffectAtPoint(chain, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(chain));
        sim.Step();
        Assert.Equal(13, sim.State.effects.Count);
        Assert.Single(sim.State.effects.Values, e => !e.isStarted);
        sim.Step();
        Assert.Equal(25, sim.State.effects.Count);
        _ = player;
    }

    /// <summary>
    /// The dummy has no duration set, so it finishes in its first step. Seven further steps make
    /// 175 ms and it must still be there; the eighth reaches 200 ms and removes it, so the delay's
    /// limit is inclusive.
    /// </summary>
    [Fact]
    public void A_finished_effect_is_removed_when_exactly_200_ms_have_passed()
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        sim.World.ResolveEffectAtPoint(dummy, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(dummy));
        sim.Step();
        var effect = Assert.Single(sim.State.effects.Values);
        Assert.True(effect.isFinished);
        var finish = effect.finishTimestampMS;
        for (var i = 0; i < 7; i++) sim.Step();
        Assert.Equal(175, sim.State.timestampSimMS - finish);
        Assert.Single(sim.State.effects);
        sim.Step();
        Assert.Equal(200, sim.State.timestampSimMS - finish);
        Assert.Empty(sim.State.effects);
    }

    /// <summary>
    /// Both effects are limited to the Completion phase, which is not the current one. Starting
    /// ignores the phase, while elapsed time does not grow. An effect without a duration still
    /// finishes, as it has no time to wait for.
    /// </summary>
    [Fact]
    public void An_effect_outside_its_phases_starts_but_does_not_advance()
    {
        var sim = Sim.Started();
        var late = Sim.Effect<DummyEffectRef>("late", WorldPhase.Completion);
        late.duration = 1;
        var instant = Sim.Effect<DummyEffectRef>("instant", WorldPhase.Completion);
        sim.World.ResolveEffectAtPoint(late, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(late));
        sim.World.ResolveEffectAtPoint(instant, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(instant, seed: 1));
        sim.Step();
        // The indexes below rely on effects being listed in the order they were added: late first,
        // then instant.
        var states = sim.State.effects.Values.ToList();
        Assert.All(states, e => Assert.True(e.isStarted));
        Assert.Equal(Fix64.Zero, states[0].elapsedTime);
        Assert.False(states[0].isFinished);
        Assert.True(states[1].isFinished);
    }

    [Fact]
    public void A_child_added_during_a_step_gets_the_full_delta_on_its_first_update()
    {
        var child = Sim.Effect<DummyEffectRef>("child");
        child.duration = 1;
        var set = Sim.Effect<SetEffectRef>("set");
        set.effectRefs = [child];
        var sim = Sim.Started(records: [set, child]);
        sim.World.ResolveEffectAtPoint(set, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(set));
        sim.Step();
        var added = Assert.Single(sim.Effects<DummyEffect>());
        // This is the whole step delta, 0.025 times 2^32 with the fraction cut off, although the
        // child did not exist when the step began.
        Assert.Equal(107374182L, added.elapsedTime.RawValue);
    }

    /// <summary>On the start of "swap" it removes "victim" from the world and adds "fresh": the count is unchanged.</summary>
    private sealed class Swapper(Sim sim, EffectRef fresh) : IEffectSimulatorResolver, IEffectSimulator
    {
        public readonly List<string> Started = new();

        /// <summary>
        /// Returning itself for every effect routes all starts through this one object, so Started
        /// records those of effects added in mid-pass too.
        /// </summary>
        public IEffectSimulator Resolve(IEffectState effect) => this;

        public void OnStart(IWorld world, IEffectState effect)
        {
            Started.Add(effect.baseEffectRef.id.id!);
            // Only "swap" alters the world; without this exit, the start of "fresh" would look for
            // a victim that is already gone.
            if (effect.baseEffectRef.id.id != "swap") return;
            var victim = world.state.effects.Values.First(e => e.baseEffectRef.id.id == "victim");
            world.RemoveEffect(victim);
            world.ResolveEffectAtPoint(fresh, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(fresh, seed: 7));
        }

        public void OnUpdate(IWorld world, IEffectState effect, Fix64 dt) { }
        public void OnFinish(IWorld world, IEffectState effect) { }
    }

    /// <summary>
    /// The world holds two effects before and after the swap, so a pass that looked for new work by
    /// comparing counts would miss "fresh". The durations of 1 s outlast the single 25 ms pass, so
    /// nothing finishes meanwhile.
    /// </summary>
    [Fact]
    public void An_effect_added_while_another_is_removed_still_starts_in_the_same_step()
    {
        var swap = Sim.Effect<DummyEffectRef>("swap");
        swap.duration = 1;
        var victim = Sim.Effect<DummyEffectRef>("victim", WorldPhase.Completion);
        victim.duration = 1;
        var fresh = Sim.Effect<DummyEffectRef>("fresh");
        fresh.duration = 1;
        var sim = Sim.Started(records: [swap, victim, fresh]);
        sim.World.ResolveEffectAtPoint(swap, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(swap));
        sim.World.ResolveEffectAtPoint(victim, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(victim, seed: 3));
        var resolver = new Swapper(sim, fresh);
        var pass = new Simulator_Effects(resolver);
        pass.Simulate(sim.World, Fix64.FromRaw(107374182));
        Assert.Contains("fresh", resolver.Started);
        Assert.All(sim.State.effects.Values, e => Assert.True(e.isStarted));
    }
}
