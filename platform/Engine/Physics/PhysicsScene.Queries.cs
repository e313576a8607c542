using System.Numerics;

namespace Platform.Engine.Physics;

// Ray casts, sphere casts and sphere overlaps against the scene's colliders.
public sealed partial class PhysicsScene
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    // Every layer is a bit of the mask, so a query of all layers need not look up the collider's object.
    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        c.Enabled && (!c.IsTrigger || triggers) && (layerMask == AllLayers || (layerMask & (1 << c.SceneObject.Layer)) != 0);

    private static bool Normalize(ref Vector3 direction)
    {
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(len)) return false;
        direction /= len;
        return true;
    }

    // ----- rays -----

    /// <summary>The nearest hit of a ray (direction need not be normalised; a zero direction hits nothing).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance >= 0f)) return false;
        Sync();
        var visitor = new ClosestRay(_items, _shapes, origin, direction, layerMask, HitsTriggers(queryTriggerInteraction), QueriesHitBackfaces);
        _tree.RayWalk(origin, direction, maxDistance, 0f, ref visitor);
        if (visitor.Item < 0) return false;
        var t = visitor.Distance;
        hit = new RaycastHit { Point = origin + direction * t, Normal = visitor.Normal, Distance = t, Collider = _items[visitor.Item], TriangleIndex = visitor.Triangle };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something lies on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>Every hit of a ray, one per collider (its nearest), in no particular order.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CastAll(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, list, null);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into the caller's buffer; hits past its length are dropped. Returns the count written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CastAll(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, null, results);
    }

    // ----- sphere casts -----

    /// <summary>
    /// The nearest collider that a sphere moving from <paramref name="origin"/> along the direction touches.
    /// Colliders the sphere already overlaps at its start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        Sync();
        var visitor = new ClosestSweep(this, origin, direction, radius, layerMask, HitsTriggers(queryTriggerInteraction));
        _tree.RayWalk(origin, direction, maxDistance, radius, ref visitor);
        if (visitor.Hit.Collider is null) return false;
        hit = visitor.Hit;
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider a moving sphere touches, in no particular order. Colliders it overlaps at its start are
    /// included with distance 0, the normal against the direction and the point nearest to the start.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CastAll(origin, direction, radius, maxDistance, layerMask, queryTriggerInteraction, list, null);
        return list.ToArray();
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CastAll(origin, direction, radius, maxDistance, layerMask, queryTriggerInteraction, null, results);
    }

    private int CastAll(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction q,
        List<RaycastHit>? list, RaycastHit[]? buffer)
    {
        if (!Normalize(ref direction) || !(maxDistance >= 0f) || !(radius >= 0f)) return 0;
        if (buffer is { Length: 0 }) return 0;
        Sync();
        var visitor = new AllCasts(this, origin, direction, radius, layerMask, HitsTriggers(q), list, buffer);
        _tree.RayWalk(origin, direction, maxDistance, radius, ref visitor);
        return visitor.Count;
    }

    // ----- overlaps -----

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(position, radius, layerMask, queryTriggerInteraction, list, null, stopAtFirst: false);
        return list.ToArray();
    }

    /// <summary>The colliders touching a sphere, into the caller's buffer; those past its length are dropped. Returns the count written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(position, radius, layerMask, queryTriggerInteraction, null, results, stopAtFirst: false);
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(position, radius, layerMask, queryTriggerInteraction, null, null, stopAtFirst: true) > 0;

    private int Overlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, List<Collider>? list, Collider[]? buffer, bool stopAtFirst)
    {
        if (!(radius >= 0f)) return 0;
        if (buffer is { Length: 0 }) return 0;
        Sync();
        var visitor = new SphereOverlap(this, position, radius, layerMask, HitsTriggers(q), list, buffer, stopAtFirst);
        _tree.BoxWalk(new Aabb(position - new Vector3(radius), position + new Vector3(radius)), ref visitor);
        return visitor.Count;
    }

    /// <summary>Colliders whose world boxes overlap a box (a coarse test, for the simulation and the controller).</summary>
    internal void CollectCandidates(in Aabb box, List<Collider> into)
    {
        Sync();
        var visitor = new Candidates(this, into);
        _tree.BoxWalk(box, ref visitor);
    }

    /// <summary>The box the broad phase holds for a collider of this scene (valid until the next sync).</summary>
    internal ref readonly Aabb TreeBox(Collider c) => ref _tree.LeafBox(c.SceneIndex);

    // ----- visitors -----

    private struct ClosestRay(Collider[] items, WorldShape[] shapes, Vector3 origin, Vector3 direction, int mask, bool triggers, bool backFaces)
        : BoundingVolumeTree.IVisitor
    {
        // The nearest hit so far by its item (-1: none); the hit itself is made once, at the end, with no collider
        // stored on every nearer hit.
        public int Item = -1;
        public float Distance;
        public Vector3 Normal;
        public int Triangle;

        public bool Visit(int item, ref float maxT)
        {
            if (!Accepts(items[item], mask, triggers)) return true;
            if (!ShapeMath.Ray(shapes[item], origin, direction, maxT, backFaces, out var t, out var n, out var triangle)) return true;
            maxT = t;
            Item = item;
            Distance = t;
            Normal = n;
            Triangle = triangle;
            return true;
        }
    }

    private struct ClosestSweep(PhysicsScene scene, Vector3 origin, Vector3 direction, float radius, int mask, bool triggers) : BoundingVolumeTree.IVisitor
    {
        public RaycastHit Hit; // its collider stays null until something is hit

        public bool Visit(int item, ref float maxT)
        {
            var c = scene._colliders[item];
            if (!Accepts(c, mask, triggers)) return true;
            if (!ShapeMath.SphereCast(c.Shape, origin, direction, radius, maxT, scene.QueriesHitBackfaces, out var t, out var p, out var n, out var inside)) return true;
            if (inside) return true;
            maxT = t;
            Hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c, TriangleIndex = -1 };
            return true;
        }
    }

    private struct AllCasts(PhysicsScene scene, Vector3 origin, Vector3 direction, float radius, int mask, bool triggers,
        List<RaycastHit>? list, RaycastHit[]? buffer) : BoundingVolumeTree.IVisitor
    {
        public int Count;

        public bool Visit(int item, ref float maxT)
        {
            var c = scene._colliders[item];
            if (!Accepts(c, mask, triggers)) return true;
            RaycastHit hit;
            if (radius > 0f)
            {
                if (!ShapeMath.SphereCast(c.Shape, origin, direction, radius, maxT, scene.QueriesHitBackfaces, out var t, out var p, out var n, out var inside)) return true;
                hit = new RaycastHit { Point = p, Normal = n, Distance = inside ? 0f : t, Collider = c, TriangleIndex = -1 };
            }
            else
            {
                if (!ShapeMath.Ray(c.Shape, origin, direction, maxT, scene.QueriesHitBackfaces, out var t, out var n, out var triangle)) return true;
                hit = new RaycastHit { Point = origin + direction * t, Normal = n, Distance = t, Collider = c, TriangleIndex = triangle };
            }
            if (buffer is not null)
            {
                buffer[Count++] = hit;
                return Count < buffer.Length;
            }
            list!.Add(hit);
            Count++;
            return true;
        }
    }

    private struct SphereOverlap(PhysicsScene scene, Vector3 centre, float radius, int mask, bool triggers,
        List<Collider>? list, Collider[]? buffer, bool stopAtFirst) : BoundingVolumeTree.IVisitor
    {
        public int Count;

        public bool Visit(int item, ref float maxT)
        {
            var c = scene._colliders[item];
            if (!Accepts(c, mask, triggers) || !ShapeMath.OverlapSphere(c.Shape, centre, radius)) return true;
            if (stopAtFirst) { Count = 1; return false; }
            if (buffer is not null)
            {
                buffer[Count++] = c;
                return Count < buffer.Length;
            }
            list?.Add(c);
            Count++;
            return true;
        }
    }

    private readonly struct Candidates(PhysicsScene scene, List<Collider> into) : BoundingVolumeTree.IVisitor
    {
        public bool Visit(int item, ref float maxT)
        {
            into.Add(scene._colliders[item]);
            return true;
        }
    }
}
