/*
 * Builds the talents screen from UI objects and binds it to its view model. The builder registered
 * by EnsureRegistered creates the fixed frame and hands each control to TalentsScreenView through
 * its fields, which must be filled before Bind runs. Bind then creates the rows and cells from the
 * view model's items, around the row the list opens at. One tooltip panel serves all cells: a
 * cell's tooltip stream leads to ShowTooltip, which replaces the previous talent's bindings. The
 * panel closes on the tooltip's destroy signal, which the view answers with onDestroyed.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Talents;

/// <summary>The talents screen's template, built in code under the name the binder derives from its view model.</summary>
public static class TalentsTemplates
{
    public static readonly Color Background = new(0.08f, 0.10f, 0.15f, 0.98f);
    /// <summary>
    /// The state colours are shared: cells take them through ColorOf, and the lines and level
    /// markers reuse them, so a change here shows in all three.
    /// </summary>
    public static readonly Color Locked = new(0.28f, 0.29f, 0.33f);
    public static readonly Color Available = new(0.22f, 0.42f, 0.62f);
    public static readonly Color CanBePurchased = new(0.95f, 0.78f, 0.25f);
    public static readonly Color Purchased = new(0.35f, 0.80f, 0.40f);
    public static readonly Color Tooltip = new(0.16f, 0.18f, 0.24f);

    /// <summary>
    /// Rows are 140 apart and cells 110 high, which leaves a gap of 30 for the line between two
    /// cells.
    /// </summary>
    public const float RowHeight = 140, CellWidth = 420, CellHeight = 110;

    /// <summary>The first row's centre from the middle of the screen, and the columns' offsets.</summary>
    public static readonly Vector2 FirstRow = new(0, 300);
    /// <summary>
    /// Cells are 420 wide, so a common cell spans -630 to -210 and a premium one -90 to 330. The
    /// tooltip panel, 560 wide around 620, starts at 340 and clears the premium cell by 10. The
    /// level marker, 220 wide, ends at -670. Moving or widening one column means checking its
    /// neighbours.
    /// </summary>
    public const float CommonColumn = -420, PremiumColumn = 120, LevelColumn = -780;
    /// <summary>
    /// Six rows have centres from 300 down to 300 - 5 * 140 = -400, so the lowest cell ends at
    /// -455, inside the 1080 high rows area that reaches -540.
    /// </summary>
    public const int VisibleRows = 6;

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        // The check lets this be called again without a second registration. What is registered is
        // the builder method, not a finished object.
        if (!registry.Contains("TalentsScreen")) registry.Register("TalentsScreen", TalentsScreen);
    }

    /// <summary>
    /// Bind and ShowTooltip use the view's control fields without a null check, so a control added
    /// to the view also needs its assignment here.
    /// </summary>
    private static SceneObject TalentsScreen()
    {
        var template = ShellTemplates.DialogRoot("TalentsScreen", out var root, out _);
        var view = template.AddComponent<TalentsScreenView>();
        ShellTemplates.Box(root, "Background", Background).Rect().Stretch();
        view.title = ShellTemplates.Text(root, "Title", "", 64, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 450), new Vector2(1000, 100));
        view.title.Alignment = TextAnchor.MiddleCenter;
        view.level = ShellTemplates.Text(root, "Level", "", 40, Color.White);
        view.level.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-700, 450), new Vector2(400, 80));
        view.level.Alignment = TextAnchor.MiddleLeft;
        view.currency = ShellTemplates.Text(root, "Currency", "", 40, CanBePurchased);
        view.currency.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(560, 450), new Vector2(400, 80));
        view.currency.Alignment = TextAnchor.MiddleRight;
        var close = ShellTemplates.Box(root, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(860, 440), new Vector2(100, 100));
        ShellTemplates.Caption(close.Rect(), "X");
        view.closeButton = close.SceneObject.AddComponent<Button>();
        // An empty area around the middle of the screen. Rows and cells are placed from its
        // centre, so their coordinates can be compared directly with those of the header and the
        // tooltip.
        view.rows = UiObjects.Create("Rows", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080));

        var tooltip = ShellTemplates.Box(root, "Tooltip", Tooltip);
        tooltip.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(620, -40), new Vector2(560, 560));
        view.tooltip = tooltip.SceneObject;
        view.tooltipName = ShellTemplates.Text(tooltip.Rect(), "Name", "", 48, Color.White);
        view.tooltipName.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 70), new Vector2(0.5f, 1));
        view.tooltipName.Alignment = TextAnchor.MiddleCenter;
        view.tooltipDescription = ShellTemplates.Text(tooltip.Rect(), "Description", "", 32, Color.White);
        view.tooltipDescription.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(520, 160));
        view.tooltipDescription.Alignment = TextAnchor.MiddleCenter;
        view.tooltipState = ShellTemplates.Text(tooltip.Rect(), "State", "", 34, CanBePurchased);
        view.tooltipState.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(520, 60));
        view.tooltipState.Alignment = TextAnchor.MiddleCenter;
        var buy = ShellTemplates.Box(tooltip.Rect(), "Buy Button", ShellTemplates.ButtonGreen);
        buy.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(400, 110), new Vector2(0.5f, 0));
        view.buyButton = buy.SceneObject.AddComponent<Button>();
        view.buyCaption = ShellTemplates.Caption(buy.Rect(), "");
        var hide = ShellTemplates.Box(tooltip.Rect(), "Hide Button", ShellTemplates.ButtonPlain);
        hide.Rect().Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(70, 70), new Vector2(1, 1));
        ShellTemplates.Caption(hide.Rect(), "X");
        view.hideButton = hide.SceneObject.AddComponent<Button>();
        tooltip.SceneObject.SetActive(false);
        return template;
    }

    /// <summary>The centre of row <paramref name="index"/> in a list scrolled to <paramref name="first"/>.</summary>
    public static Vector2 RowCentre(int index, int first) => FirstRow - new Vector2(0, (index - first) * RowHeight);

    /// <summary>
    /// Hidden has no colour of its own and falls to Locked, like any value not listed.
    /// </summary>
    public static Color ColorOf(TalentsItemViewModel.ItemState state) => state switch
    {
        TalentsItemViewModel.ItemState.Purchased => Purchased,
        TalentsItemViewModel.ItemState.CanBePurchased => CanBePurchased,
        TalentsItemViewModel.ItemState.Available => Available,
        _ => Locked,
    };
}

public sealed class TalentsScreenView : View<TalentsScreenViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_BUTTON_TALENTS", "");
    /// <summary>
    /// Used both for the player's level in the header and for each row's marker, with the number
    /// passed as argument 0.
    /// </summary>
    public static readonly LocalizedStringId LID_LEVEL = new("LID_RESULT_LEVEL", "");
    public static readonly LocalizedStringId LID_BUY = new("LID_TALENT_BUY", "");
    public static readonly LocalizedStringId LID_NEEDS_LEVEL = new("LID_TALENT_NEEDS_LEVEL", "");
    public static readonly LocalizedStringId LID_NEEDS_PREVIOUS = new("LID_TALENT_NEEDS_PREVIOUS", "");
    public static readonly LocalizedStringId LID_OWNED = new("LID_TALENT_OWNED", "");

    public Label? title;
    public Label? level;
    public Label? currency;
    public Button? closeButton;
    public RectTransform? rows;
    public SceneObject? tooltip;
    public Label? tooltipName;
    public Label? tooltipDescription;
    public Label? tooltipState;
    public Button? buyButton;
    public Label? buyCaption;
    public Button? hideButton;

    public override void Bind(TalentsScreenViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_TITLE), title!, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
        // levelInfo and currencyBar are null when the view model failed before creating them;
        // their labels then keep the empty text from the template.
        if (viewModel.levelInfo is { } info)
            typedBinder.BindLocalizedTextDynamicFormat(level!, Observable.Return<LocalizedStringId?>(LID_LEVEL), null, container)
                .WithObservableArg("0", info.level, container);
        if (viewModel.currencyBar?.sc?.item is { } sc)
            typedBinder.BindTextToObservable(sc.count, currency!, container);
        // The index is subscribed before the items on purpose. Both streams emit during Subscribe,
        // so first already holds the scroll target when the rows are laid out; in the other order
        // the list would start at 0.
        var first = 0;
        container.Add(viewModel.selectedItemIndex.Subscribe(i => first = i));
        container.Add(viewModel.items.Subscribe(items =>
        {
            // Rows before the scroll target stay above the list while the list is longer than the screen.
            var start = items.Count <= TalentsTemplates.VisibleRows ? 0 : Math.Min(first, items.Count - TalentsTemplates.VisibleRows);
            // With 10 items and first at 7, start is min(7, 10 - 6) = 4, so rows 4 to 9 fill the
            // screen, row 4 at height 300 and row 9 at -400. The other rows are created too, but
            // stay inactive.
            for (var i = 0; i < items.Count; i++) Row(items[i], TalentsTemplates.RowCentre(i, start), i >= start && i < start + TalentsTemplates.VisibleRows, typedBinder, container);
        }));
    }

    /// <summary>
    /// The shown value is fixed when the row is created and limits what later state changes may
    /// turn on. Each call adds new objects under rows, which fits an items stream that emits a
    /// single list.
    /// </summary>
    private void Row(TalentsScreenElementViewModel row, Vector2 at, bool shown, ITypedBinder binder, ICollection<IDisposable> container)
    {
        var line = ShellTemplates.Box(rows!, "Line", TalentsTemplates.Locked);
        // The line overlaps the cells it joins, so it must not catch taps meant for them.
        line.RaycastTarget = false;
        // Centred 70 below the cell's middle, halfway to the next row. Its height is 140 - 110 + 8
        // = 38: the gap of 30 plus 4 over the edge of each cell, so the line meets both without a
        // seam.
        line.Rect().Place(new Vector2(0.5f, 0.5f), at + new Vector2(TalentsTemplates.CommonColumn, -TalentsTemplates.RowHeight / 2), new Vector2(16, TalentsTemplates.RowHeight - TalentsTemplates.CellHeight + 8));
        container.Add(row.commonLinePurchased.CombineLatest(row.commonLineUnlocked, row.commonLineLocked, (p, u, l) => (p, u, l)).Subscribe(s =>
        {
            // On the last row there is no next common talent, all three flags are false and the
            // line stays off.
            line.SceneObject.SetActive(shown && (s.p || s.u || s.l));
            line.Color = s.p ? TalentsTemplates.Purchased : s.u ? TalentsTemplates.Available : TalentsTemplates.Locked;
        }));
        var marker = ShellTemplates.Text(rows!, "Level", "", 40, Color.White);
        marker.RaycastTarget = false;
        marker.Rect().Place(new Vector2(0.5f, 0.5f), at + new Vector2(TalentsTemplates.LevelColumn, 0), new Vector2(220, 80));
        marker.Alignment = TextAnchor.MiddleCenter;
        binder.BindLocalizedTextDynamicFormat(marker, Observable.Return<LocalizedStringId?>(LID_LEVEL), null, container).WithObservableArg("0", row.levelValue, container);
        // The locked flag is not needed here: a marker that is neither hidden nor unlocked is
        // locked.
        container.Add(row.levelHidden.CombineLatest(row.levelUnlocked, (hidden, unlocked) => (hidden, unlocked)).Subscribe(s =>
        {
            marker.SceneObject.SetActive(shown && !s.hidden);
            marker.Color = s.unlocked ? TalentsTemplates.Purchased : TalentsTemplates.Locked;
        }));
        Cell(row.commonTalent, at + new Vector2(TalentsTemplates.CommonColumn, 0), shown, binder, container);
        if (row.premiumTalent is { } premium) Cell(premium, at + new Vector2(TalentsTemplates.PremiumColumn, 0), shown, binder, container);
    }

    private void Cell(TalentsListItemViewModel cell, Vector2 at, bool shown, ITypedBinder binder, ICollection<IDisposable> container)
    {
        var box = ShellTemplates.Box(rows!, "Talent " + cell.TalentRef?.id, TalentsTemplates.Locked);
        box.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(TalentsTemplates.CellWidth, TalentsTemplates.CellHeight));
        box.SceneObject.SetActive(shown);
        var name = ShellTemplates.Caption(box.Rect(), "");
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(new LocalizedStringId((cell.TalentRef?.lidName)!, "")), name, null, container);
        var item = cell.item;
        // Rebuilds one state from the flags. canBePurchased is tested before available because
        // both are true for a talent that can be bought; the other order would never show
        // CanBePurchased. With no flag set, as for Hidden, the cell looks locked.
        var states = item.purchased.CombineLatest(item.canBePurchased, item.available, (p, c, a) =>
            p ? TalentsItemViewModel.ItemState.Purchased : c ? TalentsItemViewModel.ItemState.CanBePurchased
            : a ? TalentsItemViewModel.ItemState.Available : TalentsItemViewModel.ItemState.Locked);
        container.Add(states.Subscribe(s =>
        {
            box.Color = TalentsTemplates.ColorOf(s);
            // CanBePurchased is a bright yellow, on which white text would be hard to read.
            name.Color = s == TalentsItemViewModel.ItemState.CanBePurchased ? Color.Black : Color.White;
        }));
        binder.BindButtonToReactiveCommand(cell.itemClicked, box.SceneObject.AddComponent<Button>(), container);
        TutorialHighlightFrame.Bind(box.Rect(), cell.highlighted, container);
        // Null and other kinds of tooltip are ignored, because closing is not driven from here but
        // by the destroy signal that ShowTooltip subscribes to.
        container.Add(cell.tooltip.Subscribe(t => { if (t is TalentTooltip.ViewModel vm) ShowTooltip(vm, binder); }));
    }

    /// <summary>
    /// Bindings of the open tooltip alone. They are kept out of the container given to Bind because
    /// they are replaced each time a tooltip is shown, while the screen's own bindings live on.
    /// </summary>
    private readonly List<IDisposable> _tooltipBindings = new();
    private TalentTooltip.ViewModel? _shownTooltip;

    private void ShowTooltip(TalentTooltip.ViewModel vm, ITypedBinder binder)
    {
        // The panel's labels and buttons are shared by all talents, so the previous bindings must
        // go first. Otherwise one press of the buy button could also run the earlier tooltip's pay
        // command.
        foreach (var d in _tooltipBindings) d.Dispose();
        _tooltipBindings.Clear();
        _shownTooltip = vm;
        var container = _tooltipBindings;
        tooltip!.SetActive(true);
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(new LocalizedStringId(vm.Talent.lidName!, "")), tooltipName!, null, container);
        binder.BindTextToObservable(vm.description, tooltipDescription!, container);
        binder.BindLocalizedTextDynamicFormat(buyCaption!, Observable.Return<LocalizedStringId?>(LID_BUY), null, container).WithArg("0", vm.priceText);
        // The first reason that applies wins, ownership before all. For a talent that needs level
        // 5, level 4 gives the level text, level 5 gives the previous-talent text while it is
        // unavailable, and once it is available and not owned the id is null.
        var state = vm.purchased.CombineLatest(vm.lockedByLevel, vm.lockedByPrevious,
            (owned, byLevel, byPrevious) => owned ? LID_OWNED : byLevel ? LID_NEEDS_LEVEL : byPrevious ? LID_NEEDS_PREVIOUS : null);
        binder.BindLocalizedTextDynamicFormat(tooltipState!, state, null, container).WithArg("0", vm.Talent.requiredLevel);
        container.Add(vm.showPriceButton.Subscribe(v => buyButton!.SceneObject.SetActive(v)));
        // The press only starts the payment. The purchase is made by the tooltip's view model when
        // the button reports success.
        binder.BindButtonToReactiveCommand(vm.priceButton.pay, buyButton!, container);
        // The tutorial points at the tooltip to have the talent bought: its buy button is the thing to press.
        TutorialHighlightFrame.Bind(buyButton!.Rect(), vm.highlighted, container);
        binder.BindButtonToReactiveCommand(vm.hide, hideButton!, container);
        // The manager's close: the panel goes at once and says so.
        container.Add(vm.destroy.Subscribe(_ =>
        {
            // This handler's own subscription is in the list, so the loop goes over a copy, which
            // stays intact if disposing a binding changes the list.
            foreach (var d in _tooltipBindings.ToList()) d.Dispose();
            _tooltipBindings.Clear();
            if (ReferenceEquals(_shownTooltip, vm)) _shownTooltip = null;
            tooltip!.SetActive(false);
            // Sent last, once the bindings are gone and the panel is off, so a listener that opens
            // another tooltip in response finds the panel free.
            vm.onDestroyed.OnNext(Unit.Default);
        }));
    }

    /// <summary>
    /// The hide command must run while the tooltip's bindings are alive, because the destroy
    /// handler that answers it is one of them. The disposal after it then clears any bindings that
    /// handler did not.
    /// </summary>
    protected override void OnDestroy()
    {
        // The screen closing with its tooltip open closes the tooltip with it, answered here: a close that no view
        // answered would leave the talent's tooltip closing for good, and with it its Buy button.
        _shownTooltip?.hide.Execute(Unit.Default);
        _shownTooltip = null;
        foreach (var d in _tooltipBindings) d.Dispose();
        _tooltipBindings.Clear();
        base.OnDestroy();
    }
}
