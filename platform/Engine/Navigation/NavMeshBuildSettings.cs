namespace Platform.Engine.Navigation;

/// <summary>The agent a surface bakes for, and the cell size of the bake.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Agents only walk on data of their own agent type; plain queries see every type.</summary>
    public int AgentTypeId { get; init; }

    /// <summary>The walkable area keeps this far from walls and edges.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Free height needed above the surface.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Largest step between neighbouring cells that still connects them.</summary>
    public float AgentClimb { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, degrees from the horizontal.</summary>
    public float AgentSlope { get; init; } = 45f;

    /// <summary>Cell edge in world units; 0 chooses half the radius.</summary>
    public float VoxelSize { get; init; }

    internal float CellSize => VoxelSize > 0f ? VoxelSize : MathF.Max(AgentRadius / 2f, 0.02f);

    internal void Validate()
    {
        if (!(AgentRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius must not be negative.");
        if (!(AgentHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "The agent height must be above 0.");
        if (!(AgentClimb >= 0f)) throw new ArgumentOutOfRangeException(nameof(AgentClimb), AgentClimb, "The step height must not be negative.");
        if (!(AgentSlope >= 0f && AgentSlope < 90f)) throw new ArgumentOutOfRangeException(nameof(AgentSlope), AgentSlope, "The slope is an angle from 0 up to 90 degrees.");
        if (!(VoxelSize >= 0f)) throw new ArgumentOutOfRangeException(nameof(VoxelSize), VoxelSize, "The voxel size must not be negative.");
    }
}
