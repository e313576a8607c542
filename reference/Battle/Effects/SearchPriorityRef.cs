namespace Portable.Reference;

/// <summary>The priority by which a searching effect ranks its targets.</summary>
public class SearchPriorityRef : EffectRef
{
}
