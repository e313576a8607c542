using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>Where a flying summoner's bots appear.</summary>
[Game]
public sealed class SpawnPointComponent : IComponent
{
    public Transform spawnPoint;
}
