/*
 * Keeps the reference to the spawn parameters together with the values that change during
 * summoning, such as the delay timer and the spawned count.
 */
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A bot that summons other bots.</summary>
[Game]
public sealed class SpawnerComponent : IComponent
{
    public SpawnParamsRef spawnParamsRef;
    public float cooldown;
    public float delay;
    public bool animationStarted;
    public float delayTimer;
    public float fullSpawnWeight;
    public int botsPerSpawn;
    public int spawnedCount;
    public bool spawnAllOnDeath;
}
