namespace Portable.Reference;

/// <summary>Resolves its child on a target that passes every filter.</summary>
public class FilterEffectRef : EffectRef
{
    /// <summary>Absent: every target passes.</summary>
    public List<BaseSearchFilter>? filters;

    public EffectRef? childEffect;
}
