/*
 * Checks the region chests panel over a fake meta world, with clock and frames both moved by hand.
 * The tests put counts into the ChestWorld before calling Panel, because the panel settles its
 * focus and sends its first wave while it is constructed. After that they raise a change, claim a
 * chest or step the clock, and compare what the panel publishes. Wave times are read from the same
 * manual clock that the panel's timers run on, which makes them exact.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Tutorial;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The region chests panel: row order, focus, scroll lock, region members and the staggered reveal.</summary>
public sealed class RegionChestsViewModelTests : IDisposable
{
    private readonly ManualTimeProvider _time = new();
    /// <summary>
    /// Separate from the clock: the selected item reaches its subscribers only when a frame is
    /// advanced here, however much time passes.
    /// </summary>
    private readonly FakeFrameProvider _frames = new();
    private readonly MetaNavigator _ui = new();
    private readonly RecordingTooltips _tooltips = new();
    /// <summary>
    /// Panels made by Panel, kept so that Dispose can end them even after a failed assert. One test
    /// disposes its panel itself as well, so a second Dispose has to be harmless.
    /// </summary>
    private readonly List<RegionChestsViewModel> _panels = new();

    public void Dispose()
    {
        // The panels go before the navigator that their slots were given.
        foreach (var p in _panels) p.Dispose();
        _ui.Dispose();
    }

    private RegionChestsViewModel Panel(ChestWorld world, Func<Task>? regions = null)
    {
        // Each distributor gets the test's own tooltips recorder and navigator, and without an
        // opener the region list counts as closed at once.
        var panel = new RegionChestsViewModel((d, marker) => new ChestDistributorViewModel(world.Meta, d, marker, _tooltips, _ui), world.Meta, null, null,
            () => (regions ?? (() => Task.CompletedTask))(), _time, _frames);
        _panels.Add(panel);
        return panel;
    }

    // Six chests in two regions of three.
    private static ChestWorld Six() => new((1, new[] { 2, 4, 5 }), (2, new[] { 2, 4, 5 }));

    // Every step of a tracker is a slot, one naming no chest as well, ordered by the room that earns it.
    [Fact]
    public void Every_tracker_step_is_a_slot_in_room_order()
    {
        // The step for room 2 stands first in the record and the step for room 1 names no chest,
        // so the expected order can come only from sorting by room without dropping the bare step.
        var chest = new Portable.Reference.ChestDistributorRef { id = new Brask.Reference.EntityRefId("d") };
        var late = new Portable.Reference.RegionProgressChestTrackerStepRef { requiredProgressRoom = 2, chestRef = chest };
        var bare = new Portable.Reference.RegionProgressChestTrackerStepRef { requiredProgressRoom = 1 };
        var tracker = new Portable.Reference.RegionProgressChestTrackerRef { id = new Brask.Reference.EntityRefId("t"), steps = new() { late, bare } };
        Assert.Equal([bare, late], RegionChestsViewModel.ChestOrder(new[] { tracker }));
    }

    [Fact]
    public void The_row_lists_regions_by_order_and_each_regions_chests_by_room()
    {
        // Regions and rooms are both given out of order, so the row has to sort twice. Region 1
        // has two chests at room 4, and both must stay as slots of their own.
        var world = new ChestWorld((3, new[] { 5, 2 }), (1, new[] { 4, 2, 4 }), (2, new[] { 1 }));
        var panel = Panel(world);
        var order = panel.chests.Select(c => c.distributor.id.id).ToList();
        Assert.Equal(new[] { "distributor_1_2", "distributor_1_4", "distributor_1_4", "distributor_2_1", "distributor_3_2", "distributor_3_5" }, order);
    }

    /// <summary>
    /// A waiting chest wins: of {3, 5} the lower index 3 gets the focus and the row is locked. With
    /// nothing waiting, the focus is one past the last claimed chest, so claims on 0 and 1 give 2,
    /// and the row scrolls freely. With no claims either, it is 1.
    /// </summary>
    [Theory]
    // (collectable indices, claimed indices) → focus, scrollable
    [InlineData(new int[0], new[] { 0, 1 }, 2, true)]
    [InlineData(new[] { 3, 5 }, new int[0], 3, false)]
    [InlineData(new int[0], new int[0], 1, true)]
    [InlineData(new[] { 4 }, new[] { 0, 1, 2, 3 }, 4, false)]
    // Every chest claimed: the focus is one past the end; the view keeps it on the last chest.
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4, 5 }, 6, true)]
    public void The_focus_rests_on_the_chest_that_matters_now(int[] collectable, int[] claimed, int focus, bool scrollable)
    {
        var world = Six();
        foreach (var i in collectable) world.Counts[world.Distributors[i]] = (1, 0);
        // The pair is written whole, so the collectable count set by the loop above is read back
        // and kept; a chest without an entry yields 0.
        foreach (var i in claimed) world.Counts[world.Distributors[i]] = (world.Counts.GetValueOrDefault(world.Distributors[i]).Collectable, 1);
        var panel = Panel(world);
        var selected = new List<int>();
        var scroll = new List<bool>();
        using var a = panel.selectedItem.Subscribe(selected.Add);
        using var b = panel.chestsScrollable.Subscribe(scroll.Add);
        Assert.Equal(focus, panel.focusIndex);
        // Reading the last entry relies on the stream handing over its current value at
        // subscription, since nothing has changed since then.
        Assert.Equal(scrollable, scroll[^1]);
        // The view gets the focus one frame later.
        Assert.DoesNotContain(focus == 0 ? -1 : focus, selected);
        _frames.Advance();
        Assert.Equal(focus, selected[^1]);
    }

    /// <summary>
    /// For a row of 12, focus 12 has to give the same shift as focus 11, the last chest. The row of
    /// 3 repeats the check at a short length.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(3)]
    public void A_focus_one_past_the_end_scrolls_the_row_to_its_last_chest(int count) =>
        Assert.Equal(Brask.Game.Ui.Meta.Chests.ChestsTemplates.FocusShift(count - 1, count), Brask.Game.Ui.Meta.Chests.ChestsTemplates.FocusShift(count, count));

    [Fact]
    public void A_claim_that_empties_the_only_waiting_chest_frees_the_row_past_it()
    {
        var world = Six();
        world.Counts[world.Distributors[2]] = (1, 0);
        var panel = Panel(world);
        Assert.Equal(2, panel.focusIndex);
        // The claim turns chest 2 from waiting to claimed, so the focus goes to 2 + 1 = 3 and,
        // with no other chest waiting, the scroll lock is lifted.
        panel.chests[2].claim.Execute(Unit.Default);
        Assert.Equal(3, panel.focusIndex);
        var scroll = false;
        using var _ = panel.chestsScrollable.Subscribe(s => scroll = s);
        Assert.True(scroll);
    }

    [Fact]
    public void A_wave_reaches_each_claimable_chest_one_step_apart_and_skips_the_others()
    {
        var world = Six();
        world.Counts[world.Distributors[0]] = (1, 0);
        world.Counts[world.Distributors[2]] = (1, 0);
        var ticks = new List<(int Index, long Ms)>();
        var panel = Panel(world);
        // The first wave reached chest 0 at construction, before anyone listened; chest 2 follows one step later.
        var subscriptions = panel.chests.Select((c, i) => c.syncTick.Subscribe(_ => ticks.Add((i, (long)_time.GetElapsedTime(0).TotalMilliseconds)))).ToList();
        // Chest 1 has nothing to claim and costs no step of the wave, so chest 2 follows chest 0
        // after 300 ms and not 600. At 290 ms nothing may have come yet.
        TickManagerTests.Step(_time, 290);
        Assert.Empty(ticks);
        TickManagerTests.Step(_time, 10);
        Assert.Equal(new[] { (2, 300L) }, ticks);
        // The timer's wave, one cycle after the start.
        TickManagerTests.Step(_time, 2000);
        // The clock stands at 2300 ms now. The timer's wave reaches chest 0 at 2000 and chest 2
        // one step of 300 later, so the 2000 ms just stepped are only just enough.
        Assert.Equal(new[] { (2, 300L), (0, 2000L), (2, 2300L) }, ticks);
        foreach (var s in subscriptions) s.Dispose();
    }

    [Fact]
    public void Waves_over_a_row_with_nothing_to_claim_animate_nothing()
    {
        var world = Six();
        var panel = Panel(world);
        var ticks = 0;
        var subscriptions = panel.chests.Select(c => c.syncTick.Subscribe(_ => ticks++)).ToList();
        // Long enough for the 2000 ms cycle to come round several times, so the silence does not
        // hang on the first wave alone.
        TickManagerTests.Step(_time, 6000);
        Assert.Equal(0, ticks);
        foreach (var s in subscriptions) s.Dispose();
    }

    [Fact]
    public void The_region_members_follow_another_selected_region_and_not_a_repeat()
    {
        var world = Six();
        var panel = Panel(world);
        var names = new List<string>();
        var numbers = new List<int>();
        var progress = new List<int>();
        var rooms = new List<int>();
        var previews = new List<string>();
        using var a = panel.regionNameLid.Subscribe(l => names.Add(l.id));
        using var b = panel.regionNumber.Subscribe(numbers.Add);
        using var c = panel.currentProgress.Subscribe(progress.Add);
        using var d = panel.roomsTotal.Subscribe(rooms.Add);
        using var e = panel.regionPreview.Subscribe(previews.Add);
        // Taken after the subscriptions, whose own reads must not count. The change that follows
        // keeps the same region, so it may not read progress again.
        var reads = world.ProgressReads;
        world.Changed.OnNext(Unit.Default);
        Assert.Equal(reads, world.ProgressReads);
        // The row spans all regions, so selecting another one must leave the same slots in the
        // same order.
        var row = panel.chests.ToList();
        world.Selected = world.Regions[1];
        world.Changed.OnNext(Unit.Default);
        Assert.Equal(new[] { "LID_REGION_1", "LID_REGION_2" }, names);
        Assert.Equal(new[] { 1, 2 }, numbers);
        Assert.Equal(new[] { 10, 20 }, progress);
        Assert.Equal(new[] { 4, 5 }, rooms);
        Assert.Equal(new[] { "preview_1", "preview_2" }, previews);
        Assert.Equal(row, panel.chests.ToList());
    }

    [Fact]
    public void The_region_button_opens_the_region_list_without_waiting()
    {
        var opened = 0;
        // Left unfinished while the command is checked: Execute has to return true and call the
        // opener once although the list is still open.
        var pending = new TaskCompletionSource();
        var panel = Panel(Six(), () => { opened++; return pending.Task; });
        Assert.True(panel.openRegionList.Execute(Unit.Default));
        Assert.Equal(1, opened);
        pending.SetResult();
    }

    [Fact]
    public void Disposing_the_panel_ends_the_waves_and_the_slots()
    {
        var world = Six();
        world.Counts[world.Distributors[0]] = (1, 0);
        world.Counts[world.Distributors[1]] = (1, 0);
        var panel = Panel(world);
        var slots = panel.chests.ToList();
        panel.Dispose();
        // More than two cycles pass after the disposal. The slots came from the factory the test
        // passed in, yet the panel owns them and must have disposed each one.
        TickManagerTests.Step(_time, 5000);
        Assert.All(slots, s => Assert.True(s.IsDisposed));
    }
}
