using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>The walking bots' navigation template, built from engine parts.</summary>
public static class BotTemplates
{
    /// <summary>An agent that does not move its transform, a switchable obstacle zone and the bot navigation beside them.</summary>
    public static SceneObject CreateNavigationAgent(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = AIConsts.DEFAULT_NAVMESH_RADIUS;
        agent.Height = 1.8f;
        agent.Speed = 3.5f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 360f;
        agent.UpdatePosition = false;
        agent.UpdateRotation = true;
        agent.Enabled = false;
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Radius = AIConsts.DEFAULT_NAVMESH_RADIUS;
        obstacle.Height = 1.8f;
        obstacle.Enabled = false;
        var navigation = root.AddComponent<PveBotNavigation>();
        navigation.obstacle = obstacle;
        return root;
    }
}
