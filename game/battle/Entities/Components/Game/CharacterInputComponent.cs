/*
 * Carries the player's movement input state between updates as plain values.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's movement-input state.</summary>
[Game]
public sealed class CharacterInputComponent : IComponent
{
    public float moveMagnitude;
    public float sprintTime;
    /// <summary>
    /// Null means no time is set, which differs from a time of zero.
    /// </summary>
    public float? decelerationTime;
    public bool shouldDecel;
}
