namespace Portable.Reference;

/// <summary>Passes a unit whose record has any of the tags.</summary>
public class ContainsUnitTagsSearchFilter : BaseSearchFilter
{
    public List<string>? tags;
}
