using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// A walking bot's navigation beside its agent: the agent's area mask and a switchable obstacle that other bots'
/// agents steer around while this bot stands anchored.
/// </summary>
public class PveBotNavigation : Behaviour
{
    // Both come with the object template, beside this component.
    public NavMeshObstacle obstacle = null!;
    public int areaMask;
    public float defaultObstacleRadius;

    protected override void Awake()
    {
        obstacle ??= GetComponent<NavMeshObstacle>()!;
        areaMask = GetComponent<NavMeshAgent>()!.AreaMask;
        defaultObstacleRadius = obstacle.Radius;
    }

    public int AreaMask => areaMask;
    public float DefaultObstacleRadius => defaultObstacleRadius;

    public bool ObstacleZoneActive
    {
        set => obstacle.Enabled = value;
    }

    public float ObstacleZoneRadius
    {
        set => obstacle.Radius = value;
    }
}
