/*
 * Builds one chest preview from a step of the reference data and drives it with a hand-moved
 * clock, so the card list and the delayed close are both checked without real waiting. The view
 * model gets its card factories and equipment templates directly, with no screen around it. The
 * cards are read first; close is executed afterwards and the clock is advanced in two parts around
 * the delay.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The chest preview dialog: its reward cards in the chest's order and its delayed close.</summary>
public sealed class ChestPreviewViewModelTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_preview_lists_the_chests_contents_and_closes_after_a_short_delay()
    {
        var time = new ManualTimeProvider();
        var step = MetaRig.Reference.Get<RegionProgressChestTrackerStepRef>(new EntityRefId("region_1_chest_step_2"));
        var equipment = MetaRig.Reference.GetAll<EquipmentInventoryRef>().ToDictionary(e => e.id);
        using var preview = new ChestPreviewViewModel(step, DialogsStack.offer, Items(_rig), d => new EquipmentItemViewModel(d), equipment, time);
        Assert.Equal(4, preview.requiredProgerss);
        var cards = preview.rewardItems.ToList();
        Assert.Equal(new[] { "sc", "currency_gems" }, cards.Where(c => c.isItem).Select(c => c.itemReward!.itemRef.id.id));
        Assert.Single(cards, c => c.isEquipment);
        Assert.True(cards[^1].isEquipment);

        var closed = 0;
        using var _ = preview.closed.Subscribe(_ => closed++);
        // The close has to be published later than 0.1 s and by 0.15 s after this command, since
        // the two advances add up to 0.15 s and exactly one event may arrive.
        preview.close.Execute(Unit.Default);
        time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(0, closed);
        time.Advance(TimeSpan.FromSeconds(0.05));
        Assert.Equal(1, closed);
    }
}
