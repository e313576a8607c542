/*
 * Checks the stateless helpers of the simulation: seed mixing, seeded rolls, weighted choice, list
 * helpers, text compression, cast contexts, event ids and effect visibility. Most tests call a
 * helper with fixed inputs and compare the result with a value worked out by hand. Results that
 * feed ids or rolls have to be repeatable, so several tests run the same inputs twice or walk a
 * range of seeds.
 */
using Brask.Rules.Random;

namespace Brask.Simulation.Tests;

public class UtilityTests
{
    [Fact]
    public void The_seed_formulas_give_their_products_xored()
    {
        // Multiplication binds tighter than xor, so this is 2462 ^ 28641 = 26239.
        Assert.Equal(2L * 1231 ^ 3L * 9547, RandomHelper.CombineSeed(2L, 3L));
        Assert.Equal(5 * 1259 ^ 7 * 3767 ^ 11 * 8634, RandomHelper.CombineSeed(5, 7, 11));
        Assert.Equal(2L * 1237 ^ 3L * 3457 ^ 4L * 6481 ^ 5L * 9323, RandomHelper.CombineSeed(2L, 3L, 4L, 5L));
        // The product overflows and must wrap; without unchecked the constant expression would not
        // compile.
        Assert.Equal(unchecked(long.MaxValue * 1231 ^ 1L * 9547), RandomHelper.CombineSeed(long.MaxValue, 1L));
        Assert.Equal(9, RandomHelper.Range(9, 9, 12345));
        for (var seed = 0L; seed < 500; seed++)
        {
            // The upper bound is exclusive, so rolls are 1 to 100. Chance must draw the same roll
            // from the same seed, and as rolls are whole, 37.5 succeeds for 37 and fails for 38.
            var roll = RandomHelper.Range(1, 101, seed);
            Assert.InRange(roll, 1, 100);
            Assert.Equal(roll <= 37, RandomHelper.Chance(Fix64.FromDouble(37.5), seed));
        }
    }

    [Fact]
    public void Weighted_choice_follows_the_running_sum()
    {
        string[] items = ["first", "second"];
        var picks = new Dictionary<int, string>();
        // Gathers one pick for each roll from 0 to 3. With weights 3 and 1 the running sums are 3
        // and 4, so rolls 0, 1 and 2 give "first" and roll 3 gives "second". The seed limit ends
        // the loop if some roll never turns up.
        for (var seed = 0L; picks.Count < 4 && seed < 10000; seed++)
            picks.TryAdd(RandomHelper.Range(0, 4, seed), SimulationUtility.SelectElementByWeight(items, i => i == "first" ? 3 : 1, seed)!);
        Assert.Equal(["first", "first", "first", "second"], Enumerable.Range(0, 4).Select(r => picks[r]));
        Assert.Null(SimulationUtility.SelectElementByWeight(items, _ => 0, 1));
        // The weights are 0 and 5 by index, so an element of weight zero must not be picked by any
        // of these seeds.
        Assert.All(Enumerable.Range(0, 50), seed => Assert.Equal("second", SimulationUtility.SelectElementByWeight(items, (_, i) => i * 5, seed)));
    }

    [Fact]
    public void MostSuitable_keeps_the_first_of_equal_keys_and_shuffle_of_one_draws_nothing()
    {
        var values = new List<(int v, string name)> { (2, "a"), (7, "b"), (7, "c"), (1, "d") };
        // The highest key wins; "b" and "c" tie at 7 and the earlier one stays. The next two calls
        // replace the key with a "better than best" test, then add a filter that drops "b".
        Assert.Equal("b", values.MostSuitable(x => x.v).name);
        Assert.Equal("d", values.MostSuitable((x, best) => x.v < best.v).name);
        Assert.Equal("c", values.MostSuitable(x => x.v, x => x.name != "b").name);
        var single = new List<int> { 1 };
        single.Shuffle(_ => throw new InvalidOperationException("drawn"));
        var list = Enumerable.Range(0, 10).ToList();
        // Sorting the shuffled list shows that no element was lost or doubled; the order itself is
        // not pinned.
        list.Shuffle(i => i / 2);
        Assert.Equal(Enumerable.Range(0, 10), list.Order());
    }

    [Theory]
    [InlineData("")]
    [InlineData("héllo, wörld")]
    public void Zip_and_unzip_give_the_text_back_as_a_plain_gzip_stream(string text)
    {
        var zipped = SyncProtocolZipper.Zip(text);
        // These two bytes open every gzip stream, so other gzip readers can recognise the data.
        Assert.Equal([0x1f, 0x8b], zipped.Take(2));
        Assert.Equal(text, SyncProtocolZipper.Unzip(zipped));
        Assert.ThrowsAny<InvalidDataException>(() => SyncProtocolZipper.Unzip([1, 2, 3, 4]));
    }

    [Fact]
    public void A_cast_context_is_the_same_for_the_same_inputs_and_a_child_names_its_parent()
    {
        var record = Sim.Effect<DummyEffectRef>("dummy");
        var a = SimulationUtility.CreateCastContext(record, 5, 1, EffectTrigger.Global, 2);
        var b = SimulationUtility.CreateCastContext(record, 5, 1, EffectTrigger.Global, 2);
        Assert.Equal(a.rootInstanceId, b.rootInstanceId);
        // A root cast is its own parent, while the child below keeps root 7 and takes the parent
        // effect's instance id 99 as its parent.
        Assert.Equal(a.rootInstanceId, a.parentInstanceId);
        Assert.Equal(0, a.additionalPerInstanceSeed);
        Assert.NotEqual(a.rootInstanceId, SimulationUtility.CreateCastContext(record, 5, 1, EffectTrigger.None, 2).rootInstanceId);
        var parent = new DummyEffect { effectRef = record, instanceId = 99, rootInstanceId = 7, casterId = 5, casterPlayerIndex = 1 };
        var child = parent.GetCastContextForChildEffect(3);
        Assert.Equal((1, 5, 7L, 99L, 3L), (child.playerIndex, child.casterId, child.rootInstanceId, child.parentInstanceId, child.additionalPerInstanceSeed));
    }

    [Fact]
    public void The_id_of_a_death_event_depends_only_on_the_unit()
    {
        var one = Sim.Started();
        var two = Sim.Started();
        EventUtility.OnUnitDeath(one.World, 31);
        // Moves only the second clock, so an id that mixed in the time would differ here.
        two.State.timestampSimMS += 500;
        EventUtility.OnUnitDeath(two.World, 31);
        Assert.Equal(one.State.events.Keys.Single(), two.State.events.Keys.Single());
    }

    [Fact]
    public void Visibility_follows_the_invisible_for_enemy_flag()
    {
        var hidden = Sim.Effect<DummyEffectRef>("hidden");
        hidden.flags = EffectFlags.InvisibleForEnemy;
        var shown = Sim.Effect<DummyEffectRef>("shown");
        var a = new DummyEffect { effectRef = hidden, casterPlayerIndex = 1 };
        var b = new DummyEffect { effectRef = shown, casterPlayerIndex = 1 };
        // With the flag set, only the caster's own index, 1, sees the effect.
        Assert.Equal([false, true, false], new[] { 0, 1, 2 }.Select(a.IsVisible));
        Assert.Equal([true, true, true], new[] { 0, 1, 2 }.Select(b.IsVisible));
    }
}
