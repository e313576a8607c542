using System.Numerics;

namespace Platform.Engine.Physics;

// The fixed step: integrate bodies, find and solve contacts, then report collisions and trigger overlaps.
public sealed partial class PhysicsScene
{
    private const float ContactMargin = 0.005f;
    private const float PenetrationSlop = 0.002f;

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public Rigidbody BodyA;
        public Rigidbody? BodyB;
        public Vector3 Normal;   // from B towards A
        public float Depth;
        public Vector3 Point;
        public float TargetSpeed;
        public float NormalImpulse;
        public float Friction;
        public Vector3 RelativeVelocity;
    }

    private readonly record struct Pair(Collider A, Collider B);

    private sealed class CollisionRecord
    {
        public required Collider A;
        public required Collider B;
        public readonly List<ContactPoint> PointsForA = new();
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        /// <summary>Kept from an earlier step because every body on it sleeps: it raises no stay.</summary>
        public bool Asleep;
    }

    private readonly List<Contact> _contacts = new();
    private readonly List<Collider> _candidates = new();
    private Dictionary<long, CollisionRecord> _collisions = new();
    private Dictionary<long, CollisionRecord> _previousCollisions = new();
    private Dictionary<long, Pair> _triggers = new();
    private Dictionary<long, Pair> _previousTriggers = new();
    private readonly List<Pair> _triggerOrder = new();
    // The enabled triggers of the step being found, so solid colliders far from all of them skip the broad phase.
    private readonly List<Collider> _liveTriggers = new();

    /// <summary>Advances bodies by <paramref name="deltaTime"/> seconds and raises the callbacks (the world's fixed step calls this).</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) return;
        _simulating++;
        try { Step(deltaTime); }
        finally { _simulating--; }
    }

    // The step's copies of the body, joint and trigger lists live between steps (callbacks may change the lists);
    // a step run from inside a callback makes its own.
    private int _simulating;
    private Rigidbody[] _bodyCopy = Array.Empty<Rigidbody>();
    private Joint[] _jointCopy = Array.Empty<Joint>();
    private readonly List<Pair> _exits = new();
    private readonly List<(ContactPhase Phase, CollisionRecord Record)> _collisionEvents = new();

    private static T[] CopyOf<T>(List<T> list, ref T[] kept, bool reuse)
    {
        if (!reuse) return list.ToArray();
        if (kept.Length != list.Count) kept = new T[list.Count];
        list.CopyTo(kept);
        return kept;
    }

    private void Step(float deltaTime)
    {
        Sync();
        var bodies = CopyOf(_bodies, ref _bodyCopy, _simulating == 1);
        for (var i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (!b.Live || b.IsKinematic || b.IsSleeping) continue;
            var v = b.Velocity + b.PendingVelocity + (b.UseGravity ? Gravity * deltaTime : Vector3.Zero);
            var w = b.AngularVelocity + b.PendingAngular;
            v *= Math.Clamp(1f - b.Drag * deltaTime, 0f, 1f);
            w *= Math.Clamp(1f - b.AngularDrag * deltaTime, 0f, 1f);
            b.PendingVelocity = b.PendingAngular = Vector3.Zero;
            b.SetVelocityFromStep(v, w);
            var t = b.Transform;
            var q = t.Rotation;
            if (w != Vector3.Zero)
                q = Quaternion.Normalize(q + new Quaternion(w.X, w.Y, w.Z, 0f) * q * (0.5f * deltaTime));
            t.SetPositionAndRotation(t.Position + StopAtSolids(b, v * deltaTime), q);
        }
        Sync();
        WakeTouchedSleepers(bodies);

        FindContacts(bodies);
        SolveContacts(deltaTime);
        SolveJoints();
        FinishBodies(bodies, deltaTime);
        Sync();
        FindTriggers();
        RaiseCollisionEvents();
        RaiseTriggerEvents();
    }

    /// <summary>
    /// The step's move of a fast round body, cut where it first meets something that does not move with contacts.
    /// A move longer than the body's radius could otherwise carry it past a thin wall's middle, and the contacts
    /// would then push it out on the far side. A body already overlapping a surface keeps only the part of its move
    /// along that surface, so it is pushed back out on the side it came from.
    /// </summary>
    private Vector3 StopAtSolids(Rigidbody b, Vector3 move)
    {
        if (!b.DetectCollisions) return move;
        foreach (var a in b.Colliders)
        {
            if (!a.Enabled || a.IsTrigger || !a.Shape.IsRound) continue;
            var shape = a.Shape;
            var length = move.Length();
            if (!(length > shape.Radius)) continue;
            var swept = Aabb.Union(shape.Bounds, new Aabb(shape.Bounds.Min + move, shape.Bounds.Max + move)).Expanded(ContactMargin);
            _candidates.Clear();
            CollectCandidates(swept, _candidates);
            foreach (var o in _candidates)
            {
                if (o.IsTrigger || o.AttachedBody is { IsKinematic: false } || o.AttachedBody is { DetectCollisions: false } || !MayInteract(a, o)) continue;
                if (!ComputeContact(shape, o.Shape, out var n, out var depth, out _) || depth <= 0f) continue;
                var into = Vector3.Dot(move, n);
                if (into < 0f) move -= n * into;
            }
            length = move.Length();
            if (!(length > shape.Radius)) continue;
            var dir = move / length;
            var reach = length;
            foreach (var o in _candidates)
            {
                if (o.IsTrigger || o.AttachedBody is { IsKinematic: false } || o.AttachedBody is { DetectCollisions: false } || !MayInteract(a, o)) continue;
                foreach (var from in (ReadOnlySpan<Vector3>)[shape.A, shape.Center, shape.B])
                {
                    if (ShapeMath.SphereCast(o.Shape, from, dir, shape.Radius, reach, false, out var t, out _, out _, out var inside) && !inside && t < reach)
                        reach = t;
                }
            }
            // Stopped just inside the contact margin, so this step's contacts find the surface and bounce off it.
            if (reach < length) move = dir * MathF.Max(reach - ContactMargin * 0.5f, 0f);
        }
        return move;
    }

    internal long MoveStamp => _moveStamp;

    /// <summary>A sleeping body that something moved into since it fell asleep (a kinematic push, a dropped crate) wakes.</summary>
    private void WakeTouchedSleepers(Rigidbody[] bodies)
    {
        foreach (var b in bodies)
        {
            if (!b.IsSleeping || !b.Live || !b.DetectCollisions) continue;
            foreach (var a in b.Colliders)
            {
                if (!a.Enabled || a.IsTrigger) continue;
                _candidates.Clear();
                CollectCandidates(a.Shape.Bounds.Expanded(ContactMargin), _candidates);
                foreach (var o in _candidates)
                {
                    if (o.MovedAt <= b.SleptAt || o.IsTrigger || !MayInteract(a, o)) continue;
                    if (!ComputeContact(a.Shape, o.Shape, out _, out var depth, out _) || depth <= 0f) continue;
                    b.WakeUp();
                    break;
                }
                if (!b.IsSleeping) break;
            }
        }
    }

    private void FindContacts(Rigidbody[] bodies)
    {
        _contacts.Clear();
        (_previousCollisions, _collisions) = (_collisions, _previousCollisions);
        _collisions.Clear();
        foreach (var b in bodies)
        {
            b.InContact = false;
            if (!b.Live || b.IsKinematic || b.IsSleeping || !b.DetectCollisions) continue;
            foreach (var a in b.Colliders)
            {
                if (!a.Enabled || a.IsTrigger) continue;
                _candidates.Clear();
                CollectCandidates(a.Shape.Bounds.Expanded(ContactMargin), _candidates);
                foreach (var o in _candidates)
                {
                    if (o.IsTrigger || !MayInteract(a, o)) continue;
                    var ob = o.AttachedBody;
                    if (ob is { DetectCollisions: false }) continue;
                    var otherDynamic = ob is { IsKinematic: false };
                    // Two awake dynamic bodies: the pair is handled once, from the body listed first.
                    if (otherDynamic && !ob!.IsSleeping && Array.IndexOf(bodies, ob) < Array.IndexOf(bodies, b)) continue;
                    if (!ComputeContact(a.Shape, o.Shape, out var n, out var depth, out var point)) continue;
                    if (otherDynamic && ob!.IsSleeping) ob.WakeUp();
                    var vb = ob?.Velocity ?? Vector3.Zero;
                    var rel = b.Velocity - vb;
                    var vn = Vector3.Dot(rel, n);
                    var bounce = (a.EffectiveMaterial.Bounciness + o.EffectiveMaterial.Bounciness) * 0.5f;
                    _contacts.Add(new Contact
                    {
                        A = a, B = o, BodyA = b, BodyB = ob, Normal = n, Depth = depth, Point = point,
                        TargetSpeed = -vn > BounceThreshold ? -vn * bounce : 0f,
                        Friction = (a.EffectiveMaterial.Friction + o.EffectiveMaterial.Friction) * 0.5f,
                        RelativeVelocity = rel,
                    });
                }
            }
        }
        KeepSleepingContacts();
    }

    /// <summary>
    /// A body that falls asleep on something stays in contact with it: its pairs are not computed while it sleeps,
    /// so they are carried over (sending neither stay nor exit) until it wakes or the two no longer touch.
    /// </summary>
    private void KeepSleepingContacts()
    {
        foreach (var (key, record) in _previousCollisions)
        {
            if (_collisions.ContainsKey(key)) continue;
            var a = record.A;
            var b = record.B;
            if (!Asleep(a.AttachedBody, b.AttachedBody)) continue;
            if (a.Scene != this || b.Scene != this || !a.Enabled || !b.Enabled || a.IsTrigger || b.IsTrigger || !MayInteract(a, b)) continue;
            if (a.AttachedBody is { DetectCollisions: false } || b.AttachedBody is { DetectCollisions: false }) continue;
            if (!ComputeContact(a.Shape, b.Shape, out _, out _, out _) && !ComputeContact(b.Shape, a.Shape, out _, out _, out _)) continue;
            record.Asleep = true;
            _collisions[key] = record;
        }

        // Every moving body on the pair sleeps, and at least one does (static and kinematic sides do not count).
        static bool Asleep(Rigidbody? x, Rigidbody? y)
        {
            var any = false;
            foreach (var body in (ReadOnlySpan<Rigidbody?>)[x, y])
            {
                if (body is null || body.IsKinematic) continue;
                if (!body.IsSleeping || !body.Live) return false;
                any = true;
            }
            return any;
        }
    }

    private void SolveContacts(float dt)
    {
        var contacts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts);
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (var i = 0; i < contacts.Length; i++)
            {
                ref var c = ref contacts[i];
                var ia = c.BodyA.InverseMass;
                var ib = c.BodyB?.InverseMass ?? 0f;
                var sum = ia + ib;
                if (sum <= 0f) continue;
                var va = c.BodyA.Velocity;
                var vb = c.BodyB?.Velocity ?? Vector3.Zero;
                var vn = Vector3.Dot(va - vb, c.Normal);
                var lambda = (c.TargetSpeed - vn) / sum;
                var total = MathF.Max(c.NormalImpulse + lambda, 0f);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                va += c.Normal * (lambda * ia);
                vb -= c.Normal * (lambda * ib);
                // Friction against the sliding part, bounded by the normal impulse so far.
                var rel = va - vb;
                var tangent = rel - c.Normal * Vector3.Dot(rel, c.Normal);
                var speed = tangent.Length();
                if (speed > 1e-6f)
                {
                    var jt = MathF.Min(speed / sum, c.Friction * c.NormalImpulse);
                    var dir = tangent / speed;
                    va -= dir * (jt * ia);
                    vb += dir * (jt * ib);
                }
                c.BodyA.SetVelocityFromStep(va, c.BodyA.AngularVelocity);
                if (c.BodyB is { IsKinematic: false }) c.BodyB.SetVelocityFromStep(vb, c.BodyB.AngularVelocity);
            }
        }
        // Push overlapping bodies apart, each by its share of the inverse mass.
        foreach (ref var c in contacts)
        {
            c.BodyA.InContact = true;
            if (c.BodyB is not null) c.BodyB.InContact = true;
            var ia = c.BodyA.InverseMass;
            var ib = c.BodyB?.InverseMass ?? 0f;
            var sum = ia + ib;
            var depth = c.Depth - PenetrationSlop;
            if (sum <= 0f || depth <= 0f) continue;
            var push = depth * 0.8f;
            var ta = c.BodyA.Transform;
            var limitA = c.BodyA.MaxDepenetrationVelocity * dt;
            ta.Position += c.Normal * MathF.Min(push * ia / sum, limitA);
            if (c.BodyB is { IsKinematic: false } other)
                other.Transform.Position -= c.Normal * MathF.Min(push * ib / sum, other.MaxDepenetrationVelocity * dt);
        }
        foreach (ref var c in contacts) RecordCollision(c);
    }

    /// <summary>Pulls every jointed pair together and takes out its relative speed, each body by its inverse-mass share.</summary>
    private void SolveJoints()
    {
        if (_joints.Count == 0) return;
        foreach (var joint in CopyOf(_joints, ref _jointCopy, _simulating == 1))
        {
            if (!joint.Live) continue;
            var a = joint.SceneObject.GetComponent<Rigidbody>();
            var b = joint.ConnectedBody;
            if (a is null || b is null || !a.Live || !b.Live || a.Scene != this || b.Scene != this) continue;
            var ia = a.InverseMass;
            var ib = b.InverseMass;
            var sum = ia + ib;
            if (sum <= 0f) continue;
            if (a.IsSleeping && b.IsSleeping) continue;
            // A moving side wakes a sleeping one it is held to.
            if (a.IsSleeping && ia > 0f) a.WakeUp();
            if (b.IsSleeping && ib > 0f) b.WakeUp();
            var error = b.Transform.TransformPoint(joint.ConnectedAnchor) - a.Transform.TransformPoint(joint.Anchor);
            if (ia > 0f) a.Transform.Position += error * (ia / sum);
            if (ib > 0f) b.Transform.Position -= error * (ib / sum);
            var rel = a.Velocity - (b.IsKinematic ? Vector3.Zero : b.Velocity);
            if (ia > 0f) a.SetVelocityFromStep(a.Velocity - rel * (ia / sum), a.AngularVelocity);
            if (ib > 0f) b.SetVelocityFromStep(b.Velocity + rel * (ib / sum), b.AngularVelocity);
        }
    }

    private void RecordCollision(in Contact c)
    {
        var key = PairKey(c.A, c.B);
        if (!_collisions.TryGetValue(key, out var record))
        {
            record = new CollisionRecord { A = c.A, B = c.B, RelativeVelocity = c.RelativeVelocity };
            _collisions[key] = record;
        }
        if (record.PointsForA.Count > 0 && record.PointsForA[^1].Point == c.Point) return;
        record.PointsForA.Add(new ContactPoint(c.Point, c.Normal, -c.Depth));
        record.Impulse += c.Normal * c.NormalImpulse;
    }

    private void FinishBodies(Rigidbody[] bodies, float dt)
    {
        foreach (var b in bodies)
        {
            if (!b.Live || b.IsKinematic || b.IsSleeping) continue;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            // Touching things rolls and spins down: contacts carry no torque here, so they damp the spin instead.
            if (b.InContact) w *= Math.Clamp(1f - 2f * dt, 0f, 1f);
            b.SetVelocityFromStep(v, w);
            var energy = 0.5f * (v.LengthSquared() + w.LengthSquared());
            if (energy < SleepThreshold)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= 0.5f) b.Sleep();
            }
            else
            {
                b.SleepTimer = 0f;
            }
        }
    }

    // ----- shape against shape -----

    /// <summary>Contact of shape a against shape b: the normal points from b to a; depth is positive when they overlap.</summary>
    internal static bool ComputeContact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default;
        depth = 0f;
        point = default;
        if (a.IsRound)
        {
            if (!ShapeMath.RoundContact(a.A, a.B, a.Radius, b, ContactMargin, out var sep, out point, out normal)) return false;
            depth = -sep;
            return true;
        }
        if (b.IsRound)
        {
            if (!ShapeMath.RoundContact(b.A, b.B, b.Radius, a, ContactMargin, out var sep, out point, out var n)) return false;
            normal = -n;
            depth = -sep;
            return true;
        }
        if (a.Kind != ShapeKind.Box) return false;
        Span<Vector3> ca = stackalloc Vector3[8];
        Span<Vector3> axa = stackalloc Vector3[3];
        ShapeMath.BoxCorners(a.Center, a.Rotation, a.HalfExtents, ca);
        ShapeMath.BoxAxes(a.Rotation, axa);
        if (b.Kind == ShapeKind.Box)
        {
            Span<Vector3> cb = stackalloc Vector3[8];
            Span<Vector3> axb = stackalloc Vector3[3];
            ShapeMath.BoxCorners(b.Center, b.Rotation, b.HalfExtents, cb);
            ShapeMath.BoxAxes(b.Rotation, axb);
            return ShapeMath.Sat(ca, axa, axa, cb, axb, axb, ContactMargin, out normal, out depth, out point);
        }
        if (b.Kind != ShapeKind.Mesh) return false;
        var found = false;
        var tris = b.Triangles!;
        Span<Vector3> tv = stackalloc Vector3[3];
        Span<Vector3> tn = stackalloc Vector3[1];
        Span<Vector3> te = stackalloc Vector3[3];
        depth = float.MinValue;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            tv[0] = tris[i];
            tv[1] = tris[i + 1];
            tv[2] = tris[i + 2];
            var tb = new Aabb(Vector3.Min(tv[0], Vector3.Min(tv[1], tv[2])), Vector3.Max(tv[0], Vector3.Max(tv[1], tv[2])));
            if (!tb.Overlaps(a.Bounds.Expanded(ContactMargin))) continue;
            var n = Vector3.Cross(tv[1] - tv[0], tv[2] - tv[0]);
            if (n.LengthSquared() < 1e-12f) continue;
            tn[0] = Vector3.Normalize(n);
            te[0] = Vector3.Normalize(tv[1] - tv[0]);
            te[1] = Vector3.Normalize(tv[2] - tv[1]);
            te[2] = Vector3.Normalize(tv[0] - tv[2]);
            if (!ShapeMath.Sat(ca, axa, axa, tv, tn, te, ContactMargin, out var ni, out var di, out var pi)) continue;
            if (di > depth)
            {
                found = true;
                depth = di;
                normal = ni;
                point = pi;
            }
        }
        return found;
    }

    internal static bool ShapesOverlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Mesh && b.Kind == ShapeKind.Mesh) return false;
        var ok = a.Kind == ShapeKind.Mesh
            ? ComputeContact(b, a, out _, out var depth, out _)
            : ComputeContact(a, b, out _, out depth, out _);
        return ok && depth >= 0f;
    }

    // ----- triggers -----

    private void FindTriggers()
    {
        (_previousTriggers, _triggers) = (_triggers, _previousTriggers);
        _triggers.Clear();
        _triggerOrder.Clear();
        _liveTriggers.Clear();
        foreach (var c in _colliders)
            if (c.IsTrigger && c.Enabled) _liveTriggers.Add(c);
        // Only colliders that move with a body or a controller raise trigger reports, as two static colliders never start to touch.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var m = _colliders[i];
            if (!m.Enabled || (m.AttachedBody is null && m is not CharacterController)) continue;
            // A pair needs a trigger: a solid collider with none near it finds none in the broad phase either.
            if (!m.IsTrigger && !NearLiveTrigger(m.Shape.Bounds)) continue;
            _candidates.Clear();
            CollectCandidates(m.Shape.Bounds, _candidates);
            foreach (var o in _candidates)
            {
                if (!(m.IsTrigger || o.IsTrigger) || !MayInteract(m, o)) continue;
                var key = PairKey(m, o);
                if (_triggers.ContainsKey(key) || !ShapesOverlap(m.Shape, o.Shape)) continue;
                var pair = new Pair(m, o);
                _triggers[key] = pair;
                _triggerOrder.Add(pair);
            }
        }
    }

    /// <summary>
    /// Whether a live trigger's broad-phase box may overlap <paramref name="box"/>. The box is grown a little, so a
    /// trigger the broad phase would give is never missed; a false yes only costs the full walk.
    /// </summary>
    private bool NearLiveTrigger(in Aabb box)
    {
        if (_liveTriggers.Count == 0) return false;
        var grown = box.Expanded(1e-3f);
        foreach (var t in _liveTriggers)
            if (TreeBox(t).Overlaps(grown)) return true;
        return false;
    }

    private void RaiseTriggerEvents()
    {
        var exits = _simulating == 1 ? _exits : new List<Pair>();
        exits.Clear();
        foreach (var (key, pair) in _previousTriggers)
            if (!_triggers.ContainsKey(key)) exits.Add(pair);
        var current = _triggerOrder.ToArray();
        foreach (var pair in current)
            SendTrigger(_previousTriggers.ContainsKey(PairKey(pair.A, pair.B)) ? ContactPhase.Stay : ContactPhase.Enter, pair);
        foreach (var pair in exits) SendTrigger(ContactPhase.Exit, pair);
        exits.Clear();
    }

    private static void SendTrigger(ContactPhase phase, Pair pair)
    {
        SendTriggerTo(pair.A, phase, pair.B);
        SendTriggerTo(pair.B, phase, pair.A);
    }

    private static void SendTriggerTo(Collider receiver, ContactPhase phase, Collider other)
    {
        var owner = receiver.SceneObject;
        owner.SendTrigger(phase, other);
        var body = receiver.AttachedBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, owner)) body.SceneObject.SendTrigger(phase, other);
    }

    // ----- collisions -----

    private void RaiseCollisionEvents()
    {
        var events = _simulating == 1 ? _collisionEvents : new List<(ContactPhase Phase, CollisionRecord Record)>();
        events.Clear();
        foreach (var (key, record) in _collisions)
        {
            var known = _previousCollisions.ContainsKey(key);
            if (known && record.Asleep) continue; // sleeping bodies send no stay
            events.Add((known ? ContactPhase.Stay : ContactPhase.Enter, record));
        }
        foreach (var (key, record) in _previousCollisions)
            if (!_collisions.ContainsKey(key)) events.Add((ContactPhase.Exit, record));
        foreach (var (phase, record) in events)
        {
            var exit = phase == ContactPhase.Exit;
            var forA = exit ? Array.Empty<ContactPoint>() : record.PointsForA.ToArray();
            var forB = new ContactPoint[forA.Length];
            for (var i = 0; i < forA.Length; i++) forB[i] = forA[i] with { Normal = -forA[i].Normal };
            SendCollisionTo(record.A, phase, new Collision(record.B, forA, record.RelativeVelocity, record.Impulse));
            SendCollisionTo(record.B, phase, new Collision(record.A, forB, -record.RelativeVelocity, -record.Impulse));
        }
        events.Clear();
    }

    private static void SendCollisionTo(Collider receiver, ContactPhase phase, Collision collision)
    {
        var owner = receiver.SceneObject;
        owner.SendCollision(phase, collision);
        var body = receiver.AttachedBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, owner)) body.SceneObject.SendCollision(phase, collision);
    }
}
