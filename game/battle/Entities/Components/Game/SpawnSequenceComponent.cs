using System.Numerics;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>The bots that a Scorp bot releases one at a time.</summary>
[Game]
public sealed class SpawnSequenceComponent : IComponent
{
    public int spawnedCount;
    public SpawnParamsRef spawnParamsRef;
    public Vector3 spawnPosition;
    public Quaternion spawnRotation;
}
