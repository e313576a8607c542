// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's environment camera.</summary>
[Game]
public sealed class CameraComponent : IComponent
{
    public ICamera camera;
}
