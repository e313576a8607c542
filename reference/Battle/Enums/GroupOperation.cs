namespace Portable.Reference;

/// <summary>How a filter group combines its sub-filters.</summary>
public enum GroupOperation
{
    And = 0,
    Or = 1,
}
