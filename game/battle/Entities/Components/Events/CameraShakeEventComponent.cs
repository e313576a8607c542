/*
 * Carries a shake's string id and a world position as plain data.
 */
using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class CameraShakeEventComponent : IComponent
{
    public string id;
    public Vector3 position;
}
