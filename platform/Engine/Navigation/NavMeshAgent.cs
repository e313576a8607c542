using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh: plans a path to a destination (answered on the next navigation step),
/// steers along its corners with acceleration and braking, avoids other agents and obstacles by priority, and crosses
/// off-mesh links. With <see cref="UpdatePosition"/> off the agent simulates its position without moving the transform;
/// the owner moves the body and writes <see cref="NextPosition"/> back.
/// </summary>
public sealed class NavMeshAgent : NavComponent
{
    private const float AvoidHorizon = 2f;

    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _pathView = new();
    private NavMeshWorld.Location _loc;
    private bool _onMesh;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _desired;
    private Vector3 _chosen;
    private Vector3 _destination;
    private bool _pending;
    private bool _hasPath;
    private int _corner;
    private Vector3 _lastWritten;
    private bool _written;
    private float[]? _costs;
    private int _priority = 50;
    private bool _onLink;
    private OffMeshLinkData _linkData;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the transform turns towards the movement when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the transform above the mesh surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>0 is the most important, 99 the least: an agent gives way to agents of its own or a more important priority.</summary>
    public int AvoidancePriority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 99);
    }

    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public bool AutoTraverseOffMeshLink { get; set; } = true;

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public int AgentTypeId { get; set; }

    public bool IsStopped { get; set; }

    /// <summary>Placed on the mesh and taking part.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && _onMesh && _loc.Inst.Alive;

    public bool PathPending => _pending;

    public bool HasPath => _hasPath && !_pending;

    public NavMeshPathStatus PathStatus => _path.Status;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The simulated position (mesh point plus base offset).</summary>
    public Vector3 NextPosition
    {
        get => _position + Vector3.UnitY * BaseOffset;
        set
        {
            if (!IsOnNavMesh) return;
            MoveTo(value - Vector3.UnitY * BaseOffset);
        }
    }

    /// <summary>Current velocity; setting it replaces the simulated velocity for the next step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Vector3 DesiredVelocity => _desired;

    /// <summary>The corner the agent heads for.</summary>
    public Vector3 SteeringTarget => HasPath && _corner < _path.CornerCount ? _path.CornerList[_corner] : _position;

    /// <summary>Length of the rest of the path; 0 without a path, infinite while it is being planned.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            var corners = _path.CornerList;
            if (_corner >= corners.Count) return 0f;
            var d = Vector3.Distance(_position, corners[_corner]);
            for (var i = _corner + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>The current path from the agent's position on (the object is reused between calls).</summary>
    public NavMeshPath Path
    {
        get
        {
            _pathView.ClearCorners();
            if (!HasPath) return _pathView;
            _pathView.Status = _path.Status;
            _pathView.Add(_position);
            for (var i = _corner; i < _path.CornerCount; i++)
            {
                if (i == _corner && _corner > 0 && _path.LinkAfterCorner(i - 1) is { } crossing && _onLink) _pathView.MarkLinkAfterLast(crossing);
                _pathView.Add(_path.CornerList[i], _path.LinkAfterCorner(i));
            }
            return _pathView;
        }
    }

    public bool IsOnOffMeshLink => _onLink;

    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? _linkData : default;

    /// <summary>The next link on the path, when there is one.</summary>
    public OffMeshLinkData NextOffMeshLinkData
    {
        get
        {
            if (!HasPath) return default;
            for (var i = _corner; i < _path.CornerCount - 1; i++)
                if (_path.LinkAfterCorner(i) is { } l) return new OffMeshLinkData(l, _path.CornerList[i], _path.CornerList[i + 1], true, l.Activated);
            return default;
        }
    }

    public float GetAreaCost(int area)
    {
        NavMeshAreas.Check(area);
        return _costs?[area] ?? Navigation.GetAreaCost(area);
    }

    /// <summary>This agent's own cost for an area (at least 1); other agents keep the world's.</summary>
    public void SetAreaCost(int area, float cost)
    {
        NavMeshAreas.CheckCost(area, cost);
        _costs ??= (float[])Navigation.AreaCosts.Clone();
        _costs[area] = cost;
    }

    private NavMeshQueryFilter Filter => new(AgentTypeId, AreaMask);

    private float PlaceRange => MathF.Max(1f, Radius * 2f);

    /// <summary>Asks for a path to the point; it is planned on the next navigation step. False when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            EngineLog.Error($"SetDestination can only be called on an active agent that has been placed on a navigation mesh ('{Name}').");
            return false;
        }
        _destination = target;
        _pending = true;
        return true;
    }

    /// <summary>Plans into <paramref name="path"/> now, from the agent's position, with its areas and costs.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh) { path.ClearCorners(); return false; }
        return Navigation.CalculatePath(_loc, target, Filter, _costs ?? Navigation.AreaCosts, path);
    }

    /// <summary>Follows a path calculated elsewhere.</summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh || path.CornerCount == 0 || path.Status == NavMeshPathStatus.PathInvalid) return false;
        _path.CopyFrom(path);
        _pending = false;
        _hasPath = true;
        _corner = Math.Min(1, _path.CornerCount - 1);
        _destination = _path.CornerList[^1];
        return true;
    }

    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _path.ClearCorners();
        _corner = 0;
        _onLink = false;
    }

    /// <summary>
    /// Puts the agent (and its transform) on the mesh point nearest to <paramref name="newPosition"/>; the path is dropped.
    /// A disabled agent only moves its transform there, and is placed on the mesh when enabled.
    /// </summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!Navigation.Locate(newPosition, PlaceRange, Filter, out var loc)) return false;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = loc.World + Vector3.UnitY * BaseOffset;
            return true;
        }
        Place(loc);
        ResetPath();
        _velocity = Vector3.Zero;
        WriteTransform(force: true);
        return true;
    }

    /// <summary>Moves the agent along the mesh by <paramref name="offset"/> (blocked by edges).</summary>
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh) return;
        MoveTo(_position + offset);
        WriteTransform(force: false);
    }

    /// <summary>Ends the crossing of the current link: the agent stands at its end and goes on along the path.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink) return;
        _onLink = false;
        if (_linkData.Link is { } l) l.Occupied = false;
        if (Navigation.Locate(_linkData.EndPos, PlaceRange, Filter, out var loc)) Place(loc);
        _corner = Math.Min(_corner + 1, _path.CornerCount - 1);
        WriteTransform(force: false);
    }

    protected override void OnNavEnable()
    {
        Navigation.AddAgent(this);
        _onMesh = false;
        TryPlace(Transform.Position - Vector3.UnitY * BaseOffset);
        // From here on a move of the transform by someone else carries the agent along.
        _lastWritten = Transform.Position;
        _written = true;
    }

    protected override void OnNavDisable()
    {
        Navigation.RemoveAgent(this);
        if (_onLink && _linkData.Link is { } l) l.Occupied = false;
        _onMesh = false;
        _onLink = false;
        _pending = false;
        _hasPath = false;
        _velocity = Vector3.Zero;
    }

    private bool TryPlace(Vector3 p)
    {
        if (!Navigation.Locate(p, PlaceRange, Filter, out var loc)) return false;
        Place(loc);
        return true;
    }

    private void Place(in NavMeshWorld.Location loc)
    {
        _loc = loc;
        _position = loc.World;
        _onMesh = true;
    }

    private void MoveTo(Vector3 target)
    {
        var inst = _loc.Inst;
        var span = _loc.Span;
        var local = inst.Data.MoveAlong(ref span, _loc.Local, inst.Local3(target), AreaMask);
        _loc.Span = span;
        _loc.Local = local;
        _loc.World = _position = inst.World3(local);
        _loc.Node = inst.NodeBase + inst.Data.SpanRect[span];
    }

    private void WriteTransform(bool force)
    {
        if (!UpdatePosition && !force) return;
        var p = NextPosition;
        Transform.Position = p;
        _lastWritten = p;
        _written = true;
    }

    // ----- the navigation step -----

    internal void BeginStep()
    {
        if (!_onMesh || !_loc.Inst.Alive)
        {
            _onMesh = false;
            if (!TryPlace(Transform.Position - Vector3.UnitY * BaseOffset)) { _pending = false; return; }
            // The data under the agent changed: its path pointed into the old data.
            if (_hasPath) { _pending = true; _hasPath = false; }
        }
        if (UpdatePosition && _written && !_onLink && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-8f)
        {
            var target = Transform.Position - Vector3.UnitY * BaseOffset;
            if (Vector3.Distance(target, _position) <= PlaceRange) MoveTo(target);
            else TryPlace(target);
            _lastWritten = Transform.Position;
        }
        // A crossing in progress finishes first; the new path starts from the link's end.
        if (_pending && !_onLink)
        {
            _pending = false;
            _hasPath = Navigation.CalculatePath(_loc, _destination, Filter, _costs ?? Navigation.AreaCosts, _path);
            _corner = _hasPath ? Math.Min(1, _path.CornerCount - 1) : 0;
        }
    }

    private bool IsStopCorner(int i) => i >= _path.CornerCount - 1 || _path.LinkAfterCorner(i) is not null;

    internal void Steer(float dt)
    {
        _desired = Vector3.Zero;
        if (!IsOnNavMesh || _onLink || !_hasPath || IsStopped) return;
        var corners = _path.CornerList;
        if (_corner >= corners.Count) return;
        var to = corners[_corner] - _position;
        to.Y = 0f;
        var dist = to.Length();
        if (dist < 1e-4f) return;
        var final = _corner >= corners.Count - 1;
        var remaining = RemainingDistance;
        if (final && StoppingDistance > 0f && remaining < StoppingDistance) return;
        var speed = Speed;
        if (AutoBraking && final)
            speed = MathF.Min(speed, MathF.Max(MathF.Sqrt(2f * Acceleration * MathF.Max(remaining - StoppingDistance * 0.9f, 0f)), 0.1f));
        _desired = to / dist * speed;
    }

    internal void Avoid(float dt, List<NavMeshAgent> agents, List<NavMeshObstacle> obstacles)
    {
        _chosen = _desired;
        if (!IsOnNavMesh || _onLink || _desired.LengthSquared() < 1e-8f) { Accelerate(dt); return; }
        // Each neighbour by its level offset from this agent, worked out once rather than for every candidate heading.
        var near = new Neighbours();
        var range = Radius + Speed * AvoidHorizon;
        foreach (var o in agents)
        {
            if (o == this || !o.IsOnNavMesh || o._onLink || near.Count == Neighbours.Capacity) continue;
            if (o._priority > _priority) continue;
            var d = o._position - _position;
            if (MathF.Abs(d.Y) > (Height + o.Height) * 0.5f) continue;
            d.Y = 0f;
            if (d.Length() > range + o.Radius + o.Speed * AvoidHorizon) continue;
            var moving = o._desired.LengthSquared() > 1e-6f;
            near.Add(d, o._velocity, Radius + o.Radius, moving && o._priority == _priority);
        }
        foreach (var ob in obstacles)
        {
            if (near.Count == Neighbours.Capacity) break;
            var c = ob.WorldCenter;
            var d = c - _position;
            if (MathF.Abs(d.Y) > (Height + ob.Height) * 0.5f + 0.01f) continue;
            d.Y = 0f;
            if (d.Length() > range + ob.WorldRadius) continue;
            near.Add(d, ob.Velocity, Radius + ob.WorldRadius, false);
        }
        if (near.Count > 0) _chosen = ChooseVelocity(ref near);
        Accelerate(dt);
    }

    private void Accelerate(float dt)
    {
        var dv = _chosen - _velocity;
        dv.Y = 0f;
        var max = Acceleration * dt;
        var len = dv.Length();
        var v = len <= max || len < 1e-9f ? _chosen : _velocity + dv / len * max;
        v.Y = 0f;
        _velocity = v;
    }

    private static readonly float[] SpeedScales = [1f, 0.6f, 0.3f];

    private static readonly float[] HeadingAngles = [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    // Worked out once: every agent samples the same headings every frame.
    private static readonly (float Sin, float Cos)[] HeadingTurns = HeadingAngles.Select(a => MathF.SinCos(a * MathF.PI / 180f)).ToArray();

    /// <summary>Samples headings around the desired one and keeps the one that best trades closeness to it against time to collision.</summary>
    private Vector3 ChooseVelocity(ref Neighbours near)
    {
        ReadOnlySpan<float> angles = HeadingAngles;
        ReadOnlySpan<float> scales = SpeedScales;
        var speed = _desired.Length();
        var dir = _desired / speed;
        var best = Vector3.Zero;
        var bestPenalty = Penalty(Vector3.Zero, Vector3.Distance(Vector3.Zero, _desired), ref near);
        foreach (var s in scales)
        {
            for (var i = 0; i < angles.Length; i++)
            {
                var a = angles[i];
                var (sin, cos) = HeadingTurns[i];
                var cand = new Vector3(dir.X * cos + dir.Z * sin, 0f, -dir.X * sin + dir.Z * cos) * (speed * s);
                // A slight lean to one side, so that two agents meeting head-on pick opposite sides of each other.
                var lean = a < 0f ? 0.02f : 0f;
                // The collision term only adds, so a heading whose distance alone does not beat the best cannot win.
                var distance = Vector3.Distance(cand, _desired);
                if (distance + lean >= bestPenalty) continue;
                var penalty = Penalty(cand, distance, ref near) + lean;
                if (penalty < bestPenalty)
                {
                    bestPenalty = penalty;
                    best = cand;
                }
            }
        }
        return best;
    }

    /// <summary>The heading's cost: its distance from the wanted velocity, plus a term that grows as a collision comes sooner.</summary>
    private float Penalty(Vector3 cand, float distance, ref Neighbours near)
    {
        // A neighbour that moves too (of the same priority) is taken to do half of the avoiding.
        var tMin = near.SoonestContact(cand, 2f * cand - _velocity, AvoidHorizon);
        return tMin < AvoidHorizon ? distance + 1.5f / MathF.Max(tMin, 0.01f) : distance;
    }

    /// <summary>
    /// The neighbours an agent steers around, lane by lane: their level offsets, velocities and contact radii, with
    /// what does not depend on the heading worked out once. A heading's soonest contact with all of them takes a few
    /// eight-wide steps; each lane's time is worked out exactly as one neighbour at a time would.
    /// </summary>
    internal struct Neighbours
    {
        public const int Capacity = 16;

        [InlineArray(Capacity)]
        private struct Lanes
        {
            private float _first;
        }

        private Lanes _dx, _dz, _vx, _vz, _dd, _rr, _c, _shared, _valid;

        public int Count { get; private set; }

        /// <summary>A neighbour at level offset <paramref name="d"/> moving with <paramref name="v"/>, touched at distance <paramref name="r"/>.</summary>
        public void Add(Vector3 d, Vector3 v, float r, bool shared)
        {
            var i = Count++;
            var dd = d.X * d.X + d.Z * d.Z;
            var rr = r * r;
            _dx[i] = d.X;
            _dz[i] = d.Z;
            _vx[i] = v.X;
            _vz[i] = v.Z;
            _dd[i] = dd;
            _rr[i] = rr;
            _c[i] = dd - rr;
            _shared[i] = shared ? AllBits : 0f;
            _valid[i] = AllBits;
        }

        private static readonly float AllBits = BitConverter.Int32BitsToSingle(-1);

        /// <summary>
        /// The soonest time, up to <paramref name="horizon"/>, at which moving with <paramref name="cand"/> touches a
        /// neighbour; against a neighbour that shares the avoiding the relative velocity starts from
        /// <paramref name="sharedBase"/> instead.
        /// </summary>
        public float SoonestContact(Vector3 cand, Vector3 sharedBase, float horizon)
        {
            if (!Vector256.IsHardwareAccelerated)
            {
                var tMin = horizon;
                for (var i = 0; i < Count; i++) tMin = MathF.Min(tMin, TimeToCollision(i, cand, sharedBase));
                return tMin;
            }
            var candX = Vector256.Create(cand.X);
            var candZ = Vector256.Create(cand.Z);
            var baseX = Vector256.Create(sharedBase.X);
            var baseZ = Vector256.Create(sharedBase.Z);
            var soonest = Vector256.Create(horizon);
            for (var i = 0; i < Count; i += Vector256<float>.Count)
            {
                var shared = Load(ref _shared, i);
                var relX = Vector256.ConditionalSelect(shared, baseX, candX) - Load(ref _vx, i);
                var relZ = Vector256.ConditionalSelect(shared, baseZ, candZ) - Load(ref _vz, i);
                var closing = Load(ref _dx, i) * relX + Load(ref _dz, i) * relZ;
                var a = relX * relX + relZ * relZ;
                var disc = closing * closing - a * Load(ref _c, i);
                var t = (closing - Vector256.Sqrt(disc)) / a;
                // Each test as the one-neighbour form makes it; a lane that fails any (NaN included) never touches.
                var ahead = Vector256.GreaterThanOrEqual(t, Vector256<float>.Zero)
                    & ~Vector256.LessThan(a, Vector256.Create(1e-9f)) & ~Vector256.LessThan(disc, Vector256<float>.Zero);
                var apart = Vector256.ConditionalSelect(ahead, t, Vector256.Create(float.PositiveInfinity));
                var touching = Vector256.ConditionalSelect(Vector256.GreaterThan(closing, Vector256<float>.Zero), Vector256<float>.Zero,
                    Vector256.Create(float.PositiveInfinity));
                var lane = Vector256.ConditionalSelect(Vector256.LessThan(Load(ref _dd, i), Load(ref _rr, i)), touching, apart);
                lane = Vector256.ConditionalSelect(Load(ref _valid, i), lane, Vector256.Create(float.PositiveInfinity));
                soonest = Vector256.Min(soonest, lane);
            }
            // No lane holds NaN, so the order of the minimum does not matter (a zero's sign does not reach the cost).
            var m = horizon;
            for (var k = 0; k < Vector256<float>.Count; k++) m = MathF.Min(m, soonest.GetElement(k));
            return m;
        }

        private static Vector256<float> Load(ref Lanes lanes, int i) => Vector256.LoadUnsafe(ref lanes[0], (nuint)i);

        /// <summary>When neighbour <paramref name="i"/> is first touched; 0 when already overlapping and closing in.</summary>
        internal readonly float TimeToCollision(int i, Vector3 cand, Vector3 sharedBase)
        {
            var shared = BitConverter.SingleToInt32Bits(_shared[i]) != 0;
            var relX = (shared ? sharedBase.X : cand.X) - _vx[i];
            var relZ = (shared ? sharedBase.Z : cand.Z) - _vz[i];
            var dd = _dd[i];
            var closing = _dx[i] * relX + _dz[i] * relZ;
            if (dd < _rr[i]) return closing > 0f ? 0f : float.PositiveInfinity;
            var a = relX * relX + relZ * relZ;
            if (a < 1e-9f) return float.PositiveInfinity;
            var disc = closing * closing - a * _c[i];
            if (disc < 0f) return float.PositiveInfinity;
            var t = (closing - MathF.Sqrt(disc)) / a;
            return t >= 0f ? t : float.PositiveInfinity;
        }
    }

    internal void Integrate(float dt)
    {
        if (!IsOnNavMesh) return;
        var before = _position;
        if (_onLink)
        {
            if (AutoTraverseOffMeshLink)
            {
                var to = _linkData.EndPos - _position;
                var step = Speed * dt;
                if (to.Length() <= step) { _position = _linkData.EndPos; CompleteOffMeshLink(); }
                else _position += Vector3.Normalize(to) * step;
                _velocity = (_position - before) / dt;
                WriteTransform(force: false);
                Turn(dt);
            }
            return;
        }
        var delta = _velocity * dt;
        delta.Y = 0f;
        if (_hasPath && _corner < _path.CornerCount && IsStopCorner(_corner))
        {
            var to = _path.CornerList[_corner] - _position;
            to.Y = 0f;
            var len = delta.Length();
            if (len > 0f && Vector3.Dot(delta, to) > 0f && len >= to.Length()) delta = to;
        }
        if (delta.LengthSquared() > 0f) MoveTo(_position + delta);
        var moved = _position - before;
        moved.Y = 0f;
        _velocity = moved / dt;
        AdvanceCorners();
        WriteTransform(force: false);
        Turn(dt);
    }

    private void AdvanceCorners()
    {
        if (!_hasPath) return;
        var corners = _path.CornerList;
        while (_corner < corners.Count)
        {
            var c = corners[_corner];
            var to = c - _position;
            to.Y = 0f;
            var d = to.Length();
            if (_path.LinkAfterCorner(_corner) is { } link)
            {
                if (d > MathF.Max(0.05f, Radius * 0.25f)) return;
                // Switched off since the path was planned (another bot took it): plan again.
                if (!link.Activated || !link.IsActiveAndEnabled) { _pending = true; return; }
                _onLink = true;
                link.Occupied = true;
                _linkData = new OffMeshLinkData(link, c, corners[Math.Min(_corner + 1, corners.Count - 1)], true, true);
                _velocity = Vector3.Zero;
                return;
            }
            if (_corner >= corners.Count - 1) return;
            var prev = _corner > 0 ? corners[_corner - 1] : _position;
            var seg = c - prev;
            seg.Y = 0f;
            var passed = seg.LengthSquared() > 1e-8f && Vector3.Dot(to, seg) <= 0f;
            if (d > 0.1f && !passed) return;
            _corner++;
        }
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation) return;
        var v = _velocity;
        v.Y = 0f;
        if (v.LengthSquared() < 1e-4f) return;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z));
        Transform.Rotation = QuaternionMath.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
    }
}
