using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Game time at which the bot's last dodge started.</summary>
[Game]
public sealed class LastDodgeTimeComponent : IComponent
{
    public float timeStart;
}
