/*
 * Gives an entity its engine transform; CameraShakeSystem reads camera position here.
 */
using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

[Game, HUD, Singleton, Effects]
public sealed class TransformComponent : IComponent
{
    public Transform transform;
}
