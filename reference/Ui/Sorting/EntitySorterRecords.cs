using Brask.Reference;

namespace Portable.Reference;

// Sorter records: the class names the rule, nextSorter the record that breaks its ties.

/// <summary>The base of the sorters; a plain one names no rule.</summary>
public class EntitySorterRef : EntityRef
{
    /// <summary>Reverses nothing: every comparer orders as its rule states.</summary>
    public bool isDescending;

    public EntitySorterRef? nextSorter;
}

public class EntitySorterByAlphabetRef : EntitySorterRef
{
}

public class EntitySorterByOrderRef : EntitySorterRef
{
}

public class EntitySorterByPinnedRef : EntitySorterRef
{
}

public class EntitySorterByQuestStateRef : EntitySorterRef
{
}

public class EntitySorterByRefIdRef : EntitySorterRef
{
    public List<string>? refIdsOrder;
}

public class EntitySorterByTypeRef : EntitySorterRef
{
    public List<string>? typesOrder;
}
