// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class CameraShakeEventComponent : IComponent
{
    public string id;
    public Vector3 position;
}
