using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>
/// Bakes navigation data at run time from the solid colliders of chosen layers, for one agent size, and keeps it in its
/// world's navigation while enabled on a live object. Several surfaces (say, one per agent size) can be live at once.
/// </summary>
public sealed class NavMeshSurface : NavComponent
{
    private NavMeshData? _data;
    private NavMeshDataInstance _instance;

    public int AgentTypeId { get; set; }
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    public float AgentClimb { get; set; } = 0.4f;
    public float AgentSlope { get; set; } = 45f;

    /// <summary>Cell edge of the bake; 0 chooses half the agent radius.</summary>
    public float VoxelSize { get; set; }

    public CollectObjects CollectObjects { get; set; } = CollectObjects.All;

    /// <summary>Where <see cref="CollectObjects.Children"/> looks: this root's subtree, or the surface's own when none.</summary>
    public Transform? CollectRoot { get; set; }

    /// <summary>Layers whose colliders take part.</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything;

    /// <summary>The box for <see cref="CollectObjects.Volume"/>, in the surface's space.</summary>
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = new(10f, 10f, 10f);

    /// <summary>Area the collected surfaces bake into (modifier volumes change it locally).</summary>
    public int DefaultArea { get; set; } = NavMeshAreas.Walkable;

    /// <summary>The baked data; setting it swaps what the surface adds to its world.</summary>
    public NavMeshData? NavMeshData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value)) return;
            RemoveData();
            _data = value;
            if (IsActiveAndEnabled) AddData();
        }
    }

    public NavMeshBuildSettings GetBuildSettings() => new()
    {
        AgentTypeId = AgentTypeId,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        AgentClimb = AgentClimb,
        AgentSlope = AgentSlope,
        VoxelSize = VoxelSize,
    };

    /// <summary>Bakes now from the current colliders and replaces the surface's data.</summary>
    public void BuildNavMesh()
    {
        var world = SceneObject.World ?? World.Current;
        var geometry = new NavMeshGeometry { Area = DefaultArea };
        var volumes = new List<NavMeshModifierVolume>();
        Bounds? limit = null;
        switch (CollectObjects)
        {
            case CollectObjects.Children:
                NavMeshSources.Collect(world, IsAlive(CollectRoot) ? CollectRoot : Transform, LayerMask, geometry, volumes);
                break;
            case CollectObjects.Volume:
                var box = new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);
                limit = box;
                NavMeshSources.Collect(world, null, LayerMask, geometry, volumes);
                break;
            default:
                NavMeshSources.Collect(world, null, LayerMask, geometry, volumes);
                break;
        }
        var data = NavMeshBaker.Bake(geometry, volumes, GetBuildSettings(), limit);
        data.Name = Name;
        NavMeshData = data;
    }

    /// <summary>Adds the data to the world (done by enabling; a no-op when it is in already).</summary>
    public void AddData()
    {
        if (_data is null || _instance.Valid) return;
        _instance = Navigation.Add(_data, _data.Position, _data.Rotation, this);
    }

    public void RemoveData()
    {
        if (_instance.Valid) _instance.Remove();
        _instance = default;
    }

    protected override void OnNavEnable() => AddData();

    protected override void OnNavDisable() => RemoveData();
}
