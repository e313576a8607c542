using Brask.Game.Ui.Meta.Widgets;
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>
/// The hub's region chests panel, built in code: the selected region's block on the left, the row of chest slots
/// on the right in a clipped viewport with arrows, and the tooltip of a locked chest over the row.
/// </summary>
public static class ChestsTemplates
{
    public static readonly Color Panel = new(0.05f, 0.07f, 0.10f, 0.85f);
    public static readonly Color RegionBlock = new(0.18f, 0.26f, 0.38f);
    public static readonly Color Locked = new(0.22f, 0.24f, 0.30f);
    public static readonly Color Claimable = new(0.25f, 0.62f, 0.32f);
    public static readonly Color Claimed = new(0.13f, 0.15f, 0.19f);
    public static readonly Color Highlight = new(1f, 0.85f, 0.2f);
    public static readonly Color Tooltip = new(0.12f, 0.13f, 0.17f, 0.97f);

    public const float PanelWidth = 1880, PanelHeight = 290, RegionWidth = 360;
    public const float SlotWidth = 200, SlotHeight = 262, SlotGap = 16, ViewportWidth = PanelWidth - RegionWidth - 40;

    /// <summary>Where the panel's middle sits above the screen's: the strip just below the hub's top bar.</summary>
    public const float PanelRise = 1080 / 2f - 118 - PanelHeight / 2;

    /// <summary>
    /// The panel under the hub's root: a strip below the top bar, hidden until bound. It is placed from the root's
    /// middle, which a dialog's template keeps wherever its root is stretched to.
    /// </summary>
    public static RegionChestsView Build(RectTransform parent)
    {
        var panel = ShellTemplates.Box(parent, "Region Chests", Panel);
        panel.RaycastTarget = false;
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, PanelRise), new Vector2(PanelWidth, PanelHeight));
        var view = panel.SceneObject.AddComponent<RegionChestsView>();

        var region = ShellTemplates.Box(panel.Rect(), "Region", RegionBlock);
        region.Rect().Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(RegionWidth, PanelHeight - 20), new Vector2(0, 0.5f));
        view.regionButton = region.SceneObject.AddComponent<Button>();
        view.regionPreview = region;
        view.regionNumber = Line(region.Rect(), "Number", -24, 34, new Color(0.8f, 0.85f, 0.95f));
        view.regionName = Line(region.Rect(), "Name", -84, 44, Color.White);
        view.regionProgress = Line(region.Rect(), "Progress", -170, 36, Highlight);

        var viewport = UiObjects.Create("Viewport", panel.Rect());
        viewport.Place(new Vector2(0, 0.5f), new Vector2(RegionWidth + 30, 0), new Vector2(ViewportWidth, PanelHeight - 20), new Vector2(0, 0.5f));
        // An invisible touch area, so the wheel and drags between the slots still reach the scroller.
        viewport.SceneObject.AddComponent<Brask.Game.Ui.Collections.NullGraphic>();
        viewport.SceneObject.AddComponent<RectMask2D>();
        view.viewport = viewport;
        view.content = UiObjects.Create("Content", viewport).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ViewportWidth, SlotHeight), new Vector2(0, 0.5f));
        // The row scrolls as the other lists do, by the wheel and by a drag; it stays still while it may not scroll.
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = view.content;
        scroll.Vertical = false;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.ScrollSensitivity = (SlotWidth + SlotGap) / 2;
        view.scroll = scroll;
        view.leftArrow = Arrow(panel.Rect(), "Left Arrow", "<", RegionWidth + 30);
        view.rightArrow = Arrow(panel.Rect(), "Right Arrow", ">", PanelWidth - 10 - 56);

        var tooltip = ShellTemplates.Box(parent, "Chest Tooltip", Tooltip);
        tooltip.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(300, PanelRise - PanelHeight / 2 - 170), new Vector2(640, 300));
        view.tooltip = tooltip.SceneObject;
        view.tooltipButton = tooltip.SceneObject.AddComponent<Button>();
        // A tap anywhere, or Escape, closes the tooltip.
        view.tooltipView = tooltip.SceneObject.AddComponent<TooltipView>();
        view.tooltipName = Line(tooltip.Rect(), "Name", -20, 44, Color.White);
        view.tooltipHint = Line(tooltip.Rect(), "Hint", -90, 32, new Color(0.85f, 0.88f, 0.95f));
        view.tooltipItems = Line(tooltip.Rect(), "Items", -160, 30, Highlight);
        tooltip.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>Where slot <paramref name="index"/> starts in the row.</summary>
    public static float SlotOffset(int index) => index * (SlotWidth + SlotGap);

    public static float RowWidth(int count) => Math.Max(0, count * (SlotWidth + SlotGap) - SlotGap);

    /// <summary>The row's shift that shows slot <paramref name="index"/> in the middle, kept inside the row.</summary>
    public static float FocusShift(int index, int count)
    {
        var overflow = RowWidth(count) - ViewportWidth;
        if (overflow <= 0) return 0;
        // A focus one past the end (every chest claimed) rests on the last chest.
        index = Math.Clamp(index, 0, Math.Max(0, count - 1));
        var centre = SlotOffset(index) + SlotWidth / 2 - ViewportWidth / 2;
        return Math.Clamp(centre, 0, overflow);
    }

    private static Label Line(RectTransform parent, string name, float y, int size, Color color)
    {
        var label = ShellTemplates.Text(parent, name, "", size, color);
        label.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(parent.SizeDelta.X - 20, size + 24), new Vector2(0.5f, 1));
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private static Button Arrow(RectTransform parent, string name, string caption, float x)
    {
        var box = ShellTemplates.Box(parent, name, new Color(0.1f, 0.12f, 0.16f, 0.9f));
        box.Rect().Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(56, 120), new Vector2(0, 0.5f));
        ShellTemplates.Caption(box.Rect(), caption).FontSize = 48;
        box.SceneObject.SetActive(false);
        return box.SceneObject.AddComponent<Button>();
    }
}

public sealed class RegionChestsView : View<RegionChestsViewModel>
{
    public static readonly LocalizedStringId LID_REGION_NUMBER = new("LID_REGION_NUMBER", "");
    public static readonly LocalizedStringId LID_ROOMS = new("LID_REGION_ROOMS_PROGRESS", "");
    public static readonly LocalizedStringId LID_READY = new("LID_CHEST_READY", "");
    public static readonly LocalizedStringId LID_OPENED = new("LID_CHEST_OPENED", "");
    public static readonly LocalizedStringId LID_LOCKED = new("LID_CHEST_LOCKED", "");

    public Button? regionButton;
    public Image? regionPreview;
    public Label? regionNumber;
    public Label? regionName;
    public Label? regionProgress;
    public RectTransform? viewport;
    public RectTransform? content;
    public ScrollRect? scroll;
    public Button? leftArrow;
    public Button? rightArrow;
    public SceneObject? tooltip;
    public Button? tooltipButton;
    public TooltipView? tooltipView;
    public Label? tooltipName;
    public Label? tooltipHint;
    public Label? tooltipItems;

    private readonly List<IDisposable> _tooltipBindings = new();
    private (RegionChestsViewModel ViewModel, ITypedBinder Binder, ICollection<IDisposable> Container)? _pendingRow;
    private int _framesToRow;
    private readonly List<RectTransform> _slots = new();
    private float _shift;
    private bool _scrollable;

    /// <summary>The slots' tap areas in row order, for tests and the tutorial's pointer.</summary>
    public IReadOnlyList<RectTransform> slots => _slots;

    public override void Bind(RegionChestsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        SceneObject.SetActive(true);
        typedBinder.BindLocalizedTextDynamicFormat(regionNumber!, Observable.Return<LocalizedStringId?>(LID_REGION_NUMBER), null, container)
            .WithObservableArg("0", viewModel.regionNumber, container);
        typedBinder.BindLocalizedTextDynamic(viewModel.regionNameLid.Select(l => (LocalizedStringId?)l), regionName!, null, container);
        typedBinder.BindLocalizedTextDynamicFormat(regionProgress!, Observable.Return<LocalizedStringId?>(LID_ROOMS), null, container)
            .WithObservableArg("0", viewModel.currentProgress, container)
            .WithObservableArg("1", viewModel.roomsTotal, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.openRegionList, regionButton!, container);

        container.Add(Disposable.Create(ClearTooltip));
        // The row's objects are made two frames later: made during the hub's bind they would settle the hub's
        // rectangles before its root is stretched over the screen, and the top bar would stay in the middle.
        _pendingRow = (viewModel, typedBinder, container);
        _framesToRow = 2;
        container.Add(Disposable.Create(() => _pendingRow = null));
    }

    protected override void Update()
    {
        if (_pendingRow is not { } row || --_framesToRow > 0) return;
        _pendingRow = null;
        BindRow(row.ViewModel, row.Binder, row.Container);
    }

    private void BindRow(RegionChestsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var chests = viewModel.chests;
        content!.SizeDelta = new Vector2(ChestsTemplates.RowWidth(chests.Count), ChestsTemplates.SlotHeight);
        for (var i = 0; i < chests.Count; i++) BindSlot(chests[i], i, typedBinder, container);

        container.Add(viewModel.chestsScrollable.Subscribe(s =>
        {
            _scrollable = s;
            if (scroll is not null)
            {
                scroll.Horizontal = s;
                scroll.Velocity = Vector2.Zero;
            }
            Shift(_shift, viewModel);
        }));
        // A wheel or a drag moved the row: the arrows follow where it now rests.
        if (scroll is not null)
            container.Add(scroll.OnValueChanged.AsObservable().Subscribe(_ =>
            {
                if (-content.AnchoredPosition.X != _shift) Shift(-content.AnchoredPosition.X, viewModel);
            }));
        container.Add(viewModel.selectedItem.Subscribe(i => Shift(ChestsTemplates.FocusShift(i, chests.Count), viewModel)));
        var step = ChestsTemplates.SlotWidth + ChestsTemplates.SlotGap;
        typedBinder.BindButtonToReactiveCommand(viewModel.thresholds.leftBtn, leftArrow!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.thresholds.rightBtn, rightArrow!, container);
        container.Add(viewModel.thresholds.leftBtn.AsObservable().Subscribe(_ => Shift(_shift - step, viewModel)));
        container.Add(viewModel.thresholds.rightBtn.AsObservable().Subscribe(_ => Shift(_shift + step, viewModel)));
        container.Add(viewModel.thresholds.leftThreshold.CombineLatest(viewModel.thresholds.rightThreshold, (l, r) => (l, r)).Subscribe(t =>
        {
            var (left, right) = (_scrollable && t.l, _scrollable && t.r);
            if (left != leftArrow!.SceneObject.ActiveSelf || right != rightArrow!.SceneObject.ActiveSelf)
                EngineLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Chest row at {_shift:0}: arrows left {(left ? "on" : "off")}, right {(right ? "on" : "off")}"));
            leftArrow.SceneObject.SetActive(left);
            rightArrow!.SceneObject.SetActive(right);
        }));
        rowBound.OnNext(Unit.Default);
    }

    /// <summary>Signalled once the row's slots exist.</summary>
    public Subject<Unit> rowBound { get; } = new();

    // While a chest waits to be claimed the row stays where the focus put it; the arrows move it otherwise.
    private void Shift(float shift, RegionChestsViewModel viewModel)
    {
        var overflow = Math.Max(0, content!.SizeDelta.X - ChestsTemplates.ViewportWidth);
        _shift = Math.Clamp(shift, 0, overflow);
        if (content.AnchoredPosition.X != -_shift && scroll is not null) scroll.Velocity = Vector2.Zero;
        content.AnchoredPosition = new Vector2(-_shift, 0);
        // Right and left offsets as the scroll thresholds read them: negative while content hides beyond the edge.
        viewModel.thresholds.onScrollOffsets.OnNext(new Vector4(0, -(overflow - _shift), 0, -_shift));
    }

    private void BindSlot(ChestDistributorViewModel slot, int index, ITypedBinder binder, ICollection<IDisposable> container)
    {
        var frame = ShellTemplates.Box(content!, "Chest " + index + " Highlight", ChestsTemplates.Highlight);
        frame.RaycastTarget = false;
        frame.Rect().Place(new Vector2(0, 0.5f), new Vector2(ChestsTemplates.SlotOffset(index) - 6, 0),
            new Vector2(ChestsTemplates.SlotWidth + 12, ChestsTemplates.SlotHeight + 12), new Vector2(0, 0.5f));
        frame.SceneObject.SetActive(false);
        var box = ShellTemplates.Box(content!, "Chest " + index, ChestsTemplates.Locked);
        box.Rect().Place(new Vector2(0, 0.5f), new Vector2(ChestsTemplates.SlotOffset(index), 0), new Vector2(ChestsTemplates.SlotWidth, ChestsTemplates.SlotHeight), new Vector2(0, 0.5f));
        _slots.Add(box.Rect());

        var name = ShellTemplates.Text(box.Rect(), "Name", "", 26, Color.White);
        name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(ChestsTemplates.SlotWidth - 10, 36), new Vector2(0.5f, 1));
        name.Alignment = TextAnchor.MiddleCenter;
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(new LocalizedStringId(slot.label, "")), name, null, container);

        if (slot.chestModel is { } model)
        {
            var picture = UiObjects.Create("Model", box.Rect()).SceneObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            picture.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(180, 180));
            picture.RenderTexture = model.modelRenderer.GetGameTexture();
            var wasClaimable = false;
            container.Add(slot._chestStatus.Subscribe(s =>
            {
                // A chest claimed while shown lifts its lid; one already claimed shows it open.
                if (s.collectable > 0) model.StartReadyToOpen();
                else if (s.claimed > 0 && wasClaimable) model.StartOpening();
                else if (s.claimed > 0) model.StartOpened();
                else model.StartLocked();
                wasClaimable = s.collectable > 0;
            }));
            container.Add(slot.playOpenMeAnimation.Subscribe(_ => model.StartIdlePopup()));
        }
        else
        {
            // The chest's own icon, closed until its last chest is claimed, then open.
            var icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(box.Rect(), "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), 120, new Vector2(0.5f, 0.5f));
            container.Add(slot.icon.Subscribe(name => Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon, name)));
        }

        var state = ShellTemplates.Text(box.Rect(), "State", "", 26, ChestsTemplates.Highlight);
        state.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(ChestsTemplates.SlotWidth - 10, 34), new Vector2(0.5f, 0));
        state.Alignment = TextAnchor.MiddleCenter;
        var marker = ShellTemplates.Text(box.Rect(), "Marker", "", 26, new Color(0.8f, 0.85f, 0.95f));
        marker.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(ChestsTemplates.SlotWidth - 10, 34), new Vector2(0.5f, 0));
        marker.Alignment = TextAnchor.MiddleCenter;
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(new LocalizedStringId(slot.marker, "")), marker, null, container);

        var looks = slot._chestStatus.Select(s => s.collectable > 0 ? (ChestsTemplates.Claimable, LID_READY) : s.claimed > 0 ? (ChestsTemplates.Claimed, LID_OPENED) : (ChestsTemplates.Locked, LID_LOCKED));
        container.Add(looks.Subscribe(l => box.Color = l.Item1));
        binder.BindLocalizedTextDynamic(looks.Select(l => (LocalizedStringId?)l.Item2), state, null, container);
        container.Add(slot.isChestHiglighted.Subscribe(h => frame.SceneObject.SetActive(h)));

        // One tap target per slot: a chest to claim is claimed, a locked one shows what it may hold.
        binder.BindButtonToAction(() =>
        {
            if (slot.claim.CanExecute.CurrentValue) slot.claim.Execute(Unit.Default);
            else if (slot.locked.CanExecute.CurrentValue) slot.locked.Execute(Unit.Default);
        }, box.SceneObject.AddComponent<Button>(), container);
        container.Add(slot.tooltip.Subscribe(t => { if (t is ChestDistributorTooltip.ViewModel vm) ShowTooltip(vm, binder); }));
    }

    private static readonly LocalizedStringId LID_EQUIPMENT = new("LID_EQUIPMENT_TITLE", "");

    private void ShowTooltip(ChestDistributorTooltip.ViewModel vm, ITypedBinder binder)
    {
        ClearTooltip();
        var container = _tooltipBindings;
        tooltip!.SetActive(true);
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(new LocalizedStringId(vm.nameLid!, "")), tooltipName!, null, container);
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(vm.hintLid is { Length: > 0 } hint ? new LocalizedStringId(hint, "") : null), tooltipHint!, null, container);
        // Each item by its name in the player's language, never by its record id.
        tooltipItems!.Text = string.Join("  ", vm.items.Select(card => card.inventiryItem is { } item
            ? $"{RewardCardText.NameText(binder.localization, RewardCardText.NameOf(item.itemRef), "")} x{item.count.CurrentValue}"
            : card.equipmentItem is not null ? RewardCardText.NameText(binder.localization, LID_EQUIPMENT, "") : ""));
        binder.BindButtonToReactiveCommand(vm.hide, tooltipButton!, container);
        tooltipView!.Bind(vm, binder, container);
        // The manager's close: the panel goes at once and says so.
        container.Add(vm.destroy.Subscribe(_ =>
        {
            ClearTooltip();
            vm.onDestroyed.OnNext(Unit.Default);
        }));
    }

    private void ClearTooltip()
    {
        foreach (var d in _tooltipBindings.ToList()) d.Dispose();
        _tooltipBindings.Clear();
        if (tooltip is not null && IsAlive(tooltip)) tooltip.SetActive(false);
    }
}
