/*
 * Builds the third-person player and weapon templates in code and registers them under resource
 * paths. Register ties the view path, and one suffixed path per weapon model, to factory lambdas.
 * CreateView assembles the node hierarchy and then wires its transforms into a TpPlayerView, while
 * CreateWeapon does the same for a DummiesProviderBehaviour; both place their parts through Node.
 * The views made here share one lazily built animator controller. At run time TpBodyAim turns the
 * model branch toward the focus that TpPlayerView moves, and the camera nodes, which hang from the
 * root, do not turn with it.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>
/// The third-person player's templates built from primitives in place of the art: the body with its orbiting camera
/// rig and camera track and the player's hit body, and a third-person model ("_tp") of every first-person weapon model.
/// </summary>
public static class TpPlayerTemplates
{
    public const string ViewPath = "Gameplay/Prefabs/CharacterTpPlayerView";
    public const string ThirdPersonSuffix = "_tp";
    public const float EyeHeight = 1.6f;

    /// <summary>The camera track's ends in the pitch node's space: beside the head, and behind it.</summary>
    public static readonly Vector3 ClosestCameraPosition = new(0.45f, 0.1f, -0.4f);
    /// <summary>
    /// Also the starting place of the CameraPositioning node, so a new view begins with its camera
    /// fully drawn back.
    /// </summary>
    public static readonly Vector3 FurthermostCameraPosition = new(0.45f, 0.35f, -3.5f);

    /// <summary>
    /// Filled by the first read of Controller and then kept; each view has its own Animator but
    /// points at this one definition.
    /// </summary>
    static AnimatorController? s_controller;

    public static void Register(ResourceRegistry registry, IEnumerable<string> weaponModelPaths)
    {
        registry.Register(ViewPath, () => CreateView("CharacterTpPlayerView"));
        foreach (var path in weaponModelPaths)
        {
            // Takes the text after the last slash: "Weapons/Rifle_01" gives "Rifle_01_tp". Without
            // a slash LastIndexOf returns -1, the slice starts at 0 and the whole path is used.
            // Declared inside the loop, so each lambda captures its own name.
            var name = path[(path.LastIndexOf('/') + 1)..] + ThirdPersonSuffix;
            registry.Register(path + ThirdPersonSuffix, () => CreateWeapon(name));
        }
    }

    /// <summary>The body animator's parameters: what the view and the pose controller write.</summary>
    public static AnimatorController Controller => s_controller ??= BuildController();

    /// <summary>
    /// The names must match the strings that TpPlayerView hashes, because the view sets its
    /// parameters by hash. "Pose" is the one parameter the view does not write.
    /// </summary>
    static AnimatorController BuildController()
    {
        var controller = new AnimatorController("TpPlayer");
        controller.AddParameter("hasTarget", AnimatorControllerParameterType.Bool);
        controller.AddParameter("dash", AnimatorControllerParameterType.Bool);
        controller.AddParameter("speedForward", AnimatorControllerParameterType.Float);
        controller.AddParameter("speedStrafe", AnimatorControllerParameterType.Float);
        controller.AddParameter("grenade", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("fire", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Pose", AnimatorControllerParameterType.Int);
        var layer = controller.AddLayer("Base Layer");
        layer.StateMachine.AddState("Idle");
        return controller;
    }

    public static SceneObject CreateView(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var model = Node(root.Transform, "Model", Vector3.Zero);
        // Raised by half the player's height, the same offset passed for the hit body below, so
        // change both together or the drawn body and the hit body part ways.
        var body = Node(model.Transform, "Body", new Vector3(0f, CharacterTemplates.PlayerHeight * 0.5f, 0f));
        body.AddComponent<MeshFilter>().SharedMesh = Primitives.Capsule(CharacterTemplates.PlayerRadius, CharacterTemplates.PlayerHeight);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.25f, 0.45f, 0.75f) };
        // The capsule looks alike from every side; this box, pushed 0.12 forward, shows which way
        // the model faces.
        var head = Node(model.Transform, "Head", new Vector3(0f, EyeHeight, 0.12f));
        head.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.3f, 0.12f, 0.12f));
        head.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.9f, 0.8f, 0.3f) };

        // Yaw and pitch are nested nodes so that each can turn about its own axis. The track's
        // ends and the positioning node lie under pitch and swing with both.
        var yaw = Node(root.Transform, "CameraYaw", new Vector3(0f, EyeHeight, 0f));
        var pitch = Node(yaw.Transform, "CameraPitch", Vector3.Zero);
        var closest = Node(pitch.Transform, "ClosestCameraPosition", ClosestCameraPosition);
        var furthest = Node(pitch.Transform, "FurthermostCameraPosition", FurthermostCameraPosition);
        var positioning = Node(pitch.Transform, "CameraPositioning", FurthermostCameraPosition);

        var weaponParent = Node(model.Transform, "WeaponParent", new Vector3(0.3f, 1.25f, 0.3f));
        // A sibling of Model and not its child: TpBodyAim turns Model toward this point, and a
        // focus under Model would swing away with every turn. Starting 10 units straight ahead, it
        // keeps the model facing forward until an aim arrives.
        var focus = Node(root.Transform, "AimingFocus", new Vector3(0f, EyeHeight, 10f));
        var rig = Node(root.Transform, "Rig", Vector3.Zero);
        var left = Node(rig.Transform, "LeftHandIK", Vector3.Zero).AddComponent<TwoBoneIKConstraint>();
        var right = Node(rig.Transform, "RightHandIK", Vector3.Zero).AddComponent<TwoBoneIKConstraint>();

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        var view = root.AddComponent<TpPlayerView>();
        // The same node serves as _cameraParent and _cameraPositioning, so whatever is attached to
        // the first follows moves of the second.
        view._cameraParent = positioning.Transform;
        view._cameraPitch = pitch.Transform;
        view._cameraYaw = yaw.Transform;
        view._cameraPositioning = positioning.Transform;
        view._closestCameraPosition = closest.Transform;
        view._furthermostCameraPosition = furthest.Transform;
        view._cameraCollisionLayerMask = new LayerMask(LayerConsts.DefaultMask | LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask
            | LayerConsts.MoveColliderMask);
        view._cameraSmoothDampTime = 0.3f;
        view._animator = animator;
        view._rigBuilder = root.AddComponent<RigBuilder>();
        view._weaponParent = weaponParent.Transform;
        view._aimingFocus = focus.Transform;
        view._leftHandTwoBoneIkConstraint = left;
        view._rightHandTwoBoneIkConstraint = right;
        // Has to sit on the same object as TpPlayerView, which TpBodyAim looks up with
        // GetComponent in its Awake.
        root.AddComponent<TpBodyAim>().model = model.Transform;
        root.AddComponent<ViewCharacterId>();
        // On the root, not the turning model: the capsule is the same from every side.
        CharacterTemplates.AddPlayerHitBody(root.Transform, new Vector3(0f, CharacterTemplates.PlayerHeight * 0.5f, 0f));
        return root;
    }

    /// <summary>A weapon's third-person model: a box with its muzzle and the two hands' points.</summary>
    public static SceneObject CreateWeapon(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        // Centred at 0.25 with a length of 0.5, the box runs from 0 to 0.5 along z, which puts the
        // muzzle below on its front face.
        var box = Node(root.Transform, "Body", new Vector3(0f, 0f, 0.25f));
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.08f, 0.12f, 0.5f));
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.2f, 0.2f, 0.22f) };
        var muzzle = Node(root.Transform, "Muzzle", new Vector3(0f, 0f, 0.5f));
        var leftHand = Node(root.Transform, "LeftHand", new Vector3(0f, -0.05f, 0.35f));
        var rightHand = Node(root.Transform, "RightHand", new Vector3(0f, -0.08f, 0.05f));
        var dummies = root.AddComponent<DummiesProviderBehaviour>();
        // Muzzle, tracer and beam share one node. Points left unset here resolve to the weapon's
        // root through DummiesProviderBehaviour.
        dummies._muzzlePosition = muzzle.Transform;
        dummies._tracerPosition = muzzle.Transform;
        dummies._beamPosition = muzzle.Transform;
        dummies._shellExtractorPosition = box.Transform;
        dummies._ikLeftHandPosition = leftHand.Transform;
        dummies._ikRightHandPosition = rightHand.Transform;
        return root;
    }

    /// <summary>
    /// Parents first without keeping the world position, then sets the local one, so the position
    /// is read in the parent's space.
    /// </summary>
    static SceneObject Node(Transform parent, string name, Vector3 position)
    {
        var node = SceneObject.CreateTemplate(name);
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = position;
        return node;
    }
}

/// <summary>Turns the primitive model toward the aim focus about the vertical axis (the art's aim rig does this); the camera rig stays.</summary>
public sealed class TpBodyAim : Behaviour
{
    public Transform? model;
    TpPlayerView? _view;

    protected override void Awake() => _view = GetComponent<TpPlayerView>();

    /// <summary>
    /// Runs after the frame's Update calls, so the model faces the place to which TpPlayerView has
    /// just moved the focus.
    /// </summary>
    protected override void LateUpdate()
    {
        if (model is null || _view?.aimingFocus is not { } focus) return;
        var d = focus.Position - model.Position;
        // Without the height difference the model turns but does not lean when the focus is above
        // or below it.
        d.Y = 0f;
        // The limit is on the squared length, so it means 0.001 units. With the focus straight
        // above or below there is no direction to normalize, and the last rotation stays.
        if (d.LengthSquared() < 1e-6f) return;
        model.Rotation = QuaternionMath.LookRotation(Vector3.Normalize(d));
    }
}
