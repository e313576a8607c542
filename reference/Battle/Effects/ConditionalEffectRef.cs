namespace Portable.Reference;

/// <summary>Resolves its child once when its condition first holds.</summary>
public class ConditionalEffectRef : EffectRef
{
    public EffectConditionRef? condition;
    public EffectRef? childEffect;
}
