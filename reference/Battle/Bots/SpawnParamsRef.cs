using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>Settings of a bot attack that spawns other bots.</summary>
public class SpawnParamsRef : EntityRef
{
    public bool spawnUponDeath;
    public bool skipEmergence;

    /// <summary>No spawning while this many bots live.</summary>
    public int spawnLimit;

    /// <summary>Spawnable bots with their weights.</summary>
    public Dictionary<BotAssemblyRef, float>? spawnId;

    public string? spawnFxName;

    /// <summary>
    /// The bot a weighted pick lands on, for <paramref name="roll"/> in [0, 1): each bot takes its weight's share
    /// of the sum, in the map's order. Null when there is nothing to pick or no weight is positive.
    /// </summary>
    public BotAssemblyRef? Pick(float roll)
    {
        if (spawnId == null) return null;
        var total = 0f;
        foreach (var weight in spawnId.Values)
            if (weight > 0) total += weight;
        if (total <= 0) return null;
        var target = roll * total;
        BotAssemblyRef? last = null;
        foreach (var (bot, weight) in spawnId)
        {
            if (weight <= 0) continue;
            last = bot;
            if (target < weight) return bot;
            target -= weight;
        }
        return last;
    }
}
