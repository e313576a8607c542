using System.Numerics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>Creates the player, bot, weapon, projectile, spit, laser and HUD entities with their views.</summary>
public interface ISpawnMethods
{
    /// <summary>A bot of a wave at a point plus an offset; no rotation turns it to face the player.</summary>
    void SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence);

    /// <summary>A bot that stands where it is put (test rooms).</summary>
    void SpawnStaticBot(string botAssemblyId, Vector3 position, Quaternion rotation, bool playFX);
}
