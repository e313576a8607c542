/*
 * Drives the equipment and widget dialogs against a live UI scene and checks what ends up on
 * screen. The constructor builds one world, root view model, bound root view and set of equipment
 * screens per test, and the test methods share them through fields. A typical test creates items
 * through the rig's rules, calls NotifyChanged, opens a dialog through Show or the screens, then
 * reads labels, buttons and views back from the scene. Items must exist and be announced before
 * the dialog that shows them is opened. Binding errors gather in a shared list, so an empty list
 * is part of the pass condition in most tests.
 */
using Brask.Game.Ui.Meta.Tutorial;
using Utils;
using Brask.Game.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;
using R3;
using Vector2 = System.Numerics.Vector2;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>Every equipment and widget dialog binds its template in the root window; a dialog without one fails by name and the window goes on.</summary>
[Collection(EngineCollection.Name)]
public sealed class EquipmentTemplateTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly RootView _view;
    private readonly List<IDisposable> _bindings = new();
    /// <summary>
    /// Exceptions that the binder suppresses while binding. They do not fail a test by themselves,
    /// so a test has to assert on this list.
    /// </summary>
    private readonly List<Exception> _errors = new();
    private readonly MetaRig _rig = new();
    private readonly EquipmentScreens _screens;

    /// <summary>
    /// The world is made current first, because the canvas and scene objects below are created
    /// through static calls that are given no world. The root view model then has to exist before
    /// the view can bind to it.
    /// </summary>
    public EquipmentTemplateTests()
    {
        _world.MakeCurrent();
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var canvas = UiObjects.CreateCanvas("UICanvas");
        var rootObject = UiObjects.Create("RootView", canvas.Transform).SceneObject;
        _view = rootObject.AddComponent<RootView>();
        var binder = new TypedBinder { localization = new NoTexts() };
        // Subscribed before Bind, so that errors raised during the very first binding are caught
        // too.
        _bindings.Add(binder.suppressedErrors.Subscribe(_errors.Add));
        // The view gets the same list that holds the error subscription, so Dispose releases both
        // through one loop.
        _view.Bind(_root, binder, _bindings);
        var items = Items(_rig);
        var funds = new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask);
        // The price button factory captures the same items and funds objects for each button it
        // makes, so the buttons share one funds regulator.
        _screens = new EquipmentScreens(_root, _rig.Meta, new MetaNavigator(), EmptyBars(_rig.Meta), new NoTexts(), items,
            (price, check, enabled) => new PriceButtonViewModel(price, _rig.Meta, null, items, funds, check, enabled), _ => { },
            GameConfigRef.Single(MetaRig.Reference));
    }

    /// <summary>
    /// Releases bindings first, while the view models, rig and world they refer to still exist, and
    /// the world last because everything else was built on it.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _bindings) b.Dispose();
        _root.Dispose();
        _rig.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Opens a dialog on the main thread and drops the returned task. A failure kept in that task
    /// would go unseen here, so callers check the scene, the view list or the collected errors
    /// afterwards. The token is None, so no dialog is closed by cancellation.
    /// </summary>
    private void Show(Brask.Game.Ui.Shell.IRootDialogViewModel dialog) => _host.OnMain(() => _ = _root.ShowDialog(dialog, false, CancellationToken.None));

    [Fact]
    public void Every_dialog_binds_its_template_without_an_error()
    {
        WidgetTemplates.EnsureRegistered(_world.Resources);
        // The last two arguments are the fusion step and the upgrade level, both counted from 0,
        // so this rifle is unfused and would be shown as level 4.
        var id = _rig.Rules.equipmentRules.CreateInstance(MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle")), 0, 3);
        // The single success dialog opens for a fused item, one level past the first.
        var fused = _rig.Rules.equipmentRules.CreateInstance(MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle")), 1, 3);
        _rig.Meta.NotifyChanged();
        var items = Items(_rig);
        var stack = DialogsStack.common;
        Show(_screens.CreateScreen(stack));
        // The six calls run in one main thread callback, and their tasks are dropped as in Show,
        // so all six dialogs stay open together for the count at the end.
        _host.OnMain(() =>
        {
            _ = _screens.ShowItemDetailsDialog(id, stack.nextStack, CancellationToken.None);
            _ = _screens.ShowEquipmentRecycleDialog(id, null, stack.nextStack.nextStack, CancellationToken.None);
            _ = _screens.ShowEquipmentFusionDialog(stack.nextStack, CancellationToken.None);
            _ = _screens.ShowFusionInstructionsDialog(stack.nextStack.nextStack, CancellationToken.None);
            _ = _screens.ShowFusionSuccessSingleDialog(fused, stack.nextStack.nextStack, CancellationToken.None);
            _ = _screens.ShowFusionSuccessMultipleDialog(new[] { id }, stack, CancellationToken.None);
        });
        // Mixes a currency with an equipment inventory entry, so both kinds of reward go through
        // the card binding.
        Show(new GenericRewardViewModel(DialogsStack.quests, new Dictionary<EntityRefId, long> { [Coins] = 3, [new EntityRefId("id_equipmentInventory_item_weapon_pistol_rarity_common_0")] = 1 },
            "LID", Rewards(_rig), null, new Brask.Game.Ui.Meta.Tutorial.MetaNavigator()));
        foreach (var dialog in new PurchaseStateDialogViewModel[] { new BankItemPendingPurchaseViewModel(), new BankBuyFailedViewModel(), new BankBuyCancelledViewModel(),
                     new BankBuyTimeoutViewModel(), new BankInactiveViewModel() })
            Show(dialog);
        Show(new CantPayCurrencyDialogViewModel(new Dictionary<EntityRefId, long> { [Coins] = 40 }, stack, () => Task.CompletedTask, items, null));
        Show(new ExchangeCurrencyDialogViewModel(_rig.Meta, items, new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask), () => Task.CompletedTask,
            new Dictionary<EntityRefId, long> { [Coins] = 10 }, stack, null, null));
        Assert.Empty(_errors);
        // A dialog that was opened but got no view would make these two counts differ, even if no
        // error was collected.
        Assert.Equal(_root.dialogs.Count, _view.views.Count);
        // The total is 1 screen, 6 equipment dialogs, 1 reward, 5 purchase states and 2 currency
        // dialogs. Adding a dialog above means raising this number.
        Assert.Equal(15, _root.dialogs.Count);
    }

    private static List<string> Texts() => SceneObject.FindAll<Label>().Select(l => l.Text).ToList();

    /// <summary>
    /// Single makes the lookup fail when no label or more than one has the name, so the scene must
    /// hold just one dialog with that label.
    /// </summary>
    private static Label Named(string name) => SceneObject.FindAll<Label>().Single(l => l.SceneObject.Name == name);

    [Fact]
    public void The_fusion_preview_and_the_success_dialog_show_the_maximum_level_before_and_after_the_fusion_alike()
    {
        var rifle = MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle"));
        // ToList runs the lazy query once. Without it, each enumeration would create three more
        // rifles.
        var ids = Enumerable.Range(0, 3).Select(_ => _rig.Rules.equipmentRules.CreateInstance(rifle, 0, 0)).ToList();
        _rig.Rules.inventory.Give(Coins, 100_000);
        _rig.Meta.NotifyChanged();
        // Caps are stored per fusion step and count levels from 0, while the UI counts from 1.
        // Caps of 5 and 9 would read as "6 > 10".
        var (before, after) = (rifle.upgradeCaps![0] + 1, rifle.upgradeCaps[1] + 1);
        var fusion = _screens.CreateFusion(DialogsStack.common);
        Show(fusion);
        // One chosen item is enough for the preview, which is checked before the other two are
        // added.
        _host.OnMain(() => fusion.HandleListSlotClicked(ids[0]));
        Assert.Contains($"maxlevel: {before} > {after}", Texts());
        // The two remaining rifles complete the selection before the commit runs. The success
        // dialog uses a different text key from the preview, so the later assertion cannot be met
        // by the preview label.
        _host.OnMain(() =>
        {
            fusion.HandleListSlotClicked(ids[1]);
            fusion.HandleListSlotClicked(ids[2]);
            fusion.commitFusion.Execute(Unit.Default);
        });
        Assert.Contains($"maxlevelshort: {before} > {after}", Texts());
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void Item_details_show_the_level_from_1_the_cap_and_at_the_cap_name_it_over_the_disabled_upgrade_buttons(int upgrade, bool capped)
    {
        var rifle = MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle"));
        // In the capped case the level comes from the reference data and the -1 in the row is
        // never used, so the test follows a changed cap. The other row needs a cap above 1 to stay
        // below it.
        var level = capped ? rifle.upgradeCaps![0] : upgrade;
        var id = _rig.Rules.equipmentRules.CreateInstance(rifle, 0, level);
        _rig.Meta.NotifyChanged();
        _host.OnMain(() => _ = _screens.ShowItemDetailsDialog(id, DialogsStack.common, CancellationToken.None));
        // The card's level: its label, then the level counted from 1.
        var card = SceneObject.FindAll<EquipmentItemView>().Single();
        // Joining label and number checks both at once: level 1 must give
        // "LID_EQUIPMENT_ITEM_LVL|2".
        Assert.Equal($"LID_EQUIPMENT_ITEM_LVL|{level + 1}", card._levelLabel!.Text.Trim() + "|" + card._levelText!.Text);
        Assert.Equal($"maxlevel: {rifle.upgradeCaps![0] + 1}", Named("Max Level").Text);
        Assert.Equal(capped ? "maxlevel" : "", Named("Upgrade State").Text);
        var buttons = SceneObject.FindAll<Button>().Where(b => b.SceneObject.Name is "Upgrade Button" or "Upgrade Max Button").ToList();
        // Needed before Assert.All, which passes on an empty list and would hide missing or
        // renamed buttons.
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(!capped, b.Interactable));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The third row has a marker of spaces only: the text is still set, but its host must stay
    /// hidden, just as for an empty marker.
    /// </summary>
    [Theory]
    [InlineData(EquipmentItemIconContainerTypes.Square, 0, "", false)]
    [InlineData(EquipmentItemIconContainerTypes.Wide, 1, "+1", true)]
    [InlineData(EquipmentItemIconContainerTypes.Square, 1, "   ", false)]
    public void A_card_shows_its_icon_in_its_frame_with_the_rarity_colours_the_category_the_level_and_a_visible_fusion_text(
        EquipmentItemIconContainerTypes container, int fusion, string marker, bool showsFusion)
    {
        // Built by hand instead of read from the reference, so the expected colours are known:
        // "#336699" must become 0.2, 0.4, 0.6 with full alpha.
        var rarity = new EquipmentRarityGroupRef { id = new EntityRefId("rarity_test"), color = "#336699", markerColor = "#ff8000" };
        var item = new EquipmentItemRef
        {
            id = new EntityRefId("item_test"), iconPath = "icon_weapon_test", iconContainerType = container,
            category = new EquipmentItemCategoryRef { id = new EntityRefId("category_test"), iconPath = "icon_category_armor" },
            upgradeCaps = new[] { 5, 9 },
            fusionSteps = new EquipmentFusionStepRef[] { new EquipmentFusionDummyStepRef { rarity = rarity, marker = "" }, new EquipmentFusionDummyStepRef { rarity = rarity, marker = marker } },
        };
        var canvas = UiObjects.CreateCanvas("Cards");
        using var vm = new EquipmentItemViewModel(new Brask.Rules.Equipment.EquipmentDescriptor(item, fusion, 2));
        var binds = new List<IDisposable>();
        // Draws the card straight onto a canvas, without a dialog or the root view. This binder is
        // a separate one whose suppressed errors do not reach the shared list, so the assertions
        // on the card itself have to reveal a failed binding.
        EquipmentTemplates.DrawCard(new TypedBinder { localization = new NoTexts() }, canvas.GetComponent<RectTransform>()!, vm, Vector2.Zero, 200, null, binds);
        var card = SceneObject.FindAll<EquipmentItemView>().Single();
        var wide = container == EquipmentItemIconContainerTypes.Wide;
        Assert.Equal((wide ? 0f : 1f, wide ? 1f : 0f), (card._squareCanvasGroup!.Alpha, card._wideCanvasGroup!.Alpha));
        // Same compares references, so a repeated lookup has to return the very sprite instance
        // the card was given.
        Assert.Same(EquipmentIcons.For("icon_weapon_test"), card._squareImage!.Sprite);
        Assert.Same(EquipmentIcons.Drawn(EquipmentIcons.Kind.Armor), card._categoryImage!.Sprite);
        Assert.Equal(new Platform.Engine.Rendering.Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1), card._rarityBackground!.Color);
        Assert.Equal(new Platform.Engine.Rendering.Color(1, 0x80 / 255f, 0, 1), card._rarityMarker!.Color);
        Assert.True(card._levelHost!.ActiveSelf);
        Assert.Equal("LID_EQUIPMENT_ITEM_LVL|3", card._levelLabel!.Text.Trim() + "|" + card._levelText!.Text);
        Assert.Equal(showsFusion, card._fusionDescrHost!.ActiveSelf);
        Assert.Equal(marker, card._fusionDescr!.Text);
        foreach (var b in binds) b.Dispose();
    }

    [Fact]
    public void A_reward_card_names_its_item_in_the_players_language_beside_its_count()
    {
        WidgetTemplates.EnsureRegistered(_world.Resources);
        // The test keeps no hold on the time provider and never advances it, so the cards must
        // appear through the tap below and not through elapsed animation steps.
        var reward = new GenericRewardViewModel(DialogsStack.quests, new Dictionary<EntityRefId, long> { [Coins] = 3 }, "LID", Rewards(_rig),
            new MetaExperienceRef { rewardFanfareAnimationStepMS = 100 }, new Brask.Game.Ui.Meta.Tutorial.MetaNavigator(), new ManualTimeProvider());
        Show(reward);
        // A tap shows every card at once.
        _host.OnMain(() => reward.backgroundTap.Execute(Unit.Default));

        var texts = SceneObject.FindAll<Label>().Select(l => l.Text).ToList();
        var coin = MetaRig.Reference.Get<CurrencyRef>(Coins)!;
        Assert.Contains("×3", texts);
        Assert.Contains(texts, t => t.Trim() == coin.locName);
        Assert.DoesNotContain(texts, t => t.Contains("sc ×"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_dialog_without_a_template_is_reported_by_the_template_name_and_the_next_one_still_shows()
    {
        var logged = new List<string>();
        void Log(LogEntry entry) => logged.Add(entry.Message + " " + entry.Exception?.Message);
        // Logged is a static event, so the handler is removed in the finally block; otherwise it
        // would go on collecting messages from later tests.
        EngineLog.Logged += Log;
        try
        {
            Show(new UnregisteredViewModel());
        }
        finally
        {
            EngineLog.Logged -= Log;
        }
        // Log messages and binder errors are searched together, so the test accepts the report
        // through either route as long as it names the template.
        Assert.Contains(logged.Concat(_errors.Select(e => e.Message)), m => m.Contains("Couldn't load template Unregistered", StringComparison.Ordinal));
        // Drops the expected failure, so that the next empty check speaks only for the equipment
        // screen.
        _errors.Clear();
        Show(_screens.CreateScreen(DialogsStack.common));
        Assert.Empty(_errors);
        Assert.Contains(_view.views, v => v.view.sceneObject.GetComponent<EquipmentScreenView>() is not null);
    }

    [Fact]
    public void The_unequipped_list_scrolls_by_wheel_until_item_40_of_60_shows_and_stops_at_its_end()
    {
        var rifle = MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle"));
        // The fresh player's own unequipped items count towards the sixty.
        var owned = _rig.Rules.equipmentRules.GetEquipment().Count() - _rig.Meta.equipment.GetEquipmentSlots().Count(s => _rig.Meta.equipment.GetSlotContent(s).Item1);
        // Tops the unequipped items up to sixty. With 7 items owned and 3 of them in slots, owned
        // is 4 and 56 rifles are created. The remainder spreads their levels over 0 to 4.
        for (var i = owned; i < 60; i++) _rig.Rules.equipmentRules.CreateInstance(rifle, 0, i % 5);
        _rig.Meta.NotifyChanged();
        Show(_screens.CreateScreen(DialogsStack.common));
        var screen = _view.views.Select(v => v.view.sceneObject.GetComponent<EquipmentScreenView>()).Single(v => v is not null)!;
        var scroll = screen.inventory!;
        // The scroll content has a single child that holds the cards. Single fails if another
        // sibling is added beside it.
        var cards = scroll.Content!.SceneObject.Transform.Children.Single().Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(60, cards.Count);
        var viewport = scroll.Viewport!;
        Assert.True(Inside(cards[0], viewport));
        Assert.False(Inside(cards[39], viewport));

        var wheel = new PointerEventData(null) { ScrollDelta = new Vector2(0, -1) };
        // The bound of 40 turns keeps a list that does not scroll from looping forever; the
        // assertion after the loop then reports it.
        var turns = 0;
        while (!Inside(cards[39], viewport) && turns++ < 40) scroll.OnScroll(wheel);
        Assert.True(Inside(cards[39], viewport), "item 40 never came into view");
        Assert.False(Inside(cards[0], viewport));

        // Turns well beyond what is needed, to push against the end. If the list overshot, the
        // sixtieth card, index 59, would leave the viewport through its top edge.
        for (var i = 0; i < 40; i++) scroll.OnScroll(wheel);
        Assert.True(Inside(cards[59], viewport), "the last item is out of view at the list's end");
        Assert.False(Inside(cards[44], viewport), "the list scrolled past its end");
    }

    /// <summary>
    /// Entry 0 is visible from the start and entry 59 only after a long scroll. One wheel turn is
    /// too little to reach it, so it keeps watching, while 40 turns bring it into view.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 59, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 59, true)]
    [InlineData(40, 59, false)]
    public void An_inventory_entry_stops_watching_once_the_next_frame_or_a_scroll_finds_it_in_view(int wheelTurns, int entry, bool watching)
    {
        var rifle = MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle"));
        var owned = _rig.Rules.equipmentRules.GetEquipment().Count() - _rig.Meta.equipment.GetEquipmentSlots().Count(s => _rig.Meta.equipment.GetSlotContent(s).Item1);
        for (var i = owned; i < 60; i++) _rig.Rules.equipmentRules.CreateInstance(rifle, 0, i % 5);
        _rig.Meta.NotifyChanged();
        Show(_screens.CreateScreen(DialogsStack.common));
        var screen = _view.views.Select(v => v.view.sceneObject.GetComponent<EquipmentScreenView>()).Single(v => v is not null)!;
        var scroll = screen.inventory!;
        var watchers = scroll.Content!.SceneObject.Transform.Children.Single().Children
            .Select(c => c.SceneObject.GetComponent<EquipmentListItemBadgeControllerView>()!).ToList();
        Assert.Equal(60, watchers.Count);
        // No frame has been stepped yet, so even entries already in view are still listening.
        Assert.All(watchers, w => Assert.True(w.isListening));
        Assert.Same(screen.inventory, watchers[0].SceneObject.GetComponentInParent<ScrollRect>(true));
        // Runs a frame before the wheel moves, so that entries visible at the start are noticed
        // before scrolling could carry them away.
        _world.Step(1, 0.02);
        var wheel = new PointerEventData(null) { ScrollDelta = new Vector2(0, -1) };
        for (var i = 0; i < wheelTurns; i++) scroll.OnScroll(wheel);
        _world.Step(1, 0.02);
        Assert.Equal(watching, watchers[entry].isListening);
        // An entry that has stopped listening still keeps its view model, so the end of watching
        // must not be mistaken for unbinding.
        Assert.NotNull(watchers[entry].viewModel);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_sort_arrow_is_flipped_exactly_while_the_options_are_open(int toggles, bool flipped)
    {
        var vm = _screens.CreateScreen(DialogsStack.common);
        Show(vm);
        var screen = _view.views.Select(v => v.view.sceneObject.GetComponent<EquipmentScreenView>()).Single(v => v is not null)!;
        var arrow = screen.SceneObject.GetComponentsInChildren<SelectableItemListFlipArrowView>().Single();
        var selector = vm.sortingModeSelector;
        // Each execution switches the menu between open and closed, so an odd number of toggles
        // leaves it open.
        for (var i = 0; i < toggles; i++) _host.OnMain(() => selector.openSelectionMenu.Execute(Unit.Default));
        Assert.Equal(flipped, arrow.flippable!.FlipVertically);
        // Choosing an option closes the menu and must turn the arrow back. After an even number of
        // toggles the menu is already closed and no click is made.
        if (flipped) _host.OnMain(() => selector.HandleOptionClick(2));
        Assert.False(arrow.flippable.FlipVertically);
    }

    /// <summary>
    /// Tells whether the child lies fully within the viewport's height. Corner 0 is taken as the
    /// bottom and corner 1 as the top; horizontal position is ignored. Half a unit of slack absorbs
    /// rounding: in a viewport from 0 to 500, a card from -0.4 to 99.6 counts as inside, one from
    /// -20 to 80 does not.
    /// </summary>
    private static bool Inside(RectTransform child, RectTransform viewport)
    {
        var c = new System.Numerics.Vector3[4];
        var v = new System.Numerics.Vector3[4];
        child.GetWorldCorners(c);
        viewport.GetWorldCorners(v);
        return c[0].Y >= v[0].Y - 0.5f && c[1].Y <= v[1].Y + 0.5f;
    }

    /// <summary>
    /// A dialog type with no template. The expected message contains "Unregistered", the class name
    /// without its ViewModel suffix, so renaming this class breaks that assertion.
    /// </summary>
    private sealed class UnregisteredViewModel : PurchaseStateDialogViewModel
    {
        public override DialogsStack dialogsStack => DialogsStack.common;
    }
}
