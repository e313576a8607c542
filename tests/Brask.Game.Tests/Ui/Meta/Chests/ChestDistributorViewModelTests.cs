/*
 * Tests a chest slot's view model against a fake world whose counts the test sets directly. The
 * slot derives its lock, claim state and icon from one pair, collectable and claimed, and follows
 * the world's change signal to stay current. Claims travel through the fake model back into that
 * world, so their effect returns to the slot by the same route. Taps on a locked slot go to a
 * recording tooltip manager, or to a real one where two slots share a tooltip.
 */
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Tutorial;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>One chest slot over its source's pair of counts: what it shows, what a tap does, when it asks to be opened.</summary>
public sealed class ChestDistributorViewModelTests : IDisposable
{
    /// <summary>
    /// One region with steps at rooms 2 and 4 gives two chest sources. The slot under test uses
    /// index 0, hence the marker for room 2; index 1 serves as a different source.
    /// </summary>
    private readonly ChestWorld _world = new((1, new[] { 2, 4 }));
    private readonly RecordingTooltips _tooltips = new();
    private readonly MetaNavigator _ui = new();
    private readonly ChestDistributorViewModel _slot;

    public ChestDistributorViewModelTests() => _slot = new ChestDistributorViewModel(_world.Meta, _world.Distributors[0], "LID_ROOM_2", _tooltips, _ui);

    public void Dispose()
    {
        // The slot goes before the navigator, whose highlights it follows.
        _slot.Dispose();
        _ui.Dispose();
    }

    /// <summary>
    /// Reads what a stream delivers during the Subscribe call and then unsubscribes. A stream that
    /// delivers nothing at that point yields the type's default.
    /// </summary>
    private static T Latest<T>(Observable<T> source)
    {
        var value = default(T)!;
        using var _ = source.Subscribe(v => value = v);
        return value;
    }

    /// <summary>
    /// Locked means both counts are zero, and claimable means something is waiting. The open icon
    /// needs an earlier claim and nothing waiting, so (2, 1) is closed and (0, 1) is open. The
    /// claim command is enabled whenever the slot is not locked, even for (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, false, "closed")]
    [InlineData(1, 0, false, true, false, "closed")]
    [InlineData(2, 1, false, true, true, "closed")]
    [InlineData(0, 1, false, false, true, "open")]
    public void The_slot_follows_its_status_pair(int collectable, int claimed, bool locked, bool claimable, bool isClaimed, string icon)
    {
        _world.Set(0, collectable, claimed);
        Assert.Equal(locked, Latest(_slot.isLocked));
        Assert.Equal(claimable, _slot.isClaimable.CurrentValue);
        Assert.Equal(isClaimed, Latest(_slot.isClaimed));
        Assert.Equal(icon, Latest(_slot.icon));
        Assert.Equal(!locked, _slot.claim.CanExecute.CurrentValue);
        Assert.Equal(locked, _slot.locked.CanExecute.CurrentValue);
        Assert.Equal(claimable, _slot.canTickNow);
        Assert.Equal("LID_CHEST", _slot.label);
        Assert.Equal("LID_ROOM_2", _slot.marker);
    }

    [Fact]
    public void A_locked_slot_claims_nothing_and_shows_its_tooltip()
    {
        // Execute reports whether the command ran: the claim is refused while the slot is locked,
        // and the tooltip command is accepted.
        Assert.False(_slot.claim.Execute(Unit.Default));
        Assert.True(_slot.locked.Execute(Unit.Default));
        Assert.Empty(_world.Claims);
        var context = Assert.IsType<ChestDistributorTooltip.Context>(Assert.Single(_tooltips.Shown));
        Assert.Same(_world.Distributors[0], context.distributor);
        Assert.Equal(10, context.contents[new Brask.Reference.EntityRefId("sc")]);
    }

    [Fact]
    public void A_second_tap_right_after_a_claim_does_nothing()
    {
        _world.Set(0, 1, 0);
        _slot.claim.Execute(Unit.Default);
        // The fake claims synchronously, so the first tap has already turned (1, 0) into (0, 1)
        // and nothing is waiting for the second.
        _slot.claim.Execute(Unit.Default);
        Assert.Single(_world.Claims);
        Assert.Equal((0, 1), _slot._chestStatus.CurrentValue);
        Assert.Equal("open", Latest(_slot.icon));
    }

    [Fact]
    public void The_open_me_animation_waits_for_the_reveal_and_then_follows_the_chest()
    {
        var played = 0;
        using var _ = _slot.playOpenMeAnimation.Subscribe(_ => played++);
        _world.Set(0, 1, 0);
        Assert.Equal(0, played);
        // Being claimable is not enough for the first play; it also takes a tick, which brings the
        // count to 1. The later tick finds (0, 1) and plays nothing.
        _slot.syncTick.OnNext(Unit.Default);
        Assert.Equal(1, played);
        _world.Set(0, 0, 1);
        _slot.syncTick.OnNext(Unit.Default);
        Assert.Equal(1, played);
        // Reached once already: a chest that becomes claimable again asks at once.
        _world.Set(0, 1, 1);
        Assert.Equal(2, played);
    }

    [Fact]
    public void The_menu_ui_models_highlight_of_the_chest_source_lights_the_slot()
    {
        var lit = new List<bool>();
        using var _ = _slot.isChestHiglighted.Subscribe(lit.Add);
        // A highlight lasts as long as its using scope. Highlighting the other source leaves this
        // slot dark, and leaving the second scope turns it off again.
        using (_ui.HighlightElement(UIElementIdFactory.ChestDistributor(_world.Distributors[1]))) Assert.False(lit[^1]);
        using (_ui.HighlightElement(UIElementIdFactory.ChestDistributor(_world.Distributors[0]))) Assert.True(lit[^1]);
        Assert.False(lit[^1]);
    }

    [Fact]
    public void Two_slots_over_one_chest_source_share_one_tooltip()
    {
        var made = 0;
        var factory = new TooltipFactory();
        factory.Register<ChestDistributorTooltip.Context>(c =>
        {
            made++;
            return new ChestDistributorTooltip.ViewModel(Array.Empty<IDisposable>(), c.distributor.rewardChest);
        });
        using var manager = new TooltipManager(factory);
        using var first = new ChestDistributorViewModel(_world.Meta, _world.Distributors[0], "", manager, _ui);
        using var second = new ChestDistributorViewModel(_world.Meta, _world.Distributors[0], "", manager, _ui);
        var reopened = 0;
        // Views observe before anything is shown: the manager sends only changes.
        ITooltipViewModel? shown = null;
        using var observing = second.tooltip.Subscribe(v => shown = v);
        // The tap is on the first slot, but the tooltip arrives on the second slot's stream,
        // because both slots' contexts for this source count as equal.
        first.locked.Execute(Unit.Default);
        var tooltip = Assert.IsType<ChestDistributorTooltip.ViewModel>(shown);
        using var _ = tooltip.onReopen.Subscribe(_ => reopened++);
        // The tooltip is already open under an equal context, so this tap reopens it and the
        // factory is not called again.
        second.locked.Execute(Unit.Default);
        Assert.Equal(1, made);
        Assert.Equal(1, reopened);
        Assert.Equal("LID_CHEST", tooltip.nameLid);
    }
}
