/*
 * Builds the ability choice, stage intro, stage cleared, mission result and pause dialogs as
 * object trees in code, with their animators and binds, and offers them to the resource registry.
 * Register passes each builder as a delegate, so registering builds nothing by itself. A builder
 * makes a template, adds the dialog's component and fills that component's fields with the parts
 * it creates. Four builders start from ScreenCanvas; the pause dialog starts from the shell's
 * dialog root and works through binds that name view model members. Siblings draw in the order
 * they are made, so backgrounds come first and covering layers last.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>The battle's dialogs and banners, built in code under the paths and names their code loads.</summary>
public static class DialogTemplates
{
    /// <summary>
    /// A canvas with a higher sorting order draws on top, so this one number sets where the dialogs
    /// made through ScreenCanvas stand among the other canvases.
    /// </summary>
    public const int CanvasOrder = 150;
    public static readonly Color Panel = new(0.1f, 0.11f, 0.15f, 0.94f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Card = new(0.2f, 0.24f, 0.34f, 1f);
    public static readonly Color Gold = new(0.95f, 0.75f, 0.2f);
    public static readonly Color Red = new(0.8f, 0.25f, 0.22f);
    public static readonly Color Blue = new(0.25f, 0.45f, 0.85f);
    public static readonly Color Green = new(0.25f, 0.7f, 0.3f);
    /// <summary>
    /// Serves as the resting colour of the pause dialog's switches and as the empty track of both
    /// the sensitivity slider and the meta bar.
    /// </summary>
    public static readonly Color Off = new(0.35f, 0.36f, 0.4f);

    /// <summary>
    /// Used both as the registry path and as the name given to the dialog root, so changing it
    /// changes the key that loading code must ask for.
    /// </summary>
    public const string PauseDialogName = "PauseDialog";

    /// <summary>The result screen's reward row: its top edge below the screen's top, past the meta bar, and the card size.</summary>
    public const float RewardsTop = 590;
    /// <summary>
    /// Shared by the card and by the height of the row that holds it, so the two stay equal. With
    /// the row's gaps of 30, seven cards take 7 * 220 + 6 * 30 = 1720 of its 1800 units; an eighth
    /// would pass its edges.
    /// </summary>
    public static readonly Vector2 RewardCardSize = new(220, 220);
    /// <summary>
    /// The strip's starting size and also the size of its "Min Size" rect, so it is the smallest
    /// the strip gets.
    /// </summary>
    public static readonly Vector2 ClearedStripSize = new(900, 200);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Pairs the path a dialog is loaded by with the method that builds it. Both Register and Paths
    /// read this table, so a new dialog needs one entry here to be registered and listed.
    /// </summary>
    private static readonly (string Path, Func<SceneObject> Build)[] s_templates =
    {
        (SelectAbilityDialog.TemplatePath, SelectAbility),
        (StageIntro.TemplatePath, Intro),
        (StageCleared.TemplatePath, Cleared),
        (MissionResultScreen.TemplatePath, MissionResult),
        (PauseDialogName, Pause),
    };

    /// <summary>
    /// A lazy query over the table: it runs again on each enumeration and builds no template.
    /// </summary>
    public static IEnumerable<string> Paths => s_templates.Select(t => t.Path);

    /// <summary>
    /// Adds the templates first and the icons second, each under a key that is still free. An entry
    /// already in the registry is therefore kept, a repeated call adds nothing new, and an icon
    /// whose name equals a template path would give way to the template.
    /// </summary>
    public static void Register(ResourceRegistry registry)
    {
        // The key is tested first, so a builder registered earlier under the same path stays in
        // force.
        foreach (var (path, build) in s_templates)
            if (!registry.Contains(path)) registry.Register(path, build);
        // The cards load their icons from the resources by the records' icon names: the icon set is those resources.
        foreach (var name in Brask.Game.Ui.Meta.Icons.IconSprites.Set.Keys)
            if (!registry.Contains(name)) registry.Register(name, () => Brask.Game.Ui.Meta.Icons.IconSprites.Find(name));
    }

    /// <summary>
    /// Turns an empty template into a full-screen canvas and returns its rect as the parent for the
    /// content. The canvas also comes back through the out parameter, because each caller stores it
    /// in its dialog component's _canvas field.
    /// </summary>
    private static RectTransform ScreenCanvas(SceneObject template, out Canvas canvas)
    {
        canvas = template.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        var scaler = template.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // A match of 1 scales by height alone: the canvas is 1080 units tall on any screen, while
        // its width follows the screen's shape. A 4:3 screen gives 1440 units across and a 20:9
        // screen gives 2400, so vertical offsets hold everywhere but wide rows need checking on
        // narrow screens.
        scaler.MatchWidthOrHeight = 1f;
        // Buttons under this canvas receive presses through the raycaster; without it the dialogs
        // would show but not respond.
        template.AddComponent<GraphicRaycaster>();
        return UiObjects.EnsureRect(template);
    }

    /// <summary>
    /// Builds the choice dialog with two contents: a row for the ability cards, and a panel for the
    /// case when no ability is left. The dialog component gets references to both, and to the card
    /// template it needs to fill the row.
    /// </summary>
    private static SceneObject SelectAbility()
    {
        var template = SceneObject.CreateTemplate("SelectAbilityDialog");
        var root = ScreenCanvas(template, out var canvas);
        var dialog = template.AddComponent<SelectAbilityDialog>();
        dialog._canvas = canvas;
        dialog._lockDurationAfterShow = 0.3f;
        dialog._itemShowPeriod = 0.2f;
        // Made before everything else so that it lies behind the caption, the cards and the panel.
        Box(root, "Dim", Dim).Rect().Stretch();
        dialog._caption = Text(root, "Caption", "", 56, Gold);
        dialog._caption.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1400, 90), new Vector2(0.5f, 1));
        dialog._caption.Alignment = TextAnchor.MiddleCenter;
        // The row is 1500 wide and its gaps are 40: three cards of 440 take 3 * 440 + 2 * 40 =
        // 1400, so they fit, while a fourth would not.
        var container = UiObjects.Create("Abilities", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(1500, 640));
        container.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 40;
        dialog._abilitiesContainer = container.Transform;
        // The card is a template of its own, not a child of the container, so the row starts
        // empty.
        dialog._abilityItemTemplate = AbilityCard();
        // This panel is made after the card row, so it draws over the row when it is shown.
        var none = UiObjects.Create("No Abilities Left", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 400));
        Box(none, "Panel", Panel).Rect().Stretch();
        var noneText = Text(none, "Text", "No abilities left", 44, Color.White);
        noneText.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(840, 80), new Vector2(0.5f, 1));
        noneText.Alignment = TextAnchor.MiddleCenter;
        var cont = Box(none, "Continue Button", Green);
        cont.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(320, 90), new Vector2(0.5f, 0));
        dialog._noAbilitiesLeftContinueButton = cont.SceneObject.AddComponent<Button>();
        Caption(cont.Rect(), "Continue");
        // The panel starts hidden with its button and text already in place; the dialog holds the
        // reference needed to switch it on.
        none.SceneObject.SetActive(false);
        dialog._noAbilitiesLeft = none.SceneObject;
        return template;
    }

    /// <summary>
    /// Builds one card of 440 by 600. Its parts are measured down from the top edge: the icon fills
    /// 40 to 240, the name 270 to 330 and the description 340 to 570, so changing one height means
    /// moving those below it.
    /// </summary>
    private static SceneObject AbilityCard()
    {
        var template = SceneObject.CreateTemplate("SelectAbilityDialogItem");
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 600));
        var item = template.AddComponent<SelectAbilityDialogItem>();
        var group = template.AddComponent<CanvasGroup>();
        // Matches the "Hidden" state, so the card is invisible even before the animator writes its
        // first value. CardAnimator's clips need this group on the card's root, since they address
        // it with an empty path.
        group.Alpha = 0f;
        CardAnimator(template);
        var background = template.AddComponent<Image>();
        background.Sprite = BuiltinSprites.Box;
        background.Type = ImageType.Sliced;
        background.Color = Card;
        item._button = template.AddComponent<Button>();
        item._image = Box(root, "Icon", Color.White);
        item._image.Sprite = null;
        item._image.PreserveAspect = true;
        // The icon takes no part in hit tests, so a press on it falls through to the card's
        // background, on the object that holds the button.
        item._image.RaycastTarget = false;
        item._image.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 200), new Vector2(0.5f, 1));
        item._name = Text(root, "Name", "", 36, Color.White);
        item._name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(400, 60), new Vector2(0.5f, 1));
        item._name.Alignment = TextAnchor.MiddleCenter;
        item._description = Text(root, "Description", "", 26, new Color(0.85f, 0.87f, 0.92f));
        item._description.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(400, 230), new Vector2(0.5f, 1));
        item._description.Alignment = TextAnchor.UpperCenter;
        return template;
    }

    /// <summary>
    /// Length of the fade-in. The "Hidden" clip has the same length but keeps alpha at 0 from start
    /// to end.
    /// </summary>
    public const float CardShowSeconds = 0.2f;
    /// <summary>
    /// Sets both the end of the growth and the time of the clip's event, so the selection is
    /// reported when the card reaches full size.
    /// </summary>
    public const float CardSelectSeconds = 0.25f;

    /// <summary>
    /// The card's animator, on unscaled time since the battle is paused under the dialog: "Show" fades the card in,
    /// "Select" grows it and, at the end, reports the end of the selection.
    /// </summary>
    private static void CardAnimator(SceneObject template)
    {
        var controller = new Platform.Engine.Animation.AnimatorController("SelectAbilityDialogItem");
        controller.AddParameter("Show", Platform.Engine.Animation.AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Select", Platform.Engine.Animation.AnimatorControllerParameterType.Trigger);
        // The machine has three states: it starts in "Hidden", "Show" leads to "Shown", and
        // "Select" leads to "Selected" from anywhere. No transition leads back, so a card runs
        // through this once.
        var machine = controller.AddLayer("Base Layer").StateMachine;
        var hiddenClip = new Platform.Engine.Animation.AnimationClip("Hidden");
        // A curve from 0 to 0 holds the card invisible for as long as the state lasts, until the
        // "Show" trigger comes.
        hiddenClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), Platform.Engine.Animation.AnimationCurve.Linear(0, 0, CardShowSeconds, 0));
        var showClip = new Platform.Engine.Animation.AnimationClip("Show");
        showClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), Platform.Engine.Animation.AnimationCurve.Linear(0, 0, CardShowSeconds, 1));
        var selectClip = new Platform.Engine.Animation.AnimationClip("Select");
        // Alpha is held at 1 through the selection, so a card picked in the middle of its fade-in
        // is fully visible while it grows.
        selectClip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), Platform.Engine.Animation.AnimationCurve.Linear(0, 1, CardSelectSeconds, 1));
        // Only the two visible axes grow, from 1 to 1.08: at the end a card 440 wide is drawn
        // about 475 wide. The layout row does not move, since the scale leaves the rect's size
        // alone.
        foreach (var axis in new[] { "x", "y" })
            selectClip.SetCurve("", typeof(Transform), "localScale." + axis, Platform.Engine.Animation.AnimationCurve.Linear(0, 1, CardSelectSeconds, 1.08f));
        // The event finds its method by name on the animator's own object, which is why
        // SelectAbilityDialogItem sits on the template's root. Using nameof keeps the text in step
        // when the method is renamed.
        selectClip.AddEvent(CardSelectSeconds, nameof(SelectAbilityDialogItem.OnSelectionAnimationCompleted));
        var hidden = machine.AddState("Hidden", hiddenClip);
        var shown = machine.AddState("Shown", showClip);
        var selected = machine.AddState("Selected", selectClip);
        machine.DefaultState = hidden;
        hidden.AddTransition(shown).AddCondition(Platform.Engine.Animation.AnimatorConditionMode.If, 0, "Show");
        // Leaving from any state lets a card be selected before its fade-in has ended.
        var select = machine.AddAnyStateTransition(selected);
        // A second "Select" cannot start the clip again, which would put off the event at its end.
        select.CanTransitionToSelf = false;
        select.AddCondition(Platform.Engine.Animation.AnimatorConditionMode.If, 0, "Select");
        var animator = template.AddComponent<Platform.Engine.Animation.Animator>();
        animator.Controller = controller;
        animator.UpdateMode = Platform.Engine.Animation.AnimatorUpdateMode.UnscaledTime;
    }

    /// <summary>
    /// Builds the stage banner: one strip with its centre at 70% of the screen's height, the
    /// caption at its left end and the stage value at its right. Both texts start empty and are
    /// reached through the banner's fields.
    /// </summary>
    private static SceneObject Intro()
    {
        var template = SceneObject.CreateTemplate("StageIntro");
        var root = ScreenCanvas(template, out var canvas);
        var banner = template.AddComponent<StageIntro>();
        banner._canvas = canvas;
        banner._lifeDuration = 2.5f;
        var strip = Box(root, "Strip", Panel).Rect().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 160));
        banner._stageCaption = Text(strip, "Caption", "", 44, Color.White);
        // The caption covers 40 to 640 of the strip's 900 units and the value 640 to 860, so they
        // meet without overlapping. Widening either one needs a wider strip.
        banner._stageCaption.Rect().Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(600, 120), new Vector2(0, 0.5f));
        banner._stageCaption.Alignment = TextAnchor.MiddleLeft;
        banner._stageValue = Text(strip, "Value", "", 80, Gold);
        banner._stageValue.Rect().Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(220, 140), new Vector2(1, 0.5f));
        banner._stageValue.Alignment = TextAnchor.MiddleRight;
        return template;
    }

    /// <summary>
    /// Builds the banner from three rects in the same place: "Strip" is the drawn background, "Min
    /// Size" carries the lower size limit, and "Content" holds the texts and takes their size.
    /// Components on the strip then make it follow the other two.
    /// </summary>
    private static SceneObject Cleared()
    {
        var template = SceneObject.CreateTemplate("StageCleared");
        var root = ScreenCanvas(template, out var canvas);
        var banner = template.AddComponent<StageCleared>();
        banner._canvas = canvas;
        banner._lifeDuration = 2.5f;
        // The strip is the texts' background: it stays where they are and grows with a long translation, never
        // below its own size. It draws first, so it is their sibling, not their parent. All three turn about their
        // centres, so texts of any height sit in the middle of the strip.
        var strip = Box(root, "Strip", Panel).Rect().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, ClearedStripSize, Centre);
        // An empty rect with no graphic; it exists only to be measured, and nothing here resizes
        // it.
        var minimum = UiObjects.Create("Min Size", root).Place(new Vector2(0.5f, 0.7f), Vector2.Zero, ClearedStripSize, Centre);
        var content = UiObjects.Create("Content", root).Place(new Vector2(0.5f, 0.7f), Vector2.Zero, ClearedStripSize, Centre);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(40, 40, 20, 20);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 12f;
        // The layout sizes the labels itself, and with expansion off they keep their preferred
        // size instead of sharing out the spare room.
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // The fitter replaces the size given above with the preferred one: the wider text plus 80
        // units of padding across, and both texts plus 40 of padding and 12 of spacing down. A
        // longer text therefore widens this rect, and the strip with it.
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        banner._stageLabel = Text(content, "Stage", "", 44, Gold);
        banner._stageLabel.Alignment = TextAnchor.MiddleCenter;
        banner._clearedLabel = Text(content, "Cleared", "", 36, Color.White);
        banner._clearedLabel.Alignment = TextAnchor.MiddleCenter;
        // The strip is not the content's parent, so it needs one component to keep its position on
        // the content and another to take its size from the two rects.
        var follow = strip.SceneObject.AddComponent<Brask.SceneExtensions.RectFollowPosition>();
        follow.target = content;
        var size = strip.SceneObject.AddComponent<Brask.SceneExtensions.RectLerpSizeDelta>();
        size.minSize = minimum;
        size.maxSize = content;
        return template;
    }

    /// <summary>
    /// Builds the result screen in layers: background, win and lose tints, texts and meta bar, a
    /// full-screen tap button, and last the rewards panel. The order decides what is drawn, and
    /// pressed, on top. Vertical offsets count down from the screen's top, except for the
    /// take-rewards button, which is placed from the bottom.
    /// </summary>
    private static SceneObject MissionResult()
    {
        var template = SceneObject.CreateTemplate("MissionResultScreen");
        var root = ScreenCanvas(template, out var canvas);
        var screen = template.AddComponent<MissionResultScreen>();
        screen._canvas = canvas;
        Box(root, "Background", new Color(0.05f, 0.06f, 0.09f, 0.96f)).Rect().Stretch();
        // Both tints cover the whole screen and are made before the texts, so they colour the
        // background without covering what is to be read.
        screen._winFX = Box(root, "Win FX", new Color(0.2f, 0.5f, 0.25f, 0.35f)).Rect().Stretch().SceneObject;
        screen._looseFX = Box(root, "Loose FX", new Color(0.55f, 0.15f, 0.12f, 0.35f)).Rect().Stretch().SceneObject;
        screen._caption = Label(root, "Caption", 72, Gold, new Vector2(0, -80), new Vector2(1400, 100));
        screen._stage = Label(root, "Stage", 36, Color.White, new Vector2(-150, -210), new Vector2(400, 60));
        screen._stageValue = Label(root, "Stage Value", 44, Gold, new Vector2(150, -210), new Vector2(400, 60));
        var best = UiObjects.Create("New Best", root).Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(500, 60), new Vector2(0.5f, 1));
        // The holder and its text are kept in separate fields, so the line can be switched as a
        // whole apart from what it says.
        screen._newBestHolder = best.SceneObject;
        screen._newBest = Text(best, "Text", "", 36, Green);
        screen._newBest.Rect().Stretch();
        screen._newBest.Alignment = TextAnchor.MiddleCenter;
        screen._region = Label(root, "Region", 34, Color.White, new Vector2(0, -350), new Vector2(900, 56));
        screen._playersBeaten = Label(root, "Players Beaten", 30, new Color(0.8f, 0.82f, 0.9f), new Vector2(0, -410), new Vector2(1200, 50));
        screen._metaLevelCaption = Label(root, "Level Caption", 34, Color.White, new Vector2(-560, -500), new Vector2(260, 60));
        // The name "Level" is also the path by which ResultAnimator's "Level" clip scales this
        // label; renaming it here alone would stop the pulse.
        screen._metaLevel = Label(root, "Level", 48, Gold, new Vector2(-400, -500), new Vector2(100, 60));
        var track = Box(root, "Meta Bar", Off);
        track.Rect().Place(new Vector2(0.5f, 1), new Vector2(100, -500), new Vector2(800, 36), new Vector2(0.5f, 1));
        var fill = Box(track.Rect(), "Fill", Gold);
        // A filled image shows part of itself by its fill amount, so the rect can stretch over the
        // whole track and progress never resizes it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Rect().Stretch();
        screen._metaBarImage = fill;
        screen._tapToContinue = Label(root, "Tap To Continue", 34, Color.White, new Vector2(0, -960), new Vector2(900, 60));
        // The "Tap" clip fades this group's alpha, so the label needs the group before the
        // animator runs.
        screen._tapToContinue.SceneObject.AddComponent<CanvasGroup>();
        // Lies over everything made so far, so a tap anywhere on the screen reaches its button.
        var tap = UiObjects.Create("Tap", root).Stretch();
        var tapImage = tap.SceneObject.AddComponent<Image>();
        // Fully transparent, yet needed: a button is hit through a graphic, and this one gives it
        // an area without showing.
        tapImage.Color = new Color(0, 0, 0, 0);
        screen._tap = tap.SceneObject.AddComponent<Button>();
        // Made after the tap layer, so once it is active its dim and its button lie above the
        // full-screen tap area.
        var rewards = UiObjects.Create("Rewards Panel", root).Stretch();
        Box(rewards, "Dim", Dim).Rect().Stretch();
        // The cards sit in a row between the meta bar and the take-rewards button, so the region, the players beaten and
        // the level stay readable above them; each keeps the card template's size.
        var container = UiObjects.Create("Rewards", rewards).Place(new Vector2(0.5f, 1), new Vector2(0, -RewardsTop), new Vector2(1800, RewardCardSize.Y),
            new Vector2(0.5f, 1));
        var row = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only positions the cards. With control and expansion off it does not stretch
        // them to the row's width.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        screen._rewardsContainer = container.Transform;
        screen._rewardItemTemplate = RewardCard();
        var take = Box(rewards, "Take Rewards Button", Green);
        take.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(420, 100), new Vector2(0.5f, 0));
        screen._takeRewards = take.SceneObject.AddComponent<Button>();
        // Starts empty; the label is kept in a field so that its text can be set later.
        screen._takeRewardsCaption = Caption(take.Rect(), "");
        // The panel stays hidden until the "Rewards" clip sets it active.
        rewards.SceneObject.SetActive(false);
        // The clips address "Level", "Tap To Continue" and "Rewards Panel" by the names given
        // above, as direct children of this template.
        ResultAnimator(template);
        return template;
    }

    /// <summary>
    /// The three lengths also give the times of the clips' events, so changing one moves its events
    /// along with the motion.
    /// </summary>
    public const float ResultOpenSeconds = 0.4f;
    public const float ResultLevelSeconds = 0.5f;
    public const float ResultTapSeconds = 0.3f;

    /// <summary>
    /// The result screen's animator, on unscaled time: the opening raises "meta shown"; "AnimateLevel" raises "ready to
    /// change" halfway and "completed" at its end; "MetaAnimationCompleted" raises "tap shown"; "ShowRewards" opens the
    /// rewards panel and hides the tap hint, since the panel's own button is the way on from there.
    /// </summary>
    private static void ResultAnimator(SceneObject template)
    {
        const AnimatorControllerParameterType trigger = AnimatorControllerParameterType.Trigger;
        var controller = new AnimatorController("MissionResultScreen");
        controller.AddParameter("AnimateLevel", trigger);
        controller.AddParameter("MetaAnimationCompleted", trigger);
        controller.AddParameter("ShowRewards", trigger);
        var machine = controller.AddLayer("Base Layer").StateMachine;
        // The "Open" clip fades the whole screen through this group; its empty path means the
        // animator's own object.
        template.AddComponent<CanvasGroup>();
        var open = new AnimationClip("Open");
        open.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, ResultOpenSeconds, 1));
        open.AddEvent(ResultOpenSeconds, nameof(MissionResultScreen.OnMetaShown));
        var level = new AnimationClip("Level");
        foreach (var axis in new[] { "x", "y" })
            level.SetCurve("Level", typeof(Transform), "localScale." + axis, Pulse(ResultLevelSeconds, 1.4f));
        // With a length of 0.5 the event comes at 0.25, just when the pulse is at its peak of 1.4,
        // so the number changes while it is largest. The "completed" event follows at 0.5, with
        // the label back at its normal size.
        level.AddEvent(ResultLevelSeconds / 2, nameof(MissionResultScreen.OnMetaLevelReadyToChange));
        level.AddEvent(ResultLevelSeconds, nameof(MissionResultScreen.OnMetaLevelAnimationCompleted));
        var tap = new AnimationClip("Tap");
        tap.SetCurve("Tap To Continue", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, ResultTapSeconds, 1));
        tap.AddEvent(ResultTapSeconds, nameof(MissionResultScreen.OnTapShown));
        var rewards = new AnimationClip("Rewards");
        // A constant curve on "active" works as a switch: 1 turns the object on and 0 turns it
        // off. The two curves share one clip, so the panel appears and the hint goes in the same
        // step.
        rewards.SetCurve("Rewards Panel", typeof(SceneObject), "active", AnimationCurve.Constant(0, 0.1f, 1));
        rewards.SetCurve("Tap To Continue", typeof(SceneObject), "active", AnimationCurve.Constant(0, 0.1f, 0));
        // No state leaves by its own end: a slow frame that steps past a clip's end still calls the clip's events. Each
        // state holds until the next trigger; a second level animation plays "Level" again from its start.
        machine.DefaultState = machine.AddState("Open", open);
        // The states are all added while the array is built, before the loop makes any transition.
        // Each pair ties a trigger to its state, and the trigger can fire from any state, so the
        // order of the phases is set by whoever sets the triggers and not by this machine.
        foreach (var (name, state) in new[] { ("AnimateLevel", machine.AddState("Level", level)), ("MetaAnimationCompleted", machine.AddState("Tap", tap)), ("ShowRewards", machine.AddState("Rewards", rewards)) })
        {
            var t = machine.AddAnyStateTransition(state);
            // Only the level animation may restart itself, which gaining several levels in a row
            // needs. For the other two a repeated trigger would replay the clip and raise its
            // events again.
            t.CanTransitionToSelf = name == "AnimateLevel";
            t.AddCondition(AnimatorConditionMode.If, 0, name);
        }
        var animator = template.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }

    /// <summary>
    /// A curve that rises from 1 to the peak at half time and returns to 1. Pulse(0.5, 1.4) has the
    /// keys 1 at 0, 1.4 at 0.25 and 1 at 0.5; ending where it began, it can be replayed without a
    /// jump.
    /// </summary>
    private static AnimationCurve Pulse(float seconds, float peak) =>
        new(new Keyframe(0, 1), new Keyframe(seconds / 2, peak), new Keyframe(seconds, 1));

    /// <summary>
    /// Builds one reward card with the icon measured from the top edge and the two texts from the
    /// bottom. On the 220-unit height the value fills 12 to 56 from the bottom, the name 58 to 98,
    /// and the icon starts at 104.
    /// </summary>
    private static SceneObject RewardCard()
    {
        var template = SceneObject.CreateTemplate("MissionResultRewardItem");
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, RewardCardSize);
        var item = template.AddComponent<MissionResultRewardItem>();
        item._background = template.AddComponent<Image>();
        item._background.Sprite = BuiltinSprites.Box;
        item._background.Type = ImageType.Sliced;
        item._background.Color = Card;
        var square = UiObjects.Create("Square", root).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(100, 100), new Vector2(0.5f, 1));
        // The square and the wide icon share the same top edge and centre, so they overlap. Each
        // has its own group, so one can be made invisible without touching the other.
        item._squareSpriteContainer = square.SceneObject.AddComponent<CanvasGroup>();
        item._icon = square.SceneObject.AddComponent<Image>();
        var wide = UiObjects.Create("Wide", root).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(200, 100), new Vector2(0.5f, 1));
        item._wideSpriteContainer = wide.SceneObject.AddComponent<CanvasGroup>();
        item._iconWide = wide.SceneObject.AddComponent<Image>();
        item._name = Text(root, "Name", "", 26, Color.White);
        item._name.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(RewardCardSize.X - 10, 40), new Vector2(0.5f, 0));
        item._name.Alignment = TextAnchor.MiddleCenter;
        item._value = Text(root, "Value", "", 34, Gold);
        item._value.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(RewardCardSize.X - 10, 44), new Vector2(0.5f, 0));
        item._value.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    /// <summary>
    /// Builds the pause dialog on the shell's root and collects its binds in one list. The panel is
    /// 860 tall: rows of 80 start every 100 units from 150 to 450, the abilities fill 560 to 690,
    /// and the buttons 720 to 820. A further row needs a taller panel or new offsets.
    /// </summary>
    private static SceneObject Pause()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot(PauseDialogName, out var root, out var dialog);
        CloseAnimated(template, dialog);
        template.AddComponent<PauseDialogView>();
        // Every binding of the dialog is a bind placed here, naming the view model's members.
        var binds = template.AddComponent<ReflectiveView>().bindBases;
        Box(root, "Dim", Dim).Rect().Stretch();
        var panel = Box(root, "Panel", Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 860));
        var title = Text(panel, "Title", "Pause", 56, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1000, 80), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        // Toggle, Press and the binds made below only create components; each must also be added
        // to this list to belong to the dialog's view.
        binds.Add(Toggle(panel, "Music", -150, nameof(PauseDialogViewModel.musicSetting)));
        binds.Add(Toggle(panel, "Sound", -250, nameof(PauseDialogViewModel.soundSetting)));
        binds.Add(Toggle(panel, "Aim assistance", -350, nameof(PauseDialogViewModel.aimSetting)));
        var row = UiObjects.Create("Sensitivity", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(1000, 80), new Vector2(0.5f, 1));
        var label = Text(row, "Label", "Sensitivity", 34, Color.White);
        label.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 70), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        var track = Box(row, "Slider", Off);
        track.Rect().Place(new Vector2(0, 0.5f), new Vector2(320, 0), new Vector2(520, 30), new Vector2(0, 0.5f));
        var fill = Box(track.Rect(), "Fill", Gold);
        // Presses on the filled part land on the track behind it, which is the object that holds
        // the slider.
        fill.RaycastTarget = false;
        fill.Rect().Stretch();
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect();
        // Sets the scale of the bound value: the view model's sensitivity has to be a number from
        // 0 to 100, not a fraction.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        // The bind names two members: one supplies the slider's position, the other receives what
        // the user drags. The number beside the slider is bound to a third, sensitivityValue, so a
        // drag reaches that text only by way of the view model.
        var sliderBind = track.SceneObject.AddComponent<SliderBind>();
        sliderBind.slider = slider;
        sliderBind.valuePropertyName = nameof(PauseDialogViewModel.initialSensitivityValue);
        sliderBind.inputMemberName = nameof(PauseDialogViewModel.OnSensitivityValueChangedByUser);
        binds.Add(sliderBind);
        var value = Text(row, "Value", "", 34, Color.White);
        value.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 70), new Vector2(1, 0.5f));
        value.Alignment = TextAnchor.MiddleRight;
        var valueBind = value.SceneObject.AddComponent<TextBind>();
        valueBind.text = value;
        valueBind.propertyName = nameof(PauseDialogViewModel.sensitivityValue);
        binds.Add(valueBind);
        var abilities = UiObjects.Create("Abilities", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(1000, 130), new Vector2(0.5f, 1));
        var abilitiesRow = abilities.SceneObject.AddComponent<HorizontalLayoutGroup>();
        abilitiesRow.Spacing = 16;
        abilitiesRow.ChildAlignment = TextAnchor.UpperCenter;
        // The items keep the 150 by 130 of their own template. Six of them with gaps of 16 take 6
        // * 150 + 5 * 16 = 980 of the row's 1000 units; a seventh would pass its edges.
        abilitiesRow.ChildControlWidth = abilitiesRow.ChildControlHeight = false;
        abilitiesRow.ChildForceExpandWidth = abilitiesRow.ChildForceExpandHeight = false;
        // Switches the whole row, its heading space included. The buttons below are anchored to
        // the panel's bottom, so they do not move when the row is hidden.
        var shown = abilities.SceneObject.AddComponent<ActivityBind>();
        shown.targetObject = abilities.SceneObject;
        shown.propertyName = nameof(PauseDialogViewModel.isAbilitiesExists);
        binds.Add(shown);
        // Fills the row from the view model's collection, with PauseAbility's template as the
        // pattern for the items. The list component sits on the object that has the layout group,
        // so the items are laid out as its children.
        var list = abilities.SceneObject.AddComponent<CollectionBind>();
        list.collectionControl = abilities.SceneObject.AddComponent<Brask.Game.Ui.Collections.ChildrenList>();
        list.propertyName = nameof(PauseDialogViewModel.abilities);
        list.prototype = PauseAbility();
        binds.Add(list);
        var close = Box(panel, "Close Button", Blue);
        close.Rect().Place(new Vector2(0.5f, 0), new Vector2(-220, 40), new Vector2(360, 100), new Vector2(0.5f, 0));
        binds.Add(Press(close, nameof(PauseDialogViewModel.close)));
        Caption(close.Rect(), "Continue");
        var leave = Box(panel, "Leave Button", Red);
        leave.Rect().Place(new Vector2(0.5f, 0), new Vector2(220, 40), new Vector2(360, 100), new Vector2(0.5f, 0));
        binds.Add(Press(leave, nameof(PauseDialogViewModel.leaveGameplay)));
        // The bind targets the button's own box, and the caption is a child of that box, so both
        // are shown or hidden together. "Continue" keeps its place on the left either way.
        var leaveShown = leave.SceneObject.AddComponent<ActivityBind>();
        leaveShown.targetObject = leave.SceneObject;
        leaveShown.propertyName = nameof(PauseDialogViewModel.isLeaveButtonVisible);
        binds.Add(leaveShown);
        Caption(leave.Rect(), "Leave");
        return template;
    }

    /// <summary>
    /// Makes a box pressable and ties the press to a view model member by name. The box must not
    /// have a button yet, since one is added here, and the caller has to put the returned bind into
    /// the list of the view whose model has that member.
    /// </summary>
    private static ButtonBind Press(Image box, string member)
    {
        var bind = box.SceneObject.AddComponent<ButtonBind>();
        bind.button = box.SceneObject.AddComponent<Button>();
        bind.memberName = member;
        return bind;
    }

    /// <summary>One chosen ability in the pause dialog: its icon over its name.</summary>
    private static SceneObject PauseAbility()
    {
        var template = SceneObject.CreateTemplate("PauseDialogAbility");
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 130));
        // Each item has a view of its own, because its binds name members of AbilityViewModel and
        // not of the pause dialog's model.
        var view = template.AddComponent<ReflectiveView>();
        var icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(root, "Icon", new Vector2(0.5f, 1), Vector2.Zero, 80, new Vector2(0.5f, 1));
        var iconBind = icon.SceneObject.AddComponent<ImageBind>();
        iconBind.image = icon;
        iconBind.memberName = nameof(AbilityViewModel.icon);
        var name = Text(root, "Name", "", 22, new Color(0.8f, 0.82f, 0.9f));
        name.Rect().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(150, 44), new Vector2(0.5f, 0));
        name.Alignment = TextAnchor.MiddleCenter;
        var nameBind = name.SceneObject.AddComponent<LocalizedTextBind>();
        nameBind.text = name;
        nameBind.dynamic = true;
        nameBind.propertyName = nameof(AbilityViewModel.name);
        // Both binds go into the item's list, not the dialog's, where these names would be looked
        // up on the wrong view model.
        view.bindBases.AddRange([iconBind, nameBind]);
        return template;
    }

    /// <summary>
    /// The dialog fades in and out through its animator, on unscaled time because the battle under it stands still.
    /// Its close plays the closing fade, and only the fade's end, through the destruction bind, closes the dialog:
    /// the closing clip calls the bind's callback, never the dialog component's own end.
    /// </summary>
    private static void CloseAnimated(SceneObject template, RootDialogView dialog)
    {
        // Animate supplies the animator; the controller made next is completed with the "close"
        // trigger and only then assigned to it.
        var animator = DialogAnimations.Animate(template, dialog, customCallback: false);
        var controller = DialogAnimations.Controller(template.Name, DialogAnimations.CallbackEvent);
        controller.AddParameter("close", Platform.Engine.Animation.AnimatorControllerParameterType.Trigger);
        var machine = controller.Layers[0].StateMachine;
        // Single throws if the controller has no state called "Closing" or more than one, so a
        // renamed state shows up when the template is built and not as a dialog that will not
        // close.
        var close = machine.AddAnyStateTransition(machine.States.Single(s => s.Name == "Closing"));
        // The transition starts from any state, so a close during the opening fade works at once,
        // and a second "close" does not restart the closing fade.
        close.CanTransitionToSelf = false;
        close.AddCondition(Platform.Engine.Animation.AnimatorConditionMode.If, 0, "close");
        animator.Controller = controller;
        animator.UpdateMode = Platform.Engine.Animation.AnimatorUpdateMode.UnscaledTime;
        var bind = template.AddComponent<AnimatorDestructionBind>();
        bind.animator = animator;
        // The callback component is added to the template itself, where the animator's clip events
        // look for their receiver. The bind gets the same instance, which links the end of the
        // fade to the dialog's destruction.
        bind.closedCallback = template.AddComponent<AnimatorCallback>();
    }

    /// <summary>One toggle row: its switch binds in place to the toggle's view model, named by the member.</summary>
    private static SubviewBind Toggle(RectTransform panel, string name, float y, string member)
    {
        // The y is the offset of the row's top edge from the panel's top, so lower rows take
        // larger negative numbers. The name serves both as the object's name and as the visible
        // label.
        var row = UiObjects.Create(name, panel).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(1000, 80), new Vector2(0.5f, 1));
        var label = Text(row, "Label", name, 34, Color.White);
        label.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(500, 70), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        var box = Box(row, "Switch", Off);
        box.Rect().Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 70), new Vector2(1, 0.5f));
        // The switch is a small view inside the dialog. The binds in its list name members of
        // ButtonSwitchViewModel, while the member passed to this method belongs to the dialog's
        // model and yields that switch model.
        var view = box.SceneObject.AddComponent<ReflectiveView>();
        var press = Press(box, nameof(ButtonSwitchViewModel.switchButton));
        var colour = box.SceneObject.AddComponent<GraphicsColorSwitchBind>();
        colour.graphics = [box];
        // The box's own Off colour is one look and this green the other; isEnabled decides between
        // them.
        colour.substituteColor = Green;
        colour.propertyName = nameof(ButtonSwitchViewModel.isEnabled);
        view.bindBases.AddRange([press, colour, State(box, "On", false), State(box, "Off", true)]);
        // Only this bind is returned and belongs in the dialog's list. It links the row to the
        // switch already built in it, so no separate prefab is needed.
        var subview = row.SceneObject.AddComponent<SubviewBind>();
        subview.propertyName = member;
        subview.subviewType = SubviewType.InPlace;
        subview.inPlaceSubview = box.SceneObject;
        return subview;
    }

    /// <summary>
    /// Makes one of a switch's two captions. Both fill the same box and watch isEnabled, one of
    /// them inverted, so one is visible at a time: with isEnabled true "On" shows and "Off" is
    /// hidden, and with false it is the other way round.
    /// </summary>
    private static ActivityBind State(Image box, string text, bool whenOff)
    {
        var caption = Caption(box.Rect(), text);
        // Caption gives its label the same name each time; the new name tells the two captions of
        // one box apart.
        caption.SceneObject.Name = text;
        var bind = caption.SceneObject.AddComponent<ActivityBind>();
        bind.targetObject = caption.SceneObject;
        bind.propertyName = nameof(ButtonSwitchViewModel.isEnabled);
        bind.invert = whenOff;
        return bind;
    }

    /// <summary>
    /// A centred text that starts empty, hung from the middle of the screen's top edge. The
    /// position is that of the rect's top centre, so (-150, -210) lies 150 to the left of the
    /// middle and 210 down.
    /// </summary>
    private static Label Label(RectTransform parent, string name, int size, Color color, Vector2 position, Vector2 rectSize)
    {
        var label = Text(parent, name, "", size, color);
        label.Rect().Place(new Vector2(0.5f, 1), position, rectSize, new Vector2(0.5f, 1));
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    internal static Image Box(RectTransform parent, string name, Color color) => Brask.Game.Ui.Shell.ShellTemplates.Box(parent, name, color);

    internal static Label Text(RectTransform parent, string name, string text, int size, Color color) =>
        Brask.Game.Ui.Shell.ShellTemplates.Text(parent, name, text, size, color);

    /// <summary>
    /// Stretches the text over the whole button, so it stays centred whatever the button's size.
    /// The label is returned for callers that set the text or rename it later.
    /// </summary>
    internal static Label Caption(RectTransform button, string text)
    {
        var caption = Text(button, "Caption", text, 32, Color.White);
        caption.Rect().Stretch();
        caption.Alignment = TextAnchor.MiddleCenter;
        return caption;
    }
}

/// <summary>The pause dialog's view: the template's binds do all the binding.</summary>
public sealed class PauseDialogView : View<PauseDialogViewModel>
{
    /// <summary>
    /// Adds nothing to the container, so this view has no subscriptions of its own to dispose. The
    /// binds are held by the ReflectiveView that Pause places on the same object.
    /// </summary>
    public override void Bind(PauseDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
    }
}
