/*
 * Builds the hub dialogs' scene objects in code and binds them to their view models.
 * EnsureRegistered puts the builders into the registry by path; each builder lays out boxes,
 * labels and buttons with empty texts and stores them in the fields of the view component it adds.
 * The view's Bind later fills those fields from the view model, so it relies on the builder having
 * set them. Subscriptions go into the container given to Bind, whose owner ends them. The
 * milestone row is a template of its own, repeated inside the challenge dialog's list.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.HubDialogs;

/// <summary>The hub dialogs' templates, built in code under the names the binder derives from their view models.</summary>
public static class HubDialogTemplates
{
    public static readonly Color Panel = new(0.12f, 0.14f, 0.20f, 0.98f);
    public static readonly Color Milestone = new(0.22f, 0.26f, 0.36f);
    public static readonly Color Current = new(0.95f, 0.78f, 0.25f);
    // The current milestone's row: dark enough for its white texts and its gold reward.
    public static readonly Color CurrentRow = new(0.50f, 0.36f, 0.08f);
    public static readonly Color Claimed = new(0.25f, 0.45f, 0.30f);
    public static readonly Color Unavailable = new(0.30f, 0.32f, 0.36f);
    public static readonly Color UnavailableText = new(0.62f, 0.64f, 0.68f);

    /// <summary>
    /// The first three paths are plain strings that must match the names looked up for their view
    /// models. The last uses the shared constant, because the information dialog names its template
    /// itself through templatePath.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("AfkRewardsDialog", AfkRewards),
        ("ChallengeDialog", Challenge),
        ("ChallengeMilestone", Milestone_),
        (ChallengeInfoDialogViewModel.DefaultTemplate, Info),
    };

    /// <summary>
    /// Can be called repeatedly: a path already in the registry keeps its present builder.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    /// <summary>
    /// Lays the dimmed background over the whole root and centres a panel of the given size on it.
    /// The panel is returned so that callers place their content relative to it and not to the
    /// screen.
    /// </summary>
    private static RectTransform Dialog(SceneObject template, RectTransform root, Vector2 size)
    {
        ShellTemplates.Box(root, "Background", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", Panel).Rect();
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return panel;
    }

    /// <summary>
    /// Sits 20 below the panel's top edge and is 76 high, so it ends at 96; the builders start
    /// their next element at 100 or lower.
    /// </summary>
    private static Label Title(RectTransform panel)
    {
        var title = ShellTemplates.Text(panel, "Title", "", 52, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 76), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        return title;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so the offset runs from a panel corner or edge to the
    /// same point of the button: anchor (1, 1) with offset (-16, -16) leaves a margin of 16 at the
    /// top right.
    /// </summary>
    private static Button ButtonAt(RectTransform panel, string name, Color color, Vector2 anchor, Vector2 at, Vector2 size, out Label caption)
    {
        var box = ShellTemplates.Box(panel, name, color);
        box.Rect().Place(anchor, at, size, anchor);
        caption = ShellTemplates.Caption(box.Rect(), "");
        return box.SceneObject.AddComponent<Button>();
    }

    private static SceneObject AfkRewards()
    {
        var template = ShellTemplates.DialogRoot("AfkRewardsDialog", out var root, out _);
        var view = template.AddComponent<AfkRewardsDialogView>();
        var panel = Dialog(template, root, new Vector2(1100, 640));
        view.title = Title(panel);
        view.timePassed = ShellTemplates.Text(panel, "Time Passed", "", 40, Current);
        view.timePassed.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 60), new Vector2(0.5f, 1));
        view.timePassed.Alignment = TextAnchor.MiddleCenter;
        view.lines = ShellTemplates.Text(panel, "Lines", "", 30, Color.White);
        view.lines.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(900, 160), new Vector2(0.5f, 1));
        view.lines.Alignment = TextAnchor.MiddleCenter;
        view.rewards = ShellTemplates.Text(panel, "Rewards", "", 44, Color.White);
        view.rewards.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 80));
        view.rewards.Alignment = TextAnchor.MiddleCenter;
        // Both buttons are 300 wide and centred 170 to either side of the middle, so they cover
        // -320 to -20 and 20 to 320 with a gap of 40 between them.
        view.collectButton = ButtonAt(panel, "Collect Button", ShellTemplates.ButtonGreen, new Vector2(0.5f, 0), new Vector2(-170, 30), new Vector2(300, 90), out view.collectCaption);
        view.videoButton = ButtonAt(panel, "Video Button", ShellTemplates.ButtonBlue, new Vector2(0.5f, 0), new Vector2(170, 30), new Vector2(300, 90), out view.videoCaption);
        return template;
    }

    private static SceneObject Challenge()
    {
        var template = ShellTemplates.DialogRoot("ChallengeDialog", out var root, out _);
        var view = template.AddComponent<ChallengeDialogView>();
        var panel = Dialog(template, root, new Vector2(1300, 860));
        // Below the currency bar, which the view lays along the screen's top edge.
        panel.AnchoredPosition = new Vector2(0, -50);
        view.title = Title(panel);
        view.timer = ShellTemplates.Text(panel, "Timer", "", 32, Current);
        view.timer.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 50), new Vector2(0.5f, 1));
        view.timer.Alignment = TextAnchor.MiddleCenter;
        view.closeButton = ButtonAt(panel, "Close Button", ShellTemplates.ButtonRed, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(90, 90), out var x);
        x.Text = "X";
        view.infoButton = ButtonAt(panel, "Info Button", ShellTemplates.ButtonPlain, new Vector2(0, 1), new Vector2(16, -16), new Vector2(90, 90), out var i);
        i.Text = "?";
        // Starts 170 below the panel's top and is 670 high, so it ends 20 above the bottom of the
        // 860 high panel. Five rows of 120 take 600 of that height; more milestones need a taller
        // list or lower rows.
        var list = UiObjects.Create("Milestones", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1200, 670), new Vector2(0.5f, 1));
        var layout = ShellTemplates.Stack<VerticalLayoutGroup>(list, 10);
        view.milestones = list.SceneObject.AddComponent<ChildrenList>();
        return template;
    }

    /// <summary>
    /// The class already has a colour field called Milestone, and C# does not allow a method of the
    /// same name beside it.
    /// </summary>
    private static SceneObject Milestone_()
    {
        var template = SceneObject.CreateTemplate("ChallengeMilestone");
        var root = UiObjects.EnsureRect(template);
        // A row has no dialog root, so it needs its own rectangle; its width of 1200 matches the
        // list that holds it.
        root.SizeDelta = new Vector2(1200, 120);
        var view = template.AddComponent<ChallengeMilestoneView>();
        view.background = ShellTemplates.Background(template, Milestone);
        view.number = ShellTemplates.Text(root, "Number", "", 48, Color.White);
        view.number.Rect().Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(100, 100), new Vector2(0, 0.5f));
        view.progress = ShellTemplates.Text(root, "Progress", "", 32, Color.White);
        view.progress.Rect().Place(new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(400, 60), new Vector2(0, 0.5f));
        view.reward = ShellTemplates.Text(root, "Reward", "", 36, Current);
        view.reward.Rect().Place(new Vector2(0, 0.5f), new Vector2(640, 0), new Vector2(300, 60), new Vector2(0, 0.5f));
        // Shares the right edge with the claimed label below. The view switches the two on and off
        // separately, the button by canClaim and the label by the claim state.
        var claim = ShellTemplates.Box(root, "Claim Button", ShellTemplates.ButtonGreen);
        claim.Rect().Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 90), new Vector2(1, 0.5f));
        view.claimCaption = ShellTemplates.Caption(claim.Rect(), "");
        view.claimButton = claim.SceneObject.AddComponent<Button>();
        // Where the claim button stood: what the claim gave, for a moment, then that the milestone is claimed.
        view.claimed = ShellTemplates.Text(root, "Claimed", "", 34, Current);
        view.claimed.Rect().Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(300, 90), new Vector2(1, 0.5f));
        view.claimed.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// The body ends 360 below the top and the button begins at 500 - 30 - 90 = 380, so a higher
    /// body needs a higher panel too.
    /// </summary>
    private static SceneObject Info()
    {
        var template = ShellTemplates.DialogRoot(ChallengeInfoDialogViewModel.DefaultTemplate, out var root, out _);
        var view = template.AddComponent<ChallengeInfoDialogView>();
        var panel = Dialog(template, root, new Vector2(1000, 500));
        view.title = Title(panel);
        view.body = ShellTemplates.Text(panel, "Body", "", 30, Color.White);
        view.body.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 250), new Vector2(0.5f, 1));
        view.body.Alignment = TextAnchor.MiddleCenter;
        view.okButton = ButtonAt(panel, "Ok Button", ShellTemplates.ButtonGreen, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 90), out view.okCaption);
        return template;
    }

    /// <summary>
    /// Wraps a fixed id in a one-value observable, because the binder's dynamic text binding takes
    /// a stream of ids. The binding lives as long as the container.
    /// </summary>
    internal static void Localized(ITypedBinder binder, LocalizedStringId id, Label label, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);
}

public sealed class AfkRewardsDialogView : View<AfkRewardsDialogViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_AFK_REWARDS_TITLE", "");
    public static readonly LocalizedStringId LID_COLLECT = new("LID_AFK_REWARDS_COLLECT", "");
    public static readonly LocalizedStringId LID_DOUBLE = new("LID_AFK_REWARDS_DOUBLE", "");

    public Label? title;
    public Label? timePassed;
    public Label? lines;
    public Label? rewards;
    public Button? collectButton;
    public Label? collectCaption;
    public Button? videoButton;
    public Label? videoCaption;

    public override void Bind(AfkRewardsDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        HubDialogTemplates.Localized(typedBinder, LID_TITLE, title!, container);
        HubDialogTemplates.Localized(typedBinder, LID_COLLECT, collectCaption!, container);
        HubDialogTemplates.Localized(typedBinder, LID_DOUBLE, videoCaption!, container);
        // The dialog knows its content by an interface without rows or commands. With another
        // implementation the captions are set and the rest stays as built.
        if (viewModel.content is not AfkRewardsViewModel content) return;
        typedBinder.BindTextToObservable(content.timePassedStr, timePassed!, container);
        // Rebuilds the whole text on a collection change, one line per counter in the form "name
        // count / interval".
        container.Add(content.timers.ObserveCollectionChanged().Subscribe(_ =>
            lines!.Text = string.Join("\n", content.timers.Select(t => $"{ItemName(typedBinder, t.item)} {t.count} / {t.intervalStr}"))));
        // Puts the rewards on one line, amount first and three spaces between them, as in "5 Gems
        // 2 Keys".
        container.Add(content.rewards.ObserveCollectionChanged().Subscribe(_ =>
            rewards!.Text = string.Join("   ", content.rewards.Select(r => $"{r.count.CurrentValue} {ItemName(typedBinder, r)}"))));
        typedBinder.BindButtonToReactiveCommand(content.collect, collectButton!, container);
        typedBinder.BindInteractivityToObservableBool(content.cvaStatus(), videoButton!, false, container);
        // A video that cannot be watched greys its button, so a tap that does nothing is no surprise.
        if (videoButton!.SceneObject.GetComponent<Image>() is { } videoBox)
            container.Add(content.cvaStatus().Subscribe(available =>
            {
                // Both states set the colours explicitly, so the button gets its blue back when a
                // video becomes available again.
                videoBox.Color = available ? ShellTemplates.ButtonBlue : HubDialogTemplates.Unavailable;
                videoCaption!.Color = available ? Color.White : HubDialogTemplates.UnavailableText;
            }));
        typedBinder.BindButtonToReactiveCommand(content.cvaButton.cvaActivate, videoButton!, container);
    }

    // An item by its name in the player's language, never by its icon or record id.
    private static string ItemName(ITypedBinder binder, IItemViewModel item) =>
        RewardCardText.NameText(binder.localization, RewardCardText.NameOf(item.itemRef), "");
}

internal static class AfkRewardsViewExtensions
{
    /// <summary>
    /// 1 is DoubleRewardStatus.Available; unavailable, activated and limit reached all become
    /// false.
    /// </summary>
    public static Observable<bool> cvaStatus(this AfkRewardsViewModel content) => content.cvaButton.cvaStatus.Select(s => s == 1);
}

public sealed class ChallengeDialogView : View<ChallengeDialogViewModel>
{
    public Label? title;
    public Label? timer;
    public Button? closeButton;
    public Button? infoButton;
    public ChildrenList? milestones;

    public override void Bind(ChallengeDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Drawn on the view's own rectangle and not on the panel, so the bar follows the screen's
        // edge while the panel sits lower.
        Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.Draw(typedBinder, this.Rect(), viewModel.currencyBar, null, container);
        HubDialogTemplates.Localized(typedBinder, viewModel.title, title!, container);
        typedBinder.BindTextToObservable(viewModel.currentMilestone.timer, timer!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.showInfo, infoButton!, container);
        // The rows keep the order of items, so the highest milestone comes first.
        typedBinder.BindSelectionCollection(viewModel.items, milestones!, null, container);
    }
}

public sealed class ChallengeMilestoneView : View<ChallengeMilestoneViewModel>
{
    public static readonly LocalizedStringId LID_CLAIM = new("LID_QUEST_CLAIM", "");

    public Image? background;
    public Label? number;
    public Label? progress;
    public Label? reward;
    public static readonly LocalizedStringId LID_CLAIMED = new("LID_QUEST_CLAIMED", "");
    /// <summary>How long the row shows what a claim gave before it reads "Claimed".</summary>
    public static readonly TimeSpan GainShown = TimeSpan.FromSeconds(2);

    public Button? claimButton;
    public Label? claimCaption;
    public Label? claimed;

    public override void Bind(ChallengeMilestoneViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The view model's index already counts from 1, so nothing is added here.
        typedBinder.BindTextToString(viewModel.index.ToString(System.Globalization.CultureInfo.InvariantCulture), number!, container);
        typedBinder.BindTextToObservable(viewModel.progress.Select(p => $"{p} / {viewModel.total}"), progress!, container);
        typedBinder.BindActivityToBool(!viewModel.hideProgress, progress!.SceneObject, container);
        typedBinder.BindTextToString(viewModel.rewardCount, reward!, container);
        HubDialogTemplates.Localized(typedBinder, LID_CLAIM, claimCaption!, container);
        // Hides the button altogether when there is nothing to claim, leaving its place to the
        // claimed label.
        typedBinder.BindActivityToObservableBool(viewModel.canClaim, claimButton!.SceneObject, false, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.claim, claimButton, container);
        // The claim's effect: the row says what it gave ("+5 Gems") for a moment, then that it is claimed.
        var claimedText = RewardCardText.NameText(typedBinder.localization, LID_CLAIMED, LID_CLAIMED.id);
        // Holds the timer of the latest claim effect. Assigning a new one disposes the one before,
        // so a repeated effect restarts the two seconds, and the container stops a pending timer
        // when the row is unbound.
        var gain = new SerialDisposable();
        container.Add(gain);
        // True while the gain is on display. It keeps ShowClaimed from overwriting the gain when
        // isClaimed changes in the meantime.
        var gained = false;
        void ShowClaimed(bool isClaimed)
        {
            claimed!.SceneObject.SetActive(isClaimed || gained);
            if (!gained) claimed.Text = claimedText;
        }
        // The property sends its current value on subscribing, so a row claimed earlier shows its
        // label at once.
        container.Add(viewModel.isClaimed.Subscribe(ShowClaimed));
        container.Add(viewModel.showClaimEffect.Where(v => v).Subscribe(_ =>
        {
            // Set before the model handles the claim, since the view model raises this effect
            // first; the isClaimed change that follows then leaves the gain text alone.
            gained = true;
            // Reuses the text already in the reward label, so an immortality reward reads like
            // "+01:00:00".
            claimed!.Text = "+" + reward!.Text;
            claimed.SceneObject.SetActive(true);
            gain.Disposable = Observable.Timer(GainShown).Subscribe(_ =>
            {
                // Cleared before the call below, which would otherwise keep the gain text. The
                // current claim state is read there, so the label disappears if the milestone did
                // not end up claimed.
                gained = false;
                ShowClaimed(viewModel.isClaimed.CurrentValue);
            });
        }));
        // Claimed wins over current, and current over the plain colour, so a claimed row turns
        // green even if the model still counts it as current.
        typedBinder.BindImageObservableColor(viewModel.isClaimed.CombineLatest(viewModel.isCurrent, (claimed, current) =>
            claimed ? HubDialogTemplates.Claimed : current ? HubDialogTemplates.CurrentRow : HubDialogTemplates.Milestone), background!, container);
    }
}

public sealed class ChallengeInfoDialogView : View<ChallengeInfoDialogViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_CHALLENGE_INFO", "");
    public static readonly LocalizedStringId LID_OK = new("LID_OK", "");
    public static readonly LocalizedStringId LID_BODY = new("LID_CHALLENGE_INFO_TEXT", "");

    public Label? title;
    public Label? body;
    public Button? okButton;
    public Label? okCaption;

    public override void Bind(ChallengeInfoDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        HubDialogTemplates.Localized(typedBinder, LID_TITLE, title!, container);
        HubDialogTemplates.Localized(typedBinder, LID_BODY, body!, container);
        HubDialogTemplates.Localized(typedBinder, LID_OK, okCaption!, container);
        // The OK button runs the view model's close command, which also records the information as
        // seen.
        typedBinder.BindButtonToReactiveCommand(viewModel.close, okButton!, container);
    }
}
