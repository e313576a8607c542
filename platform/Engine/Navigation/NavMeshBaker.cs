/*
 * Turns triangles and boxes into a graph of walkable rectangles, with Bake running the stages in a
 * fixed order over a grid of cells in x and z. Raster collects solid height ranges per cell as
 * linked lists, and Compact flattens the walkable tops into span arrays on NavMeshData for the
 * later stages. Erode renumbers the spans, so it must run before BuildRects and BuildPortals store
 * indices. Directions are numbered alike throughout: 0 is +x, 1 is +z, 2 is -x, 3 is -z; span s
 * keeps its link at Con[s * 4 + dir], -1 meaning none.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Engine.Navigation;

/// <summary>
/// Bakes triangles into <see cref="NavMeshData"/>: rasterise into solid spans per cell, keep the walkable tops with
/// head room, mark areas, link neighbours within the step height, erode by the agent radius, then cover the cells
/// with rectangles and find the portals between them.
/// A room bakes only a few times, so the hot loops ask for optimised code at once: the runtime would otherwise run
/// them as its quick first-tier code for every bake.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>
    /// Being the lowest value, it loses to every walkable area when AddSpan compares the areas of
    /// two nearly level tops.
    /// </summary>
    private const byte NullArea = 0; // raw span areas are stored as area + 1
    private const int MaxRectSide = 64;
    /// <summary>
    /// Also keeps width * depth within an int, which the later stages multiply without widening.
    /// </summary>
    private const long MaxColumns = 16_000_000;

    /// <summary>Fraction of a cell within which a shape's edge counts as lying on a cell line.</summary>
    private const float EdgeSlack = 1e-3f;

    /// <summary>
    /// A node in Raster.Pool. Next is a pool index, not a reference, and -1 ends the list; a freed
    /// node reuses Next to link the free list.
    /// </summary>
    private struct RawSpan
    {
        public float Min, Max;
        public byte Area;
        public int Next;
    }

    public static NavMeshData Bake(NavMeshGeometry geometry, IReadOnlyList<NavMeshModifierVolume> volumes, NavMeshBuildSettings settings, Bounds? limit)
    {
        settings.Validate();
        var cs = settings.CellSize;
        var bounds = geometry.Bounds;
        if (limit is { } l)
        {
            // Intersects the two boxes. Where they do not meet, max is raised to min, so the size
            // becomes zero instead of negative and the grid shrinks to a single cell along that
            // axis.
            var min = Vector3.Max(bounds.Min, l.Min);
            var max = Vector3.Min(bounds.Max, l.Max);
            bounds = Bounds.FromMinMax(min, Vector3.Max(min, max));
        }
        // Rounds up so that a partly filled last cell is included: a size of 10.1 with cells of
        // 0.25 gives 40.4, so 41 cells. Geometry with no extent along an axis still gets one cell.
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / cs));
        if (geometry.IsEmpty) width = depth = 1;
        // Multiplies as long, so an oversized grid is caught here instead of overflowing, and
        // before Raster allocates its arrays.
        if ((long)width * depth > MaxColumns)
            throw new InvalidOperationException($"A bake of {width} × {depth} cells is too large; raise the voxel size (now {cs}).");
        var data = new NavMeshData(settings, bounds.Min.X, bounds.Min.Z, cs, width, depth);
        // ColumnStart holds one entry more than there are columns, so the single empty column
        // needs two zeros.
        if (geometry.IsEmpty) { data.ColumnStart = new int[2]; return data; }

        var raster = new Raster(width, depth, bounds.Min, bounds.Max, cs, settings.AgentClimb);
        // A surface's tilt equals the angle between its normal and the y axis, so comparing
        // cosines avoids an arccosine per triangle. At a limit of 45 degrees the normal's y share
        // must be at least about 0.707.
        var cosSlope = MathF.Cos(settings.AgentSlope * MathF.PI / 180f);
        var verts = geometry.Vertices;
        var areas = geometry.Areas;
        for (var t = 0; t < areas.Count; t++)
        {
            var a = verts[t * 3];
            var b = verts[t * 3 + 1];
            var c = verts[t * 3 + 2];
            var n = Vector3.Cross(b - a, c - a);
            var len = n.Length();
            // The length test keeps a degenerate triangle from dividing by zero. Taking the
            // absolute value makes the winding order irrelevant, and the small slack lets a slope
            // exactly at the limit pass despite rounding.
            var walkable = len > 1e-12f && MathF.Abs(n.Y) / len >= cosSlope - 1e-6f;
            // Triangles that are too steep or marked not walkable are still rasterised, as
            // NullArea, because they are solid and take head room from the floors below them.
            var area = walkable && areas[t] != NavMeshAreas.NotWalkable ? (byte)(areas[t] + 1) : NullArea;
            raster.Triangle(a, b, c, area);
        }
        foreach (var (min, max, area) in geometry.Boxes)
            raster.Box(min, max, area == NavMeshAreas.NotWalkable ? NullArea : (byte)(area + 1));

        Compact(raster, data, settings, volumes);
        Erode(data, settings);
        BuildRects(data);
        BuildPortals(data);
        return data;
    }

    /// <summary>
    /// Holds one list of solid spans per column, where column = x + z * Width. AddSpan keeps each
    /// list sorted upwards with gaps between the spans; Compact relies on that to read a floor's
    /// ceiling from the next node.
    /// </summary>
    private sealed class Raster
    {
        public readonly int Width, Depth;
        public readonly Vector3 Min, Max;
        public readonly float Cs, MergeThreshold;
        public readonly int[] Head;
        public RawSpan[] Pool;
        /// <summary>
        /// The number of pool slots ever handed out. Free does not lower it, so it is an upper
        /// bound on the live spans, and Compact sizes its arrays by it.
        /// </summary>
        public int Count;
        private int _free = -1;

        public Raster(int width, int depth, Vector3 min, Vector3 max, float cs, float merge)
        {
            Width = width;
            Depth = depth;
            Min = min;
            Max = max;
            Cs = cs;
            MergeThreshold = merge;
            Head = new int[width * depth];
            // Index 0 is a valid node, so an empty column has to be marked with -1.
            Array.Fill(Head, -1);
            // A floor slab leaves two spans per cell (its top and its bottom).
            Pool = new RawSpan[Math.Max(1024, width * depth * 2 + 1024)];
        }

        /// <summary>
        /// Takes a freed slot first, and otherwise the next unused one. Growing replaces the Pool
        /// array, so a ref into Pool taken before this call must not be used after it.
        /// </summary>
        private int Alloc()
        {
            if (_free >= 0)
            {
                var f = _free;
                _free = Pool[f].Next;
                return f;
            }
            if (Count == Pool.Length) Array.Resize(ref Pool, Pool.Length * 2);
            return Count++;
        }

        /// <summary>
        /// Overwrites Next, so a caller walking a column must read the node's successor before
        /// freeing it.
        /// </summary>
        private void Free(int i)
        {
            Pool[i].Next = _free;
            _free = i;
        }

        /// <summary>
        /// Inserts a span into a sorted column, absorbing the ones it overlaps or touches. For
        /// example, with a MergeThreshold of 0.4, a column holding 0 to 1 with area 1 that receives
        /// 1 to 1.2 with NullArea ends as 0 to 1.2 with area 1, since the tops differ by 0.2. With
        /// a threshold of 0.1 the higher top decides, and the result is not walkable.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddSpan(int column, float min, float max, byte area)
        {
            var prev = -1;
            var cur = Head[column];
            while (cur >= 0)
            {
                ref var c = ref Pool[cur];
                // The list is sorted, so the remaining spans lie above the new one too, and it
                // belongs right before this node.
                if (c.Min > max) break;
                if (c.Max < min)
                {
                    prev = cur;
                    cur = c.Next;
                    continue;
                }
                // Overlap: the merged span takes the walkable flag of whichever top is (about) the highest.
                var curMax = c.Max;
                // Min and max grow as spans are absorbed, so the next node is tested against the
                // merged range, and one tall span can swallow several.
                if (c.Min < min) min = c.Min;
                if (curMax > max)
                {
                    max = curMax;
                    area = c.Area;
                }
                else if (MathF.Abs(curMax - max) <= MergeThreshold && c.Area > area)
                {
                    area = c.Area;
                }
                var next = c.Next;
                Free(cur);
                if (prev >= 0) Pool[prev].Next = next; else Head[column] = next;
                cur = next;
            }
            var s = Alloc();
            // Here prev is the last span wholly below and cur the first wholly above, or -1 at
            // either end, so linking between them keeps the order.
            Pool[s] = new RawSpan { Min = min, Max = max, Area = area, Next = cur };
            if (prev >= 0) Pool[prev].Next = s; else Head[column] = s;
        }

        /// <summary>A solid box along the axes, walkable on top: one span per cell it covers (not those it only touches).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Box(Vector3 min, Vector3 max, byte area)
        {
            // Without this test the clamping in Covered would draw a box that lies outside the
            // grid onto its border cells.
            if (min.X > Max.X || max.X < Min.X || min.Z > Max.Z || max.Z < Min.Z) return;
            var (x0, x1) = Covered(min.X, max.X, Min.X, Width);
            var (z0, z1) = Covered(min.Z, max.Z, Min.Z, Depth);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                AddSpan(x + z * Width, min.Y, max.Y, area);
        }

        /// <summary>
        /// The cells, along one axis from <paramref name="origin"/>, that a range covers; a range edge within
        /// <see cref="EdgeSlack"/> of a cell line (rounding noise, such as a turned box's edge) counts as on it.
        /// </summary>
        private (int First, int Last) Covered(float min, float max, float origin, int count)
        {
            // With cells of 0.25 and origin 0, a range from 0.5 to 1.0 gives floor(2.001) = 2 and
            // ceiling(3.999) - 1 = 3, so cell 4, which it merely touches, is left out. Clamping
            // last to at least first gives a range without width one cell.
            var first = Math.Clamp((int)MathF.Floor((min - origin) / Cs + EdgeSlack), 0, count - 1);
            var last = Math.Clamp((int)MathF.Ceiling((max - origin) / Cs - EdgeSlack) - 1, first, count - 1);
            return (first, last);
        }

        /// <summary>
        /// Needs at least one point; Triangle passes pieces of three or more.
        /// </summary>
        private static (Vector3 Min, Vector3 Max) Extent(ReadOnlySpan<Vector3> poly)
        {
            var min = poly[0];
            var max = poly[0];
            for (var i = 1; i < poly.Length; i++)
            {
                min = Vector3.Min(min, poly[i]);
                max = Vector3.Max(max, poly[i]);
            }
            return (min, max);
        }

        /// <summary>
        /// Slices the triangle into rows along z, then each row's piece into cells along x, and
        /// adds the height range of what falls in a cell. What is left above a cut carries over to
        /// the next row or cell, so a grid line is cut once instead of clipping the whole triangle
        /// anew for each cell.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, byte area)
        {
            var tmin = Vector3.Min(a, Vector3.Min(b, c));
            var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (tmin.X > Max.X || tmax.X < Min.X || tmin.Z > Max.Z || tmax.Z < Min.Z) return;
            var flat = a.Y == b.Y && a.Y == c.Y;
            var z0 = Math.Clamp((int)((tmin.Z - Min.Z) / Cs), 0, Depth - 1);
            var z1 = Math.Clamp((int)((tmax.Z - Min.Z) / Cs), 0, Depth - 1);
            // Seven points per buffer are enough: a triangle has three corners, and each of a
            // cell's four sides can add at most one when it cuts a convex shape.
            Span<Vector3> buf = stackalloc Vector3[7 * 4];
            var input = buf[..7];
            var row = buf.Slice(7, 7);
            var rest = buf.Slice(14, 7);
            var cell = buf.Slice(21, 7);
            input[0] = a;
            input[1] = b;
            input[2] = c;
            var nIn = 3;
            Span<Vector3> restX = stackalloc Vector3[7];
            Span<Vector3> rowCopy = stackalloc Vector3[7];
            for (var z = z0; z <= z1; z++)
            {
                // The far edge of the row; the near edge was already cut when the previous row was
                // taken off.
                var cz = Min.Z + (z + 1) * Cs;
                Split(input[..nIn], cz, 2, row, out var nRow, rest, out var nRest);
                rest[..nRest].CopyTo(input);
                nIn = nRest;
                // Fewer than three points enclose no surface. The row is skipped, and the loop
                // ends once the remainder has run out too.
                if (nRow < 3) { if (nIn < 3) break; continue; }
                var (rowMin, rowMax) = Extent(row[..nRow]);
                var x0 = Math.Clamp((int)((rowMin.X - Min.X) / Cs), 0, Width - 1);
                var x1 = Math.Clamp((int)((rowMax.X - Min.X) / Cs), 0, Width - 1);
                if (flat)
                {
                    // A cell spans the whole row, so it meets the row's piece exactly where their x ranges meet;
                    // a level triangle needs no cut per cell.
                    // A piece that only touches a cell's edge (zero width or depth) leaves that cell alone.
                    var (fx0, fx1) = Covered(rowMin.X, rowMax.X, Min.X, Width);
                    var size = rowMax - rowMin;
                    // Pieces thinner than a thousandth of a cell, 0.00025 for cells of 0.25, count
                    // as touching. The height test drops a level triangle above or below the baked
                    // bounds, which matters when a limit has cut them down.
                    if (size.Z > Cs * EdgeSlack && size.X > Cs * EdgeSlack && a.Y >= Min.Y && a.Y <= Max.Y)
                        for (var x = fx0; x <= fx1; x++) AddSpan(x + z * Width, a.Y, a.Y, area);
                    if (nIn < 3) break;
                    continue;
                }
                row[..nRow].CopyTo(rowCopy);
                var nRc = nRow;
                for (var x = x0; x <= x1; x++)
                {
                    var cx = Min.X + (x + 1) * Cs;
                    Split(rowCopy[..nRc], cx, 0, cell, out var nCell, restX, out var nRx);
                    restX[..nRx].CopyTo(rowCopy);
                    nRc = nRx;
                    if (nCell < 3) { if (nRc < 3) break; continue; }
                    var (cellMin, cellMax) = Extent(cell[..nCell]);
                    // The span runs from the lowest to the highest point of the piece within the
                    // cell, so on a slope the floor height is that of the cell's highest point.
                    AddSpan(x + z * Width, cellMin.Y, cellMax.Y, area);
                }
                if (nIn < 3) break;
            }
        }

        /// <summary>Cuts a convex polygon by the plane axis = value: the part at or below goes to <paramref name="below"/>, the rest to <paramref name="above"/>.</summary>
        private static void Split(ReadOnlySpan<Vector3> poly, float value, int axis, Span<Vector3> below, out int nBelow, Span<Vector3> above, out int nAbove)
        {
            nBelow = 0;
            nAbove = 0;
            var n = poly.Length;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                // A positive distance means the corner lies below the cutting value, and zero
                // means it lies on the line.
                var dj = value - (axis == 0 ? poly[j].X : poly[j].Z);
                var di = value - (axis == 0 ? poly[i].X : poly[i].Z);
                var inJ = dj >= 0;
                var inI = di >= 0;
                if (inJ != inI)
                {
                    // The two distances fall on different sides of the test, so the divisor cannot
                    // be zero. Cutting at 1 between corners at 0 and 4 gives dj = 1, di = -3 and s
                    // = 0.25, which lands on 1. The new point goes to both parts, so they share
                    // the cut edge.
                    var s = dj / (dj - di);
                    var p = poly[j] + (poly[i] - poly[j]) * s;
                    if (nBelow < 7) below[nBelow++] = p;
                    if (nAbove < 7) above[nAbove++] = p;
                    // A corner exactly on the line equals the point just added, so it is not added
                    // a second time.
                    if (di > 0) { if (nBelow < 7) below[nBelow++] = poly[i]; }
                    else if (di < 0) { if (nAbove < 7) above[nAbove++] = poly[i]; }
                }
                else
                {
                    if (di >= 0)
                    {
                        if (nBelow < 7) below[nBelow++] = poly[i];
                        // A corner on the line belongs to both parts, so it falls through to the
                        // other list as well.
                        if (di != 0) continue;
                    }
                    if (nAbove < 7) above[nAbove++] = poly[i];
                }
            }
        }
    }

    /// <summary>Keeps the walkable tops with head room, applies the modifier volumes and links neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compact(Raster raster, NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshModifierVolume> volumes)
    {
        var width = raster.Width;
        var depth = raster.Depth;
        var columns = width * depth;
        var start = new int[columns + 1];
        var capacity = raster.Count;
        var ys = new float[capacity];
        var ceils = new float[capacity];
        var areas = new byte[capacity];
        var cols = new int[capacity];
        var count = 0;
        var height = settings.AgentHeight;
        var climb = settings.AgentClimb;
        var pool = raster.Pool;
        var head = raster.Head;
        // Inverts each volume's matrix once, not per span. A matrix that has no inverse is
        // replaced by the identity.
        var worldToLocal = volumes.Select(v => Matrix4x4.Invert(v.Transform.LocalToWorldMatrix, out var m) ? m : Matrix4x4.Identity).ToArray();
        for (var c = 0; c < columns; c++)
        {
            // The spans of column c end up at start[c] up to, but not including, start[c + 1]; an
            // empty column has two equal entries.
            start[c] = count;
            for (var s = head[c]; s >= 0; s = pool[s].Next)
            {
                ref readonly var span = ref pool[s];
                if (span.Area == NullArea) continue;
                var next = span.Next;
                var floor = span.Max;
                // The ceiling is the underside of the next solid span, walkable or not. A floor at
                // 0 under a slab starting at 1.8 is dropped for an agent of height 2, while a
                // topmost floor has unlimited head room.
                var ceil = next >= 0 ? pool[next].Min : float.PositiveInfinity;
                if (ceil - floor < height) continue;
                var area = span.Area - 1;
                if (volumes.Count > 0)
                {
                    var center = new Vector3(data.CellMinX(c % width) + data.CellSize * 0.5f, floor, data.CellMinZ(c / width) + data.CellSize * 0.5f);
                    // The loop does not stop at the first hit, so where volumes overlap the last
                    // one in the list wins. Volumes see walkable spans alone, so they can change
                    // or remove an area but not turn a steep surface walkable.
                    for (var v = 0; v < volumes.Count; v++)
                        if (volumes[v].Contains(worldToLocal[v], center)) area = volumes[v].Area;
                }
                if (area == NavMeshAreas.NotWalkable) continue;
                ys[count] = floor;
                ceils[count] = ceil;
                areas[count] = (byte)area;
                cols[count] = c;
                count++;
            }
        }
        start[columns] = count;
        Array.Resize(ref ys, count);
        Array.Resize(ref areas, count);
        Array.Resize(ref cols, count);
        data.ColumnStart = start;
        data.SpanY = ys;
        data.SpanArea = areas;
        data.SpanColumn = cols;
        var con = new int[count * 4];
        // Column offsets in direction order. Along x an offset can run into the neighbouring row,
        // which is why the inside test comes first.
        Span<int> step = [1, width, -1, -width];
        for (var z = 0; z < depth; z++)
        for (var x = 0; x < width; x++)
        {
            var c = x + z * width;
            for (var s = start[c]; s < start[c + 1]; s++)
            {
                var y = ys[s];
                var ceil = ceils[s];
                for (var dir = 0; dir < 4; dir++)
                {
                    var best = -1;
                    var inside = dir switch { 0 => x + 1 < width, 1 => z + 1 < depth, 2 => x > 0, _ => z > 0 };
                    if (inside)
                    {
                        var nc = c + step[dir];
                        var bestDy = float.MaxValue;
                        for (int t = start[nc], end = start[nc + 1]; t < end; t++)
                        {
                            var dy = MathF.Abs(ys[t] - y);
                            // Keeps the neighbour floor closest in height among those within the
                            // climb; on a tie the lower one stays, as it comes first.
                            if (dy > climb || dy >= bestDy) continue;
                            // The agent must fit through the opening both spans share. Floors at 0
                            // and 0.3 with ceilings at 2.1 and 5 leave 2.1 - 0.3 = 1.8, too low
                            // for a height of 2.
                            if (MathF.Min(ceil, ceils[t]) - MathF.Max(y, ys[t]) < height) continue;
                            best = t;
                            bestDy = dy;
                        }
                    }
                    con[s * 4 + dir] = best;
                }
            }
        }
        data.Con = con;
    }

    /// <summary>
    /// Removes the spans nearer to an edge than the agent radius. The distance counts diagonal steps like straight ones,
    /// so the walkable area keeps square corners around obstacles: a path rounds a wall's end in two corners, not a staircase.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Erode(NavMeshData data, NavMeshBuildSettings settings)
    {
        var n = data.SpanY.Length;
        // Rounds the radius up to whole cells, with a slack so that a division landing a hair
        // above a whole number does not cost an extra ring. A radius of 0.5 with cells of 0.25
        // gives 2.
        var radiusCells = (int)MathF.Ceiling(settings.AgentRadius / data.CellSize - 1e-3f);
        if (radiusCells <= 0 || n == 0) return;
        var dist = new int[n];
        var con = data.Con;
        for (var s = 0; s < n; s++)
        {
            // Edge spans (a straight or diagonal neighbour missing) start at 0.
            var all = true;
            for (var dir = 0; dir < 4 && all; dir++)
            {
                var a = con[s * 4 + dir];
                // Turning to the next direction from a straight neighbour reaches a diagonal one,
                // so the four rounds check all eight neighbours.
                all = a >= 0 && con[a * 4 + ((dir + 1) & 3)] >= 0;
            }
            // Half the maximum is larger than a real distance, yet leaves room to add a step
            // without overflowing.
            dist[s] = all ? int.MaxValue / 2 : 0;
        }
        // Spans are stored column by column in row order, so index order is a raster scan.
        for (var s = 0; s < n; s++)
        {
            // The forward pass takes distances from -x, -z and the two diagonals on the -z side,
            // whose indices are lower and so already updated. A step of one cell counts 2.
            var d = dist[s];
            var a = con[s * 4 + 2]; // -x
            if (a >= 0)
            {
                d = Math.Min(d, dist[a] + 2);
                var ad = con[a * 4 + 3];
                if (ad >= 0) d = Math.Min(d, dist[ad] + 2);
            }
            var b = con[s * 4 + 3]; // -z
            if (b >= 0)
            {
                d = Math.Min(d, dist[b] + 2);
                var bd = con[b * 4 + 0];
                if (bd >= 0) d = Math.Min(d, dist[bd] + 2);
            }
            dist[s] = d;
        }
        for (var s = n - 1; s >= 0; s--)
        {
            // The backward pass mirrors the first one with +x, +z and the diagonals on the +z
            // side, so afterwards the distance to edges on either side is included.
            var d = dist[s];
            var a = con[s * 4 + 0]; // +x
            if (a >= 0)
            {
                d = Math.Min(d, dist[a] + 2);
                var ad = con[a * 4 + 1];
                if (ad >= 0) d = Math.Min(d, dist[ad] + 2);
            }
            var b = con[s * 4 + 1]; // +z
            if (b >= 0)
            {
                d = Math.Min(d, dist[b] + 2);
                var bd = con[b * 4 + 2];
                if (bd >= 0) d = Math.Min(d, dist[bd] + 2);
            }
            dist[s] = d;
        }
        // Distances count 2 per cell, so the radius is doubled too. In a long strip 7 cells wide
        // the distances across are 0 2 4 6 4 2 0; a radius of 2 cells gives a threshold of 4 and
        // keeps the middle three.
        var threshold = radiusCells * 2;
        var map = new int[n];
        var kept = 0;
        // Maps old span indices to new ones. Numbers are given in ascending order, so the
        // survivors stay sorted by column.
        for (var s = 0; s < n; s++) map[s] = dist[s] >= threshold ? kept++ : -1;
        if (kept == n) return;
        var columns = data.Width * data.Depth;
        var start = new int[columns + 1];
        var ys = new float[kept];
        var areas = new byte[kept];
        var cols = new int[kept];
        var newCon = new int[kept * 4];
        for (var s = 0; s < n; s++)
        {
            var m = map[s];
            if (m < 0) continue;
            var c = data.SpanColumn[s];
            // Counts are stored one place ahead so that the running sum further down turns them
            // into start offsets: counts of 2, 0 and 3 become 0, 2, 2, 5.
            start[c + 1]++;
            ys[m] = data.SpanY[s];
            areas[m] = data.SpanArea[s];
            cols[m] = c;
            for (var dir = 0; dir < 4; dir++)
            {
                var t = con[s * 4 + dir];
                // A link to a removed span becomes -1, so the eroded border is an edge to the
                // later stages.
                newCon[m * 4 + dir] = t >= 0 ? map[t] : -1;
            }
        }
        for (var c = 0; c < columns; c++) start[c + 1] += start[c];
        data.ColumnStart = start;
        data.SpanY = ys;
        data.SpanArea = areas;
        data.SpanColumn = cols;
        data.Con = newCon;
    }

    /// <summary>Covers the spans with rectangles greedily in row order: grow along +x, then add whole rows along +z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildRects(NavMeshData data)
    {
        var n = data.SpanY.Length;
        // Doubles as the taken mark: a span with an id of 0 or more already belongs to a
        // rectangle, so no span is covered twice.
        var rectOf = new int[n];
        Array.Fill(rectOf, -1);
        var rects = new List<NavMeshData.Rect>();
        var rectSpans = new List<int>(n);
        var con = data.Con;
        var row = new List<int>(MaxRectSide);
        var next = new List<int>(MaxRectSide);
        for (var s = 0; s < n; s++)
        {
            if (rectOf[s] >= 0) continue;
            var area = data.SpanArea[s];
            var id = rects.Count;
            row.Clear();
            row.Add(s);
            rectOf[s] = id;
            for (var cur = s; row.Count < MaxRectSide;)
            {
                var t = con[cur * 4];
                if (t < 0 || rectOf[t] >= 0 || data.SpanArea[t] != area) break;
                row.Add(t);
                rectOf[t] = id;
                cur = t;
            }
            // Rows are appended whole and in z order, so the span at offset (dx, dz) in the
            // rectangle sits at first + dz * W + dx.
            var first = rectSpans.Count;
            rectSpans.AddRange(row);
            var height = 1;
            while (height < MaxRectSide)
            {
                next.Clear();
                var ok = true;
                for (var i = 0; i < row.Count && ok; i++)
                {
                    // A further row is accepted whole or not at all: each cell needs a free +z
                    // neighbour of the same area, and these must be linked to one another along
                    // +x. That last test stops a rectangle from joining spans that lie side by
                    // side on the grid but are not connected.
                    var t = con[row[i] * 4 + 1];
                    if (t < 0 || rectOf[t] >= 0 || data.SpanArea[t] != area) ok = false;
                    else if (i > 0 && con[next[i - 1] * 4] != t) ok = false;
                    else next.Add(t);
                }
                if (!ok) break;
                // Spans are claimed after the whole row has passed, so a rejected row stays free
                // for other rectangles.
                foreach (var t in next) rectOf[t] = id;
                rectSpans.AddRange(next);
                (row, next) = (next, row);
                height++;
            }
            // Growth goes towards +x and +z, so the starting span is the corner with the lowest x
            // and z.
            var (x, z) = data.SpanCell(s);
            float minY = float.MaxValue, maxY = float.MinValue;
            for (var i = first; i < rectSpans.Count; i++)
            {
                minY = MathF.Min(minY, data.SpanY[rectSpans[i]]);
                maxY = MathF.Max(maxY, data.SpanY[rectSpans[i]]);
            }
            rects.Add(new NavMeshData.Rect { X = x, Z = z, W = row.Count, H = height, Area = area, SpanStart = first, MinY = minY, MaxY = maxY });
        }
        data.SpanRect = rectOf;
        data.Rects = rects.ToArray();
        data.RectSpans = rectSpans.ToArray();
        if (n > 0)
        {
            // Starts from a corner of the first rectangle, so that the bounds do not take in the
            // world origin by accident.
            var b = new Bounds(new Vector3(data.CellMinX(data.Rects[0].X), data.Rects[0].MinY, data.CellMinZ(data.Rects[0].Z)), Vector3.Zero);
            foreach (var r in data.Rects)
            {
                b.Encapsulate(new Vector3(data.CellMinX(r.X), r.MinY, data.CellMinZ(r.Z)));
                b.Encapsulate(new Vector3(data.CellMinX(r.X + r.W), r.MaxY, data.CellMinZ(r.Z + r.H)));
            }
            data.SourceBounds = b;
        }
    }

    /// <summary>Runs of edge cells along each side of a rectangle that lead into the same neighbour become one portal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildPortals(NavMeshData data)
    {
        var portals = new List<NavMeshData.Portal>();
        var cs = data.CellSize;
        for (var r = 0; r < data.Rects.Length; r++)
        {
            var rect = data.Rects[r];
            rect.PortalStart = portals.Count;
            for (var side = 0; side < 4; side++)
            {
                var len = side is 0 or 2 ? rect.H : rect.W;
                var runStart = -1;
                var runTo = -1;
                // Runs one step past the end, where to is -1, so that a run reaching the corner is
                // closed as well. Neighbours 5, 5, -1, 7 along a side give a portal over cells 0
                // to 2 into 5 and one over 3 to 4 into 7, the end being exclusive.
                for (var i = 0; i <= len; i++)
                {
                    var to = -1;
                    int span = -1, nspan = -1;
                    if (i < len)
                    {
                        var (cx, cz) = side switch
                        {
                            0 => (rect.X + rect.W - 1, rect.Z + i),
                            2 => (rect.X, rect.Z + i),
                            1 => (rect.X + i, rect.Z + rect.H - 1),
                            _ => (rect.X + i, rect.Z),
                        };
                        span = data.RectSpan(r, cx, cz);
                        // The side number is used directly as the link direction, so the two
                        // numberings must stay the same.
                        nspan = data.Con[span * 4 + side];
                        if (nspan >= 0) to = data.SpanRect[nspan];
                    }
                    if (to == runTo && i < len) continue;
                    // The portal leads out of this rectangle; the way back comes from the
                    // neighbour's own scan of its sides.
                    if (runTo >= 0) portals.Add(MakePortal(data, rect, r, side, runStart, i, runTo));
                    runStart = i;
                    runTo = to;
                }
            }
            rect.PortalCount = portals.Count - rect.PortalStart;
            data.Rects[r] = rect;
        }
        data.Portals = portals.ToArray();

        static NavMeshData.Portal MakePortal(NavMeshData data, NavMeshData.Rect rect, int r, int side, int from, int to, int target)
        {
            // Heights at the two ends: the average of the spans on both sides of the edge.
            float EdgeY(int i)
            {
                var (cx, cz) = side switch
                {
                    0 => (rect.X + rect.W - 1, rect.Z + i),
                    2 => (rect.X, rect.Z + i),
                    1 => (rect.X + i, rect.Z + rect.H - 1),
                    _ => (rect.X + i, rect.Z),
                };
                var s = data.RectSpan(r, cx, cz);
                // Valid for cells inside the run alone, where the link is known to exist;
                // elsewhere it could be -1 and index out of range.
                var n = data.Con[s * 4 + side];
                return (data.SpanY[s] + data.SpanY[n]) * 0.5f;
            }
            var ya = EdgeY(from);
            // The end of the run is exclusive, so its last cell is to - 1, while the end point
            // below uses the cell line at to. A run from 2 to 5 thus covers three cells and is
            // three cells long.
            var yb = EdgeY(to - 1);
            Vector3 a, b;
            switch (side)
            {
                // A lies at the lower coordinate and B at the higher one on all four sides, so
                // which of them is on the left when crossing depends on Side.
                case 0:
                    a = new Vector3(data.CellMinX(rect.X + rect.W), ya, data.CellMinZ(rect.Z + from));
                    b = new Vector3(data.CellMinX(rect.X + rect.W), yb, data.CellMinZ(rect.Z + to));
                    break;
                case 2:
                    a = new Vector3(data.CellMinX(rect.X), ya, data.CellMinZ(rect.Z + from));
                    b = new Vector3(data.CellMinX(rect.X), yb, data.CellMinZ(rect.Z + to));
                    break;
                case 1:
                    a = new Vector3(data.CellMinX(rect.X + from), ya, data.CellMinZ(rect.Z + rect.H));
                    b = new Vector3(data.CellMinX(rect.X + to), yb, data.CellMinZ(rect.Z + rect.H));
                    break;
                default:
                    a = new Vector3(data.CellMinX(rect.X + from), ya, data.CellMinZ(rect.Z));
                    b = new Vector3(data.CellMinX(rect.X + to), yb, data.CellMinZ(rect.Z));
                    break;
            }
            return new NavMeshData.Portal { To = target, Side = side, A = a, B = b };
        }
    }
}
