using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The direction the bot wants to face; kept until replaced.</summary>
[Game]
public sealed class BotCachedMoveLookParametersComponent : IComponent
{
    public Vector3 lookDirection;
}
