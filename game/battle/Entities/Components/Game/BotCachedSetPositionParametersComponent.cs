using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Where to put the bot after its move; consumed by the movement system.</summary>
[Game]
public sealed class BotCachedSetPositionParametersComponent : IComponent
{
    public Vector3 position;
}
