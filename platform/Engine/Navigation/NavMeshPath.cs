using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>A calculated path: its status and the corners from the start to the end, in world space.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new();
    private readonly List<OffMeshLink?> _links = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A fresh copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in frame code).</summary>
    public Vector3[] Corners => _corners.ToArray();

    public int CornerCount => _corners.Count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, _corners.Count);
        for (var i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    public void ClearCorners()
    {
        _corners.Clear();
        _links.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The off-mesh link between corner <paramref name="index"/> and the next, if that step crosses one.</summary>
    public OffMeshLink? LinkAfterCorner(int index) => (uint)index < (uint)_links.Count ? _links[index] : null;

    internal IReadOnlyList<Vector3> CornerList => _corners;

    internal void Add(Vector3 corner, OffMeshLink? linkAfter = null)
    {
        if (_corners.Count > 0 && _links[^1] is null && Vector3.DistanceSquared(_corners[^1], corner) < 1e-6f) return;
        _corners.Add(corner);
        _links.Add(linkAfter);
    }

    internal void MarkLinkAfterLast(OffMeshLink link) => _links[^1] = link;

    internal void CopyFrom(NavMeshPath other, int fromCorner = 0)
    {
        _corners.Clear();
        _links.Clear();
        for (var i = fromCorner; i < other._corners.Count; i++)
        {
            _corners.Add(other._corners[i]);
            _links.Add(other._links[i]);
        }
        Status = other.Status;
    }

    internal void SetFirst(Vector3 p)
    {
        if (_corners.Count > 0) _corners[0] = p;
    }
}
