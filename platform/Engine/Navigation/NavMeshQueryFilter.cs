namespace Platform.Engine.Navigation;

/// <summary>What a query may walk on: the agent type (-1: any data) and the areas.</summary>
public readonly record struct NavMeshQueryFilter(int AgentTypeId = -1, int AreaMask = NavMesh.AllAreas)
{
    public static NavMeshQueryFilter Areas(int areaMask) => new(-1, areaMask);

    internal bool Accepts(NavMeshData data) => AgentTypeId < 0 || data.AgentTypeId == AgentTypeId;
}
