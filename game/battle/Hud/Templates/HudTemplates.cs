/*
 * Builds the object trees of the battle HUD in code, without stored layouts. Register enters each
 * builder of the Templates table under its path, and a builder makes a canvas with CanvasRoot,
 * adds the view component to it, creates the child nodes through small helpers such as Box, Text,
 * Group and Bar, and stores them in the view's fields. Those fields are the only link between tree
 * and view, so a node added here does nothing for a view until it is assigned. Siblings are drawn
 * in the order they are created, so the order of the calls also decides what covers what.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The battle HUD's templates, built in code under the names the HUD's spawning loads: "HUD", "DamageLabels",
/// "OverheadDisplays", "Minimap", "HitIndicators" and "Crosshairs". Their canvases draw as screen overlays.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// The other canvases are placed around this value: overhead bars at 9, the HUD and the minimap
    /// at 10, and damage numbers, hit arrows and crosshairs at 11.
    /// </summary>
    public const int HudSortingOrder = 10;
    public const string TutorialConfigPath = "Configs/HUDTutorialConfig";

    public static readonly Color HealthColor = new(0.85f, 0.2f, 0.2f);
    public static readonly Color TrailColor = new(1f, 0.75f, 0.3f);
    public static readonly Color TrackColor = new(0f, 0f, 0f, 0.5f);
    public static readonly Color ButtonColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Holds the builders themselves and not their results, so reading the table builds nothing. A
    /// new template needs a row here to be registered.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        (SpawnHUDSystem.HudTemplate, Hud),
        (SpawnHUDSystem.DamageLabelsTemplate, DamageLabels),
        (SpawnHUDSystem.OverheadDisplaysTemplate, OverheadDisplays),
        (SpawnHUDSystem.MinimapTemplate, Minimap),
        (SpawnHUDSystem.HitIndicatorsTemplate, HitIndicators),
        (SpawnHUDSystem.CrosshairsTemplate, Crosshairs),
    };

    /// <summary>Registers every HUD template not registered yet; each is built on its first load.</summary>
    public static void Register(ResourceRegistry registry)
    {
        // The check makes repeated calls harmless and leaves a path that already has a builder as
        // it is.
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path)) registry.Register(path, build);
    }

    static (SceneObject Template, RectTransform Root) CanvasRoot(string name, int sortingOrder)
    {
        // The returned pair is one object seen twice: builders add components to the template and
        // hang children under its rect, which is stretched over the screen.
        var template = SceneObject.CreateTemplate(name);
        var root = UiObjects.EnsureRect(template).Stretch();
        var canvas = template.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        template.AddComponent<GraphicRaycaster>();
        return (template, root);
    }

    static RectTransform Node(RectTransform parent, string name) => UiObjects.Create(name, parent);

    static Image Box(RectTransform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = Node(parent, name).SceneObject.AddComponent<Image>();
        image.Sprite = sprite ?? BuiltinSprites.White;
        image.Color = color;
        // Plain images let touches through, so decoration cannot cover a control. An image that is
        // to be pressed must switch this on again, as ActionButton and the pause button do.
        image.RaycastTarget = false;
        return image;
    }

    static Label Text(RectTransform parent, string name, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Node(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    static HUDLabel HudLabel(RectTransform parent, string name, int size, TextAnchor alignment)
    {
        var label = Text(parent, name, "", size, alignment);
        // Puts the view on the same object as the text it writes to. Callers place it through the
        // inner label, which is set here, hence their "label!".
        var view = label.SceneObject.AddComponent<HUDLabel>();
        view.label = label;
        return view;
    }

    static CanvasGroup Group(Component c, float alpha = 1f)
    {
        var group = c.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        // The group only fades. Leaving it out of raycasts means a full-screen effect at any alpha
        // does not catch the touches meant for the controls.
        group.BlocksRaycasts = false;
        return group;
    }

    static Vector2 P(float x, float y) => new(x, y);

    static CanvasGroupSimpleAnimator Fader(RectTransform node)
    {
        var animator = node.SceneObject.AddComponent<CanvasGroupSimpleAnimator>();
        // Starts at alpha 0, so whatever hangs below the node is unseen until its animator raises
        // it.
        animator._canvasGroup = Group(node, 0f);
        return animator;
    }

    /// <summary>A bar: a track, a trail and a fill driven by a slider, all 0 to 1 from the left.</summary>
    static HealthSlider Bar(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The track is the parent of the other two, so placing, hiding or fading it moves the
        // whole bar. The trail is created before the fill and therefore shows only where the fill
        // has drawn back.
        var track = Box(parent, name, TrackColor);
        track.RectTransform.Place(anchor, position, size, P(0.5f, 0.5f));
        var trail = Box(track.RectTransform, "Trail", TrailColor);
        trail.RectTransform.Stretch();
        var fill = Box(track.RectTransform, "Fill", HealthColor);
        fill.RectTransform.Stretch();
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider moves the fill alone; the trail goes to the view as a separate transform. The
        // bar only displays, so it takes no input, and it starts full at 1 on its 0 to 1 range.
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        var view = track.SceneObject.AddComponent<HealthSlider>();
        view.slider = slider;
        view.hpAnimatedTransform = trail.RectTransform;
        view.canvas = Group(track);
        return view;
    }

    static FXHandler ScreenEffect(RectTransform parent, string name, Color color, float duration)
    {
        var image = Box(parent, name, color);
        image.RectTransform.Stretch();
        var fx = image.SceneObject.AddComponent<FXHandler>();
        fx.duration = duration;
        // A one-shot effect hides itself once played out; the view holds a passive one while its buff lasts.
        fx.SetActivityControl(true);
        var fade = image.SceneObject.AddComponent<ScreenEffectFade>();
        // The fade needs both the handler and the group it is to dim. The group starts at alpha 0,
        // so a new effect is there but unseen.
        fade.handler = fx;
        fade.canvasGroup = Group(image, 0f);
        return fx;
    }

    static ActionButton ActionButton(RectTransform parent, string name, string caption, Vector2 position, float size, bool pressedOnDown, bool charges)
    {
        var image = Box(parent, name, ButtonColor, BuiltinSprites.Knob);
        image.RaycastTarget = true;
        // Anchored to the bottom right corner and placed by its centre, so callers pass a negative
        // x and a positive y. The dash button at (-230, 90) with size 110 reaches from 285 to 175
        // left of the screen's edge.
        image.RectTransform.Place(P(1f, 0f), position, P(size, size), P(0.5f, 0.5f));
        var button = image.SceneObject.AddComponent<Button>();
        var view = image.SceneObject.AddComponent<ActionButton>();
        view.button = button;
        view.pressedOnDown = pressedOnDown;
        Text(image.RectTransform, "Caption", caption, 20).RectTransform.Stretch();
        // A button without charges gets no ChargeInfo at all, so asking its object for one would
        // find nothing.
        if (!charges) return view;
        var info = image.SceneObject.AddComponent<ChargeInfo>();
        var group = Node(image.RectTransform, "Charges");
        // The counter is centred on the button's top right corner, so half of its 30 units stick
        // out on each side of that corner.
        group.Place(P(1f, 1f), P(0f, 0f), P(30f, 30f), P(0.5f, 0.5f));
        info.chargesGroup = group.SceneObject;
        info.chargeLabel = Text(group, "Count", "", 18);
        info.chargeLabel.RectTransform.Stretch();
        info.chargeProgress = Box(image.RectTransform, "Progress", new Color(1f, 1f, 1f, 0.5f), BuiltinSprites.Knob);
        info.chargeProgress.RectTransform.Stretch(-4f, -4f, -4f, -4f);
        // The filled type lets the image draw just a part of itself, which a progress display
        // needs; a simple image would always be drawn whole.
        info.chargeProgress.Type = ImageType.Filled;
        info.oneChargeProgress = Box(image.RectTransform, "OneChargeProgress", new Color(1f, 1f, 1f, 0.5f), BuiltinSprites.Knob);
        info.oneChargeProgress.RectTransform.Stretch(-4f, -4f, -4f, -4f);
        info.oneChargeProgress.Type = ImageType.Filled;
        return view;
    }

    /// <summary>
    /// Builds the main HUD and hands its parts to HUDMain. The tree goes from back to front: screen
    /// effects first, then touch areas and buttons, then readouts, and last the prompt and the
    /// tutorial hints. Moving a block changes what it covers, and blocks further down use locals
    /// made earlier, above all the element list at the end.
    /// </summary>
    public static SceneObject Hud()
    {
        var (template, root) = CanvasRoot(SpawnHUDSystem.HudTemplate, HudSortingOrder);
        var main = template.AddComponent<HUDMain>();

        var cameraObject = Node(root, "HUDCamera");
        var camera = cameraObject.SceneObject.AddComponent<Camera>();
        // An overlay camera that clears only depth and whose mask holds no layer, so it neither
        // wipes the picture below nor draws scene objects itself.
        camera.RenderType = CameraRenderType.Overlay;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = LayerMask.Nothing;
        main._camera = camera;

        // Screen effects lie under the controls.
        var blood = Box(root, "HitBlood", new Color(0.7f, 0f, 0f, 1f));
        blood.RectTransform.Stretch();
        main.hitBlood = blood.SceneObject.AddComponent<HitBloodView>();
        main.hitBlood.healthCanvasGroup = Group(blood, 0f);
        var dash = Box(root, "DashEffect", new Color(0.8f, 0.9f, 1f, 0.5f));
        dash.RectTransform.Stretch();
        main.dashEffect = dash.SceneObject.AddComponent<DashEffectView>();
        main.dashEffect.canvasGroup = Group(dash, 0f);
        var bottom = Box(root, "BottomHitEffect", new Color(1f, 0.45f, 0.1f, 0.8f));
        // A band 90 units high along the bottom edge. It is anchored at the middle and 4000 wide,
        // so it reaches 2000 units to either side instead of following the screen's width.
        bottom.RectTransform.Place(P(0.5f, 0f), P(0f, 0f), P(4000f, 90f), P(0.5f, 0f));
        main.bottomHitEffect = bottom.SceneObject.AddComponent<BottomHitEffectView>();
        main.bottomHitEffect.canvasGroup = Group(bottom, 0f);
        var vfxRoot = Node(root, "ScreenEffects").Stretch();
        var vfx = vfxRoot.SceneObject.AddComponent<HUDVFXView>();
        vfx.vfxes = new FXHandler?[]
        {
            ScreenEffect(vfxRoot, "Vampire", new Color(0.6f, 0f, 0.3f, 0.35f), 0.6f),
            ScreenEffect(vfxRoot, "Revive", new Color(1f, 1f, 0.6f, 0.4f), 1f),
            ScreenEffect(vfxRoot, "Heal", new Color(0.2f, 1f, 0.3f, 0.35f), 0.8f),
        };
        vfx.passiveVfxes = new FXHandler?[] { ScreenEffect(vfxRoot, "Protection", new Color(0.3f, 0.6f, 1f, 0.2f), 0.5f) };

        // Touch controls: the left half moves, the right half looks.
        var controller = template.AddComponent<TouchController>();
        // With anchors from (0, 0) to (0.5, 1) and no extra size, the area is exactly the left
        // half of the canvas at any resolution.
        var area = Node(root, "JoystickArea");
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = P(0.5f, 1f);
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        area.SceneObject.AddComponent<RaycastCatcher>();
        var joystick = area.SceneObject.AddComponent<TouchJoystick>();
        joystick._touchController = controller;
        joystick.joystickID = 0;
        var ring = Box(area, "Ring", new Color(1f, 1f, 1f, 0.25f), BuiltinSprites.Knob);
        ring.RectTransform.Place(P(0f, 0f), P(190f, 190f), P(200f, 200f), P(0.5f, 0.5f));
        var width = Node(ring.RectTransform, "Width");
        // Lies 100 units right of the ring's centre, which is on its edge, as the ring is 200
        // wide. Anyone resizing the ring must move this node along with it.
        width.Place(P(0.5f, 0.5f), P(100f, 0f), P(2f, 2f), P(0.5f, 0.5f));
        var knob = Box(area, "Knob", new Color(1f, 1f, 1f, 0.5f), BuiltinSprites.Knob);
        // The knob is a sibling of the ring and not its child, so its resting place has to repeat
        // the ring's (190, 190) to sit in the middle.
        knob.RectTransform.Place(P(0f, 0f), P(190f, 190f), P(80f, 80f), P(0.5f, 0.5f));
        joystick.pivotImage = ring;
        joystick.joystickImage = knob;
        joystick.widthSetter = width;
        var pad = template.AddComponent<TouchPad>();
        pad.horizontalAxisName = "RotateX";
        pad.verticalAxisName = "RotateY";
        pad._touchController = controller;
        // The link goes both ways: each input knows the controller, and the controller lists both
        // inputs. A further input needs both assignments.
        controller.touchInputs = new TouchBase?[] { joystick, pad };
        main._touchJoystick = joystick;
        main._touchPad = pad;

        var pauseImage = Box(root, "PauseButton", ButtonColor, BuiltinSprites.Box);
        pauseImage.RaycastTarget = true;
        // Anchor and pivot are both the top right corner, so the offset is a plain margin of 20.
        // The button ends 84 units below the top, and the minimap's disc, on its own canvas,
        // starts at 100.
        pauseImage.RectTransform.Place(P(1f, 1f), P(-20f, -20f), P(64f, 64f), P(1f, 1f));
        Text(pauseImage.RectTransform, "Caption", "II", 28).RectTransform.Stretch();
        main._pauseButton = pauseImage.SceneObject.AddComponent<PauseButton>();
        main._pauseButton._pauseButton = pauseImage.SceneObject.AddComponent<Button>();

        var actions = Node(root, "ActionButtons").Stretch();
        var buttons = actions.SceneObject.AddComponent<ActionButtons>();
        buttons.dashButton = ActionButton(actions, "DashButton", "DASH", P(-230f, 90f), 110f, true, true);
        // ActionButton puts the ChargeInfo on the button's own object when its last argument is
        // true, which is why it can be fetched here for dash and grenade but not for reload and
        // fire.
        buttons.dashChargeInfo = buttons.dashButton.SceneObject.GetComponent<ChargeInfo>();
        buttons.grenadeButton = ActionButton(actions, "GrenadeButton", "GRENADE", P(-100f, 200f), 100f, true, true);
        buttons.grenadeChargeInfo = buttons.grenadeButton.SceneObject.GetComponent<ChargeInfo>();
        buttons.reloadButton = ActionButton(actions, "ReloadButton", "RELOAD", P(-90f, 80f), 90f, false, false);
        buttons.fireButton = ActionButton(actions, "FireButton", "FIRE", P(-220f, 240f), 120f, true, false);
        main._actionButtons = buttons;

        // The bar is 12 high and centred at 30, so it covers 24 to 36 above the bottom edge. The
        // label, 28 high and centred at 56, covers 42 to 70 and stays clear of it.
        main.hpSlider = Bar(root, "HpBar", P(0.5f, 0f), P(0f, 30f), P(300f, 12f));
        main.hpLabel = HudLabel(root, "HpLabel", 22, TextAnchor.MiddleCenter);
        main.hpLabel.label!.RectTransform.Place(P(0.5f, 0f), P(0f, 56f), P(300f, 28f), P(0.5f, 0.5f));
        main.ammoLabel = HudLabel(root, "AmmoLabel", 26, TextAnchor.MiddleRight);
        // The right edge lies 320 units from the screen's edge, which leaves 35 units to the dash
        // button, whose left side is at 285.
        main.ammoLabel.label!.RectTransform.Place(P(1f, 0f), P(-320f, 30f), P(160f, 32f), P(1f, 0f));

        // Labels and bars are matched by index, one pair per boss slot, so both arrays must have
        // the same length as the loop below.
        var bossLabels = new HUDLabel[2];
        var bossBars = new HealthSlider[2];
        for (var i = 0; i < 2; i++)
        {
            // Slots go downwards 46 units apart: the first bar is centred 70 below the top edge,
            // the second 116.
            bossBars[i] = Bar(root, "BossBar" + i, P(0.5f, 1f), P(0f, -70f - i * 46f), P(420f, 14f));
            // Bar makes its group opaque, so the boss bars are hidden here until their visibility
            // is switched on.
            bossBars[i].canvas!.Alpha = 0f;
            // The name hangs under the bar and not under the root, so it shares the bar's group
            // and appears and fades with it.
            bossLabels[i] = HudLabel(UiObjects.EnsureRect(bossBars[i].SceneObject), "Name", 20, TextAnchor.MiddleCenter);
            bossLabels[i].label!.RectTransform.Place(P(0.5f, 1f), P(0f, 14f), P(420f, 24f), P(0.5f, 0.5f));
        }
        main.bossHpLabels = bossLabels;
        main.bossHpSliders = bossBars;

        var masteryRoot = Node(root, "Mastery");
        masteryRoot.Place(P(0f, 1f), P(20f, -20f), P(240f, 50f), P(0f, 1f));
        main.mastery = masteryRoot.SceneObject.AddComponent<HUDMastery>();
        main.mastery.label = HudLabel(masteryRoot, "Level", 20, TextAnchor.MiddleLeft);
        main.mastery.label.label!.RectTransform.Place(P(0f, 1f), P(0f, 0f), P(240f, 26f), P(0f, 1f));
        var masteryBar = Box(masteryRoot, "Bar", TrackColor);
        masteryBar.RectTransform.Place(P(0f, 0f), P(0f, 6f), P(240f, 10f), P(0f, 0f));
        var masteryFill = Box(masteryBar.RectTransform, "Fill", new Color(0.4f, 0.7f, 1f));
        masteryFill.RectTransform.Stretch();
        // Put together by hand because Bar would add a trail and a HealthSlider, while the mastery
        // view takes a HUDSlider. The fill rect must be set for the slider to have something to
        // move.
        var masterySlider = masteryBar.SceneObject.AddComponent<Slider>();
        masterySlider.FillRect = masteryFill.RectTransform;
        masterySlider.Interactable = false;
        main.mastery.slider = masteryBar.SceneObject.AddComponent<HUDSlider>();
        main.mastery.slider.slider = masterySlider;

        var iconsRoot = Node(root, "Abilities");
        iconsRoot.Place(P(0f, 1f), P(20f, -80f), P(400f, 40f), P(0f, 1f));
        var icons = iconsRoot.SceneObject.AddComponent<AbilitiesIcons>();
        var iconImage = Box(iconsRoot, "AbilityIcon", Color.White);
        iconImage.RectTransform.Place(P(0f, 0.5f), P(0f, 0f), P(36f, 36f), P(0f, 0.5f));
        icons._abilityIconPrefab = iconImage.SceneObject.AddComponent<AbilityIcon>();
        icons._abilityIconPrefab._image = iconImage;
        // The icon is a sample for the icons view, so it stays inactive and is not drawn. It
        // stands beside the container and not in it, which keeps it out of the row that the layout
        // group arranges.
        iconImage.SceneObject.SetActive(false);
        var iconContainer = Node(iconsRoot, "Container").Stretch();
        iconContainer.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 4f;
        icons._abilitiesContainer = iconContainer.Transform;
        main._abilitiesIcons = icons;

        var bannerRoot = Node(root, "DamageTypeLabel");
        bannerRoot.Place(P(0.5f, 0.7f), P(0f, 0f), P(300f, 50f), P(0.5f, 0.5f));
        var banner = bannerRoot.SceneObject.AddComponent<DamageTypeLabel>();
        main.damageTypeLabel = banner;
        banner.canvasGroup = Group(bannerRoot, 0f);
        // Made before the text, so the word is drawn on top of it. Both lie under the banner's
        // group and fade together, while only the background is the container.
        banner.container = Box(bannerRoot, "Background", new Color(0f, 0f, 0f, 0.55f)).RectTransform;
        banner.container.Place(P(0.5f, 0.5f), P(0f, 0f), P(300f, 50f), P(0.5f, 0.5f));
        banner.label = Text(bannerRoot, "Text", "", 28);
        banner.label.RectTransform.Place(P(0.5f, 0.5f), P(0f, 0f), P(300f, 40f), P(0.5f, 0.5f));
        // The text does not shrink with its background: a background shrinking behind the fading word showed as a
        // dark box behind part of it. It keeps its size while the banner fades.
        banner.labelScaleAnimation = HudCurves.Constant(1f);

        var ringRoot = Node(root, "ReloadIndicator");
        // Sits just right of the crosshair: 36 wide and centred at 48, it starts 30 units from the
        // middle, and the crosshair's right arm ends at 26.
        ringRoot.Place(P(0.5f, 0.5f), P(48f, 0f), P(36f, 36f), P(0.5f, 0.5f));
        var reload = ringRoot.SceneObject.AddComponent<ReloadIndicatorView>();
        reload.activityCanvasGrp = Group(ringRoot, 0f);
        reload.fillImage = Box(ringRoot, "Fill", new Color(1f, 1f, 1f, 0.8f), BuiltinSprites.Knob);
        reload.fillImage.RectTransform.Stretch();
        reload.fillImage.Type = ImageType.Filled;
        main.reloadIndicator = reload;

        var prompt = Text(root, "LookPrompt", DesktopTouchSynthesizer.LookPromptText, 26);
        prompt.RectTransform.Place(P(0.5f, 0.3f), P(0f, 0f), P(700f, 40f), P(0.5f, 0.5f));
        // Built inactive, so the text is not seen until something activates it.
        prompt.SceneObject.SetActive(false);
        main.lookPrompt = prompt;

        var tutorialRoot = Node(root, "Tutorial").Stretch();
        main.hudTutorial = tutorialRoot.SceneObject.AddComponent<HUDTutorial>();
        // A missing asset, or one holding data of another type, leaves the config null and does
        // not stop the HUD from being built.
        main.hudTutorial.tutorialConfig = Resources.Load<DataAsset>(TutorialConfigPath)?.Data as HUDTutorialConfig;
        TutorialHints(tutorialRoot);
        // Only the root is switched off. The hints below keep their own active state, so
        // activating the root is enough to make all of them findable by path.
        tutorialRoot.SceneObject.SetActive(false);

        var list = template.AddComponent<HUDElementsList>();
        // These are the objects to hide while the ability dialog is up: the controls, the reload
        // ring, mastery and ability icons. Health, ammunition, boss bars and the banner are not
        // listed. A new control belongs here if it should go away with the others.
        list._elements = new SceneObject?[] { area.SceneObject, actions.SceneObject, pauseImage.SceneObject, ringRoot.SceneObject, masteryRoot.SceneObject, iconsRoot.SceneObject };
        main._elementsToHideDuringAbilityDialog = list;
        return template;
    }

    // One hint per step of the first battle, named as the tutorial layout's paths name them; their texts are the
    // content's and name the desktop's controls (the touches are synthesised from them).
    static readonly (string Name, string TextId)[] Hints =
    {
        ("Camera", "LID_HUD_TUTORIAL_CAMERA"),
        ("Movement", "LID_HUD_TUTORIAL_MOVEMENT"),
        ("Fire", "LID_HUD_TUTORIAL_FIRE"),
        ("Grenade", "LID_HUD_TUTORIAL_GRENADE"),
        ("MainTask", "LID_HUD_TUTORIAL_MAIN_TASK"),
        ("Mastery", "LID_HUD_TUTORIAL_MASTERY"),
        ("Abilities", "LID_HUD_TUTORIAL_ABILITIES"),
        ("Door", "LID_HUD_TUTORIAL_DOOR"),
    };

    static void TutorialHints(RectTransform root)
    {
        // The hints look their groups up by path, which finds active objects only: they stay active and fade
        // through their animators, starting hidden. The view's initialisation localises the labels of its binds.
        var view = root.SceneObject.AddComponent<ReflectiveView>();
        foreach (var (name, textId) in Hints)
        {
            var step = Node(root, name).Stretch();
            // The step and the hint inside it each have a fader, so both must be raised before the
            // text can be seen: with either one at 0 the text stays hidden.
            Fader(step);
            var hint = Node(step, "Hint");
            hint.Place(P(0.5f, 0.8f), P(0f, 0f), P(700f, 40f), P(0.5f, 0.5f));
            Fader(hint);
            // The text id is written as a first text and is replaced when the bind is initialised.
            // The bind must be in the view's list below for that to happen.
            var label = Text(hint, "Text", textId, 26);
            label.RectTransform.Stretch();
            var bind = label.SceneObject.AddComponent<LocalizedTextBind>();
            bind.text = label;
            bind.id = textId;
            view.bindBases.Add(bind);
        }
    }

    public static SceneObject Crosshairs()
    {
        var (template, root) = CanvasRoot(SpawnHUDSystem.CrosshairsTemplate, HudSortingOrder + 1);
        var view = template.AddComponent<CrosshairsView>();
        view.canvas = template.GetComponent<Canvas>();
        // This group dims all crosshairs together, while each crosshair has another group of its
        // own as its Root.
        view.canvasGroup = Group(root);
        // The handgun uses the automatic rifle's view type, so it has the same four arms; only the
        // shotgun's has two.
        view.weaponTypeViews = new WeaponCrosshairView?[]
        {
            Crosshair<AutoRifleCrosshairView>(root, "Automatic"),
            Crosshair<ShotgunCrosshairView>(root, "Shotgun"),
            Crosshair<AutoRifleCrosshairView>(root, "Handgun"),
        };
        return template;
    }

    static T Crosshair<T>(RectTransform parent, string name) where T : WeaponCrosshairView, new()
    {
        var node = Node(parent, name);
        // The node is a tiny anchor at the middle of the screen, and the parts are placed around
        // it by offsets from their centres. An arm 12 long centred at 20 covers 14 to 26, which
        // leaves a gap of 28 between left and right.
        node.Place(P(0.5f, 0.5f), Vector2.Zero, P(2f, 2f), P(0.5f, 0.5f));
        var view = node.SceneObject.AddComponent<T>();
        view.Root = Group(node);
        Image Arm(string arm, Vector2 size, Vector2 at)
        {
            var image = Box(node, arm, Color.White);
            image.RectTransform.Place(P(0.5f, 0.5f), at, size, P(0.5f, 0.5f));
            return image;
        }
        view.Left = Arm("Left", P(12f, 3f), P(-20f, 0f));
        view.Right = Arm("Right", P(12f, 3f), P(20f, 0f));
        // The shotgun's view is left without top and bottom arms, so code that moves the arms has
        // to accept null for these two.
        if (typeof(T) != typeof(ShotgunCrosshairView))
        {
            view.Top = Arm("Top", P(3f, 12f), P(0f, 20f));
            view.Bottom = Arm("Bottom", P(3f, 12f), P(0f, -20f));
        }
        var hit = Box(node, "HitIndicator", new Color(1f, 1f, 1f, 0.9f), BuiltinSprites.Knob);
        hit.RectTransform.Place(P(0.5f, 0.5f), Vector2.Zero, P(10f, 10f), P(0.5f, 0.5f));
        // Both indicators exist from the start at alpha 0, so showing a hit or a kill needs only a
        // change of alpha and creates nothing.
        view.HitIndicator = Group(hit, 0f);
        var kill = Box(node, "KilledIndicator", new Color(1f, 0.2f, 0.2f, 0.9f), BuiltinSprites.Knob);
        kill.RectTransform.Place(P(0.5f, 0.5f), Vector2.Zero, P(20f, 20f), P(0.5f, 0.5f));
        view.KilledIndicator = Group(kill, 0f);
        // The kill mark's rect is passed on beside its group, which gives the view access to its
        // size and position as well as its alpha.
        view.KilledIndicatorRect = kill.RectTransform;
        return view;
    }

    public static SceneObject DamageLabels()
    {
        var (template, root) = CanvasRoot(SpawnHUDSystem.DamageLabelsTemplate, HudSortingOrder + 1);
        var view = template.AddComponent<DamageLabelsView>();
        view.canvas = template.GetComponent<Canvas>();
        // Numbers rise away from the hit in a fan above it, by about a seventh of the hit's distance (a like
        // stretch on screen whatever the distance), slowing down over a third of a second: hits at the crosshair
        // do not pile on it.
        view.minAngle = 20;
        view.maxAngle = 160;
        view.pushSpeedForDistanceCurve = HudCurves.Linear(0f, 40f, 100f);
        view.labelSpeedCurve = HudCurves.Constant(0.95f);
        // One label serves as the view's sample and starts at alpha 0, so the sample itself is not
        // seen on the screen.
        var node = Node(root, "DamageLabel");
        node.Place(P(0.5f, 0.5f), Vector2.Zero, P(160f, 60f), P(0.5f, 0.5f));
        var label = node.SceneObject.AddComponent<DamageLabelView>();
        label.canvasGroup = Group(node, 0f);
        label.BoundsRect = node;
        label.label = Text(node, "Text", "", 40);
        label.label.RectTransform.Stretch();
        label._regularColor = new Color(1f, 1f, 1f, 1f);
        // Size and colour go up together with the kind of hit: 40 for a regular one, 46 for a
        // headshot, 50 for a critical. The node is 60 high, so a larger size may need a larger
        // node.
        label._regularSize = 40;
        label._headshotColor = new Color(1f, 0.85f, 0.2f, 1f);
        label._headshotSize = 46;
        label._criticalColor = new Color(1f, 0.3f, 0.2f, 1f);
        label._criticalSize = 50;
        view.DamageLabel = label;
        return template;
    }

    public static SceneObject OverheadDisplays()
    {
        // One below the HUD's order, so bars over distant bots are drawn beneath the controls and
        // readouts.
        var (template, root) = CanvasRoot(SpawnHUDSystem.OverheadDisplaysTemplate, HudSortingOrder - 1);
        var view = template.AddComponent<OverheadDisplaysView>();
        view.canvas = template.GetComponent<Canvas>();
        var bar = Bar(root, "OverheadDisplay", P(0.5f, 0.5f), Vector2.Zero, P(80f, 8f));
        var display = bar.SceneObject.AddComponent<OverheadDisplayView>();
        // Takes over the slider, the trail and the group that Bar made. This must be done while
        // the HealthSlider is still there, as that component is destroyed right after; the objects
        // it pointed to remain.
        display.hpBar = bar.slider;
        display.hpAnimatedTransform = bar.hpAnimatedTransform;
        display.canvasGroup = bar.canvas;
        // The display shows itself; the bar's own visibility switch stays out of the way.
        EngineObject.DestroyImmediate(bar);
        view.overheadDisplay = display;
        return template;
    }

    public static SceneObject Minimap()
    {
        var (template, root) = CanvasRoot(SpawnHUDSystem.MinimapTemplate, HudSortingOrder);
        var view = template.AddComponent<MinimapView>();
        view.canvas = template.GetComponent<Canvas>();
        var back = Box(root, "Background", new Color(0f, 0f, 0f, 0.35f), BuiltinSprites.Knob);
        back.RectTransform.Place(P(1f, 1f), P(-20f, -100f), P(160f, 160f), P(1f, 1f));
        var cone = Box(back.RectTransform, "Fov", new Color(1f, 1f, 1f, 0.15f), BuiltinSprites.Knob);
        cone.RectTransform.Stretch();
        cone.Type = ImageType.Filled;
        // A radial fill over the full circle turns the disc into a sector, so the fill amount can
        // stand for the width of the view: a quarter filled is 90 degrees.
        cone.FillMethod = FillMethod.Radial360;
        view.fovImage = cone;
        var markers = Node(back.RectTransform, "Markers");
        // The markers' origin is the centre of the disc, where the player's dot is too, so a
        // marker's position is simply its scaled offset from the player.
        markers.Place(P(0.5f, 0.5f), Vector2.Zero, P(2f, 2f), P(0.5f, 0.5f));
        view.markersRoot = markers.Transform;
        // Map units per world unit. At 3, a bot 10 units away lies 30 from the centre, and the
        // disc's radius of 80 is reached at about 26.7 world units.
        view.scale = 3f;
        var markerNode = Node(markers, "Marker");
        markerNode.Place(P(0.5f, 0.5f), Vector2.Zero, P(12f, 12f), P(0.5f, 0.5f));
        var marker = markerNode.SceneObject.AddComponent<MinimapMarkerView>();
        marker.rectTransform = markerNode;
        marker.NormalImage = Box(markerNode, "Arrow", Color.White, BuiltinSprites.Arrow);
        marker.NormalImage.RectTransform.Stretch();
        view.minimapMarkerView = marker;
        // Created after the markers so that it is drawn over them. Its colour is read from the
        // view once, during the build, so changing the view's colour later does not reach this
        // dot.
        var self = Box(back.RectTransform, "Player", view.playerColor, BuiltinSprites.Knob);
        self.RectTransform.Place(P(0.5f, 0.5f), Vector2.Zero, P(8f, 8f), P(0.5f, 0.5f));
        return template;
    }

    public static SceneObject HitIndicators()
    {
        var (template, root) = CanvasRoot(SpawnHUDSystem.HitIndicatorsTemplate, HudSortingOrder + 1);
        var view = template.AddComponent<HitIndicatorsView>();
        view.canvas = template.GetComponent<Canvas>();
        var node = Node(root, "HitIndicator");
        // The node is the pivot of the arrow: both images hang 130 units above it, so turning the
        // node carries them round the screen's middle on a circle of that radius.
        node.Place(P(0.5f, 0.5f), Vector2.Zero, P(2f, 2f), P(0.5f, 0.5f));
        var arrow = node.SceneObject.AddComponent<HitIndicatorView>();
        arrow.rectTransform = node;
        arrow.activityCanvasGroup = Group(node, 0f);
        arrow.image = Box(node, "Arrow", new Color(1f, 0.1f, 0.1f, 1f), BuiltinSprites.Arrow);
        arrow.image.RectTransform.Place(P(0.5f, 0.5f), P(0f, 130f), P(48f, 32f), P(0.5f, 0.5f));
        // Same place as the arrow but smaller, 36 by 24 against 48 by 32, and created later, so it
        // lies on top and leaves a red rim showing.
        arrow.shineImage = Box(node, "Shine", new Color(1f, 1f, 1f, 1f), BuiltinSprites.Arrow);
        arrow.shineImage.RectTransform.Place(P(0.5f, 0.5f), P(0f, 130f), P(36f, 24f), P(0.5f, 0.5f));
        arrow.shineAnim = HudCurves.Linear(0.8f, 0f);
        // Goes only from 1 to 0.8 over the first 70 percent of its span and drops to 0 in the
        // rest, so an arrow stays readable for most of its time and then goes quickly.
        arrow.fadeAnim = new Platform.Engine.Animation.AnimationCurve(new Platform.Engine.Animation.Keyframe(0f, 1f), new Platform.Engine.Animation.Keyframe(0.7f, 0.8f), new Platform.Engine.Animation.Keyframe(1f, 0f));
        view.itemSample = arrow;
        return template;
    }
}
