using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A countdown on the tutorial entity, in seconds.</summary>
[Game]
public sealed class TutorialTimerComponent : IComponent
{
    public float time;
}
