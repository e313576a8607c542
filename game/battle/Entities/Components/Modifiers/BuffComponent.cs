using Platform.Ecs;
using Portable.Reference.Modifiers;

namespace Gameplay.ECS.Components;

/// <summary>Marks a buff entity: the modifier's master, the trigger's target and the record.</summary>
[Modifiers]
public sealed class BuffComponent : IComponent
{
    public uint sourceCharacterId;
    public uint targetCharacterId;
    public bool justAdded;
    public ModifierRef modifierRef;
}
