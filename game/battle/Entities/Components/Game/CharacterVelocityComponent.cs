using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Velocity in the character's own frame (z forward, x sideways, y vertical).</summary>
[Game]
public sealed class CharacterVelocityComponent : IComponent
{
    public Vector3 localVelocityDir;
}
