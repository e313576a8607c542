/*
 * Builds in code the scene, effect, HUD and settings dialog that the sandbox match is played with.
 * EnsureRegistered hands the builder methods to the world under fixed names, and the gameplay gets
 * its objects through those names. BuildScene reads PostEffects when it runs, so a different
 * choice of effects has to be set before the scene is built. Once the match runs, PulseRing
 * redraws on its effect timer's progress, while SandboxUnitMarkers polls the published world every
 * frame.
 */
using System.Numerics;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Brask.Simulation;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Lockstep.Sandbox;

/// <summary>The sandbox's scene and templates, built in code where the game's would come from the editor.</summary>
public static class SandboxTemplates
{
    /// <summary>
    /// SandboxMatch writes this name into the mission's ldSceneName, which ties the mission to the
    /// scene registered here.
    /// </summary>
    public const string SceneName = "LockstepSandbox";
    /// <summary>
    /// The last segment equals the vfxName that SandboxMatch gives the pulsing effect; change the
    /// two together.
    /// </summary>
    public const string PulsePath = "VFX/pulse";
    public const string HudPath = "HUD";
    public const string SettingsPath = "GameplaySettings";
    /// <summary>
    /// Shared by the top bar, the coins label and the field area's top inset, so the field begins
    /// where the bar ends.
    /// </summary>
    public const float HudBarHeight = 160f;

    public static readonly Color PlayerMarker = new(0.2f, 0.85f, 0.3f);
    public static readonly Color TargetMarker = new(0.9f, 0.25f, 0.2f);
    public static readonly Color Ring = new(1f, 0.85f, 0.1f);
    public static readonly Color Ground = new(0.08f, 0.09f, 0.13f);

    /// <summary>The post effects the scene's stack starts with, by their preview names.</summary>
    public static IReadOnlyCollection<string> PostEffects { get; set; } = ["vignette"];

    /// <summary>The layer of the sheet that distortion renders.</summary>
    public const int DistortLayer = Brask.Game.Graphics.Previews.PostPreview.DistortLayer;

    /// <summary>The mission scene, the pulse's template and the HUD and settings templates, each once per world.</summary>
    public static void EnsureRegistered(Platform.Engine.World world)
    {
        // SandboxMatch.Services calls this for each set of services it makes, so each name is
        // checked first and a second call on the same world registers nothing.
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, BuildScene);
        if (!world.Resources.Contains(PulsePath)) world.Resources.Register(PulsePath, Pulse);
        if (!world.Resources.Contains(HudPath)) world.Resources.Register(HudPath, Hud);
        if (!world.Resources.Contains(SettingsPath)) world.Resources.Register(SettingsPath, Settings);
    }

    /// <summary>A camera rig over the x–y plane, and the unit markers.</summary>
    public static void BuildScene(Scene scene)
    {
        var rig = new SceneObject("Camera Rig");
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.SetParent(rig.Transform, worldPositionStays: false);
        // Ten units in front of the x–y plane: with the clip planes at 0.1 and 100, both the units
        // at depth 10 and the distortion sheet at depth 15 are in range.
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Ground;
        // The main camera leaves out the distortion layer; otherwise the sheet would be drawn into
        // the picture as a coloured wall instead of only feeding the effect.
        camera.CullingMask = LayerMask.Everything.Without(DistortLayer);
        var view = rig.AddComponent<GameplayCameraView>();
        view.orthographicSettings = new OrthographicSettings { pixelPerUnit = 64f };
        view.orthographicCameras = [camera];
        view.cameraMain = camera;
        view.cameraParent = rig.Transform;
        var markers = new SceneObject("Unit Markers");
        markers.AddComponent<SandboxUnitMarkers>();
        // The object that holds the unit markers also serves as the level's root transform.
        new SceneObject("Level Data").AddComponent<LevelDataBuilder>().level = markers.Transform;
        PostProcessSettings();
    }

    /// <summary>The scene's post-effect settings: the compose shader and a configuration with the chosen effects (a black vignette by default).</summary>
    private static void PostProcessSettings()
    {
        var settings = new SceneObject("Post Process Settings");
        var configuration = settings.AddComponent<Brask.Game.Graphics.PostEffects.PostProcessConfiguration>();
        // Walks the known preview effects, not the chosen names, so a name that matches none of
        // them is ignored without a message. The match is case-sensitive, and components are added
        // in the preview list's order whatever order the names were given in.
        foreach (var (name, _, type) in Brask.Game.Graphics.Previews.PostPreview.Effects)
            if (PostEffects.Contains(name)) settings.AddComponent(type);
        // Null unless distortion was among the chosen effects, in which case no sheet is built.
        if (settings.GetComponent<Brask.Game.Graphics.PostEffects.DistortionPostEffectSettings>() is { } distortion)
        {
            // Starts from an empty mask so that this layer is the only one in it, the counterpart
            // of the main camera's mask.
            distortion.distortLayerMask = new LayerMask(0).With(DistortLayer);
            distortion.distortionFactor = 0.05f;
            // A sheet behind the field, wider than any view of it: the whole picture shifts.
            var sheet = new SceneObject("Distortion Sheet") { Layer = DistortLayer };
            sheet.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(1000, 1000, 0.1f));
            sheet.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", "Distortion") { Color = new Color(0.9f, 0.25f, 0.5f, 1f) };
            sheet.Transform.Position = new Vector3(0, 0, 5);
        }
        var scene = settings.AddComponent<Brask.Game.Graphics.PostEffects.ScenePostProcessSettings>();
        scene._composer = Brask.Game.Graphics.PostEffects.PostShaders.Find(Brask.Game.Graphics.PostEffects.PostShaders.Compose);
        scene._configuration = configuration;
    }

    /// <summary>
    /// PulseRing looks up the timer and the line renderer on its own object, so they must sit on
    /// the template itself. Without the timer the ring would stay at its smallest radius; without
    /// the renderer nothing would be drawn.
    /// </summary>
    private static SceneObject Pulse()
    {
        var template = SceneObject.CreateTemplate("pulse");
        template.AddComponent<Vfx_SetWorldPosition>();
        template.AddComponent<Vfx_ShowProgressTimer>();
        var ring = template.AddComponent<LineRenderer>();
        ring.startColor = ring.endColor = Ring;
        ring.startWidth = ring.endWidth = 0.12f;
        // PulseRing sets points around (0, 0, 0); in local space they follow the effect's
        // position, in world space every ring would surround the world's origin.
        ring.useWorldSpace = false;
        template.AddComponent<PulseRing>();
        return template;
    }

    private static SceneObject Hud()
    {
        var template = SceneObject.CreateTemplate(HudPath);
        // Laid out at the root window's reference size: a template's children keep the places they were given
        // within the template's own rectangle.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, RootWindowObjects.ReferenceResolution);
        var view = template.AddComponent<HUDView>();
        var bar = ShellTemplates.Box(root, "Top Bar", new Color(0.1f, 0.12f, 0.18f, 0.9f)).Rect();
        bar.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1920, HudBarHeight), new Vector2(0.5f, 1));
        var coinsLabel = ShellTemplates.Text(bar, "Coins", "", 64, Ring);
        coinsLabel.Rect().Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(600, HudBarHeight), new Vector2(0, 0.5f));
        // The coins are the template's own binds: the own player's state in place on the label, its coins as text.
        var own = template.AddComponent<SubviewBind>();
        // The binding has two levels: this one finds the player's state on the HUD's view model,
        // and the label's own ReflectiveView then finds coinsReal on that state. Both look
        // properties up by name, and nameof lets the compiler catch a rename.
        own.propertyName = nameof(HUDViewModel.self);
        own.subviewType = SubviewType.InPlace;
        own.inPlaceActivityKind = ActivityKind.ObjectActivity;
        own.inPlaceSubview = coinsLabel.SceneObject;
        template.AddComponent<ReflectiveView>().bindBases.Add(own);
        var coinsText = coinsLabel.SceneObject.AddComponent<TextBind>();
        coinsText.text = coinsLabel;
        coinsText.propertyName = nameof(PlayerStateViewModel.coinsReal);
        // Added to the label's view, not the template's, because coinsReal belongs to the player's
        // state and not to the HUD's view model.
        coinsLabel.SceneObject.AddComponent<ReflectiveView>().bindBases.Add(coinsText);
        view.coinsPosition = coinsLabel.Rect();
        var field = UiObjects.Create("Field Area", root);
        field.Stretch(top: HudBarHeight);
        view.fieldArea = field;
        return template;
    }

    private static SceneObject Settings()
    {
        var template = ShellTemplates.DialogRoot(SettingsPath, out var root, out _);
        var view = template.AddComponent<GameplaySettingsView>();
        ShellTemplates.Box(root, "Background", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel).Rect();
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        var title = ShellTemplates.Text(panel, "Title", "Settings", 56, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(800, 80), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        view.exitButton = Button(panel, "Exit Button", "Exit", ShellTemplates.ButtonRed, new Vector2(0, 0));
        // The two buttons are 170 apart and 120 high, which leaves a gap of 50 between them.
        view.closeButton = Button(panel, "Close Button", "Continue", ShellTemplates.ButtonGreen, new Vector2(0, -170));
        return template;
    }

    private static Button Button(RectTransform panel, string name, string caption, Color color, Vector2 at)
    {
        var box = ShellTemplates.Box(panel, name, color);
        box.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(420, 120));
        ShellTemplates.Caption(box.Rect(), caption).FontSize = 48;
        // The component goes on the box rather than the caption, so the returned button belongs to
        // the whole 420 by 120 area.
        return box.SceneObject.AddComponent<Button>();
    }
}

/// <summary>The in-game settings dialog's view: exit leaves the match, continue closes the dialog.</summary>
public sealed class GameplaySettingsView : View<GameplaySettingsViewModel>
{
    public Button? exitButton;
    public Button? closeButton;

    /// <summary>
    /// Both buttons must be assigned before this runs, as the Settings template does; the ! only
    /// quiets the compiler. The bindings go into the container, whose owner ends them.
    /// </summary>
    public override void Bind(GameplaySettingsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindButtonToReactiveCommand(viewModel.exit, exitButton!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
    }
}

/// <summary>Draws the pulse as a ring that grows over each period of its effect.</summary>
public sealed class PulseRing : Behaviour
{
    /// <summary>
    /// 48 segments make steps of 7.5 degrees; more gives a smoother ring at the cost of more points
    /// set per progress event.
    /// </summary>
    public const int Segments = 48;
    public float minRadius = 0.6f;
    public float maxRadius = 2.4f;

    protected override void Awake()
    {
        var timer = SceneObject.GetComponent<Vfx_ShowProgressTimer>();
        timer?.onProgress.AddListener(SetProgress);
        // Draws the ring at minRadius at once, so it has a shape before the timer's first event.
        SetProgress(0);
    }

    public void SetProgress(float progress)
    {
        var ring = SceneObject.GetComponent<LineRenderer>();
        if (ring is null) return;
        // Linear between the two radii: with the defaults, 0.25 gives 0.6 + 1.8 × 0.25 = 1.05.
        // Progress outside 0 to 1 is clamped, so 1.2 still gives 2.4.
        var radius = minRadius + (maxRadius - minRadius) * Math.Clamp(progress, 0f, 1f);
        // One point more than there are segments: the last, at a full turn, falls on the first and
        // closes the ring. The count is set before the points so that each index exists.
        ring.positionCount = Segments + 1;
        for (var i = 0; i <= Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
        }
    }
}

/// <summary>One box per unit of the published world, at its x–y position: the player's green, the others red.</summary>
public sealed class SandboxUnitMarkers : Behaviour
{
    /// <summary>
    /// Keyed by unit id. This component creates the markers and destroys them, so an entry is to be
    /// removed together with its object.
    /// </summary>
    private readonly Dictionary<int, SceneObject> _markers = new();

    public IReadOnlyDictionary<int, SceneObject> markers => _markers;

    /// <summary>
    /// Brings the markers in line with the world in two passes: first those whose unit is gone are
    /// dropped, then each unit present gets a marker if it lacks one and is moved. While no
    /// gameplay is ready, existing markers are left as they are.
    /// </summary>
    protected override void Update()
    {
        if (!GamePlayContainerPleaseDeleteMe.IsReady) return;
        var world = GamePlayContainerPleaseDeleteMe.World.CurrentValue;
        var playerUnits = world.state.players.Select(p => p.unitId).ToHashSet();
        // The keys are copied because the loop removes entries from the dictionary.
        foreach (var id in _markers.Keys.ToList())
        {
            if (world.state.units.ContainsKey(id)) continue;
            // Destroyed while the entry still leads to it; after Remove the object could no longer
            // be found here.
            EngineObject.Destroy(_markers[id]);
            _markers.Remove(id);
        }
        foreach (var (id, unit) in world.state.units)
        {
            // The colour is chosen only when the marker is made; later frames change just its
            // position.
            if (!_markers.TryGetValue(id, out var marker)) _markers[id] = marker = Marker(id, playerUnits.Contains(id));
            marker.Transform.Position = unit.position;
        }
    }

    private SceneObject Marker(int id, bool isPlayer)
    {
        var marker = new SceneObject("Unit " + id);
        marker.Transform.SetParent(Transform, worldPositionStays: false);
        marker.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
        marker.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color") { Color = isPlayer ? SandboxTemplates.PlayerMarker : SandboxTemplates.TargetMarker };
        return marker;
    }
}
