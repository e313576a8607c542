/*
 * Searches from a located start to a located goal and writes corners into the caller's path, which
 * is partial when the goal is never popped. Find seeds a binary heap, expands nodes through Relax,
 * then hands the last node to Build, which follows parents back to the start. Build cuts that
 * chain at off-mesh links, and EmitSegment turns a stretch into corners by running Funnel and then
 * Straighten in the space of one placed data. The work arrays belong to the instance, so searches
 * on it must run one after another.
 */
using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>
/// A* over the rectangles of every placed data (and the activated off-mesh links between them), then string pulling
/// through the portals crossed and a straightening pass. Keeps its work arrays between searches.
/// </summary>
internal sealed class NavMeshPathfinder
{
    private float[] _g = [];
    private int[] _parent = [];
    /// <summary>
    /// For ViaPortal an index into the Portals of the parent node's data, for ViaLink an index into
    /// the world's LinkEdgeList; _viaKind tells which.
    /// </summary>
    private int[] _via = [];
    private byte[] _viaKind = [];
    /// <summary>
    /// World point where the best route so far enters the node; the next step's length is measured
    /// from it.
    /// </summary>
    private Vector3[] _pos = [];
    /// <summary>
    /// The other per-node slots count only where this equals _generation, so a new search forgets
    /// the last one without clearing them.
    /// </summary>
    private int[] _gen = [];
    private bool[] _closed = [];
    /// <summary>
    /// Slot of an open node in _heap, kept current by the heap methods so Relax can move the node
    /// without looking for it.
    /// </summary>
    private int[] _heapIndex = [];
    private int[] _heap = [];
    private float[] _f = [];
    private int _heapCount;
    private int _generation;

    private const byte ViaStart = 0, ViaPortal = 1, ViaLink = 2;

    private readonly List<int> _chain = new();
    private readonly List<(Vector3 Left, Vector3 Right)> _portals = new();
    private readonly List<Vector3> _corners = new();

    /// <summary>
    /// Grows to the larger of the request and twice the old size (length 100, request 120: 200).
    /// Old contents are dropped, so it may run only between searches. Fresh stamps are 0, and Find
    /// steps the generation to 1 before using them.
    /// </summary>
    private void Ensure(int nodes)
    {
        if (_g.Length >= nodes) return;
        var n = Math.Max(nodes, _g.Length * 2);
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _via = new int[n];
        _viaKind = new byte[n];
        _pos = new Vector3[n];
        _gen = new int[n];
        _closed = new bool[n];
        _heapIndex = new int[n];
        _heap = new int[n];
        _generation = 0;
    }

    public bool Find(NavMeshWorld world, in NavMeshWorld.Location start, in NavMeshWorld.Location goal, int areaMask, float[] costs, NavMeshPath path)
    {
        path.ClearCorners();
        var nodes = world.NodeCount;
        Ensure(nodes);
        // Before the counter can overflow, the stamps are wiped and counting restarts at 1, so an
        // old stamp can't match a later search.
        if (++_generation == int.MaxValue) { Array.Clear(_gen); _generation = 1; }
        _heapCount = 0;
        var startNode = start.Node;
        var goalNode = goal.Node;
        Open(startNode, 0f, Vector3.Distance(start.World, goal.World), -1, ViaStart, -1, start.World);

        var bestNode = startNode;
        var bestDist = float.MaxValue;
        var bestG = 0f;
        var bestPoint = start.World;
        var found = false;
        var links = world.LinkEdges;
        // Stops when the goal is popped, not when first seen, since a cheaper way in may turn up
        // while it is open. If the heap runs dry, the nodes reachable under the mask have been
        // expanded, and bestNode is the nearest to the goal.
        while (_heapCount > 0)
        {
            var u = Pop();
            _closed[u] = true;
            if (u == goalNode) { found = true; break; }
            var (inst, rect) = world.NodeOf(u);
            var data = inst.Data;
            ref readonly var r = ref data.Rects[rect];
            var closest = ClosestInRect(inst, rect, goal.World);
            var d = Vector3.Distance(closest, goal.World);
            if (d < bestDist - 1e-5f || (MathF.Abs(d - bestDist) <= 1e-5f && _g[u] < bestG))
            {
                bestDist = d;
                bestNode = u;
                bestG = _g[u];
                bestPoint = closest;
            }
            // A step is priced by the area being left: at cost 3, a portal point 2 units away adds
            // 6.
            var cost = costs[r.Area];
            var pu = _pos[u];
            for (var i = r.PortalStart; i < r.PortalStart + r.PortalCount; i++)
            {
                ref readonly var p = ref data.Portals[i];
                var v = inst.NodeBase + p.To;
                if (!NavMeshAreas.InMask(data.Rects[p.To].Area, areaMask)) continue;
                // Portals are entered at their middle, except into the goal's node, where the
                // point nearest the goal is used.
                var point = v == goalNode ? ClosestOnPortal(inst, p, goal.World) : inst.World3((p.A + p.B) * 0.5f);
                var g = _g[u] + Vector3.Distance(pu, point) * cost;
                Relax(v, g, point, goal.World, u, ViaPortal, i);
            }
            if (links.TryGetValue(u, out var edges))
            {
                foreach (var e in edges)
                {
                    var link = world.LinkEdgeList[e];
                    if (!link.Link.Activated || !link.Link.IsActiveAndEnabled || !NavMeshAreas.InMask(link.Link.Area, areaMask)) continue;
                    if (!world.NodeAreaInMask(link.ToNode, areaMask)) continue;
                    var g = _g[u] + Vector3.Distance(pu, link.From) * cost + Vector3.Distance(link.From, link.To) * CostOf(costs, link.Link);
                    Relax(link.ToNode, g, link.To, goal.World, u, ViaLink, e);
                }
            }
        }

        // A partial result also returns true; only Status tells it from a complete one.
        var endNode = found ? goalNode : bestNode;
        var endPoint = found ? goal.World : bestPoint;
        path.Status = found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        Build(world, start, endNode, endPoint, areaMask, path);
        return true;
    }

    /// <summary>
    /// An override below 1 is ignored: 0.5 falls back to the area's cost, while 2 replaces it.
    /// </summary>
    private static float CostOf(float[] costs, OffMeshLink link) => link.CostOverride >= 1f ? link.CostOverride : costs[link.Area];

    private void Open(int v, float g, float h, int parent, byte kind, int via, Vector3 pos)
    {
        _gen[v] = _generation;
        _closed[v] = false;
        _g[v] = g;
        _f[v] = g + h;
        _parent[v] = parent;
        _viaKind[v] = kind;
        _via[v] = via;
        _pos[v] = pos;
        Push(v);
    }

    /// <summary>
    /// The first visit in a search opens the node; later ones count only while it is open and g is
    /// strictly lower. Closed nodes stay closed, so a node is pushed at most once and _heap needs
    /// no more slots than there are nodes.
    /// </summary>
    private void Relax(int v, float g, Vector3 point, Vector3 goal, int parent, byte kind, int via)
    {
        if (_gen[v] != _generation)
        {
            Open(v, g, Vector3.Distance(point, goal), parent, kind, via, point);
            return;
        }
        if (_closed[v] || g >= _g[v]) return;
        _g[v] = g;
        _f[v] = g + Vector3.Distance(point, goal);
        _parent[v] = parent;
        _viaKind[v] = kind;
        _via[v] = via;
        _pos[v] = point;
        Up(_heapIndex[v]);
    }

    /// <summary>
    /// Clamps in data space, then takes the height from the span of the cell hit. The inset keeps
    /// the point off the far edge, which belongs to the next cell: with origin 0, cell size 0.25, X
    /// 2 and W 3, a point at x = 9 becomes 1.2499, in cell 4, the rectangle's last.
    /// </summary>
    private static Vector3 ClosestInRect(NavMeshDataInstance.Placed inst, int rect, Vector3 world)
    {
        var data = inst.Data;
        var p = inst.Local3(world);
        ref readonly var r = ref data.Rects[rect];
        const float inset = 1e-4f;
        var qx = Math.Clamp(p.X, data.CellMinX(r.X) + inset, data.CellMinX(r.X + r.W) - inset);
        var qz = Math.Clamp(p.Z, data.CellMinZ(r.Z) + inset, data.CellMinZ(r.Z + r.H) - inset);
        var ix = Math.Clamp((int)MathF.Floor((qx - data.OriginX) / data.CellSize), r.X, r.X + r.W - 1);
        var iz = Math.Clamp((int)MathF.Floor((qz - data.OriginZ) / data.CellSize), r.Z, r.Z + r.H - 1);
        return inst.World3(new Vector3(qx, data.SpanY[data.RectSpan(rect, ix, iz)], qz));
    }

    /// <summary>
    /// Projects onto the line A-B and clamps to its ends (t = 1.5 gives B). The 1e-12 floor avoids
    /// dividing by zero when both ends coincide; the result is then A.
    /// </summary>
    private static Vector3 ClosestOnPortal(NavMeshDataInstance.Placed inst, in NavMeshData.Portal p, Vector3 world)
    {
        var local = inst.Local3(world);
        var ab = p.B - p.A;
        var t = Math.Clamp(Vector3.Dot(local - p.A, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return inst.World3(p.A + ab * t);
    }

    // ----- path building -----

    private void Build(NavMeshWorld world, in NavMeshWorld.Location start, int endNode, Vector3 endWorld, int areaMask, NavMeshPath path)
    {
        // Parents lead from the end back to the start, whose parent of -1 stops the loop.
        _chain.Clear();
        for (var n = endNode; n >= 0; n = _parent[n]) _chain.Add(n);
        _chain.Reverse();
        var segInst = start.Inst;
        var segStart = start.Local;
        // Straightening may only cross the areas the chosen corridor crosses, or it would undo a detour around a costly area.
        var segAreas = AreaBit(world, _chain[0]);
        _portals.Clear();
        for (var i = 1; i < _chain.Count; i++)
        {
            var node = _chain[i];
            if (_viaKind[node] == ViaPortal) segAreas |= AreaBit(world, node);
            if (_viaKind[node] == ViaPortal)
            {
                // The portal index belongs to the data of the node being left, hence i - 1.
                var (inst, _) = world.NodeOf(_chain[i - 1]);
                ref readonly var p = ref inst.Data.Portals[_via[node]];
                // Seen along the crossing: the lower end is on the right for +x and -z, on the left for +z and -x.
                _portals.Add(p.Side is 0 or 3 ? (p.B, p.A) : (p.A, p.B));
            }
            else
            {
                var edge = world.LinkEdgeList[_via[node]];
                // A link may lead to another placed data with its own space, so the stretch before
                // it is finished here. The mark must follow at once, because it goes on the path's
                // last corner.
                EmitSegment(segInst, segStart, segInst.Local3(edge.From), areaMask & segAreas, path);
                path.MarkLinkAfterLast(edge.Link);
                segInst = world.NodeOf(node).Inst;
                segStart = segInst.Local3(edge.To);
                segAreas = AreaBit(world, node);
                _portals.Clear();
            }
        }
        EmitSegment(segInst, segStart, segInst.Local3(endWorld), areaMask & segAreas, path);
    }

    private static int AreaBit(NavMeshWorld world, int node)
    {
        var (inst, rect) = world.NodeOf(node);
        return 1 << inst.Data.Rects[rect].Area;
    }

    /// <summary>
    /// Zero-width portals at both ends give Funnel its first apex and its final target. The caller
    /// must clear _portals before the next stretch.
    /// </summary>
    private void EmitSegment(NavMeshDataInstance.Placed inst, Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        _portals.Insert(0, (from, from));
        _portals.Add((to, to));
        Funnel(_portals, _corners);
        Straighten(inst.Data, _corners, areaMask);
        foreach (var c in _corners) path.Add(inst.World3(c));
    }

    /// <summary>
    /// Twice the signed triangle area in XZ, height ignored. Positive when c lies right of a-to-b,
    /// seen from above with +x right and +z up: a (0, 0), b (0, 1), c (1, 0) gives 1.
    /// </summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        var ax = b.X - a.X;
        var az = b.Z - a.Z;
        var bx = c.X - a.X;
        var bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    /// <summary>The shortest line through the portals (seen from above); bends only at portal ends.</summary>
    internal static void Funnel(List<(Vector3 Left, Vector3 Right)> portals, List<Vector3> corners)
    {
        corners.Clear();
        var apex = portals[0].Left;
        var left = portals[0].Left;
        var right = portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (var i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            // The right side moves only if the funnel does not widen; a side still at the apex
            // accepts the new end.
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right end has crossed the left side, so the line must bend at the left
                    // corner. Scanning resumes with the portal after that corner, as the later
                    // ones were judged from the old apex.
                    apex = left;
                    apexIndex = leftIndex;
                    if (!Same(corners[^1], apex)) corners.Add(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    if (!Same(corners[^1], apex)) corners.Add(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var end = portals[^1].Left;
        // The end is added even on top of a lone start, so the next line can compare heights: two
        // points at one XZ merge only if less than 1e-3 apart in Y.
        if (!Same(corners[^1], end) || corners.Count == 1) corners.Add(end);
        if (corners.Count == 2 && Same(corners[0], corners[1]) && MathF.Abs(corners[0].Y - corners[1].Y) < 1e-3f) corners.RemoveAt(1);
    }

    /// <summary>Drops corners that a straight walk on the surface can skip (the rectangles chosen may bend needlessly).</summary>
    private static void Straighten(NavMeshData data, List<Vector3> corners, int areaMask)
    {
        if (corners.Count < 3) return;
        var i = 0;
        while (i < corners.Count - 2)
        {
            var removed = false;
            // Tries the farthest corner first. With five corners and a clear walk from 0 to 3,
            // corners 1 and 2 go, leaving 0, 3 and 4.
            for (var j = corners.Count - 1; j >= i + 2; j--)
            {
                if (!Clear(data, corners[i], corners[j], areaMask)) continue;
                corners.RemoveRange(i + 1, j - i - 1);
                removed = true;
                break;
            }
            if (!removed) i++;
        }
    }

    private static bool Clear(NavMeshData data, Vector3 a, Vector3 b, int areaMask)
    {
        var d = b - a;
        d.Y = 0f;
        var len = d.Length();
        if (len < 1e-5f) return true;
        // Corners lie on cell edges: start from a point a hair towards the target.
        var probe = a + d / len * (data.CellSize * 0.01f);
        if (!data.CellOf(probe, out var x, out var z)) return false;
        var span = data.SpanAt(x, z, a.Y, data.Settings.AgentClimb + 0.01f, areaMask);
        if (span < 0) return false;
        // Reaching b's XZ is not enough, as the walk may end on another floor there. With a climb
        // of 0.4, heights may differ by up to 0.45.
        return data.Walk(span, probe, b, areaMask, out var end, out _, out _) && MathF.Abs(end.Y - b.Y) <= data.Settings.AgentClimb + 0.05f;
    }

    // ----- binary heap on f -----

    private void Push(int v)
    {
        _heap[_heapCount] = v;
        _heapIndex[v] = _heapCount;
        Up(_heapCount++);
    }

    /// <summary>
    /// The last entry fills the root and sinks to its place; when the heap empties, it is the
    /// popped node itself.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0];
        _heap[0] = _heap[--_heapCount];
        _heapIndex[_heap[0]] = 0;
        if (_heapCount > 0) Down(0);
        return top;
    }

    /// <summary>
    /// Moves larger parents down and writes v once at the end, updating _heapIndex on the way. Slot
    /// 5 has parent 2, whose children are 5 and 6.
    /// </summary>
    private void Up(int i)
    {
        var v = _heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_f[_heap[p]] <= _f[v]) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = v;
        _heapIndex[v] = i;
    }

    private void Down(int i)
    {
        var v = _heap[i];
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _f[_heap[c + 1]] < _f[_heap[c]]) c++;
            if (_f[_heap[c]] >= _f[v]) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = v;
        _heapIndex[v] = i;
    }
}
