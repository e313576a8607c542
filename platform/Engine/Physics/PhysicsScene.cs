using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// The physics of one world: its live colliders and rigid bodies, the layer collision table, the query settings,
/// the queries and the fixed-step simulation with its trigger and collision callbacks. Made on first use of a world.
/// Shapes follow their transforms: every query and step first re-reads the poses that changed since the last one.
/// </summary>
public sealed partial class PhysicsScene : IDisposable
{
    // Tree boxes are a hair larger than the shapes so rays running exactly along a face still reach it.
    private const float TreeMargin = 1e-4f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private readonly BoundingVolumeTree _tree = new();
    private readonly int[] _layerCollides = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly IDisposable _hook;
    private Aabb[] _boxes = Array.Empty<Aabb>();
    // The tree's items side by side, as the leaves of a walk read them: no list and no collider to chase for a shape.
    private Collider[] _items = Array.Empty<Collider>();
    private WorldShape[] _shapes = Array.Empty<WorldShape>();
    private bool _structureDirty = true;
    private bool _shapesDirty;
    private bool _rereadAll = true;
    // Colliders whose transforms went stale since the last sync, told by the transforms themselves.
    private readonly List<Collider> _noted = new();
    private long _moveStamp;

    private PhysicsScene(World world)
    {
        World = world;
        Array.Fill(_layerCollides, -1);
        _hook = world.Hooks.Add(FramePhase.FixedStep, () => Simulate(world.Time.FixedDeltaTime));
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsScene Of(World world) => world.GetOrAddSystem(static w => new PhysicsScene(w));

    public World World { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether rays and sphere casts hit mesh triangles from behind.</summary>
    public bool QueriesHitBackfaces { get; set; }

    /// <summary>Closing speeds below this do not bounce, so bodies come to rest.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Mass-normalised kinetic energy below which a body may fall asleep.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    public int SolverIterations { get; set; } = 8;

    /// <summary>Live colliders, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<Rigidbody> Rigidbodies => _bodies;

    // ----- layers and pairs -----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(_layerCollides[layer]);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
    }

    /// <summary>Stops (or restarts) contacts and trigger reports between two colliders, whatever their layers.</summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        var key = PairKey(collider1, collider2);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider collider1, Collider collider2) => _ignoredPairs.Contains(PairKey(collider1, collider2));

    internal static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether two colliders may touch: both enabled, not one body, layers that collide, pair not ignored.</summary>
    internal bool MayInteract(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !a.Enabled || !b.Enabled) return false;
        if (a.AttachedBody is not null && ReferenceEquals(a.AttachedBody, b.AttachedBody)) return false;
        if ((_layerCollides[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0) return false;
        if (_joints.Count > 0 && Jointed(a.AttachedBody, b.AttachedBody)) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Two bodies held together by a joint that does not let them collide.</summary>
    private bool Jointed(Rigidbody? x, Rigidbody? y)
    {
        if (x is null || y is null) return false;
        foreach (var joint in _joints)
        {
            if (joint.EnableCollision || joint.ConnectedBody is not { } connected) continue;
            var own = joint.SceneObject.GetComponent<Rigidbody>();
            if ((ReferenceEquals(own, x) && ReferenceEquals(connected, y)) || (ReferenceEquals(own, y) && ReferenceEquals(connected, x))) return true;
        }
        return false;
    }

    // ----- registration -----

    internal void Add(Collider collider)
    {
        if (collider.Scene == this) return;
        collider.Scene?.Remove(collider);
        collider.Scene = this;
        collider.SceneIndex = _colliders.Count;
        collider.ShapeDirty = true;
        _colliders.Add(collider);
        (collider.Transform.PhysicsColliders ??= new List<Collider>(1)).Add(collider);
        _structureDirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (collider.Scene != this) return;
        WakeBodiesNear(collider);
        var index = collider.SceneIndex;
        var last = _colliders.Count - 1;
        if (index != last)
        {
            _colliders[index] = _colliders[last];
            _colliders[index].SceneIndex = index;
        }
        _colliders.RemoveAt(last);
        collider.Transform.PhysicsColliders?.Remove(collider);
        // A stale entry may stay in the noted list; it is skipped, as the collider is no longer this scene's.
        collider.MoveNoted = false;
        collider.Scene = null;
        collider.SceneIndex = -1;
        _structureDirty = true;
    }

    internal void ColliderEnabledChanged(Collider collider)
    {
        if (!collider.Enabled) WakeBodiesNear(collider);
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.Scene == this) return;
        body.Scene = this;
        _bodies.Add(body);
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.Scene != this) return;
        _bodies.Remove(body);
        body.Scene = null;
        _structureDirty = true;
    }

    internal void AddJoint(Joint joint)
    {
        if (joint.Scene == this) return;
        joint.Scene = this;
        _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.Scene != this) return;
        _joints.Remove(joint);
        joint.Scene = null;
    }

    internal void MarkShapeDirty() => _shapesDirty = true;

    internal void NoteMoved(Collider c)
    {
        if (c.MoveNoted) return;
        c.MoveNoted = true;
        _noted.Add(c);
    }

    private void ClearNoted()
    {
        foreach (var c in _noted) c.MoveNoted = false;
        _noted.Clear();
    }

    /// <summary>Sleeping bodies resting on a collider that goes away must fall again.</summary>
    private void WakeBodiesNear(Collider collider)
    {
        if (_bodies.Count == 0 || collider.ShapeDirty) return;
        var box = collider.Shape.Bounds.Expanded(0.05f);
        foreach (var body in _bodies)
        {
            if (!body.IsSleeping) continue;
            foreach (var c in body.Colliders)
                if (c.Shape.Bounds.Overlaps(box)) { body.WakeUp(); break; }
        }
    }

    // ----- pose synchronisation -----

    /// <summary>Re-reads every collider's pose now (queries and steps do this by themselves).</summary>
    public void SyncTransforms()
    {
        _rereadAll = true;
        Sync();
    }

    internal void Sync()
    {
        if (!_structureDirty && !_shapesDirty && !_rereadAll && _noted.Count == 0) return;
        var n = _colliders.Count;
        if (_structureDirty)
        {
            _structureDirty = false;
            _shapesDirty = false;
            _rereadAll = false;
            ClearNoted();
            foreach (var body in _bodies) body.Colliders.Clear();
            if (_boxes.Length < n)
            {
                var size = Math.Max(n, _boxes.Length * 2);
                _boxes = new Aabb[size];
                _items = new Collider[size];
                _shapes = new WorldShape[size];
            }
            for (var i = 0; i < n; i++)
            {
                var c = _colliders[i];
                c.RefreshShape();
                c.SyncedParent = c.Transform.Parent;
                AttachBody(c);
                _boxes[i] = c.Shape.Bounds.Expanded(TreeMargin);
                _items[i] = c;
                _shapes[i] = c.Shape;
            }
            // Colliders that left are not kept alive by the copies.
            Array.Clear(_items, n, _items.Length - n);
            Array.Clear(_shapes, n, _shapes.Length - n);
            _tree.Build(_boxes.AsSpan(0, n));
            return;
        }
        var moved = false;
        _moveStamp++;
        if (_shapesDirty || _rereadAll)
        {
            _shapesDirty = false;
            _rereadAll = false;
            ClearNoted();
            for (var i = 0; i < n; i++) moved |= Reread(_colliders[i]);
        }
        else
        {
            // Only these can have moved: every other collider's transform has stayed clean since it was last read.
            // The refits do not depend on their order.
            for (var i = 0; i < _noted.Count; i++)
            {
                var c = _noted[i];
                c.MoveNoted = false;
                if (c.Scene == this) moved |= Reread(c);
            }
            _noted.Clear();
        }
        if (_structureDirty || (moved && _tree.Refits > Math.Max(32, 16 * n)))
        {
            // A body joined or left a collider's hierarchy, or the tree is loose after many refits: rebuild. Walking
            // characters refit a few boxes at every move; a tighter bound rebuilt the whole tree several times a frame,
            // and one of four refits a collider every few frames of a crowd, while the walks over a tree that old
            // cost hardly more.
            _structureDirty = true;
            Sync();
        }
    }

    /// <summary>Re-reads one collider's pose; true when its shape moved.</summary>
    private bool Reread(Collider c)
    {
        var i = c.SceneIndex;
        var parent = c.Transform.Parent;
        var refreshed = c.RefreshShape();
        if (refreshed)
        {
            _boxes[i] = c.Shape.Bounds.Expanded(TreeMargin);
            _shapes[i] = c.Shape;
            _tree.Update(i, _boxes[i]);
            c.MovedAt = _moveStamp;
        }
        // A collider joins or leaves a body by moving in the hierarchy; that shows as a new pose or a new parent. The
        // walk up to the body is needed only when some transform has changed parent since it was last made: bodies
        // that come or go rebuild the structure themselves.
        if ((refreshed || !ReferenceEquals(parent, c.SyncedParent)) && c.BodyFoundAt != Transform.HierarchyChanges)
        {
            c.BodyFoundAt = Transform.HierarchyChanges;
            if (!ReferenceEquals(c.AttachedBody, EffectiveBody(c))) _structureDirty = true;
        }
        c.SyncedParent = parent;
        return refreshed;
    }

    private static Rigidbody? EffectiveBody(Collider c)
    {
        var body = c.SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);
        return body is not null && body.Scene == c.Scene ? body : null;
    }

    private static void AttachBody(Collider c)
    {
        c.BodyFoundAt = Transform.HierarchyChanges;
        var body = EffectiveBody(c);
        c.AttachedBody = body;
        body?.Colliders.Add(c);
    }

    public void Dispose() => _hook.Dispose();
}

