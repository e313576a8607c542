/*
 * Picks mesh triangles with a ray, using plane and barycentric data computed once per triangle.
 * OnEnable builds that data and registers the mesh with PickManager, a frame hook refreshes the
 * world-to-local matrix, and OnDisable undoes all of it. PickManager.Pick asks each registered
 * mesh on an active object, and the mesh moves the ray into its local space, tests its box, then
 * its triangles. Distances are fractions of the ray's direction, not lengths, which lets hits on
 * differently scaled meshes be compared. The local ray and the candidate hit are static scratch
 * shared by the meshes, so picks must run one at a time.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// A mesh that rays can pick triangle by triangle without physics: per-triangle plane and barycentric data made
/// once when enabled, then a layer test, the mesh box, each triangle's box and the triangle itself.
/// </summary>
public sealed class PickableMesh : Behaviour
{
    /// <summary>A segment from origin to origin + direction, with the direction's reciprocals and their signs.</summary>
    public struct Ray
    {
        public Vector3 m_Origin;
        public Vector3 m_Direction;
        /// <summary>
        /// Valid only after Prepare; the Init overloads leave these and the signs at zero.
        /// </summary>
        public float m_DivX, m_DivY, m_DivZ;
        public int m_SignX, m_SignY, m_SignZ;

        public readonly Vector3 origin => m_Origin;
        public readonly Vector3 direction => m_Direction;

        public static void Init(out Ray ray, Vector3 origin, Vector3 direction) => ray = new Ray { m_Origin = origin, m_Direction = direction };

        /// <summary>
        /// Viewport 0..1 maps to NDC -1..1, so 0.5 becomes 0. The direction runs from the near to
        /// the far point unnormalized, which puts fraction 0 on the near plane and 1 on the far
        /// plane.
        /// </summary>
        public static void Init(out Ray ray, float viewportX, float viewportY, Matrix4x4 NDCToWorld)
        {
            var x = 2f * viewportX - 1f;
            var y = 2f * viewportY - 1f;
            var near = SpecMatrix.MulPoint(NDCToWorld, new Vector3(x, y, -1f));
            var far = SpecMatrix.MulPoint(NDCToWorld, new Vector3(x, y, 1f));
            Init(out ray, near, far - near);
        }

        public static void Init(out Ray ray, float pixelX, float pixelY, Camera camera)
        {
            var rect = camera.PixelRect;
            MATH.NDC_TO_WORLD(out var ndcToWorld, camera);
            Init(out ray, pixelX / rect.Width, pixelY / rect.Height, ndcToWorld);
        }

        /// <summary>Reciprocals and signs of the direction (a zero component gives an infinite reciprocal).</summary>
        public void Prepare()
        {
            m_DivX = 1f / m_Direction.X;
            m_DivY = 1f / m_Direction.Y;
            m_DivZ = 1f / m_Direction.Z;
            // A sign of 1 means the ray runs towards lower values, so it meets the box's max face
            // first; BoxTest picks its faces by this.
            m_SignX = m_DivX < 0 ? 1 : 0;
            m_SignY = m_DivY < 0 ? 1 : 0;
            m_SignZ = m_DivZ < 0 ? 1 : 0;
        }
    }

    public struct Intersection
    {
        public bool m_Hit;
        public PickableMesh? m_Mesh;
        public float m_Distance;
        /// <summary>
        /// m_u weighs vertex i2 and m_v weighs vertex i1; i0 gets the rest, 1 - u - v. Swapping the
        /// two would mirror the texture coordinates within the triangle.
        /// </summary>
        public float m_u, m_v;
        public int m_i, m_i0, m_i1, m_i2;

        public readonly PickableMesh? mesh => m_Mesh;
        public readonly float distance => m_Distance;
        /// <summary>
        /// In the mesh's local space. It is read from the live mesh, so a stored hit returns zero
        /// once that mesh is disabled.
        /// </summary>
        public readonly Vector3 normal => m_Hit && m_Mesh?.m_Barycenters is { } b ? b[m_i].normal : Vector3.Zero;

        public readonly Vector2 texcoord
        {
            get
            {
                if (!m_Hit || m_Mesh?.m_TexCoords is not { } uv) return Vector2.Zero;
                return uv[m_i0] + (uv[m_i2] - uv[m_i0]) * m_u + (uv[m_i1] - uv[m_i0]) * m_v;
            }
        }

        /// <summary>
        /// The maximal distance lets the first real candidate win the nearest-hit comparison
        /// without a special case.
        /// </summary>
        public static Intersection None => new() { m_Distance = float.MaxValue };
    }

    public struct Barycenter
    {
        public int i0, i1, i2;
        public Vector3 normal;
        /// <summary>
        /// The plane offset: a point x lies on the plane when dot(normal, x) + distance is 0.
        /// </summary>
        public float distance;
        public Vector3 v0, v1;
        public float dot00, dot01, dot11, coeff;
    }

    private int m_Layer;
    private Transform? m_CachedTransform;
    private Vector3 m_BoundsMin, m_BoundsMax;
    private Vector3[]? m_Vertices;
    private Vector2[]? m_TexCoords;
    private Barycenter[]? m_Barycenters;
    private Matrix4x4 m_WorldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Scratch for Pick, overwritten on each call that passes the layer check; results are copied
    /// out of it.
    /// </summary>
    private static Ray m_LocalRay;
    private static Intersection m_Intersection;
    private IDisposable? _frameHook;

    public int Layer => m_Layer;
    public IReadOnlyList<Barycenter>? barycenters => m_Barycenters;

    protected override void OnEnable()
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        // The UV count must match the vertex count because texcoord indexes the UVs with vertex
        // indices. An unsuitable mesh switches the component off before anything is registered.
        if (mesh is null || mesh.Vertices.Length == 0 || mesh.Uvs.Length != mesh.Vertices.Length || mesh.Triangles.Length < 3)
        {
            Enabled = false;
            return;
        }
        m_BoundsMin = mesh.Bounds.Min;
        m_BoundsMax = mesh.Bounds.Max;
        // Layer and bounds are read here only; a later change to either takes effect at the next
        // enable.
        m_Layer = SceneObject.Layer;
        m_CachedTransform = Transform;
        m_Vertices = mesh.Vertices;
        m_TexCoords = mesh.Uvs;
        var triangles = mesh.Triangles;
        // Integer division drops an incomplete last triangle: 8 indices give 2 triangles.
        m_Barycenters = new Barycenter[triangles.Length / 3];
        for (var t = 0; t < m_Barycenters.Length; t++) m_Barycenters[t] = MakeBarycenter(m_Vertices, triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2]);
        // Set at once so that a pick before the first Update hook already uses the right matrix.
        // Afterwards a move becomes visible to picks when the hook next runs.
        m_WorldToLocal = m_CachedTransform.WorldToLocalMatrix;
        PickManager.instance.Add(this);
        _frameHook = World.Hooks.Add(FramePhase.Update, () =>
        {
            if (m_CachedTransform is not null) m_WorldToLocal = m_CachedTransform.WorldToLocalMatrix;
        });
    }

    protected override void OnDisable()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        PickManager.instance.Remove(this);
        m_Vertices = null;
        m_TexCoords = null;
        // Pick takes a null here as "nothing to hit" and returns false.
        m_Barycenters = null;
        m_CachedTransform = null;
    }

    /// <summary>
    /// Plane and barycentric data of one triangle. A degenerate triangle gets a zero normal (never hit) and a zero
    /// coefficient instead of dividing by its zero area.
    /// </summary>
    public static Barycenter MakeBarycenter(Vector3[] p, int i0, int i1, int i2)
    {
        var b = new Barycenter { i0 = i0, i1 = i1, i2 = i2 };
        var cross = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
        var length = cross.Length();
        // IntersectTriangle gets a dot product of 0 from a zero normal and rejects the triangle as
        // not facing the ray.
        b.normal = length > 0.00001f ? cross / length : Vector3.Zero;
        b.distance = -Vector3.Dot(b.normal, p[i0]);
        b.v0 = p[i2] - p[i0];
        b.v1 = p[i1] - p[i0];
        b.dot00 = Vector3.Dot(b.v0, b.v0);
        b.dot01 = Vector3.Dot(b.v0, b.v1);
        b.dot11 = Vector3.Dot(b.v1, b.v1);
        var denominator = b.dot00 * b.dot11 - b.dot01 * b.dot01;
        b.coeff = 1f / denominator;
        return b;
    }

    /// <summary>The nearest triangle the world-space ray hits; none when the layer is not in the mask.</summary>
    public bool Pick(out Intersection result, Ray ray, LayerMask mask)
    {
        result = Intersection.None;
        // Checked first, so a masked-out or disabled mesh costs no matrix work.
        if (!mask.Contains(m_Layer) || m_Barycenters is null || m_Vertices is null) return false;
        m_LocalRay.m_Origin = SpecMatrix.MulPoint3x4(m_WorldToLocal, ray.m_Origin);
        // The direction is not normalized here, which keeps the hit fraction the same in both
        // spaces. With an object scaled by 2, a world direction of length 20 and a hit 10 away
        // become 10 and 5 locally: 0.5 either way.
        m_LocalRay.m_Direction = SpecMatrix.MulVector(m_WorldToLocal, ray.m_Direction);
        m_LocalRay.Prepare();
        if (!PickBounds(m_LocalRay, mask)) return false;
        var end = m_LocalRay.m_Origin + m_LocalRay.m_Direction;
        var segmentMin = Vector3.Min(m_LocalRay.m_Origin, end);
        var segmentMax = Vector3.Max(m_LocalRay.m_Origin, end);
        var p = m_Vertices;
        for (var t = 0; t < m_Barycenters.Length; t++)
        {
            ref var b = ref m_Barycenters[t];
            var (a, c, d) = (p[b.i0], p[b.i1], p[b.i2]);
            // Skips a triangle only if its three vertices lie beyond the same side of the
            // segment's box. With the segment spanning X 0 to 4, vertices at 5, 6, 7 are skipped,
            // while 3, 6, 7 go on to the exact test.
            if ((a.X > segmentMax.X && c.X > segmentMax.X && d.X > segmentMax.X) || (a.X < segmentMin.X && c.X < segmentMin.X && d.X < segmentMin.X) ||
                (a.Y > segmentMax.Y && c.Y > segmentMax.Y && d.Y > segmentMax.Y) || (a.Y < segmentMin.Y && c.Y < segmentMin.Y && d.Y < segmentMin.Y) ||
                (a.Z > segmentMax.Z && c.Z > segmentMax.Z && d.Z > segmentMax.Z) || (a.Z < segmentMin.Z && c.Z < segmentMin.Z && d.Z < segmentMin.Z))
                continue;
            // The >= keeps the earlier triangle when two are equally near.
            if (!IntersectTriangle(ref b, m_LocalRay, p, ref m_Intersection) || m_Intersection.m_Distance >= result.m_Distance) continue;
            // The candidate holds only weights, distance and vertex indices; hit flag, mesh and
            // triangle index are filled in on the copy.
            result = m_Intersection;
            result.m_Hit = true;
            result.m_Mesh = this;
            result.m_i = t;
        }
        return result.m_Hit;
    }

    /// <summary>The triangle test: front faces only, origin on or in front of the plane, barycentric weights in range.</summary>
    public static bool IntersectTriangle(ref Barycenter b, in Ray ray, Vector3[] p, ref Intersection candidate)
    {
        // Negative when the ray runs against the normal. The threshold also drops rays almost
        // parallel to the plane, before the division by -d below.
        var d = Vector3.Dot(ray.m_Direction, b.normal);
        if (d > -0.00001f) return false;
        var s = Vector3.Dot(b.normal, ray.m_Origin) + b.distance;
        if (s < 0f) return false;
        // With s at least 0 and -d positive, t cannot be negative. For a plane at z = 0 facing +z,
        // an origin at z = 3 and a direction of z = -6 give s = 3, d = -6 and t = 0.5.
        var t = s / -d;
        // The hit point relative to i0, to be solved as w = u * v0 + v * v1. With perpendicular
        // unit edges and w = 0.2 * v0 + 0.3 * v1, coeff is 1, u = 0.2 and v = 0.3.
        var w = ray.m_Origin + t * ray.m_Direction - p[b.i0];
        var aa = Vector3.Dot(w, b.v0);
        var bb = Vector3.Dot(w, b.v1);
        var u = b.coeff * (aa * b.dot11 - bb * b.dot01);
        if (u < 0f) return false;
        var v = b.coeff * (bb * b.dot00 - aa * b.dot01);
        // A sum above 1 lies beyond the edge from i1 to i2. The candidate is written only after
        // this last test, so a miss leaves it untouched.
        if (v < 0f || u + v > 1f) return false;
        candidate.m_u = u;
        candidate.m_v = v;
        candidate.m_Distance = t;
        candidate.m_i0 = b.i0;
        candidate.m_i1 = b.i1;
        candidate.m_i2 = b.i2;
        return true;
    }

    public bool PickBounds(Ray ray, LayerMask mask) => PickBounds(ray, mask, out _, out _);

    /// <summary>The slab test of a local-space ray (reciprocals prepared) against the mesh box.</summary>
    public bool PickBounds(Ray ray, LayerMask mask, out float tmin, out float tmax)
    {
        if (!mask.Contains(m_Layer))
        {
            tmin = tmax = 0f;
            return false;
        }
        return BoxTest(ray, m_BoundsMin, m_BoundsMax, out tmin, out tmax);
    }

    /// <summary>
    /// Intersects the three slabs' fraction ranges, giving up at the first that leaves nothing. On
    /// false, tmin and tmax may be only partly narrowed.
    /// </summary>
    public static bool BoxTest(in Ray ray, Vector3 min, Vector3 max, out float tmin, out float tmax)
    {
        Vector3 Face(int sign) => sign == 0 ? min : max;
        tmin = float.NegativeInfinity;
        tmax = float.PositiveInfinity;
        if (!Slab(ray.m_Origin.X, ray.m_Direction.X, ray.m_DivX, Face(ray.m_SignX).X, Face(1 - ray.m_SignX).X, ref tmin, ref tmax)) return false;
        if (!Slab(ray.m_Origin.Y, ray.m_Direction.Y, ray.m_DivY, Face(ray.m_SignY).Y, Face(1 - ray.m_SignY).Y, ref tmin, ref tmax)) return false;
        if (!Slab(ray.m_Origin.Z, ray.m_Direction.Z, ray.m_DivZ, Face(ray.m_SignZ).Z, Face(1 - ray.m_SignZ).Z, ref tmin, ref tmax)) return false;
        // Requires an overlap with the segment, not just its infinite line. A box from X 2 to 4
        // seen from 0 spans 0.2 to 0.4 for a direction of 10, but starts at 2 for a direction of 1
        // and is missed.
        return tmin < 1f && tmax > 0f;
    }

    // One slab narrows [tmin, tmax]. A ray parallel to the slab has an infinite reciprocal, and a face through its
    // origin would give 0 × ∞: such a ray is inside the slab for every t or never.
    private static bool Slab(float origin, float direction, float div, float near, float far, ref float tmin, ref float tmax)
    {
        float lo, hi;
        if (direction == 0f)
        {
            // Min and Max are needed because a component of -0 has a reciprocal of minus infinity,
            // which sets the sign and swaps the faces.
            if (origin < MathF.Min(near, far) || origin > MathF.Max(near, far)) return false;
            (lo, hi) = (float.NegativeInfinity, float.PositiveInfinity);
        }
        else (lo, hi) = ((near - origin) * div, (far - origin) * div);
        if (tmin > hi || lo > tmax) return false;
        if (lo > tmin) tmin = lo;
        if (hi < tmax) tmax = hi;
        return true;
    }
}

/// <summary>The registry of enabled pickable meshes, tested together for the nearest hit.</summary>
public sealed class PickManager : ObjectRegistry<PickableMesh>
{
    private static PickManager? m_Instance;

    public static PickManager instance => m_Instance ??= new PickManager();

    /// <summary>The nearest hit among the meshes on active objects; the first registered wins a tie.</summary>
    public bool Pick(out PickableMesh.Intersection result, PickableMesh.Ray ray, LayerMask mask)
    {
        result = PickableMesh.Intersection.None;
        for (var i = 0; i < m_ObjectCount; i++)
        {
            var mesh = m_Objects[i]!;
            if (!mesh.SceneObject.ActiveInHierarchy) continue;
            // Distances share the world ray's scale, so they compare directly across meshes; the
            // strict < keeps the earlier mesh on a tie.
            if (mesh.Pick(out var scratch, ray, mask) && scratch.m_Distance < result.m_Distance) result = scratch;
        }
        return result.m_Hit;
    }
}
