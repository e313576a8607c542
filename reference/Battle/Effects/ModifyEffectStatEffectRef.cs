namespace Portable.Reference;

/// <summary>A modifier of the effects a unit casts that carry a tag.</summary>
public class ModifyEffectStatEffectRef : ModifierEffectRef
{
    public string? effectTag;
}
