using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>One bone of an aiming chain and its share of the correction.</summary>
public sealed class AimingFollowTransform
{
    public Transform? transform;
    public Quaternion cachedLocalRotation = Quaternion.Identity;
    public float weight = 1f;
}

/// <summary>
/// Points a shooting bot's weapon at its aim point after the animator posed the model: for each bone of a short chain,
/// last to first, a two-probe secant search finds the yaw and then the pitch that turn the aiming dummy onto the
/// target, and the bone is blended towards them by its weight; passes repeat with halved probes until on target.
/// It also drives the animator's vertical-aiming parameter from the target's elevation.
/// </summary>
public class BotAnimationAimingController : Behaviour
{
    public const float CONST_EPSILON = 0.001f;

    // The chain as parallel arrays, root first: copies of a template rewire transforms held directly, not inside records.
    public Transform[] _controllableBones = [];
    public float[] _controllableWeights = [];
    public string _curveAimingName = "CurveAiming";
    public string _verticalAimingName = "VerticalAiming";
    public float _vertAimSmoothTime = 0.4f;
    public int _maxAimIterations = 5;
    public float _aimAngleThreshold = 0.01f;
    public float _vertAimingAnimAngleMax;
    public float _minRotAngle = -45f;
    public float _maxRotAngle = 45f;

    bool _aiming;
    public Transform? _aimTransform;
    public Transform? _aimAltTransform;
    Transform? _currentAimingTransform;
    bool _watchWeightAiming;
    float _weightAiming;
    Animator _animator = null!;
    int _curveAimingParamID;
    int _verticalAimingParamID;
    float? _aimParamPrev;
    float _vertAimSmoothCoef;
    public Vector3 _aimPoint;
    Vector3 _desireDir;
    Vector3 _assignDir;
    bool _chainBroken;

    public bool aiming => _aiming;
    public float weightAiming => _weightAiming;
    public float? aimParamPrev => _aimParamPrev;

    /// <summary>Sets the chain from records (the weights are normalized when the controller is created).</summary>
    public void SetChain(params AimingFollowTransform[] chain)
    {
        _controllableBones = chain.Select(c => c.transform!).ToArray();
        _controllableWeights = chain.Select(c => c.weight).ToArray();
    }

    protected override void Awake()
    {
        _vertAimingAnimAngleMax = MathF.Abs(_vertAimingAnimAngleMax);
        _animator = GetComponent<Animator>()!;
        var sum = 0f;
        foreach (var w in _controllableWeights) sum += w;
        if (_controllableWeights.Length > 0 && sum == 0f)
        {
            // Normalizing would divide by zero and turn every bone by NaN: such a chain aims nothing.
            EngineLog.Error($"BotAnimationAimingController on \"{SceneObject.Name}\": the aiming bone weights sum to 0; aiming is off", this);
            _chainBroken = true;
            return;
        }
        for (var i = 0; i < _controllableWeights.Length; i++) _controllableWeights[i] /= sum;
    }

    protected override void Start()
    {
        _curveAimingParamID = Animator.StringToHash(_curveAimingName);
        _verticalAimingParamID = Animator.StringToHash(_verticalAimingName);
        _watchWeightAiming = !string.IsNullOrEmpty(_curveAimingName);
    }

    public void SetAimPoint(Vector3 point) => _aimPoint = point;

    public void SetAimingEnabled(bool enable)
    {
        if (enable) _weightAiming = 1f;
        if (enable == _aiming) return;
        _aiming = enable;
        if (enable) return;
        _weightAiming = 0f;
        _aimParamPrev = null;
    }

    public void SetupAimTransform(Transform? transform)
    {
        _aimTransform = transform;
        _currentAimingTransform = transform;
    }

    public void SetupAltAimTransform(Transform? transform) => _aimAltTransform = transform;

    public void SetAimingMode(bool isMain) => _currentAimingTransform = isMain ? _aimTransform : _aimAltTransform;

    public void UpdateAimLook() => UpdateAimLook(Time.DeltaTime);

    public void UpdateAimLook(float deltaTime)
    {
        if (!_aiming || _chainBroken) return;
        if (_watchWeightAiming)
        {
            _weightAiming = _animator.GetFloat(_curveAimingParamID);
            if (_weightAiming == 0f) _aimParamPrev = null;
        }
        if (_weightAiming < CONST_EPSILON) return;
        AimBones();
        WriteVerticalParameter(deltaTime);
    }

    void AimBones()
    {
        var aim = _currentAimingTransform!;
        _desireDir = _aimPoint - aim.Position;
        var s = 1f;
        for (var i = 0; i < _maxAimIterations; i++)
        {
            CorrectChain(s);
            _desireDir = _aimPoint - aim.Position;
            _assignDir = aim.Forward;
            if (VectorMath.Angle(_assignDir, _desireDir) <= _aimAngleThreshold) return;
            s *= 0.5f;
        }
    }

    void CorrectChain(float step)
    {
        for (var i = _controllableBones.Length - 1; i >= 0; i--)
        {
            var bone = _controllableBones[i];
            var w = _controllableWeights[i] * _weightAiming;
            var q = BestRotation(bone, Vector3.UnitY, step);
            bone.Rotation = QuaternionMath.Lerp(bone.Rotation, q, w);
            q = BestRotation(bone, Transform.Right, step);
            bone.Rotation = QuaternionMath.Lerp(bone.Rotation, q, w);
        }
    }

    Quaternion BestRotation(Transform bone, Vector3 axis, float step)
    {
        var local = bone.LocalRotation;
        bone.RotateAround(bone.Position, axis, _minRotAngle * step);
        var e1 = SignedError(axis);
        var r1 = bone.Rotation;
        bone.LocalRotation = local;
        bone.RotateAround(bone.Position, axis, _maxRotAngle * step);
        var e2 = SignedError(axis);
        var r2 = bone.Rotation;
        bone.LocalRotation = local;
        var t = e1 == e2 ? 0f : Math.Clamp((0f - e1) / (e2 - e1), 0f, 1f);
        return QuaternionMath.Lerp(r1, r2, t);
    }

    float SignedError(Vector3 axis)
    {
        var aim = _currentAimingTransform!;
        return VectorMath.SignedAngle(aim.Forward, _aimPoint - aim.Position, axis);
    }

    void WriteVerticalParameter(float deltaTime)
    {
        var h = MathF.Sqrt(_desireDir.X * _desireDir.X + _desireDir.Z * _desireDir.Z);
        var y = _desireDir.Y;
        float value;
        if (MathF.Abs(h) < CONST_EPSILON)
        {
            value = y >= 0f ? 1f : -1f;
            _vertAimSmoothCoef = 0f;
        }
        else
        {
            var elevation = MathF.Atan2(y, h) * EngineMath.Rad2Deg;
            var target = _vertAimingAnimAngleMax == 0f ? -1f : Math.Clamp(elevation / _vertAimingAnimAngleMax, -1f, 1f);
            float start;
            if (_aimParamPrev is { } prev) start = prev;
            else
            {
                start = 0f;
                _vertAimSmoothCoef = 0f;
            }
            value = EngineMath.SmoothDamp(start, target, ref _vertAimSmoothCoef, _vertAimSmoothTime, deltaTime);
        }
        _aimParamPrev = value;
        _animator.SetFloat(_verticalAimingParamID, value);
    }
}
