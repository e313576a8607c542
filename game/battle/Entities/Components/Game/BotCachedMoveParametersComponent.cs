using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The move wanted this pass; consumed by the motion step.</summary>
[Game]
public sealed class BotCachedMoveParametersComponent : IComponent
{
    public Vector3 moveDirection;
}
