/*
 * Passes movement, weapon and aim calls on to an animator, an aim focus and two hand constraints.
 * The camera transforms and settings are only held and exposed here; TpPlayerTemplates fills them
 * in. SetAimIk stores the aim point in local space, Update eases the focus toward it each frame,
 * and TpBodyAim turns the model to that focus. Interface calls with empty bodies have no effect in
 * this view, and PollMeleeHit reports no hit.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>
/// The player's view in third-person mode: the transforms of its orbiting camera rig, the body animator driven by
/// movement and action calls, an aim focus that follows the aim point with smoothing, and the two hands' constraints
/// pointed at the weapon model's hand points.
/// </summary>
public class TpPlayerView : Behaviour, ITpPlayerView, ICharacterMoveView, ICharacterWeaponView
{
    /// <summary>
    /// These fields are set from outside by the code that builds the object. The null! only quiets
    /// the compiler, so the non-nullable ones must be assigned before the view is used.
    /// </summary>
    public Transform _cameraParent = null!;
    public Transform _cameraPitch = null!;
    public Transform _cameraYaw = null!;
    public Transform _cameraPositioning = null!;
    public Transform _closestCameraPosition = null!;
    public Transform _furthermostCameraPosition = null!;
    public LayerMask _cameraCollisionLayerMask;
    public float _cameraSmoothDampTime;
    public Animator _animator = null!;
    public RigBuilder? _rigBuilder;
    public Transform _weaponParent = null!;
    public Transform? _aimingFocus;
    public float _aimingFocusDampTime = 0.1f;
    public TwoBoneIKConstraint? _leftHandTwoBoneIkConstraint;
    public TwoBoneIKConstraint? _rightHandTwoBoneIkConstraint;
    /// <summary>
    /// Null until the first SetAimIk call; until then Update leaves the focus where it was placed.
    /// </summary>
    Vector3? _relativeAimPoint;
    /// <summary>
    /// SmoothDamp's own state, carried from frame to frame; resetting it or sharing it with another
    /// value would make the focus jerk.
    /// </summary>
    Vector3 _aimPointDampVelocity;
    /// <summary>
    /// Hashed once instead of on each call. Every string here must equal a parameter name in the
    /// controller, letter case included.
    /// </summary>
    static readonly int _hasTargetParameterHash = Animator.StringToHash("hasTarget");
    static readonly int _dashParameterHash = Animator.StringToHash("dash");
    static readonly int _speedForwardParameterHash = Animator.StringToHash("speedForward");
    public float _speedForwardDampTime = 0.05f;
    static readonly int _speedStrafeParameterHash = Animator.StringToHash("speedStrafe");
    public float _speedStrafeDampTime = 0.05f;
    static readonly int _grenadeParameterHash = Animator.StringToHash("grenade");
    static readonly int _fireParameterHash = Animator.StringToHash("fire");

    public Transform transform => Transform;
    public Transform cameraParent => _cameraParent;
    public Transform cameraPitch => _cameraPitch;
    public Transform cameraYaw => _cameraYaw;
    public Transform cameraPositioning => _cameraPositioning;
    public Transform closestCameraPosition => _closestCameraPosition;
    public Transform furthermostCameraPosition => _furthermostCameraPosition;
    public LayerMask cameraCollisionLayerMask => _cameraCollisionLayerMask;
    public float cameraSmoothDampTime => _cameraSmoothDampTime;
    public Transform weaponParent => _weaponParent;
    public Transform? aimingFocus => _aimingFocus;
    public Vector3? relativeAimPoint => _relativeAimPoint;

    public void SetAimIk(Vector3 worldAimFocusPoint, bool hasTarget)
    {
        // With an unscaled, unturned body at (5, 0, 0), an aim at (5, 1, 8) is stored as (0, 1,
        // 8).
        _relativeAimPoint = Transform.InverseTransformPoint(worldAimFocusPoint);
        _animator.SetBool(_hasTargetParameterHash, hasTarget);
    }

    public void SetLeftHandIkTarget(Transform target) => SetHandTarget(_leftHandTwoBoneIkConstraint, target);

    public void SetRightHandIkTarget(Transform target) => SetHandTarget(_rightHandTwoBoneIkConstraint, target);

    /// <summary>
    /// A changed target takes effect only when the rig is built again, hence the Build after the
    /// assignment. A missing constraint makes the call do nothing.
    /// </summary>
    void SetHandTarget(TwoBoneIKConstraint? constraint, Transform target)
    {
        if (constraint is null) return;
        constraint.data.target = target;
        _rigBuilder?.Build();
    }

    /// <summary>
    /// The dash flag reaches the animator only through this call; SetMove takes hasDash and
    /// sprintAllowed too but does not use them.
    /// </summary>
    public void SetDash(bool hasDash) => _animator.SetBool(_dashParameterHash, hasDash);

    public void SetMove(float deltaForward, float deltaStrafe, bool sprintAllowed, bool hasDash)
    {
        var dt = Time.DeltaTime;
        // The damped overload moves the parameter part of the way per call, so SetMove must keep
        // being called for the value to reach the given speed.
        _animator.SetFloat(_speedForwardParameterHash, deltaForward, _speedForwardDampTime, dt);
        _animator.SetFloat(_speedStrafeParameterHash, deltaStrafe, _speedStrafeDampTime, dt);
    }

    public void SetPose(CharacterPose pose) { }
    public void SetRotation(Vector3 lookDir, bool hasTarget, bool canAim) { }
    public void SetScopeMode(bool scopeModeEnabled) { }
    public void StartThrowGrenade() => _animator.SetTrigger(_grenadeParameterHash);
    public void SetCarryState(bool isCarry) { }
    public void Fire() => _animator.SetTrigger(_fireParameterHash);
    public void Reload(ReloadWeaponType reloadWeaponType, float multiplier) { }
    public void SetWeapon(string weaponId) { }
    public void PollMeleeHit(out bool hit) => hit = false;

    protected override void Update()
    {
        if (_relativeAimPoint is not { } local || _aimingFocus is null) return;
        // The point is kept in the view's own space, so a turning body carries it along until the next aim.
        var target = Transform.TransformPoint(local);
        // The infinite limit leaves the focus speed uncapped; _aimingFocusDampTime alone sets how
        // far it lags.
        _aimingFocus.Position = VectorMath.SmoothDamp(_aimingFocus.Position, target, ref _aimPointDampVelocity, _aimingFocusDampTime,
            float.PositiveInfinity, Time.DeltaTime);
    }
}
