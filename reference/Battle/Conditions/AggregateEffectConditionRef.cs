namespace Portable.Reference;

/// <summary>Combines sub-conditions by a mode.</summary>
public class AggregateEffectConditionRef : EffectConditionRef
{
    public List<EffectConditionRef>? subConditions;
    public AggregateConditionMode mode;
}
