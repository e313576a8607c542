/*
 * Plays three menu tutorials for equipment (upgrading an item, equipping a recommended one, fusing
 * items) frame by frame. EquipmentState holds the data a test may change and serves it through a
 * fake equipment model, while MenuTutorialRig supplies the UI marks, frames, messages and
 * analytics log. A test calls Start, changes the state or marks an element visible, calls Frame,
 * and then compares what is highlighted with what is expected. A change to equipment data is
 * usually followed by Notify, which raises the meta change that the sequences get through
 * FakeMeta.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using Portable.Reference;
using R3;
using Id = Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory;

namespace Brask.Game.Tests.Ui.Meta.TutorialSequences;

/// <summary>Slots, levels and fusion answers as a test sets them; <see cref="Notify"/> raises the meta change.</summary>
internal sealed class EquipmentState
{
    /// <summary>
    /// Replays the latest change to a late subscriber. The constructor has already pushed one, so a
    /// sequence that subscribes in Start gets a change at once.
    /// </summary>
    public readonly ReplaySubject<Unit> changed = new(1);
    public readonly Subject<Unit> fusionCompleted = new();
    public readonly List<EquipmentSlotRef> slots = [new() { id = new EntityRefId("slot_a") }, new() { id = new EntityRefId("slot_b") }];
    public readonly Dictionary<EquipmentSlotRef, long> equipped = new();
    public readonly Dictionary<long, int> upgradeLevel = new();
    public readonly Dictionary<long, int> fusionLevel = new();
    public readonly HashSet<long> canUplevel = new();
    public readonly Dictionary<EquipmentSlotRef, long> recommended = new();
    /// <summary>
    /// Main item id and the component ids to fuse into it; null means there is nothing to suggest.
    /// </summary>
    public (long, long[])? suggestion;
    public bool fusionPossible = true;

    public EquipmentState() => changed.OnNext(Unit.Default);

    public void Notify() => changed.OnNext(Unit.Default);

    /// <summary>
    /// Answers calls by member name from the live fields, so an edit to a field shows on the next
    /// call, even before Notify. Members with an out parameter write it back into the argument
    /// array and return the success flag separately.
    /// </summary>
    public IEquipmentMetaModel Model() => Fake<IEquipmentMetaModel>.Create(
        ("GetEquipmentSlots", _ => slots),
        ("GetSlotContent", a => equipped.TryGetValue((EquipmentSlotRef)a[0]!, out var id) ? (true, id) : (false, 0L)),
        ("isEquipped", a => equipped.ContainsValue((long)a[0]!)),
        ("TryUplevelEquipment", a => canUplevel.Contains((long)a[0]!)),
        ("GetEquipmentInfo", (Func<object?[], object?>)(a =>
        {
            var id = (long)a[0]!;
            // An item exists once it has an entry in either level table; a missing entry in the
            // other one reads as level 0.
            var known = upgradeLevel.ContainsKey(id) || fusionLevel.ContainsKey(id);
            // The fusion level comes before the upgrade level in the descriptor, so swapping them
            // would quietly turn an upgrade into a fusion.
            a[1] = known ? new EquipmentDescriptor(null, fusionLevel.GetValueOrDefault(id), upgradeLevel.GetValueOrDefault(id)) : EquipmentDescriptor.blank;
            return (object?)known;
        })),
        ("CanReceiveUpgrade", (Func<object?[], object?>)(a =>
        {
            var found = recommended.TryGetValue((EquipmentSlotRef)a[0]!, out var item);
            a[1] = found ? item : 0L;
            return (object?)found;
        })),
        ("SuggestFusion", (Func<object?[], object?>)(a =>
        {
            // The suggestion is the method's only parameter, so it is written to index 0, unlike
            // the two methods above, which write to index 1.
            a[0] = suggestion is { } s ? (s.Item1, s.Item2) : (0L, (long[]?)null);
            return (object?)(suggestion is not null);
        })),
        ("TryFusion", _ => fusionPossible),
        ("get_fusionCompleted", _ => fusionCompleted));
}

/// <summary>
/// Two items are equipped, 11 at level 1 and 22 at level 4, but only 22 can be levelled up, so the
/// guide has to lead to 22 and not to the lowest level.
/// </summary>
public sealed class UpgradeItemTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    private readonly EquipmentState _eq = new();
    private readonly UpgradeItemMetaTutorialStepRef _record = new()
    {
        id = new EntityRefId("upgrade_tut"),
        openEquipmentScreenMessagePrefab = "msg_open",
        openEqiuppedItemInfoMessagePrefab = "msg_item",
        pressMaxUpgrade1MessagePrefab = "msg_max",
        requiredMatchCount = 1,
    };

    public UpgradeItemTutorialSequenceTests()
    {
        // One match is exactly what the record requires, so the tests start from a state that lets
        // the tutorial begin.
        _rig.matches = 1;
        _eq.equipped[_eq.slots[0]] = 11;
        _eq.equipped[_eq.slots[1]] = 22;
        _eq.upgradeLevel[11] = 1;
        _eq.upgradeLevel[22] = 4;
        _eq.canUplevel.Add(22);
    }

    public void Dispose() => _rig.Dispose();

    private void Start()
    {
        // The model is made once and captured, so each read of "equipment" gives the same fake
        // object.
        var model = _eq.Model();
        var meta = FakeMeta.Create(_eq.changed, ("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("equipment", () => model));
        _rig.Start(a => [new UpgradeItemTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage, a.backButton)], meta);
    }

    /// <summary>
    /// Looks only at these ids, and the text it returns leaves out the number, so items 11 and 22
    /// both read as EquipmentItem. No highlight among them reads as "-".
    /// </summary>
    private string Highlighted() => _rig.Highlighted(Id.LandingScreenButtonEquipment(), Id.EquipmentItem(11), Id.EquipmentItem(22), Id.EquipmentItemMaxUpgradeButton());

    [Fact]
    public void Frames_through_the_upgrade_give_the_highlight_order_and_the_analytics_ids()
    {
        Start();
        (string Action, Action Do, string Highlight, string[] Events)[] script =
        [
            ("frame", () => { }, "LandingScreenButtonEquipment", []),
            ("equipment screen", () => _rig.ui.OnElementVisible(Id.EquipmentScreen()), "EquipmentItem", ["InventoryButton"]),
            ("details", () => _rig.ui.OnElementVisible(Id.EquipmentItemDetailsDialog(22)), "EquipmentItemMaxUpgradeButton", ["InventoryButton", "SelectUpgradeItem"]),
            ("upgraded", () => { _eq.upgradeLevel[22] = 5; _eq.canUplevel.Clear(); _eq.Notify(); }, "-",
                ["InventoryButton", "SelectUpgradeItem", "MaxUpgradeButton"]),
            ("frame", () => { }, "-", ["InventoryButton", "SelectUpgradeItem", "MaxUpgradeButton"]),
        ];
        // Each row acts, runs one frame and then compares. The event lists are cumulative: a row
        // repeats the earlier ids, which also proves that no id was sent twice.
        foreach (var row in script)
        {
            row.Do();
            _rig.Frame();
            Assert.True(row.Highlight == Highlighted(), $"after '{row.Action}': expected {row.Highlight} was {Highlighted()}");
            Assert.Equal(row.Events, _rig.TutorialEvents);
        }
        // The end state is checked piece by piece: no leftover highlight, the step recorded once,
        // one completion, the back button usable again and the active mark released.
        Assert.False(_rig.ui.IsElementHighlighted(Id.EquipmentItem(22)));
        Assert.Equal([_record], _rig.tutorial.finished);
        Assert.Equal(1, _rig.Completions);
        Assert.True(_rig.back.enabled);
        Assert.False(_rig.ui.IsElementVisible(Id.TutorialActive(_record)));
    }

    [Fact]
    public void Once_started_it_stays_active_even_when_the_item_can_no_longer_be_levelled_up()
    {
        Start();
        _rig.Frame();
        // This takes away a start condition after the start. The sequence must carry on, so the
        // condition counts for starting only.
        _eq.canUplevel.Clear();
        _eq.Notify();
        _rig.Frame();
        Assert.Equal("LandingScreenButtonEquipment", Highlighted());
        Assert.True(_rig.ui.IsElementVisible(Id.TutorialActive(_record)));
    }

    /// <summary>
    /// The first two rows each break one condition, matches or a possible level-up, and the third
    /// meets both.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void Starts_with_enough_matches_and_an_equipped_item_that_can_be_levelled_up(long matches, bool canUplevel, bool starts)
    {
        _rig.matches = matches;
        if (!canUplevel) _eq.canUplevel.Clear();
        // Start follows the changes so that the sequence sees them from its first evaluation.
        Start();
        _rig.Frame();
        Assert.Equal(starts ? "LandingScreenButtonEquipment" : "-", Highlighted());
    }
}

/// <summary>
/// The target slot, slot_a, already holds item 11, while the recommended item 33 is for slot_b. The
/// target slot therefore gates the start and need not be where the new item goes.
/// </summary>
public sealed class EquipBetterItemTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    private readonly EquipmentState _eq = new();
    private readonly EquipItemMetaTutorialStepRef _record;

    public EquipBetterItemTutorialSequenceTests()
    {
        // Built in the constructor because a field initializer cannot read another instance field,
        // and targetSlot needs the slot object held by _eq.
        _record = new EquipItemMetaTutorialStepRef
        {
            id = new EntityRefId("equip_tut"),
            fanfareRef = new TutorialFanfareRef { lidTitle = "LID_EQUIP_FANFARE" },
            openEquipmentScreenMessagePrefab = "msg_open",
            selectEquipmentMessagePrefab = "msg_select",
            pressEquipButtonMessagePrefab = "msg_equip",
            targetSlot = _eq.slots[0],
            requiredMatchCount = 1,
        };
        _rig.matches = 1;
        _eq.equipped[_eq.slots[0]] = 11;
        _eq.recommended[_eq.slots[1]] = 33;
    }

    public void Dispose() => _rig.Dispose();

    private void Start()
    {
        var model = _eq.Model();
        var meta = FakeMeta.Create(_eq.changed, ("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("equipment", () => model));
        _rig.Start(a => [new EquipBetterItemTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage, _rig.showFanfare, a.backButton)], meta);
    }

    private string Highlighted() => _rig.Highlighted(Id.LandingScreenButtonEquipment(), Id.EquipmentItem(33), Id.EquipmentItemEquipButton());

    [Fact]
    public void Fanfare_then_the_equipment_button_the_item_and_its_equip_button_with_the_analytics_ids()
    {
        Start();
        _rig.Frame();
        Assert.Equal(["LID_EQUIP_FANFARE"], _rig.liveFanfares);
        Assert.False(_rig.back.enabled);
        // The tap dismisses the fanfare; the equipment button is highlighted only on the frame
        // after it.
        _rig.Tap();
        _rig.Frame();
        Assert.Equal("LandingScreenButtonEquipment", Highlighted());
        Assert.Empty(_rig.liveFanfares);
        _rig.ui.OnElementVisible(Id.EquipmentScreen());
        _rig.Frame();
        Assert.Equal("EquipmentItem", Highlighted());
        // The handle is kept because the details dialog has to be closed later for the sequence to
        // finish.
        var details = _rig.ui.OnElementVisible(Id.EquipmentItemDetailsDialog(33));
        _eq.canUplevel.Add(33);
        _rig.Frame();
        // The item can still be levelled up: its dialog offers that first, so nothing is pointed at.
        Assert.Equal("-", Highlighted());
        Assert.Empty(_rig.liveMessages);
        _eq.canUplevel.Clear();
        _rig.Frame();
        Assert.Equal("EquipmentItemEquipButton", Highlighted());
        Assert.Equal(["msg_equip"], _rig.liveMessages);
        // Item 33 now sits in slot_b, which is what counts as equipped; Notify then reports the
        // change.
        _eq.equipped[_eq.slots[1]] = 33;
        _eq.Notify();
        _rig.Frame();
        // The equip step comes first while the details stay open; closing them lets the finish step run.
        Assert.Empty(_rig.tutorial.finished);
        details.Dispose();
        _rig.Frame();
        Assert.Equal([_record], _rig.tutorial.finished);
        Assert.Equal(["IntroFanfare", "InventoryButton", "SelectEquipItem", "EquipButton"], _rig.TutorialEvents);
        Assert.True(_rig.back.enabled);
    }

    [Fact]
    public void An_empty_target_slot_or_no_recommendation_keeps_it_from_starting()
    {
        // The recommendation for slot_b stays in place, so the empty target slot alone holds the
        // tutorial back.
        _eq.equipped.Clear();
        Start();
        _rig.Frame();
        Assert.Empty(_rig.liveFanfares);
        _eq.equipped[_eq.slots[0]] = 11;
        _eq.Notify();
        _rig.Frame();
        // Filling the slot and notifying is enough for the fanfare to appear, with no second
        // Start.
        Assert.Equal(["LID_EQUIP_FANFARE"], _rig.liveFanfares);
    }

    [Fact]
    public void The_recommended_item_is_chosen_once_and_a_later_better_one_does_not_replace_it()
    {
        Start();
        // Item 44 arrives after Start but before the first frame, and for the first slot in the
        // list. The sequence must still hold on to 33.
        _eq.recommended[_eq.slots[0]] = 44;
        _eq.Notify();
        _rig.Frame();
        _rig.Tap();
        _rig.Frame();
        _rig.ui.OnElementVisible(Id.EquipmentScreen());
        _rig.Frame();
        Assert.True(_rig.ui.IsElementHighlighted(Id.EquipmentItem(33)));
        Assert.False(_rig.ui.IsElementHighlighted(Id.EquipmentItem(44)));
    }
}

/// <summary>
/// Item 10 is the suggested main item with components 20 and 30. Its fusion level going from 1 to 2
/// is one sign that the fusion happened; the fusionCompleted event is the other.
/// </summary>
public sealed class FusionTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    private readonly EquipmentState _eq = new();
    private readonly FusionTutorialStepRef _record = new()
    {
        id = new EntityRefId("fusion_tut"),
        openEquipmentMessagePrefab = "msg_eq",
        openFusionMessagePrefab = "msg_fusion",
        selectMainItemMessagePrefab = "msg_main",
        selectComponentMessagePrefab = "msg_component",
        pressFuseButtonMessagePrefab = "msg_fuse",
        requiredMatchCount = 1,
    };

    public FusionTutorialSequenceTests()
    {
        _rig.matches = 1;
        _eq.suggestion = (10, [20, 30]);
        _eq.fusionLevel[10] = 1;
    }

    public void Dispose() => _rig.Dispose();

    private void Start()
    {
        var model = _eq.Model();
        var meta = FakeMeta.Create(_eq.changed, ("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("equipment", () => model));
        _rig.Start(a => [new FusionTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage, a.backButton)], meta);
    }

    /// <summary>
    /// Several highlights at once are joined with "+". As item numbers are left out, 10, 20 and 30
    /// read alike here, and other checks tell them apart.
    /// </summary>
    private string Highlighted() => _rig.Highlighted(Id.LandingScreenButtonEquipment(), Id.FusionButton(), Id.FusionComponentsItem(10),
        Id.FusionComponentsItem(20), Id.FusionComponentsItem(30), Id.TutorialActive(), Id.CommitFusionButton());

    [Fact]
    public void Frames_through_the_suggested_fusion_give_the_highlight_order_and_the_analytics_ids()
    {
        Start();
        var marks = new Dictionary<string, IDisposable>();
        // Keeps the handle under a short key so that a later row can lift that mark. A key must be
        // free when it is used, or the earlier handle is lost and its mark stays.
        void Mark(string key, UIElementId id) => marks[key] = _rig.ui.OnElementVisible(id);
        void Unmark(string key) { marks[key].Dispose(); marks.Remove(key); }
        (string Action, Action Do, string Highlight, string? Message)[] script =
        [
            ("frame", () => { }, "LandingScreenButtonEquipment", "msg_eq"),
            ("equipment", () => Mark("eq", Id.EquipmentScreen()), "FusionButton", "msg_fusion"),
            ("fusion, empty target", () => { Mark("fs", Id.FusionScreen()); Mark("empty", Id.FusionTargetSlotEmpty()); }, "FusionComponentsItem+TutorialActive", "msg_main"),
            ("main chosen", () => { Unmark("empty"); Mark("main", Id.FusionTargetSelection(10)); }, "-", null),
            ("pointed at first", () => { }, "FusionComponentsItem+TutorialActive", "msg_component"),
            ("first ready", () => Mark("c20", Id.FusionComponentsReady(20)), "-", null),
            ("pointed at second", () => { }, "FusionComponentsItem+TutorialActive", "msg_component"),
            ("second ready", () => Mark("c30", Id.FusionComponentsReady(30)), "CommitFusionButton", "msg_fuse"),
            ("fused", () => { _eq.fusionLevel[10] = 2; _eq.Notify(); }, "-", null),
        ];
        // Choosing the main item and readying the first component each give one frame with no
        // highlight or message before the next component is pointed at. Readying the last
        // component leads straight to the commit button.
        foreach (var row in script)
        {
            row.Do();
            _rig.Frame();
            Assert.True(row.Highlight == Highlighted(), $"after '{row.Action}': expected {row.Highlight} was {Highlighted()}");
            Assert.Equal(row.Message is null ? [] : [row.Message], _rig.liveMessages);
        }
        Assert.False(_rig.ui.IsElementHighlighted(Id.FusionComponentsItem(30)));
        // The ingredient ids end in the component's index in the suggestion, 0 for item 20 and 1
        // for item 30.
        Assert.Equal(["OpenEquipmentScreen", "OpenFusionScreen", "SelectFusionTarget", "SelectFusionIngredient0", "SelectFusionIngredient1", "ConfirmFusion"],
            _rig.TutorialEvents);
        Assert.Equal([_record], _rig.tutorial.finished);
        // Unlike the upgrade tutorial, which counts one completion, finishing this one records the
        // step but adds none.
        Assert.Equal(0, _rig.Completions);
    }

    [Fact]
    public void Another_target_goes_quiet_and_completing_that_fusion_still_finishes()
    {
        Start();
        _rig.ui.OnElementVisible(Id.EquipmentScreen());
        _rig.ui.OnElementVisible(Id.FusionScreen());
        // Item 99 is not the suggested main item, so the guide has nothing to point at and shows
        // no message.
        _rig.ui.OnElementVisible(Id.FusionTargetSelection(99));
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        Assert.Empty(_rig.liveMessages);
        // Item 10 is still at fusion level 1, so the finish can come only from this event.
        _eq.fusionCompleted.OnNext(Unit.Default);
        _rig.Frame();
        Assert.Equal([_record], _rig.tutorial.finished);
    }

    [Fact]
    public void A_new_suggestion_with_fewer_components_than_the_pointed_index_points_at_its_first_missing_one()
    {
        Start();
        _rig.ui.OnElementVisible(Id.EquipmentScreen());
        _rig.ui.OnElementVisible(Id.FusionScreen());
        _rig.ui.OnElementVisible(Id.FusionTargetSelection(10));
        // Component 20 is already in place, which makes 30, at index 1, the first one missing.
        _rig.ui.OnElementVisible(Id.FusionComponentsReady(20));
        _rig.Frame();
        // Pointing at a component needs a second frame, as in the script of the first test, where
        // a quiet frame comes before it.
        _rig.Frame();
        Assert.True(_rig.ui.IsElementHighlighted(Id.FusionComponentsItem(30)), "the second component is pointed at");
        // The old suggestion can no longer be fused; the new one has a single component.
        _eq.fusionPossible = false;
        _eq.suggestion = (10, [40]);
        _eq.Notify();
        _eq.fusionPossible = true;
        _rig.Frame();
        _rig.Frame();
        // Index 1 lies outside the new one-item list, so the sequence has to search again from the
        // start and finds 40 at index 0.
        Assert.True(_rig.ui.IsElementHighlighted(Id.FusionComponentsItem(40)), "the new suggestion's component is pointed at");
        // The last id sent still carries index 1, although 40 sits at index 0 of the new list.
        Assert.Equal("SelectFusionIngredient1", _rig.TutorialEvents.Last());
    }

    [Fact]
    public void Without_a_suggestion_or_with_an_item_details_dialog_open_nothing_runs()
    {
        _eq.suggestion = null;
        Start();
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        _eq.suggestion = (10, [20]);
        _eq.Notify();
        _rig.ui.OnElementVisible(Id.EquipmentScreen());
        // An open details dialog for any item holds the guide back even though a suggestion
        // exists.
        var details = _rig.ui.OnElementVisible(Id.EquipmentAnyItemDetailsDialog());
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        details.Dispose();
        _rig.Frame();
        // The equipment screen is already visible, so the guide begins at the fusion button and
        // skips the landing screen button.
        Assert.Equal("FusionButton", Highlighted());
    }
}
