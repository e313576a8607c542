using System.Numerics;

namespace Platform.Raylib;

/// <summary>
/// The order a camera draws its opaque meshes in: nearest first, so the depth test spares the software rasteriser
/// the shading of what lies behind them. The depth test makes the picture independent of the order except where two
/// surfaces meet at one depth (the first drawn wins) or a mesh blends with what lies behind it; so two meshes whose
/// boxes overlap (or touch where one of them is flat), and a mesh that is not known to cover what lies behind it (a
/// barrier), keep the order they were given in, and the picture stays the one that order draws.
/// </summary>
internal sealed class OpaqueOrder
{
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private float[] _rank = new float[64];
    private float[] _startX = new float[64];
    private int[] _byX = new int[64];
    private Entry[] _entries = new Entry[64];
    private int[] _order = new int[64];
    // Each pair of meshes that must keep their order: the later one's index in the high half, the earlier one's below.
    private readonly List<long> _pairs = new();
    private int _count;

    private struct Entry : IComparable<Entry>
    {
        public float Rank;
        public int Index;

        public readonly int CompareTo(Entry other) => Rank != other.Rank ? Rank.CompareTo(other.Rank) : Index.CompareTo(other.Index);
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds the next mesh in the given order: its world box and how far it lies from the eye.</summary>
    public void Add(Vector3 min, Vector3 max, float distance, bool barrier)
    {
        if (_count == _min.Length) Grow();
        if (barrier || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            // A box over everything: it keeps its place against every other mesh.
            min = new Vector3(float.NegativeInfinity);
            max = new Vector3(float.PositiveInfinity);
        }
        _min[_count] = min;
        _max[_count] = max;
        _rank[_count] = float.IsNaN(distance) ? float.PositiveInfinity : distance;
        _count++;
    }

    /// <summary>The indices of the meshes added, in the order to draw them.</summary>
    public ReadOnlySpan<int> Order()
    {
        var n = _count;
        FindPairs(n);
        // A mesh is drawn no earlier than any mesh before it that it must follow: ranks rise along every pair, and
        // equal ranks keep the given order.
        var p = 0;
        for (var i = 0; i < n; i++)
        {
            var rank = _rank[i];
            for (; p < _pairs.Count && (int)(_pairs[p] >> 32) == i; p++) rank = MathF.Max(rank, _rank[(int)_pairs[p]]);
            _rank[i] = rank;
            _entries[i] = new Entry { Rank = rank, Index = i };
        }
        Array.Sort(_entries, 0, n);
        for (var i = 0; i < n; i++) _order[i] = _entries[i].Index;
        return _order.AsSpan(0, n);
    }

    /// <summary>
    /// The order again with the meshes of one key (-1: none) gathered into runs, one draw each: a mesh joins the last
    /// run of its key when no mesh drawn after that run's place may meet it, so moving it there changes no pixel.
    /// </summary>
    /// <param name="order">The drawing order from <see cref="Order"/>.</param>
    /// <param name="keys">Each mesh's key, by the index it was added with.</param>
    /// <param name="runs">Receives each run's length, in drawing order; the returned indices follow them.</param>
    public ReadOnlySpan<int> Gather(ReadOnlySpan<int> order, ReadOnlySpan<int> keys, List<int> runs)
    {
        var n = order.Length;
        if (_next.Length < _min.Length)
        {
            _next = new int[_min.Length];
            _runFirst = new int[_min.Length];
            _runLast = new int[_min.Length];
            _runKey = new int[_min.Length];
            _runCount = new int[_min.Length];
            _gathered = new int[_min.Length];
        }
        var count = 0;
        foreach (var i in order)
        {
            var key = keys[i];
            var into = -1;
            if (key >= 0)
                for (var r = count - 1; r >= 0; r--)
                {
                    if (_runKey[r] == key) { into = r; break; }
                }
            // Every mesh of a later run is drawn after the one moved before it: none may meet it.
            for (var r = into + 1; into >= 0 && r < count; r++)
                for (var m = _runFirst[r]; m >= 0; m = _next[m])
                    if (MayMeet(_min[i], _max[i], _min[m], _max[m])) { into = -1; break; }
            _next[i] = -1;
            if (into < 0)
            {
                _runKey[count] = key;
                _runFirst[count] = _runLast[count] = i;
                _runCount[count] = 1;
                count++;
                continue;
            }
            _next[_runLast[into]] = i;
            _runLast[into] = i;
            _runCount[into]++;
        }
        runs.Clear();
        var at = 0;
        for (var r = 0; r < count; r++)
        {
            runs.Add(_runCount[r]);
            for (var m = _runFirst[r]; m >= 0; m = _next[m]) _gathered[at++] = m;
        }
        return _gathered.AsSpan(0, n);
    }

    private int[] _next = Array.Empty<int>(), _runFirst = Array.Empty<int>(), _runLast = Array.Empty<int>(), _runKey = Array.Empty<int>(),
        _runCount = Array.Empty<int>(), _gathered = Array.Empty<int>();

    /// <summary>Whether two boxes may hold surfaces that meet at one depth.</summary>
    internal static bool MayMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        Meets(aMin.X, aMax.X, bMin.X, bMax.X) && Meets(aMin.Y, aMax.Y, bMin.Y, bMax.Y) && Meets(aMin.Z, aMax.Z, bMin.Z, bMax.Z);

    private static bool Meets(float aMin, float aMax, float bMin, float bMax)
    {
        var low = MathF.Max(aMin, bMin);
        var high = MathF.Min(aMax, bMax);
        if (low < high) return true;
        if (low > high) return false;
        // Boxes that only touch: solid meshes each show the face they share from one side only (the other is culled
        // as a back face), but a flat mesh may lie in that face and tie with the other's surface.
        return aMin == aMax || bMin == bMax;
    }

    // A sweep along x: only boxes whose x ranges meet are compared.
    private void FindPairs(int n)
    {
        _pairs.Clear();
        for (var i = 0; i < n; i++)
        {
            _byX[i] = i;
            _startX[i] = _min[i].X;
        }
        Array.Sort(_startX, _byX, 0, n);
        for (var a = 0; a < n; a++)
        {
            var i = _byX[a];
            var end = _max[i].X;
            for (var b = a + 1; b < n && _startX[b] <= end; b++)
            {
                var j = _byX[b];
                if (!MayMeet(_min[i], _max[i], _min[j], _max[j])) continue;
                var (early, late) = i < j ? (i, j) : (j, i);
                _pairs.Add((long)late << 32 | (uint)early);
            }
        }
        _pairs.Sort();
    }

    private void Grow()
    {
        var size = _min.Length * 2;
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _rank, size);
        Array.Resize(ref _startX, size);
        Array.Resize(ref _byX, size);
        Array.Resize(ref _entries, size);
        Array.Resize(ref _order, size);
    }
}
