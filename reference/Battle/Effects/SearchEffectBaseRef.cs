using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>A target search; abstract, so no record of it is ever stored.</summary>
public abstract class SearchEffectBaseRef : EffectRef
{
    public EffectRef? childEffect;
    public EffectRelationshipFilter searchRelationship;
    public List<BaseSearchFilter>? searchFilters;
    public SearchPriorityRef? searchPriority;
    public bool canStack;

    /// <summary>Expression text; below 1: no limit.</summary>
    [Expression]
    public string? maxTargetCount;

    public EffectRef? fallbackEffect;
}
