using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Game time of the weapon's last shot; -1 before the first.</summary>
[Game]
public sealed class LastShotTimeComponent : IComponent
{
    public float time;
}
