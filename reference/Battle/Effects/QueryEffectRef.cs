namespace Portable.Reference;

/// <summary>Selects existing effects by mechanic, record and tag; base of dispel and immunity.</summary>
public class QueryEffectRef : EffectRef
{
    public EffectMechanics queryMechanics;
    public IList<EffectRef>? queryIds;
    public IList<string>? queryTags;
}
