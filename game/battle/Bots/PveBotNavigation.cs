using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// A walking bot's navigation beside its agent: the agent's area mask and a switchable obstacle that other bots'
/// agents steer around while this bot stands anchored.
/// </summary>
public class PveBotNavigation : Behaviour
{
    public NavMeshObstacle? obstacle;
    public int areaMask = NavMesh.AllAreas;
    public float defaultObstacleRadius = AIConsts.DEFAULT_NAVMESH_RADIUS;

    protected override void Awake()
    {
        obstacle ??= GetComponent<NavMeshObstacle>();
        if (GetComponent<NavMeshAgent>() is { } agent) areaMask = agent.AreaMask;
        if (obstacle is not null) defaultObstacleRadius = obstacle.Radius;
    }

    public int AreaMask => areaMask;
    public float DefaultObstacleRadius => defaultObstacleRadius;

    public bool ObstacleZoneActive
    {
        set
        {
            if (obstacle is not null) obstacle.Enabled = value;
        }
    }

    public float ObstacleZoneRadius
    {
        set
        {
            if (obstacle is not null) obstacle.Radius = value;
        }
    }
}
