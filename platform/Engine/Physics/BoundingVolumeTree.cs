using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// Bounding-volume tree over the colliders' world boxes, built top-down by median splits on the longest axis.
/// A moved collider refits its leaf's ancestors; the owner rebuilds after many refits so the tree stays tight.
/// </summary>
internal sealed class BoundingVolumeTree
{
    private struct Node
    {
        public Aabb Box;
        public int Left;   // child index, or -1 for a leaf
        public int Right;
        public int Item;   // item of a leaf
        public int Parent;
    }

    private Node[] _nodes = new Node[16];
    private int _count;
    private int _root = -1;
    private int[] _leafOfItem = Array.Empty<int>();
    private int[] _order = Array.Empty<int>();
    private Aabb[] _boxes = Array.Empty<Aabb>();

    /// <summary>Refits since the last build.</summary>
    public int Refits { get; private set; }

    public void Build(ReadOnlySpan<Aabb> boxes)
    {
        var n = boxes.Length;
        _count = 0;
        Refits = 0;
        if (_nodes.Length < 2 * n) _nodes = new Node[Math.Max(16, 2 * n)];
        if (_leafOfItem.Length < n) _leafOfItem = new int[n];
        if (_order.Length < n) _order = new int[n];
        if (_boxes.Length < n) _boxes = new Aabb[n];
        boxes.CopyTo(_boxes);
        for (var i = 0; i < n; i++) _order[i] = i;
        _root = n == 0 ? -1 : BuildRange(0, n, -1);
    }

    private int BuildRange(int start, int end, int parent)
    {
        var index = _count++;
        if (end - start == 1)
        {
            var item = _order[start];
            _nodes[index] = new Node { Box = _boxes[item], Left = -1, Right = -1, Item = item, Parent = parent };
            _leafOfItem[item] = index;
            return index;
        }
        var box = _boxes[_order[start]];
        var cmin = Centre(_boxes[_order[start]]);
        var cmax = cmin;
        for (var i = start + 1; i < end; i++)
        {
            box = Aabb.Union(box, _boxes[_order[i]]);
            var c = Centre(_boxes[_order[i]]);
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var boxes = _boxes;
        Array.Sort(_order, start, end - start, Comparer<int>.Create((a, b) => Centre(boxes[a])[axis].CompareTo(Centre(boxes[b])[axis])));
        var mid = SurfaceAreaSplit(start, end);
        _nodes[index] = new Node { Box = box, Item = -1, Parent = parent };
        var left = BuildRange(start, mid, index);
        var right = BuildRange(mid, end, index);
        _nodes[index].Left = left;
        _nodes[index].Right = right;
        return index;
    }

    private float[] _rightAreas = Array.Empty<float>();

    /// <summary>
    /// Where to cut the sorted range: the split with the least summed surface area times item count on each side,
    /// which keeps rays from entering boxes they would not hit.
    /// </summary>
    private int SurfaceAreaSplit(int start, int end)
    {
        var n = end - start;
        if (n <= 2) return start + 1;
        if (_rightAreas.Length < n) _rightAreas = new float[n];
        var right = _boxes[_order[end - 1]];
        for (var i = end - 1; i > start; i--)
        {
            right = Aabb.Union(right, _boxes[_order[i]]);
            _rightAreas[i - start] = right.SurfaceArea;
        }
        var left = _boxes[_order[start]];
        var best = start + n / 2;
        var bestCost = float.MaxValue;
        for (var i = start + 1; i < end; i++)
        {
            // left covers [start, i), right covers [i, end).
            var cost = left.SurfaceArea * (i - start) + _rightAreas[i - start] * (end - i);
            if (cost < bestCost) { bestCost = cost; best = i; }
            left = Aabb.Union(left, _boxes[_order[i]]);
        }
        return best;
    }

    private static Vector3 Centre(in Aabb b) => (b.Min + b.Max) * 0.5f;

    /// <summary>Gives an item its new box and widens or tightens its ancestors.</summary>
    public void Update(int item, in Aabb box)
    {
        if ((uint)item >= (uint)_leafOfItem.Length) return;
        var node = _leafOfItem[item];
        _nodes[node].Box = box;
        Refits++;
        for (var p = _nodes[node].Parent; p >= 0; p = _nodes[p].Parent)
            _nodes[p].Box = Aabb.Union(_nodes[_nodes[p].Left].Box, _nodes[_nodes[p].Right].Box);
    }

    public interface IVisitor
    {
        /// <summary>Called for each candidate; may shrink the ray's reach. Return false to stop the walk.</summary>
        bool Visit(int item, ref float maxT);
    }

    /// <summary>
    /// Walks the items whose boxes (grown by <paramref name="inflate"/>) the ray reaches within maxT, nearer boxes first,
    /// so a visitor that shrinks maxT on each hit skips everything behind it.
    /// </summary>
    public void RayWalk<TVisitor>(Vector3 origin, Vector3 direction, float maxT, float inflate, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (_root < 0) return;
        // A zero component would give 0 * infinity = NaN on a box face; a tiny one keeps the slabs ordered.
        var inv = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        var grow = new Vector3(inflate);
        if (!Entry(_nodes[_root].Box, origin, inv, grow, maxT, out var rootEntry)) return;
        Span<int> stack = stackalloc int[64];
        Span<float> entries = stackalloc float[64];
        var top = 0;
        stack[top] = _root;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            if (entries[top] > maxT) continue;
            var index = stack[top];
            ref var node = ref _nodes[index];
            if (node.Left < 0)
            {
                if (!visitor.Visit(node.Item, ref maxT)) return;
                continue;
            }
            var hitLeft = Entry(_nodes[node.Left].Box, origin, inv, grow, maxT, out var tl);
            var hitRight = Entry(_nodes[node.Right].Box, origin, inv, grow, maxT, out var tr);
            if (top + 2 > stack.Length)
            {
                var biggerStack = new int[stack.Length * 2];
                var biggerEntries = new float[stack.Length * 2];
                stack.CopyTo(biggerStack);
                entries.CopyTo(biggerEntries);
                stack = biggerStack;
                entries = biggerEntries;
            }
            if (hitLeft && hitRight)
            {
                // The farther child goes below the nearer on the stack.
                var (first, firstT, second, secondT) = tl <= tr ? (node.Left, tl, node.Right, tr) : (node.Right, tr, node.Left, tl);
                stack[top] = second; entries[top++] = secondT;
                stack[top] = first; entries[top++] = firstT;
            }
            else if (hitLeft) { stack[top] = node.Left; entries[top++] = tl; }
            else if (hitRight) { stack[top] = node.Right; entries[top++] = tr; }
        }
    }

    private static bool Entry(in Aabb box, Vector3 origin, Vector3 inv, Vector3 grow, float maxT, out float entry)
    {
        var t1 = (box.Min - grow - origin) * inv;
        var t2 = (box.Max + grow - origin) * inv;
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(tMin.X, tMin.Y), MathF.Max(tMin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tMax.X, tMax.Y), MathF.Min(tMax.Z, maxT));
        return entry <= exit;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

    /// <summary>Walks the items whose boxes overlap the given box.</summary>
    public void BoxWalk<TVisitor>(in Aabb query, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (_root < 0) return;
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = _root;
        var unused = 0f;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref _nodes[index];
            if (!node.Box.Overlaps(query)) continue;
            if (node.Left < 0)
            {
                if (!visitor.Visit(node.Item, ref unused)) return;
                continue;
            }
            if (top + 2 > stack.Length)
            {
                var bigger = new int[stack.Length * 2];
                stack.CopyTo(bigger);
                stack = bigger;
            }
            stack[top++] = node.Right;
            stack[top++] = node.Left;
        }
    }
}
