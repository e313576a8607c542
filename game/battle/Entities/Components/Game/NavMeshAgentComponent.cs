// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A walking bot's navigation.</summary>
[Game]
public sealed class NavMeshAgentComponent : IComponent
{
    public INavMeshAgent agent;
    public PveBotNavigation pveBotNavigation;
}
