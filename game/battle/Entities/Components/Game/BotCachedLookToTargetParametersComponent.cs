using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A one-pass look wish that wins over the move-look wish.</summary>
[Game]
public sealed class BotCachedLookToTargetParametersComponent : IComponent
{
    public Vector3 lookDirection;
}
