using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Weapons;
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// The first-person view, its two cameras and the first-person weapons, built from engine primitives: a box gun
/// with capsule hands under an animated rig on the weapon layer, played by the hands controller of the content
/// ("content/animators/FirstPersonHands.json") and filmed by the camera options of the content.
/// </summary>
public static class FirstPersonTemplates
{
    public const string ControllerResource = "Brask.Content.Animators.FirstPersonHands.json";
    public const string CameraOptionsPath = "Configs/FirstPersonCameraOptions";
    public const string CameraRootName = "CameraRoot";
    public const string WeaponDummyName = "WeaponDummy";
    public const string RigName = "Rig";
    public const string PlayerCameraName = "PlayerCamera";
    const float EnvironmentFieldOfView = 65f, EnvironmentNearClip = 0.1f;
    public static readonly Vector3 HandLeftGrip = new(-0.02f, -0.06f, 0.2f);

    static AnimatorController? s_controller;

    /// <summary>The hands controller, read once from the embedded content.</summary>
    public static AnimatorController Controller => s_controller ??= ReadController();

    static AnimatorController ReadController()
    {
        using var stream = typeof(FirstPersonTemplates).Assembly.GetManifestResourceStream(ControllerResource)
            ?? throw new InvalidOperationException($"The game carries no animator controller \"{ControllerResource}\".");
        using var reader = new StreamReader(stream);
        try { return AnimatorControllerData.Read(reader.ReadToEnd()); }
        catch (FormatException e) { throw new InvalidOperationException($"The animator controller \"{ControllerResource}\" is not valid: {e.Message}", e); }
    }

    /// <summary>The view: this object as the yaw pivot, its pitch root (the camera root) and the weapon dummy under it, and the player's hit body.</summary>
    public static SceneObject CreateView(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var pitch = Child(root.Transform, CameraRootName, Vector3.Zero);
        var dummy = Child(pitch, WeaponDummyName, Vector3.Zero);
        var view = root.AddComponent<FirstPersonView>();
        view._cameraRootTransform = pitch;
        view._weaponDummyTransform = dummy;
        view._lightingAnchorOverrideRoot = pitch;
        view._deathCameraRootTransform = pitch;
        view._weaponFeatureRenderData = EffectTemplates.SharedRendererData;
        view._weaponFeatureName = WeaponRenderFeature.DefaultName;
        root.AddComponent<Brask.Game.Battle.Loop.ViewCharacterId>();
        // The pivot rides at the body's eye height and turns with it only about the vertical: the body hangs below.
        CharacterTemplates.AddPlayerHitBody(root.Transform,
            new Vector3(0f, CharacterTemplates.PlayerHeight * 0.5f - CharacterTemplates.EyeHeight, 0f));
        return root;
    }

    /// <summary>The environment camera: the world, stacked over the background camera (which clears the picture).</summary>
    public static SceneObject CreateEnvironmentCamera(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = Camera.MainCameraTag;
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = EnvironmentFieldOfView;
        camera.NearClipPlane = EnvironmentNearClip;
        camera.FarClipPlane = 1000f;
        camera.ClearFlags = CameraClearFlags.Depth;
        // The weapon is drawn by the weapon pass of the player camera, never by the world's view.
        camera.CullingMask = LayerMask.Everything.Without(Math.Max(0, Layers.NameToLayer("Background"))).Without(PhysicsLayers.WeaponLayer);
        // The camera rig instantiates only the environment and background cameras, so the player camera rides
        // under the environment camera and follows it.
        CreatePlayerCamera(PlayerCameraName).Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// The player camera: it draws nothing itself and comes last, running the weapon pass of its renderer data, so
    /// the pass's cleared depth cannot let the world's transparent parts through walls.
    /// </summary>
    public static SceneObject CreatePlayerCamera(string name)
    {
        var player = SceneObject.CreateTemplate(name);
        var playerCamera = player.AddComponent<Camera>();
        playerCamera.FieldOfView = EnvironmentFieldOfView;
        playerCamera.NearClipPlane = EnvironmentNearClip;
        playerCamera.ClearFlags = CameraClearFlags.Depth;
        playerCamera.CullingMask = LayerMask.Nothing;
        playerCamera.Depth = 1f;
        playerCamera.RendererData = EffectTemplates.SharedRendererData;
        return player;
    }

    /// <summary>The background camera: the base of the stack, clearing to the sky colour and drawing the far background.</summary>
    public static SceneObject CreateBackgroundCamera(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 3000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.3f, 0.35f, 0.42f);
        var background = Layers.NameToLayer("Background");
        camera.CullingMask = background >= 0 ? new LayerMask(1 << background) : LayerMask.Nothing;
        return root;
    }

    /// <summary>
    /// A first-person weapon: a box gun of the given length with capsule hands under the animated rig, its
    /// attachment points, animator parts, camera options and the weapon view, all on the weapon layer.
    /// </summary>
    public static SceneObject CreateWeapon(string name, float length, Color color)
    {
        var root = SceneObject.CreateTemplate(name);
        var rig = Child(root.Transform, RigName, new Vector3(0.2f, -0.24f, 0.42f));
        var gun = Child(rig, "Gun", new Vector3(0f, 0f, length * 0.5f - 0.1f));
        gun.SceneObject.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.07f, 0.1f, length));
        gun.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
        var muzzle = Child(rig, "Muzzle", new Vector3(0f, 0.02f, length - 0.1f));
        var skin = new Material { Color = new Color(0.86f, 0.66f, 0.52f) };
        var right = Child(rig, "Hand_R", new Vector3(0.01f, -0.07f, -0.05f));
        Capsule(right, skin);
        var left = Child(rig, "Hand_L", HandLeftGrip);
        Capsule(left, skin);
        var cameraDummy = Child(rig, StatesFlow.CameraDummyName, new Vector3(-0.2f, 0.24f, -0.42f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        var events = root.AddComponent<AnimationEvents>();
        events._animator = animator;
        var states = root.AddComponent<AnimationStatesManager>();
        states._animator = animator;
        var controller = root.AddComponent<FirstPersonAnimationController>();
        controller._animator = animator;
        var dummies = root.AddComponent<DummiesProviderBehaviour>();
        dummies._cameraPosition = cameraDummy;
        dummies._muzzlePosition = muzzle;
        dummies._tracerPosition = muzzle;
        dummies._beamPosition = muzzle;
        dummies._shellExtractorPosition = gun;
        dummies._ikLeftHandPosition = left;
        dummies._ikRightHandPosition = right;
        var view = root.AddComponent<FirstPersonWeaponView>();
        view._rootObject = root;
        view._LH_Weapon = left;
        view._animationEvents = events;
        view._animationStatesManager = states;
        view._animationController = controller;
        view._dummiesProvider = dummies;
        view._cameraOptions = Brask.Ivra.ResourceManager.LoadAsset<AnimationStatesOptions>(CameraOptionsPath)
            ?? throw new InvalidOperationException($"The first-person weapon \"{name}\" needs its camera options at \"{CameraOptionsPath}\".");
        view._cameraOptions.name = CameraOptionsPath;
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.SceneObject.Layer = PhysicsLayers.WeaponLayer;
        return root;
    }

    /// <summary>The weapon template of a path's last segment: pistols short, sniper rifles long.</summary>
    public static SceneObject CreateWeaponFor(string name)
    {
        var length = name.Contains("pistol") ? 0.25f : name.Contains("sniper") ? 0.7f : 0.5f;
        Color[] colors = { new(0.2f, 0.2f, 0.22f), new(0.25f, 0.22f, 0.18f), new(0.3f, 0.18f, 0.12f), new(0.15f, 0.2f, 0.15f) };
        return CreateWeapon(name, length, colors[name.Length % colors.Length]);
    }

    static Transform Child(Transform parent, string name, Vector3 position)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = position;
        return child.Transform;
    }

    static void Capsule(Transform hand, Material skin)
    {
        var part = Child(hand, "Capsule", Vector3.Zero);
        part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        part.SceneObject.AddComponent<MeshFilter>().SharedMesh = Primitives.Capsule(0.035f, 0.16f);
        part.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = skin;
    }
}
