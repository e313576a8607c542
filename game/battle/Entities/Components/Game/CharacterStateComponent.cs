/*
 * Keeps a character's position, rotation, look direction and last shot time together as plain
 * values, apart from any engine object.
 */
using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A character's settled pose.</summary>
[Game]
public sealed class CharacterStateComponent : IComponent
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 lookDirection;
    public float timestampLastShot;
}
