using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The flight effect of a bot's spit or rocket.</summary>
[Game]
public sealed class ProjectileFXComponent : IComponent
{
    public SceneObject fxObject;
}
