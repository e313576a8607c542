/*
 * Runs the tick manager over bare items, with no chests or panel, to pin down when a wave reaches
 * whom. Items are assigned in row order, Tick starts a wave, and stepping the manual clock carries
 * it from one item to the next. Step is also used by the panel's tests.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Meta.Chests;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The staggered reveal over plain items.</summary>
public sealed class TickManagerTests
{
    /// <summary>
    /// The smallest item a wave can visit; canTickNow is settable so that a test can change it
    /// while a wave is under way.
    /// </summary>
    private sealed class Item : IStaggeredAnimationItem
    {
        public Subject<Unit> syncTick { get; } = new();
        public bool canTickNow { get; set; }
    }

    [Fact]
    public void Overlapping_waves_run_beside_each_other_and_a_chest_is_judged_when_the_wave_reaches_it()
    {
        var time = new ManualTimeProvider();
        using var ticks = new TickManager(300, time);
        var items = Enumerable.Range(0, 3).Select(_ => ticks.AssignNextTicker(new Item())).ToList();
        var log = new List<(int, long)>();
        for (var i = 0; i < items.Count; i++)
        {
            var index = i;
            items[i].syncTick.Subscribe(_ => log.Add((index, (long)time.GetElapsedTime(0).TotalMilliseconds)));
        }
        items[0].canTickNow = items[1].canTickNow = true;
        ticks.Tick();
        Step(time, 100);
        ticks.Tick();
        // Chest 2 became claimable before the first wave got past chest 1.
        items[2].canTickNow = true;
        Step(time, 700);
        // The first wave starts at 0 and visits at 0, 300 and 600 ms; the second starts at 100 and
        // visits at 100, 400 and 700. Neither delays or cancels the other.
        Assert.Equal(new[] { (0, 0L), (0, 100L), (1, 300L), (1, 400L), (2, 600L), (2, 700L) }, log);
    }

    /// <summary>Moves the clock in 10 ms steps, so a delay started by a firing timer fires in time too.</summary>
    internal static void Step(ManualTimeProvider time, int ms)
    {
        // A length that is no multiple of 10 is rounded up: 15 ms takes two steps and moves the
        // clock by 20.
        for (var t = 0; t < ms; t += 10) time.Advance(TimeSpan.FromMilliseconds(10));
    }

    [Fact]
    public void A_tick_of_an_empty_manager_leaves_nothing_pending_and_its_first_item_starts_the_next_wave()
    {
        var time = new ManualTimeProvider();
        using var ticks = new TickManager(100, time);
        ticks.Tick();
        var item = ticks.AssignNextTicker(new Item { canTickNow = true });
        var seen = 0;
        item.syncTick.Subscribe(_ => seen++);
        // Three intervals pass without a tick, so the wave started over the empty manager is over
        // and does not pick up an item added later.
        Step(time, 300);
        Assert.Equal(0, seen);
        ticks.Tick();
        Assert.Equal(1, seen);
        Step(time, 300);
        Assert.Equal(1, seen);
    }
}
