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
}
