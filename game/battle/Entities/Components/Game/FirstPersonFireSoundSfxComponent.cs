// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The looped first-person fire sound of a weapon is playing.</summary>
[Game]
public sealed class FirstPersonFireSoundSfxComponent : IComponent
{
    public uint characterId;
    public string weaponId;
}
