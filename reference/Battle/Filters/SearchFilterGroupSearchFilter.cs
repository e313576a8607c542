namespace Portable.Reference;

/// <summary>Combines sub-filters with And or Or.</summary>
public class SearchFilterGroupSearchFilter : BaseSearchFilter
{
    public GroupOperation operation;
    public List<BaseSearchFilter>? subFilterRefs;
}
