/*
 * Turns a pose animator's events into an additive camera record. Subscribe builds the pose table
 * and must run first, since the event handlers and Update do nothing without it. Enter, update and
 * exit events maintain a current and a next state; GetCameraAdditionalStateParameters evaluates
 * them and mixes the two by transition progress. That call also decides from the main camera state
 * whether the offset should show, and Update moves the blend factor toward that choice frame by
 * frame.
 */
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>The camera records of a pose animator's states, how fast the pose offset fades, and the camera states it shows in.</summary>
public sealed class PoseCameraSettings
{
    public AnimationStatesOptions cameraOptions = new() { States = Array.Empty<CameraState>() };
    /// <summary>
    /// Change of the blend factor per second: at 2, a full fade takes half a second.
    /// </summary>
    public float blendSpeed = 1f;
    /// <summary>
    /// Compared with the main state's name by exact, case-sensitive equality.
    /// </summary>
    public List<string> availableStates = new();
}

/// <summary>The pose animator's camera table: built from pose options only, looked up like a weapon's table.</summary>
public sealed class PoseCameraStatesController : IDisposable
{
    readonly RuntimeCameraState _defaultState;
    readonly Dictionary<int, RuntimeCameraState> _poseSettings = new();
    readonly Dictionary<int, RuntimeCameraState> _cachedStates = new();

    public PoseCameraStatesController(AnimationStatesOptions options)
    {
        // The zeros mean that no field of view is imposed, because RuntimeCameraState accepts only
        // values above zero. Names must have different hashes or Add throws.
        foreach (var state in options.States)
            _poseSettings.Add(NameHash.Of(state.Name), new RuntimeCameraState(state, null, 0f, 0f));
        _defaultState = new RuntimeCameraState(options.Default, null, 0f, 0f);
    }

    /// <summary>
    /// Tries full path, short name and tag in that order, then caches the result. The same animator
    /// state therefore gets the same instance each time, which OnUpdate relies on when it compares
    /// references.
    /// </summary>
    public RuntimeCameraState GetStateForAnimatorState(AnimatorStateInfo info)
    {
        if (_cachedStates.TryGetValue(info.FullPathHash, out var cached)) return cached;
        var found = _poseSettings.GetValueOrDefault(info.FullPathHash)
            ?? _poseSettings.GetValueOrDefault(info.ShortNameHash)
            ?? _poseSettings.GetValueOrDefault(info.TagHash)
            ?? _defaultState;
        _cachedStates[info.FullPathHash] = found;
        return found;
    }

    public void Dispose()
    {
        _poseSettings.Clear();
        _cachedStates.Clear();
    }
}

/// <summary>
/// Follows a pose animator and gives the camera an additive record for the pose, faded in while the first-person
/// camera is in one of the configured camera states and out otherwise. Nothing in the battle sets it up, so no pose
/// offset reaches the camera.
/// </summary>
public class PoseController : Behaviour
{
    public Animator _animator = null!;
    public AnimationEvents _animationEvents = null!;
    public PoseCameraSettings _cameraSettings = new();
    static readonly int _poseParamId = Animator.StringToHash("Pose");
    /// <summary>
    /// Reused for each result, so a caller sees its values change at the next request.
    /// </summary>
    readonly StateParameters _stateParameters = new();
    readonly StateParameters _nextStateParameters = new();
    StateInfo? _currentCameraState;
    StateInfo? _nextCameraState;
    /// <summary>
    /// Share of the next state in the mix: 0 shows the current state only, 1 the next only.
    /// </summary>
    float _lerpTime;
    PoseCameraStatesController? _cameraStatesController;
    IDisposable? _subscription;
    float _blend = 1f;
    bool _cameraOffsetEnabled = true;

    public float blend => _blend;
    /// <summary>
    /// True while a second state has been entered and the first has not yet been left.
    /// </summary>
    public bool IsComplex => _currentCameraState is not null && _nextCameraState is not null;
    public StateInfo? currentCameraState => _currentCameraState;

    /// <summary>
    /// The table is kept across repeated subscriptions. The three handlers are held in one
    /// disposable so that Unsubscribe can drop them together.
    /// </summary>
    public void Subscribe()
    {
        _cameraStatesController ??= new PoseCameraStatesController(_cameraSettings.cameraOptions);
        var enter = _animationEvents.SubscribeOnEnter(OnEnter);
        var exit = _animationEvents.SubscribeOnExit(OnExit);
        var update = _animationEvents.SubscribeOnUpdate(OnUpdate);
        _subscription = new R3.CompositeDisposable(enter, exit, update);
    }

    public void Unsubscribe()
    {
        _subscription?.Dispose();
        _subscription = null;
        _currentCameraState = null;
    }

    /// <summary>
    /// Slide is sent as 0; the other poses are sent as their own numeric value.
    /// </summary>
    public void UpdatePose(CharacterPose pose) => _animator.SetInteger(_poseParamId, pose == CharacterPose.Slide ? 0 : (int)pose);

    // ----- animator events (every layer) -----

    public void OnEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_cameraStatesController is null) return;
        // Outside a transition the entered state counts at once in full, hence 1.
        var weight = animator.IsInTransition(layer) ? animator.GetAnimatorTransitionInfo(layer).NormalizedTime : 1f;
        var state = new StateInfo(_cameraStatesController.GetStateForAnimatorState(info), info.NormalizedTime);
        // The first state becomes current. A later one waits as next, replacing any state already
        // waiting, until OnExit promotes it.
        if (_currentCameraState is not null)
        {
            _nextCameraState = state;
            _lerpTime = weight;
        }
        else _currentCameraState = state;
    }

    public void OnUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_cameraStatesController is null) return;
        var state = _cameraStatesController.GetStateForAnimatorState(info);
        // A looping state keeps its running time, such as 1.3, while one that does not loop is
        // held at its end, 1.
        var time = info.Loop ? info.NormalizedTime : Math.Clamp(info.NormalizedTime, 0f, 1f);
        var weight = animator.IsInTransition(layer) ? animator.GetAnimatorTransitionInfo(layer).NormalizedTime : 0f;
        // With no current state, the one being updated is taken over as if just entered, so
        // tracking can begin in the middle of a state.
        if (_currentCameraState is null)
        {
            OnEnter(animator, info, layer);
            return;
        }
        // Records are compared by reference, so animator states that resolve to the same record,
        // such as the default, count as one state here.
        if (ReferenceEquals(_currentCameraState.state, state)) _currentCameraState.time = time;
        else if (_nextCameraState is not null && ReferenceEquals(_nextCameraState.state, state))
        {
            _nextCameraState.time = time;
            _lerpTime = weight;
        }
    }

    /// <summary>
    /// The waiting state takes over; with none waiting, nothing is current until the next enter or
    /// update.
    /// </summary>
    public void OnExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        _currentCameraState = _nextCameraState;
        _nextCameraState = null;
    }

    /// <summary>The pose's additive camera record while the first-person camera is in <paramref name="mainStateName"/>.</summary>
    public StateParameters GetCameraAdditionalStateParameters(string? mainStateName)
    {
        _stateParameters.Reset();
        // Only sets the direction of the fade. The record below is still scaled by the present
        // blend, so an offset that is no longer wanted shrinks over several frames instead of
        // jumping to zero.
        _cameraOffsetEnabled = mainStateName is not null && _cameraSettings.availableStates.Contains(mainStateName);
        if (_currentCameraState is not null && _nextCameraState is not null)
        {
            Evaluate(_currentCameraState, _stateParameters);
            // Only the first record is reset: the second keeps its values as the defaults of its "None" settings.
            Evaluate(_nextCameraState, _nextStateParameters);
            _stateParameters.Lerp(_nextStateParameters, _lerpTime);
        }
        else if (_currentCameraState is not null) Evaluate(_currentCameraState, _stateParameters);
        else if (_nextCameraState is not null) Evaluate(_nextCameraState, _stateParameters);
        return _stateParameters;
    }

    /// <summary>
    /// The record is both input and output: its present values serve as defaults for absent
    /// settings, and the results overwrite them, scaled by the blend. Time has to be set before the
    /// getters, because they sample at the stored time.
    /// </summary>
    void Evaluate(StateInfo info, StateParameters p)
    {
        info.Clean();
        var s = info.state;
        s.UpdateTime(info.time);
        p.playerFov = s.GetPlayerCameraFov(p.playerFov, 0f) * _blend;
        p.scopeCameraIsOrtho = false;
        p.scopeFov = s.GetScopeCameraFov(p.scopeFov, 0f) * _blend;
        // Camera states hold no orthographic size, so the value already in the record is only
        // scaled.
        p.scopeOrthoSize *= _blend;
        p.envFov = s.GetEnvironmentCameraFOV(p.envFov) * _blend;
        p.weaponPos = s.GetWeaponPosition(p.weaponPos) * _blend;
        p.weaponRot = s.GetWeaponRotation(p.weaponRot) * _blend;
        p.cameraPos = s.GetCameraPosition(p.cameraPos) * _blend;
        p.cameraRot = s.GetCameraRotation(p.cameraRot) * _blend;
    }

    protected override void Update()
    {
        if (_cameraStatesController is null) return;
        // For example, a frame of 0.02 seconds at speed 2 moves the blend by 0.04, so a full fade
        // takes 25 such frames.
        var step = Time.DeltaTime * _cameraSettings.blendSpeed;
        _blend = Math.Clamp(_blend + (_cameraOffsetEnabled ? step : -step), 0f, 1f);
    }

    protected override void OnDestroy()
    {
        _cameraStatesController?.Dispose();
        // Clearing the reference also stops the handlers and Update, which test it first.
        _cameraStatesController = null;
    }
}
