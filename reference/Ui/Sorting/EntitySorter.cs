using Brask.Reference;

namespace Brask.Reference.Ui.Sorting;

/// <summary>
/// A comparer of record ids built from a sorter record: the record's rule first, then the rule of its next
/// record for ties. Only that one next rule is consulted; its own next rule never is.
/// </summary>
public abstract class EntitySorter : IComparer<EntityRefId>
{
    /// <summary>The rule that breaks this rule's ties.</summary>
    public EntitySorter? nextSorter { get; internal set; }

    public int Compare(EntityRefId x, EntityRefId y)
    {
        // An absent id sorts after every present one, under every rule.
        if (x.IsNull) return y.IsNull ? 0 : 1;
        if (y.IsNull) return -1;
        var c = CompareImpl(x, y);
        if (c == 0 && nextSorter != null) c = nextSorter.CompareImpl(x, y);
        return c;
    }

    /// <summary>This rule alone, for two present ids.</summary>
    protected internal abstract int CompareImpl(EntityRefId x, EntityRefId y);

    /// <summary>Present before missing; 0 when both are missing, null when both are present.</summary>
    protected static int? ByPresence(bool xPresent, bool yPresent)
    {
        if (xPresent && yPresent) return null;
        if (xPresent) return -1;
        return yPresent ? 1 : 0;
    }
}
