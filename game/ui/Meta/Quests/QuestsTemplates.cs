/*
 * Builds the scene objects of the quests window, its pool tabs, quest rows and reward items, and
 * binds them to their view models. EnsureRegistered puts the four builders into the resource
 * registry; each builder lays out its parts and stores them in the fields of the view component it
 * adds. Bind later connects those fields to a view model and hands the bindings to the container
 * it is given. Builders and views therefore change together: a part that Bind uses must have been
 * assigned by the builder.
 */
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

namespace Brask.Game.Ui.Meta.Quests;

/// <summary>The quests window's templates, built in code under the names the binder derives from their view models.</summary>
public static class QuestsTemplates
{
    public static readonly Color Panel = new(0.13f, 0.15f, 0.21f, 0.98f);
    public static readonly Color Tab = new(0.22f, 0.30f, 0.45f);
    public static readonly Color TabSelected = new(0.95f, 0.78f, 0.25f);
    public static readonly Color TabSelectedText = new(0.10f, 0.10f, 0.12f);
    public static readonly Color Row = new(0.20f, 0.23f, 0.30f);
    public static readonly Color RowCompleted = new(0.22f, 0.38f, 0.26f);
    public static readonly Color Track = new(0.10f, 0.11f, 0.14f);
    public static readonly Color Fill = new(0.35f, 0.65f, 0.95f);
    public static readonly Color Reward = new(0.30f, 0.32f, 0.40f);

    // Five rows, the most a pool shows, fit the panel's list with their gaps.
    public const float RowWidth = 1300, RowHeight = 112;

    /// <summary>
    /// Each name is the view model's class name without "ViewModel", as in QuestsPoolButton for
    /// QuestsPoolButtonViewModel. Renaming such a class means renaming its entry here.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("QuestsWindow", Window),
        ("QuestsPoolButton", PoolButton),
        ("Quest", QuestRow),
        ("QuestRewardItem", RewardItem),
    };

    /// <summary>
    /// A path already in the registry keeps its builder, so calling this again changes nothing and
    /// a template registered earlier under the same path wins.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    /// <summary>
    /// Lays out the dialog with empty lists and an empty title; the tabs, the rows and the title's
    /// text arrive in QuestsWindowView.Bind.
    /// </summary>
    private static SceneObject Window()
    {
        var template = ShellTemplates.DialogRoot("QuestsWindow", out var root, out _);
        var view = template.AddComponent<QuestsWindowView>();
        ShellTemplates.Box(root, "Background", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", Panel).Rect();
        // Below the top bar of level and currencies, which the view lays along the screen's top edge.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1400, 860));
        view.title = ShellTemplates.Text(panel, "Title", "", 56, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 80), new Vector2(0.5f, 1));
        view.title.Alignment = TextAnchor.MiddleCenter;
        var close = ShellTemplates.Box(panel, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 90), new Vector2(1, 1));
        ShellTemplates.Caption(close.Rect(), "X");
        view.closeButton = close.SceneObject.AddComponent<Button>();
        // Three tabs of 320 with gaps of 20 take 1000 of the 1300 width; a fourth would bring them
        // to 1340.
        var tabs = UiObjects.Create("Pools", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(RowWidth, 90), new Vector2(0.5f, 1));
        var tabsLayout = ShellTemplates.Stack<HorizontalLayoutGroup>(tabs, 20);
        view.pools = tabs.SceneObject.AddComponent<ChildrenList>();
        // The tabs end 210 below the panel's top (120 + 90), so the list starts at 230 and ends at
        // 850 of 860. Five rows of 112 with four gaps of 12 take 608 of its 620.
        var rows = UiObjects.Create("Quests", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(RowWidth, 620), new Vector2(0.5f, 1));
        var rowsLayout = ShellTemplates.Stack<VerticalLayoutGroup>(rows, 12);
        view.quests = rows.SceneObject.AddComponent<ChildrenList>();
        return template;
    }

    /// <summary>
    /// Builds a tab with its name along the top, the timer along the bottom and the claim badge in
    /// the upper right corner. The whole tab is the button.
    /// </summary>
    private static SceneObject PoolButton()
    {
        var template = SceneObject.CreateTemplate("QuestsPoolButton");
        var root = UiObjects.EnsureRect(template);
        root.SizeDelta = new Vector2(320, 90);
        var view = template.AddComponent<QuestsPoolButtonView>();
        view.background = ShellTemplates.Background(template, Tab);
        view.button = template.AddComponent<Button>();
        view.name = ShellTemplates.Text(root, "Name", "", 32, Color.White);
        view.name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(300, 46), new Vector2(0.5f, 1));
        view.name.Alignment = TextAnchor.MiddleCenter;
        view.badge = ShellTemplates.Box(root, "Badge", Brask.Game.Ui.Meta.Landing.LandingTemplates.BadgeColor);
        // The badge lies over the button and must not catch the presses meant for it.
        view.badge.RaycastTarget = false;
        view.badge.Rect().Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(30, 30), new Vector2(1, 1));
        // Hidden from the start, so that no badge shows before the binding reports something to
        // claim.
        view.badge.SceneObject.SetActive(false);
        view.timer = ShellTemplates.Text(root, "Timer", "", 24, Color.White);
        view.timer.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(300, 34), new Vector2(0.5f, 0));
        view.timer.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// Lays a row out from left to right: description above the progress bar up to 644, rewards
    /// from 680 to 1040, and the claim button from 1076 to 1276 of the 1300 width. Widening one
    /// part means moving its neighbours.
    /// </summary>
    private static SceneObject QuestRow()
    {
        var template = SceneObject.CreateTemplate("Quest");
        var root = UiObjects.EnsureRect(template);
        root.SizeDelta = new Vector2(RowWidth, RowHeight);
        var view = template.AddComponent<QuestView>();
        view.background = ShellTemplates.Background(template, Row);
        view.description = ShellTemplates.Text(root, "Description", "", 32, Color.White);
        view.description.Rect().Place(new Vector2(0, 1), new Vector2(24, -10), new Vector2(620, 60), new Vector2(0, 1));
        view.description.Alignment = TextAnchor.MiddleLeft;
        var track = ShellTemplates.Box(root, "Progress", Track);
        track.RaycastTarget = false;
        track.Rect().Place(new Vector2(0, 0), new Vector2(24, 20), new Vector2(QuestView.TrackWidth, 30), new Vector2(0, 0));
        var fill = ShellTemplates.Box(track.Rect(), "Fill", Fill);
        fill.RaycastTarget = false;
        // Anchored and pivoted at the track's left edge with no width, so QuestView.Bind fills the
        // bar to the right by setting the width alone.
        fill.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 30), new Vector2(0, 0.5f));
        view.progressFill = fill.Rect();
        // A child of the track and not of the fill, so the text stays centred on the whole bar
        // however little of it is filled.
        view.progress = ShellTemplates.Text(track.Rect(), "Progress Text", "", 24, Color.White);
        view.progress.Rect().Stretch();
        view.progress.Alignment = TextAnchor.MiddleCenter;
        // Three rewards of 110 with gaps of 10 take 350 of the 360 width.
        var rewards = UiObjects.Create("Rewards", root).Place(new Vector2(0, 0.5f), new Vector2(680, 0), new Vector2(360, 100), new Vector2(0, 0.5f));
        var layout = ShellTemplates.Stack<HorizontalLayoutGroup>(rewards, 10);
        view.rewards = rewards.SceneObject.AddComponent<ChildrenList>();
        var claim = ShellTemplates.Box(root, "Claim Button", ShellTemplates.ButtonGreen);
        claim.Rect().Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 90), new Vector2(1, 0.5f));
        view.claimCaption = ShellTemplates.Caption(claim.Rect(), "");
        view.claimButton = claim.SceneObject.AddComponent<Button>();
        // Takes the same place as the claim button. The two do not collide because the view shows
        // one for a completed quest and the other for a claimed one, and a quest has a single
        // status.
        view.claimed = ShellTemplates.Text(root, "Claimed", "", 30, LandingColors.Claimed);
        view.claimed.Rect().Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 90), new Vector2(1, 0.5f));
        view.claimed.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// Builds one reward with the icon above its count. The background's colour here only lasts
    /// until the view binds the rarity colour.
    /// </summary>
    private static SceneObject RewardItem()
    {
        var template = SceneObject.CreateTemplate("QuestRewardItem");
        var root = UiObjects.EnsureRect(template);
        root.SizeDelta = new Vector2(110, 100);
        var view = template.AddComponent<QuestRewardItemView>();
        view.background = ShellTemplates.Background(template, Reward);
        view.background.RaycastTarget = false;
        view.icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(root, "Icon", new Vector2(0.5f, 1), new Vector2(0, -4), 48, new Vector2(0.5f, 1));
        view.count = ShellTemplates.Text(root, "Count", "", 30, Color.White);
        view.count.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(106, 44), new Vector2(0.5f, 0));
        view.count.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// Wraps a fixed id in an observable of one value, the form the binder takes for a localized
    /// text; the binding ends with the container.
    /// </summary>
    internal static void Localized(ITypedBinder binder, LocalizedStringId id, Label label, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);
}

internal static class LandingColors
{
    public static readonly Color Claimed = new(0.6f, 0.85f, 0.6f);
}

public sealed class QuestsWindowView : View<QuestsWindowViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_QUESTS_TITLE", "");

    /// <summary>
    /// Window assigns these four parts, and Bind uses them without a null check, so a part added
    /// here needs its assignment there as well.
    /// </summary>
    public Label? title;
    public Button? closeButton;
    public ChildrenList? pools;
    public ChildrenList? quests;

    public override void Bind(QuestsWindowViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Drawn under the view's own rect and not the panel, so the bar keeps to the screen's edge
        // wherever the panel is placed.
        Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.Draw(typedBinder, this.Rect(), viewModel.currencyBar, viewModel.levelInfo, container);
        QuestsTemplates.Localized(typedBinder, LID_TITLE, title!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
        typedBinder.BindSelectionCollection(viewModel.questsPools, pools!, null, container);
        typedBinder.BindSelectionCollection(viewModel.quests, quests!, null, container);
    }
}

public sealed class QuestsPoolButtonView : View<QuestsPoolButtonViewModel>
{
    public Image? background;
    public Button? button;
    public Label? name;
    public Label? timer;
    public Image? badge;

    /// <summary>
    /// Connects a tab to its view model. Name and timer share one text colour, which changes with
    /// the background so that both stay readable on either.
    /// </summary>
    public override void Bind(QuestsPoolButtonViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindActivityToObservableBool(viewModel.badgeQuestsPoolViewModel.canClaimAny, badge!.SceneObject, false, container);
        QuestsTemplates.Localized(typedBinder, viewModel.lidName, name!, container);
        typedBinder.BindTextToObservable(viewModel.timeLeft, timer!, container);
        // The text binding above runs regardless; this one only hides the label of a pool without
        // a countdown.
        typedBinder.BindActivityToObservableBool(viewModel.isActiveTimeLeft, timer!.SceneObject, false, container);
        typedBinder.BindImageObservableColor(viewModel.isSelected.Select(s => s ? QuestsTemplates.TabSelected : QuestsTemplates.Tab), background!, container);
        // The selected tab's yellow takes dark text, as the selected region's card does.
        container.Add(viewModel.isSelected.Subscribe(s => name!.Color = timer!.Color = s ? QuestsTemplates.TabSelectedText : Color.White));
        typedBinder.BindButtonToReactiveCommand(viewModel.select, button!, container);
    }
}

public sealed class QuestView : View<QuestViewModel>
{
    public static readonly LocalizedStringId LID_CLAIM = new("LID_QUEST_CLAIM", "");
    public static readonly LocalizedStringId LID_CLAIMED = new("LID_QUEST_CLAIMED", "");
    /// <summary>
    /// Shared by the track's size in the template and the fill's width in Bind; were the two to
    /// differ, a full bar would not match its track.
    /// </summary>
    public const float TrackWidth = 600;

    public Image? background;
    public Label? description;
    public RectTransform? progressFill;
    public Label? progress;
    public ChildrenList? rewards;
    public Button? claimButton;
    public Label? claimCaption;
    public Label? claimed;

    /// <summary>
    /// Connects a row to its view model. Completed and claimed together decide how the progress
    /// reads, while each alone decides which of the button and the claimed caption is shown.
    /// </summary>
    public override void Bind(QuestViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // A row made while a tab's click is handled is resized by the list's layout before its parts are first
        // placed, which would leave them where they sat in the template: they are placed under the list at once.
        SceneObject.GetComponent<RectTransform>()?.ForceUpdateRectTransforms();
        QuestsTemplates.Localized(typedBinder, viewModel.description, description!, container);
        QuestsTemplates.Localized(typedBinder, LID_CLAIM, claimCaption!, container);
        QuestsTemplates.Localized(typedBinder, LID_CLAIMED, claimed!, container);
        // A quest done (to claim or claimed) has no progress of its own to count: its bar shows full, without the
        // "0 / 1" a quest that is no longer started would read.
        var done = viewModel.isCompleted.CombineLatest(viewModel.isClaimed, (completed, claimed) => completed || claimed);
        // A ratio of 0.25 makes the fill 150 of 600 wide, and a quest that is done gets all 600
        // although its own ratio is back at 0. The height is kept as the template set it.
        container.Add(viewModel.progressSliderValue.CombineLatest(done, (v, d) => d ? 1f : v)
            .Subscribe(v => progressFill!.SizeDelta = new Vector2(TrackWidth * v, progressFill.SizeDelta.Y)));
        // The view model pushes its flags before its numbers, so the text of a quest just
        // completed is already blank when its progress falls back to 0 of 1.
        typedBinder.BindTextToObservable(viewModel.progressValue.CombineLatest(viewModel.targetValue, done, (p, t, d) => d ? "" : p + " / " + t), progress!, container);
        typedBinder.BindSelectionCollection(viewModel.rewards, rewards!, null, container);
        typedBinder.BindActivityToObservableBool(viewModel.isCompleted, claimButton!.SceneObject, false, container);
        typedBinder.BindActivityToObservableBool(viewModel.isClaimed, claimed!.SceneObject, false, container);
        // Only a quest waiting to be claimed is highlighted; a claimed one returns to the plain
        // row colour.
        typedBinder.BindImageObservableColor(viewModel.isCompleted.Select(c => c ? QuestsTemplates.RowCompleted : QuestsTemplates.Row), background!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.claim, claimButton, container);
    }
}

public sealed class QuestRewardItemView : View<QuestRewardItemViewModel>
{
    public Image? background;
    public Image? icon;
    public Label? count;

    /// <summary>
    /// Icon and count are read once, as an item stands for one fixed pair of record and count; only
    /// the rarity colour is followed.
    /// </summary>
    public override void Bind(QuestRewardItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon!, viewModel.icon);
        typedBinder.BindTextToString(viewModel.count, count!, container);
        // Select changes the type's nullability and passes the value on as it is.
        typedBinder.BindImageObservableHtmlColor(viewModel.rarityColorHtmlString.Select(c => (string?)c), background!, container);
    }
}
