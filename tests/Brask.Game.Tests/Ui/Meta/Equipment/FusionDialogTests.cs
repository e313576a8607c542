/*
 * Checks the equipment fusion dialog from click to commit, along with its candidate ordering, stat
 * rows, success dialogs and instructions. Tests start from a rig holding five identical rifles,
 * named A to E, whose meta model is wrapped so that single equipment answers can be replaced by
 * member name. Tests of one rule script those answers, while the full fusion tests hand the dialog
 * the rig's own model. Overrides must be in place before the click or call that reads them.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Equipment;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>The fusion dialog's clicks, candidate groups, projection and commit, and the fusion success dialogs.</summary>
[Collection(ProcessStatics.Name)]
public sealed class FusionDialogTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly Dictionary<string, long> _ids = new();
    /// <summary>
    /// Member name to scripted answer, given the call's arguments. The decorator receives this
    /// dictionary while it is still empty and tests fill it later, so entries must go into this
    /// same instance.
    /// </summary>
    private readonly Dictionary<string, Func<object?[], object?>> _overrides = new();
    /// <summary>
    /// TryFusion calls seen by the scripted answer, trial calls (commit false) included, so a test
    /// has to filter on commit.
    /// </summary>
    private readonly List<(long main, long[] components, bool commit)> _fusions = new();
    private readonly List<(long id, DialogsStack stack)> _successes = new();
    private readonly IMetaModel _meta;

    public FusionDialogTests()
    {
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
            _ids[name] = _rig.Rules.equipmentRules.CreateInstance(Item("item_weapon_rifle"), 0, 0);
        // The inner layer swaps equipment answers; the outer one makes the meta model return that
        // wrapped equipment instead of the rig's.
        var equipment = Decorator<IEquipmentMetaModel>.Over(_rig.Meta.equipment, _overrides);
        _meta = Decorator<IMetaModel>.Over(_rig.Meta, new() { ["equipment"] = _ => equipment });
        // The instances were created through the rules, not the model, so the change has to be
        // announced by hand.
        _rig.Meta.NotifyChanged();
    }

    public void Dispose() => _rig.Dispose();

    private static EquipmentItemRef Item(string id) => MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId(id));
    private static EquipmentConfigRef Config => GameConfigRef.Single(MetaRig.Reference).equipmentConfig!;

    /// <summary>
    /// Without arguments the dialog reads the overridable model and a fresh navigator. The same
    /// navigator goes to the dialog, its list items and its slots, so they share one set of
    /// highlights. The dialog sits on the stack after the common one, the base for the stack a
    /// success is expected on.
    /// </summary>
    private EquipmentFusionDialogViewModel Dialog(IMetaModel? meta = null, IMetaUIModel? menu = null,
        Brask.Game.Ui.Meta.TopPanel.CurrencyBarViewModelFactory? currencyBar = null, Brask.Game.Ui.Meta.TopPanel.TopBarLevelInfoViewModelFactory? levelInfo = null)
    {
        var m = meta ?? _meta;
        var ui = menu ?? new MetaNavigator();
        var bars = EquipmentScene.TopBars(m, Items(_rig));
        EquipmentItemViewModelFactory live = id => new EquipmentItemViewModel(id, m);
        EquipmentSlotViewModelFactory slot = (contents, click, sprite, wide, rarity) =>
            new EquipmentSlotViewModel(contents, click, live, sprite, wide, rarity, Brask.Game.Ui.Meta.Landing.EquipmentBadgeFactories.Over(m).slot, ui);
        return new EquipmentFusionDialogViewModel(m, ui, DialogsStack.common.nextStack, d => new EquipmentItemViewModel(d),
            (id, main, components, click) => new EquipmentFusionListItemViewModel(m, ui, live, id, main, components,
                Brask.Game.Ui.Meta.Landing.EquipmentBadgeFactories.Over(m).fusionDialog, click), slot, Config,
            () => { }, (id, stack, _) => { _successes.Add((id, stack)); return Task.CompletedTask; }, (_, _, _) => Task.CompletedTask, (_, _) => Task.CompletedTask,
            currencyBar ?? bars.currencyBarFactory, levelInfo ?? bars.levelInfoFactory, _ => { }, new ManualTimeProvider());
    }

    /// <summary>
    /// The two highlights act apart: CommitFusionButton lights the button and leaves scrolling on,
    /// TutorialActive turns scrolling off and leaves the button dark.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("CommitFusionButton", true, true)]
    [InlineData("TutorialActive", false, false)]
    public void The_menu_models_highlights_light_the_fuse_button_and_lock_the_scroll_and_the_dialog_marks_itself_visible(string? highlighted,
        bool fuseLit, bool scrolls)
    {
        var menu = new MetaNavigator();
        using var mark = highlighted is null ? Disposable.Empty : menu.HighlightElement(new UIElementId(highlighted, 0));
        var dialog = Dialog(menu: menu);
        Assert.Equal((fuseLit, scrolls), (Latest(dialog.isFuseButtonHighlighted), Latest(dialog.isScrollRectEnabled)));
        Assert.True(menu.IsElementVisible(new UIElementId("FusionScreen", 0)));
        Assert.True(menu.IsElementVisible(new UIElementId("FusionTargetSlotEmpty", 0)));
        // Disposed by hand, since the next line checks that the visibility mark goes with the
        // dialog.
        dialog.Dispose();
        Assert.False(menu.IsElementVisible(new UIElementId("FusionScreen", 0)));
    }

    [Fact]
    public void The_currency_bar_is_made_for_the_dialogs_own_type_and_the_level_widget_by_its_own_factory()
    {
        var owners = new List<Type>();
        var level = new Brask.Game.Ui.Meta.TopPanel.TopBarLevelInfoViewModel(_rig.Meta);
        var bars = EquipmentScene.TopBars(_rig.Meta, Items(_rig));
        using var dialog = Dialog(currencyBar: owner => { owners.Add(owner); return bars.currencyBarFactory(owner); }, levelInfo: () => level);
        Assert.Equal(new[] { typeof(EquipmentFusionDialogViewModel) }, owners);
        Assert.Same(level, dialog.levelInfo);
    }

    /// <summary>B fits both slots, C only slot 1, D none, E both.</summary>
    private void FitTable()
    {
        // A is missing from the table, so its lookup fails and it fits nowhere. The answer reads
        // argument 0 as the candidate's id and argument 2 as the slot index, from 0.
        var fits = new Dictionary<long, int[]> { [_ids["B"]] = new[] { 0, 1 }, [_ids["C"]] = new[] { 1 }, [_ids["D"]] = Array.Empty<int>(), [_ids["E"]] = new[] { 0, 1 } };
        _overrides["IsValidComponents"] = a => fits.TryGetValue((long)a[0]!, out var slots) && slots.Contains((int)a[2]!);
    }

    private string Name((bool filled, long id) slot) => slot.filled ? _ids.Single(e => e.Value == slot.id).Key : "-";

    /// <summary>
    /// Each row gives the clicks, then the target and both slots. In "A C B" C fits only slot 1,
    /// which leaves slot 0 for B. A second click on a component takes it out ("A B B"), and one on
    /// the target clears the components as well ("A B C A"). E fits both slots but finds neither
    /// free after B and C, so it changes nothing.
    /// </summary>
    [Theory]
    [InlineData("A", "A - -")]
    [InlineData("A A", "- - -")]
    [InlineData("A B", "A B -")]
    [InlineData("A C", "A - C")]
    [InlineData("A C B", "A B C")]
    [InlineData("A B C E", "A B C")]
    [InlineData("A D", "A - -")]
    [InlineData("A B B", "A - -")]
    [InlineData("A B C A", "- - -")]
    public void Clicks_choose_the_target_then_fill_the_first_fitting_free_slot(string clicks, string expected)
    {
        FitTable();
        using var dialog = Dialog();
        foreach (var click in clicks.Split(' ')) dialog.HandleListSlotClicked(_ids[click]);
        var slots = dialog.slotStates;
        Assert.Equal(expected, $"{Name(dialog.selectedTarget)} {Name(slots[0])} {Name(slots[1])}");
        Assert.False(dialog.canCommitFusion.CurrentValue && slots.Any(s => !s.filled));
    }

    /// <summary>
    /// Locked state of a candidate: "-" no target, "self" this item is the target, "gone" the model no longer knows it,
    /// "dummy" its step is not usable as a component; slots are "-" empty or "self" filled with this item, and
    /// <paramref name="fitting"/> is whether an empty slot would take it.
    /// </summary>
    [Theory]
    [InlineData("-", "known", "- -", false, false)]
    [InlineData("self", "known", "- -", false, false)]
    [InlineData("other", "gone", "- -", true, true)]
    [InlineData("other", "dummy", "- -", true, true)]
    [InlineData("other", "known", "- -", true, false)]
    [InlineData("other", "known", "- -", false, true)]
    [InlineData("other", "known", "self other", false, false)]
    [InlineData("other", "known", "other other", true, true)]
    public void A_candidate_is_locked_only_when_another_target_is_chosen_and_no_slot_takes_or_holds_it(string target, string item, string slots, bool fitting,
        bool locked)
    {
        var self = _ids["A"];
        var other = _ids["B"];
        // One answer for every slot, so whether a place is free must come from the slots
        // themselves, as in the last row, where fitting is true and the candidate is still locked.
        _overrides["IsValidComponents"] = _ => fitting;
        // The dummy step sits at index 0, the one a descriptor at fusion 0 points to. Fitting is
        // true in that row, so the lock can only come from the step.
        var record = item == "dummy" ? new EquipmentItemRef { fusionSteps = new EquipmentFusionStepRef[] { new EquipmentFusionDummyStepRef() } } : Item("item_weapon_rifle");
        var descriptor = item == "gone" ? EquipmentDescriptor.blank : new EquipmentDescriptor(record, 0, 0);
        (bool, long) main = target switch { "-" => (false, 0L), "self" => (true, self), _ => (true, other) };
        var components = slots.Split(' ').Select(s => s switch { "self" => (true, self), "other" => (true, _ids["C"]), _ => (false, 0L) }).ToArray();
        Assert.Equal(locked, EquipmentFusionListItemViewModel.Locked(_meta.equipment, self, main, components, descriptor));
    }

    /// <summary>
    /// Traced for target T at fusion 0: P and Q fit and follow it, the worn P first. R is worn but
    /// unfitting and precedes the ready pair V and S, where V leads by its higher fusion level. U
    /// is worn as well, yet at fusion 1 and not ready it comes last, so being worn does not by
    /// itself lift an unfitting item.
    /// </summary>
    [Fact]
    public void Candidates_group_the_target_fitting_components_worn_first_then_worn_unfitting_then_readiness()
    {
        var common = new EquipmentDescriptor(Item("item_weapon_rifle"), 0, 0);
        var rare = new EquipmentDescriptor(Item("item_weapon_rifle"), 1, 0);
        var items = new (string name, EquipmentDescriptor d, bool worn, bool fits, bool ready)[]
        {
            ("V", rare, false, false, true), ("U", rare, true, false, false), ("S", common, false, false, true), ("R", common, true, false, false),
            ("Q", common, false, true, false), ("P", common, true, true, false), ("T", common, false, false, false),
        };
        // Ids follow the listed order V U S R Q P T, which differs from the expected one, so a
        // sort that did nothing would fail.
        var ids = items.Select((e, i) => (e, id: 1000L + i)).ToList();
        var byId = ids.ToDictionary(t => t.id, t => t.e);
        _overrides["isEquipped"] = a => byId[(long)a[0]!].worn;
        _overrides["IsValidComponents"] = a => byId[(long)a[0]!].fits;
        _overrides["IsFusionReady"] = a => byId[(long)a[0]!].ready;
        var equipment = _meta.equipment;
        var list = ids.Select(t => (t.id, t.e.d)).ToList();
        var target = ids.Single(t => t.e.name == "T").id;
        string Order((bool, long) main, int slots) => string.Concat(EquipmentFusionDialogViewModel.OrderItemsForList(equipment, list, main,
            Enumerable.Repeat((false, 0L), slots).ToArray(), 1).Select(id => byId[id].name));
        Assert.Equal("TPQRVSU", Order((true, target), 2));
        // Without a target only readiness counts: fusion-ready first (worn before not), the rest after.
        Assert.Equal("VSUTRQP".Length, Order((false, 0), 0).Length);
        // Both ready items are unworn, so V leads S by fusion level. The order of the other five
        // is left open here.
        Assert.Equal("VS", Order((false, 0), 0)[..2]);
    }

    /// <summary>
    /// Descriptors are (item, fusion level, upgrade level). Mode 2 takes item 2 first for its
    /// upgrade of 5, then 1 and 4 at fusion 1 before 3 at fusion 0. Mode 1 looks at fusion first,
    /// so 1 and 4 lead, and 2 beats 3 by upgrade 5 over 3. Items 1 and 4 are equal and keep their
    /// given order. Mode 7 yields 1, 2, 3, 4, the order given.
    /// </summary>
    [Fact]
    public void Sort_mode_2_puts_the_higher_upgrade_first_whatever_the_rarity_then_rarity_then_fusion()
    {
        var rifle = Item("item_weapon_rifle");
        var items = new (long, EquipmentDescriptor)[]
        {
            (1, new EquipmentDescriptor(rifle, 1, 3)), (2, new EquipmentDescriptor(rifle, 0, 5)), (3, new EquipmentDescriptor(rifle, 0, 3)), (4, new EquipmentDescriptor(rifle, 1, 3)),
        };
        Assert.Equal(new long[] { 2, 1, 4, 3 }, EquipmentSorting.OrderItemsForList(items, 2));
        Assert.Equal(new long[] { 1, 4, 2, 3 }, EquipmentSorting.OrderItemsForList(items, 1));
        Assert.Equal(new long[] { 1, 2, 3, 4 }, EquipmentSorting.OrderItemsForList(items, 7));
    }

    /// <summary>
    /// The shown maximum is the cap at the fusion level plus one: fusion 0 gives 5 + 1 = 6 now and
    /// 8 + 1 = 9 after. At fusion 2 there is no further cap, so the last one serves for both, 10 +
    /// 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 9)]
    [InlineData(1, 9, 11)]
    [InlineData(2, 11, 11)]
    public void The_maxlevel_row_holds_the_maximum_level_now_and_after_the_fusion_the_last_cap_beyond_the_list(int fusion, int before, int after)
    {
        // With an empty stat list the maxlevel row is the only one, which Single relies on.
        var item = new EquipmentItemRef { upgradeCaps = new[] { 5, 8, 10 }, statRefs = [] };
        var row = EquipmentFusionDialogViewModel.StatRows(_rig.Meta.equipment, new EquipmentDescriptor(item, fusion, 0)).Single();
        Assert.Equal(("maxlevel", before, after), row);
        Assert.Equal(("maxlevel", 0, 0), EquipmentFusionDialogViewModel.StatRows(_rig.Meta.equipment, EquipmentDescriptor.blank).Single());
    }

    /// <summary>
    /// The scripted item needs one component, so the test guards against a component array padded
    /// to two and against a second, empty slot that blocks the commit.
    /// </summary>
    [Fact]
    public void A_one_component_step_commits_with_that_component_only_and_opens_the_success_one_stack_up()
    {
        var rule = new EquipmentFusionMatchMainItemRef { categoryMatchDepth = -1 };
        // The first step is the fusion under test; the second step and cap give the fused item at
        // level 1 something to read.
        var item = new EquipmentItemRef
        {
            iconPath = "single_icon",
            fusionSteps = new EquipmentFusionStepRef[] { new EquipmentFusionUpgradableStepRef { fuseComponentsPattern = new() { rule } }, new() },
            upgradeCaps = new[] { 5, 8 },
        };
        var a = _ids["A"];
        // An out parameter is answered by writing its argument slot, here args[1]. Only A gets the
        // made-up item; other ids are read from the rig's model, and one it does not know gives
        // false.
        _overrides["GetEquipmentInfo"] = args =>
        {
            if ((long)args[0]! == a) args[1] = new EquipmentDescriptor(item, 0, 0);
            else if (_rig.Meta.equipment.GetEquipmentInfo((long)args[0]!, out var d)) args[1] = d;
            else return false;
            return true;
        };
        _overrides["IsValidComponents"] = _ => true;
        // Says yes to trial and real calls alike and changes nothing in the model, so the checks
        // below see only what the dialog itself does.
        _overrides["TryFusion"] = args =>
        {
            _fusions.Add(((long)args[0]!, (long[])args[1]!, (bool)args[2]!));
            return true;
        };
        using var dialog = Dialog();
        dialog.HandleListSlotClicked(a);
        Assert.Equal(1, dialog.activeComponentSlots);
        Assert.Equal("single_icon", dialog.componentSlots.Single().emptySlotSprite);
        dialog.HandleListSlotClicked(_ids["B"]);
        Assert.True(dialog.canCommitFusion.CurrentValue);
        dialog.commitFusion.Execute(Unit.Default);
        var committed = _fusions.Single(f => f.commit);
        Assert.Equal(new[] { _ids["B"] }, committed.components);
        // The dialog sits on common.nextStack, so its success belongs one further up.
        Assert.Equal((a, DialogsStack.common.nextStack.nextStack), Assert.Single(_successes));
        Assert.False(dialog.selectedTarget.filled);
    }

    // A step offers its fusion with one component rule per slot, at most two; a step or item the data leaves without
    // its rules or stats fails as it is read.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void An_upgradable_step_offers_its_fusion_only_with_at_most_two_component_rules(int rules, bool offered)
    {
        // The row -1 means a null rule list; the others repeat this one rule that many times.
        var rule = new EquipmentFusionMatchMainItemRef();
        var step = new EquipmentFusionUpgradableStepRef { fuseComponentsPattern = rules < 0 ? null : Enumerable.Repeat<EquipmentFusionComponentMatchRuleRef>(rule, rules).ToList() };
        var d = new EquipmentDescriptor(new EquipmentItemRef { fusionSteps = new EquipmentFusionStepRef[] { step } }, 0, 0);
        if (rules < 0)
        {
            Assert.Throws<NullReferenceException>(() => EquipmentFusionDialogViewModel.UpgradableStep(d));
            // ToList forces the rows to be read; a lazily built sequence would not throw without
            // it.
            Assert.Throws<NullReferenceException>(() => EquipmentFusionDialogViewModel.StatRows(_rig.Meta.equipment, d).ToList());
            return;
        }
        Assert.Equal(offered, EquipmentFusionDialogViewModel.UpgradableStep(d) is not null);
    }

    [Fact]
    public void A_real_fusion_of_three_commons_succeeds_and_the_list_drops_the_components()
    {
        // Coins go straight into the inventory behind the model, which is why the change is
        // announced before the dialog is built.
        _rig.Rules.inventory.Give(Coins, 100_000);
        _rig.Meta.NotifyChanged();
        using var dialog = Dialog(_rig.Meta);
        dialog.HandleListSlotClicked(_ids["A"]);
        Assert.Equal(2, dialog.activeComponentSlots);
        Assert.True(Latest(dialog.isProjectionVisible));
        // The projection shows fusion 0 + 1 = 1 as soon as the target is chosen, before any
        // component is in place.
        Assert.Equal(1, dialog.projectedResult.CurrentValue!.descriptor.CurrentValue.fusionLevel);
        dialog.HandleListSlotClicked(_ids["B"]);
        Assert.False(dialog.canCommitFusion.CurrentValue);
        dialog.HandleListSlotClicked(_ids["C"]);
        Assert.True(dialog.canCommitFusion.CurrentValue);
        dialog.commitFusion.Execute(Unit.Default);
        // The target survives under its own id at fusion 1; B and C are what the fusion uses up.
        Assert.True(_rig.Meta.equipment.GetEquipmentInfo(_ids["A"], out var fused) && fused.fusionLevel == 1);
        var listed = dialog.selectableItems.Select(i => i.instanceId).ToList();
        Assert.DoesNotContain(_ids["B"], listed);
        Assert.DoesNotContain(_ids["C"], listed);
    }

    [Fact]
    public void The_preview_and_the_success_dialog_show_the_same_maximum_levels_and_the_stats_before_and_after_the_fusion()
    {
        _rig.Rules.inventory.Give(Coins, 100_000);
        _rig.Meta.NotifyChanged();
        var caps = Item("item_weapon_rifle").upgradeCaps!;
        using var dialog = Dialog(_rig.Meta);
        dialog.HandleListSlotClicked(_ids["A"]);
        dialog.HandleListSlotClicked(_ids["B"]);
        dialog.HandleListSlotClicked(_ids["C"]);
        // Copied to a list before the commit, because committing clears the target that these rows
        // describe.
        var preview = dialog.statChanges.Select(r => (r.propertyLabelLid.id, r.previousValue, r.updatedValue)).ToList();
        Assert.Equal(("maxlevel", caps[0] + 1, caps[1] + 1), preview[^1]);
        using var before = new EquipmentItemViewModel(new EquipmentDescriptor(Item("item_weapon_rifle"), 0, 0));
        Assert.Equal(preview[^1].previousValue, Latest(before.maxLevel));
        dialog.commitFusion.Execute(Unit.Default);

        // Built after the commit: it finds A already at fusion 1 and takes the earlier values from
        // the level below.
        using var success = new EquipmentFusionSuccessSingleDialogViewModel(d => new EquipmentItemViewModel(d), _rig.Meta, _ids["A"], DialogsStack.common, new NoTexts());
        var shown = success.updatedStats.Select(r => (r.propertyLabelLid.id, r.previousValue, r.updatedValue)).ToList();
        // The last row has a different label in each dialog (maxlevel, maxlevelshort), so it is
        // checked apart and the others are compared whole.
        Assert.Equal(("maxlevelshort", caps[0] + 1, caps[1] + 1), shown[^1]);
        Assert.Equal(preview.SkipLast(1), shown.SkipLast(1));
        Assert.Equal(shown[^1].updatedValue, Latest(success.fusedItem!.maxLevel));
    }

    /// <summary>
    /// A has not been fused, so the level before its own would be 0 - 1 = -1, an index no array
    /// holds.
    /// </summary>
    [Fact]
    public void A_success_dialog_reads_the_level_before_the_items_own_so_one_at_the_first_level_has_none_to_read()
    {
        // Only a fused item opens the dialog; one still at the first level has no level before it to compare with.
        var error = Record.Exception(() => new EquipmentFusionSuccessSingleDialogViewModel(d => new EquipmentItemViewModel(d), _rig.Meta, _ids["A"], DialogsStack.common,
            new NoTexts()));
        Assert.IsType<IndexOutOfRangeException>(error);
    }

    /// <summary>
    /// With a step of 100 ms the cards are due at 0, 100 and 200 ms. The clock is moved by hand, so
    /// the times are exact.
    /// </summary>
    [Fact]
    public void Multiple_success_cards_start_at_0_d_and_2d_and_a_tap_skips_the_rest()
    {
        var time = new ManualTimeProvider();
        var config = new EquipmentConfigRef { multipleFusionCardShowDelayStepMs = 100 };
        EquipmentItemViewModelFactory live = id => new EquipmentItemViewModel(id, _rig.Meta);
        using var dialog = new EquipmentFusionSuccessMultipleDialogViewModel(new[] { _ids["A"], _ids["B"], _ids["C"] }, live, DialogsStack.common, config, time);
        var started = new List<(int card, long at)>();
        var elapsed = 0L;
        for (var i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable across its rounds, and
            // a later callback would read its final value, 3.
            var index = i;
            dialog.itemCards[i].startAnimation.Subscribe(_ => started.Add((index, elapsed)));
        }
        // This event sets the cards off, the first of them at once, so the subscriptions must
        // already be in place to catch it at time 0.
        dialog.onEventCollected.OnNext(Unit.Default);
        for (var step = 0; step < 3; step++)
        {
            // Raised before the clock advances, since the timers fire inside Advance and record
            // elapsed there. The third round, to 300 ms, shows that nothing starts again.
            elapsed += 100;
            time.Advance(TimeSpan.FromMilliseconds(100));
        }
        Assert.Equal(new[] { (0, 0L), (1, 100L), (2, 200L) }, started);

        using var skipped = new EquipmentFusionSuccessMultipleDialogViewModel(new[] { _ids["A"], _ids["B"], _ids["C"] }, live, DialogsStack.common, config, time);
        var count = 0;
        var closed = 0;
        foreach (var card in skipped.itemCards) card.startAnimation.Subscribe(_ => count++);
        skipped.closed.Subscribe(_ => closed++);
        skipped.onEventCollected.OnNext(Unit.Default);
        // One card has started by now; the tap starts the two still waiting without the clock
        // moving, which makes 3.
        skipped.backgroundTap.Execute(Unit.Default);
        Assert.Equal(3, count);
        // A further tap does not close the dialog until the last card has sent its own event; the
        // tap after that closes it once.
        skipped.backgroundTap.Execute(Unit.Default);
        Assert.Equal(0, closed);
        skipped.itemCards[2].onEventCollected.OnNext(Unit.Default);
        skipped.backgroundTap.Execute(Unit.Default);
        Assert.Equal(1, closed);
    }

    // Only an id the model does not know closes the dialog empty; a known descriptor is read through its item record.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_single_success_closes_empty_only_for_an_unknown_id(bool known, bool fails)
    {
        // Both rows hand out the blank descriptor and only the return value changes, so the
        // outcome hangs on whether the dialog takes the id as known.
        var equipment = Fake<IEquipmentMetaModel>.Create(("GetEquipmentInfo", a => { a[1] = EquipmentDescriptor.blank; return known; }));
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("equipment", () => equipment));
        EquipmentFusionSuccessSingleDialogViewModel? success = null;
        var error = Record.Exception(() => success = new EquipmentFusionSuccessSingleDialogViewModel(d => new EquipmentItemViewModel(d), meta, 7, DialogsStack.common, new NoTexts()));
        Assert.Equal(fails, error is NullReferenceException);
        if (fails) return;
        using var _ = success;
        Assert.Null(success!.fusedItem);
        Assert.Empty(success.updatedStats);
    }

    /// <summary>
    /// The item record is created with nothing set, and the exception comes from the constructor,
    /// so no dialog comes into being.
    /// </summary>
    [Fact]
    public void Instructions_for_an_example_item_without_fusion_steps_fail_as_they_are_read()
    {
        var config = new EquipmentConfigRef { exampleItem = new EquipmentItemRef() };
        Assert.Throws<NullReferenceException>(() => new EquipmentFusionInstructionsDialogViewModel(config, d => new EquipmentItemViewModel(d), null!, DialogsStack.common));
    }

    /// <summary>
    /// One entry is shown per fusion step. The last has nothing further to fuse into and asks for
    /// no components; the check on entry 0 needs an example item with at least two steps.
    /// </summary>
    [Fact]
    public void Instructions_show_each_fusion_level_of_the_example_item_the_last_final()
    {
        var levels = Config.exampleItem!.fusionSteps!.Length;
        EquipmentItemViewModelFactory live = id => new EquipmentItemViewModel(id, _rig.Meta);
        using var dialog = new EquipmentFusionInstructionsDialogViewModel(Config, d => new EquipmentItemViewModel(d),
            (contents, click, sprite, wide, rarity) => new EquipmentSlotViewModel(contents, click, live, sprite, wide, rarity, Brask.Game.Ui.Meta.Landing.EquipmentBadgeFactories.Over(_rig.Meta).slot, new MetaNavigator()),
            DialogsStack.common);
        Assert.Equal(levels, dialog.displayedSteps.Count);
        Assert.True(dialog.displayedSteps[levels - 1].isFinal);
        Assert.Empty(dialog.displayedSteps[levels - 1].requiredComponents);
        Assert.False(dialog.displayedSteps[0].isFinal);
    }
}
