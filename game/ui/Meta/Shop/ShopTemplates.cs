/*
 * Builds the shop's interface in code and binds it to its view models. EnsureRegistered hands the
 * registry a build function for each path. Each builder assembles a scene tree and stores the
 * labels, buttons and containers in fields of the view components it adds, which those views' Bind
 * methods then connect to a model, so a field must be filled before Bind uses it. The animator
 * controllers reach scene objects by path and parameters by name, which ties the object names in
 * the builders, the clip paths and the strings in ListItemAnimationService to each other.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Shop;

/// <summary>The shop's templates, built in code: the screen, its row templates (named by the shop records) and the rewards dialog.</summary>
public static class ShopTemplates
{
    public static readonly Color Panel = new(0.12f, 0.14f, 0.20f, 0.98f);
    public static readonly Color Row = new(0.20f, 0.24f, 0.33f);
    /// <summary>
    /// Text colour of the reward counts. The background of a best item is a separate, darker colour
    /// set in BankItemRowView.Bind.
    /// </summary>
    public static readonly Color Best = new(0.95f, 0.78f, 0.25f);
    public static readonly Color Reward = new(0.28f, 0.32f, 0.42f);

    /// <summary>
    /// The row, the item templates and the scroll content derive their sizes from these three, so a
    /// change here moves them together. The viewport's 1300 width and 800 height are fixed in
    /// Scroll and have to be checked by hand.
    /// </summary>
    public const float ItemWidth = 400, ItemHeight = 300, Gap = 20;
    /// <summary>
    /// A row is filled by places, not by items: three one-place items take 3 * 400 + 2 * 20 = 1240,
    /// and a two-place item beside a one-place item takes 820 + 20 + 400 = 1240 as well.
    /// </summary>
    public const int PlacesPerRow = 3;

    /// <summary>
    /// Holds functions rather than built objects, so nothing is created when the class is
    /// initialised. A new item template needs an entry here to be registered, with the number of
    /// places it takes in a row.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("Bank", Bank),
        ("bank_gems", () => Item("bank_gems", 1)),
        ("bank_offer", () => Item("bank_offer", 2)),
        ("BankRewardItem", RewardItem),
        ("IapRewardsReceived", IapRewardsReceived),
    };

    /// <summary>
    /// Calling this again is harmless: a path already in the registry keeps the builder it has, so
    /// a template registered earlier under the same path wins over the one here.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    private static SceneObject Bank()
    {
        // The names given to the children below are part of the contract with ScreenController,
        // whose clips look for "Panel/Loading", "Panel/Priority" and "Panel/All". Renaming or
        // reparenting one of them cuts it off from its curves.
        var template = ShellTemplates.DialogRoot("Bank", out var root, out _);
        var view = template.AddComponent<BankView>();
        ShellTemplates.Box(root, "Background", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", Panel).Rect();
        // Below the top panel, which the title view lays along the screen's top edge.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1400, 940));
        var title = ShellTemplates.Text(panel, "Title", "", 56, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(900, 80), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        // The title view is added before the close button and the show-more caption exist; both
        // are filled in further down through GetComponent, which relies on this line having run.
        template.AddComponent<BankTitleView>().title = title;
        var close = ShellTemplates.Box(panel, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(90, 90), new Vector2(1, 1));
        ShellTemplates.Caption(close.Rect(), "X");
        template.GetComponent<BankTitleView>()!.closeButton = close.SceneObject.AddComponent<Button>();

        var loading = ShellTemplates.Text(panel, "Loading", "…", 48, Color.White);
        loading.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        loading.Alignment = TextAnchor.MiddleCenter;
        // The screen's clips animate a CanvasGroup, so the loading text needs one just as the two
        // scroll lists do.
        loading.SceneObject.AddComponent<CanvasGroup>();
        // Both lists occupy the same rectangle. The animator's state decides which of them is
        // visible and takes input.
        view._priorityItemsScroll = Scroll(panel, "Priority");
        view._allItemsScroll = Scroll(panel, "All");

        var pool = UiObjects.Create("Pool", panel);
        // The row prototype and the show-more button live under this inactive object, so they stay
        // out of sight while they are parented here.
        pool.SceneObject.SetActive(false);
        view._pool = pool.Transform;
        var row = UiObjects.Create("Row", pool);
        // Wide enough for a full row: 3 * 400 + 2 * 20 = 1240, which leaves 30 on either side
        // inside the 1300 viewport.
        row.SizeDelta = new Vector2(PlacesPerRow * ItemWidth + (PlacesPerRow - 1) * Gap, ItemHeight);
        var rowLayout = ShellTemplates.Stack<HorizontalLayoutGroup>(row, Gap);
        view._rowPrototype = row.SceneObject;
        var more = ShellTemplates.Box(pool, "Show More", ShellTemplates.ButtonBlue);
        more.Rect().SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var moreCaption = ShellTemplates.Caption(more.Rect(), "");
        moreCaption.FontSize = 40;
        template.GetComponent<BankTitleView>()!.showMoreCaption = moreCaption;
        view._showMoreButtonContainer = more.SceneObject;
        view._showMoreButton = more.SceneObject.AddComponent<Button>();
        // Has to agree with the width of the row prototype above, which is computed from the same
        // constant.
        view._itemsInRowCount = PlacesPerRow;
        view._priorityRowsCount = 1;

        // Sits on the template's top object because the clip paths, which begin with "Panel", are
        // resolved from the animator's own object.
        view._animator = template.AddComponent<Animator>();
        view._animator.Controller = ScreenController();
        return template;
    }

    private static ScrollRect Scroll(RectTransform panel, string name)
    {
        // Hangs 120 below the panel's top edge, clear of the title, which ends at 16 + 80 = 96.
        // With a height of 800 it ends at 920, inside the panel's 940.
        var viewport = UiObjects.Create(name, panel).Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1300, 800), new Vector2(0.5f, 1));
        viewport.SceneObject.AddComponent<CanvasGroup>();
        viewport.SceneObject.AddComponent<NullGraphic>();
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = UiObjects.Create("Content", viewport);
        // Anchors and pivot are at the top centre, so the content starts at the viewport's top
        // edge and a change of height extends it downwards.
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Room for four rows, each with a gap: 4 * (300 + 20) = 1280, which is 480 more than the
        // viewport shows at once.
        content.SizeDelta = new Vector2(1300, 4 * (ItemHeight + Gap));
        content.AnchoredPosition = Vector2.Zero;
        var layout = ShellTemplates.Stack<VerticalLayoutGroup>(content, Gap);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>The screen's states: which of the loading text, the priority list and the full list shows.</summary>
    public static AnimatorController ScreenController()
    {
        var controller = new AnimatorController("Bank Screen");
        // These names are how code outside the controller selects a state, so they must match the
        // strings used by whatever sets them.
        foreach (var p in new[] { "isLoading", "isPriority", "isAll" }) controller.AddParameter(p, AnimatorControllerParameterType.Bool);
        var machine = controller.AddLayer("Base Layer").StateMachine;
        var loading = machine.AddState("Loading", Showing("Loading", "Panel/Loading"));
        var priority = machine.AddState("Priority", Showing("Priority", "Panel/Priority"));
        var all = machine.AddState("All", Showing("All", "Panel/All"));
        // The loading text shows until one of the other parameters is set.
        machine.DefaultState = loading;
        // Each state can be entered from any other, but only by its own parameter being true.
        // Clearing a parameter alone leaves the current state in place; the switch happens when
        // another one is set.
        machine.AddAnyStateTransition(loading).AddCondition(AnimatorConditionMode.If, 0, "isLoading");
        machine.AddAnyStateTransition(priority).AddCondition(AnimatorConditionMode.If, 0, "isPriority");
        machine.AddAnyStateTransition(all).AddCondition(AnimatorConditionMode.If, 0, "isAll");
        return controller;
    }

    private static AnimationClip Showing(string name, string shown)
    {
        var clip = new AnimationClip(name);
        // Every clip writes all three paths, so entering a state also hides the other two. For
        // "Panel/All" the values are Loading 0, Priority 0 and All 1. A path left out would not be
        // switched off by that clip.
        foreach (var path in new[] { "Panel/Loading", "Panel/Priority", "Panel/All" })
        {
            var on = path == shown ? 1f : 0f;
            clip.SetCurve(path, typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Constant(0, 0.1f, on));
            // Alpha alone would not be enough: the lists overlap, and a transparent one that still
            // blocked raycasts would take the clicks meant for the visible one.
            clip.SetCurve(path, typeof(CanvasGroup), nameof(CanvasGroup.BlocksRaycasts), AnimationCurve.Constant(0, 0.1f, on));
            clip.SetCurve(path, typeof(CanvasGroup), nameof(CanvasGroup.Interactable), AnimationCurve.Constant(0, 0.1f, on));
        }
        return clip;
    }

    /// <summary>An item's appear and disappear fades, each ending with its end signal.</summary>
    public static AnimatorController ItemController()
    {
        // Must stay well below ListItemAnimationService's time-out of 3000 ms, or a run would end
        // by the time-out before its clip could send the end signal.
        const float seconds = 0.2f;
        var controller = new AnimatorController("Bank Item");
        // Both parameter names must equal the strings hashed in ListItemAnimationService, which
        // sets the two of them at the start of each run.
        controller.AddParameter("isVisible", AnimatorControllerParameterType.Bool);
        controller.AddParameter("isForced", AnimatorControllerParameterType.Bool);
        var machine = controller.AddLayer("Base Layer").StateMachine;
        var hiddenClip = new AnimationClip("Hidden");
        // The empty path means the animator's own object, so the CanvasGroup has to be on the same
        // object as the Animator, as Item arranges.
        hiddenClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Constant(0, seconds, 0));
        var hidden = machine.AddState("Hidden", hiddenClip);
        var showClip = new AnimationClip("Show");
        showClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, seconds, 1));
        // The event calls CallbackIndex by name with the number of the signal, here 0 for ShowDone
        // and 1 for HideDone in the other clip. StartAnimation awaits that signal, so without the
        // event a run would last until its time-out.
        showClip.AddEvent(new AnimationEvent(seconds, nameof(ListItemAnimationService.CallbackIndex)) { IntParameter = (int)ListItemAnimationService.Callbacks.ShowDone });
        var showing = machine.AddState("Show", showClip);
        var hideClip = new AnimationClip("Hide");
        hideClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 1, seconds, 0));
        hideClip.AddEvent(new AnimationEvent(seconds, nameof(ListItemAnimationService.CallbackIndex)) { IntParameter = (int)ListItemAnimationService.Callbacks.HideDone });
        var hiding = machine.AddState("Hide", hideClip);
        machine.DefaultState = hidden;
        // Hidden leads only to Show. A Hide run on an item that was not shown yet plays no clip
        // and gets no signal from this controller, so it ends through the service's time-out or
        // cancellation.
        hidden.AddTransition(showing).AddCondition(AnimatorConditionMode.If, 0, "isVisible");
        hiding.AddTransition(showing).AddCondition(AnimatorConditionMode.If, 0, "isVisible");
        showing.AddTransition(hiding).AddCondition(AnimatorConditionMode.IfNot, 0, "isVisible");
        return controller;
    }

    private static SceneObject Item(string name, int places)
    {
        var template = SceneObject.CreateTemplate(name);
        var root = UiObjects.EnsureRect(template);
        // An item of several places also covers the gaps between them: one place is 400 wide, two
        // are 2 * 400 + 20 = 820. The child widths below are taken from this size, so it must be
        // set first.
        root.SizeDelta = new Vector2(places * ItemWidth + (places - 1) * Gap, ItemHeight);
        var group = template.AddComponent<CanvasGroup>();
        // Starts transparent, in line with the controller's Hidden state, so the item does not
        // flash before its appear animation runs.
        group.Alpha = 0;
        var background = template.AddComponent<Image>();
        background.Sprite = BuiltinSprites.Box;
        background.Type = ImageType.Sliced;
        background.Color = Row;
        var view = template.AddComponent<BankItemView>();
        // Tells the list how many places of a row this item uses; it must be the same number the
        // width was computed from.
        view._placesCount = places;
        var rowView = template.AddComponent<BankItemRowView>();
        rowView.background = background;
        // No record id label: a player would read "~arter" and the like as a tag.
        rowView.name = ShellTemplates.Text(root, "Name", "", 32, Color.White);
        rowView.name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(root.SizeDelta.X - 20, 50), new Vector2(0.5f, 1));
        rowView.name.Alignment = TextAnchor.MiddleCenter;
        rowView.rewards = UiObjects.Create("Rewards", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(root.SizeDelta.X - 20, 90));
        ShellTemplates.Stack<HorizontalLayoutGroup>(rowView.rewards, 18).ChildAlignment = TextAnchor.MiddleCenter;
        rowView.timeLeft = ShellTemplates.Text(root, "Time Left", "", 24, Color.White);
        rowView.timeLeft.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(root.SizeDelta.X - 20, 30), new Vector2(0.5f, 0));
        rowView.timeLeft.Alignment = TextAnchor.MiddleCenter;
        var buy = ShellTemplates.Box(root, "Buy Button", ShellTemplates.ButtonGreen);
        buy.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(260, 80), new Vector2(0.5f, 0));
        rowView.price = ShellTemplates.Caption(buy.Rect(), "");
        rowView.buyButton = buy.SceneObject.AddComponent<Button>();
        var animator = template.AddComponent<Animator>();
        animator.Controller = ItemController();
        // The service sits beside the animator so that the clips' events can reach its
        // CallbackIndex. Its runs wait frame by frame for as long as this field is null.
        template.AddComponent<ListItemAnimationService>()._animator = animator;
        // The list's appear animation starts the items that are not even partly in view at once.
        template.AddComponent<Brask.Game.Ui.Meta.Tutorial.UIElementVisibilityService>();
        return template;
    }

    private static SceneObject RewardItem()
    {
        var template = SceneObject.CreateTemplate("BankRewardItem");
        var root = UiObjects.EnsureRect(template);
        root.SizeDelta = new Vector2(220, 120);
        var box = template.AddComponent<Image>();
        box.Sprite = BuiltinSprites.Box;
        box.Type = ImageType.Sliced;
        box.Color = Reward;
        var view = template.AddComponent<BankRewardItemView>();
        view.icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(root, "Icon", new Vector2(0.5f, 1), new Vector2(0, -4), 52, new Vector2(0.5f, 1));
        view.count = ShellTemplates.Text(root, "Count", "", 40, Best);
        view.count.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(210, 60), new Vector2(0.5f, 0));
        view.count.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    private static SceneObject IapRewardsReceived()
    {
        var template = ShellTemplates.DialogRoot("IapRewardsReceived", out var root, out _);
        var view = template.AddComponent<IapRewardsReceivedView>();
        ShellTemplates.Box(root, "Background", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", Panel).Rect();
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 520));
        view.title = ShellTemplates.Text(panel, "Title", "", 52, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 80), new Vector2(0.5f, 1));
        view.title.Alignment = TextAnchor.MiddleCenter;
        var list = UiObjects.Create("Rewards", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(920, 130));
        var layout = ShellTemplates.Stack<HorizontalLayoutGroup>(list, 16);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Starts empty; IapRewardsReceivedView.Bind ties it to the model's rewards, and the layout
        // group on the same object lines the entries up.
        view.rewards = list.SceneObject.AddComponent<ChildrenList>();
        var ok = ShellTemplates.Box(panel, "Ok Button", ShellTemplates.ButtonGreen);
        ok.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 90), new Vector2(0.5f, 0));
        view.okCaption = ShellTemplates.Caption(ok.Rect(), "");
        view.okButton = ok.SceneObject.AddComponent<Button>();
        return template;
    }

    /// <summary>One reward of a shop row: its icon, then its count.</summary>
    internal static void RewardEntry(RectTransform parent, IBankRewardItemViewModel reward)
    {
        const float icon = 44, letter = 21;
        // The width is estimated from the number of characters, not measured. A count of three
        // characters gives 44 + 6 + 3 * 21 = 113, of which the label gets 63. A larger font size
        // needs a larger letter value, or the text outgrows its box.
        var width = icon + 6 + reward.count.Length * letter;
        var entry = UiObjects.Create("Reward " + reward.icon, parent);
        entry.SizeDelta = new Vector2(width, 60);
        Brask.Game.Ui.Meta.Icons.IconSprites.Show(
            Brask.Game.Ui.Meta.Icons.IconSprites.Place(entry, "Icon", new Vector2(0, 0.5f), Vector2.Zero, icon, new Vector2(0, 0.5f)), reward.icon);
        var count = ShellTemplates.Text(entry, "Count", reward.count, 36, Best);
        count.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width - icon - 6, 60), new Vector2(1, 0.5f));
        count.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Wraps a fixed id in a stream of one value, because the binder's dynamic text binding takes
    /// an observable id. The binding's lifetime belongs to the container passed in.
    /// </summary>
    internal static void Localized(ITypedBinder binder, LocalizedStringId id, Label label, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);
}

/// <summary>The shop screen's title, close button and show-more caption.</summary>
public sealed class BankTitleView : View<IBankViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_BANK_TITLE", "");
    public static readonly LocalizedStringId LID_SHOW_MORE = new("LID_BANK_SHOW_MORE", "");

    public Label? title;
    public Button? closeButton;
    public Label? showMoreCaption;

    public override void Bind(IBankViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var top = viewModel.topPanel;
        // Draws the currency bar and level into this view's own rectangle, which covers the dialog
        // and not just its panel.
        Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.Draw(typedBinder, this.Rect(), top.currencyBar, top.levelInfo, container);
        ShopTemplates.Localized(typedBinder, LID_TITLE, title!, container);
        if (showMoreCaption is not null) ShopTemplates.Localized(typedBinder, LID_SHOW_MORE, showMoreCaption, container);
        // IBankViewModel declares no close command, so the model is tested for one; a model
        // without it leaves the button unbound.
        if (viewModel is Shell.ICloseableViewModel closeable) typedBinder.BindButtonToReactiveCommand(closeable.close, closeButton!, container);
    }
}

/// <summary>What a row template's designer binds would bind: name, rewards, price, countdown, availability and the buy button.</summary>
public sealed class BankItemRowView : View<IBankItemViewModel>
{
    public Image? background;
    public Label? name;
    /// <summary>A row of the rewards, each its icon and its count.</summary>
    public RectTransform? rewards;
    public Label? timeLeft;
    public Label? price;
    public Button? buyButton;

    public override void Bind(IBankItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        ShopTemplates.Localized(typedBinder, viewModel.name, name!, container);
        // The rewards are read once at binding and become plain objects under the row, so a later
        // change to the model's list does not show.
        foreach (var reward in viewModel.rewards) ShopTemplates.RewardEntry(rewards!, reward);
        typedBinder.BindTextToString(viewModel.price, price!, container);
        typedBinder.BindTextToObservable(viewModel.timeLeft, timeLeft!, container);
        // The whole label object is switched, so an item without an end time shows no countdown at
        // all.
        typedBinder.BindActivityToBool(viewModel.hasEndTime, timeLeft!.SceneObject, container);
        // Only the best item is recoloured; the others keep the colour the template gave them.
        if (viewModel.isBest) background!.Color = new Color(0.32f, 0.28f, 0.16f);
        typedBinder.BindInteractivityToObservableBool(viewModel.isAvailable, buyButton!, false, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.buyRequest, buyButton!, container);
    }
}

public sealed class BankRewardItemView : View<IBankRewardItemViewModel>
{
    public Image? icon;
    public Label? count;

    public override void Bind(IBankRewardItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon!, viewModel.icon);
        typedBinder.BindTextToString(viewModel.count, count!, container);
    }
}

public sealed class IapRewardsReceivedView : View<IapRewardsReceivedViewModel>
{
    public static readonly LocalizedStringId LID_TITLE = new("LID_IAP_REWARDS_RECEIVED", "");
    public static readonly LocalizedStringId LID_OK = new("LID_OK", "");

    public Label? title;
    public ChildrenList? rewards;
    public Button? okButton;
    public Label? okCaption;

    public override void Bind(IapRewardsReceivedViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        ShopTemplates.Localized(typedBinder, LID_TITLE, title!, container);
        ShopTemplates.Localized(typedBinder, LID_OK, okCaption!, container);
        // Unlike the shop rows, which draw their rewards by hand, this list is bound as a
        // collection and its entries come from the binder.
        typedBinder.BindSelectionCollection(viewModel.rewards, rewards!, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, okButton!, container);
    }
}
