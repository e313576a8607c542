using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's current aim direction.</summary>
[Game]
public sealed class BotCurrentLookComponent : IComponent
{
    public Vector3 aimDirection;
}
