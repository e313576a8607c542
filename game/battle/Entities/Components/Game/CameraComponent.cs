/*
 * Links an entity to an engine camera by reference, with no camera settings of its own.
 */
using Platform.Ecs;
using Platform.Engine.Rendering;

namespace Gameplay.ECS.Components;

/// <summary>The player's environment camera.</summary>
[Game]
public sealed class CameraComponent : IComponent
{
    public Camera camera;
}
