/*
 * Turns animator state callbacks into one camera pose per frame. EnterState, UpdateState and
 * ExitState maintain up to two state slots and a blend weight; Apply then reads the live cameras
 * and holders as a baseline, lets each active state rewrite it, blends the results, adds the
 * additive offsets and writes everything back. SetScopeBlend only stores a value that the next
 * Apply passes to the states. With no current state, Apply leaves the scene untouched.
 */
using System.Numerics;
using Common;
using Brask.Game.Battle.Weapons;
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.Cameras;

public interface IStatesFlow
{
    string? currentStateName { get; }
    bool CurrentAnimationStateAllowsWeaponFire(float blendTimeThreshold);
    void SetScopeBlend(float scopeBlendParam);
}

/// <summary>
/// Tracks the current and the entering camera state, blends them by the animator transition and writes the
/// cameras and holders once per frame, after animation.
/// </summary>
public sealed class StatesFlow : IStatesFlow
{
    public const string CameraDummyName = "CameraPosition";

    private readonly IDummiesProvider? _dummiesProvider;
    private StateInfo? _currentStateInfo;
    /// <summary>
    /// Filled only while a current state exists; EnterState and ExitState keep that rule, so Apply
    /// need only check the current slot for null.
    /// </summary>
    private StateInfo? _newStateInfo;
    /// <summary>
    /// Weight of the entering state: 0 shows only the current one, 1 only the entering one. It is
    /// stored as given and clamped in Apply, and it has meaning only while _newStateInfo is set.
    /// </summary>
    private float _lerpTime;
    private readonly IWeaponRenderFeature _weaponRenderFeature;
    private readonly Camera? _scopeCamera;
    private readonly Camera _environmentCamera;
    private readonly Camera _backgroundCamera;
    private readonly Transform _cameraMovement;
    private readonly Transform _weaponMovement;
    private readonly float _defaultNearClipPlane;
    private readonly float _characterControllerRadius = 0f;
    private float _scopeBlendParam;
    /// <summary>
    /// Scratch values reused to avoid allocating each frame. Apply overwrites them before use, so
    /// nothing carries over from the last frame.
    /// </summary>
    private readonly StateParameters _p = new();
    private readonly StateParameters _q = new();

    public StatesFlow(IWeaponRenderFeature weaponRenderFeature, Camera? scopeCamera, Camera environmentCamera, Camera backgroundCamera,
        Transform cameraMovement, Transform weaponMovement, IDummiesProvider? dummiesProvider)
    {
        _weaponRenderFeature = weaponRenderFeature;
        _scopeCamera = scopeCamera;
        _environmentCamera = environmentCamera;
        _backgroundCamera = backgroundCamera;
        _cameraMovement = cameraMovement;
        _weaponMovement = weaponMovement;
        _dummiesProvider = dummiesProvider;
        // Read once here, before Apply can change the camera's near plane, because it serves as
        // both the value to restore and the upper limit.
        _defaultNearClipPlane = environmentCamera.NearClipPlane;
    }

    public string? currentStateName => _currentStateInfo?.state.name;
    public float LerpTime => _lerpTime;
    public RuntimeCameraState? CurrentState => _currentStateInfo?.state;
    public RuntimeCameraState? NewState => _newStateInfo?.state;
    public float DefaultNearClipPlane => _defaultNearClipPlane;

    public bool IsComplex => _currentStateInfo is not null && _newStateInfo is not null;

    public void SetScopeBlend(float scopeBlendParam) => _scopeBlendParam = scopeBlendParam;

    /// <summary>
    /// The entering state can only grant permission early, once the weight is strictly above the
    /// threshold: at 0.5 with a threshold of 0.5 the current state still decides. An entering state
    /// that forbids fire does not override a current one that allows it, and with no state the
    /// answer is false.
    /// </summary>
    public bool CurrentAnimationStateAllowsWeaponFire(float blendTimeThreshold)
    {
        if (_newStateInfo is { } next && next.state.IsFiringAllowed && _lerpTime > blendTimeThreshold) return true;
        return _currentStateInfo?.state.IsFiringAllowed ?? false;
    }

    /// <summary>
    /// The first state fills the current slot at once and its lerpTime is dropped, as there is
    /// nothing to blend from. Later states go to the entering slot, replacing whatever was waiting
    /// there.
    /// </summary>
    public void EnterState(RuntimeCameraState newState, float time, float lerpTime)
    {
        var info = new StateInfo(newState, time);
        if (_currentStateInfo is not null)
        {
            _newStateInfo = info;
            _lerpTime = lerpTime;
        }
        else
        {
            _currentStateInfo = info;
        }
    }

    /// <summary>
    /// States are matched by reference, not by name. The weight is taken only from the entering
    /// state's update, and a state in neither slot is ignored, so a late callback cannot disturb
    /// the blend.
    /// </summary>
    public void UpdateState(RuntimeCameraState state, float stateTime, float lerpTime)
    {
        if (_currentStateInfo is null)
        {
            EnterState(state, stateTime, lerpTime);
            return;
        }
        if (ReferenceEquals(state, _currentStateInfo.state))
        {
            _currentStateInfo.time = stateTime;
        }
        else if (_newStateInfo is not null && ReferenceEquals(state, _newStateInfo.state))
        {
            _newStateInfo.time = stateTime;
            _lerpTime = lerpTime;
        }
    }

    // The animator leaves states in the order it entered them, so the argument need not be consulted.
    public void ExitState(RuntimeCameraState state)
    {
        // Promotes the entering state and ends the blend. When none is entering, both slots become
        // empty and Apply does nothing until the next EnterState.
        _currentStateInfo = _newStateInfo;
        _newStateInfo = null;
    }

    public void Apply(IReadOnlyList<StateParameters> additive, bool applyNearClip, float additiveNormalizedTime)
    {
        if (_currentStateInfo is null) return;
        _lerpTime = Math.Clamp(_lerpTime, 0f, 1f);

        var p = _p;
        p.envFov = _environmentCamera.FieldOfView;
        p.playerFov = _weaponRenderFeature.GetCameraFOV();
        p.weaponPos = _weaponMovement.LocalPosition;
        p.weaponRot = _weaponMovement.LocalEulerAngles;
        p.cameraPos = _cameraMovement.LocalPosition;
        p.cameraRot = _cameraMovement.LocalEulerAngles;
        p.scopeFov = p.scopeOrthoSize = 0f;
        p.scopeCameraIsOrtho = false;

        if (_newStateInfo is not null)
        {
            // Must come before the first GetValuesFromState call, which overwrites p; both states
            // have to start from the same baseline.
            _q.CopyFrom(p);
            GetValuesFromState(_currentStateInfo, p);
            GetValuesFromState(_newStateInfo, _q);
            p.Lerp(_q, _lerpTime);
        }
        else
        {
            GetValuesFromState(_currentStateInfo, p);
        }

        // Undoes a near plane narrowed in an earlier frame.
        if (!applyNearClip) _environmentCamera.NearClipPlane = _defaultNearClipPlane;

        if (additive.Count > 0)
        {
            // Index loops: a foreach through the read-only list boxed an enumerator every frame.
            for (var ai = 0; ai < additive.Count; ai++)
            {
                var a = additive[ai];
                // Offsets are summed after the blend, so they apply in full whatever the
                // transition weight. The player and scope fields of view take no additive part.
                p.envFov += a.envFov;
                p.cameraPos += a.cameraPos;
                p.cameraRot += a.cameraRot;
                p.weaponPos += a.weaponPos;
                p.weaponRot += a.weaponRot;
            }
            if (applyNearClip)
            {
                var s = GetSafeNearPlane(_environmentCamera.FieldOfView, _environmentCamera.Aspect, _characterControllerRadius,
                    new Vector2(p.cameraPos.X, p.cameraPos.Z));
                // The default plane is the final cap: a safe distance of 0 is raised to the
                // minimum constant, and one beyond the default is cut back to it.
                _environmentCamera.NearClipPlane = MathF.Min(_defaultNearClipPlane, MathF.Max(GeneralConsts.MIN_CAMERA_NEAR_PLANE, s));
            }
        }

        _weaponRenderFeature.SetCameraFOV(p.playerFov);
        _environmentCamera.FieldOfView = p.envFov;
        _backgroundCamera.FieldOfView = p.envFov;
        _weaponMovement.LocalPosition = p.weaponPos;
        _weaponMovement.LocalEulerAngles = p.weaponRot;

        // The current state alone chooses the source, even in mid-blend. The dummy supplies a
        // world-space pose that replaces the blended camera pose and its offsets; this branch
        // needs a provider and a dummy of that name, or it throws.
        if (_currentStateInfo.state.NeedUseCameraMovementFromAnimation)
        {
            var dummy = _dummiesProvider!.GetDummy(CameraDummyName)!;
            _cameraMovement.Position = dummy.Position;
            _cameraMovement.EulerAngles = dummy.EulerAngles;
        }
        else
        {
            _cameraMovement.LocalPosition = p.cameraPos;
            _cameraMovement.LocalEulerAngles = p.cameraRot;
        }

        // Runs last, once the sums above have read the additive entries handed to the states here.
        for (var ai = 0; ai < additive.Count; ai++) ProcessLateUpdateStates(additive[ai], additiveNormalizedTime);
    }

    /// <summary>
    /// Each getter receives the value already in parameters and its result replaces it, so the
    /// caller must seed them first. The wrapped time is stored back in info and given to the state
    /// before any getter is called.
    /// </summary>
    public void GetValuesFromState(StateInfo info, StateParameters parameters)
    {
        info.Clean();
        var state = info.state;
        state.UpdateTime(info.time);
        parameters.playerFov = state.GetPlayerCameraFov(parameters.playerFov, _scopeBlendParam);
        parameters.scopeCameraIsOrtho = state.IsScopeCameraOrthoGraphic();
        parameters.scopeFov = state.GetScopeCameraFov(parameters.scopeFov, _scopeBlendParam);
        // Without an override the seeded size stays, which is 0 when called from Apply.
        if (state.HasOverride) parameters.scopeOrthoSize = state.GetScopeCameraOrthoSize(parameters.scopeOrthoSize);
        parameters.envFov = state.GetEnvironmentCameraFOV(parameters.envFov);
        parameters.weaponPos = state.GetWeaponPosition(parameters.weaponPos);
        parameters.weaponRot = state.GetWeaponRotation(parameters.weaponRot);
        parameters.cameraPos = state.GetCameraPosition(parameters.cameraPos);
        parameters.cameraRot = state.GetCameraRotation(parameters.cameraRot);
    }

    public void ProcessLateUpdateStates(StateParameters additive, float additiveNormalizedTime)
    {
        _currentStateInfo?.state.LateUpdate(additive, additiveNormalizedTime);
        _newStateInfo?.state.LateUpdate(additive, additiveNormalizedTime);
    }

    /// <summary>The near plane that keeps the view frustum's near corners inside the character's capsule.</summary>
    public static float GetSafeNearPlane(float fieldOfView, float aspect, float characterCapsuleRadius, Vector2 cameraPosition)
    {
        var r = characterCapsuleRadius;
        var p = cameraPosition;
        // Pulls the camera inside the circle so that the edge segments start within it: radius 0.4
        // and position (0.5, 0) give (0.38, 0).
        if (p.Length() > 0.95f * r)
        {
            var len = p.Length();
            p = (len <= 0.00001f ? Vector2.Zero : p / len) * (0.95f * r);
        }
        // Converts the vertical field of view to half the horizontal angle, in radians: 90 degrees
        // at aspect 1 gives 45 degrees, at aspect 2 about 63.4.
        var h = MathF.Atan(MathF.Tan(fieldOfView * MathF.PI / 180f / 2f) * aspect);
        var right = SegmentCircle(p, p + new Vector2(MathF.Sin(h), MathF.Cos(h)) * r, r);
        var left = SegmentCircle(p, p + new Vector2(-MathF.Sin(h), MathF.Cos(h)) * r, r);
        Vector2 hit;
        if (right is { } a && left is { } b) hit = a.Length() < b.Length() ? a : b;
        else if (right is { } a1) hit = a1;
        else if (left is { } b1) hit = b1;
        else return 0f;
        // Projects the distance along the slanted frustum edge onto the forward axis, which is how
        // a near plane is measured: 0.5 along a 45 degree edge gives about 0.354.
        return MathF.Cos(h) * Vector2.Distance(p, hit);
    }

    // The camera plane is (x, z); the shared circle routine works on the first two components.
    private static Vector2? SegmentCircle(Vector2 a, Vector2 b, float r) =>
        Brask.Game.Battle.Loop.GameplayMethods.FindClosestIntersection(Vector3.Zero, r, new Vector3(a, 0f), new Vector3(b, 0f)) is { } p
            ? new Vector2(p.X, p.Y)
            : null;
}
