using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's replace time.</summary>
[Game]
public sealed class BotReplaceTimeComponent : IComponent
{
    public float time;
}
