using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it collides and slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, stands on slopes up to <see cref="SlopeLimit"/> and reports what it touched.
/// A move runs three passes: up by the step offset, along the ground, then down by the step offset plus any fall,
/// so a step that fits under the offset is climbed and an edge is walked off. It is also a collider for queries,
/// triggers and rigid bodies. Colliders on its own object and below it never block it.
/// </summary>
public sealed class CharacterController : Collider
{
    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    private readonly record struct Touch(Collider Collider, Vector3 Point, Vector3 Normal, Pass Pass, Vector3 Direction, float Moved);

    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private float _slopeLimit = 45f;
    // One move's lists, shared by the controllers of a thread so that none grows lists of its own as crowds gather: a
    // move has done with them before it reports its touches, the only place another move can start.
    [ThreadStatic] private static List<Touch>? t_touches;
    [ThreadStatic] private static List<Collider>? t_nearby;
    // What a move may touch: the colliders near its whole path that block this controller, in the broad phase's
    // order, gathered once per move; each step's query picks its own from them.
    [ThreadStatic] private static List<Collider>? t_reach;
    private List<Touch> _touches = null!;
    private List<Collider> _nearby = null!;
    private List<Collider> _reach = null!;
    private Aabb _reachBox;
    private bool _hasReach;
    private float _moved;
    private float _stepTop;
    private int _reporting;
    private ControllerColliderHit? _hit;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); InvalidateShape(); }
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); InvalidateShape(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    /// <summary>Highest step climbed without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>
    /// Gap the capsule keeps to what it stands on or leans against; a move that closes it touches. A controller at
    /// rest on the floor hovers this far above it, so a sphere cast down from its feet finds the ground.
    /// </summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this do nothing.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move ended touching ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Speed of the last move (its displacement over the frame's delta time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale) =>
        BuildAt(world.Translation, rotation, lossyScale);

    private const float MaxSweepSteps = 20_000f;

    // Upright whatever the object's rotation: radius from the wider horizontal scale, height from the vertical.
    private WorldShape BuildAt(Vector3 position, Quaternion rotation, Vector3 lossyScale) =>
        CapsuleCollider.Build(position + Vector3.Transform(_center * lossyScale, rotation), Vector3.UnitY, lossyScale, _radius, _height, 1);

    /// <summary>
    /// Moves by <paramref name="motion"/> with collide-and-slide and returns where it touched. Each touched collider is
    /// reported to the <see cref="IControllerColliderHitReceiver"/> behaviours of this object before the move returns.
    /// A disabled or inactive controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Takes(motion)) return CollisionFlags.None;
        var transform = Transform;
        var start = transform.Position;
        if (motion.Length() < MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags;
        }
        _touches = t_touches ??= new List<Touch>();
        _nearby = t_nearby ??= new List<Collider>();
        _reach = t_reach ??= new List<Collider>();
        _touches.Clear();
        _moved = 0f;
        var flags = CollisionFlags.None;
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        var shape = BuildAt(start, rotation, scale);
        var bottomOffset = shape.A - start;
        var topOffset = shape.B - start;
        var radius = shape.Radius;
        var cosSlope = MathF.Cos(_slopeLimit * EngineMath.Deg2Rad);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var climb = horizontal.LengthSquared() > 1e-12f && StepOffset > 0f ? StepOffset : 0f;
        var rise = climb + MathF.Max(motion.Y, 0f);
        GatherReach(start, bottomOffset, topOffset, radius, horizontal.Length() + rise + MathF.Abs(motion.Y) + climb);
        var pos = start;
        // The highest point a step may have: the feet at the start of the move plus the step offset.
        _stepTop = start.Y + bottomOffset.Y - radius + climb + 1e-3f;

        if (rise > 0f) pos = Sweep(pos, new Vector3(0f, rise, 0f), Pass.Up, bottomOffset, topOffset, radius, cosSlope, ref flags);
        var climbed = Math.Clamp(pos.Y - start.Y - MathF.Max(motion.Y, 0f), 0f, climb);
        pos = Sweep(pos, horizontal, Pass.Side, bottomOffset, topOffset, radius, cosSlope, ref flags);
        var drop = climbed + MathF.Max(-motion.Y, 0f);
        if (drop > 0f) pos = Sweep(pos, new Vector3(0f, -drop, 0f), Pass.Down, bottomOffset, topOffset, radius, cosSlope, ref flags);

        _hasReach = false;
        _reach.Clear();
        transform.Position = pos;
        CollisionFlags = flags;
        var dt = (SceneObject.World ?? World.Current).Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        ReportTouches();
        return flags;
    }

    /// <summary>
    /// Whether <see cref="Move"/> moves at all by <paramref name="motion"/>. One that does brings the physics poses up
    /// to date first, as any query does; one that does not leaves them for the next query.
    /// </summary>
    public bool Moves(Vector3 motion) => Takes(motion) && !(motion.Length() < MinMoveDistance);

    private bool Takes(Vector3 motion) =>
        Enabled && Scene is not null && float.IsFinite(motion.X) && float.IsFinite(motion.Y) && float.IsFinite(motion.Z);

    private Vector3 Sweep(Vector3 pos, Vector3 motion, Pass pass, Vector3 bottom, Vector3 top, float radius, float cosSlope, ref CollisionFlags flags)
    {
        var length = motion.Length();
        if (length < 1e-7f) return pos;
        var direction = motion / length;
        // Steps of at most half the radius keep the core from passing through thin walls, also on a long move
        // (a hitch's long frame); the cap only bounds the work for absurd lengths.
        var steps = (int)Math.Clamp(MathF.Ceiling(length / MathF.Max(radius * 0.5f, 0.01f)), 1f, MaxSweepSteps);
        var step = motion / steps;
        for (var i = 0; i < steps; i++)
        {
            var before = pos;
            pos += step;
            pos = Resolve(pos, pass, bottom, top, radius, cosSlope, direction, ref flags);
            _moved += Vector3.Distance(before, pos);
        }
        return pos;
    }

    private Vector3 Resolve(Vector3 pos, Pass pass, Vector3 bottom, Vector3 top, float radius, float cosSlope, Vector3 direction, ref CollisionFlags flags)
    {
        var scene = Scene!;
        var self = Transform;
        var skin = MathF.Max(SkinWidth, 0f);
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var a = pos + bottom;
            var b = pos + top;
            var box = new Aabb(Vector3.Min(a, b) - new Vector3(radius + skin), Vector3.Max(a, b) + new Vector3(radius + skin));
            // Inside the move's reach its gathered colliders stand for a query of their own: the same colliders in the
            // same order, as nothing moves while this controller does.
            var inReach = _hasReach && _reachBox.Contains(box);
            if (!inReach)
            {
                _nearby.Clear();
                scene.CollectCandidates(box, _nearby);
            }
            var candidates = inReach ? _reach : _nearby;
            var pushed = false;
            foreach (var other in candidates)
            {
                if (inReach)
                {
                    if (!scene.TreeBox(other).Overlaps(box)) continue;
                }
                else if (!Blocks(scene, other, self)) continue;
                // The capsule keeps a gap of the skin width to what it touches; closing the gap is a contact.
                if (!ShapeMath.RoundContact(a, b, radius, other.Shape, skin, out var separation, out var point, out var normal)) continue;
                var depth = skin - separation;
                var push = normal * depth;
                var walkable = normal.Y >= cosSlope - 1e-4f;
                var step = pass == Pass.Down && !walkable && normal.Y > 0.05f && point.Y <= _stepTop && IsStepEdge(other, point, normal, cosSlope);
                if ((pass == Pass.Side || (pass == Pass.Down && !step)) && !walkable)
                {
                    // Along the ground, anything too steep to stand on is a wall: push back level, never up.
                    var level = new Vector3(normal.X, 0f, normal.Z);
                    var len = level.Length();
                    if (len > 1e-4f)
                    {
                        level /= len;
                        push = level * MathF.Min(depth / MathF.Max(Vector3.Dot(normal, level), 0.05f), radius);
                    }
                }
                else if (pass == Pass.Down && normal.Y > 0.05f)
                {
                    // Coming down onto an edge or a slope: settle straight up onto it instead of being thrown back,
                    // so a step that the up pass cleared is landed on.
                    push = new Vector3(0f, MathF.Min(depth / normal.Y, radius), 0f);
                }
                pos += push;
                a += push;
                b += push;
                pushed = true;
                flags |= Classify(pass, normal, walkable);
                Remember(other, point, normal, pass, direction);
            }
            if (!pushed) break;
        }
        return pos;
    }

    // The layer test before the walk up the hierarchy: most colliders near a crowd are other characters' hit bodies,
    // on layers a controller passes through.
    private bool Blocks(PhysicsScene scene, Collider other, Transform self) =>
        !(other.IsTrigger || !other.Enabled || !scene.MayInteract(this, other) || other.Transform.IsChildOf(self));

    /// <summary>Gathers the colliders that block this controller near its capsule at <paramref name="start"/>, grown by <paramref name="travel"/>.</summary>
    private void GatherReach(Vector3 start, Vector3 bottomOffset, Vector3 topOffset, float radius, float travel)
    {
        var scene = Scene!;
        var a = start + bottomOffset;
        var b = start + topOffset;
        var grow = new Vector3(radius + MathF.Max(SkinWidth, 0f) + travel + radius);
        var reach = new Aabb(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow);
        _hasReach = false;
        if (!float.IsFinite(grow.X)) return;
        _nearby.Clear();
        scene.CollectCandidates(reach, _nearby);
        _reach.Clear();
        var self = Transform;
        foreach (var other in _nearby)
            if (Blocks(scene, other, self)) _reach.Add(other);
        _reachBox = reach;
        _hasReach = true;
    }

    /// <summary>
    /// An edge touched from above is a step when the surface just past it is walkable; a steep slope touched the same
    /// way is not, and stays a wall.
    /// </summary>
    private bool IsStepEdge(Collider other, Vector3 point, Vector3 normal, float cosSlope)
    {
        var inward = new Vector3(-normal.X, 0f, -normal.Z);
        if (inward.LengthSquared() < 1e-8f) return true;
        inward = Vector3.Normalize(inward);
        var probe = point + inward * 0.02f + Vector3.UnitY * (StepOffset + 0.01f);
        return other.Raycast(new Ray(probe, -Vector3.UnitY), out var hit, StepOffset + 0.05f) && hit.Normal.Y >= cosSlope - 1e-4f;
    }

    private static CollisionFlags Classify(Pass pass, Vector3 normal, bool walkable)
    {
        if (walkable && normal.Y > 0f) return CollisionFlags.Below;
        if (normal.Y < -0.5f) return CollisionFlags.Above;
        return pass switch
        {
            Pass.Up => CollisionFlags.Above,
            Pass.Down when normal.Y > 0f => CollisionFlags.Below,
            _ => CollisionFlags.Sides,
        };
    }

    private void Remember(Collider other, Vector3 point, Vector3 normal, Pass pass, Vector3 direction)
    {
        foreach (var t in _touches)
            if (ReferenceEquals(t.Collider, other) && t.Pass == pass) return;
        _touches.Add(new Touch(other, point, normal, pass, direction, _moved));
    }

    private void ReportTouches()
    {
        if (_touches.Count == 0) return;
        // Pooled copies, not fields: a receiver may move this controller again before the loop ends.
        var components = SceneObject.Components;
        var receivers = System.Buffers.ArrayPool<IControllerColliderHitReceiver>.Shared.Rent(components.Count);
        var touches = System.Buffers.ArrayPool<Touch>.Shared.Rent(_touches.Count);
        var receiverCount = 0;
        var touchCount = _touches.Count;
        try
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { IsActiveAndEnabled: true } and IControllerColliderHitReceiver r) receivers[receiverCount++] = r;
            if (receiverCount == 0) return;
            _touches.CopyTo(touches);
            // The outermost report reuses one hit; a receiver that moves this controller again gets fresh ones.
            var reuse = _reporting++ == 0;
            for (var i = 0; i < touchCount; i++)
            {
                var t = touches[i];
                ControllerColliderHit hit;
                if (reuse)
                {
                    hit = _hit ??= new ControllerColliderHit(this, t.Collider, t.Point, t.Normal, t.Direction, t.Moved);
                    hit.Set(this, t.Collider, t.Point, t.Normal, t.Direction, t.Moved);
                }
                else hit = new ControllerColliderHit(this, t.Collider, t.Point, t.Normal, t.Direction, t.Moved);
                for (var j = 0; j < receiverCount; j++)
                {
                    var r = receivers[j];
                    try { r.OnControllerColliderHit(hit); }
                    catch (Exception e) { EngineLog.Exception(e, (EngineObject)r); }
                }
            }
        }
        finally
        {
            if (receiverCount > 0) _reporting--;
            System.Array.Clear(receivers, 0, receiverCount);
            System.Array.Clear(touches, 0, touchCount);
            System.Buffers.ArrayPool<IControllerColliderHitReceiver>.Shared.Return(receivers);
            System.Buffers.ArrayPool<Touch>.Shared.Return(touches);
        }
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _hasReach = false;
        _reporting = 0;
        _hit = null;
        CollisionFlags = CollisionFlags.None;
        Velocity = Vector3.Zero;
    }
}
