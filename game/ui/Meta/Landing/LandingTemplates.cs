/*
 * Builds the main menu's backdrop and hub as object trees in code, and connects the hub's controls
 * to its view model. EnsureRegistered hands the two builder methods to the resource registry by
 * name. The hub's builder stores the controls it makes in the fields of LandingScreenContentView.
 * That view's Bind later reads those fields, so the builder must have filled them before Bind
 * runs. Bind attaches texts, presses, badges, highlights and music, passes the top strip to
 * BindTopBar, and gives its subscriptions to the caller's container, whose disposal ends them.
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

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>The landing screens' templates, built in code under the names the binder derives from their view models.</summary>
public static class LandingTemplates
{
    public static readonly Color Background = new(0.10f, 0.14f, 0.20f);
    /// <summary>
    /// Shared by the top and bottom panels. The fourth number is the alpha, so a little of the
    /// backdrop shows through both.
    /// </summary>
    public static readonly Color Bar = new(0.05f, 0.07f, 0.10f, 0.9f);
    public static readonly Color Currency = new(0.95f, 0.78f, 0.25f);
    public static readonly Color Lives = new(0.90f, 0.30f, 0.35f);
    public static readonly Color LevelFill = new(0.35f, 0.65f, 0.95f);
    public static readonly Color BadgeColor = new(0.95f, 0.25f, 0.25f);

    /// <summary>How far Play's middle sits above the root's: where it stood in a 1080-high root at 0.55 of its height.</summary>
    public const float PlayRise = 0.05f * 1080;

    /// <summary>
    /// Holds the builders as delegates, so nothing is built when the class initialises. A new
    /// screen needs an entry here, since EnsureRegistered registers just what this table lists.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("LandingScreen", LandingScreen),
        ("LandingScreenContent", LandingScreenContent),
    };

    /// <summary>
    /// Can be called repeatedly: a path the registry already holds is skipped, so an earlier
    /// registration under the same name stays in force.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    /// <summary>
    /// Builds the backdrop: a stretched colour box with the title added after it. Nothing here is
    /// kept in view fields, because the view has nothing to update.
    /// </summary>
    private static SceneObject LandingScreen()
    {
        var template = SceneObject.CreateTemplate("LandingScreen");
        var root = UiObjects.EnsureRect(template).Stretch();
        template.AddComponent<LandingScreenView>();
        ShellTemplates.Box(root, "Background", Background).Rect().Stretch();
        var title = ShellTemplates.Text(root, "Title", "Brask", 72, Color.White);
        title.Rect().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 100));
        title.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// Builds the hub in three bands, top strip, middle buttons and bottom row, and records on the
    /// view each control that Bind needs. Labels made with empty text get their words in Bind.
    /// </summary>
    private static SceneObject LandingScreenContent()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot("LandingScreenContent", out var root, out var dialog);
        var view = template.AddComponent<LandingScreenContentView>();

        var top = ShellTemplates.Box(root, "Top Panel", Bar).Rect();
        // Anchor and pivot both lie on the top edge, so the strip hangs from the top whatever the
        // window's height. Positions inside it are laid out for its fixed width of 1920.
        top.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1920, 110), new Vector2(0.5f, 1));
        view.level = Field(top, "Level", new Vector2(40, 0), 300, Color.White);
        var track = ShellTemplates.Box(top, "Level Progress", new Color(0.2f, 0.22f, 0.28f));
        track.RaycastTarget = false;
        // Spans 360 to 660, just right of the level label, which ends at 340. The width of 300 is
        // repeated in BindTopBar, which scales the fill by it; change both together.
        track.Rect().Place(new Vector2(0, 0.5f), new Vector2(360, 0), new Vector2(300, 24), new Vector2(0, 0.5f));
        var fill = ShellTemplates.Box(track.Rect(), "Fill", LevelFill);
        fill.RaycastTarget = false;
        // Starts with no width and has its pivot on the left edge, so widening it in BindTopBar
        // makes it grow rightwards from the track's start.
        fill.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 24), new Vector2(0, 0.5f));
        view.levelFill = fill.Rect();
        Icon(top, "Currency Icon", "icon_coins", new Vector2(760, 0));
        view.softCurrency = Field(top, "Currency", new Vector2(820, 0), 260, Currency);
        // The label itself is the button, so its own graphic has to receive the pointer. The lives
        // and nickname labels are set up the same way.
        view.softCurrency.RaycastTarget = true;
        view.currencyButton = view.softCurrency.SceneObject.AddComponent<Button>();
        view.currencyTooltip = Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.CurrencyTooltip(root);
        Icon(top, "Lives Icon", "icon_lives", new Vector2(1120, 0));
        view.lives = Field(top, "Lives", new Vector2(1180, 0), 80, Lives);
        view.lives.RaycastTarget = true;
        view.livesButton = view.lives.SceneObject.AddComponent<Button>();
        view.livesTimer = Field(top, "Lives Timer", new Vector2(1260, 0), 200, Color.White);
        view.livesTimer.FontSize = 28;
        // The player block: the nickname, which opens the player's profile.
        view.nickname = Field(top, "Player Nickname", new Vector2(1470, 0), 220, Color.White);
        view.nickname.FontSize = 30;
        view.nickname.RaycastTarget = true;
        view.profileButton = view.nickname.SceneObject.AddComponent<Button>();
        view.livesTooltip = LivesTooltip(root);
        // Placed from the strip's right edge: in a width of 1920 it covers 1710 to 1890, clear of
        // the nickname, which ends at 1690. Its caption is fixed text, whereas the other buttons
        // get theirs in Bind.
        view.settingsButton = Button(top, "Settings Button", ShellTemplates.ButtonPlain, "Settings", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(180, 80), new Vector2(1, 0.5f));

        // Play sits in the middle of the screen, where the player's eye and thumb go first. It and the rows below it
        // are placed from the root's middle, as the chests above are: a taller window (4:3) spreads the hub out
        // without moving Play into the chests.
        view.playButton = Button(root, "Play Button", ShellTemplates.ButtonGreen, "", new Vector2(0.5f, 0.5f), new Vector2(0, PlayRise), new Vector2(480, 140), new Vector2(0.5f, 0.5f));
        view.playCaption = Caption(view.playButton, 56);
        // With PlayRise at 54 the middle is at -96 and the button covers -136 to -56. Play covers
        // -16 to 124, which leaves a gap of 40 between them.
        view.regionButton = Button(root, "Region Button", ShellTemplates.ButtonPlain, "", new Vector2(0.5f, 0.5f), new Vector2(0, PlayRise - 150), new Vector2(480, 80), new Vector2(0.5f, 0.5f));
        view.regionCaption = Caption(view.regionButton, 40);

        var bottom = ShellTemplates.Box(root, "Bottom Panel", Bar).Rect();
        // Placed from the play button's place: the bottom row keeps its distance below it.
        bottom.Place(new Vector2(0.5f, 0.5f), new Vector2(0, PlayRise - 300), new Vector2(1920, 150), new Vector2(0.5f, 0.5f));
        // The three buttons of this row are 360 wide with middles 440 apart, which leaves gaps of
        // 80. The row spans -620 to 620 around the panel's middle.
        view.inventoryButton = Button(bottom, "Equipment Button", ShellTemplates.ButtonBlue, "", new Vector2(0.5f, 0.5f), new Vector2(-440, 0), new Vector2(360, 110), new Vector2(0.5f, 0.5f));
        view.inventoryCaption = Caption(view.inventoryButton, 36);
        view.talentsButton = Button(bottom, "Talents Button", ShellTemplates.ButtonBlue, "", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(360, 110), new Vector2(0.5f, 0.5f));
        view.talentsCaption = Caption(view.talentsButton, 36);
        view.talentsBadge = Badge(view.talentsButton);
        view.inventoryBadge = Badge(view.inventoryButton);
        view.questsButton = Button(bottom, "Quests Button", ShellTemplates.ButtonBlue, "", new Vector2(0.5f, 0.5f), new Vector2(440, 0), new Vector2(360, 110), new Vector2(0.5f, 0.5f));
        view.questsCaption = Caption(view.questsButton, 36);
        view.questsBadge = Badge(view.questsButton);

        // The recommendation banner sits left of play, out of the way of the main buttons.
        var banner = ShellTemplates.Box(root, "Recommendation Banner", new Color(0.55f, 0.35f, 0.75f));
        // Covers -850 to -430 across, while Play begins at -240, and shares Play's height through
        // PlayRise.
        banner.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-640, PlayRise), new Vector2(420, 140), new Vector2(0.5f, 0.5f));
        view.bannerButton = banner.SceneObject.AddComponent<Button>();
        view.bannerCaption = Caption(view.bannerButton, 30);
        // Hidden until the banner's view model reports itself enabled. A hub without that view
        // model never shows it, because Bind then leaves it alone.
        banner.SceneObject.SetActive(false);
        view.regionChests = Brask.Game.Ui.Meta.Chests.ChestsTemplates.Build(root);
        return template;
    }

    /// <summary>The lives bar's tooltip: fixed text, shown by the binder below the bar, closed by a press outside it.</summary>
    private static RectTransform LivesTooltip(RectTransform root)
    {
        var box = ShellTemplates.Box(root, "Lives Tooltip", new Color(0.95f, 0.95f, 0.9f));
        var rect = box.Rect();
        // Both anchors sit on one point, so the size set below is the box's real size and does not
        // stretch with the root. The text's margin of 12 leaves it 396 by 86.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(420, 110);
        var text = ShellTemplates.Text(rect, "Text", "A run takes one life.\nLives come back over time.", 28, Color.Black);
        text.Rect().Stretch(12, 12, 12, 12);
        var view = box.SceneObject.AddComponent<TooltipView>();
        view.hideMode = TooltipView.HideMode.OnButtonUp;
        // A press on the tooltip itself leaves it open, even though the hide mode reacts to the
        // button's release.
        view.hideIfClickedOutsideOnly = true;
        box.SceneObject.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Makes an empty label whose left edge lies at the given x, centred on the parent's height.
    /// Its x and width therefore give its span directly: currency at 820 with width 260 ends at
    /// 1080.
    /// </summary>
    private static Label Field(RectTransform parent, string name, Vector2 at, float width, Color color)
    {
        var label = ShellTemplates.Text(parent, name, "", 40, color);
        label.Rect().Place(new Vector2(0, 0.5f), at, new Vector2(width, 90), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// The x is the icon's left edge and the size is 56, so the coin icon at 760 ends at 816, just
    /// short of its label at 820.
    /// </summary>
    private static void Icon(RectTransform parent, string name, string icon, Vector2 at) =>
        Brask.Game.Ui.Meta.Icons.IconSprites.Show(Brask.Game.Ui.Meta.Icons.IconSprites.Place(parent, name, new Vector2(0, 0.5f), at, 56, new Vector2(0, 0.5f)), icon);

    /// <summary>
    /// Makes a coloured box with a button on it. An empty caption adds no label; callers that
    /// change the text later pass an empty one and then call Caption to get a label they can keep.
    /// </summary>
    private static Button Button(RectTransform parent, string name, Color color, string caption, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot)
    {
        var box = ShellTemplates.Box(parent, name, color);
        box.Rect().Place(anchor, at, size, pivot);
        if (caption.Length > 0) ShellTemplates.Caption(box.Rect(), caption);
        return box.SceneObject.AddComponent<Button>();
    }

    /// <summary>A marker dot on a button's top-right corner, hidden until its badge says so.</summary>
    private static SceneObject Badge(Button button)
    {
        var dot = ShellTemplates.Box(button.SceneObject.GetComponent<RectTransform>()!, "Badge", BadgeColor);
        // Lets a press on the dot reach the button beneath it.
        dot.RaycastTarget = false;
        // Inset by 6 from the corner: on a button of 360 by 110 the dot covers 320 to 354 across
        // and 70 to 104 up.
        dot.Rect().Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(34, 34), new Vector2(1, 1));
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    /// <summary>
    /// Adds a label to a button and returns it for binding. Use it on buttons made with an empty
    /// caption, otherwise the button carries two labels.
    /// </summary>
    private static Label Caption(Button button, int size)
    {
        var caption = ShellTemplates.Caption(button.SceneObject.GetComponent<RectTransform>()!, "");
        caption.FontSize = size;
        return caption;
    }
}

/// <summary>The background: art only; the hub lies over it as a dialog.</summary>
public sealed class LandingScreenView : View<LandingScreenViewModel>
{
    /// <summary>
    /// Nothing to bind: the art is complete once the template is built.
    /// </summary>
    public override void Bind(LandingScreenViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) { }
}

/// <summary>
/// The hub's view. Its fields are nullable because the template assigns them after the component is
/// created. Bind tests just livesTooltip and regionChests for null; any other field it uses must be
/// set, since the ! operator only quiets the compiler and a missing control would fail at run time.
/// </summary>
public sealed class LandingScreenContentView : View<LandingScreenContentViewModel>
{
    public Label? level;
    public RectTransform? levelFill;
    public Label? softCurrency;
    public Button? currencyButton;
    public RectTransform? currencyTooltip;
    public Label? lives;
    public Button? settingsButton;
    public Button? playButton;
    public Label? playCaption;
    public Button? regionButton;
    public Label? regionCaption;
    public Button? inventoryButton;
    public Label? inventoryCaption;
    public Button? talentsButton;
    public Label? talentsCaption;
    public SceneObject? talentsBadge;
    public SceneObject? inventoryBadge;
    public Button? questsButton;
    public Label? questsCaption;
    public SceneObject? questsBadge;
    public Button? livesButton;
    public Label? livesTimer;
    public Label? nickname;
    public Button? profileButton;
    public RectTransform? livesTooltip;
    public Button? bannerButton;
    public Label? bannerCaption;
    public Brask.Game.Ui.Meta.Chests.RegionChestsView? regionChests;

    /// <summary>
    /// Attaches the controls to the view model. The badges, banner, top panel and region chests are
    /// optional parts: when one is null its bindings are skipped, and badges and banner stay hidden
    /// as the template left them.
    /// </summary>
    public override void Bind(LandingScreenContentViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        Localized(typedBinder, LandingScreenContentViewModel.LID_PLAY, playCaption!, container);
        Localized(typedBinder, LandingScreenContentViewModel.LID_EQUIPMENT, inventoryCaption!, container);
        Localized(typedBinder, LandingScreenContentViewModel.LID_TALENTS, talentsCaption!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.startGameplay, playButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        typedBinder.BindLocalizedTextDynamic(viewModel.selectedRegionName, regionCaption!, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.regionSelectButton, regionButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.showSettings, settingsButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.inventoryButton.onClick, inventoryButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.talentsButton.onClick, talentsButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        Localized(typedBinder, LandingScreenContentViewModel.LID_QUESTS, questsCaption!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.showQuests, questsButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        TutorialHighlightFrame.Bind(playButton!.Rect(), viewModel.playButtonHighlighted, container);
        TutorialHighlightFrame.Bind(inventoryButton!.Rect(), viewModel.inventoryButtonHighlighted, container);
        TutorialHighlightFrame.Bind(talentsButton!.Rect(), viewModel.talentsButtonHighlighted, container);
        TutorialHighlightFrame.Bind(questsButton!.Rect(), viewModel.questsButtonHighlighted, container);
        if (viewModel.talentsButtonBadgeViewModel is { } talents) container.Add(talents.canBuyTalent.Subscribe(v => talentsBadge!.SetActive(v)));
        if (viewModel.questsButtonBadgeViewModel is { } quests) container.Add(quests.canClaimAny.Subscribe(v => questsBadge!.SetActive(v)));
        // One dot stands for three reasons, and any of them lights it. CombineLatest gives nothing
        // until all three sources have a value, so the dot stays hidden until then.
        if (viewModel.inventoryButtonBadgeViewModel is { } inventory)
            container.Add(inventory.isLevelUpReady.CombineLatest(inventory.isRecommendedToEquip, inventory.isFusionAvailable, (a, b, c) => a || b || c)
                .Subscribe(v => inventoryBadge!.SetActive(v)));
        // Tests for the concrete type, whose members are needed below; null or another
        // implementation leaves the banner unbound and hidden.
        if (viewModel.recommendedEquipmentBanner is EquipmentRecommendationBannerViewModel banner)
        {
            container.Add(banner.isEnabled.Subscribe(v => bannerButton!.SceneObject.SetActive(v)));
            typedBinder.BindLocalizedTextDynamic(banner.recommendationLid.Select(l => (LocalizedStringId?)l), bannerCaption!, null, container);
            typedBinder.BindButtonToReactiveCommand(banner.onClicked, bannerButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        }
        // Hiding the labels in the other branch also removes the lives, coins and profile buttons,
        // which live on the same objects. Settings is bound above and works either way.
        if (viewModel.topPanel is { } bar) BindTopBar(bar, typedBinder, container);
        else
        {
            // Without a top panel (a hub shown alone) the strip stays empty.
            foreach (var label in new[] { level!, softCurrency!, lives!, livesTimer!, nickname! }) label.SceneObject.SetActive(false);
        }
        if (viewModel.regionInfo is { } chests) regionChests?.Bind(chests, typedBinder, container);
        // The music follows isMenuMusicOn: it stops on false and also when the binding is
        // disposed, so it does not outlive the hub.
        typedBinder.BindSoundToObservable(LandingScreenContentViewModel.MenuMusicId, viewModel.isMenuMusicOn, shouldInterruptSelf: false, isMusic: true,
            stopOnFalseValue: true, stopOnDispose: true, container);
    }

    /// <summary>
    /// Binds the strip's level, lives, nickname and coins. Coins come last because a missing
    /// currency ends the method early; a binding that does not depend on coins belongs above that
    /// check.
    /// </summary>
    private void BindTopBar(Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel bar, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // The format's id is fixed, so it is sent once; the level fills argument 0 and refreshes
        // the text whenever it changes.
        typedBinder.BindLocalizedTextDynamicFormat(level!, Observable.Return<LocalizedStringId?>(Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.LID_LEVEL), null, container)
            .WithObservableArg("0", bar.levelInfo.level, container);
        // Y is the filled fraction of the level. A value of 0.4 gives a width of 120, and the
        // clamp keeps values below 0 or above 1 within the track. The height is kept as it was.
        container.Add(bar.levelInfo.progress.Subscribe(p => levelFill!.SizeDelta = new Vector2(300 * Math.Clamp(p.Y, 0f, 1f), levelFill.SizeDelta.Y)));
        // Infinite lives show the infinity sign in place of the number, whatever the count is.
        typedBinder.BindTextToObservable(bar.livesBar.count.CombineLatest(bar.livesBar.areInfinite, (count, infinite) => infinite ? "\u221E" : count.ToString(invariant)),
            lives!, container);
        typedBinder.BindButtonToReactiveCommand(bar.livesBar.showTooltip, livesButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        if (livesTooltip is not null)
            typedBinder.BindTooltipToObservable(bar.livesBar.tooltipSubview, livesTooltip, livesButton!.Rect(), [TooltipRelativeSide.Bottom], container);
        // Both parts may change: timerFormat chooses the sentence and timer fills its argument 0.
        typedBinder.BindLocalizedTextDynamicFormat(livesTimer!, bar.livesBar.timerFormat.Select(f => (LocalizedStringId?)f), null, container)
            .WithObservableArg("0", bar.livesBar.timer, container);
        // Hidden only when lives are full and not infinite. With infinite lives the timer shows
        // even at the maximum count.
        container.Add(bar.livesBar.isMaxCountReached.CombineLatest(bar.livesBar.areInfinite, (max, infinite) => infinite || !max)
            .Subscribe(v => livesTimer!.SceneObject.SetActive(v)));
        TutorialHighlightFrame.Bind(lives!.Rect(), bar.livesBar.isHiglighted, container);
        typedBinder.BindTextToObservable(bar.playerBar.nickname, nickname!, container);
        typedBinder.BindButtonToReactiveCommand(bar.playerBar.openProfile, profileButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
        TutorialHighlightFrame.Bind(softCurrency!.Rect(), bar.currencyBarHighlighted, container);
        // Without a soft currency the label is hidden, and its button with it, and the tooltip
        // stays unbound.
        if (bar.currencyBar.sc is not { } coins)
        {
            softCurrency!.SceneObject.SetActive(false);
            return;
        }
        typedBinder.BindTextToObservable(coins.item.count.Select(c => c.ToString(invariant)), softCurrency!, container);
        // A press on the coins shows the soft currency's tooltip below them.
        if (coins is Brask.Game.Ui.Meta.TopPanel.CurrencyBarItemViewModel sc)
        {
            // Reached only for this concrete item type, which supplies the command and the
            // tooltip; with another type the count still shows, but a press has nothing bound to
            // it here.
            typedBinder.BindButtonToReactiveCommand(sc.showTooltip, currencyButton!, null, LandingScreenContentViewModel.ButtonSoundId, container);
            typedBinder.BindTooltipToObservable(sc.tooltipSubview, currencyTooltip!, softCurrency!.Rect(), [TooltipRelativeSide.Bottom], container);
        }
    }

    /// <summary>
    /// For captions whose id never changes: the binder takes a stream of ids, so the id is wrapped
    /// in one that emits it once.
    /// </summary>
    private static void Localized(ITypedBinder binder, LocalizedStringId id, Label label, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);
}
