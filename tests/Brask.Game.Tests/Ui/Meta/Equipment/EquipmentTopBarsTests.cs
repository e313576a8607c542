/*
 * Builds the equipment screens and dialogs on a real client model, with bar factories that pass
 * through Record. Record wraps each currency bar in a Bar that counts disposals and appends it to
 * _built with its owner type and extra currencies. The tests open view models in a known order,
 * find their bars by index in _built, compare what they show with the model, then dispose the view
 * models and check the counts.
 */
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Tests.App;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>The equipment screens' top bars: the top panel's own currency bar and level widget, built per dialog and released with it.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EquipmentTopBarsTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly TooltipManager _tooltips = new(new TooltipFactory());
    /// <summary>
    /// Kept in creation order, so index 0 is the bar of the first view model a test builds.
    /// </summary>
    private readonly List<(Type Owner, string[] Extras, Bar Bar)> _built = new();
    private readonly EquipmentScreens _screens;

    public EquipmentTopBarsTests()
    {
        var items = Items(_rig);
        CurrencyBarItemViewModelFactory currency = (c, owner) => new CurrencyBarItemViewModel(c, items, _tooltips, owner);
        // The first two factories differ only in the extra currencies they pass on; the level
        // widget is not recorded, so its disposal is not counted.
        var bars = new EquipmentTopBars(owner => Record(owner, new CurrencyBarViewModel(_rig.Meta, currency, owner)),
            (owner, extras) => Record(owner, new CurrencyBarViewModel(_rig.Meta, currency, owner, extras), extras),
            () => new TopBarLevelInfoViewModel(_rig.Meta));
        var funds = new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask);
        _screens = new EquipmentScreens(new ListRoot(), _rig.Meta, new MetaNavigator(), bars, new NoTexts(), items,
            (price, check, enabled) => new PriceButtonViewModel(price, _rig.Meta, null, items, funds, check, enabled), _ => { },
            GameConfigRef.Single(MetaRig.Reference));
    }

    public void Dispose()
    {
        _tooltips.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// A bar built without extras is stored with an empty array, which lets a test tell a plain bar
    /// by a length of 0.
    /// </summary>
    private ICurrencyBarViewModel Record(Type owner, ICurrencyBarViewModel bar, CurrencyRef[]? extras = null)
    {
        var recorded = new Bar(bar);
        _built.Add((owner, (extras ?? Array.Empty<CurrencyRef>()).Select(e => e.id.id ?? "").ToArray(), recorded));
        return recorded;
    }

    /// <summary>
    /// Returns the last value the source emits while Subscribe runs, then unsubscribes on return. A
    /// source that emits nothing at that point yields the type's default, such as 0 for an int.
    /// </summary>
    private static T Latest<T>(Observable<T> source)
    {
        var value = default(T)!;
        using var _ = source.Subscribe(v => value = v);
        return value;
    }

    [Fact]
    public void The_screen_and_the_fusion_dialog_show_the_coins_and_the_level_and_release_their_bar_when_disposed()
    {
        _rig.Rules.inventory.Give(Coins, 1234);
        _rig.Meta.NotifyChanged();
        // Read back from the model instead of assuming 1234, so coins the player already held are
        // counted too.
        var held = _rig.Meta.currencies.GetQuantity(_rig.Meta.configRef.currencySc!);
        var level = _rig.Meta.progression.GetCurrentLevel();
        var screen = _screens.CreateScreen(DialogsStack.common);
        var fusion = _screens.CreateFusion(DialogsStack.common.nextStack);
        // Fixes the creation order that the indexes 0 and 1 below depend on.
        Assert.Equal(new[] { typeof(EquipmentScreenViewModel), typeof(EquipmentFusionDialogViewModel) }, _built.Select(b => b.Owner));
        foreach (var (bar, info) in new[] { (screen.currencyBar, screen.levelInfo), (fusion.currencyBar, fusion.levelInfo) })
        {
            Assert.NotNull(bar);
            Assert.Equal(held, bar!.sc!.item.count.CurrentValue);
            Assert.Equal(level, Latest(info!.level));
        }

        // Changes the balance after the bars exist, which shows that an open bar follows the model
        // and does not keep the count it started with.
        _rig.Rules.inventory.Give(Coins, 10);
        _rig.Meta.NotifyChanged();
        Assert.Equal(held + 10, screen.currencyBar!.sc!.item.count.CurrentValue);

        // Disposing one view model at a time proves ownership: after the screen goes the counts
        // are 1 and 0, so it released its own bar and left the fusion dialog's alone.
        screen.Dispose();
        Assert.Equal((1, 0), (_built[0].Bar.disposed, _built[1].Bar.disposed));
        fusion.Dispose();
        Assert.Equal(1, _built[1].Bar.disposed);
    }

    [Fact]
    public void The_details_dialog_adds_the_items_parts_currency_and_the_recycle_dialog_carries_the_plain_bar()
    {
        var id = _rig.Rules.equipmentRules.CreateInstance(MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId("item_weapon_rifle")), 0, 2);
        _rig.Meta.NotifyChanged();
        // Both dialogs are constructed directly but take their bar factories from _screens.Bars,
        // so their bars still pass through Record and land in _built, details first.
        var details = new ItemDetailsDialogViewModel(id, _rig.Meta, new MetaNavigator(), (_, _, _, _) => Task.CompletedTask,
            i => new UpgradeBlockViewModel(_rig.Meta, i, Items(_rig), (price, check, enabled) =>
                new PriceButtonViewModel(price, _rig.Meta, null, Items(_rig), new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask), check, enabled), _screens.Badges.context),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarWithExtrasFactory, _screens.Badges.context, new NoTexts(), DialogsStack.common);
        var recycle = new EquipmentRecycleDialogViewModel(_rig.Meta, id, Items(_rig), i => new EquipmentItemViewModel(i, _rig.Meta),
            d => new EquipmentItemViewModel(d), _screens.Bars.currencyBarFactory, DialogsStack.common.nextStack, null);

        var (detailsOwner, extras, detailsBar) = _built[0];
        Assert.Equal(typeof(ItemDetailsDialogViewModel), detailsOwner);
        Assert.Equal(new[] { "currency_parts" }, extras);
        // The dialog must expose the very wrapper the factory returned; otherwise the disposal
        // count below would say nothing about the bar on show.
        Assert.Same(detailsBar, details.currencyBar.CurrentValue);
        Assert.Equal("currency_parts", Assert.Single(detailsBar.genericCurrencies).item.itemRef.id.id);
        Assert.Equal((typeof(EquipmentRecycleDialogViewModel), 0), (_built[1].Owner, _built[1].Extras.Length));
        Assert.Empty(recycle.currencyBar!.genericCurrencies);

        // Disposed in the reverse of creation order. Both counts must be exactly 1, so a bar left
        // open (0) and one released twice (2) both fail.
        recycle.Dispose();
        details.Dispose();
        Assert.Equal((1, 1), (detailsBar.disposed, _built[1].Bar.disposed));
    }

    /// <summary>A real bar that counts its disposals.</summary>
    private sealed class Bar(ICurrencyBarViewModel inner) : ICurrencyBarViewModel
    {
        /// <summary>
        /// A count instead of a flag, so that a repeated disposal is visible to the tests.
        /// </summary>
        public int disposed;
        public ICurrencyBarItemViewModel? sc => inner.sc;
        public ICurrencyBarItemViewModel? hc => inner.hc;
        public IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies => inner.genericCurrencies;

        public void Dispose()
        {
            disposed++;
            inner.Dispose();
        }
    }
}
