/*
 * Builds the region select screen in code and fills it with one card for each region. Registration
 * only hands the builder to the registry; when the builder runs, it makes the dialog, title, close
 * button and an empty row, and stores them in the view's fields. Binding then needs those fields
 * set: it walks the view model's items once, makes a card for each inside the row, and ties texts,
 * colours and taps to that item's observables. The subscriptions go into the container the binder
 * passes in, so their lifetime is the binding's.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Regions;

/// <summary>The region select screen's template, built in code under the name the binder derives from its view model.</summary>
public static class RegionSelectTemplates
{
    public static readonly Color Card = new(0.22f, 0.42f, 0.62f);
    public static readonly Color Selected = new(0.95f, 0.78f, 0.25f);
    public static readonly Color SelectedText = new(0.10f, 0.10f, 0.12f);
    public static readonly Color Locked = new(0.17f, 0.18f, 0.21f);
    public static readonly Color Completed = new(0.35f, 0.80f, 0.40f);

    /// <summary>
    /// The row made for the cards is 1800 wide: four cards take 4 * 360 + 3 * 40 = 1560 of it, and
    /// five would take 1960.
    /// </summary>
    public const float CardWidth = 360, CardHeight = 420, CardGap = 40;

    /// <summary>
    /// The check by name lets callers repeat this call. The builder is passed as a delegate and
    /// does not run here.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        if (!registry.Contains("RegionSelectScreen")) registry.Register("RegionSelectScreen", RegionSelectScreen);
    }

    private static SceneObject RegionSelectScreen()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot("RegionSelectScreen", out var root, out var dialog);
        var view = template.AddComponent<RegionSelectScreenView>();
        var dim = ShellTemplates.Box(root, "Background", new Color(0f, 0f, 0f, 0.85f));
        dim.Rect().Stretch();
        // The text starts empty because the view's Bind supplies the localized title.
        view.title = ShellTemplates.Text(root, "Title", "", 64, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(1200, 100));
        view.title.Alignment = TextAnchor.MiddleCenter;
        var close = ShellTemplates.Box(root, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(860, 440), new Vector2(100, 100));
        ShellTemplates.Caption(close.Rect(), "X");
        view.closeButton = close.SceneObject.AddComponent<Button>();
        // The row stays empty here; Bind adds the cards. Its centre is the zero point from which
        // CardOffset measures.
        view.cards = UiObjects.Create("Cards", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1800, CardHeight));
        return template;
    }

    /// <summary>The centre of card <paramref name="index"/> of <paramref name="count"/>, from the middle of the row.</summary>
    public static float CardOffset(int index, int count) =>
        -(count * CardWidth + Math.Max(0, count - 1) * CardGap) / 2 + CardWidth / 2 + index * (CardWidth + CardGap);
}

public sealed class RegionSelectScreenView : View<RegionSelectScreenViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_SELECT_REGION", "");
    public static readonly LocalizedStringId LID_ROOMS = new("LID_REGION_ROOMS_PROGRESS", "");
    public static readonly LocalizedStringId LID_LOCKED = new("LID_CHEST_LOCKED", "");
    /// <summary>
    /// Shared by the "Locked" label and the name of a locked card, so both grey out alike.
    /// </summary>
    private static readonly Color LockedText = new(0.60f, 0.62f, 0.66f);

    /// <summary>
    /// The template builder assigns these three parts, and Bind uses them without a null check.
    /// </summary>
    public Label? title;
    public Button? closeButton;
    public RectTransform? cards;

    public override void Bind(RegionSelectScreenViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_TITLE), title!, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
        // The list is read once, so an item added later gets no card until the next binding.
        // Changes inside an item do come through its observables.
        var items = viewModel.items;
        for (var i = 0; i < items.Count; i++)
        {
            var card = items[i];
            var box = ShellTemplates.Box(cards!, "Region " + card.orderPos, RegionSelectTemplates.Card);
            // For three cards the centres are -400, 0 and 400: the row is 1160 wide, so its left
            // edge is at -580, half a card brings the first centre to -400, and each further card
            // adds 360 + 40.
            box.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(RegionSelectTemplates.CardOffset(i, items.Count), 0),
                new Vector2(RegionSelectTemplates.CardWidth, RegionSelectTemplates.CardHeight));
            var name = ShellTemplates.Text(box.Rect(), "Name", "", 44, Color.White);
            name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(RegionSelectTemplates.CardWidth - 20, 70), new Vector2(0.5f, 1));
            name.Alignment = TextAnchor.MiddleCenter;
            // The labels take no pointer hits, so a tap on the text lands on the card's box, which
            // carries the button.
            name.RaycastTarget = false;
            typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(card.regionNameLid), name, null, container);
            var rooms = ShellTemplates.Text(box.Rect(), "Rooms", "", 36, Color.White);
            rooms.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(RegionSelectTemplates.CardWidth - 20, 60), new Vector2(0.5f, 0));
            rooms.Alignment = TextAnchor.MiddleCenter;
            rooms.RaycastTarget = false;
            // The completed count is an observable argument and keeps the text current, while the
            // total is fixed when the card is bound.
            typedBinder.BindLocalizedTextDynamicFormat(rooms, Observable.Return<LocalizedStringId?>(LID_ROOMS), null, container)
                .WithObservableArg("0", card.completedRooms, container)
                .WithArg("1", card.totalRooms);
            // A locked card says so where an open one counts its rooms, and its name is greyed.
            var locked = ShellTemplates.Text(box.Rect(), "Locked", "", 36, LockedText);
            // This is the same spot and size as the rooms label. The two never compete, because
            // the subscription below switches on exactly one of them for each lock value.
            locked.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(RegionSelectTemplates.CardWidth - 20, 60), new Vector2(0.5f, 0));
            locked.Alignment = TextAnchor.MiddleCenter;
            locked.RaycastTarget = false;
            typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_LOCKED), locked, null, container);
            container.Add(card.isLocked.Subscribe(isLocked =>
            {
                locked.SceneObject.SetActive(isLocked);
                rooms.SceneObject.SetActive(!isLocked);
            }));
            // The selected card's yellow takes dark text; white on it could hardly be read.
            container.Add(card.isLocked.CombineLatest(card.isSelected, (isLocked, selected) => isLocked ? LockedText : selected ? RegionSelectTemplates.SelectedText : Color.White)
                .Subscribe(c => name.Color = rooms.Color = c));
            // The order of the tests is the order of precedence: locked, then selected, then
            // completed. A completed card that is also selected shows the selected yellow and
            // turns green again when the selection moves on. No colour is set until all three
            // sources have given a value.
            container.Add(card.isLocked.CombineLatest(card.isSelected, card.isCompleted, (locked, selected, completed) =>
                    locked ? RegionSelectTemplates.Locked : selected ? RegionSelectTemplates.Selected : completed ? RegionSelectTemplates.Completed : RegionSelectTemplates.Card)
                .Subscribe(c => box.Color = c));
            var button = box.SceneObject.AddComponent<Button>();
            // One tap target per card: an unlocked card selects, a locked one shows why it is locked.
            typedBinder.BindButtonToAction(() =>
            {
                // The command is asked at the moment of the tap, not at binding, so a card that
                // unlocks while the screen is open selects on its next tap.
                if (card.selectRegion.CanExecute.CurrentValue) card.selectRegion.Execute(Unit.Default);
                else card.lockedCardClick.Execute(Unit.Default);
            }, button, container);
        }
    }
}
