/*
 * Builds a debug screen with three kinds of list and a help tooltip side by side on one canvas,
 * bound through a single TypedBinder. ListsScene.Build makes the world current, ensures a camera
 * and an event system, creates the canvas and binder, then runs the four section builders against
 * the canvas root. Two lists bind a SelectionCollectionModel to a row prototype, while the
 * scroll-rect list goes through a ReflectiveView that is given a property name. The bindings and
 * the tooltip manager are collected in _bindings, which is what Dispose releases.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using static Brask.Game.Debug.UiScenes.SceneWidgets;

namespace Brask.Game.Debug.UiScenes;

/// <summary>One row of the sample lists.</summary>
public sealed class ListRowViewModel
{
    public ListRowViewModel(int index) => caption = "Row " + index;

    public string caption { get; }
}

/// <summary>A row's view: its caption.</summary>
public sealed class ListRowView : View<ListRowViewModel>
{
    public Label? caption;

    /// <summary>
    /// Copies the text once and adds nothing to the container, because the view model's caption has
    /// no setter and so needs no subscription. The label must be assigned before the first bind;
    /// ListsScene.Row does that when it builds the template.
    /// </summary>
    public override void Bind(ListRowViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        caption!.Text = viewModel.caption;
}

/// <summary>The scroll-rect list's view model: its rows as the designer bind reads them.</summary>
public sealed class ScrollListViewModel
{
    public ScrollListViewModel(IReadOnlyList<object> rows) => items = rows;

    /// <summary>
    /// BuildScrollList hands this property's name to the list bind through nameof, so a rename
    /// carries over to the lookup.
    /// </summary>
    public IReadOnlyList<object> items { get; }
}

/// <summary>The help button's tooltip.</summary>
public sealed class HelpTooltipContext() : TooltipContext("help");

/// <summary>
/// Holds no data of its own: the tooltip's text is fixed in the prototype that BuildTooltip makes,
/// so the factory can ignore the context it is given.
/// </summary>
public sealed class HelpTooltipViewModel : TooltipViewModelBase;

/// <summary>
/// "lists": a children list with add and remove buttons, a 10,000-row virtual list, a 10,000-row scroll-rect list and
/// a button whose tooltip opens beside it and closes on a click outside.
/// </summary>
public sealed class ListsScene : IDisposable
{
    public const string Name = "lists";
    /// <summary>
    /// Shared by the virtual and the scroll-rect list. At 40 units a row plus 4 of spacing, 10,000
    /// rows span 439,996 units, while a 500-unit viewport shows about eleven at a time.
    /// </summary>
    public const int LongListCount = 10_000;
    public const float RowHeight = 40;

    public static readonly Color Background = new(0.12f, 0.13f, 0.17f);
    public static readonly Color PanelColor = new(0.2f, 0.22f, 0.28f);
    public static readonly Color RowColor = new(0.25f, 0.55f, 0.35f);
    public static readonly Color VirtualRowColor = new(0.3f, 0.4f, 0.75f);
    public static readonly Color ScrollRowColor = new(0.7f, 0.45f, 0.2f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f);
    public static readonly Color TooltipColor = new(0.95f, 0.85f, 0.3f);

    /// <summary>
    /// Passed to each Bind call and also given the tooltip manager, so one Dispose ends them all.
    /// </summary>
    private readonly CompositeDisposable _bindings = new();

    public Canvas Canvas = null!;
    public TypedBinder Binder = null!;
    public SelectionCollectionModel<ListRowViewModel> ChildrenRows = null!;
    public SelectionCollectionModel<ListRowViewModel> VirtualRows = null!;
    public ChildrenList ChildrenList = null!;
    public VirtualList VirtualList = null!;
    public ScrollRect ScrollRect = null!;
    public ScrollRectVirtualListBind ScrollList = null!;
    public Button AddButton = null!;
    public Button RemoveButton = null!;
    public Button HelpButton = null!;
    public TooltipManager Tooltips = null!;

    /// <summary>
    /// The only place that fills the fields declared with null!, so a scene made with new alone is
    /// not usable. The canvas and the binder must exist before the section builders run, since they
    /// parent to the one and bind through the other.
    /// </summary>
    public static ListsScene Build(World world)
    {
        world.MakeCurrent();
        var s = new ListsScene();
        // An existing main camera is kept with its own clear settings; the solid background colour
        // is set only on a camera created here.
        if (Camera.Main is null)
        {
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Background;
        }
        s.Canvas = UiObjects.CreateCanvas("Lists Canvas", sortingOrder: 100);
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Positions below are in units of this 1280 by 720 layout. The columns start at x 40, 380,
        // 720 and 1060; the first three are 300 wide with gaps of 40, and the help button ends at
        // 1220, inside the right edge.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        // Created only when the world has none, so building the scene again does not add a second
        // one.
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem();
        // The debug launcher's binder: it does not route failures, so a broken binding shows in the log at once.
        s.Binder = new TypedBinder { logger = new EngineLogMvvmLogger() };

        var root = s.Canvas.RectTransform;
        // Created before the panels, so that as the earliest sibling it is drawn behind them.
        Box(root, "Background", Background).RectTransformOf().Stretch();
        s.BuildChildrenList(root);
        s.BuildVirtualList(root);
        s.BuildScrollList(root);
        s.BuildTooltip(root);
        return s;
    }

    private void BuildChildrenList(RectTransform root)
    {
        var panel = Box(root, "Children Panel", PanelColor).RectTransformOf()
            .Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 560), new Vector2(0, 1));
        // Two buttons of 140 with a gap of 20 fill the panel's width of 300. They are 50 high, so
        // the list below starts at 60, and its 500 units end exactly at the panel's height of 560.
        AddButton = MakeButton(panel, "Add Button", "Add", new Vector2(0, 0), 140);
        RemoveButton = MakeButton(panel, "Remove Button", "Remove", new Vector2(160, 0), 140);

        var list = UiObjects.Create("Children List", panel).Place(new Vector2(0, 1), new Vector2(0, -60), new Vector2(300, 500), new Vector2(0, 1));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        // The group stretches rows to the list's width but leaves their height alone, so each
        // keeps the RowHeight set by Row. Eleven rows take 11 * 40 + 10 * 4 = 480 of the 500
        // units; this panel has no mask to clip further ones.
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        ChildrenList = list.SceneObject.AddComponent<ChildrenList>();

        ChildrenRows = new SelectionCollectionModel<ListRowViewModel>(Enumerable.Range(0, 3).Select(i => new ListRowViewModel(i)));
        // Captured by the add handler and only ever counted up, so a number is not reused. It
        // starts at 3 after Row 0 to Row 2; adding Row 3, removing it and adding again gives Row
        // 4.
        var next = ChildrenRows.Count;
        AddButton.OnClick.AddListener(() => ChildrenRows.Add(new ListRowViewModel(next++)));
        RemoveButton.OnClick.AddListener(() =>
        {
            // Without the count check, a click on an empty list would ask to remove index -1.
            if (ChildrenRows.Count > 0) ChildrenRows.RemoveAt(ChildrenRows.Count - 1);
        });
        // Parented to the root and not to the list, so the layout group does not arrange the
        // template as one of its rows.
        var prototype = Row(root, "Children Row", RowColor, 300);
        Binder.BindSelectionCollection(ChildrenRows, ChildrenList, prototype.SceneObject, _bindings);
    }

    private void BuildVirtualList(RectTransform root)
    {
        var viewport = Box(root, "Virtual Viewport", PanelColor).RectTransformOf()
            .Place(new Vector2(0, 1), new Vector2(380, -100), new Vector2(300, 500), new Vector2(0, 1));
        viewport.SceneObject.AddComponent<Mask>();
        var list = UiObjects.Create("Virtual List", viewport);
        // Anchored along the viewport's top edge, so a width delta of 0 means the full viewport
        // width, while 500 is the absolute height and equals the viewport's.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(0, 500);
        list.AnchoredPosition = Vector2.Zero;
        // An invisible touch area, so a drag between rows still reaches the list.
        list.SceneObject.AddComponent<NullGraphic>();
        VirtualList = list.SceneObject.AddComponent<VirtualList>();
        VirtualList.orientation = VirtualList.Orientation.TopToBottom;
        VirtualList.spacing = 4;
        VirtualList.inertiaTime = 1.0f;
        VirtualList.easeTime = 0.3f;

        VirtualRows = new SelectionCollectionModel<ListRowViewModel>(Enumerable.Range(0, LongListCount).Select(i => new ListRowViewModel(i)));
        // The template sits in the list so that copies start at the list's leading edge.
        var prototype = Row(list, "Virtual Row", VirtualRowColor, 300);
        // Replaces the top-left placement that Row applied, so these lines have to follow that
        // call. The template is now centred on the list's top edge.
        prototype.AnchorMin = new Vector2(0.5f, 1);
        prototype.AnchorMax = new Vector2(0.5f, 1);
        prototype.Pivot = new Vector2(0.5f, 1);
        prototype.AnchoredPosition = Vector2.Zero;
        Binder.BindSelectionCollection(VirtualRows, VirtualList, prototype.SceneObject, _bindings);
    }

    private void BuildScrollList(RectTransform root)
    {
        var view = Box(root, "Scroll View", PanelColor).RectTransformOf()
            .Place(new Vector2(0, 1), new Vector2(720, -100), new Vector2(300, 500), new Vector2(0, 1));
        var viewport = UiObjects.Create("Viewport", view).Stretch();
        viewport.SceneObject.AddComponent<Image>().Color = PanelColor;
        viewport.SceneObject.AddComponent<Mask>();
        var content = UiObjects.Create("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Zero width delta follows the viewport's width, and the height starts at zero; this
        // method gives the content no other size.
        content.SizeDelta = new Vector2(0, 0);
        ScrollRect = view.SceneObject.AddComponent<ScrollRect>();
        ScrollRect.Content = content;
        ScrollRect.Viewport = viewport;
        ScrollRect.Horizontal = false;
        ScrollRect.Movement = ScrollRect.MovementType.Clamped;

        var item = Row(content, "Item", ScrollRowColor, 280);
        // Replaces Row's top-left placement. With the pivot in the middle, position zero puts the
        // centre of the 40-unit bar on the content's top edge, and a width of 280 leaves 10 units
        // free on each side.
        item.AnchorMin = new Vector2(0.5f, 1);
        item.AnchorMax = new Vector2(0.5f, 1);
        item.Pivot = new Vector2(0.5f, 0.5f);
        item.AnchoredPosition = Vector2.Zero;

        // The list bind gets its settings and joins bindBases before Binder.Bind runs at the end,
        // so the view model reaches a bind that is already set up.
        var reflective = view.SceneObject.AddComponent<ReflectiveView>();
        ScrollList = view.SceneObject.AddComponent<ScrollRectVirtualListBind>();
        ScrollList._itemsListPropertyName = nameof(ScrollListViewModel.items);
        ScrollList._scrollRect = ScrollRect;
        ScrollList._itemPrototype = item.SceneObject;
        ScrollList._spacing = new Vector2(0, 4);
        ScrollList._padding = new Vector2(0, 4);
        ScrollList.siblingSortingMode = ScrollRectVirtualListBind.SortModes.DirectOrder;
        reflective.bindBases.Add(ScrollList);
        // ToArray creates the rows once, so an index keeps returning the same view model. Unlike
        // the other two lists, this one has a fixed array as its source, with no add or remove.
        var rows = Enumerable.Range(0, LongListCount).Select(i => (object)new ListRowViewModel(i)).ToArray();
        Binder.Bind(new ScrollListViewModel(rows), view.SceneObject, _bindings);
    }

    private void BuildTooltip(RectTransform root)
    {
        var factory = new TooltipFactory();
        factory.Register<HelpTooltipContext>(_ => new HelpTooltipViewModel());
        Tooltips = new TooltipManager(factory);
        _bindings.Add(Tooltips);
        HelpButton = MakeButton(root, "Help Button", "Help", new Vector2(1060, -100), 160);
        // One context instance serves both Show and Observe, which ties the button's click to the
        // tooltip bound below.
        var context = new HelpTooltipContext();
        HelpButton.OnClick.AddListener(() => Tooltips.Show(context));

        // The binder shows the tooltip on its tooltips layer, below the button, and removes it by the close handshake.
        _tooltipsLayer = UiObjects.Create("Tooltips", root).Stretch();
        Binder.tooltipsLayer = _tooltipsLayer;
        var prototype = Box(root, "Help Tooltip", TooltipColor).RectTransformOf();
        // Anchors and pivot all sit at the lower left, so the position is measured from the
        // parent's lower-left corner to the tooltip's own.
        prototype.AnchorMin = prototype.AnchorMax = Vector2.Zero;
        prototype.Pivot = Vector2.Zero;
        prototype.SizeDelta = new Vector2(220, 120);
        var text = Text(prototype, "Text", "Drag the middle list;\nclick outside to close.", 20, Color.Black);
        text.RectTransformOf().Stretch(8, 8, 8, 8);
        var view = prototype.SceneObject.AddComponent<TooltipView>();
        view.hideMode = TooltipView.HideMode.OnButtonUp;
        view.hideIfClickedOutsideOnly = true;
        // The template is switched off once it is complete, so that it does not appear on the
        // canvas itself.
        prototype.SceneObject.SetActive(false);
        Binder.BindTooltipToObservable(Tooltips.Observe(context), prototype, HelpButton.SceneObject.GetComponent<RectTransform>()!,
            [TooltipRelativeSide.Bottom], _bindings);
    }

    /// <summary>
    /// OpenTooltip takes the first child here to be the open tooltip, so nothing else may be
    /// parented to this layer.
    /// </summary>
    private RectTransform _tooltipsLayer = null!;

    /// <summary>The tooltip on show, if any.</summary>
    public RectTransform? OpenTooltip =>
        _tooltipsLayer.Transform.ChildCount > 0 ? _tooltipsLayer.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;

    public void Dispose() => _bindings.Dispose();

    /// <summary>
    /// The offset runs from the parent's top-left corner to the button's, so moving down needs a
    /// negative y. The height is fixed at 50.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, string caption, Vector2 at, float width)
    {
        var box = Box(parent, name, ButtonColor);
        box.RectTransformOf().Place(new Vector2(0, 1), at, new Vector2(width, 50), new Vector2(0, 1));
        var button = box.SceneObject.AddComponent<Button>();
        var label = Text(box.RectTransformOf(), "Caption", caption, 24, Color.White);
        label.RectTransformOf().Stretch();
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it is taken out of hit testing and the pointer
        // meets the button's own box.
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A row template: a coloured bar with its caption, bound by <see cref="ListRowView"/>.</summary>
    private static RectTransform Row(RectTransform parent, string name, Color color, float width)
    {
        // Pins the bar to its parent's top-left corner at RowHeight; callers that need another
        // anchor overwrite it afterwards. The caption starts empty because ListRowView.Bind
        // supplies the text.
        var row = Box(parent, name, color).RectTransformOf();
        row.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width, RowHeight), new Vector2(0, 1));
        var view = row.SceneObject.AddComponent<ListRowView>();
        view.caption = Text(row, "Caption", "", 22, Color.White);
        view.caption.RectTransformOf().Stretch(10, 0, 10, 0);
        view.caption.Alignment = TextAnchor.MiddleLeft;
        view.caption.RaycastTarget = false;
        return row;
    }
}
