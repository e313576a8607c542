/*
 * Finds paths for flying bots through a grid of unit cells laid over the level. Init builds the
 * grid, links neighbouring cells and drops those the level start can't reach; before it has run
 * the grid is empty and requests are refused. Accepted requests wait in a queue, and Tick resumes
 * a dispatcher coroutine that takes them one at a time, searches in time slices and calls the
 * receiver back with a path or a failure. Searches share the per-node fields, the heap, the end
 * node and the path lists, so two must never be interleaved.
 */
using System.Collections;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// The room's 3D grid pathfinder of flying bots: unit cells pruned to those reachable from the entrance, A* searches
/// spread over frames in 10 ms slices (50 ms in all), and three rounds of corner cutting on every found path.
/// </summary>
public class NodePathfinder : Behaviour
{
    public const int MaxFrameTimeMs = 10;
    public const int MaxCaclulationTimeMs = 50;
    public const float MinY = -1f;
    public const float MaxY = 12f;

    /// <summary>
    /// A tick is 100 ns, so 10,000 make a millisecond: a slice is 100,000 ticks and the limit for a
    /// whole request 500,000.
    /// </summary>
    const long StepTicks = MaxFrameTimeMs * 10_000L;
    const long LimitTicks = MaxCaclulationTimeMs * 10_000L;

    /// <summary>
    /// The 26 cells around a cell: straight down and up, then eight on its level, eight above and
    /// eight below. GetNearestNode walks them in this order and keeps the first of equally near
    /// cells.
    /// </summary>
    static readonly (int x, int y, int z)[] Offsets =
    {
        (0, -1, 0), (0, 1, 0),
        (1, 0, 0), (1, 0, 1), (0, 0, 1), (-1, 0, 1), (-1, 0, 0), (-1, 0, -1), (0, 0, -1), (1, 0, -1),
        (1, 1, 0), (1, 1, 1), (0, 1, 1), (-1, 1, 1), (-1, 1, 0), (-1, 1, -1), (0, 1, -1), (1, 1, -1),
        (1, -1, 0), (1, -1, 1), (0, -1, 1), (-1, -1, 1), (-1, -1, 0), (-1, -1, -1), (0, -1, -1), (1, -1, -1),
    };

    /// <summary>
    /// Indexed by cell offset from _min. A null entry is a cell that Prune found unreachable, so a
    /// lookup has to allow for null even inside the grid.
    /// </summary>
    PathNode?[,,] _nodes = new PathNode?[0, 0, 0];
    Vector3 _min;
    Vector3 _max;
    /// <summary>
    /// End of the search in progress. The heap's comparison reads it through GetCost, so it has to
    /// be set before nodes are compared.
    /// </summary>
    PathNode? _endNode;
    MinHeap<PathNode> _frontier = null!;
    int _neighbourCount;
    (int x, int y, int z)[] _neighbourIndices = Array.Empty<(int, int, int)>();
    readonly List<PathRequest> _pathRequests = new();
    IEnumerator? _dispatcher;
    /// <summary>
    /// The request being searched. It has already left _pathRequests, so RemovePathRequest and the
    /// error handling in Tick reach it through this field.
    /// </summary>
    PathRequest? _takenRequest;
    /// <summary>
    /// GetPath overwrites _tempPath and _path on each call, which is why the legs of a route are
    /// gathered in the separate _tempPath2.
    /// </summary>
    readonly List<Vector3> _tempPath = new();
    readonly List<Vector3> _tempPath2 = new();
    readonly List<Vector3> _path = new();

    /// <summary>Wall clock in 100-ns ticks; tests and benchmarks put their own clock here.</summary>
    public Func<long> Clock { get; set; } = () => DateTime.UtcNow.Ticks;

    /// <summary>When set, pathfinders made from then on measure their searches in expanded nodes, this many ticks each.</summary>
    public static long? ReplayTicksPerNode { get; set; }

    public Vector3 Min => _min;
    public Vector3 Max => _max;
    public (int x, int y, int z) Size => (_nodes.GetLength(0), _nodes.GetLength(1), _nodes.GetLength(2));
    public int PendingRequests => _pathRequests.Count;

    /// <summary>Nodes taken off the open set by all searches so far; the benchmark's measure of work.</summary>
    public long ExpandedNodes { get; private set; }

    public static NodePathfinder CreateNodePathfinder(Vector2? levelDimensions, Vector3 levelStart)
    {
        var go = new SceneObject("NodePathfinder");
        var pathfinder = go.AddComponent<NodePathfinder>();
        pathfinder.Init(levelDimensions, levelStart);
        // The clock then advances only as nodes are expanded, which makes slicing independent of
        // machine speed: at 1,000 ticks a node, a slice ends after 100 nodes. Setting it after
        // Init is early enough, because the dispatcher's body does not run until the first Tick.
        if (ReplayTicksPerNode is { } ticks) pathfinder.Clock = () => pathfinder.ExpandedNodes * ticks;
        return pathfinder;
    }

    public void Init(Vector2? levelDimensions, Vector3 levelStart)
    {
        _neighbourIndices = Offsets;
        _neighbourCount = Offsets.Length;
        _frontier = new MinHeap<PathNode>(HeuristicComparison);
        int sx, sy, sz;
        if (levelDimensions is { } d)
        {
            // The level extends from zero towards negative Z, so d.Y is the low Z edge. With d =
            // (20, -30) the bounds run from (-1, -1, -30) to (20, 12, 1), which gives 22 x 14 x 32
            // cells.
            _min = new Vector3(-1f, MinY, d.Y);
            _max = new Vector3(d.X, MaxY, 1f);
            var size = _max - _min;
            sx = (int)size.X + 1;
            sy = (int)size.Y + 1;
            sz = (int)size.Z + 1;
        }
        else
        {
            // Without given dimensions the grid covers the colliders on the move layers. The box
            // starts as a point at the origin, so the origin is inside the grid even when no
            // collider is near it.
            var box = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var collider in SceneObject.FindAll<Collider>())
                if (((1 << collider.SceneObject.Layer) & LayerConsts.MoveMask) != 0) box.Encapsulate(collider.Bounds);
            // Rounding outwards to whole units keeps the cells aligned to integers; the two extra
            // units below and above leave flying room around the geometry.
            _min = new Vector3(MathF.Floor(box.Min.X), MathF.Floor(box.Min.Y) - 2f, MathF.Floor(box.Min.Z));
            _max = new Vector3(MathF.Ceiling(box.Max.X), MathF.Ceiling(box.Max.Y) + 2f, MathF.Ceiling(box.Max.Z));
            sx = (int)(_max.X - _min.X) + 1;
            sy = (int)(_max.Y - _min.Y) + 1;
            sz = (int)(_max.Z - _min.Z) + 1;
        }

        var holder = new SceneObject("PathNodes");
        holder.Transform.SetParent(Transform, false);
        _nodes = new PathNode?[sx, sy, sz];
        for (var i = 0; i < sx; i++)
        for (var j = 0; j < sy; j++)
        for (var k = 0; k < sz; k++)
            _nodes[i, j, k] = new PathNode { Position = _min + new Vector3(i, j, k) + new Vector3(0.5f) };

        // Linking needs a second pass, because a cell's neighbours with higher indices don't exist
        // yet while the first one runs.
        for (var i = 0; i < sx; i++)
        for (var j = 0; j < sy; j++)
        for (var k = 0; k < sz; k++)
        {
            var node = _nodes[i, j, k]!;
            for (var n = 0; n < _neighbourCount; n++)
            {
                var o = _neighbourIndices[n];
                var neighbour = GetNode((i + o.x, j + o.y, k + o.z));
                if (neighbour is null) continue;
                node.neighbours.Add(neighbour);
                // Weights are squared distances: 1 for a straight step, 2 across an edge and 3
                // across a corner. The list runs parallel to neighbours, so entries must be added
                // and removed in both together.
                node.neighbourWeights.Add(Vector3.DistanceSquared(node.Position, neighbour.Position));
            }
        }

        Prune(levelStart);
        _dispatcher = CalculatePathsRoutine();
    }

    /// <summary>
    /// Floods outwards from the cell one unit above the level start, cutting each link that a ray
    /// finds blocked, then nulls the cells not reached. A reached cell ends up linked only to
    /// reached cells, so searches never meet a removed one. If the start lies outside the grid
    /// nothing is pruned and all links stay.
    /// </summary>
    void Prune(Vector3 levelStart)
    {
        var start = GetNode(levelStart + Vector3.UnitY);
        if (start is null) return;
        var backFaces = Physics.QueriesHitBackfaces;
        // Back faces count during the flood, so a one-sided surface blocks a link whichever side
        // the ray comes from. The setting is global to physics and is put back in the finally
        // block.
        Physics.QueriesHitBackfaces = true;
        try
        {
            var queue = new Queue<PathNode>();
            start.WasVisited = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var node = queue.Dequeue();
                // Walked back to front so that cutting a link leaves the entries still to visit in place.
                for (var n = node.neighbours.Count - 1; n >= 0; n--)
                {
                    var neighbour = node.neighbours[n];
                    var delta = neighbour.Position - node.Position;
                    var distance = delta.Length();
                    if (Physics.Raycast(node.Position, delta / distance, distance, LayerConsts.MoveMask))
                    {
                        node.neighbours.RemoveAt(n);
                        node.neighbourWeights.RemoveAt(n);
                        // Links are kept symmetric: a blocked one is removed from the other cell
                        // as well, so it can't be crossed in the opposite direction.
                        var back = neighbour.neighbours.IndexOf(node);
                        if (back >= 0)
                        {
                            neighbour.neighbours.RemoveAt(back);
                            neighbour.neighbourWeights.RemoveAt(back);
                        }
                    }
                    else if (!neighbour.WasVisited)
                    {
                        neighbour.WasVisited = true;
                        queue.Enqueue(neighbour);
                    }
                }
            }
        }
        finally
        {
            Physics.QueriesHitBackfaces = backFaces;
        }

        for (var i = 0; i < _nodes.GetLength(0); i++)
        for (var j = 0; j < _nodes.GetLength(1); j++)
        for (var k = 0; k < _nodes.GetLength(2); k++)
            if (_nodes[i, j, k] is { WasVisited: false }) _nodes[i, j, k] = null;
    }

    /// <summary>
    /// Rounds down rather than towards zero: a position 0.4 below _min gives -1, which GetNode
    /// rejects, where a plain cast would give 0 and pass for the first cell.
    /// </summary>
    public (int x, int y, int z) GetNodeIndex(Vector3 position) =>
        ((int)MathF.Floor(position.X - _min.X), (int)MathF.Floor(position.Y - _min.Y), (int)MathF.Floor(position.Z - _min.Z));

    public PathNode? GetNode((int x, int y, int z) index)
    {
        if (index.x < 0 || index.y < 0 || index.z < 0) return null;
        if (index.x >= _nodes.GetLength(0) || index.y >= _nodes.GetLength(1) || index.z >= _nodes.GetLength(2)) return null;
        return _nodes[index.x, index.y, index.z];
    }

    /// <summary>The grid node at a world position, or nothing.</summary>
    public PathNode? GetNode(Vector3 position) => GetNode(GetNodeIndex(position));

    /// <summary>
    /// Falls back to the closest existing cell among the 26 around the position, so a bot hugging a
    /// wall or just outside the grid still gets a node. Returns null when none of those exists
    /// either.
    /// </summary>
    public PathNode? GetNearestNode(Vector3 position)
    {
        var index = GetNodeIndex(position);
        var own = GetNode(index);
        if (own is not null) return own;
        PathNode? best = null;
        var bestDistance = float.MaxValue;
        for (var n = 0; n < _neighbourCount; n++)
        {
            var o = _neighbourIndices[n];
            var candidate = GetNode((index.x + o.x, index.y + o.y, index.z + o.z));
            if (candidate is null) continue;
            var distance = Vector3.DistanceSquared(candidate.Position, position);
            if (best is null || distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// False means that no cell was found near one of the ends; nothing is queued then and the
    /// receiver gets no callback. Otherwise the answer comes from a later Tick.
    /// </summary>
    public bool RequestPath(IPathResultReceiver agent, Vector3 startPos, Vector3 endPos)
    {
        var start = GetNearestNode(startPos);
        var end = GetNearestNode(endPos);
        if (start is null || end is null) return false;
        _pathRequests.Add(new SimplePathRequest { startNode = start, endNode = end, requestState = PathRequestState.Pending, pathResultReceiver = agent });
        return true;
    }

    /// <summary>
    /// Queues a closed route through 12 cells, one every 30 degrees around the centre. A point
    /// without a cell is pulled inwards one unit at a time until the radius is no longer above
    /// agentRadius; then the whole request is refused. With pathRadius 5 and agentRadius 1.5 the
    /// radii tried are 5, 4, 3, 2 and 1.
    /// </summary>
    public bool RequestLevelCircularPath(Vector3 center, float agentRadius, float pathRadius, IPathResultReceiver receiver)
    {
        var nodes = new PathNode[13];
        var angle = 0f;
        for (var i = 0; i < 12; i++)
        {
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var radius = pathRadius;
            PathNode? node;
            while ((node = GetNode(center + direction * radius)) is null)
            {
                if (!(agentRadius < radius)) return false;
                radius -= 1f;
            }
            nodes[i] = node;
            angle += 0.5235988f;
        }
        // Repeating the first node closes the circle, so 13 entries give 12 legs.
        nodes[12] = nodes[0];
        _pathRequests.Add(new RoutePathRequest { nodes = nodes, requestState = PathRequestState.Pending, pathResultReceiver = receiver });
        return true;
    }

    /// <summary>
    /// Only detaches the receiver. The request keeps its place and is still searched, but its
    /// result goes to nobody, so a slice in progress is not disturbed.
    /// </summary>
    public void RemovePathRequest(IPathResultReceiver agent)
    {
        foreach (var request in _pathRequests)
            if (ReferenceEquals(request.pathResultReceiver, agent)) request.pathResultReceiver = null;
        if (_takenRequest is not null && ReferenceEquals(_takenRequest.pathResultReceiver, agent)) _takenRequest.pathResultReceiver = null;
    }

    /// <summary>
    /// Runs over the whole grid before each search, since the last one, or Prune, left its marks in
    /// the nodes. The maximal cost lets the first route found to a node win its comparison.
    /// IsOccupied belongs to the agents and is left alone.
    /// </summary>
    void ResetAll()
    {
        foreach (var node in _nodes)
        {
            if (node is null) continue;
            node.Cost = float.MaxValue;
            node.WasVisited = false;
            node.PrevPathNode = null;
        }
    }

    /// <summary>
    /// Call it after ResetAll, which would wipe the start's cost. Marking the start visited keeps
    /// it from being queued again by its neighbours.
    /// </summary>
    void BeginSearch(PathNode start, PathNode end)
    {
        start.Cost = 0f;
        start.PrevPathNode = null;
        start.WasVisited = true;
        _endNode = end;
        _frontier.Clear();
        _frontier.Add(start);
    }

    public void ResetNodes(SimplePathRequest request)
    {
        ResetAll();
        BeginSearch(request.startNode, request.endNode);
    }

    public void ResetNodes(RoutePathRequest request, int index)
    {
        ResetAll();
        BeginSearch(request.nodes[index], request.nodes[index + 1]);
    }

    /// <summary>
    /// Estimate of the cost left: the squared height difference plus the square of the larger
    /// horizontal one. An end 3 up, 4 along X and 2 along Z gives 9 + 16 = 25. It grows with the
    /// square of the distance while step weights only add up, so far from the end it dominates and
    /// pulls the search straight towards it.
    /// </summary>
    public float GetCost(PathNode node)
    {
        var end = _endNode!.Position;
        var dy = end.Y - node.Position.Y;
        var horizontal = MathF.Max(MathF.Abs(end.X - node.Position.X), MathF.Abs(end.Z - node.Position.Z));
        return dy * dy + horizontal * horizontal;
    }

    public int HeuristicComparison(PathNode lhs, PathNode rhs) => (lhs.Cost + GetCost(lhs)).CompareTo(rhs.Cost + GetCost(rhs));

    /// <summary>
    /// Expands nodes until one of three outcomes: false when the open set is empty and there is no
    /// path; true with a node when the end is reached; true with null when the time is up, in which
    /// case the heap and node marks stay as they are and the next call carries on.
    /// </summary>
    public bool CalculateStep(long endStepTicks, PathNode endNode, out PathNode? pathEndNode)
    {
        pathEndNode = null;
        while (true)
        {
            if (_frontier.Count == 0) return false;
            var node = _frontier.Remove();
            ExpandedNodes++;
            if (node == endNode)
            {
                pathEndNode = node;
                return true;
            }
            for (var i = 0; i < node.neighbours.Count; i++)
            {
                var neighbour = node.neighbours[i];
                // Occupied cells are not entered, so a search whose end cell is occupied fails
                // unless it also starts there.
                if (neighbour.IsOccupied) continue;
                var cost = node.Cost + node.neighbourWeights[i];
                if (neighbour.Cost > cost)
                {
                    neighbour.Cost = cost;
                    neighbour.PrevPathNode = node;
                }
                if (!neighbour.WasVisited)
                {
                    neighbour.WasVisited = true;
                    _frontier.Add(neighbour);
                }
            }
            // Tested after the expansion, so even a call whose deadline has passed makes progress
            // by one node.
            if (Clock() >= endStepTicks) return true;
        }
    }

    /// <summary>The smoothed path ending at a found end node; the list is the pathfinder's own and is reused.</summary>
    public List<Vector3> GetPath(PathNode pathEndNode)
    {
        // The links lead from the end back to the start, whose PrevPathNode is null, hence the
        // reversal. The three rounds alternate between two lists because ChaikinCurve clears its
        // result before reading the points.
        _tempPath.Clear();
        for (var node = pathEndNode; node is not null; node = node.PrevPathNode) _tempPath.Add(node.Position);
        _tempPath.Reverse();
        ChaikinCurve(_tempPath, _path);
        ChaikinCurve(_path, _tempPath);
        ChaikinCurve(_tempPath, _path);
        return _path;
    }

    /// <summary>
    /// Keeps both end points and replaces each inner corner with a point three quarters of the way
    /// to it and one a quarter of the way past it: (0,0,0), (4,0,0), (4,0,4) becomes (0,0,0),
    /// (3,0,0), (4,0,1), (4,0,4). n points give 2n - 2, so 5 grow to 8, 14 and 26 over three
    /// rounds. A single point comes out twice, which still makes a two-point path.
    /// </summary>
    public static void ChaikinCurve(List<Vector3> pts, List<Vector3> result)
    {
        result.Clear();
        var n = pts.Count;
        if (n == 0) return;
        result.EnsureCapacity(2 * n - 2);
        result.Add(pts[0]);
        for (var i = 0; i < n - 2; i++)
        {
            result.Add(pts[i] + (pts[i + 1] - pts[i]) * 0.75f);
            result.Add(pts[i + 1] + (pts[i + 2] - pts[i + 1]) * 0.25f);
        }
        result.Add(pts[n - 1]);
    }

    protected override void Update() => Tick();

    protected override void OnDestroy() => _dispatcher = null;

    /// <summary>Resumes the dispatcher once; the per-frame hook.</summary>
    public void Tick()
    {
        _dispatcher ??= CalculatePathsRoutine();
        try
        {
            _dispatcher.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
            // The request being searched must not leave its receiver pending forever.
            if (_takenRequest is { requestState: PathRequestState.Pending } taken)
            {
                taken.requestState = PathRequestState.Failed;
                taken.pathResultReceiver?.OnPathFailed();
            }
            _takenRequest = null;
            // An iterator that has thrown is finished and would never resume, so a fresh one takes
            // over the remaining queue.
            _dispatcher = CalculatePathsRoutine();
        }
    }

    /// <summary>
    /// Serves requests in order of arrival. The inner search is advanced by hand, one MoveNext per
    /// frame, and its first slice runs in the same Tick that takes the request.
    /// </summary>
    IEnumerator CalculatePathsRoutine()
    {
        while (true)
        {
            if (_pathRequests.Count == 0)
            {
                yield return null;
                continue;
            }
            // Taken before the search is set up, so clearing the grid counts against the first
            // slice.
            var deadline = Clock() + StepTicks;
            var request = _pathRequests[0];
            _pathRequests.RemoveAt(0);
            _takenRequest = request;
            var search = request is RoutePathRequest route
                ? ProcessRouteRequest(route, StepTicks, deadline)
                : ProcessSimpleRequest((SimplePathRequest)request, StepTicks, deadline);
            var running = search.MoveNext();
            yield return null;
            while (running && (running = search.MoveNext())) yield return null;
            _takenRequest = null;
            if (Clock() >= deadline) yield return null;
        }
    }

    /// <summary>
    /// Time account of one request, in clock ticks. It is an object because iterators can't take
    /// ref parameters, and both Slices and its caller update it.
    /// </summary>
    sealed class SearchClock
    {
        public long elapsed;
        public long sliceStart;
        public long deadline;
    }

    // One search to the end node in slices; true when found, false when failed. Yields between slices.
    IEnumerator<bool?> Slices(PathRequest request, PathNode endNode, SearchClock clock, long stepTicks)
    {
        while (true)
        {
            var ok = CalculateStep(clock.deadline, endNode, out var end);
            // elapsed holds only the slices before this one. With slices of exactly 10 ms the
            // sixth may still succeed at 50 ms, while the seventh is rejected at 60 ms even if it
            // reached the end.
            if (ok && clock.elapsed <= LimitTicks)
            {
                if (end is null)
                {
                    // The account is closed before yielding and sliceStart taken anew on resuming,
                    // so the time between frames is not charged to the search.
                    clock.elapsed += Clock() - clock.sliceStart;
                    yield return null;
                    clock.sliceStart = Clock();
                    clock.deadline = clock.sliceStart + stepTicks;
                    continue;
                }
                yield return true;
            }
            else
            {
                yield return false;
            }
            yield break;
        }
    }

    IEnumerator ProcessSimpleRequest(SimplePathRequest request, long stepTicks, long endStepTicks)
    {
        var clock = new SearchClock { sliceStart = Clock(), deadline = endStepTicks };
        ResetNodes(request);
        var slices = Slices(request, request.endNode, clock, stepTicks);
        while (slices.MoveNext())
        {
            if (slices.Current is not { } found)
            {
                yield return null;
                continue;
            }
            clock.elapsed += Clock() - clock.sliceStart;
            request.durationMs = clock.elapsed * 0.0001f;
            if (found)
            {
                // The state is set before the callback: if the receiver throws, Tick no longer
                // sees a pending request and doesn't report a failure on top.
                request.requestState = PathRequestState.Complete;
                request.pathResultReceiver?.OnPathComplete(GetPath(_endNode!));
            }
            else
            {
                request.requestState = PathRequestState.Failed;
                request.pathResultReceiver?.OnPathFailed();
            }
            yield break;
        }
    }

    /// <summary>
    /// Searches the legs one after another and reports once, with the joined path or with a failure
    /// as soon as one leg fails. All legs share one clock, so the time limit covers the whole
    /// route.
    /// </summary>
    IEnumerator ProcessRouteRequest(RoutePathRequest request, long stepTicks, long endStepTicks)
    {
        _tempPath2.Clear();
        var clock = new SearchClock { sliceStart = Clock(), deadline = endStepTicks };
        for (var i = 0; i < request.nodes.Length - 1; i++)
        {
            ResetNodes(request, i);
            var slices = Slices(request, request.nodes[i + 1], clock, stepTicks);
            bool? result = null;
            while (slices.MoveNext())
            {
                if (slices.Current is { } found)
                {
                    result = found;
                    break;
                }
                yield return null;
            }
            if (result == true)
            {
                // Copied at once, since the next leg reuses GetPath's list. Each leg is smoothed
                // by itself, so the route passes exactly through its nodes, and the point where
                // two legs meet appears twice.
                _tempPath2.AddRange(GetPath(request.nodes[i + 1]));
                continue;
            }
            clock.elapsed += Clock() - clock.sliceStart;
            request.durationMs = clock.elapsed * 0.0001f;
            request.requestState = PathRequestState.Failed;
            request.pathResultReceiver?.OnPathFailed();
            yield break;
        }
        clock.elapsed += Clock() - clock.sliceStart;
        request.durationMs = clock.elapsed * 0.0001f;
        request.requestState = PathRequestState.Complete;
        request.pathResultReceiver?.OnPathComplete(_tempPath2);
    }
}
