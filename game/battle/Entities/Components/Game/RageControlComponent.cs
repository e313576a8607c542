using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A bot that becomes enraged when hurt.</summary>
[Game]
public sealed class RageControlComponent : IComponent
{
    public RageParamsRef rageParamsRef;
}
