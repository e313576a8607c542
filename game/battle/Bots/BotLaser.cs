using Brask.Game.Battle.Loop;
using Gameplay.ECS;

namespace Brask.Game.Battle.Bots;

/// <summary>Spawns a bot's aiming laser through the room's spawn methods.</summary>
public static class BotLaser
{
    public static void Spawn(SuperContext context, GameEntity bot) => context.uniqueEntity.serviceLocator.spawnMethods.SpawnLaserLine(bot);
}
