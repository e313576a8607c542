using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The entity's scene object; deleting a flagged entity destroys it first.</summary>
[Game, HUD]
public sealed class GameNodeComponent : IComponent
{
    public SceneObject go;
}
