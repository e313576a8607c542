// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A damage zone at the owner's position when the buff starts.</summary>
[Modifiers]
public sealed class CreateDamageZoneBuffComponent : IComponent
{
    public DamageZoneRef damageZoneRef;
}
