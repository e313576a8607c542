// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

[Game, HUD, Singleton, Effects]
public sealed class TransformComponent : IComponent
{
    public Transform transform;
}
