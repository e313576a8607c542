using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A damage zone at the owner's position when the buff starts.</summary>
[Modifiers]
public sealed class CreateDamageZoneBuffComponent : IComponent
{
    public DamageZoneRef damageZoneRef;
}
