/*
 * Builds and runs a minimal first-person rig in which one component answers the view, camera and
 * attachment-point contracts. CreateTemplate nests the cameras and the weapon dummy under the
 * pitch node, so they turn and shift together. CreateWeapon must register a configuration before
 * SetWeapon can show its model. SetWeapon replaces the model and its dummies provider as a pair,
 * and the attachment-point properties read that provider on each access.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The first-person view until the hands, weapon views and camera rig are built: a yaw pivot (this object), a pitch
/// root with the environment camera, and the current weapon's model in front of the camera. Every other operation
/// of the view contracts does nothing; replaced by the first-person view, its camera controller and weapon owner.
/// </summary>
public sealed class FirstPersonViewStandIn : Behaviour, IFirstPersonView, IFirstPersonCameraView, IWeaponDummiesProvider,
    IDummiesProvider, ICameraController, IFirstPersonWeaponViewOwner
{
    /// <summary>
    /// Both names serve as the object's name in the template and as the key GetDummy matches, so
    /// callers asking by string depend on them.
    /// </summary>
    public const string CameraRootName = "CameraRoot";
    public const string WeaponDummyName = "WeaponDummy";
    public static readonly Vector3 WeaponOffset = new(0.22f, -0.22f, 0.45f);

    /// <summary>
    /// CreateTemplate fills these three references; a component added any other way has them null,
    /// and SetWeapon and the attachment points rely on them.
    /// </summary>
    public Transform cameraRoot = null!;
    public Camera environmentCamera = null!;
    public Transform weaponDummy = null!;
    /// <summary>
    /// Keys match by exact case. Registering an id again overwrites its configuration, but a model
    /// already shown stays until the next SetWeapon.
    /// </summary>
    readonly Dictionary<string, WeaponConfiguration> _weapons = new(StringComparer.Ordinal);
    /// <summary>
    /// This view owns the model instance and destroys it on the next SetWeapon. The provider below
    /// lives on that instance, so the two must be cleared together.
    /// </summary>
    SceneObject? _weaponModel;
    DummiesProviderBehaviour? _weaponDummies;
    string _currentWeapon = "";

    /// <summary>Whether the weapon was told to fire this frame.</summary>
    public bool ShouldFire { get; private set; }
    /// <summary>
    /// Counts Fire calls over the component's life; changing weapon does not reset it.
    /// </summary>
    public int FireCount { get; private set; }
    public bool Attached { get; private set; }
    public bool DeadSfxPlayed { get; private set; }

    /// <summary>The template: this object as the yaw pivot, its pitch root with the camera, and the weapon dummy.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var pitch = SceneObject.CreateTemplate(CameraRootName);
        pitch.Tag = Camera.MainCameraTag;
        pitch.Transform.SetParent(root.Transform, false);
        var camera = pitch.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.NearClipPlane = 0.05f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.3f, 0.35f, 0.42f);
        // The weapon is drawn by the weapon pass of the player camera, never by the world's view. That camera draws
        // nothing else and comes last, so the pass's cleared depth cannot let the world's transparent parts through walls.
        camera.CullingMask = LayerMask.Everything.Without(Platform.Engine.Physics.PhysicsLayers.WeaponLayer);
        var player = SceneObject.CreateTemplate("PlayerCamera");
        player.Transform.SetParent(pitch.Transform, false);
        var playerCamera = player.AddComponent<Camera>();
        // Field of view and near plane are copied once, here, so both cameras project alike; a
        // later change to the environment camera does not carry over.
        playerCamera.FieldOfView = camera.FieldOfView;
        playerCamera.NearClipPlane = camera.NearClipPlane;
        // Clearing only depth keeps the colours the environment camera has already drawn, and the
        // higher Depth below puts this camera after it.
        playerCamera.ClearFlags = CameraClearFlags.Depth;
        playerCamera.CullingMask = LayerMask.Nothing;
        playerCamera.Depth = camera.Depth + 1f;
        playerCamera.RendererData = EffectTemplates.SharedRendererData;
        var dummy = SceneObject.CreateTemplate(WeaponDummyName);
        dummy.Transform.SetParent(pitch.Transform, false);
        // The offset is local to the pitch node, so the weapon keeps its place on screen while the
        // view looks up or down.
        dummy.Transform.LocalPosition = WeaponOffset;
        var view = root.AddComponent<FirstPersonViewStandIn>();
        view.cameraRoot = pitch.Transform;
        view.environmentCamera = camera;
        view.weaponDummy = dummy.Transform;
        root.AddComponent<ViewCharacterId>();
        return root;
    }

    // ----- first-person view -----

    public void CreateWeapon(WeaponConfiguration configuration) => _weapons[configuration.weaponId] = configuration;

    /// <summary>
    /// Records the id first, then removes the old model, then tries to load the new one. An
    /// unregistered id or an empty path therefore ends with no model, while IsCurrentWeapon still
    /// answers true for that id.
    /// </summary>
    public void SetWeapon(string weaponId)
    {
        _currentWeapon = weaponId;
        if (_weaponModel is not null) Destroy(_weaponModel);
        _weaponModel = null;
        _weaponDummies = null;
        if (!_weapons.TryGetValue(weaponId, out var configuration) || string.IsNullOrEmpty(configuration.firstPersonPath)) return;
        // A configured path that loads nothing is an error, unlike a missing path. By this point
        // the previous model is already gone.
        var template = Resources.Load<SceneObject>(configuration.firstPersonPath)
            ?? throw new InvalidOperationException($"The weapon \"{weaponId}\" has no model at \"{configuration.firstPersonPath}\".");
        _weaponModel = Instantiate(template, weaponDummy, false);
        // The environment camera's mask leaves out the weapon layer, so a part left on another
        // layer would be drawn with the world. Inactive parts are included because they may be
        // switched on later.
        foreach (var part in _weaponModel.GetComponentsInChildren<Transform>(includeInactive: true))
            part.SceneObject.Layer = Platform.Engine.Physics.PhysicsLayers.WeaponLayer;
        // Looks on the model's root object only; without a provider there, the attachment points
        // fall back to the weapon dummy.
        _weaponDummies = _weaponModel.GetComponent<DummiesProviderBehaviour>();
    }

    public bool IsCurrentWeapon(string weaponId) => _currentWeapon == weaponId;

    public void Fire() => FireCount++;

    public void OnViewAttach() => Attached = true;

    public void PlayDeadSFX() => DeadSfxPlayed = true;

    /// <summary>
    /// The value holds until the next call, and IsFiring returns the same value; Fire does not
    /// change it.
    /// </summary>
    public void SetShouldFire(bool shouldFire) => ShouldFire = shouldFire;

    public void StartThrowGrenade() { }
    public void SetCarryState(bool isCarry) { }
    public void Reload(ReloadWeaponType reloadWeaponType, float multiplier) { }
    public void PollMeleeHit(out bool hit) => hit = false;
    public void Idle() { }
    public void Move() { }
    public void Sprint() { }
    public void ContinueThrowGrenade() { }
    public bool HasConsumableInUse() => false;
    /// <summary>
    /// No weapon animation plays here, so the blend threshold is ignored and animation never holds
    /// back a shot.
    /// </summary>
    public bool CurrentAnimationStateAllowsWeaponFire(float blendTimeThreshold) => true;
    public bool IsInPistol() => false;
    public bool IsInMelee() => false;
    public bool IsHidingThirdHand() => false;
    public bool IsThrowingGrenade() => false;
    public bool IsFiring() => ShouldFire;
    public bool IsInReloadState() => false;
    public bool IsWaitingReloadComplete() => false;
    public void AllowReloadCompletion() { }
    public void PollMeleeAttack(out bool attack) => attack = false;
    public void PollConsumableUse(out bool use) => use = false;
    public void PlayStepSFX(bool isSprint) { }
    public void PlaySlideState(int slideState) { }
    public bool IsInToolInteraction => false;
    /// <summary>
    /// SetOffset overwrites this node's local position instead of adding to it, so repeated calls
    /// do not accumulate, and a zero offset puts the node back on the yaw pivot.
    /// </summary>
    public Transform CameraRootTransform => cameraRoot;
    public Transform ModelRootTransform => weaponDummy;
    public object? weaponFeatureData => null;
    public string weaponFeatureName => "";
    public IFirstPersonCameraView CameraController => this;

    public void Dispose()
    {
    }

    // ----- camera rig -----

    public Transform Root => cameraRoot;
    /// <summary>
    /// This is the yaw pivot, whereas Root is the pitch node below it; the camera offset moves Root
    /// and leaves this one in place.
    /// </summary>
    public Transform ThisTransform => Transform;
    public Camera EnvironmentCamera => environmentCamera;
    public Camera? BackgroundCamera => null;
    public Camera? ScopeCamera => null;
    public object? StatesFlow => null;
    public Transform? DeathCameraRoot => cameraRoot;
    public void InIdle() { }
    public void InMove() { }
    public void InSprint() { }
    // The camera shake moves the pitch node within the yaw pivot.
    public void SetOffset(Vector3 gameOffset, Vector3 backOffset) => cameraRoot.LocalPosition = gameOffset;
    public void SetScope(bool enabled) { }
    public void SetPlaybackSpeed(float speed) { }

    // ----- attachment points: the weapon model's, else the weapon dummy -----

    Transform D(Func<DummiesProviderBehaviour, Transform?> pick) => (_weaponDummies is null ? null : pick(_weaponDummies)) ?? weaponDummy;

    /// <summary>
    /// These properties fall back to the weapon dummy in two cases: no provider, or a provider
    /// whose own point is null. A model with a muzzle but no beam point gives its muzzle here and
    /// the dummy for BeamTransform. Read them again after SetWeapon, since a kept transform may
    /// belong to the destroyed model.
    /// </summary>
    public Transform MuzzleTransform => D(d => d.MuzzleTransform);
    public Transform TracerTransform => D(d => d.TracerTransform);
    public Transform ShellExtractorTransform => D(d => d.ShellExtractorTransform);
    public Transform BeamTransform => D(d => d.BeamTransform);
    public Transform LH_MuzzleTransform => D(d => d.LH_MuzzleTransform);
    public Transform LH_TracerTransform => D(d => d.LH_TracerTransform);
    public Transform LH_ShellExtractorTransform => D(d => d.LH_ShellExtractorTransform);
    public Transform IKLeftHandPosition => D(d => d.IKLeftHandPosition);
    public Transform IKRightHandPosition => D(d => d.IKRightHandPosition);
    public Transform IKLeftHandPositionUI => D(d => d.IKLeftHandPositionUI);
    public Transform IKRightHandPositionUI => D(d => d.IKRightHandPositionUI);

    /// <summary>
    /// The two template names are answered from the stored references; any other name is looked up
    /// from the yaw pivot and may give null.
    /// </summary>
    public Transform? GetDummy(string name) => name switch
    {
        CameraRootName => cameraRoot,
        WeaponDummyName => weaponDummy,
        _ => Transform.Find(name),
    };
}
