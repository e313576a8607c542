namespace Portable.Reference;

/// <summary>An integer per variant condition; nothing evaluates it.</summary>
public class VariantEffectConditionRef : EffectConditionRef
{
    public Dictionary<EffectConditionRef, int>? conditionVariants;
}
