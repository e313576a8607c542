/*
 * Checks that marks on UI elements are counted: a marking call returns a handle, and the element
 * reads as marked until the last handle for it is disposed. The navigator tests build a fresh
 * MetaNavigator, take handles from it and read the state back through its query members, so
 * nothing carries over between tests. The last test needs no navigator and compares the ids and
 * hashes that UIElementIdFactory makes.
 */
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Tutorial;

public sealed class MetaNavigatorTests
{
    private static readonly UIElementId Id = UIElementIdFactory.TalentsScreen();

    [Fact]
    public void Marks_are_counted_until_the_last_handle_is_released_and_a_handle_releases_once()
    {
        using var navigator = new MetaNavigator();
        var first = navigator.OnElementVisible(Id);
        var second = navigator.OnElementVisible(Id);
        first.Dispose();
        Assert.True(navigator.IsElementVisible(Id));
        // If a handle gave back its count twice, the count would go 2, 1, 0 and the element would
        // read hidden while second is still held.
        first.Dispose();
        Assert.True(navigator.IsElementVisible(Id));
        second.Dispose();
        Assert.False(navigator.IsElementVisible(Id));
        second.Dispose();
        Assert.False(navigator.IsElementVisible(Id));
        Assert.False(navigator.IsElementHighlighted(Id));
    }

    [Fact]
    public void An_id_never_marked_reads_unmarked_under_every_marker()
    {
        using var navigator = new MetaNavigator();
        foreach (var marker in Enum.GetValues<UIMarker>()) Assert.False(navigator.IsMarkedAs(Id, marker));
        using (navigator.HighlightElement(Id)) Assert.True(navigator.IsElementHighlighted(Id));
        Assert.False(navigator.IsElementHighlighted(Id));
    }

    [Fact]
    public void A_release_below_zero_fails_with_the_mismatch_message()
    {
        using var navigator = new MetaNavigator();
        // Handles release once, so only a count set back behind the navigator's back can go below zero.
        var counts = typeof(MetaNavigator).GetField("_counters", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // The private field's name and type are fixed here, so renaming or retyping it breaks this
        // test at run time, not at compile time.
        var map = (Dictionary<UIMarker, Dictionary<UIElementId, int>>)counts.GetValue(navigator)!;
        var late = navigator.MarkElementAs(Id, UIMarker.Selected);
        // The count is 0 while late is still out, so its release would reach -1 and has to throw.
        map[UIMarker.Selected][Id] = 0;
        var e = Assert.Throws<InvalidOperationException>(late.Dispose);
        Assert.Equal($"Element {Id} push/pop count mismatch", e.Message);
        Assert.Equal("TalentsScreen_0", Id.ToString());
    }

    [Fact]
    public void Changed_replays_one_event_and_the_same_tab_raises_none()
    {
        using var navigator = new MetaNavigator();
        var events = 0;
        using var _ = navigator.changed.Subscribe(_ => events++);
        // Subscribing alone delivers one event, so counting starts at 1; setting Home then adds
        // nothing because it is already the selected tab.
        Assert.Equal(1, events);
        navigator.selectedBottomTab = MainMenuTab.Home;
        Assert.Equal(1, events);
        navigator.selectedBottomTab = MainMenuTab.Quests;
        Assert.Equal(2, events);
    }

    [Fact]
    public void Gameplay_started_holds_while_a_handle_lives()
    {
        using var navigator = new MetaNavigator();
        var a = navigator.SetGameplayStarted();
        var b = navigator.SetGameplayStarted();
        a.Dispose();
        a.Dispose();
        Assert.True(navigator.isGameplayStarted);
        b.Dispose();
        Assert.False(navigator.isGameplayStarted);
    }

    [Fact]
    public void Ids_differ_by_name_and_fold_their_high_bits_where_the_table_says()
    {
        Assert.NotEqual(UIElementIdFactory.EquipmentItem(7), UIElementIdFactory.FusionComponentsItem(7));
        // The hashes collide for equal numbers, so equality must also look at the name.
        Assert.Equal(UIElementIdFactory.EquipmentItem(7).hash, UIElementIdFactory.FusionComponentsItem(7).hash);
        // The high half is 5 and the low half 3: a folding id hashes to 5 ^ 3 = 6, while
        // EquipmentItem keeps only the low half, 3.
        const long big = (5L << 32) | 3;
        Assert.Equal(5 ^ 3, UIElementIdFactory.FusionTargetSelection(big).hash);
        Assert.Equal(3, UIElementIdFactory.EquipmentItem(big).hash);
        Assert.Equal(UIElementIdFactory.FusionTargetSelection(big), UIElementIdFactory.FusionTargetSelection(big));
        Assert.NotEqual(UIElementIdFactory.FusionTargetSelection(big), UIElementIdFactory.FusionComponentsReady(big));
        var talent = new TalentRef { id = new EntityRefId("talent_1") };
        var twin = new TalentRef { id = new EntityRefId("talent_1") };
        Assert.Equal(UIElementIdFactory.TalentItem(talent), UIElementIdFactory.TalentItem(twin));
        var slot = new EquipmentSlotRef { id = new EntityRefId("slot") };
        // Unlike talents, two slot objects with the same id text give different ids, so callers
        // must pass the same slot instance.
        Assert.NotEqual(UIElementIdFactory.EquipmentSlot(slot), UIElementIdFactory.EquipmentSlot(new EquipmentSlotRef { id = new EntityRefId("slot") }));
        Assert.Equal(0, UIElementIdFactory.TalentItem(null).hash);
    }
}
