using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        _wideDirty = true;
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
        _sortAxis = axis;
        _order.AsSpan(start, end - start).Sort(_byCentre ??= CompareCentres);
        var mid = SurfaceAreaSplit(start, end);
        _nodes[index] = new Node { Box = box, Item = -1, Parent = parent };
        var left = BuildRange(start, mid, index);
        var right = BuildRange(mid, end, index);
        _nodes[index].Left = left;
        _nodes[index].Right = right;
        return index;
    }

    private float[] _rightAreas = Array.Empty<float>();
    private int _sortAxis;
    // Made once: a comparer made per split was most of a rebuild's garbage.
    private Comparison<int>? _byCentre;

    private int CompareCentres(int a, int b) => Centre(_boxes[a])[_sortAxis].CompareTo(Centre(_boxes[b])[_sortAxis]);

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

    /// <summary>The box a walk tests an item's leaf by.</summary>
    public ref readonly Aabb LeafBox(int item) => ref _nodes[_leafOfItem[item]].Box;

    /// <summary>Gives an item its new box and widens or tightens its ancestors.</summary>
    public void Update(int item, in Aabb box)
    {
        if ((uint)item >= (uint)_leafOfItem.Length) return;
        var node = _leafOfItem[item];
        _nodes[node].Box = box;
        Refits++;
        _wideStale = true;
        MarkWide(node);
        for (var p = _nodes[node].Parent; p >= 0; p = _nodes[p].Parent)
        {
            _nodes[p].Box = Aabb.Union(_nodes[_nodes[p].Left].Box, _nodes[_nodes[p].Right].Box);
            MarkWide(p);
        }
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void RayWalk<TVisitor>(Vector3 origin, Vector3 direction, float maxT, float inflate, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (_root < 0) return;
        if (!Avx2.IsSupported || BinaryWalk)
        {
            RayWalkBinary(origin, direction, maxT, inflate, ref visitor);
            return;
        }
        if (_wideDirty | _wideStale) PrepareWide();
        // Plain rays over a tree of the usual depths take the walk without stack checks or growing.
        if (inflate != 0f) RayWalkWide<InflatedWalk, TVisitor>(origin, direction, maxT, inflate, ref visitor);
        else if (_wideDepth <= ShallowDepth) RayWalkWide<PlainShallowWalk, TVisitor>(origin, direction, maxT, 0f, ref visitor);
        else RayWalkWide<PlainWalk, TVisitor>(origin, direction, maxT, 0f, ref visitor);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PrepareWide()
    {
        if (_wideDirty) BuildWide();
        else RefitWide();
    }

    /// <summary>What sets one eight-wide walk apart from another, known when the walk is compiled.</summary>
    private interface IWideWalk
    {
        /// <summary>Boxes are grown by the walk's inflation (a sphere cast); plain rays skip the sums.</summary>
        static abstract bool Inflated { get; }

        /// <summary>The tree is shallow enough for the fixed stack: no checks for room, no growing.</summary>
        static abstract bool FixedStack { get; }
    }

    private struct PlainShallowWalk : IWideWalk
    {
        public static bool Inflated => false;
        public static bool FixedStack => true;
    }

    private struct PlainWalk : IWideWalk
    {
        public static bool Inflated => false;
        public static bool FixedStack => false;
    }

    private struct InflatedWalk : IWideWalk
    {
        public static bool Inflated => true;
        public static bool FixedStack => false;
    }

    /// <summary>Wide levels below which a walk's stack fits the fixed one: seven siblings a level and eight lanes stored at the top.</summary>
    private const int ShallowDepth = (StackSize - Lanes) / (Lanes - 1) + 1;

    private const int StackSize = 64;

    [InlineArray(StackSize)]
    private struct NodeStack
    {
        private int _first;
    }

    [InlineArray(StackSize)]
    private struct EntryStack
    {
        private float _first;
    }

    /// <summary>
    /// The eight-wide walk, nearest child first: <typeparamref name="TWalk"/> picks grown boxes and a stack that grows,
    /// so the hot plain ray over a usual tree runs without either.
    /// </summary>
    [SkipLocalsInit]
    private void RayWalkWide<TWalk, TVisitor>(Vector3 origin, Vector3 direction, float maxT, float inflate, ref TVisitor visitor)
        where TWalk : struct, IWideWalk where TVisitor : struct, IVisitor
    {
        var d = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        // As InverseOf, all three at once: a tiny component is replaced by a tiny one of its sign (+0 counting as positive).
        var tiny = Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-20f));
        var negative = Vector128.LessThan(d, Vector128<float>.Zero);
        var safe = Vector128.ConditionalSelect(tiny, Vector128.ConditionalSelect(negative, Vector128.Create(-1e-20f), Vector128.Create(1e-20f)), d);
        var inverse = Vector128<float>.One / safe;
        var octant = (int)(negative.ExtractMostSignificantBits() & 7);
        var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var o2 = Vector256.Create(o, o);
        var i2 = Vector256.Create(inverse, inverse);
        var ox = Avx.Permute(o2, 0b00_00_00_00);
        var oy = Avx.Permute(o2, 0b01_01_01_01);
        var oz = Avx.Permute(o2, 0b10_10_10_10);
        var ix = Avx.Permute(i2, 0b00_00_00_00);
        var iy = Avx.Permute(i2, 0b01_01_01_01);
        var iz = Avx.Permute(i2, 0b10_10_10_10);
        var grow = Vector256.Create(inflate);
        Unsafe.SkipInit(out NodeStack fixedStack);
        Unsafe.SkipInit(out EntryStack fixedEntries);
        Span<int> stack = fixedStack;
        Span<float> entries = fixedEntries;
        ref var stackBase = ref MemoryMarshal.GetReference(stack);
        ref var entryBase = ref MemoryMarshal.GetReference(entries);
        ref var packs = ref MemoryMarshal.GetArrayDataReference(Packs);
        ref var wide = ref WideBase;
        var top = 0;
        var reach = maxT;
        // The root's own box needs no test of its own: its children's boxes fill it.
        var index = 0;
        while (true)
        {
            // A push stores all eight lanes and keeps the hit ones: room for eight past the top.
            if (!TWalk.FixedStack && top + Lanes > stack.Length)
            {
                Grow(ref stack, ref entries);
                stackBase = ref MemoryMarshal.GetReference(stack);
                entryBase = ref MemoryMarshal.GetReference(entries);
            }
            // The slab test of all eight children at once.
            ref var node = ref Unsafe.Add(ref wide, index);
            Vector256<float> t1x, t2x, t1y, t2y, t1z, t2z;
            if (TWalk.Inflated)
            {
                t1x = (node.MinX - grow - ox) * ix;
                t2x = (node.MaxX + grow - ox) * ix;
                t1y = (node.MinY - grow - oy) * iy;
                t2y = (node.MaxY + grow - oy) * iy;
                t1z = (node.MinZ - grow - oz) * iz;
                t2z = (node.MaxZ + grow - oz) * iz;
            }
            else
            {
                t1x = (node.MinX - ox) * ix;
                t2x = (node.MaxX - ox) * ix;
                t1y = (node.MinY - oy) * iy;
                t2y = (node.MaxY - oy) * iy;
                t1z = (node.MinZ - oz) * iz;
                t2z = (node.MaxZ - oz) * iz;
            }
            // The platform's plain min and max: the slabs hold no NaN, so the IEEE ordering of NaN and -0 is not needed.
            var enter = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(t1x, t2x), Vector256.MinNative(t1y, t2y)),
                Vector256.MaxNative(Vector256.MinNative(t1z, t2z), Vector256<float>.Zero));
            var exit = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(t1x, t2x), Vector256.MaxNative(t1y, t2y)),
                Vector256.MinNative(Vector256.MaxNative(t1z, t2z), Vector256.Create(reach)));
            var children = node.Children;
            var hit = Vector256.AndNot(Vector256.LessThanOrEqual(enter, exit).AsInt32(), Vector256.Equals(children, Vector256.Create(Empty)));
            // The hit lanes go on the stack in one store, farthest first, so the nearest comes off first: the lanes in
            // the node's order for the ray's octant, then the hit ones packed to the front.
            var lanes = node.Order(octant);
            var order = Unpack(lanes);
            var sorted = Avx2.PermuteVar8x32(hit, order).ExtractMostSignificantBits();
            if (sorted != 0)
            {
                order = Avx2.PermuteVar8x32(order, Unpack(Unsafe.Add(ref packs, (int)sorted)));
                Avx2.PermuteVar8x32(children, order).StoreUnsafe(ref Unsafe.Add(ref stackBase, top));
                Avx2.PermuteVar8x32(enter, order).StoreUnsafe(ref Unsafe.Add(ref entryBase, top));
                // The nearest (the last one stored) is taken on at once, not through the stack.
                top += BitOperations.PopCount(sorted) - 1;
                var nearest = node.Child((int)(lanes >> (3 * BitOperations.TrailingZeroCount(sorted))) & 7);
                if (nearest >= 0)
                {
                    index = nearest;
                    continue;
                }
                if (!visitor.Visit(~nearest, ref reach)) return;
            }

            // The next node from the stack; leaves are visited as they come off.
            while (true)
            {
                if (top == 0) return;
                top--;
                if (Unsafe.Add(ref entryBase, top) > reach) continue;
                var next = Unsafe.Add(ref stackBase, top);
                if (next >= 0)
                {
                    index = next;
                    break;
                }
                if (!visitor.Visit(~next, ref reach)) return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Unpack(uint lanes) =>
        Avx2.ShiftRightLogicalVariable(Vector256.Create(lanes), Vector256.Create(0u, 3u, 6u, 9u, 12u, 15u, 18u, 21u)).AsInt32() & Vector256.Create(7);

    /// <summary>
    /// Per mask of eight lanes, the set lanes first from the highest down, then the others (3 bits each): packs hit
    /// lanes to the front, farthest first.
    /// </summary>
    private static readonly uint[] Packs = MakePacks();

    private static uint[] MakePacks()
    {
        var packs = new uint[256];
        for (var mask = 0; mask < 256; mask++)
        {
            var packed = 0u;
            var k = 0;
            for (var lane = Lanes - 1; lane >= 0; lane--)
                if ((mask & (1 << lane)) != 0) packed |= (uint)lane << (3 * k++);
            for (var lane = 0; lane < Lanes; lane++)
                if ((mask & (1 << lane)) == 0) packed |= (uint)lane << (3 * k++);
            packs[mask] = packed;
        }
        return packs;
    }

    /// <summary>Doubles a walk's stack and its entry distances, keeping what they hold (a tree deeper than the stack).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Grow(ref Span<int> stack, ref Span<float> entries)
    {
        var biggerStack = new int[stack.Length * 2];
        var biggerEntries = new float[entries.Length * 2];
        stack.CopyTo(biggerStack);
        entries.CopyTo(biggerEntries);
        stack = biggerStack;
        entries = biggerEntries;
    }

    /// <summary>Levels of the eight-wide copy (built on demand by a walk): lets tests reach the walk for deep trees.</summary>
    internal int WideDepth => _wideDepth;

    internal const int MaxShallowDepth = ShallowDepth;

    /// <summary>Walks the binary tree even where eight-wide vectors run: lets tests compare the two walks.</summary>
    internal bool BinaryWalk { get; set; }

    /// <summary>
    /// The walk over the binary tree, two boxes a step: for processors whose eight-wide vector operations would be
    /// emulated in software.
    /// </summary>
    [SkipLocalsInit]
    private void RayWalkBinary<TVisitor>(Vector3 origin, Vector3 direction, float maxT, float inflate, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (_root < 0) return;
        var inv = Inverse(direction);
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
            if (top + 2 > stack.Length) Grow(ref stack, ref entries);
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


    // ----- the eight-wide copy that rays walk -----

    private const int Lanes = 8;

    /// <summary>The child of an unused lane.</summary>
    private const int Empty = int.MinValue;

    /// <summary>
    /// Eight children's boxes side by side, so one slab test covers them all; a child is a node, ~item, or
    /// <see cref="Empty"/>, and the lane orders per ray octant: four cache lines a node.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct WideNode
    {
        public Vector256<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public int C0, C1, C2, C3, C4, C5, C6, C7;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public readonly int Child(int lane) => System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.CompilerServices.Unsafe.AsRef(in C0), lane);

        public readonly Vector256<int> Children => Vector256.LoadUnsafe(ref System.Runtime.CompilerServices.Unsafe.AsRef(in C0));

        // Per octant of ray directions (24 bits each), the eight lanes nearest first along that octant's diagonal.
        public uint O0, O1, O2, O3, O4, O5, O6, O7;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly uint Order(int octant) => Unsafe.Add(ref Unsafe.AsRef(in O0), octant);
    }

    private WideNode[] _wide = Array.Empty<WideNode>();
    private nint _wideShift;

    /// <summary>The first wide node, on a cache line of the pinned array.</summary>
    private ref WideNode WideBase => ref Unsafe.AddByteOffset(ref MemoryMarshal.GetArrayDataReference(_wide), _wideShift);
    private int _wideCount;
    // Levels of the wide copy: a shallow one walks on a fixed stack.
    private int _wideDepth;
    private bool _wideDirty = true;
    private bool _wideStale;
    // Which wide node holds each binary node as a lane (-1: none), and the wide nodes whose lanes a refit changed:
    // a refit copies only those, not the whole tree, before the next walk.
    private int[] _wideOfBinary = Array.Empty<int>();
    private int[] _staleWide = Array.Empty<int>();
    private bool[] _wideMarked = Array.Empty<bool>();
    private int _staleCount;

    private void MarkWide(int binary)
    {
        if (_wideDirty) return;
        var w = _wideOfBinary[binary];
        if (w < 0 || _wideMarked[w]) return;
        _wideMarked[w] = true;
        _staleWide[_staleCount++] = w;
    }
    private int[] _wideSource = Array.Empty<int>(); // per wide node and lane, the binary node it copies


    /// <summary>Collapses the binary tree into eight-wide nodes: each opens its node's descendants, widest first.</summary>
    private void BuildWide()
    {
        _wideCount = 0;
        if (_wide.Length < _count + 1)
        {
            // Pinned, so the nodes can start on a cache line: one spare node's room for the shift.
            _wide = GC.AllocateArray<WideNode>(Math.Max(4, _count + 1), pinned: true);
            _wideShift = (nint)((64 - ((nuint)Marshal.UnsafeAddrOfPinnedArrayElement(_wide, 0) & 63)) & 63);
        }
        if (_wideSource.Length < _wide.Length * Lanes) _wideSource = new int[_wide.Length * Lanes];
        if (_wideOfBinary.Length < _nodes.Length) _wideOfBinary = new int[_nodes.Length];
        Array.Fill(_wideOfBinary, -1, 0, _count);
        if (_wideMarked.Length < _wide.Length)
        {
            _wideMarked = new bool[_wide.Length];
            _staleWide = new int[_wide.Length];
        }
        else Array.Clear(_wideMarked);
        _staleCount = 0;
        _wideDepth = 0;
        Collapse(_root, 1);
        _wideDirty = false;
        _wideStale = false;
    }

    /// <summary>Copies the refitted binary boxes into the wide nodes; the shape and the orders stay as built.</summary>
    private void RefitWide()
    {
        Span<float> minX = stackalloc float[Lanes], minY = stackalloc float[Lanes], minZ = stackalloc float[Lanes];
        Span<float> maxX = stackalloc float[Lanes], maxY = stackalloc float[Lanes], maxZ = stackalloc float[Lanes];
        for (var k = 0; k < _staleCount; k++)
        {
            var w = _staleWide[k];
            _wideMarked[w] = false;
            ref var node = ref Unsafe.Add(ref WideBase, w);
            // Lanes past the children keep whatever they held: the walk masks them out.
            for (var i = 0; i < Lanes && node.Child(i) != Empty; i++)
            {
                ref var box = ref _nodes[_wideSource[w * Lanes + i]].Box;
                minX[i] = box.Min.X; minY[i] = box.Min.Y; minZ[i] = box.Min.Z;
                maxX[i] = box.Max.X; maxY[i] = box.Max.Y; maxZ[i] = box.Max.Z;
            }
            node.MinX = Vector256.Create(minX); node.MinY = Vector256.Create(minY); node.MinZ = Vector256.Create(minZ);
            node.MaxX = Vector256.Create(maxX); node.MaxY = Vector256.Create(maxY); node.MaxZ = Vector256.Create(maxZ);
        }
        _staleCount = 0;
        _wideStale = false;
    }

    private int Collapse(int binary, int depth)
    {
        var index = _wideCount++;
        _wideDepth = Math.Max(_wideDepth, depth);
        Span<int> children = stackalloc int[Lanes];
        var n = 0;
        if (_nodes[binary].Left < 0)
        {
            children[n++] = binary;
        }
        else
        {
            children[n++] = _nodes[binary].Left;
            children[n++] = _nodes[binary].Right;
            while (n < Lanes)
            {
                var widest = -1;
                var area = -1f;
                for (var i = 0; i < n; i++)
                {
                    ref var c = ref _nodes[children[i]];
                    if (c.Left >= 0 && c.Box.SurfaceArea > area)
                    {
                        area = c.Box.SurfaceArea;
                        widest = i;
                    }
                }
                if (widest < 0) break;
                var opened = children[widest];
                children[widest] = _nodes[opened].Left;
                children[n++] = _nodes[opened].Right;
            }
        }
        Span<float> minX = stackalloc float[Lanes], minY = stackalloc float[Lanes], minZ = stackalloc float[Lanes];
        Span<float> maxX = stackalloc float[Lanes], maxY = stackalloc float[Lanes], maxZ = stackalloc float[Lanes];
        Span<int> child = stackalloc int[Lanes];
        child.Fill(Empty);
        for (var i = 0; i < n; i++)
        {
            ref var c = ref _nodes[children[i]];
            minX[i] = c.Box.Min.X; minY[i] = c.Box.Min.Y; minZ[i] = c.Box.Min.Z;
            maxX[i] = c.Box.Max.X; maxY[i] = c.Box.Max.Y; maxZ[i] = c.Box.Max.Z;
            child[i] = c.Left < 0 ? ~c.Item : Collapse(children[i], depth + 1);
            _wideSource[index * Lanes + i] = children[i];
            _wideOfBinary[children[i]] = index;
        }
        ref var node = ref Unsafe.Add(ref WideBase, index);
        node.MinX = Vector256.Create(minX); node.MinY = Vector256.Create(minY); node.MinZ = Vector256.Create(minZ);
        node.MaxX = Vector256.Create(maxX); node.MaxY = Vector256.Create(maxY); node.MaxZ = Vector256.Create(maxZ);
        node.C0 = child[0]; node.C1 = child[1]; node.C2 = child[2]; node.C3 = child[3];
        node.C4 = child[4]; node.C5 = child[5]; node.C6 = child[6]; node.C7 = child[7];
        Span<int> lanes = stackalloc int[Lanes];
        Span<float> keys = stackalloc float[Lanes];
        for (var octant = 0; octant < 8; octant++)
        {
            var diagonal = new Vector3((octant & 1) != 0 ? -1f : 1f, (octant & 2) != 0 ? -1f : 1f, (octant & 4) != 0 ? -1f : 1f);
            for (var i = 0; i < Lanes; i++)
            {
                lanes[i] = i;
                // Lanes past the count sort last; they are never hit.
                keys[i] = i < n ? Vector3.Dot(new Vector3(minX[i] + maxX[i], minY[i] + maxY[i], minZ[i] + maxZ[i]), diagonal) : float.MaxValue;
            }
            keys.Sort(lanes);
            var nearFirst = 0u;
            for (var k = 0; k < Lanes; k++) nearFirst |= (uint)lanes[k] << (3 * k);
            Unsafe.Add(ref node.O0, octant) = nearFirst;
        }
        return index;
    }

    /// <summary>
    /// One over each component. A zero component would give 0 * infinity = NaN on a box face; a tiny one (of its sign,
    /// +0 counting as positive) keeps the slabs ordered.
    /// </summary>
    private static Vector3 Inverse(Vector3 direction) => new(InverseOf(direction.X), InverseOf(direction.Y), InverseOf(direction.Z));

    // One component at a time: a vector step would read the direction back whole just after its parts were stored,
    // which the processor cannot forward.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float InverseOf(float d) => 1f / (MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e-20f : 1e-20f) : d);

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
