using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The looped first-person fire sound of a weapon is playing.</summary>
[Game]
public sealed class FirstPersonFireSoundSfxComponent : IComponent
{
    public uint characterId;
    public string weaponId;
}
