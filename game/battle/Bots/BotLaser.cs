using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Bots;

/// <summary>Spawns a bot's aiming laser; replaced by the laser spawning of the spawn methods.</summary>
public static class BotLaser
{
    public static void Spawn(SuperContext context, GameEntity bot) =>
        EngineLog.Info($"Laser line for bot {bot.character.id} (laser spawning is not built yet)");
}
