using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>
/// Baked navigation data: a grid of cells, each holding the walkable spans (floors with enough head room) found in it,
/// linked to their four neighbours by step height, grouped into rectangles that the path search walks over.
/// Everything is in the data's own space; it is placed in the world by <see cref="NavMesh.AddNavMeshData(NavMeshData, Vector3, Quaternion)"/>.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    internal static readonly int[] Dx = [1, 0, -1, 0];
    internal static readonly int[] Dz = [0, 1, 0, -1];

    internal struct Rect
    {
        public int X, Z, W, H, Area, SpanStart, PortalStart, PortalCount;
        public float MinY, MaxY;
    }

    internal struct Portal
    {
        public int To, Side;
        public Vector3 A, B;
    }

    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, float cellSize, int width, int depth) : base("NavMeshData")
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
    }

    public NavMeshBuildSettings Settings { get; }

    public int AgentTypeId => Settings.AgentTypeId;

    /// <summary>The pose the data was baked at; the usual place to add it.</summary>
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The box of the walkable surface in the data's space.</summary>
    public Bounds SourceBounds { get; internal set; }

    internal readonly float OriginX, OriginZ, CellSize;
    internal readonly int Width, Depth;

    internal int[] ColumnStart = [];
    internal float[] SpanY = [];
    internal byte[] SpanArea = [];
    internal int[] SpanRect = [];
    internal int[] SpanColumn = [];
    internal int[] Con = [];
    internal Rect[] Rects = [];
    internal int[] RectSpans = [];
    internal Portal[] Portals = [];

    public int SpanCount => SpanY.Length;

    public int RegionCount => Rects.Length;

    internal int Column(int x, int z) => x + z * Width;

    internal int Neighbour(int span, int dir) => Con[span * 4 + dir];

    internal float CellMinX(int x) => OriginX + x * CellSize;

    internal float CellMinZ(int z) => OriginZ + z * CellSize;

    internal bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / CellSize);
        z = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    internal (int X, int Z) SpanCell(int span)
    {
        var c = SpanColumn[span];
        return (c % Width, c / Width);
    }

    /// <summary>The span of a rectangle in cell (x, z), which must lie in it.</summary>
    internal int RectSpan(int rect, int x, int z)
    {
        var r = Rects[rect];
        return RectSpans[r.SpanStart + (z - r.Z) * r.W + (x - r.X)];
    }

    /// <summary>The span in column (x, z) nearest in height to y within maxDy, of an area in the mask; -1 when none.</summary>
    internal int SpanAt(int x, int z, float y, float maxDy, int areaMask)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return -1;
        var c = Column(x, z);
        var best = -1;
        var bestDy = maxDy;
        for (var s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
        {
            if (!NavMeshAreas.InMask(SpanArea[s], areaMask)) continue;
            var dy = MathF.Abs(SpanY[s] - y);
            if (dy <= bestDy) { bestDy = dy; best = s; }
        }
        return best;
    }

    /// <summary>Nearest surface point to <paramref name="p"/> within <paramref name="maxDistance"/>, in the data's space.</summary>
    internal bool ClosestPoint(Vector3 p, float maxDistance, int areaMask, out Vector3 point, out int span)
    {
        point = default;
        span = -1;
        var best = maxDistance;
        if (CellOf(p, out var cx, out var cz))
        {
            var s = SpanAt(cx, cz, p.Y, maxDistance, areaMask);
            if (s >= 0)
            {
                span = s;
                point = new Vector3(p.X, SpanY[s], p.Z);
                best = MathF.Abs(SpanY[s] - p.Y);
                // On a flat floor nothing beside the column is nearer than the floor right below.
                if (best <= CellSize * 0.5f) return true;
            }
        }
        const float inset = 1e-4f;
        for (var i = 0; i < Rects.Length; i++)
        {
            ref readonly var r = ref Rects[i];
            if (!NavMeshAreas.InMask(r.Area, areaMask)) continue;
            var minX = CellMinX(r.X);
            var maxX = CellMinX(r.X + r.W);
            var minZ = CellMinZ(r.Z);
            var maxZ = CellMinZ(r.Z + r.H);
            var ddx = MathF.Max(MathF.Max(minX - p.X, p.X - maxX), 0f);
            var ddz = MathF.Max(MathF.Max(minZ - p.Z, p.Z - maxZ), 0f);
            var ddy = MathF.Max(MathF.Max(r.MinY - p.Y, p.Y - r.MaxY), 0f);
            if (ddx * ddx + ddy * ddy + ddz * ddz >= best * best) continue;
            var qx = Math.Clamp(p.X, minX + inset, maxX - inset);
            var qz = Math.Clamp(p.Z, minZ + inset, maxZ - inset);
            var ix = Math.Clamp((int)MathF.Floor((qx - OriginX) / CellSize), r.X, r.X + r.W - 1);
            var iz = Math.Clamp((int)MathF.Floor((qz - OriginZ) / CellSize), r.Z, r.Z + r.H - 1);
            var s = RectSpan(i, ix, iz);
            var q = new Vector3(qx, SpanY[s], qz);
            var d = Vector3.Distance(q, p);
            if (d < best || (span < 0 && d <= best))
            {
                best = d;
                point = q;
                span = s;
            }
        }
        return span >= 0;
    }

    /// <summary>
    /// Walks the surface in a straight line (seen from above) from <paramref name="from"/> on <paramref name="span"/> towards
    /// <paramref name="to"/>. Returns false when an edge stops it; <paramref name="end"/> is where it stopped or arrived,
    /// <paramref name="endSpan"/> the span there and <paramref name="blockedDir"/> the direction of the edge hit (or -1).
    /// </summary>
    internal bool Walk(int span, Vector3 from, Vector3 to, int areaMask, out Vector3 end, out int endSpan, out int blockedDir)
    {
        blockedDir = -1;
        var (x, z) = SpanCell(span);
        var dxw = to.X - from.X;
        var dzw = to.Z - from.Z;
        var stepX = dxw > 0 ? 1 : dxw < 0 ? -1 : 0;
        var stepZ = dzw > 0 ? 1 : dzw < 0 ? -1 : 0;
        var tx = (int)MathF.Floor((to.X - OriginX) / CellSize);
        var tz = (int)MathF.Floor((to.Z - OriginZ) / CellSize);
        var tMaxX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? CellMinX(x + 1) : CellMinX(x)) - from.X) / dxw;
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? CellMinZ(z + 1) : CellMinZ(z)) - from.Z) / dzw;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dxw);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dzw);
        var s = span;
        var guard = Width + Depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            int dir;
            float t;
            if (tMaxX <= tMaxZ) { dir = stepX > 0 ? 0 : 2; t = tMaxX; }
            else { dir = stepZ > 0 ? 1 : 3; t = tMaxZ; }
            if (t >= 1f) break;
            var n = Con[s * 4 + dir];
            if (n < 0 || !NavMeshAreas.InMask(SpanArea[n], areaMask))
            {
                blockedDir = dir;
                var hit = from + (to - from) * t;
                end = new Vector3(hit.X, SpanY[s], hit.Z);
                endSpan = s;
                return false;
            }
            s = n;
            if (dir == 0 || dir == 2) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
        }
        end = new Vector3(to.X, SpanY[s], to.Z);
        endSpan = s;
        return true;
    }

    /// <summary>Moves along the surface towards <paramref name="to"/>, sliding along the edges it meets.</summary>
    internal Vector3 MoveAlong(ref int span, Vector3 from, Vector3 to, int areaMask)
    {
        var pos = from;
        var target = to;
        for (var i = 0; i < 3; i++)
        {
            if (Walk(span, pos, target, areaMask, out var end, out var endSpan, out var dir))
            {
                span = endSpan;
                return end;
            }
            span = endSpan;
            // Stay just inside the cell and keep the part of the move along the edge.
            const float back = 1e-3f;
            var (cx, cz) = SpanCell(span);
            var stopped = end;
            if (dir == 0) stopped.X = MathF.Min(stopped.X, CellMinX(cx + 1) - back);
            else if (dir == 2) stopped.X = MathF.Max(stopped.X, CellMinX(cx) + back);
            else if (dir == 1) stopped.Z = MathF.Min(stopped.Z, CellMinZ(cz + 1) - back);
            else stopped.Z = MathF.Max(stopped.Z, CellMinZ(cz) + back);
            pos = stopped;
            if (dir == 0 || dir == 2) target.X = pos.X; else target.Z = pos.Z;
            if (MathF.Abs(target.X - pos.X) < 1e-6f && MathF.Abs(target.Z - pos.Z) < 1e-6f) break;
        }
        return new Vector3(pos.X, SpanY[span], pos.Z);
    }
}
