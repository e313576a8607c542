/*
 * Checks how effect conditions are evaluated and how a conditional effect acts on the result. The
 * first two tests evaluate condition records directly through a new resolver, and the last one
 * steps a simulation and changes the mode of its condition record between steps.
 */
namespace Brask.Simulation.Tests;

public class ConditionalTests
{
    private static AggregateEffectConditionRef Aggregate(AggregateConditionMode mode, params EffectConditionRef[] subs) =>
        new() { id = new EntityRefId("agg"), mode = mode, subConditions = [.. subs] };

    /// <summary>
    /// The new ConditionalEffect only fills the parameter; the aggregates tested here depend on
    /// their sub-conditions alone.
    /// </summary>
    private static bool Evaluate(Sim sim, EffectConditionRef condition) =>
        new EffectConditionResolver().GetCondition(condition).EvaluateCondition(sim.World, new ConditionalEffect(), condition);

    [Fact]
    public void Aggregates_of_nothing_and_nested_aggregates()
    {
        var sim = Sim.Started();
        var all = Aggregate(AggregateConditionMode.ALL);
        var any = Aggregate(AggregateConditionMode.ANY);
        Assert.True(Evaluate(sim, all));
        Assert.False(Evaluate(sim, any));
        // Empty ALL is true and empty ANY is false, so ALL of both is false. The next line
        // combines a false ANY with an ALL of two true ones, which gives true.
        Assert.False(Evaluate(sim, Aggregate(AggregateConditionMode.ALL, all, any)));
        Assert.True(Evaluate(sim, Aggregate(AggregateConditionMode.ANY, any, Aggregate(AggregateConditionMode.ALL, all, all))));
    }

    [Fact]
    public void A_mode_without_an_evaluator_and_a_condition_without_a_provider_fail_naming_them()
    {
        var sim = Sim.Started();
        Assert.Equal("Evaluator missing for aggregate condition mode NOTALL",
            Assert.Throws<InvalidOperationException>(() => Evaluate(sim, Aggregate(AggregateConditionMode.NOTALL))).Message);
        var variant = new VariantEffectConditionRef { id = new EntityRefId("variant") };
        Assert.StartsWith("Cannot find registration for given type: ", Assert.Throws<Exception>(() => Evaluate(sim, variant)).Message);
        // Calling the provider directly passes by the resolver, which would fail on this type
        // first.
        var provider = new AggregateEffectConditionProvider(new EffectConditionResolver());
        Assert.Equal("Invalid condition ref type. variant  Expected AggregateEffectConditionRef recieved VariantEffectConditionRef",
            Assert.Throws<InvalidOperationException>(() => provider.EvaluateCondition(sim.World, new ConditionalEffect(), variant)).Message);
    }

    [Fact]
    public void A_conditional_effect_puts_its_child_on_once_and_ends_only_its_own_child_when_the_condition_fails()
    {
        var child = Sim.Effect<DummyEffectRef>("child");
        child.duration = 30;
        // Without sub-conditions the mode alone decides, so switching from ALL to ANY turns the
        // result from true to false.
        var condition = Aggregate(AggregateConditionMode.ALL);
        var record = Sim.Effect<ConditionalEffectRef>("conditional");
        record.condition = condition;
        record.childEffect = child;
        var sim = Sim.Started(records: [child, record]);
        var unit = sim.PlayerUnit();
        sim.ResolveOn(child, unit.id, seed: 50);
        // The same child record, put on directly and not by the conditional effect. It must keep
        // its duration when the condition fails.
        var other = unit.effects.Single();
        var state = new ConditionalEffect { effectRef = record, targetId = unit.id, duration = Fix64.FromInt32(60) };
        sim.World.AddEffect(state, sim.Cast(record), new SpawnParameters(1, 1));
        sim.Step();
        Assert.True(state.isEffectActive);
        var mine = unit.effects.Single(e => e.parentInstanceId == state.instanceId);
        condition.mode = AggregateConditionMode.ANY;
        sim.Step();
        Assert.Equal(Fix64.Zero, mine.duration);
        Assert.NotEqual(Fix64.Zero, other.duration);
        condition.mode = AggregateConditionMode.ALL;
        // Ten steps with the condition true again must not bring a new child.
        for (var i = 0; i < 10; i++) sim.Step();
        Assert.DoesNotContain(unit.effects, e => e.parentInstanceId == state.instanceId && !e.isFinished);
    }
}
