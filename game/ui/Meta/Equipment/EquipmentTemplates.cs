/*
 * Draws the equipment dialogs in code. EquipmentTemplates registers one builder per dialog and
 * holds the shared drawing helpers; a template has just a root, a backdrop and its view component,
 * and the view draws the rest when Bind is called with a view model. Lasting bindings go into the
 * container given to Bind. Content that is redrawn on change collects its bindings in an inner
 * CompositeDisposable instead, which is replaced at each redraw so that old subscriptions end with
 * the objects they wrote to. Offsets are relative to the parent's anchor, with y growing upwards.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using Platform.Engine.Rendering;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>The equipment screens' templates, built in code under the names the binder derives from their view models.</summary>
public static class EquipmentTemplates
{
    public static readonly Color Backdrop = new(0.08f, 0.10f, 0.14f, 0.97f);
    /// <summary>
    /// Serves as the base of a card or untinted slot and also as the dim text colour of a locked
    /// perk, so a change shows in both places.
    /// </summary>
    public static readonly Color Empty = new(0.20f, 0.22f, 0.27f);
    /// <summary>
    /// Marks the chosen sort option and the highlighted fusion button.
    /// </summary>
    public static readonly Color Selected = new(0.95f, 0.78f, 0.25f);
    public static readonly Color SlotPicture = new(0.62f, 0.66f, 0.74f, 0.85f);
    /// <summary>
    /// Taken from the top bar so that a refund's counts match the currency colours shown there.
    /// </summary>
    public static readonly Color Coin = TopBarTemplates.Coin;
    public static readonly Color Parts = TopBarTemplates.Parts;

    /// <summary>
    /// Side of a card in the scrolling lists and the space between two cards; a grid cell is their
    /// sum, 186.
    /// </summary>
    public const float Card = 170, Gap = 16;

    /// <summary>
    /// A path serves as the registry key and also as the name of the built root. The builders are
    /// delegates, so nothing is constructed until one is run. A new dialog needs an entry here as
    /// well as its view class.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("EquipmentScreen", () => Dialog<EquipmentScreenView>("EquipmentScreen")),
        ("ItemDetailsDialog", () => Dialog<ItemDetailsDialogView>("ItemDetailsDialog")),
        ("EquipmentRecycleDialog", () => Dialog<EquipmentRecycleDialogView>("EquipmentRecycleDialog")),
        ("EquipmentFusionDialog", () => Dialog<EquipmentFusionDialogView>("EquipmentFusionDialog")),
        ("EquipmentFusionInstructionsDialog", () => Dialog<EquipmentFusionInstructionsDialogView>("EquipmentFusionInstructionsDialog")),
        ("EquipmentFusionSuccessSingleDialog", () => Dialog<EquipmentFusionSuccessSingleDialogView>("EquipmentFusionSuccessSingleDialog")),
        ("EquipmentFusionSuccessMultipleDialog", () => Dialog<EquipmentFusionSuccessMultipleDialogView>("EquipmentFusionSuccessMultipleDialog")),
    };

    /// <summary>
    /// Leaves a path that is already registered as it is, so repeated calls are harmless and an
    /// earlier registration under the same path wins.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    /// <summary>
    /// The view component sits on the template object itself, which is why the views draw into
    /// their own Rect. The backdrop goes in first, before the content that Bind adds.
    /// </summary>
    private static SceneObject Dialog<TView>(string name) where TView : Component, new()
    {
        var template = ShellTemplates.DialogRoot(name, out var root, out _);
        ShellTemplates.Box(root, "Backdrop", Backdrop).Rect().Stretch();
        template.AddComponent<TView>();
        return template;
    }

    // ---- drawing helpers for the views (they draw into the dialog's root when bound) ----

    public static Label Label(RectTransform parent, string name, Vector2 at, Vector2 size, int fontSize, Color? color = null)
    {
        // The text starts empty; the caller sets it or binds it.
        var label = ShellTemplates.Text(parent, name, "", fontSize, color ?? Color.White);
        label.Rect().Place(new Vector2(0.5f, 0.5f), at, size);
        label.Alignment = TextAnchor.MiddleCenter;
        // A label that caught the pointer would take clicks meant for the button or card beneath
        // it.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform parent, string name, string caption, Vector2 at, Vector2 size, Color color) =>
        Button(parent, name, caption, at, size, color, out _);

    /// <summary>A button whose caption is the localized text of <paramref name="caption"/>.</summary>
    public static Button Button(ITypedBinder binder, RectTransform parent, string name, LocalizedStringId caption, Vector2 at, Vector2 size, Color color,
        ICollection<IDisposable> container)
    {
        // Created with an empty caption, because the binding on the next step supplies the text
        // and keeps it in the caller's container.
        var button = Button(parent, name, "", at, size, color, out var label);
        Text(binder, label, caption, container);
        return button;
    }

    public static Button Button(RectTransform parent, string name, string caption, Vector2 at, Vector2 size, Color color, out Label label)
    {
        var box = ShellTemplates.Box(parent, name, color);
        box.Rect().Place(new Vector2(0.5f, 0.5f), at, size);
        label = ShellTemplates.Caption(box.Rect(), caption);
        // The button shares its object with the box's Image, which lets callers fetch that Image
        // from the button later to recolour it.
        return box.SceneObject.AddComponent<Button>();
    }

    /// <summary>The stat's English (or current) name; its id when the binder has no texts.</summary>
    public static string Name(ITypedBinder binder, LocalizedStringId id) =>
        binder.localization is { } texts ? LocalizationExtensions.GetStringSafe(texts, id) : id.id;

    /// <summary>
    /// Wraps the fixed id in an observable of one value, so fixed captions use the same binding as
    /// captions whose id changes.
    /// </summary>
    public static void Text(ITypedBinder binder, Label label, LocalizedStringId id, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);

    /// <summary>
    /// An item card of <paramref name="size"/> at <paramref name="at"/> from the parent's centre, drawn by its view:
    /// the icon in the square or wide frame over the rarity background, the rarity marker along the top edge, the
    /// category picture in the top-left corner, the fusion text in the top-right and the level along the bottom.
    /// </summary>
    public static Image DrawCard(ITypedBinder binder, RectTransform parent, EquipmentItemViewModel card, Vector2 at, float size, Action? click,
        ICollection<IDisposable> container)
    {
        // This box is the rarity background, the parent of the card's parts and the object that
        // receives the click.
        var box = ShellTemplates.Box(parent, "Card", Empty);
        var rect = box.Rect();
        rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        // The view's fields are filled one by one below and Bind comes last, so a part added to
        // the view must be assigned before that call.
        var view = box.SceneObject.AddComponent<EquipmentItemView>();
        view._rarityBackground = box;
        // Both frames are made for each card, since the icon's shape is known to the view and not
        // here. For a card of 170 the square frame is 102 by 102 and the wide one 153 by 76.5.
        view._squareCanvasGroup = Frame(rect, "Square Frame", new Vector2(size * 0.6f, size * 0.6f), size, out view._squareImage);
        view._wideCanvasGroup = Frame(rect, "Wide Frame", new Vector2(size * 0.9f, size * 0.45f), size, out view._wideImage);
        var marker = ShellTemplates.Box(rect, "Rarity Marker", Empty);
        marker.RaycastTarget = false;
        // Hangs from the top edge at 5 percent of the card's size, 8.5 for a card of 170. The
        // minimum of 4 takes over below a size of 80, where the strip would get too thin.
        marker.Rect().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size, Math.Max(4, size * 0.05f)), new Vector2(0.5f, 1));
        view._rarityMarker = marker;
        var category = UiObjects.Create("Category", rect).SceneObject.AddComponent<Image>();
        category.PreserveAspect = true;
        category.RaycastTarget = false;
        category.Color = CardText;
        // Starts 8 percent below the top, which clears the marker: for a card of 170 that is 13.6
        // down against a marker 8.5 high. On very small cards the marker's minimum height narrows
        // this space.
        category.Rect().Place(new Vector2(0, 1), new Vector2(size * 0.04f, -size * 0.08f), new Vector2(size * 0.2f, size * 0.2f), new Vector2(0, 1));
        view._categoryImage = category;
        // Mirrors the category picture in the top-right corner; the pivot is the same corner, so
        // the offsets are margins measured inwards.
        var fusion = UiObjects.Create("Fusion", rect).Place(new Vector2(1, 1), new Vector2(-size * 0.04f, -size * 0.06f), new Vector2(size * 0.5f, size * 0.22f), new Vector2(1, 1));
        view._fusionDescrHost = fusion.SceneObject;
        view._fusionDescr = CardLabel(fusion, "Fusion Text", size, TextAnchor.MiddleRight);
        // The row is 10 narrower than the card and is split between the two labels below. For a
        // card of 170 it is 160 wide: 88 for the name on the left and 67.2 for the number on the
        // right, with 4.8 between them.
        var level = UiObjects.Create("Level", rect).Place(new Vector2(0.5f, 0), new Vector2(0, size * 0.04f), new Vector2(size - 10, size * 0.2f), new Vector2(0.5f, 0));
        view._levelHost = level.SceneObject;
        view._levelLabel = CardLabel(level, "Level Label", size, TextAnchor.MiddleRight);
        // Overrides the stretch that CardLabel applied. The name is aligned right and the number
        // left, so the two texts meet at the gap in the middle.
        view._levelLabel.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2((size - 10) * 0.55f, size * 0.2f), new Vector2(0, 0.5f));
        view._levelText = CardLabel(level, "Level Text", size, TextAnchor.MiddleLeft);
        view._levelText.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2((size - 10) * 0.42f, size * 0.2f), new Vector2(1, 0.5f));
        view.Bind(card, binder, container);
        // Without a click action the card gets no Button at all and is for display only.
        if (click is not null) binder.BindButtonToAction(click, box.SceneObject.AddComponent<Button>(), container);
        return box;
    }

    /// <summary>
    /// Dark, because card texts and icons are drawn over the rarity background; the same colour
    /// tints the icons.
    /// </summary>
    public static readonly Color CardText = new(0.05f, 0.05f, 0.08f);

    /// <summary>
    /// inset is the frame's width and height, not a margin. The frame sits 4 percent of the card
    /// above the centre, which leaves more room for the level row. The CanvasGroup is returned so
    /// that the view can control the frame and its icon as one.
    /// </summary>
    private static CanvasGroup Frame(RectTransform card, string name, Vector2 inset, float size, out Image image)
    {
        var frame = UiObjects.Create(name, card).Place(new Vector2(0.5f, 0.5f), new Vector2(0, size * 0.04f), inset);
        var group = frame.SceneObject.AddComponent<CanvasGroup>();
        image = UiObjects.Create("Icon", frame).SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = CardText;
        image.Rect().Stretch();
        return group;
    }

    private static Label CardLabel(RectTransform host, string name, float size, TextAnchor alignment)
    {
        // The font is 13 percent of the card, cut to a whole number and at least 14: 22 for a card
        // of 170, 39 for 300 and 14 for 100.
        var label = ShellTemplates.Text(host, name, "", (int)Math.Max(14, size * 0.13f), CardText);
        label.Rect().Stretch();
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A slot: the card it holds, or the picture of what belongs in it on its tint.</summary>
    public static void DrawSlot(ITypedBinder binder, RectTransform parent, string name, EquipmentSlotViewModel slot, Vector2 at, float size,
        ICollection<IDisposable> container)
    {
        // The host stays for the life of the slot and keeps its place; what changes with the card
        // is its children.
        var host = UiObjects.Create(name, parent).Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        // The callback returns the bindings of what it has just drawn, so they can be released
        // when the next card, or null, arrives.
        container.Add(slot.item.ToSerialDisposable(card =>
        {
            var binds = new CompositeDisposable();
            // The children are copied first, because destroying them while walking the live
            // collection could disturb the loop.
            foreach (var child in host.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            if (card is null)
            {
                var tint = slot.slotRarityTint;
                // An alpha of at most 0.01 counts as no tint and gives the plain empty colour.
                // Otherwise the channels are halved, 0.8 becoming 0.4, so that an empty slot looks
                // darker than a filled one.
                var box = ShellTemplates.Box(host, "Empty", tint.A <= 0.01f ? Empty : new Color(tint.R * 0.5f, tint.G * 0.5f, tint.B * 0.5f));
                box.Rect().Stretch();
                var picture = UiObjects.Create("Picture", box.Rect()).SceneObject.AddComponent<Image>();
                picture.Sprite = EquipmentIcons.For(slot.emptySlotSprite);
                picture.PreserveAspect = true;
                picture.Color = SlotPicture;
                picture.RaycastTarget = false;
                // The picture's area follows its shape: in a slot of 180 a wide one gets 162 by 81
                // and a square one 126 by 126.
                var inset = slot.emptySpriteWide ? new Vector2(size * 0.9f, size * 0.45f) : new Vector2(size * 0.7f, size * 0.7f);
                picture.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, inset);
            }
            else
            {
                // On the card, not the host: the host's children go with each change of content.
                var box = DrawCard(binder, host, card, Vector2.Zero, size, () => slot.clickSlot.Execute(Unit.Default), binds);
                TutorialHighlightFrame.Bind(box.Rect(), slot.elementHighlighted, binds);
            }
            return binds;
        }));
    }

    /// <summary>Redraws the children of a host whenever the collection changes; a grid of <paramref name="columns"/>.</summary>
    public static void DrawGrid<T>(RectTransform host, IReadOnlyReactiveCollection<T> items, int columns, float cell, int max,
        Action<RectTransform, T, Vector2, ICollection<IDisposable>> draw, ICollection<IDisposable> container)
    {
        // The whole grid is redrawn on a change, not just the changed entry. Whatever draw
        // subscribes to must go into the binds it is given; in the outer container it would
        // outlive the objects of this pass.
        container.Add(items.ObserveCollectionChanged().ToSerialDisposable(_ =>
        {
            var binds = new CompositeDisposable();
            foreach (var child in host.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            // Entries past max are not drawn, and nothing marks their absence.
            var count = Math.Min(items.Count, max);
            // Uses the columns really filled, so a short row is centred. With 9 columns of 186 and
            // 2 entries the width is 372 and the entries stand at -93 and 93. With more than one
            // row, the last keeps the full width and fills from the left.
            var width = Math.Min(columns, Math.Max(1, count)) * cell;
            for (var i = 0; i < count; i++)
            {
                // columns must be greater than zero. The whole-number division gives the row: with
                // 9 columns, entry 9 is column 0 of row 1, at y -186. Row 0 is at y 0, so a caller
                // that anchors by the middle gets its first row on the host's centre.
                var at = new Vector2(-width / 2 + cell / 2 + i % columns * cell, -(i / columns) * cell);
                draw(host, items[i], at, binds);
            }
            return binds;
        }));
    }

    /// <summary>
    /// A grid of cards in a clipped viewport that scrolls vertically by wheel or drag, so every entry can be reached;
    /// the content grows with the collection's row count.
    /// </summary>
    public static ScrollRect DrawScrollingGrid<T>(RectTransform parent, string name, Vector2 at, Vector2 size, IReadOnlyReactiveCollection<T> items, int columns,
        Action<RectTransform, T, Vector2, ICollection<IDisposable>> draw, ICollection<IDisposable> container)
    {
        const float cell = Card + Gap;
        // Room above the first row and below the last for a tutorial highlight's frame, which the viewport would clip;
        // the viewport grows upwards by as much, so the cards stay where they were.
        const float pad = TutorialHighlightFrame.Margin + TutorialHighlightFrame.Thickness;
        // The pivot is the top centre, so at names the middle of the top edge. Raising the edge by
        // pad and adding pad to the height leaves the bottom edge where it was.
        var viewport = UiObjects.Create(name, parent).Place(new Vector2(0.5f, 0.5f), at + new Vector2(0, pad), size + new Vector2(0, pad), new Vector2(0.5f, 1));
        // An invisible touch area, so the wheel and drags between cards still reach the scroller.
        viewport.SceneObject.AddComponent<NullGraphic>();
        // Clips the rows that lie outside the viewport.
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = UiObjects.Create("Content", viewport);
        // Anchors and pivot are at the top, so a taller content grows downwards and its first row
        // stays in place.
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Height of a single row with pad above and below, until the subscription further down
        // sets the real one.
        content.SizeDelta = new Vector2(size.X, Card + 2 * pad);
        content.AnchoredPosition = Vector2.Zero;
        // One card high and pad below the content's top. The grid centres its first row on its
        // host, so that row fills this strip exactly and later rows hang beneath it.
        var rows = UiObjects.Create("Rows", content).Place(new Vector2(0.5f, 1), new Vector2(0, -pad), new Vector2(size.X, Card), new Vector2(0.5f, 1));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        // One unit of scroll input moves half a cell, 93.
        scroll.ScrollSensitivity = cell / 2;
        // No limit on the entries here, since rows beyond the viewport can be scrolled to.
        DrawGrid(rows, items, columns, cell, int.MaxValue, draw, container);
        container.Add(items.ObserveCollectionChanged().Subscribe(_ =>
        {
            // Rounds up to whole rows: with 9 columns, 9 entries give 1 row, 10 give 2 and none
            // give 0.
            var count = (items.Count + columns - 1) / columns;
            // The last row needs no gap after it: two rows take 2 * 186 - 16 = 356. An empty list
            // would give -16, so the height is kept at one card or more. Changing the cell size or
            // the padding means changing this sum as well.
            content.SizeDelta = new Vector2(size.X, Math.Max(Card, count * cell - Gap) + 2 * pad);
            // A shorter list pulls the content back inside the viewport.
            scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition, 0, 1);
        }));
        // Returned so the caller can keep or disable the scroller: the equipment screen exposes it
        // and the fusion dialog switches it on and off.
        return scroll;
    }

    public static void DrawSelector(ITypedBinder binder, RectTransform root, SelectableItemListViewModel selector, Vector2 at, ICollection<IDisposable> container)
    {
        // The caption is left empty because the binding to selectedLabel fills it and follows the
        // choice.
        var open = Button(root, "Sort", "", at, new Vector2(300, 70), ShellTemplates.ButtonBlue, out var caption);
        binder.BindLocalizedTextDynamic(selector.selectedLabel.Select(l => (LocalizedStringId?)l), caption, null, container);
        // The command toggles the menu, so this one button both opens and closes it.
        binder.BindButtonToReactiveCommand(selector.openSelectionMenu, open, container);
        // The arrow points down while the options are closed and flips up while they are open.
        var arrow = UiObjects.Create("Arrow", open.Rect()).Place(new Vector2(1, 0.5f), new Vector2(-34, 0), new Vector2(32, 32));
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.Sprite = BuiltinSprites.Arrow;
        arrowImage.RaycastTarget = false;
        var arrowView = arrow.SceneObject.AddComponent<SelectableItemListFlipArrowView>();
        // Assigned before Bind, so that the arrow view has its target when it starts to follow the
        // selector.
        arrowView.flippable = arrow.SceneObject.AddComponent<Brask.Game.Graphics.Effects.FlipMeshEffect>();
        arrowView.Bind(selector, binder, container);
        // Hangs by its top edge 80 below the selector's centre. Three options at steps of 76 end
        // at 152 + 70 = 222, inside the height of 240; a fourth would need a taller menu.
        var menu = UiObjects.Create("Sort Options", root).Place(new Vector2(0.5f, 0.5f), at + new Vector2(0, -80), new Vector2(300, 240), new Vector2(0.5f, 1));
        binder.BindActivityToObservableBool(selector.isSelectionMenuOpen, menu.SceneObject, false, container);
        // Drawn once and not observed, because the selector fixes its options in its constructor.
        for (var i = 0; i < selector.selecableOptions.Count; i++)
        {
            var option = selector.selecableOptions[i];
            var button = Button(menu, "Option " + i, "", new Vector2(0, -i * 76), new Vector2(300, 70), ShellTemplates.ButtonPlain, out var label);
            // Button places its box from the parent's centre; this second placement moves anchor
            // and pivot to the top edge, so option 0 starts at the menu's top.
            button.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -i * 76), new Vector2(300, 70), new Vector2(0.5f, 1));
            Text(binder, label, option.labelLid, container);
            var image = button.SceneObject.GetComponent<Image>()!;
            // Follows the selector's key, so choosing one option also returns the previous one to
            // the plain colour.
            container.Add(option.isSelected.Subscribe(s => image.Color = s ? Selected : ShellTemplates.ButtonPlain));
            binder.BindButtonToReactiveCommand(option.click, button, container);
        }
    }
}

/// <summary>
/// Lays out the main screen: worn slots and totals above, with the scrolling list of the other
/// items below.
/// </summary>
public sealed class EquipmentScreenView : View<EquipmentScreenViewModel>
{
    /// <summary>The scroller of the unequipped items, once bound.</summary>
    public ScrollRect? inventory { get; private set; }

    public override void Bind(EquipmentScreenViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        TopBarTemplates.Draw(typedBinder, root, viewModel.currencyBar, viewModel.levelInfo, container);
        EquipmentTemplates.Text(typedBinder, EquipmentTemplates.Label(root, "Title", new Vector2(0, 480), new Vector2(900, 90), 60), EquipmentCaptions.LID_EQUIPMENT_TITLE, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, EquipmentTemplates.Button(root, "Close Button", "X", new Vector2(880, 470), new Vector2(100, 100), ShellTemplates.ButtonRed), container);
        var panel = viewModel.currentEquipment;
        var slots = panel.slots.ToList();
        // Offsets by 2.5 to centre six slots: they stand at x -500, -300, -100, 100, 300 and 500.
        // The 2.5 must change if the panel gets another number of slots.
        for (var i = 0; i < slots.Count; i++)
            EquipmentTemplates.DrawSlot(typedBinder, root, "Slot " + (i + 1), slots[i], new Vector2((i - 2.5f) * 200, 300), 180, container);
        var totals = EquipmentTemplates.Label(root, "Totals", new Vector2(0, 175), new Vector2(900, 60), 40);
        // The argument names are the placeholders in the localized text: "0" receives health and
        // "1" attack, so a translation may reorder them but not rename them.
        typedBinder.BindLocalizedTextDynamicFormat(totals, Observable.Return<LocalizedStringId?>(EquipmentCaptions.LID_EQUIPMENT_TOTALS), null, container)
            .WithObservableArg("0", panel.hp, container).WithObservableArg("1", panel.dps, container);
        var fusion = EquipmentTemplates.Button(typedBinder, root, "Fusion Button", EquipmentCaptions.LID_EQUIPMENT_FUSION, new Vector2(700, 175), new Vector2(260, 80),
            ShellTemplates.ButtonGreen, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.openFusion, fusion, container);
        var fusionImage = fusion.SceneObject.GetComponent<Image>()!;
        // The tutorial highlight wins over an available fusion, which wins over the plain green.
        // The colour is first set here once both sources have given a value.
        container.Add(viewModel.fusionButtonBadgeViewModel.isFusionAvailable.CombineLatest(viewModel.fusionButtonHiglighted, (a, h) => h ? EquipmentTemplates.Selected
            : a ? new Color(0.35f, 0.85f, 0.4f) : ShellTemplates.ButtonGreen).Subscribe(c => fusionImage.Color = c));
        TutorialHighlightFrame.Bind(fusion.Rect(), viewModel.fusionButtonHiglighted, container);
        // Nine cells of 186 take 1674 of the 1800 width, so a tenth column would not fit. The y of
        // -10 is the top edge before padding, not the centre.
        inventory = EquipmentTemplates.DrawScrollingGrid(root, "Inventory", new Vector2(0, -10), new Vector2(1800, 520), viewModel.items, 9, (host, entry, at, binds) =>
        {
            // Bindings go into binds, not container, because the cards are redrawn whenever the
            // list changes.
            var card = EquipmentTemplates.DrawCard(typedBinder, host, entry.item, at, EquipmentTemplates.Card, () => entry.itemClicked.Execute(Unit.Default), binds);
            TutorialHighlightFrame.Bind(card.Rect(), entry.elementHighlighted, binds);
            // Added to the card's own object, so the badge controller goes away with the card on a
            // redraw.
            card.SceneObject.AddComponent<EquipmentListItemBadgeControllerView>().Bind(entry, typedBinder, binds);
        }, container);
        EquipmentTemplates.DrawSelector(typedBinder, root, viewModel.sortingModeSelector, new Vector2(-700, 175), container);
    }
}

/// <summary>
/// Shows one item with its stats, perks and actions; the card, name and level cap follow the view
/// model's item as it changes.
/// </summary>
public sealed class ItemDetailsDialogView : View<ItemDetailsDialogViewModel>
{
    public override void Bind(ItemDetailsDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        TopBarTemplates.Draw(typedBinder, root, viewModel.currencyBar, container);
        var close = EquipmentTemplates.Button(root, "Close Button", "X", new Vector2(880, 470), new Vector2(100, 100), ShellTemplates.ButtonRed);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, close, container);
        TutorialHighlightFrame.Bind(close.Rect(), viewModel.closeButtonHighlighted, container);
        var cardHost = UiObjects.Create("Item", root).Place(new Vector2(0.5f, 0.5f), new Vector2(-500, 200), new Vector2(300, 300));
        // Holds the bindings of the card now shown. Setting its Disposable releases the previous
        // set, and adding it to the container releases the last one when the dialog's bindings
        // end.
        var shown = new SerialDisposable();
        container.Add(shown);
        // On a new item the old card's objects are destroyed and a new card is drawn before the
        // old bindings are released by the assignment at the end.
        container.Add(viewModel.item.Subscribe(card =>
        {
            foreach (var child in cardHost.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            var binds = new CompositeDisposable();
            EquipmentTemplates.DrawCard(typedBinder, cardHost, card, Vector2.Zero, 300, null, binds);
            shown.Disposable = binds;
        }));
        // The item's own name heads its details, above its stats.
        var name = EquipmentTemplates.Label(root, "Item Name", new Vector2(250, 395), new Vector2(800, 70), 48);
        // Switch follows the name of the latest item and drops the earlier one, so a late change
        // to a replaced item's name cannot overwrite the label.
        typedBinder.BindLocalizedTextDynamic(viewModel.item.Select(c => c.itemName).Switch().Select(n => (LocalizedStringId?)n), name, null, container);
        var rarity = EquipmentTemplates.Label(root, "Rarity", new Vector2(-500, -10), new Vector2(600, 60), 36);
        typedBinder.BindTextToObservable(viewModel.rarityDescription, rarity, container);
        // The level cap beside the card's level, both counted from 1.
        var maxLevel = EquipmentTemplates.Label(root, "Max Level", new Vector2(-500, -70), new Vector2(600, 50), 30);
        // The caption is read once while binding; just the number after it follows the item.
        var maxName = EquipmentTemplates.Name(typedBinder, EquipmentCaptions.LID_MAX_LEVEL);
        container.Add(viewModel.item.Select(c => c.maxLevel).Switch().Subscribe(m => maxLevel.Text = maxName + ": " + m));
        var stats = UiObjects.Create("Stats", root).Place(new Vector2(0.5f, 0.5f), new Vector2(250, 350), new Vector2(800, 400), new Vector2(0.5f, 1));
        // At most eight rows, 56 apart. The host's top is at 350 and its height is 400, so the
        // first row stands at its middle, y 150.
        EquipmentTemplates.DrawGrid(stats, viewModel.modifiers, 1, 56, 8, (host, row, at, binds) =>
        {
            var label = EquipmentTemplates.Label(host, "Stat", at, new Vector2(800, 50), 34);
            label.Text = EquipmentTemplates.Name(typedBinder, row.statLabel) + ": " + row.statValue;
        }, container);
        var perks = UiObjects.Create("Perks", root).Place(new Vector2(0.5f, 0.5f), new Vector2(250, 40), new Vector2(800, 300), new Vector2(0.5f, 1));
        // At most five perks, one under the other, 50 apart.
        EquipmentTemplates.DrawGrid(perks, viewModel.perks, 1, 50, 5, (host, perk, at, binds) =>
        {
            // An active perk is written in its rarity colour after a plus sign; a locked one is
            // dimmed and starts with the localized word for locked. Colour and description are
            // read once, so a row changes only when the collection signals a redraw.
            var label = EquipmentTemplates.Label(host, "Perk", at, new Vector2(800, 46), 30, perk.isActive ? perk.rarityColor.CurrentValue : EquipmentTemplates.Empty);
            label.Text = (perk.isActive ? "+ " : EquipmentTemplates.Name(typedBinder, EquipmentCaptions.LID_EQUIPMENT_PERK_LOCKED) + " ") + perk.description.CurrentValue;
        }, container);
        var equip = EquipmentTemplates.Button(typedBinder, root, "Equip Button", EquipmentCaptions.LID_EQUIPMENT_EQUIP, new Vector2(-600, -300), new Vector2(260, 90), ShellTemplates.ButtonGreen, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.equip, equip, container);
        // Equip and unequip occupy the same place and are bound to isEquipped with opposite flags,
        // so that one of them shows at a time. Keep the flags opposite and the positions equal
        // when changing either.
        typedBinder.BindActivityToObservableBool(viewModel.isEquipped, equip.SceneObject, true, container);
        TutorialHighlightFrame.Bind(equip.Rect(), viewModel.equipButtonHighlighted, container);
        var unequip = EquipmentTemplates.Button(typedBinder, root, "Unequip Button", EquipmentCaptions.LID_EQUIPMENT_UNEQUIP, new Vector2(-600, -300), new Vector2(260, 90), ShellTemplates.ButtonPlain, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.unequip, unequip, container);
        typedBinder.BindActivityToObservableBool(viewModel.isEquipped, unequip.SceneObject, false, container);
        var upgrade = EquipmentTemplates.Button(typedBinder, root, "Upgrade Button", EquipmentCaptions.LID_EQUIPMENT_UPGRADE, new Vector2(-250, -300), new Vector2(300, 90), ShellTemplates.ButtonBlue, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.upgrades.priceButton.pay, upgrade, container);
        // The price row needs the concrete class, whose items it lists. With another
        // implementation the button still pays, but no price is drawn.
        if (viewModel.upgrades.priceButton is PriceButtonViewModel price) DrawPrice(root, price, new Vector2(-250, -395), container);
        var upgradeMax = EquipmentTemplates.Button(typedBinder, root, "Upgrade Max Button", EquipmentCaptions.LID_EQUIPMENT_UPGRADE_MAX, new Vector2(100, -300), new Vector2(240, 90),
            ShellTemplates.ButtonBlue, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.upgrades.upgradeMax, upgradeMax, container);
        TutorialHighlightFrame.Bind(upgradeMax.Rect(), viewModel.maxUpgradeButtonHighlighted, container);
        BindUpgradeState(typedBinder, root, viewModel.upgrades, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.recycle,
            EquipmentTemplates.Button(typedBinder, root, "Recycle Button", EquipmentCaptions.LID_EQUIPMENT_RECYCLE, new Vector2(450, -300), new Vector2(260, 90), ShellTemplates.ButtonRed, container), container);
    }

    /// <summary>The next level's price under the upgrade button: one count per price entry.</summary>
    private static void DrawPrice(RectTransform root, PriceButtonViewModel price, Vector2 at, ICollection<IDisposable> container)
    {
        var row = UiObjects.Create("Upgrade Price", root).Place(new Vector2(0.5f, 0.5f), at, new Vector2(500, 90));
        // Shows at most two price entries: a single one is centred, and two stand at x -125 and
        // 125.
        EquipmentTemplates.DrawGrid(row, price.items, 2, 250, 2, (host, item, cell, binds) =>
            TopBarTemplates.DrawCount(host, item, Tint(item), cell, new Vector2(0.5f, 0.5f), binds), container);
    }

    /// <summary>A currency's own colour where its record gives one that parses.</summary>
    private static Color Tint(IItemViewModel item) =>
        item is CurrencyItemViewModel { color: { } html } && ColorUtility.TryParseHtmlString(html, out var c) ? c : TopBarTemplates.Parts;

    /// <summary>
    /// Merges two facts into one label: whether the item is at its level cap, and whether a max
    /// upgrade has just failed. The failure is a flag that a timer or a later success clears.
    /// </summary>
    private static void BindUpgradeState(ITypedBinder binder, RectTransform root, UpgradeBlockViewModel block, ICollection<IDisposable> container)
    {
        var label = EquipmentTemplates.Label(root, "Upgrade State", new Vector2(-75, -215), new Vector2(700, 56), 34);
        // Both texts are read once here; the subscription below just chooses between them.
        var (capName, failedName) = (EquipmentTemplates.Name(binder, EquipmentCaptions.LID_MAX_LEVEL), EquipmentTemplates.Name(binder, EquipmentCaptions.LID_EQUIPMENT_UPGRADE_FAILED));
        var failed = new ReactiveProperty<bool>(false);
        container.Add(failed);
        // Holds the running timer, so there is at most one and it stops with the dialog's
        // bindings.
        var hide = new SerialDisposable();
        container.Add(hide);
        container.Add(block.onUpgradeMaxFailed.Subscribe(_ =>
        {
            failed.Value = true;
            // Assigning a new timer cancels the former one. With a duration of 2 seconds, a second
            // failure 1.5 seconds after the first keeps the message until 3.5 seconds, not 2.
            hide.Disposable = Observable.Timer(UpgradeStateLabel.FailureShown).Subscribe(_ => failed.Value = false);
        }));
        // An upgrade effect clears the failure at once, without waiting for the timer; null values
        // are skipped because they carry no effect.
        container.Add(block.upgradeEffect.Where(e => e is not null).Subscribe(_ => failed.Value = false));
        // The cap outranks a failure in both text and colour. With neither, the text is empty and
        // its colour does not matter.
        container.Add(block.isCurrentMaxLevel.CombineLatest(failed, (cap, f) => (cap, f)).Subscribe(s =>
        {
            label.Text = s.cap ? capName : s.f ? failedName : "";
            label.Color = s.cap || !s.f ? Color.White : UpgradeStateLabel.Failure;
        }));
    }
}

/// <summary>The upgrade block's state over its buttons: the level cap once reached, or for a moment a run that could pay for nothing.</summary>
public static class UpgradeStateLabel
{
    /// <summary>
    /// Counted from the latest failure, since a new one restarts the timer.
    /// </summary>
    public static readonly TimeSpan FailureShown = TimeSpan.FromSeconds(2);
    public static readonly Color Failure = new(1f, 0.55f, 0.35f);
}

/// <summary>
/// Shows the item to recycle beside a preview of the result, with the refund below; the preview and
/// the refund follow the chosen mode.
/// </summary>
public sealed class EquipmentRecycleDialogView : View<EquipmentRecycleDialogViewModel>
{
    public override void Bind(EquipmentRecycleDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        // Passes null for the level widget, which the recycle view model does not supply.
        TopBarTemplates.Draw(typedBinder, root, viewModel.currencyBar, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, EquipmentTemplates.Button(root, "Close Button", "X", new Vector2(880, 470), new Vector2(100, 100), ShellTemplates.ButtonRed), container);
        // The item to recycle stays the same while the dialog is open, so its card is drawn once
        // into the outer container.
        EquipmentTemplates.DrawCard(typedBinder, root, viewModel.selectedItem, new Vector2(-450, 150), 260, null, container);
        var preview = UiObjects.Create("Preview", root).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 150), new Vector2(260, 260));
        var shown = new SerialDisposable();
        container.Add(shown);
        // Waits until the mode and both results have a value, then redraws on a change of any of
        // them. True picks the fusion downgrade and false the level downgrade, the same reading of
        // the flag as for the caption and the refund.
        container.Add(viewModel.isModeDowngrade.CombineLatest(viewModel.downlevelResult, viewModel.downfusionResult, (m, l, f) => m ? f : l).Subscribe(card =>
        {
            foreach (var child in preview.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            var binds = new CompositeDisposable();
            EquipmentTemplates.DrawCard(typedBinder, preview, card, Vector2.Zero, 260, null, binds);
            shown.Disposable = binds;
        }));
        var mode = EquipmentTemplates.Button(root, "Mode Button", "", new Vector2(-200, -200), new Vector2(360, 90), ShellTemplates.ButtonPlain, out var caption);
        // The caption names the mode now in force, not the one a press would switch to.
        typedBinder.BindLocalizedTextDynamic(viewModel.isModeDowngrade.Select(m => (LocalizedStringId?)(m ? EquipmentCaptions.LID_EQUIPMENT_DOWNFUSION : EquipmentCaptions.LID_EQUIPMENT_DOWNLEVEL)),
            caption, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.switchRecycleMode, mode, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.commitRecycle,
            EquipmentTemplates.Button(typedBinder, root, "Commit Button", EquipmentCaptions.LID_EQUIPMENT_RECYCLE, new Vector2(200, -200), new Vector2(300, 90), ShellTemplates.ButtonRed, container), container);
        // The refund in the top bar's look: the soft currency's coin, other currencies in the extras' tint.
        var refund = UiObjects.Create("Refund", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1200, 90));
        // Null when the bar or its soft currency entry is missing; the refunds are then all drawn
        // in the extras' tint.
        var soft = viewModel.currencyBar?.sc?.item.itemRef.id;
        var refundShown = new SerialDisposable();
        container.Add(refundShown);
        // The collection signals serve just as triggers; the selector ignores their values and
        // returns the list of the current mode. A change in the list of the other mode also causes
        // a redraw, with the same content.
        container.Add(viewModel.isModeDowngrade.CombineLatest(viewModel.downlevelRefunds.ObserveCollectionChanged(), viewModel.downfusionRefunds.ObserveCollectionChanged(),
            (m, _, _) => m ? viewModel.downfusionRefunds : viewModel.downlevelRefunds)
            .Subscribe(list =>
            {
                foreach (var child in refund.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
                var binds = new CompositeDisposable();
                var items = list.ToList();
                // Centres the row in steps of 250: two entries stand at -125 and 125, three at
                // -250, 0 and 250. Dividing by 2f keeps the half step that whole-number division
                // would lose.
                for (var i = 0; i < items.Count; i++)
                    TopBarTemplates.DrawCount(refund, items[i], soft is { } id && items[i].itemRef.id == id ? EquipmentTemplates.Coin : EquipmentTemplates.Parts,
                        new Vector2((i - (items.Count - 1) / 2f) * 250, 0), new Vector2(0.5f, 0.5f), binds);
                refundShown.Disposable = binds;
            }));
    }
}

/// <summary>
/// Shows the fusion target, its component slots and the projected result above a scrolling list of
/// candidates. Clicks go to the view model's commands, and the marks and slots change through its
/// observables.
/// </summary>
public sealed class EquipmentFusionDialogView : View<EquipmentFusionDialogViewModel>
{
    public override void Bind(EquipmentFusionDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        TopBarTemplates.Draw(typedBinder, root, viewModel.currencyBar, viewModel.levelInfo, container);
        EquipmentTemplates.Text(typedBinder, EquipmentTemplates.Label(root, "Title", new Vector2(0, 480), new Vector2(900, 90), 60), EquipmentCaptions.LID_FUSION_TITLE, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, EquipmentTemplates.Button(root, "Close Button", "X", new Vector2(880, 470), new Vector2(100, 100), ShellTemplates.ButtonRed), container);
        EquipmentTemplates.DrawSlot(typedBinder, root, "Target Slot", viewModel.fusedItemSlot, new Vector2(-600, 280), 180, container);
        var components = UiObjects.Create("Components", root).Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 280), new Vector2(400, 200));
        // Draws at most two component slots, at x -100 and 100 when both are present. Their
        // bindings go into binds, so slots replaced in the collection do not leave subscriptions
        // behind.
        EquipmentTemplates.DrawGrid(components, viewModel.componentSlots, 2, 200, 2, (host, slot, at, binds) =>
            EquipmentTemplates.DrawSlot(typedBinder, host, "Component Slot", slot, at, 180, binds), container);
        var result = UiObjects.Create("Projected Result", root).Place(new Vector2(0.5f, 0.5f), new Vector2(150, 280), new Vector2(180, 180));
        // The group sits on the host and not on the card, so the dimming bound below outlasts the
        // redraws of the projected result.
        var group = result.SceneObject.AddComponent<CanvasGroup>();
        var shown = new SerialDisposable();
        container.Add(shown);
        // Null means there is no projected result: the old card is removed and an empty set of
        // bindings replaces the old one.
        container.Add(viewModel.projectedResult.Subscribe(card =>
        {
            foreach (var child in result.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            var binds = new CompositeDisposable();
            if (card is not null) EquipmentTemplates.DrawCard(typedBinder, result, card, Vector2.Zero, 180, null, binds);
            shown.Disposable = binds;
        }));
        container.Add(Brask.Game.Ui.Meta.Landing.FusionResultDimming.Bind(viewModel.canCommitFusion, group));
        var stats = UiObjects.Create("Stat Changes", root).Place(new Vector2(0.5f, 0.5f), new Vector2(600, 370), new Vector2(500, 300), new Vector2(0.5f, 1));
        // At most six rows. The sign between the values is printed as an arrow from the old value
        // to the new one and compares nothing.
        EquipmentTemplates.DrawGrid(stats, viewModel.statChanges, 1, 46, 6, (host, row, at, binds) =>
            EquipmentTemplates.Label(host, "Stat", at, new Vector2(500, 44), 30).Text = $"{EquipmentTemplates.Name(typedBinder, row.propertyLabelLid)}: {row.previousValue} > {row.updatedValue}", container);
        var fuse = EquipmentTemplates.Button(typedBinder, root, "Fuse Button", EquipmentCaptions.LID_FUSION_FUSE, new Vector2(150, 120), new Vector2(220, 80), ShellTemplates.ButtonGreen, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.commitFusion, fuse, container);
        TutorialHighlightFrame.Bind(fuse.Rect(), viewModel.isFuseButtonHighlighted, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.startAutofusion,
            EquipmentTemplates.Button(typedBinder, root, "Auto Button", EquipmentCaptions.LID_FUSION_FUSE_ALL, new Vector2(-600, 120), new Vector2(220, 80), ShellTemplates.ButtonBlue, container), container);
        typedBinder.BindButtonToReactiveCommand(viewModel.clearFusionSlots,
            EquipmentTemplates.Button(typedBinder, root, "Clear Button", EquipmentCaptions.LID_FUSION_CLEAR, new Vector2(-350, 120), new Vector2(200, 80), ShellTemplates.ButtonPlain, container), container);
        typedBinder.BindButtonToReactiveCommand(viewModel.showInfo,
            EquipmentTemplates.Button(root, "Info Button", "?", new Vector2(-120, 120), new Vector2(80, 80), ShellTemplates.ButtonPlain), container);
        EquipmentTemplates.DrawSelector(typedBinder, root, viewModel.sortingModeSelector, new Vector2(600, 120), container);
        var candidates = EquipmentTemplates.DrawScrollingGrid(root, "Candidates", new Vector2(0, 20), new Vector2(1800, 550), viewModel.selectableItems, 9, (host, entry, at, binds) =>
        {
            var box = EquipmentTemplates.DrawCard(typedBinder, host, entry.item, at, EquipmentTemplates.Card, () => entry.slotClicked.Execute(Unit.Default), binds);
            TutorialHighlightFrame.Bind(box.Rect(), entry.isItemHiglighted, binds);
            // Sits 18 below the card's top edge, at y 85 - 18 = 67 from its centre. As a child of
            // the card it is destroyed with it.
            var mark = EquipmentTemplates.Label(box.Rect(), "Mark", new Vector2(0, EquipmentTemplates.Card / 2 - 18), new Vector2(EquipmentTemplates.Card, 30), 22, Color.Black);
            // Looked up for each card as it is drawn, so the texts are as current as the last
            // redraw of the list.
            var (target, inSlot, locked) = (EquipmentTemplates.Name(typedBinder, EquipmentCaptions.LID_FUSION_MARK_TARGET),
                EquipmentTemplates.Name(typedBinder, EquipmentCaptions.LID_FUSION_MARK_IN_SLOT), EquipmentTemplates.Name(typedBinder, EquipmentCaptions.LID_FUSION_MARK_LOCKED));
            // One mark at a time, chosen in the order target, in slot, locked. An entry that is
            // both in a slot and locked shows the slot mark; one with none of the three shows no
            // text.
            binds.Add(entry.isSelectedMain.CombineLatest(entry.isSelectedComponent, entry.isLocked, (m, c, l) => m ? target : c ? inSlot : l ? locked : "")
                .Subscribe(t => mark.Text = t));
        }, container);
        // The tutorial holds the list still while it points into it.
        container.Add(viewModel.isScrollRectEnabled.Subscribe(on => candidates.Enabled = on));
    }
}

/// <summary>
/// Explains fusion as rows of example cards, one row per step, without buttons on the root cards.
/// </summary>
public sealed class EquipmentFusionInstructionsDialogView : View<EquipmentFusionInstructionsDialogViewModel>
{
    public override void Bind(EquipmentFusionInstructionsDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        typedBinder.BindButtonToReactiveCommand(viewModel.close, EquipmentTemplates.Button(root, "Close Button", "X", new Vector2(880, 470), new Vector2(100, 100), ShellTemplates.ButtonRed), container);
        // The grid counts its rows down from its host's middle: the host sits on the first row, so four rows of 200
        // end above the screen's lower edge.
        var steps = UiObjects.Create("Steps", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 320), new Vector2(1800, 200));
        // At most four steps in one column, at y 0, -200, -400 and -600 from the host's centre; a
        // fifth would not be drawn.
        EquipmentTemplates.DrawGrid(steps, viewModel.displayedSteps, 1, 200, 4, (host, step, at, binds) =>
        {
            EquipmentTemplates.DrawCard(typedBinder, host, step.rootItem, at + new Vector2(-400, 0), 180, null, binds);
            // The first component stands 250 to the right of the root item, at x -150, and the
            // next at 50. Their slots are bound into binds with the rest of the row.
            for (var i = 0; i < step.requiredComponents.Count; i++)
                EquipmentTemplates.DrawSlot(typedBinder, host, "Component", step.requiredComponents[i], at + new Vector2(-150 + i * 200, 0), 180, binds);
            if (step.isFinal) EquipmentTemplates.Text(typedBinder, EquipmentTemplates.Label(host, "Final", at + new Vector2(100, 0), new Vector2(300, 60), 34), EquipmentCaptions.LID_FUSION_FINAL, binds);
        }, container);
    }
}

/// <summary>
/// Presents the outcome of one fusion. The card and the perk are read once from the view model
/// while binding, and just the stat rows react to later changes.
/// </summary>
public sealed class EquipmentFusionSuccessSingleDialogView : View<EquipmentFusionSuccessSingleDialogViewModel>
{
    public override void Bind(EquipmentFusionSuccessSingleDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        typedBinder.BindButtonToReactiveCommand(viewModel.close, EquipmentTemplates.Button(typedBinder, root, "Close Button", EquipmentCaptions.LID_OK, new Vector2(0, -400), new Vector2(260, 100), ShellTemplates.ButtonGreen, container), container);
        // The item may be missing, in which case the dialog still opens, without a card.
        if (viewModel.fusedItem is { } card) EquipmentTemplates.DrawCard(typedBinder, root, card, new Vector2(0, 250), 280, null, container);
        var stats = UiObjects.Create("Stats", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 300), new Vector2(0.5f, 1));
        EquipmentTemplates.DrawGrid(stats, viewModel.updatedStats, 1, 50, 6, (host, row, at, binds) =>
            EquipmentTemplates.Label(host, "Stat", at, new Vector2(800, 46), 32).Text = $"{EquipmentTemplates.Name(typedBinder, row.propertyLabelLid)}: {row.previousValue} > {row.updatedValue}", container);
        // Drawn only when the fusion unlocked a perk; its colour and text are the values at the
        // moment of binding.
        if (viewModel.unlockedPerk is { } perk)
            EquipmentTemplates.Label(root, "Perk", new Vector2(0, -300), new Vector2(1200, 60), 34, perk.rarityColor.CurrentValue).Text = "+ " + perk.description.CurrentValue;
    }
}

/// <summary>
/// Shows the results of several fusions in one row; the cards start hidden and appear as their
/// start signals arrive.
/// </summary>
public sealed class EquipmentFusionSuccessMultipleDialogView : View<EquipmentFusionSuccessMultipleDialogViewModel>
{
    public override void Bind(EquipmentFusionSuccessMultipleDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = this.Rect();
        // Nearly transparent, yet it covers the whole dialog, so that a tap on the free area
        // reaches backgroundTap. It is created before the cards.
        var tap = ShellTemplates.Box(root, "Background Tap", new Color(0, 0, 0, 0.01f));
        tap.Rect().Stretch();
        typedBinder.BindButtonToReactiveCommand(viewModel.backgroundTap, tap.SceneObject.AddComponent<Button>(), container);
        var cards = viewModel.itemCards;
        // Centres the row in steps of 200: three cards stand at -200, 0 and 200, and two at -100
        // and 100.
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var box = EquipmentTemplates.DrawCard(typedBinder, root, card.item, new Vector2((i - (cards.Count - 1) / 2f) * 200, 0), 180, null, container);
            var group = box.SceneObject.AddComponent<CanvasGroup>();
            // Hidden through the group rather than deactivated, so the card is already built and
            // bound when its start signal comes.
            group.Alpha = 0;
            // Showing the card and reporting it as collected happen in one step, in that order, so
            // the report is sent for a card already visible.
            container.Add(card.startAnimation.Subscribe(_ =>
            {
                group.Alpha = 1;
                // No animation clip plays here: the card has played as soon as it shows.
                card.onEventCollected.OnNext(Unit.Default);
            }));
        }
        // Sent after the loop, when the cards are subscribed to their start signals. Sent earlier,
        // a signal raised in direct answer could find no subscriber and leave its card hidden.
        viewModel.onEventCollected.OnNext(Unit.Default);
    }
}
