/*
 * Connects the battle's view calls to the hands sequences, the weapon owner and the camera. Init
 * must supply the owner and camera before animation requests arrive; the sequences object is
 * created on first use and receives this view as its rig. Requests such as Fire or Reload go to
 * the sequences, which act back on the weapon and camera through the explicitly implemented rig
 * members. In a frame, Update first lets the owner do its work and LateUpdate then advances the
 * sequences. OnDestroy shuts the sequences down.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// The top of the player's first-person template: hands, current weapon and camera rig hang below it. Every
/// animation request of the battle becomes a sequence on the view's task queue, advanced once per frame after all
/// updates once the battle has attached the view.
/// </summary>
public sealed class FirstPersonView : Behaviour, IFirstPersonView, IFirstPersonHandsRig
{
    public const string WeaponControllerRootName = "WeaponControllerRoot";

    public Transform _weaponDummyTransform = null!;
    public Transform _cameraRootTransform = null!;
    public Transform? _lightingAnchorOverrideRoot;
    public Transform? _deathCameraRootTransform;
    public RendererData? _weaponFeatureRenderData;
    public string _weaponFeatureName = "";

    private Transform? _weaponRoot;
    /// <summary>
    /// Null until Init; the frame and logging code tolerates that, while the animation requests
    /// rely on it being set.
    /// </summary>
    private FirstPersonWeaponViewOwner? _firstPersonWeaponOwner;
    private IDummiesProvider? _dummiesProvider;
    private ICharacterSFX? _sfx;
    private FirstPersonViewSequences? _sequences;
    /// <summary>
    /// This and the field below hold the last logged values, so LogChanges writes changes and not a
    /// line per frame.
    /// </summary>
    private float _lastLayer1Weight;
    /// <summary>
    /// Starts at -1 so that the first logic state with another value is logged.
    /// </summary>
    private AnimationLogicState _lastLogged = (AnimationLogicState)(-1);

#pragma warning disable CS0649, CS0169 // no flow of the battle sets the pistol, melee, consumable and tool state: it stays false or empty
    private bool _isPistolReloadingQueued;
    private string? _pistolId;
    private bool _isInPistol;
    private bool _isInMelee;
    private bool _needWaitHidePistol;
    private string? _consumableInAction;
    private Action? _actionOnPistolEnd;
    private Action? _actionOnAidKitEnd;
    private Action<GameplayToolType>? _actionOnToolInteraction;
    private bool _isInToolInteraction;
#pragma warning restore CS0649, CS0169

    /// <summary>
    /// Assigned by Init; the rig's InIdle, InMove and InSprint use it without a null check.
    /// </summary>
    public IFirstPersonCameraView CameraController { get; private set; } = null!;

    /// <summary>The "WeaponControllerRoot" object made under the weapon dummy, where the weapons are instantiated.</summary>
    public Transform weaponRoot
    {
        // Made on first access, so code that asks before Awake gets the same object that Awake
        // would have made.
        get => _weaponRoot ??= MakeWeaponRoot();
        set => _weaponRoot = value;
    }

    public Transform? DeathCameraRootTransform => _deathCameraRootTransform;
    public Transform? lightingAnchorOverrideRoot => _lightingAnchorOverrideRoot;
    public IDummiesProvider? Dummies => _dummiesProvider;
    /// <summary>The character sounds: the step, throw and death sounds.</summary>
    public ICharacterSFX? Sfx { get => _sfx; set => _sfx = value; }
    public FirstPersonWeaponViewOwner FirstPersonWeaponOwner => _firstPersonWeaponOwner!;
    /// <summary>
    /// Created on demand because Tasks, IsActive and LateUpdate may be used before Init.
    /// </summary>
    public FirstPersonViewSequences Sequences => _sequences ??= new FirstPersonViewSequences(this);
    public AnimationTasksManager Tasks => Sequences.Tasks;
    public bool IsActive => Sequences.IsActive;

    /// <summary>
    /// Reading the property is enough to build the weapon root.
    /// </summary>
    protected override void Awake() => _ = weaponRoot;

    private Transform MakeWeaponRoot()
    {
        var root = new SceneObject(WeaponControllerRootName);
        // Parented without keeping the world position, then set to a neutral local pose, so
        // weapons below it sit exactly on the dummy.
        root.Transform.SetParent(_weaponDummyTransform, false);
        root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        root.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        // Takes over the view's own layer; the parent's layer is not applied by the parenting
        // above.
        root.Layer = SceneObject.Layer;
        return root.Transform;
    }

    public void Init(FirstPersonWeaponViewOwner owner, IFirstPersonCameraView cameraView, IDummiesProvider dummiesProvider, ICharacterSFX? sfx,
        object? fxContext, object? soundConfig)
    {
        _firstPersonWeaponOwner = owner;
        CameraController = cameraView;
        _dummiesProvider = dummiesProvider;
        _sfx = sfx;
        // Makes sure the sequences exist once the owner and camera are in place.
        _ = Sequences;
    }

    /// <summary>
    /// Does nothing until Init has supplied an owner.
    /// </summary>
    protected override void Update() => _firstPersonWeaponOwner?.OnFrame(Time.FrameCount);

    protected override void LateUpdate()
    {
        // Runs after the owner's OnFrame of the same frame, so the tasks check states and events
        // that are already up to date.
        Sequences.LateUpdate();
        if (FirstPersonViewLog.Enabled) LogChanges();
    }

    /// <summary>
    /// Uses the field, not the property, so that destroying an unused view does not create
    /// sequences just to shut them down.
    /// </summary>
    protected override void OnDestroy() => _sequences?.Shutdown();

    private void LogChanges()
    {
        // Nothing to report before Init.
        if (_firstPersonWeaponOwner is not { } owner) return;
        if (owner.logicState != _lastLogged)
        {
            _lastLogged = owner.logicState;
            FirstPersonViewLog.Write($"logic {owner.logicState}");
        }
        // A weapon owner without a controller is logged as weight 0.
        var weight = owner.AnimationController?.GetLayerWeight(1) ?? 0f;
        // An exact comparison is enough to detect a change, though two close weights can print the
        // same two decimals.
        if (weight != _lastLayer1Weight)
        {
            _lastLayer1Weight = weight;
            FirstPersonViewLog.Write($"layer 1 weight {weight:0.##}");
        }
    }

    // ----- the sequences' rig -----

    IFirstPersonWeaponViewOwner IFirstPersonHandsRig.Owner => FirstPersonWeaponOwner;
    /// <summary>
    /// Goes through the weapon owner, whose logicState is what LogChanges reads; the next member
    /// writes to the animator controller alone.
    /// </summary>
    void IFirstPersonHandsRig.SetLogic(AnimationLogicState state) => FirstPersonWeaponOwner.SetLogic(state);
    void IFirstPersonHandsRig.SetControllerLogic(AnimationLogicState state) => FirstPersonWeaponOwner.AnimationController?.SwitchLogic(state);
    /// <summary>
    /// Layer 1 is the one whose weight LogChanges reports.
    /// </summary>
    void IFirstPersonHandsRig.SetLayer1Weight(float weight) => FirstPersonWeaponOwner.AnimationController?.SetLayerWeight(1, weight);
    void IFirstPersonHandsRig.TriggerThrowGrenade() => FirstPersonWeaponOwner.AnimationController?.TriggerEvent(AnimationTriggers.ThrowGrenade);
    void IFirstPersonHandsRig.StartThrowGrenade() => FirstPersonWeaponOwner.StartThrowGrenade();
    void IFirstPersonHandsRig.PlayThrowSFX() => _sfx?.PlayThrowGrenadeSFX();
    void IFirstPersonHandsRig.PlayReloadIdle() => FirstPersonWeaponOwner.AnimationController?.PlayReloadIdle();
    /// <summary>
    /// Without a weapon configuration the reload is treated as having no wait.
    /// </summary>
    bool IFirstPersonHandsRig.HasReloadWait => FirstPersonWeaponOwner.WeaponConfiguration?.hasReloadWait ?? false;
    void IFirstPersonHandsRig.InIdle() => CameraController.InIdle();
    void IFirstPersonHandsRig.InMove() => CameraController.InMove();
    void IFirstPersonHandsRig.InSprint() => CameraController.InSprint();

    /// <summary>
    /// Needs a current weapon with both a controller and a configuration, since neither is checked.
    /// The speed and the quick flag are computed together from the configuration and the multiplier
    /// and must be written as a pair.
    /// </summary>
    void IFirstPersonHandsRig.SetReloadTimings(ReloadWeaponType type, float multiplier)
    {
        var owner = FirstPersonWeaponOwner;
        var controller = owner.AnimationController!;
        var (speed, quick) = GameplayMethods.GetReloadPlaybackSpeed(owner.WeaponConfiguration!, multiplier);
        controller.SetPlaybackSpeedReload(speed);
        controller.SetPlaybackQuickReload(quick);
    }

    // ----- the weapon view contract -----

    public void StartThrowGrenade() => Sequences.StartThrowGrenade();
    public void SetCarryState(bool isCarry) { }
    public void Fire() => Sequences.Fire();
    public void Reload(ReloadWeaponType reloadWeaponType, float multiplier) => Sequences.Reload(reloadWeaponType, multiplier);

    public void SetWeapon(string weaponId)
    {
        // Interrupt before the switch, so the interrupt callbacks still act on the weapon their
        // sequences were started for.
        Sequences.InterruptAllTasks();
        FirstPersonWeaponOwner.SetWeapon(weaponId);
    }

    /// <summary>
    /// Reports no hit in this view; the melee clip event is read through PollMeleeAttack instead.
    /// </summary>
    public void PollMeleeHit(out bool hit) => hit = false;

    // ----- the first-person view contract -----

    public void Idle() => Sequences.Idle();
    public void Move() => Sequences.Move();
    public void Sprint() => Sequences.Sprint();
    public void ContinueThrowGrenade() => Sequences.ContinueThrowGrenade();
    public bool HasConsumableInUse() => !string.IsNullOrEmpty(_consumableInAction);

    /// <summary>
    /// Answered by the camera's states flow and not by the task queue, so it can differ from
    /// IsFiring.
    /// </summary>
    public bool CurrentAnimationStateAllowsWeaponFire(float blendTimeThreshold) =>
        CameraController.StatesFlow.CurrentAnimationStateAllowsWeaponFire(blendTimeThreshold);

    public bool IsInPistol() => _isInPistol;
    public bool IsInMelee() => _isInMelee;
    public bool IsHidingThirdHand() => Sequences.IsHidingThirdHand;
    public bool IsThrowingGrenade() => Sequences.IsThrowingGrenade;
    public bool IsFiring() => Sequences.IsFiring;
    public bool IsInReloadState() => Sequences.IsInReloadState;
    public bool IsWaitingReloadComplete() => Sequences.IsWaitingReloadComplete;
    public void AllowReloadCompletion() => Sequences.AllowReloadCompletion();

    /// <summary>
    /// Consumes the controller's flag: a second poll without a new clip event gives false, as does
    /// having no controller.
    /// </summary>
    public void PollMeleeAttack(out bool attack) => attack = FirstPersonWeaponOwner.AnimationController?.PollMeleeAttack() ?? false;
    public void PollConsumableUse(out bool use) => use = FirstPersonWeaponOwner.AnimationController?.PollConsumableUse() ?? false;

    public void CreateWeapon(WeaponConfiguration configuration) => FirstPersonWeaponOwner.CreateWeapon(configuration);
    /// <summary>
    /// While a pistol is in hand its id decides; otherwise the weapon owner is asked.
    /// </summary>
    public bool IsCurrentWeapon(string weaponId) => _isInPistol ? weaponId == _pistolId : FirstPersonWeaponOwner.IsCurrentWeapon(weaponId);
    /// <summary>
    /// Silent when no character sounds were supplied.
    /// </summary>
    public void PlayStepSFX(bool isSprint) => _sfx?.PlayStepSFX(isSprint);
    public void PlayDeadSFX() => _sfx?.PlayDeathSFX();
    /// <summary>
    /// Slide parts requested by the move view have no effect on these hands.
    /// </summary>
    public void PlaySlideState(int slideState) { }
    /// <summary>
    /// Signals the sequences that the battle has attached the view, which they wait for before
    /// advancing.
    /// </summary>
    public void OnViewAttach() => Sequences.OnViewAttach();
    public bool IsInToolInteraction => _isInToolInteraction;
    public Transform CameraRootTransform => _cameraRootTransform;
    public Transform ModelRootTransform => _weaponDummyTransform;
    public RendererData? weaponFeatureData => _weaponFeatureRenderData;
    public string weaponFeatureName => _weaponFeatureName;
    /// <summary>
    /// Skipped without an error when the weapon has no animator controller.
    /// </summary>
    public void SetPlaybackDuration(float duration) => FirstPersonWeaponOwner.AnimationController?.SetPlaybackDuration(duration);

    /// <summary>
    /// Nothing is released here; the sequences are shut down in OnDestroy.
    /// </summary>
    public void Dispose() { }
}
