/*
 * Covers the equipment screen, its cards and slots, the details and recycle dialogs and the sort
 * selector by running the view models over a real client model, without drawing anything. Own
 * creates an item through the rules, NotifyChanged publishes it to the models, and only then is a
 * view model built or read. The EquipmentScreens from the constructor also lends its slot,
 * currency bar and badge factories to tests that build a dialog by hand. Where the reference data
 * lacks a level, rarity or slot that a test needs, the test makes its own records.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Meta.Tutorial;
using PerkViewModel = Brask.Game.Ui.Meta.Landing.PerkViewModel;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Equipment;
using Platform.Engine.Rendering;
using Portable.Reference;
using Portable.Reference.Modifiers;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>The equipment screen, its cards and slots, the details dialog, recycling and the shared utilities over a real client model.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EquipmentScreenTests : IDisposable
{
    private readonly MetaRig _rig = new();
    /// <summary>
    /// Stands in for the dialog root: it keeps the opened dialogs and the blur asked for with each,
    /// which the opener tests read back.
    /// </summary>
    private readonly ListRoot _root = new();
    private readonly EquipmentScreens _screens;

    public EquipmentScreenTests()
    {
        var items = Items(_rig);
        // The callback given to the regulator completes at once, so no test has to wait for a
        // dialog about missing funds.
        var funds = new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask);
        _screens = new EquipmentScreens(_root, _rig.Meta, new MetaNavigator(), EquipmentScene.TopBars(_rig.Meta, items), new NoTexts(), items,
            (price, check, enabled) => new PriceButtonViewModel(price, _rig.Meta, null, items, funds, check, enabled), _ => { },
            GameConfigRef.Single(MetaRig.Reference));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The records are shared by all tests, so a test that needs different values builds a new
    /// record and does not change these.
    /// </summary>
    private static EquipmentItemRef Item(string id) => MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId(id));

    /// <summary>
    /// Returns the new instance's id. The client models learn of the instance only from the next
    /// NotifyChanged, so tests call that before they look for it.
    /// </summary>
    private long Own(string item, int fusion, int upgrade) => _rig.Rules.equipmentRules.CreateInstance(Item(item), fusion, upgrade);

    [Fact]
    public void The_list_holds_the_unequipped_items_sort_mode_2_puts_the_highest_upgrade_first_and_equipping_moves_an_item_to_its_slot()
    {
        // One item leads in fusion and the other in upgrade, so the two sort modes must put them
        // in opposite orders: the starting mode lists this one first, mode 2 the other, with
        // upgrade 5 against 3.
        var low = Own("item_weapon_rifle", 1, 3);
        var high = Own("item_weapon_rifle", 0, 5);
        _rig.Meta.NotifyChanged();
        using var screen = _screens.CreateScreen(DialogsStack.common);
        // A function and not a list, so that each use reads the order as it stands after the
        // latest change.
        var listed = () => screen.items.Select(i => i.instanceId).ToList();
        Assert.DoesNotContain(listed(), id => _rig.Meta.equipment.isEquipped(id));
        Assert.True(listed().IndexOf(low) < listed().IndexOf(high));
        screen.sortingModeSelector.HandleOptionClick(2);
        Assert.True(listed().IndexOf(high) < listed().IndexOf(low));
        var entry = screen.items.Single(i => i.instanceId == high);

        // A notification that changes nothing about the item has to keep its list entry, the very
        // same object.
        _rig.Meta.NotifyChanged();
        Assert.Same(entry, screen.items.Single(i => i.instanceId == high));
        Assert.True(_rig.Meta.equipment.TryEquipItem(high));
        // No notification is raised by the test here: equipping through the client model has to
        // update both the list and the slots by itself.
        Assert.DoesNotContain(high, listed());
        Assert.Contains(screen.currentEquipment.slots, s => s.contents.CurrentValue == (true, high));
    }

    // Each opener's background: clear only for item details and the fusion instructions; each ends with its token.
    [Fact]
    public void The_equipment_openers_blur_the_background_but_for_item_details_and_the_fusion_instructions()
    {
        var id = Own("item_weapon_rifle", 0, 1);
        _rig.Meta.NotifyChanged();
        var cases = new (string name, Func<CancellationToken, Task> open, bool blur)[]
        {
            ("screen", t => _screens.ShowEquipmentScreen(DialogsStack.common, t), true),
            ("details", t => _screens.ShowItemDetailsDialog(id, DialogsStack.common, t), false),
            ("fusion", t => _screens.ShowEquipmentFusionDialog(DialogsStack.common, t), true),
            ("instructions", t => _screens.ShowFusionInstructionsDialog(DialogsStack.common, t), false),
        };
        foreach (var (name, open, blur) in cases)
        {
            using var cancel = new CancellationTokenSource();
            var shown = open(cancel.Token);
            Assert.True(_root.blurs.Count > 0, name);
            // The name stands on both sides only so that a failure says which opener it belongs
            // to.
            Assert.Equal((name, blur), (name, _root.blurs[^1]));
            cancel.Cancel();
            // Checked straight after the cancel without awaiting, so the opener's task has to
            // finish within the Cancel call.
            Assert.True(shown.IsCompleted, name);
        }
    }

    [Fact]
    public void Items_open_details_in_the_screens_stack_and_fusion_one_stack_above()
    {
        var id = Own("item_weapon_rifle", 0, 0);
        _rig.Meta.NotifyChanged();
        using var screen = _screens.CreateScreen(DialogsStack.common);
        screen.items.Single(i => i.instanceId == id).itemClicked.Execute(Unit.Default);
        screen.openFusion.Execute(Unit.Default);
        // The details opened first and share the screen's stack; the fusion dialog goes to the
        // next stack, where it lies above them.
        Assert.Equal(new[] { DialogsStack.common, DialogsStack.common.nextStack }, _root.open.Cast<IRootDialogViewModel>().Select(d => d.dialogsStack));
        Assert.IsType<ItemDetailsDialogViewModel>(_root.open[0]);
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 down to 2, 3.5 up to 4 and -0.5 to 0. The 2.4 row
    /// shows that other values round to the nearest whole number as usual.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.5f, 0)]
    public void Loadout_totals_round_halves_to_even(float value, int shown) => Assert.Equal(shown, CurrentEquipmentViewModel.RoundHalfEven(value));

    /// <summary>
    /// The first four numbers are the card's colour, the last four the slot's. Both parse #FF0000
    /// to opaque red, alpha 1 although the text names none, and they differ only when parsing
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData("not a colour", 1f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData("", 1f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    public void Colours_that_do_not_parse_are_magenta_on_cards_and_transparent_on_slots(string html, float r, float g, float b, float a,
        float sr, float sg, float sb, float sa)
    {
        Assert.Equal(new Color(r, g, b, a), EquipmentItemViewModel.Parse(html));
        Assert.Equal(new Color(sr, sg, sb, sa), EquipmentSlotViewModel.Parse(html));
    }

    // A fixed card shows the step its record gives at its fusion level, an empty text for a step without a marker; a
    // level the data gives no step for fails the card as it is built, and only a card without a record shows no step.
    [Theory]
    [InlineData(0, "I")]
    [InlineData(1, "II")]
    [InlineData(2, "")]
    [InlineData(3, null)]
    [InlineData(-1, "")]
    public void A_fixed_card_shows_the_step_at_its_fusion_level(int fusion, string? marker)
    {
        var item = new EquipmentItemRef
        {
            upgradeCaps = new[] { 4, 6, 8 },
            fusionSteps = new EquipmentFusionStepRef[] { new() { marker = "I", rarity = new() { color = "#FF0000" } }, new() { marker = "II" }, new() },
        };
        // -1 is no fusion level but this test's mark for the blank descriptor, the one that has no
        // record behind it.
        var descriptor = fusion < 0 ? EquipmentDescriptor.blank : new EquipmentDescriptor(item, fusion, 0);
        if (marker is null)
        {
            // The exception has to come from the constructor, before anything subscribes; a
            // missing cap, tested further down, comes through the card's stream instead.
            Assert.Throws<IndexOutOfRangeException>(() => new EquipmentItemViewModel(descriptor));
            return;
        }
        using var card = new EquipmentItemViewModel(descriptor);
        Assert.Equal(marker, Latest(card.fusionDescr));
        // Only step 0 carries a rarity, so the other steps and the blank card all show the magenta
        // fallback.
        Assert.Equal(fusion == 0 ? new Color(1, 0, 0, 1) : EquipmentItemViewModel.Magenta, Latest(card.rarityColor));
    }

    [Fact]
    public void A_fresh_card_shows_level_1_and_the_first_cap_and_a_vanished_instance_goes_blank()
    {
        var id = Own("item_weapon_pistol", 0, 0);
        _rig.Meta.NotifyChanged();
        using var card = new EquipmentItemViewModel(id, _rig.Meta);
        Assert.Equal(1, Latest(card.level));
        // Caps are stored from 0 like the upgrade level and shown from 1, so a cap of 4 reads as
        // 5.
        Assert.Equal(Item("item_weapon_pistol").upgradeCaps![0] + 1, Latest(card.maxLevel));
        Assert.True(card.isWideSpriteContainer);
        // Removed directly from the state, so the card finds out only through the notification. It
        // then shows level 0, which an owned item cannot show because owned levels start at 1.
        _rig.State.equipmentInstances.Remove(id);
        _rig.Meta.NotifyChanged();
        Assert.Equal(0, Latest(card.level));
        Assert.Equal(EquipmentItemViewModel.Magenta, Latest(card.rarityColor));
    }

    [Fact]
    public void A_live_card_of_a_missing_instance_has_empty_sprite_and_category_texts_in_a_square_container()
    {
        // The id stands for no instance, and the card has to be buildable all the same. With no
        // record to ask for its shape, it takes the square container.
        using var card = new EquipmentItemViewModel(987654321L, _rig.Meta);
        Assert.Equal(("", "", true, false), (card.spritePath, card.categoryIconPath, card.isSquareSpriteContainer, card.isWideSpriteContainer));
    }

    // The cap shown is the record's own entry at the card's fusion level, plus one; a level the data gives no cap
    // for has none to show.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 7)]
    [InlineData(2, null)]
    public void A_fixed_card_shows_the_cap_at_its_own_fusion_level_plus_one(int fusion, int? shown)
    {
        // Three fusion steps but only two caps: level 2 passes the step lookup that runs while the
        // card is built, and fails only where the cap is read.
        var item = new EquipmentItemRef { upgradeCaps = new[] { 4, 6 }, fusionSteps = new EquipmentFusionStepRef[] { new(), new(), new() } };
        using var card = new EquipmentItemViewModel(new EquipmentDescriptor(item, fusion, 0));
        if (shown is null)
        {
            Exception? error = null;
            // R3 hands an exception thrown inside a stream's operator to the second handler
            // instead of throwing it from Subscribe, so it is caught in a variable and examined
            // afterwards.
            using var _ = card.maxLevel.Subscribe(_ => { }, e => error = e, _ => { });
            Assert.IsType<IndexOutOfRangeException>(error);
            return;
        }
        Assert.Equal(shown, Latest(card.maxLevel));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    public void The_list_card_the_details_card_and_the_slot_card_all_show_the_upgrade_level_counted_from_1(int fusion, int upgrade)
    {
        var id = Own("item_weapon_pistol", fusion, upgrade);
        _rig.Meta.NotifyChanged();
        // Level and cap are both one above their stored values; for the last row, upgrade 4 at
        // fusion 1, the level shown is 5.
        var shown = (upgrade + 1, Item("item_weapon_pistol").upgradeCaps![fusion] + 1);
        using var screen = _screens.CreateScreen(DialogsStack.common);
        var listed = screen.items.Single(i => i.instanceId == id).item;
        Assert.Equal(shown, (Latest(listed.level), Latest(listed.maxLevel)));
        using var details = Details(id, new ManualTimeProvider());
        var card = Latest(details.item);
        Assert.Equal(shown, (Latest(card.level), Latest(card.maxLevel)));
        // Equipping moves the item from the list to a slot, so the list card had to be read before
        // this and the slot card after it.
        details.equip.Execute(Unit.Default);
        var slot = screen.currentEquipment.slots.Single(s => s.contents.CurrentValue == (true, id)).item.CurrentValue!;
        Assert.Equal(shown, (Latest(slot.level), Latest(slot.maxLevel)));
    }

    [Fact]
    public void An_empty_slot_shows_nothing_and_cannot_be_clicked_an_occupied_one_reports_its_id_once()
    {
        // The pair is (occupied, id). Id 7 is given with false to show that the flag alone decides
        // whether the slot is empty.
        var contents = new ReactiveProperty<(bool, long)>((false, 7));
        var clicks = new List<long>();
        using var slot = _screens.Slot(contents, clicks.Add, "empty", false, null);
        Assert.Null(slot.item.CurrentValue);
        Assert.False(Latest(slot.isFilled));
        // A disabled command returns false and does not run, so this click must not appear in the
        // list of reported ids.
        Assert.False(slot.clickSlot.Execute(Unit.Default));
        Assert.Equal(new Color(0, 0, 0, 0), slot.slotRarityTint);
        var id = Own("item_weapon_rifle", 0, 0);
        contents.Value = (true, id);
        Assert.NotNull(slot.item.CurrentValue);
        Assert.True(slot.clickSlot.Execute(Unit.Default));
        Assert.Equal(new[] { id }, clicks);
    }

    // Perks sort by their rarity's order and are active up to the item's own rarity; a perk or a step the data leaves
    // without a rarity fails as it is read.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Perks_are_ordered_by_rarity_and_those_up_to_the_items_rarity_are_active(bool itemRarity, bool perkRarity, bool built)
    {
        EquipmentRarityGroupRef Rarity(int order) => new() { id = new EntityRefId("r" + order), sortingOrder = order };
        var two = Rarity(2);
        // The perks are listed as 3, 1, 2 and the item has rarity 2, so the order has to come from
        // sorting. Perks 1 and 2 are then active, the item's own rarity included, and 3 is locked.
        var item = new EquipmentItemRef
        {
            fusionSteps = new EquipmentFusionStepRef[] { new() { rarity = itemRarity ? two : null } },
            perks = new List<EquipmentPerkRef> { new() { rarity = Rarity(3), descriptionLid = "p3", modifiers = new() }, new() { rarity = perkRarity ? Rarity(1) : null, descriptionLid = "p1", modifiers = new() }, new() { rarity = two, descriptionLid = "p2", modifiers = new() } },
        };
        var factory = ItemDetailsDialogViewModel.GetPerkViewModelFactory(new NoTexts());
        if (!built)
        {
            // ToList runs the sequence inside the assert, so a failure that comes only during
            // enumeration is caught there too.
            Assert.Throws<NullReferenceException>(() => factory(new EquipmentDescriptor(item, 0, 0)).ToList());
            return;
        }
        var perks = factory(new EquipmentDescriptor(item, 0, 0)).ToList();
        Assert.Equal(new[] { "p1", "p2", "p3" }, perks.Select(p => p.description.CurrentValue));
        Assert.Equal(new[] { true, true, false }, perks.Select(p => p.isActive));
        Assert.Equal(new[] { PerkViewModel.ActiveIcon, PerkViewModel.ActiveIcon, PerkViewModel.LockedIcon }, perks.Select(p => p.iconPath.CurrentValue));
    }

    /// <summary>
    /// Each modifier fills ten places, so with two of them {1} is the first one's 15 and {11} the
    /// second one's 16. A text that asks for a place no modifier fills, such as {10} with one, is
    /// shown unformatted, and an id without a text is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("Damage +{1}%", 1, "Damage +15%")]
    [InlineData("{0} {1} {2} {3} {4} {5} {6}", 1, "2 15 7.5 -1 3 0.25 0")]
    [InlineData("{1} then {11}", 2, "15 then 16")]
    [InlineData("Crit +{1}%", 0, "Crit +{1}%")]
    [InlineData("Broken {10}", 1, "Broken {10}")]
    [InlineData(null, 1, "LID_PERK_X")]
    public void A_perks_description_is_filled_with_ten_values_of_each_modifier(string? text, int modifiers, string shown)
    {
        // Nearly every value is different, so the second row reveals the places: triggerParam1 at
        // {0}, buffParam1 to 3 at {1} to {3}, triggerParam2 at {4}, buffParam4 at {5}. A field
        // left unset gives 0.
        ModifierRef Modifier(float buff1) => new() { triggerParam1 = 2, buffParam1 = buff1, buffParam2 = 7.5f, buffParam3 = -1, triggerParam2 = 3, buffParam4 = 0.25f };
        var texts = new Brask.Game.Debug.UiScenes.SampleLocalization();
        if (text is not null) texts.Add("en", "LID_PERK_X", text);
        var perk = new EquipmentPerkRef { descriptionLid = "LID_PERK_X", modifiers = Enumerable.Range(0, modifiers).Select(i => Modifier(15 + i)).ToList() };
        using var model = new PerkViewModel(perk, texts, true);
        Assert.Equal(shown, model.description.CurrentValue);
    }

    [Fact]
    public void Details_recycle_only_upgraded_items_equip_closes_and_the_cap_disables_both_upgrades()
    {
        var fresh = Own("item_weapon_rifle", 0, 0);
        // The highest upgrade that fusion 0 allows, which is not the highest of all. That is why
        // isCurrentMaxLevel is true below while isMaxLevel is false.
        var capped = Own("item_weapon_rifle", 0, Item("item_weapon_rifle").upgradeCaps![0]);
        _rig.Meta.NotifyChanged();
        var time = new ManualTimeProvider();
        using var details = Details(fresh, time);
        // The item is at upgrade 0, so there is no level to take back and nothing to recycle.
        Assert.False(details.recycle.CanExecute.CurrentValue);
        using var other = Details(capped, time);
        Assert.True(other.recycle.CanExecute.CurrentValue);
        Assert.True(other.upgrades.isCurrentMaxLevel.CurrentValue);
        Assert.False(Latest(other.upgrades.isMaxLevel));
        Assert.False(other.upgrades.upgradeMax.CanExecute.CurrentValue);
        Assert.False(other.upgrades.priceButton.pay.CanExecute.CurrentValue);
        // Passing true makes the current count arrive at subscription, so it can be read at once.
        // The dialog has one row for each stat marked as displayed.
        Assert.Equal(Latest(details.modifiers.ObserveCountChanged(true)), Item("item_weapon_rifle").statRefs!.Count(s => s.isDisplayed));

        var closed = 0;
        details.closed.Subscribe(_ => closed++);
        details.equip.Execute(Unit.Default);
        // The dialog closes after a delay, so the clock has to move before the event can be
        // counted.
        time.Advance(TimeSpan.FromSeconds(0.15));
        Assert.Equal(1, closed);
        Assert.True(_rig.Meta.equipment.isEquipped(fresh));
    }

    [Fact]
    public void Upgrade_max_without_funds_fails_once_and_with_funds_pulses_once()
    {
        var id = Own("item_weapon_rifle", 0, 0);
        var coins = MetaRig.Reference.Get<CurrencyRef>(Coins);
        // Takes exactly what is held, which brings the coins to zero whatever amount the rig
        // starts with.
        _rig.Rules.inventory.Take(new Dictionary<EntityRefId, long> { [Coins] = _rig.Meta.currencies.GetQuantity(coins) });
        _rig.Meta.NotifyChanged();
        using var details = Details(id, new ManualTimeProvider());
        var (failed, succeeded, pulses) = (0, 0, 0);
        details.upgrades.onUpgradeMaxFailed.Subscribe(_ => failed++);
        details.upgrades.onUpgradeMaxSuccess.Subscribe(_ => succeeded++);
        // The effect can also hold null, which is no pulse, so only other values are counted.
        details.upgrades.upgradeEffect.Where(e => e is not null).Subscribe(_ => pulses++);
        details.upgrades.upgradeMax.Execute(Unit.Default);
        Assert.Equal((1, 0, 0), (failed, succeeded, pulses));
        _rig.Rules.inventory.Give(Coins, 1_000_000);
        _rig.Rules.inventory.Give(new EntityRefId("currency_parts"), 1_000);
        // The funds were given through the rules, and the upgrade block sees them only after this.
        _rig.Meta.NotifyChanged();
        details.upgrades.upgradeMax.Execute(Unit.Default);
        // The counters run on from the first click, so failed stays at 1. The second click adds
        // one success and one pulse, however many levels it bought.
        Assert.Equal((1, 1, 1), (failed, succeeded, pulses));
        Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var d) && d.upgradeLevel > 1);
    }

    /// <summary>
    /// An upgrade of -1 stands for the cap at the row's fusion level. Without coins the button
    /// stays enabled and the click reports failure; at the cap it is disabled even with plenty of
    /// coins, and no event comes. Only at fusion 2 is that cap also the overall maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true, false, false, "failed")]
    [InlineData(0, 1, true, true, false, false, "success")]
    [InlineData(0, -1, true, false, true, false, "nothing")]
    [InlineData(2, -1, true, false, true, true, "nothing")]
    [InlineData(2, 4, true, true, false, false, "success")]
    public void The_max_upgrade_button_is_disabled_only_at_the_level_cap_and_a_click_that_can_pay_nothing_reports_failure(int fusion, int upgrade, bool rich,
        bool enabled, bool currentMax, bool max, string outcome)
    {
        var rifle = Item("item_weapon_rifle");
        // Asked from the model, so the rows need not repeat the caps of the reference data.
        var cap = _rig.Meta.equipment.GetMaxItemLevel(rifle, fusion);
        var level = upgrade < 0 ? cap : upgrade;
        var id = Own("item_weapon_rifle", fusion, level);
        var coins = MetaRig.Reference.Get<CurrencyRef>(Coins);
        _rig.Rules.inventory.Take(new Dictionary<EntityRefId, long> { [Coins] = _rig.Meta.currencies.GetQuantity(coins) });
        if (rich)
        {
            _rig.Rules.inventory.Give(Coins, 10_000_000);
            _rig.Rules.inventory.Give(new EntityRefId("currency_parts"), 100_000);
        }
        _rig.Meta.NotifyChanged();
        using var details = Details(id, new ManualTimeProvider());
        var block = details.upgrades;
        Assert.Equal((enabled, enabled), (block.upgradeMax.CanExecute.CurrentValue, block.priceButton.pay.CanExecute.CurrentValue));
        Assert.Equal((currentMax, max), (block.isCurrentMaxLevel.CurrentValue, Latest(block.isMaxLevel)));
        var (failed, succeeded, pulses) = (0, 0, 0);
        block.onUpgradeMaxFailed.Subscribe(_ => failed++);
        block.onUpgradeMaxSuccess.Subscribe(_ => succeeded++);
        block.upgradeEffect.Where(e => e is not null).Subscribe(_ => pulses++);

        // Execute tells whether the command ran: false at the cap, but true for a click that could
        // pay for nothing.
        Assert.Equal(enabled, block.upgradeMax.Execute(Unit.Default));
        // A success counts one pulse for the whole run of upgrades, not one for each level gained.
        Assert.Equal(outcome switch { "failed" => (1, 0, 0), "success" => (0, 1, 1), _ => (0, 0, 0) }, (failed, succeeded, pulses));
        Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var after));
        // With enough funds a single click goes all the way to the cap; otherwise the level must
        // be exactly what it was.
        Assert.Equal(outcome == "success" ? cap : level, after.upgradeLevel);
        // Once the run reaches the cap both controls go off; a run that paid for nothing leaves them as they were.
        var off = outcome == "success" || !enabled;
        Assert.Equal((!off, !off), (block.upgradeMax.CanExecute.CurrentValue, block.priceButton.pay.CanExecute.CurrentValue));
        Assert.Equal(off, block.isCurrentMaxLevel.CurrentValue);
    }

    // The bar's extra currency is the one the item's category resolves to, also for a record that names no category.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_details_bar_shows_the_currency_the_items_category_resolves_to(bool categorised)
    {
        var id = Own("item_weapon_pistol", 0, 0);
        _rig.Meta.NotifyChanged();
        var real = Item("item_weapon_pistol");
        // A copy of the pistol's record with everything the dialog needs except the category, made
        // because the shared record must not be changed.
        var record = categorised ? real : new EquipmentItemRef
        {
            id = real.id, iconPath = real.iconPath, upgradeCaps = real.upgradeCaps, fusionSteps = real.fusionSteps, statRefs = real.statRefs, perks = real.perks,
        };
        // An out parameter reaches the proxy as an element of the argument array, so the answer
        // writes the descriptor to a[1], from where it is copied back to the caller.
        var equipment = Forward<IEquipmentMetaModel>.Over(_rig.Meta.equipment, ("GetEquipmentInfo", a => { a[1] = new EquipmentDescriptor(record, 0, 0); return true; }));
        // The key includes the getter's prefix, because Forward compares the raw method name.
        var meta = Forward<IMetaModel>.Over(_rig.Meta, ("get_equipment", _ => equipment));
        CurrencyRef[]? extras = null;
        // Only the dialog itself sees the forwarded model; the upgrade block and its price buttons
        // keep the real one.
        using var details = new ItemDetailsDialogViewModel(id, meta, new MetaNavigator(), (_, _, _, _) => Task.CompletedTask,
            i => new UpgradeBlockViewModel(_rig.Meta, i, Items(_rig), (price, check, enabled) =>
                new PriceButtonViewModel(price, _rig.Meta, null, Items(_rig), new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask), check, enabled), _screens.Badges.context),
            d => new EquipmentItemViewModel(d), (owner, given) => { extras = given; return _screens.Bars.currencyBarWithExtrasFactory(owner, given); },
            _screens.Badges.context, new NoTexts(), DialogsStack.common, new ManualTimeProvider());
        // Read before the currencies are compared, so that the bar's factory has surely run and
        // filled in the captured array.
        Assert.NotNull(Latest(details.currencyBar));
        // For the record without a category this passes null, so the model has to resolve a
        // currency for that as well.
        Assert.Equal(new[] { _rig.Meta.equipment.ResolveCurrency(record.category!) }, extras);
    }

    /// <summary>An interface passed through to a real object except for the members a test answers itself.</summary>
    public class Forward<T> : System.Reflection.DispatchProxy where T : class
    {
        private T _inner = null!;
        private Dictionary<string, Func<object?[], object?>> _answers = new();

        public static T Over(T inner, params (string Member, Func<object?[], object?> Answer)[] answers)
        {
            // DispatchProxy creates the instance without arguments, so target and answers are set
            // afterwards. The cast goes through object because the compiler knows of no relation
            // between T and the class.
            var proxy = Create<T, Forward<T>>();
            var self = (Forward<T>)(object)proxy;
            self._inner = inner;
            self._answers = answers.ToDictionary(a => a.Member, a => a.Answer);
            return proxy;
        }

        /// <summary>
        /// An answer is found by name alone, so all overloads of a member share it. It receives the
        /// arguments in declared order, and an empty array when there are none.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args) =>
            _answers.TryGetValue(method!.Name, out var answer) ? answer(args ?? []) : method.Invoke(_inner, args);
    }

    /// <summary>
    /// Builds a details dialog directly, outside the dialog root, so the test owns and disposes it.
    /// The clock is passed in because the dialog closes after a delay that the test moves by hand.
    /// </summary>
    private ItemDetailsDialogViewModel Details(long id, ManualTimeProvider time) =>
        new(id, _rig.Meta, new MetaNavigator(), (_, _, _, _) => Task.CompletedTask,
            i => new UpgradeBlockViewModel(_rig.Meta, i, Items(_rig), (price, check, enabled) =>
                new PriceButtonViewModel(price, _rig.Meta, null, Items(_rig), new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask), check, enabled), _screens.Badges.context),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarWithExtrasFactory, _screens.Badges.context, new NoTexts(), DialogsStack.common, time);

    [Fact]
    public void Recycle_previews_at_fusion_2_upgrade_5_and_the_downfusion_refund_is_the_steps()
    {
        var id = Own("item_weapon_pistol", 2, 5);
        var rare = Own("item_weapon_pistol", 1, 0);
        _rig.Meta.NotifyChanged();
        using var dialog = new EquipmentRecycleDialogViewModel(_rig.Meta, id, Items(_rig), i => new EquipmentItemViewModel(i, _rig.Meta),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarFactory, DialogsStack.common, null);
        var down = Latest(dialog.downlevelResult).descriptor.CurrentValue;
        var fusion = Latest(dialog.downfusionResult).descriptor.CurrentValue;
        // Taking back levels keeps fusion 2 and drops upgrade 5 to 0, shown as 1. Taking back
        // fusion goes one step down to 1 and keeps upgrade 5, shown as 6.
        Assert.Equal((2, 1), (down.fusionLevel, Latest(Latest(dialog.downlevelResult).level)));
        Assert.Equal((1, 6), (fusion.fusionLevel, Latest(Latest(dialog.downfusionResult).level)));
        // Two switches lead back to the mode the dialog opens in, where isModeDowngrade is false;
        // a single switch, as in the next test, selects the fusion step.
        dialog.switchRecycleMode.Execute(Unit.Default);
        dialog.switchRecycleMode.Execute(Unit.Default);
        Assert.False(Latest(dialog.isModeDowngrade));

        using var rareDialog = new EquipmentRecycleDialogViewModel(_rig.Meta, rare, Items(_rig), i => new EquipmentItemViewModel(i, _rig.Meta),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarFactory, DialogsStack.common, null);
        // This item has fusion 1 and upgrade 0, so only the fusion step has something to refund,
        // 10 parts, and no level refund is offered.
        Assert.True(Latest(rareDialog.hasDownfusionRefund));
        var refund = Assert.Single(rareDialog.downfusionRefunds);
        Assert.Equal(("currency_parts", 10L), (refund.itemRef.id.id, refund.count.CurrentValue));
        Assert.False(Latest(rareDialog.hasDownlevelRefund));
    }

    /// <summary>
    /// The pistol goes from fusion 1 to 0 and pays 10 parts. The rifle pays none and stays at
    /// fusion 1, so committing a refused step has to change nothing.
    /// </summary>
    [Theory]
    [InlineData("item_weapon_pistol", 1, 0, 10)]
    // Upgrade 7 is above the common level's cap: the rule refuses the step, so the dialog offers no refund either.
    [InlineData("item_weapon_rifle", 1, 7, 0)]
    public void The_downfusion_refund_shown_is_what_the_commit_pays(string item, int fusion, int upgrade, long parts)
    {
        var id = Own(item, fusion, upgrade);
        _rig.Meta.NotifyChanged();
        var currency = _rig.Meta.reference.Get<CurrencyRef>(new EntityRefId("currency_parts"));
        using var dialog = new EquipmentRecycleDialogViewModel(_rig.Meta, id, Items(_rig), i => new EquipmentItemViewModel(i, _rig.Meta),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarFactory, DialogsStack.common, null);
        Assert.Equal(parts > 0, Latest(dialog.hasDownfusionRefund));
        // The sum over no rows is 0, so the refused case needs no branch of its own.
        var shown = dialog.downfusionRefunds.Where(r => r.itemRef.id.id == "currency_parts").Sum(r => r.count.CurrentValue);
        Assert.Equal(parts, shown);
        // The payment is measured as a difference, since the player may already hold parts.
        var before = _rig.Meta.currencies.GetQuantity(currency);
        // Without this switch the commit would take back upgrade levels instead of the fusion
        // step.
        dialog.switchRecycleMode.Execute(Unit.Default);
        dialog.commitRecycle.Execute(Unit.Default);
        Assert.Equal(shown, _rig.Meta.currencies.GetQuantity(currency) - before);
        Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var after));
        Assert.Equal(parts > 0 ? fusion - 1 : fusion, after.fusionLevel);
    }

    [Fact]
    public void Committing_a_recycle_closes_both_dialogs()
    {
        var id = Own("item_weapon_rifle", 0, 3);
        _rig.Meta.NotifyChanged();
        // Counts the callback through which the recycle dialog tells its opener that it is done,
        // so that the details dialog can close too.
        var completed = 0;
        using var dialog = new EquipmentRecycleDialogViewModel(_rig.Meta, id, Items(_rig), i => new EquipmentItemViewModel(i, _rig.Meta),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarFactory, DialogsStack.common, () => completed++);
        dialog.commitRecycle.Execute(Unit.Default);
        Assert.Equal(1, completed);
        // The mode was not switched, so the commit took back the levels: upgrade 3 is now 0.
        Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var d) && d.upgradeLevel == 0);
    }

    /// <summary>
    /// Offset 0 gives index 1 for rarity_rare, and an offset of 1 moves that to 2. A rarity that
    /// none of the steps carries gives the marker value.
    /// </summary>
    [Theory]
    [InlineData("rarity_rare", 1, 2)]
    [InlineData("rarity_rare", 0, 1)]
    [InlineData("rarity_legendary_nowhere", 0, EquipmentUtilities.NoSuchRarity)]
    public void Rarity_index_is_the_steps_index_plus_offset_and_an_absent_rarity_gives_minus_999(string rarity, int offset, int expected)
    {
        var template = new EquipmentInventoryRef
        {
            itemRef = Item("item_weapon_pistol"), rarity = new EquipmentRarityGroupRef { id = new EntityRefId(rarity) }, rarityOffset = offset,
        };
        Assert.Equal(expected, EquipmentUtilities.evaluateRarityIndex(template));
        var descriptor = EquipmentUtilities.GenerateDescriptor(template);
        // The marker value must not reach a descriptor, where it would be used as an index; fusion
        // level 0 takes its place.
        Assert.Equal(expected == EquipmentUtilities.NoSuchRarity ? 0 : expected, descriptor.fusionLevel);
        Assert.Equal(0, descriptor.upgradeLevel);
    }

    [Fact]
    public void The_rarity_walk_of_a_template_without_fusion_steps_or_rarity_fails_as_it_reads_through_nothing()
    {
        // One part is missing at a time: this template has a rarity but no fusion steps, the next
        // one has steps but no rarity.
        Assert.Throws<NullReferenceException>(() => EquipmentUtilities.evaluateRarityIndex(new EquipmentInventoryRef { itemRef = new EquipmentItemRef(), rarity = new EquipmentRarityGroupRef() }));
        Assert.Throws<NullReferenceException>(() => EquipmentUtilities.evaluateRarityIndex(new EquipmentInventoryRef { itemRef = Item("item_weapon_pistol") }));
    }

    /// <summary>
    /// A count of -1 stands for no list at all and 0 for an empty one; both give null. Fusion 5
    /// with three records goes past the end and takes the last, index 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 5, 2)]
    [InlineData(0, 0, -1)]
    [InlineData(-1, 0, -1)]
    public void The_battle_record_of_an_item_is_its_entry_at_the_fusion_level_or_the_last(int records, int fusionLevel, int expected)
    {
        // Range refuses a negative count, so -1 is raised to 0 here and turned into a null list
        // below.
        var list = Enumerable.Range(0, Math.Max(records, 0)).Select(i => (Brask.Reference.EntityRef)new Portable.Reference.Weapons.WeaponRef { id = new EntityRefId("w" + i) }).ToList();
        var item = new EquipmentItemRef { id = new EntityRefId("item"), gameplayConfigRefs = records < 0 ? null : list };
        var found = EquipmentUtilities.GetEquipmentGameplayRef(item, fusionLevel);
        Assert.Same(expected < 0 ? null : list[expected], found);
        // The overload for a descriptor has to find the same record; its upgrade level of 4 plays
        // no part.
        Assert.Same(found, EquipmentUtilities.GetEquipmentGameplayRef(new EquipmentDescriptor(item, fusionLevel, 4)));
    }

    /// <summary>
    /// Offsets -5 and 40 push the index past both ends of the steps, and the last row has a rarity
    /// that no step carries. In each case card and storage must agree on a level that exists.
    /// </summary>
    [Theory]
    [InlineData("rarity_rare", 1)]
    [InlineData("rarity_rare", 0)]
    [InlineData("rarity_rare", -5)]
    [InlineData("rarity_rare", 40)]
    [InlineData("rarity_legendary_nowhere", 0)]
    public void A_templates_card_shows_the_fusion_level_its_copy_is_given_at(string rarity, int offset)
    {
        var template = new EquipmentInventoryRef
        {
            id = new EntityRefId("template"), itemRef = Item("item_weapon_pistol"), rarity = new EquipmentRarityGroupRef { id = new EntityRefId(rarity) },
            rarityOffset = offset,
        };
        // Copied into a set before the gift, so the new instance can be found as the one key that
        // was not there.
        var before = _rig.State.equipmentInstances.Keys.ToHashSet();
        var reporter = new Brask.Rules.Inventory.InventoryGiveReporter();
        reporter.Push();
        new EquipmentInventoryStorage(_rig.Rules.equipmentRules).Give(template, 1, reporter);
        var given = _rig.State.equipmentInstances.Single(i => !before.Contains(i.Key)).Value.fusionLevel;
        // The expected level is read from the item actually given, so the card is tied to what the
        // storage does and not to a number written here.
        Assert.Equal(given, template.FusionLevel());
        Assert.Equal(given, EquipmentUtilities.GenerateDescriptor(template).fusionLevel);
        Assert.InRange(given, 0, template.itemRef!.fusionSteps!.Length - 1);
    }

    [Fact]
    public void A_configuration_without_a_slot_record_fails_as_its_slots_are_read()
    {
        // The panel reads its six slot records without checks.
        var config = GameConfigRef.Single(MetaRig.Reference).equipmentConfig!;
        // Slots 1 and 2 are real records, so the failure comes from reaching one of the slots that
        // were left out.
        var broken = new EquipmentConfigRef { id = new EntityRefId("broken_config"), slot1 = config.slot1, slot2 = config.slot2 };
        Assert.Throws<NullReferenceException>(() => new CurrentEquipmentViewModel(_screens.Slot, _rig.Meta, broken, (_, _, _) => Task.CompletedTask, DialogsStack.common));
    }

    [Fact]
    public void The_selector_toggles_selects_and_ignores_a_repeated_key()
    {
        using var selector = SelectableItemListViewModel.SortModes(n => n);
        var published = new List<int>();
        selector.selectedIndex.Subscribe(published.Add);
        selector.openSelectionMenu.Execute(Unit.Default);
        // The command toggles: the first call opens the menu and this one closes it again.
        selector.openSelectionMenu.Execute(Unit.Default);
        Assert.False(Latest(selector.isSelectionMenuOpen));
        selector.openSelectionMenu.Execute(Unit.Default);
        // Position 2 in the list carries key 3, because the keys count from 1.
        selector.selecableOptions[2].click.Execute(Unit.Default);
        Assert.False(Latest(selector.isSelectionMenuOpen));
        selector.HandleOptionClick(3);
        // The 1 is the starting key, delivered at subscription, and the 3 comes from the option's
        // click. Choosing 3 again publishes nothing.
        Assert.Equal(new[] { 1, 3 }, published);
        Assert.Equal(new[] { false, false, true }, selector.selecableOptions.Select(o => Latest(o.isSelected)));
    }

    // Two options of one key fail as the label map takes them; a start or clicked key that is no option is taken as
    // it is, and only its label lookup fails.
    [Theory]
    [InlineData("two options of key 1", "An item with the same key has already been added. Key: 1")]
    [InlineData("start at 5", "The given key '5' was not present in the dictionary.")]
    [InlineData("click 7", "The given key '7' was not present in the dictionary.")]
    public void A_selector_key_outside_its_options_fails_only_where_its_label_is_looked_up(string misuse, string error)
    {
        // Repeated keys fail in the constructor, so this case ends here without a selector to read
        // from.
        if (misuse.StartsWith("two", StringComparison.Ordinal))
        {
            var e = Assert.Throws<ArgumentException>(() => new SelectableItemListViewModel([(1, "a"), (1, "b")], 1));
            Assert.Equal(error, e.Message);
            return;
        }
        using var selector = new SelectableItemListViewModel([(1, "a"), (2, "b")], misuse == "start at 5" ? 5 : 1);
        if (misuse == "click 7")
        {
            // The menu is opened first, so the check below shows that a click with an unknown key
            // still closes it.
            selector.openSelectionMenu.Execute(Unit.Default);
            selector.HandleOptionClick(7);
            Assert.False(Latest(selector.isSelectionMenuOpen));
        }
        Assert.Equal(misuse == "click 7" ? 7 : 5, selector.selectedIndex.CurrentValue);
        Exception? lookup = null;
        // Subscribing makes the label lookup run, and R3 hands its exception to the second
        // handler. The using ends the subscription at once, as only that first error matters.
        using (selector.selectedLabel.Subscribe(_ => { }, e => lookup = e, _ => { })) { }
        Assert.Equal(error, Assert.IsType<KeyNotFoundException>(lookup).Message);
    }
}
