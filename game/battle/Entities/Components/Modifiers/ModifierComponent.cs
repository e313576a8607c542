using Platform.Ecs;
using Portable.Reference.Modifiers;

namespace Gameplay.ECS.Components;

/// <summary>Marks a modifier entity: one record granted to one character; buffId 0 while no buff exists.</summary>
[Modifiers]
public sealed class ModifierComponent : IComponent
{
    public bool isActive;
    public uint buffId;
    public ModifierRef modifierRef;
    public uint masterCharacterId;
}
