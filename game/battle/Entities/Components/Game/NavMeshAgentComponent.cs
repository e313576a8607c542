/*
 * Pairs the engine's NavMeshAgent with the bot's own navigation object, so both are added and
 * removed together.
 */
using Brask.Game.Battle.Bots;
using Platform.Ecs;
using Platform.Engine.Navigation;

namespace Gameplay.ECS.Components;

/// <summary>A walking bot's navigation.</summary>
[Game]
public sealed class NavMeshAgentComponent : IComponent
{
    public NavMeshAgent agent;
    public PveBotNavigation pveBotNavigation;
}
