/*
 * Steers one flying bot along a list of waypoints. A path comes from the pathfinder through
 * OnPathComplete, or directly from OverridePath or SetLoopedPath; UpdateAgent then advances past
 * waypoints, smooths and limits the velocity and returns the next pose for the caller to apply.
 * MoveTowards is a separate way to move: it stores a position that the next UpdateAgent returns
 * instead of following the path. ResetPath leaves the agent stopped, so IsStopped must be set to
 * false before a new path is followed.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// A flying bot's steering: asks the grid pathfinder for paths and follows their waypoints. It moves nothing itself:
/// the fly path-agent system applies the pose <see cref="UpdateAgent"/> returns.
/// </summary>
public class PathAgent : Behaviour, IPathResultReceiver
{
    public float maxAcceleration = 20f;
    public float pickNextWaypointDist = 2f;
    public float slowdownDistance = 0.6f;
    public float maxSpeed = 5f;
    public float smoothAccelerationTime = 0.1f;
    public float upAngleThreshold = 45f;
    public float rotationSpeed = 180f;
    public bool preventMovingBackwards = true;
    public bool slowWhenNotFacingTarget = true;

    Vector3 _targetPos;
    Vector3 _lastPos;
    bool _targetReached;
    Vector3 _velocity;
    float _lastDeltaTime;
    float _currentAcceleration;
    int _nodeIndex;
    /// <summary>
    /// Path length beyond the current target waypoint; the stretch from the bot to that waypoint is
    /// added in UpdateAgent.
    /// </summary>
    float _remainingNodesDistance;
    float _remainingDistance;
    NodePathfinder? _pathfinder;
    bool _isStopped;
    bool _isPathLooped;
    /// <summary>
    /// Position chosen by MoveTowards, used up by the next UpdateAgent.
    /// </summary>
    Vector3? _simulatedPosition;

    public List<Vector3> Path { get; } = new();
    public bool IsPathPending { get; private set; }
    public bool IsPathOK { get; private set; }
    public float CurrentSpeed { get; private set; }
    public float RotationSpeed => rotationSpeed;
    public bool IsTargetReached => _targetReached;
    public float RemainingDistance => _remainingDistance;

    public NodePathfinder? pathfinder
    {
        get => _pathfinder;
        set => _pathfinder = value;
    }

    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (!value) return;
            // Clearing the smoothing state too makes the bot start from rest when it is released.
            _velocity = Vector3.Zero;
            _currentAcceleration = 0f;
        }
    }

    /// <summary>Read by the move view of the bots.</summary>
    public bool isStopped => _isStopped;

    /// <summary>
    /// Without this the first CurrentSpeed after enabling would count the jump from wherever the
    /// agent was last updated.
    /// </summary>
    protected override void OnEnable() => _lastPos = Transform.Position;

    public void SetPathfinder(NodePathfinder pathfinder) => _pathfinder = pathfinder;

    /// <summary>
    /// Path and IsPathOK are untouched, so the bot goes on along its old path until the answer
    /// arrives. False means no callback will follow.
    /// </summary>
    public bool RequestPath(Vector3 start, Vector3 end)
    {
        IsPathPending = _pathfinder is not null && _pathfinder.RequestPath(this, start, end);
        return IsPathPending;
    }

    public void ResetPath()
    {
        IsPathPending = false;
        IsPathOK = false;
        IsStopped = true;
        _nodeIndex = 0;
        _targetReached = false;
        _isPathLooped = false;
        _pathfinder?.RemovePathRequest(this);
    }

    /// <summary>
    /// Copies the points, because the pathfinder reuses its list. The bot heads for point 1, as
    /// point 0 is where the path starts: with points at 0, 3 and 7 on a line, the remaining node
    /// distance is 7 - 3 = 4.
    /// </summary>
    public void OnPathComplete(List<Vector3> points)
    {
        Path.Clear();
        _remainingNodesDistance = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            Path.Add(points[i]);
            if (i > 0) _remainingNodesDistance += Vector3.Distance(points[i - 1], points[i]);
        }
        IsPathPending = false;
        _isPathLooped = false;
        IsPathOK = Path.Count > 1;
        // A new path is followed even after an earlier one was reached.
        _targetReached = false;
        if (Path.Count < 2) return;
        _nodeIndex = 1;
        _targetPos = Path[1];
        _remainingNodesDistance -= Vector3.Distance(Path[0], Path[1]);
        _remainingDistance = _remainingNodesDistance;
    }

    public void OnPathFailed()
    {
        IsPathPending = false;
        // This also ends the following of an earlier path.
        IsPathOK = false;
    }

    public void OverridePath(Vector3 start, Vector3 end)
    {
        Path.Clear();
        Path.Add(start);
        Path.Add(end);
        IsPathPending = false;
        _isPathLooped = false;
        IsPathOK = true;
        _targetReached = false;
        _nodeIndex = 1;
        _targetPos = end;
        _remainingNodesDistance = 0f;
        _remainingDistance = 0f;
    }

    /// <summary>
    /// Expects a closed list whose last point repeats the first, and a startIndex inside it. Index
    /// 0 is allowed; Traverse treats it as the end of the segment from the last point.
    /// </summary>
    public void SetLoopedPath(IReadOnlyList<Vector3> circularPath, int startIndex)
    {
        Path.Clear();
        Path.AddRange(circularPath);
        IsPathPending = false;
        _isPathLooped = true;
        IsPathOK = Path.Count > 1;
        _targetReached = false;
        if (Path.Count < 2) return;
        _nodeIndex = startIndex;
        _targetPos = Path[startIndex];
        var sum = 0f;
        for (var i = startIndex + 1; i < Path.Count; i++) sum += Vector3.Distance(Path[i - 1], Path[i]);
        _remainingNodesDistance = sum;
        _remainingDistance = sum;
    }

    public Vector3 GetTargetPos() => _targetPos;

    /// <summary>
    /// Takes one straight step towards the target without a path. It is dropped within 0.1 units of
    /// the target, when either cell is missing, or when the step enters another cell that is
    /// occupied. At speed 5 and dt 0.02 a target 2 units away gives a factor of 0.05, a step of
    /// 0.1; the clamp to 1 prevents overshooting.
    /// </summary>
    public void MoveTowards(Vector3 target, float dt)
    {
        if (_pathfinder is null) return;
        var p = Transform.Position;
        var delta = target - p;
        if (delta.LengthSquared() < 0.01f) return;
        var own = _pathfinder.GetNode(p);
        if (own is null) return;
        var next = p + delta * Math.Clamp(maxSpeed * dt / delta.Length(), 0f, 1f);
        var node = _pathfinder.GetNode(next);
        if (node is null) return;
        if (node != own && node.IsOccupied) return;
        _simulatedPosition = next;
        // Claims the cell, so that searches and other agents' steps keep out of it.
        node.IsOccupied = true;
    }

    public void NextNode()
    {
        _nodeIndex++;
        if (_nodeIndex >= Path.Count)
        {
            if (!_isPathLooped)
            {
                _targetReached = true;
                _nodeIndex = Path.Count - 1;
                return;
            }
            // The last point equals the first, so the next real target after a lap is point 1.
            _nodeIndex = 1;
        }
        _remainingNodesDistance -= Vector3.Distance(Path[_nodeIndex - 1], Path[_nodeIndex]);
        _targetPos = Path[_nodeIndex];
    }

    public void UpdateAgent(float deltaTime, out Vector3 nextPosition, out Quaternion nextRotation)
    {
        _lastDeltaTime = deltaTime;
        var p = Transform.Position;
        var forward = Transform.Forward;
        CurrentSpeed = deltaTime > 0f ? Vector3.Distance(p, _lastPos) / deltaTime : 0f;
        _lastPos = p;
        nextRotation = Transform.Rotation;
        nextPosition = _simulatedPosition ?? p;
        // A step from MoveTowards wins over the path, even while stopped, and keeps the current
        // rotation.
        if (_simulatedPosition is not null)
        {
            _simulatedPosition = null;
            return;
        }
        if (!IsPathOK || _isStopped) return;

        Traverse(p, pickNextWaypointDist);
        if (_targetReached)
        {
            // Once the target is reached, the path's last point is returned on each call until
            // another path is set.
            nextPosition = Path[^1];
            return;
        }

        var dir = _targetPos - p;
        var a = dir.Length();
        // On a looped path the node distance is not refilled after a lap and drops below zero,
        // hence the lower bound.
        _remainingDistance = a + MathF.Max(_remainingNodesDistance, 0f);
        // The speed limit tapers with the square root: 0.15 left of a slowdownDistance of 0.6
        // gives half of maxSpeed.
        var k = _remainingDistance < slowdownDistance ? MathF.Sqrt(_remainingDistance / slowdownDistance) : 1f;
        var desired = (a > 0.00001f ? dir / a : Vector3.Zero) * maxSpeed;
        _velocity = SmoothVelocity(desired, deltaTime);
        // Measured before clamping, since ClampVelocity may return zero for a bot facing away, and
        // the turn below must still happen then. A zero velocity gives 0 degrees, which counts as
        // vertical and leaves the rotation alone.
        var angleUp = AngleDegrees(_velocity, Vector3.UnitY);
        _velocity = ClampVelocity(_velocity, maxSpeed * k, forward, angleUp);

        var step = _velocity * deltaTime;
        if (step.LengthSquared() > _remainingDistance * _remainingDistance)
            step = step.LengthSquared() > 0f ? Vector3.Normalize(step) * _remainingDistance : step;
        nextPosition = p + step;

        if (angleUp < upAngleThreshold || angleUp > 180f - upAngleThreshold || _lastDeltaTime < 0.00001f) return;
        // Only the heading turns; the bot doesn't pitch towards higher or lower waypoints.
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var look = QuaternionMath.LookRotation(flat, Vector3.UnitY);
        var current = Transform.Rotation;
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        if (MathF.Abs(Quaternion.Dot(current, look)) > 0.999999f)
        {
            nextRotation = look;
            return;
        }
        nextRotation = QuaternionMath.RotateTowards(current, look, rotationSpeed * _lastDeltaTime);
    }

    /// <summary>
    /// Position of p projected on the segment: 0 at a, 1 at b, above 1 past it. From (0,0,0) to
    /// (4,0,0), p = (5,1,0) gives 20 / 16 = 1.25. A segment of almost no length counts as passed,
    /// which skips the doubled points where route legs meet.
    /// </summary>
    static float SegmentParameter(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        return lengthSquared <= 0.000001f ? 1f : Vector3.Dot(p - a, ab) / lengthSquared;
    }

    /// <summary>
    /// Skips waypoints the bot has flown past, then those within r. The last point is never skipped
    /// by projection, so arrival takes coming within r of it. With points 1 unit apart and r = 2, a
    /// bot at point 0 heads for point 3.
    /// </summary>
    void Traverse(Vector3 p, float r)
    {
        var count = Path.Count;
        if (_isPathLooped && _nodeIndex == 0 && SegmentParameter(p, Path[count - 1], Path[0]) >= 1f) NextNode();
        while (!_targetReached && _nodeIndex < count - 1 && _nodeIndex > 0)
        {
            if (SegmentParameter(p, Path[_nodeIndex - 1], Path[_nodeIndex]) >= 1f) NextNode();
            else break;
        }
        while (!_targetReached && _nodeIndex <= count - 1 && Vector3.DistanceSquared(Path[_nodeIndex], p) <= r * r) NextNode();
    }

    /// <summary>
    /// Only the magnitude is smoothed; the direction switches to the desired one at once.
    /// _currentAcceleration carries SmoothDamp's state from call to call.
    /// </summary>
    Vector3 SmoothVelocity(Vector3 desired, float dt)
    {
        if (maxAcceleration <= 0f) return Vector3.Zero;
        var s = EngineMath.SmoothDamp(_velocity.Length(), desired.Length(), ref _currentAcceleration, smoothAccelerationTime, maxAcceleration, dt);
        return desired * s;
    }

    /// <summary>
    /// Near-vertical flight is limited by speed alone, since facing means nothing there. Otherwise
    /// the limit shrinks as the bot looks away: full from a dot product of 0.3, 0.7 when moving
    /// sideways, never under 0.2. With preventMovingBackwards a negative dot product gives zero, so
    /// the bot turns on the spot first.
    /// </summary>
    Vector3 ClampVelocity(Vector3 velocity, float limit, Vector3 forward, float angleUp)
    {
        if (angleUp < upAngleThreshold || angleUp > 180f - upAngleThreshold || !slowWhenNotFacingTarget || (forward.X == 0f && forward.Z == 0f))
        {
            var length = velocity.Length();
            return length > limit ? velocity / length * limit : velocity;
        }
        var magnitude = velocity.Length();
        var u = magnitude > 0.00001f ? velocity / magnitude : Vector3.Zero;
        var d = Vector3.Dot(forward, u);
        if (preventMovingBackwards && d < 0f) return Vector3.Zero;
        return u * MathF.Min(magnitude, limit * Math.Clamp(d + 0.7f, 0.2f, 1f));
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var product = a.Length() * b.Length();
        if (product < 1e-15f) return 0f;
        // Rounding can push the cosine slightly beyond 1, where Acos would return NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / product, -1f, 1f)) * (180f / MathF.PI);
    }
}
