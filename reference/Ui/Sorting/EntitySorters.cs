using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Ui.Sorting;

/// <summary>The ids' texts in the linguistic order of the current culture.</summary>
public sealed class EntitySorterByAlphabet : EntitySorter
{
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y) =>
        string.Compare(x.id, y.id, StringComparison.CurrentCulture);
}

/// <summary>The named records by their <see cref="IOrderEntityRef.order"/>, lower first; a missing id fails.</summary>
public sealed class EntitySorterByOrder(IReference reference) : EntitySorter
{
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y)
    {
        var a = reference.Get<EntityRef>(x) as IOrderEntityRef;
        var b = reference.Get<EntityRef>(y) as IOrderEntityRef;
        return ByPresence(a != null, b != null) ?? a!.order.CompareTo(b!.order);
    }
}

/// <summary>Pinned records first; a missing id fails.</summary>
public sealed class EntitySorterByPinned(IReference reference) : EntitySorter
{
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y)
    {
        var a = reference.Get<EntityRef>(x) as IPinnedEntityRef;
        var b = reference.Get<EntityRef>(y) as IPinnedEntityRef;
        return ByPresence(a != null, b != null) ?? (b!.pinned ? 1 : 0) - (a!.pinned ? 1 : 0);
    }
}

/// <summary>Completed quests first, claimed quests last, the other states between; ids of no quest after all.</summary>
public sealed class EntitySorterByQuestState(IReference reference, Func<QuestRef, int> questStatus) : EntitySorter
{
    // The values of the quest statuses of the player's state.
    public const int Completed = 2;
    public const int Claimed = 3;

    protected internal override int CompareImpl(EntityRefId x, EntityRefId y)
    {
        var a = reference.Find<QuestRef>(x);
        var b = reference.Find<QuestRef>(y);
        return ByPresence(a != null, b != null) ?? Rank(a!).CompareTo(Rank(b!));
    }

    private int Rank(QuestRef quest) => questStatus(quest) switch
    {
        Completed => -1,
        Claimed => 1,
        _ => 0,
    };
}

/// <summary>By position in a list; unlisted entries after every listed one.</summary>
public abstract class EntitySorterBySortList(IReadOnlyList<string>? sortList) : EntitySorter
{
    protected abstract string? Transform(EntityRefId id);

    protected internal override int CompareImpl(EntityRefId x, EntityRefId y)
    {
        var i = IndexOf(Transform(x));
        var j = IndexOf(Transform(y));
        return ByPresence(i >= 0, j >= 0) ?? i.CompareTo(j);
    }

    // An absent list lists nothing.
    private int IndexOf(string? value)
    {
        if (sortList == null || value == null) return -1;
        for (var k = 0; k < sortList.Count; k++)
            if (string.Equals(sortList[k], value, StringComparison.Ordinal)) return k;
        return -1;
    }
}

/// <summary>By the id's position in <see cref="EntitySorterByRefIdRef.refIdsOrder"/>.</summary>
public sealed class EntitySorterByRefId(IReadOnlyList<string>? refIdsOrder) : EntitySorterBySortList(refIdsOrder)
{
    protected override string? Transform(EntityRefId id) => id.id;
}

/// <summary>By the position of the named record's class name in <see cref="EntitySorterByTypeRef.typesOrder"/>; a missing id fails.</summary>
public sealed class EntitySorterByType(IReference reference, IReadOnlyList<string>? typesOrder) : EntitySorterBySortList(typesOrder)
{
    protected override string? Transform(EntityRefId id) => reference.Get<EntityRef>(id).GetType().Name;
}
