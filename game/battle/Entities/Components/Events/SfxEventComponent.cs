// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class SfxEventComponent : IComponent
{
    public string clipName;
    public Vector3 position;
}
