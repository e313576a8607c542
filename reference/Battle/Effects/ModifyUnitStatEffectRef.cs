namespace Portable.Reference;

/// <summary>A timed modifier of the target unit; no fields of its own.</summary>
public class ModifyUnitStatEffectRef : ModifierEffectRef
{
}
