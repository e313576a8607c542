// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot that becomes enraged when hurt.</summary>
[Game]
public sealed class RageControlComponent : IComponent
{
    public RageParamsRef rageParamsRef;
}
