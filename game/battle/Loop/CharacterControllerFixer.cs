using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Loop;

/// <summary>Collects the surfaces that block a walking character and turns them into a small push away from them.</summary>
public class CharacterControllerFixer : Behaviour, IControllerColliderHitReceiver
{
    public readonly record struct SCollision(Vector3 pos, Vector3 nor);

    public float maxCoef = 0.1f;
    public float sameContactAngleThreshold = 15f;
    public AnimationCurve? angleCoefCurve;

    // Room for a crowd's contacts from the start: lists that grow as bots gather allocate in the middle of a battle.
    readonly List<SCollision> _active = new(8);
    readonly List<SCollision> _rejected = new(8);
    CharacterController? _controller;
    Vector3 _currentStepBack, _stepBack, _finalStepBack;
    float _dotThreshold, _finalCoef;
    bool _isBot, _isPaused;

    public bool botMode => _isBot;
    public IReadOnlyList<SCollision> ActiveContacts => _active;
    public IReadOnlyList<SCollision> RejectedContacts => _rejected;

    protected override void Start() => Init();

    void Init()
    {
        _controller = GetComponent<CharacterController>();
        // The angle is taken as radians: the default 15 gives about -0.76, so only a contact facing nearly the
        // opposite way of a kept one is kept too.
        _dotThreshold = MathF.Cos(sameContactAngleThreshold);
    }

    public void ClearFinalBackStep() => _finalStepBack = Vector3.Zero;

    public Vector3 GetFinalBackStep() => _finalStepBack;

    public void SetBotMode(bool isBot) => _isBot = isBot;

    public void OnControllerColliderHit(ControllerColliderHit hit) => AddContact(hit.Point, hit.Normal);

    /// <summary>A contact of the controller's move: kept unless it points down, lies above half the height or repeats a kept one.</summary>
    public void AddContact(Vector3 point, Vector3 normal)
    {
        if (_isPaused || _controller is null) return;
        var contact = new SCollision(point, normal);
        if (normal.Y < 0f || point.Y > Transform.Position.Y + _controller.Height * 0.5f)
        {
            _rejected.Add(contact);
            return;
        }
        foreach (var a in _active)
            if (Vector3.Dot(a.nor, normal) >= _dotThreshold)
            {
                _rejected.Add(contact);
                return;
            }
        _active.Add(contact);
    }

    protected override void Update()
    {
        if (_isPaused || _controller is null) return;
        var sum = Vector3.Zero;
        foreach (var a in _active) sum += a.nor;
        _currentStepBack = sum;
    }

    protected override void FixedUpdate()
    {
        if (_controller is null) return;
        _stepBack = Slerp(_stepBack, _currentStepBack, 0.1f);
    }

    protected override void LateUpdate()
    {
        if (!_isPaused && _controller is not null && _active.Count > 0)
        {
            _currentStepBack = Normalized(_currentStepBack);
            _stepBack = Normalized(_stepBack);
            _finalCoef = maxCoef * (angleCoefCurve?.Evaluate(_stepBack.Y) ?? 1f);
            _finalStepBack = _stepBack * _finalCoef;
        }
        _active.Clear();
        _rejected.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _isPaused = paused;
        if (paused) return;
        _active.Clear();
        _rejected.Clear();
        _currentStepBack = Vector3.Zero;
        _stepBack = Vector3.Zero;
    }

    static Vector3 Normalized(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;

    // Spherical interpolation of two vectors: the direction turns, the length is interpolated.
    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        var rel = nb - na * dot;
        rel = rel.Length() > 1e-6f ? Vector3.Normalize(rel) : Vector3.Zero;
        return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * (la + (lb - la) * t);
    }
}
