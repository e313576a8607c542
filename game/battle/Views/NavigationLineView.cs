/*
 * Redraws a line from the target back to the source when either end has moved since the last
 * computation. Update asks the navigation mesh for a path, FixCorners lifts it over walkable
 * ground and reverses it, Smooth rounds it, and the result goes to the line renderer. The path and
 * both lists are buffers refilled on each recomputation, so their contents last only until the
 * next one.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// A guide line along the navigation mesh from the player to a target: the path's corners lifted over walkable steps
/// and dropped onto the ground, their corners cut smooth, with a short cap at each end. Recomputed only when either
/// end has moved far enough.
/// </summary>
public class NavigationLineView : Behaviour, INavigationLineView
{
    const int MaxBendSteps = 10;
    const float MaxWalkableAngle = 45f;

    public LineRenderer? lineRenderer;
    public Transform? target;
    public Transform? source;
    public float upOffset = 0.1f;
    public float raycastDist = 1f;
    public float lineSegmentSize = 0.3f;
    /// <summary>
    /// Compared with squared distances: the default 0.1 lets an end drift about 0.32 units before
    /// the path is computed again.
    /// </summary>
    public float updateaPathCalculationThreshold = 0.1f;
    public float chamberAmount = 0.1f;
    public int deepOfIteration = 2;
    public float endCapLength = 1f;

    SceneObject? _object;
    NavMeshPath _path = new();
    Vector3 _sourcePosition;
    Vector3 _targetPosition;
    List<Vector3> _cornersFixed = new();
    List<Vector3> _points = new();

    protected override void Awake()
    {
        _path = new NavMeshPath();
        _cornersFixed = new List<Vector3>();
        _points = new List<Vector3>();
        _object = SceneObject;
        if (lineRenderer is not null) lineRenderer.positionCount = 0;
    }

    public virtual void Init(Transform source, Transform target)
    {
        this.source = source;
        this.target = target;
    }

    public virtual void SetVisibility(bool isVisisble) => (_object ?? SceneObject).SetActive(isVisisble);

    public virtual bool isVisible => (_object ?? SceneObject).ActiveSelf;

    protected override void Update()
    {
        if (source is null || target is null || !EngineObject.IsAlive(source) || !EngineObject.IsAlive(target)) return;
        var s = source.Position;
        var t = target.Position;
        if (Vector3.DistanceSquared(s, _sourcePosition) < updateaPathCalculationThreshold
            && Vector3.DistanceSquared(t, _targetPosition) < updateaPathCalculationThreshold) return;
        NavMesh.CalculatePath(s, t, NavMesh.AllAreas, _path);
        if (_path.CornerCount >= 2)
        {
            FixCorners(_path.Corners, _cornersFixed);
            Smooth(_cornersFixed, _points);
            lineRenderer?.SetPositions(_points);
        }
        // Stored even when the path had fewer than two corners. The old line then stays, and no
        // new path is asked for until an end moves again.
        _sourcePosition = s;
        _targetPosition = t;
    }

    /// <summary>The corners bent up over walkable steps, reversed to run from the target, each dropped onto the ground below it.</summary>
    public void FixCorners(IReadOnlyList<Vector3> corners, List<Vector3> result)
    {
        result.Clear();
        var mask = LayerConsts.MoveMask;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            result.Add(a);
            var s = a;
            var r = b - s;
            var d = r.Length();
            // Each step casts towards the next corner. A hit on ground no steeper than 45 degrees
            // adds a point just above it, and the next ray starts there. A clear ray, a steeper
            // hit, ten steps or a short remainder ends the bending. The length test also keeps r /
            // d from dividing by zero.
            for (var step = 0; step < MaxBendSteps && d > lineSegmentSize; step++)
            {
                if (!Physics.Raycast(s, r / d, out var hit, d, mask)) break;
                if (AngleDegrees(hit.Normal, Vector3.UnitY) > MaxWalkableAngle) break;
                s = hit.Point + Vector3.UnitY * upOffset;
                result.Add(s);
                r = b - s;
                d = r.Length();
            }
        }
        // Needs at least one corner; Update passes two or more.
        result.Add(corners[^1]);
        result.Reverse();
        for (var i = 0; i < result.Count; i++)
        {
            var p = result[i];
            // The ray starts raycastDist above the point and reaches twice that below it: with 1,
            // from 1 unit above to 2 below. A miss leaves the point where it was.
            if (Physics.Raycast(p + Vector3.UnitY * raycastDist, -Vector3.UnitY, out var ground, 3f * raycastDist, mask))
                result[i] = ground.Point + Vector3.UnitY * upOffset;
        }
    }

    /// <summary>Corner cutting at every interior point, then a short cap segment at each end.</summary>
    public void Smooth(IReadOnlyList<Vector3> fixedPoints, List<Vector3> result)
    {
        result.Clear();
        if (fixedPoints.Count == 0) return;
        result.Add(fixedPoints[0]);
        for (var i = 1; i + 1 < fixedPoints.Count; i++) Cut(deepOfIteration, fixedPoints[i], fixedPoints[i - 1], fixedPoints[i + 1], result);
        if (fixedPoints.Count > 1) result.Add(fixedPoints[^1]);
        if (result.Count < 2) return;
        var first = result[1] - result[0];
        if (first.Length() > endCapLength) result.Insert(1, result[0] + Vector3.Normalize(first) * endCapLength);
        // Counted again after the first insertion. Two points 5 units apart with a cap of 1 become
        // points at 0, 1, 4 and 5; an end segment no longer than the cap gets no extra point.
        var n = result.Count;
        var last = result[n - 2] - result[n - 1];
        if (last.Length() > endCapLength) result.Insert(n - 1, result[n - 1] + Vector3.Normalize(last) * endCapLength);
    }

    /// <summary>
    /// Each level swaps the point for two, moved by chamberAmount towards its neighbours, so a
    /// depth of 2 leaves four points per corner and 0 leaves the corner itself. With 0.1 and a
    /// neighbour 10 units away, the first cut lies 1 unit from the corner. The prev side is added
    /// first, which keeps the points in path order.
    /// </summary>
    void Cut(int depth, Vector3 p, Vector3 prev, Vector3 next, List<Vector3> result)
    {
        depth--;
        if (depth < 0)
        {
            result.Add(p);
            return;
        }
        var a = p - (p - prev) * chamberAmount;
        var b = p - (p - next) * chamberAmount;
        Cut(depth, a, prev, b, result);
        Cut(depth, b, a, next, result);
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A zero-length vector gives 0 degrees, which FixCorners takes as walkable. The clamp
        // below stops rounding just past 1 from turning Acos into NaN.
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * 180f / MathF.PI;
    }
}
