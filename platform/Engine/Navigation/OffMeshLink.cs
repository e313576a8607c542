using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>
/// A jump or drop between two points of the mesh that the surface itself does not connect. Paths cross it only while it
/// is activated; its two ends then appear as consecutive corners.
/// </summary>
public sealed class OffMeshLink : NavComponent
{
    private Transform? _start;
    private Transform? _end;
    private bool _biDirectional = true;
    private int _area;
    private int _agentTypeId;
    private Vector3 _lastStart, _lastEnd;
    private bool _hadEnds;

    /// <summary>Start of the link; the link's own object when not set.</summary>
    public Transform? StartTransform { get => _start; set { _start = value; Changed(); } }

    public Transform? EndTransform { get => _end; set { _end = value; Changed(); } }

    /// <summary>Walkable both ways; a one-way link is walked from start to end only.</summary>
    public bool BiDirectional { get => _biDirectional; set { _biDirectional = value; Changed(); } }

    /// <summary>Paths may use it. Off-mesh links are shared: a bot that plans through one switches it off for the others.</summary>
    public bool Activated { get; set; } = true;

    public int Area
    {
        get => _area;
        set
        {
            NavMeshAreas.Check(value);
            _area = value;
        }
    }

    /// <summary>Cost per unit of length instead of the area's; below 1 means the area's cost.</summary>
    public float CostOverride { get; set; } = -1f;

    /// <summary>The agent type whose data the ends connect to.</summary>
    public int AgentTypeId { get => _agentTypeId; set { _agentTypeId = value; Changed(); } }

    /// <summary>An agent is crossing it.</summary>
    public bool Occupied { get; internal set; }

    internal bool TryGetEnds(out Vector3 start, out Vector3 end)
    {
        var s = IsAlive(_start) ? _start! : Transform;
        var e = IsAlive(_end) ? _end! : null;
        start = s.Position;
        end = e?.Position ?? default;
        return e is not null;
    }

    internal bool EndsMoved()
    {
        var has = TryGetEnds(out var s, out var e);
        return has != _hadEnds || (has && (s != _lastStart || e != _lastEnd));
    }

    internal void RememberEnds()
    {
        _hadEnds = TryGetEnds(out _lastStart, out _lastEnd);
    }

    private void Changed()
    {
        if (IsActiveAndEnabled) Navigation.LinkChanged();
    }

    protected override void OnNavEnable() => Navigation.AddLink(this);

    protected override void OnNavDisable() => Navigation.RemoveLink(this);
}
