/*
 * Combines the weapon's animator state events, hit reactions and an optional pose into one write
 * of the first-person rig per frame. InitView must run before InitController, because the state
 * flow is built from the cameras and render feature that InitView stores. After that, each weapon
 * change swaps the state table and the event subscription together, and the events look up camera
 * states in that table and pass them to the flow. LateUpdate then collects the additive records
 * and has the flow apply them.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Brask.Game.Battle.Views.FirstPerson;
using Utils;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>
/// The first-person camera rig: feeds the camera state flow with the current weapon's animator state events and,
/// after all other updates, lets it write the cameras and holders with the hit reaction added.
/// </summary>
public sealed class CameraController : Behaviour, IFirstPersonCameraView, ICameraController
{
    /// <summary>Layer 1 (the left hand) drives the camera from this weight on; below it, layer 0 does.</summary>
    public const float ActiveLayerWeight = 0.1f;

    /// <summary>
    /// Both holders are kept here for the log; the flow receives the same two transforms in
    /// InitController.
    /// </summary>
    private Transform? _cameraMovement;
    private Transform? _weaponMovement;
    private IDisposable? _weaponSubscription;
    private CameraStatesController? _weaponSettings;
    private StatesFlow? _fsm;
    private FirstPersonWeaponViewOwner? _firstPersonWeaponOwner;
    /// <summary>
    /// Starts without a config, so a hit that arrives before InitController is ignored and needs no
    /// null check.
    /// </summary>
    private CameraHitController _cameraHitController = new(null);
    private PoseController? _poseController;
    private System.Numerics.Vector3 _loggedWeapon, _loggedCamera;
    /// <summary>
    /// Refilled each frame to spare an allocation. It holds at most the pose record and the hit
    /// record, and a receiver must not count on its contents after the frame.
    /// </summary>
    private readonly List<StateParameters> _additiveParameters = new(2);

    public Transform Root { get; private set; } = null!;
    public Transform? DeathCameraRoot { get; private set; }
    public Camera EnvironmentCamera { get; private set; } = null!;
    public Camera? BackgroundCamera { get; private set; }
    public Camera? ScopeCamera { get; private set; }
    public IWeaponRenderFeature? WeaponRenderFeature { get; private set; }
    public Transform ThisTransform => Transform;
    public StatesFlow? Flow => _fsm;
    IStatesFlow IFirstPersonCameraView.StatesFlow => _fsm!;
    public CameraHitController HitController => _cameraHitController;
    public CameraStatesController? WeaponSettings => _weaponSettings;

    public void InitView(Transform root, Camera envCamera, Camera backCamera, IWeaponRenderFeature weaponRenderFeature, CameraStackController cameraStack)
    {
        Root = root;
        EnvironmentCamera = envCamera;
        BackgroundCamera = backCamera;
        WeaponRenderFeature = weaponRenderFeature;
        // The background camera is the base; the environment camera stacks over it.
        cameraStack.UpdateCameras(new[] { backCamera, envCamera });
    }

    public void InitController(Transform cameraMovement, Transform weaponMovement, IDummiesProvider? dummiesProvider, CameraHitConfig? cameraHitConfig)
    {
        _cameraMovement = cameraMovement;
        _weaponMovement = weaponMovement;
        _fsm = new StatesFlow(WeaponRenderFeature!, ScopeCamera, EnvironmentCamera, BackgroundCamera!, cameraMovement, weaponMovement, dummiesProvider);
        // The new hit controller starts with its flags off, its scope and running multipliers at
        // zero and no mode multiplier, so settings made through this rig before the call do not
        // carry over.
        _cameraHitController = new CameraHitController(cameraHitConfig);
    }

    /// <summary>Wires the rig to the weapon owner: every weapon change replaces the state table and the animator subscriptions.</summary>
    public void InitController(Transform cameraMovement, Transform weaponMovement, FirstPersonWeaponViewOwner owner)
    {
        InitController(cameraMovement, weaponMovement, owner.DummiesProvider, owner.CameraHitConfig);
        _firstPersonWeaponOwner = owner;
        // The handler is not called directly here; the state table arrives when the owner next
        // raises the event.
        owner.OnWeaponChanged += HandleWeaponChanged;
    }

    private void HandleWeaponChanged()
    {
        var owner = _firstPersonWeaponOwner!;
        if (owner.WeaponView is not { } view)
        {
            // The zeros have no effect: with a null table, SetWeapon returns before it reaches the
            // multipliers, and the hit controller keeps those of the last weapon.
            SetWeapon(null, null, 0f, 0f, 0f);
            return;
        }
        var configuration = owner.WeaponConfiguration!;
        var events = view.AnimationEvents;
        // The three subscriptions are bundled so that SetWeapon can hold and end them as one. They
        // share the lifetime of the table built next, which their handlers read.
        var subscription = new CompositeDisposable3(events.SubscribeOnEnter(OnStateEnter), events.SubscribeOnExit(OnStateExit), events.SubscribeOnUpdate(OnStateUpdate));
        var table = new CameraStatesController(view.CameraOptions, view.AdditionalCameraOptions, view.CameraOptionsOverrides,
            configuration.environmentCameraFOV, configuration.environmentCameraScopeFOV, configuration.playerCameraScopeFOV);
        SetWeapon(table, subscription, configuration.hitRunningEnvFovMultiplier, configuration.hitRunningCameraPosMultiplier,
            configuration.hitRunningWeaponPosMultiplier);
    }

    private sealed class CompositeDisposable3(IDisposable a, IDisposable b, IDisposable c) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            // Set before the three calls, so that a second or nested Dispose does nothing.
            _done = true;
            a.Dispose();
            b.Dispose();
            c.Dispose();
        }
    }

    /// <summary>
    /// The weapon change: replaces the state table, the animator event subscription and the running multipliers.
    /// A null table leaves the rig without one until the next change.
    /// </summary>
    public void SetWeapon(CameraStatesController? weaponSettings, IDisposable? animatorEventSubscription,
        float hitRunningEnvFovMultiplier, float hitRunningCameraPosMultiplier, float hitRunningWeaponPosMultiplier)
    {
        // The old subscription ends before its table is disposed, because the event handlers use
        // the table without checking it and must not be called once it is gone.
        _weaponSubscription?.Dispose();
        _weaponSubscription = null;
        _weaponSettings?.Dispose();
        _weaponSettings = null;
        if (weaponSettings is null)
        {
            // This method owns both arguments once called. Without a table the handlers would have
            // nothing to look up, so a subscription passed alongside null is ended at once.
            animatorEventSubscription?.Dispose();
            return;
        }
        _weaponSubscription = animatorEventSubscription;
        _weaponSettings = weaponSettings;
        _cameraHitController.UpdateRunningMultipliers(hitRunningEnvFovMultiplier, hitRunningCameraPosMultiplier, hitRunningWeaponPosMultiplier);
    }

    public void PlayHit(float angleDegrees)
    {
        FirstPersonViewLog.Write($"hit from {angleDegrees:0.#}");
        _cameraHitController.PlayHit(angleDegrees);
    }
    public void InScope(bool inScope) => _cameraHitController.inScope = inScope;
    public void SetPVEModeMultiplier(float pveModeMultiplier) => _cameraHitController.pveModeMultiplier = pveModeMultiplier;
    /// <summary>The pose whose camera offsets join the hit reaction every frame; the battle sets none today.</summary>
    public void SetupPoseController(PoseController? poseController)
    {
        // Setting the current pose again must not subscribe it twice. Passing null unsubscribes
        // the old pose and leaves none.
        if (ReferenceEquals(poseController, _poseController)) return;
        _poseController?.Unsubscribe();
        _poseController = poseController;
        _poseController?.Subscribe();
    }

    public PoseController? poseController => _poseController;

    /// <summary>
    /// This and SwitchState are empty: the flow gets its states from the animator events handled
    /// below.
    /// </summary>
    public void SetEvent(string eventName) { }
    public void SwitchState(string stateName) { }

    /// <summary>
    /// Hit reactions know two cases, still and running, so moving and sprinting both set the same
    /// flag.
    /// </summary>
    public void InIdle() => _cameraHitController.inRunning = false;
    public void InMove() => _cameraHitController.inRunning = true;
    public void InSprint() => _cameraHitController.inRunning = true;

    // The back offset is unused: its callers pass the zero vector.
    public void SetOffset(Vector3 gameOffset, Vector3 backOffset) => Root.LocalPosition = gameOffset;

    /// <summary>Layer 0 counts while layer 1 weighs below 0.1, layer 1 from 0.1 on; other layers never.</summary>
    public static bool LayerCounts(int layer, float layer1Weight) => layer switch
    {
        0 => layer1Weight < ActiveLayerWeight,
        1 => layer1Weight >= ActiveLayerWeight,
        _ => false,
    };

    public void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        // Two layers can report states at the same time, and this test lets one of them through.
        // The weight is read afresh at each event, not remembered from the enter.
        if (!LayerCounts(layer, animator.GetLayerWeight(1))) return;
        var state = _weaponSettings!.GetStateForAnimatorState(info);
        // Outside a transition an entered state passes a blend of 1, whereas OnStateUpdate passes
        // 0. During a transition both pass its progress, such as 0.25 a quarter of the way
        // through.
        var blend = animator.IsInTransition(layer) ? animator.GetAnimatorTransitionInfo(layer).NormalizedTime : 1f;
        _fsm!.EnterState(state, info.NormalizedTime, blend);
    }

    public void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (!LayerCounts(layer, animator.GetLayerWeight(1))) return;
        var state = _weaponSettings!.GetStateForAnimatorState(info);
        // A looping state passes its time unchanged, so 2.3 stays 2.3. Any other state is held to
        // 0..1, so 1.4 becomes 1 and the state stays at its end.
        var time = info.Loop ? info.NormalizedTime : Math.Clamp(info.NormalizedTime, 0f, 1f);
        var blend = animator.IsInTransition(layer) ? animator.GetAnimatorTransitionInfo(layer).NormalizedTime : 0f;
        _fsm!.UpdateState(state, time, blend);
    }

    public void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (!LayerCounts(layer, animator.GetLayerWeight(1))) return;
        _fsm!.ExitState(_weaponSettings!.GetStateForAnimatorState(info));
    }

    protected override void LateUpdate() => ApplyFrame(Time.DeltaTime);

    /// <summary>One frame's write of the rig: the hit reaction's record, then the flow.</summary>
    public void ApplyFrame(float deltaTime)
    {
        // There is no flow until InitController has run, and frames before that write nothing.
        if (_fsm is null) return;
        _additiveParameters.Clear();
        if (_poseController is not null) _additiveParameters.Add(_poseController.GetCameraAdditionalStateParameters(_fsm.currentStateName));
        // This call also advances the hit's clock by deltaTime, so it must run once per frame; a
        // second call would play the hit at double speed.
        var hit = _cameraHitController.GetCameraAdditiveStateParameters(deltaTime, out var t);
        if (hit is not null) _additiveParameters.Add(hit);
        // With no hit playing, the flag is false and t is 0, but the flow is still applied so that
        // the weapon's own states reach the cameras.
        _fsm.Apply(_additiveParameters, hit is not null, t);
        if (FirstPersonViewLog.Enabled && _cameraMovement is not null && _weaponMovement is not null) LogHolders();
    }

    // One line each time a holder has moved noticeably since the last line.
    private void LogHolders()
    {
        var weapon = _weaponMovement!.LocalPosition;
        var camera = _cameraMovement!.LocalEulerAngles;
        // The comparison is with the last logged values, not the last frame, so a slow drift is
        // still logged once it adds up to 0.005 in position or 0.2 degrees summed over the axes.
        if (System.Numerics.Vector3.Distance(weapon, _loggedWeapon) < 0.005f && AngleDistance(camera, _loggedCamera) < 0.2f) return;
        _loggedWeapon = weapon;
        _loggedCamera = camera;
        FirstPersonViewLog.Write($"holders state {_fsm?.currentStateName ?? "-"} weapon {weapon.X:0.000} {weapon.Y:0.000} {weapon.Z:0.000} " +
            $"camera rotation {Signed(camera.X):0.00} {Signed(camera.Y):0.00} {Signed(camera.Z):0.00}");
    }

    /// <summary>
    /// Brings an angle from 0..360 to a signed one, so 350 becomes -10. Without it, 359.9 and 0.1
    /// would seem almost a full turn apart instead of 0.2 degrees.
    /// </summary>
    private static float Signed(float angle) => angle > 180f ? angle - 360f : angle;

    private static float AngleDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        MathF.Abs(Signed(a.X) - Signed(b.X)) + MathF.Abs(Signed(a.Y) - Signed(b.Y)) + MathF.Abs(Signed(a.Z) - Signed(b.Z));

    protected override void OnDestroy()
    {
        _weaponSettings?.Dispose();
        _weaponSettings = null;
        _weaponSubscription?.Dispose();
        _weaponSubscription = null;
        // If the owner outlives the rig, a handler left on its event would run on a destroyed rig
        // at the next weapon change.
        if (_firstPersonWeaponOwner is not null) _firstPersonWeaponOwner.OnWeaponChanged -= HandleWeaponChanged;
        _firstPersonWeaponOwner = null;
    }
}
