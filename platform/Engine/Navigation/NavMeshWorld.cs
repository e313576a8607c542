using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>
/// The navigation of one engine world: the placed data, area costs, off-mesh links, agents and obstacles.
/// Agents move once per frame after the behaviour updates (the world's update hook).
/// </summary>
public sealed class NavMeshWorld : IDisposable
{

    /// <summary>How far a path's start and end may lie from the mesh.</summary>
    internal const float PathEndRange = 2f;

    /// <summary>How far an off-mesh link's ends may lie from the mesh.</summary>
    internal const float LinkEndRange = 1f;

    private readonly List<NavMeshDataInstance.Placed> _instances = new();
    private readonly float[] _areaCosts = new float[NavMeshAreas.Count];
    private readonly List<OffMeshLink> _links = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly NavMeshPathfinder _pathfinder = new();
    private int[] _nodeInstance = [];
    private int _nodeCount;
    private bool _nodesDirty = true;
    private bool _linksDirty = true;
    private readonly Dictionary<int, List<int>> _linkEdges = new();
    private readonly List<LinkEdge> _linkEdgeList = new();

    internal readonly record struct LinkEdge(OffMeshLink Link, int FromNode, int ToNode, Vector3 From, Vector3 To);

    /// <summary>A point on a placed data: its span, and the point in data and world space.</summary>
    internal struct Location
    {
        public NavMeshDataInstance.Placed Inst;
        public int Span;
        public Vector3 Local;
        public Vector3 World;
        public int Node;
    }

    private NavMeshWorld(World world)
    {
        World = world;
        for (var i = 0; i < NavMeshAreas.Count; i++) _areaCosts[i] = NavMeshAreas.DefaultCost(i);
        // Agents step at the start of the frame, before scripts, as the engine's crowd does: a script that reads an
        // agent's turn and a late script that puts the agent back on its character then see one consistent step.
        _hook = world.Hooks.Add(FramePhase.EarlyUpdate, Update);
    }

    private readonly IDisposable _hook;

    public static NavMeshWorld Of(World world) => world.GetOrAddSystem(w => new NavMeshWorld(w));

    public void Dispose() => _hook.Dispose();

    public World World { get; }

    /// <summary>Bumped whenever data is added or removed.</summary>
    public int Version { get; private set; }

    public int InstanceCount => _instances.Count;

    internal IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal IReadOnlyList<NavMeshObstacle> Obstacles => _obstacles;

    // ----- data -----

    public NavMeshDataInstance Add(NavMeshData data, Vector3 position, Quaternion rotation, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.IsDestroyed) throw new ArgumentException("The navigation data was destroyed.", nameof(data));
        var placed = new NavMeshDataInstance.Placed(this, data, position, rotation, owner);
        _instances.Add(placed);
        Changed();
        return new NavMeshDataInstance(placed);
    }

    public void Remove(NavMeshDataInstance instance)
    {
        var e = instance.Entry;
        if (e is null || !e.Alive || e.World != this) return;
        e.Alive = false;
        _instances.Remove(e);
        Changed();
    }

    public void RemoveAll()
    {
        foreach (var e in _instances) e.Alive = false;
        _instances.Clear();
        Changed();
    }

    private void Changed()
    {
        Version++;
        _nodesDirty = true;
        _linksDirty = true;
    }

    internal int NodeCount
    {
        get
        {
            EnsureNodes();
            return _nodeCount;
        }
    }

    private void EnsureNodes()
    {
        if (!_nodesDirty) return;
        _nodesDirty = false;
        var total = 0;
        foreach (var e in _instances)
        {
            e.NodeBase = total;
            total += e.Data.RegionCount;
        }
        _nodeCount = total;
        if (_nodeInstance.Length < total) _nodeInstance = new int[total];
        for (var i = 0; i < _instances.Count; i++)
        {
            var e = _instances[i];
            for (var r = 0; r < e.Data.RegionCount; r++) _nodeInstance[e.NodeBase + r] = i;
        }
    }

    internal (NavMeshDataInstance.Placed Inst, int Rect) NodeOf(int node)
    {
        var inst = _instances[_nodeInstance[node]];
        return (inst, node - inst.NodeBase);
    }

    internal bool NodeAreaInMask(int node, int mask)
    {
        var (inst, rect) = NodeOf(node);
        return NavMeshAreas.InMask(inst.Data.Rects[rect].Area, mask);
    }

    // ----- areas -----

    public float GetAreaCost(int area)
    {
        NavMeshAreas.Check(area);
        return _areaCosts[area];
    }

    /// <summary>Cost per unit of length of an area; at least 1, so the search's distance estimate stays a lower bound.</summary>
    public void SetAreaCost(int area, float cost)
    {
        NavMeshAreas.CheckCost(area, cost);
        _areaCosts[area] = cost;
    }

    internal float[] AreaCosts => _areaCosts;

    // ----- queries -----

    internal bool Locate(Vector3 world, float maxDistance, NavMeshQueryFilter filter, out Location location)
    {
        EnsureNodes();
        location = default;
        var best = float.MaxValue;
        foreach (var e in _instances)
        {
            if (!filter.Accepts(e.Data)) continue;
            var local = e.Local3(world);
            if (!e.Data.ClosestPoint(local, maxDistance, filter.AreaMask, out var point, out var span)) continue;
            var w = e.World3(point);
            var d = Vector3.Distance(w, world);
            if (d >= best) continue;
            best = d;
            location = new Location { Inst = e, Span = span, Local = point, World = w, Node = e.NodeBase + e.Data.SpanRect[span] };
        }
        return best <= maxDistance;
    }

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        if (!Locate(sourcePosition, maxDistance, filter, out var loc)) { hit.Distance = float.PositiveInfinity; return false; }
        hit = new NavMeshHit
        {
            Position = loc.World,
            Normal = Vector3.UnitY,
            Distance = Vector3.Distance(loc.World, sourcePosition),
            Mask = 1 << loc.Inst.Data.SpanArea[loc.Span],
            Hit = true,
        };
        return true;
    }

    /// <summary>
    /// Walks from the mesh point at <paramref name="sourcePosition"/> towards <paramref name="targetPosition"/>; true when an
    /// edge (or an area outside the mask) stops it before the target, with the hit at the stop.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, NavMeshQueryFilter filter)
    {
        if (!Locate(sourcePosition, PathEndRange, filter, out var loc))
        {
            hit = new NavMeshHit { Position = sourcePosition, Hit = true };
            return true;
        }
        var data = loc.Inst.Data;
        var target = loc.Inst.Local3(targetPosition);
        var reached = data.Walk(loc.Span, loc.Local, target, filter.AreaMask, out var end, out var endSpan, out var dir);
        var endWorld = loc.Inst.World3(end);
        hit = new NavMeshHit
        {
            Position = endWorld,
            Distance = Vector3.Distance(loc.World, endWorld),
            Mask = 1 << data.SpanArea[endSpan],
            Hit = !reached,
            Normal = reached ? Vector3.Zero : Vector3.Normalize(loc.Inst.WorldDir(new Vector3(-NavMeshData.Dx[dir], 0f, -NavMeshData.Dz[dir]))),
        };
        return !reached;
    }

    /// <summary>
    /// Calculates a path into <paramref name="path"/>. False (status invalid, no corners) when the start or the target has
    /// no mesh near it; otherwise true with a complete path, or a partial one to the reachable point nearest the target.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, filter, _areaCosts, path);

    internal bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, float[] costs, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Locate(sourcePosition, PathEndRange, filter, out var start) || !Locate(targetPosition, PathEndRange, filter, out var goal))
            return false;
        EnsureLinks();
        return _pathfinder.Find(this, start, goal, filter.AreaMask, costs, path);
    }

    /// <summary>Calculates from a known start location (an agent's).</summary>
    internal bool CalculatePath(in Location start, Vector3 targetPosition, NavMeshQueryFilter filter, float[] costs, NavMeshPath path)
    {
        path.ClearCorners();
        if (!start.Inst.Alive || !Locate(targetPosition, PathEndRange, filter, out var goal)) return false;
        EnsureLinks();
        // Node numbers shift when data is added or removed; the agent's span does not.
        var from = start;
        from.Node = from.Inst.NodeBase + from.Inst.Data.SpanRect[from.Span];
        return _pathfinder.Find(this, from, goal, filter.AreaMask, costs, path);
    }

    /// <summary>The surface as triangles (two per rectangle), with each triangle's area.</summary>
    public NavMeshTriangulation CalculateTriangulation()
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<int>();
        foreach (var e in _instances)
        {
            var d = e.Data;
            for (var r = 0; r < d.Rects.Length; r++)
            {
                var rect = d.Rects[r];
                float Y(int x, int z) => d.SpanY[d.RectSpan(r, x, z)];
                var b = vertices.Count;
                vertices.Add(e.World3(new Vector3(d.CellMinX(rect.X), Y(rect.X, rect.Z), d.CellMinZ(rect.Z))));
                vertices.Add(e.World3(new Vector3(d.CellMinX(rect.X + rect.W), Y(rect.X + rect.W - 1, rect.Z), d.CellMinZ(rect.Z))));
                vertices.Add(e.World3(new Vector3(d.CellMinX(rect.X + rect.W), Y(rect.X + rect.W - 1, rect.Z + rect.H - 1), d.CellMinZ(rect.Z + rect.H))));
                vertices.Add(e.World3(new Vector3(d.CellMinX(rect.X), Y(rect.X, rect.Z + rect.H - 1), d.CellMinZ(rect.Z + rect.H))));
                // Clockwise seen from above, the engine's front face for a left-handed +y up frame.
                indices.AddRange([b, b + 3, b + 2, b, b + 2, b + 1]);
                areas.Add(rect.Area);
                areas.Add(rect.Area);
            }
        }
        return new NavMeshTriangulation(vertices.ToArray(), indices.ToArray(), areas.ToArray());
    }

    // ----- links -----

    internal void AddLink(OffMeshLink link)
    {
        if (!_links.Contains(link)) _links.Add(link);
        _linksDirty = true;
    }

    internal void RemoveLink(OffMeshLink link)
    {
        _links.Remove(link);
        _linksDirty = true;
    }

    internal void LinkChanged() => _linksDirty = true;

    internal Dictionary<int, List<int>> LinkEdges => _linkEdges;

    internal List<LinkEdge> LinkEdgeList => _linkEdgeList;

    private void EnsureLinks()
    {
        EnsureNodes();
        foreach (var l in _links)
            if (l.EndsMoved()) _linksDirty = true;
        if (!_linksDirty) return;
        _linksDirty = false;
        foreach (var list in _linkEdges.Values) list.Clear();
        _linkEdgeList.Clear();
        foreach (var l in _links)
        {
            l.RememberEnds();
            if (!l.TryGetEnds(out var a, out var b)) continue;
            var filter = new NavMeshQueryFilter(l.AgentTypeId, NavMesh.AllAreas);
            if (!Locate(a, LinkEndRange, filter, out var from) || !Locate(b, LinkEndRange, filter, out var to)) continue;
            AddEdge(new LinkEdge(l, from.Node, to.Node, from.World, to.World));
            if (l.BiDirectional) AddEdge(new LinkEdge(l, to.Node, from.Node, to.World, from.World));
        }
    }

    private void AddEdge(LinkEdge edge)
    {
        if (!_linkEdges.TryGetValue(edge.FromNode, out var list)) _linkEdges[edge.FromNode] = list = new List<int>();
        list.Add(_linkEdgeList.Count);
        _linkEdgeList.Add(edge);
    }

    // ----- agents and obstacles -----

    internal void AddAgent(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void RemoveAgent(NavMeshAgent agent) => _agents.Remove(agent);

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle) => _obstacles.Remove(obstacle);

    private readonly List<NavMeshAgent> _stepAgents = new();

    /// <summary>One navigation step: plan pending paths, steer, avoid each other, move.</summary>
    internal void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_agents.Count == 0) return;
        _stepAgents.Clear();
        _stepAgents.AddRange(_agents);
        foreach (var o in _obstacles) o.Sample(dt);
        foreach (var a in _stepAgents) a.BeginStep();
        if (dt <= 0f) return;
        foreach (var a in _stepAgents) a.Steer(dt);
        foreach (var a in _stepAgents) a.Avoid(dt, _stepAgents, _obstacles);
        foreach (var a in _stepAgents) a.Integrate(dt);
    }
}
