/*
 * Carries a bot's spawn request: assembly, pose and effect name. The effect's parent is nullable,
 * so a reader must allow for none.
 */
using System.Numerics;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

[Events]
public sealed class SpawnBotEventComponent : IComponent
{
    public BotAssemblyRef botAssemblyRef;
    public Vector3 spawnPosition;
    public Quaternion spawnRotation;
    public bool skipEmergence;
    public Transform? spawnFxParent;
    public string spawnFxName;
}
