using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>A broad group narrowed at enumeration time by a filter, so that few framework groups exist.</summary>
public interface IFilteredGroup<TEntity> : IEnumerable<TEntity> where TEntity : Entity
{
    int count { get; }
    List<TEntity> GetEntities(List<TEntity> buffer);
    TEntity? GetSingleEntity();
}

/// <summary>
/// A group and a filter reduced by what the group already guarantees. Enumeration fills one shared buffer, so a
/// filtered group is not re-entrant.
/// </summary>
public sealed class FilteredGroup<TEntity> : IFilteredGroup<TEntity> where TEntity : Entity
{
    public readonly IGroup<TEntity> group;
    public readonly IMatcher<TEntity> filter;
    // The framework's own group walked through its struct enumerator: through the interface each walk boxed one.
    readonly Group<TEntity>? _concrete;
    List<TEntity>? buffer;

    public FilteredGroup(IGroup<TEntity> group, IMatcher<TEntity> filter)
    {
        this.group = group;
        _concrete = group as Group<TEntity>;
        this.filter = FastMatchers.Optimize(filter, group.matcher as ICompoundMatcher<TEntity>);
    }

    public int count
    {
        get
        {
            if (group.count == 0) return 0;
            var n = 0;
            if (_concrete is { } g)
            {
                foreach (var e in g)
                    if (filter.Matches(e)) n++;
            }
            else
            {
                foreach (var e in group)
                    if (filter.Matches(e)) n++;
            }
            return n;
        }
    }

    public List<TEntity> GetEntities(List<TEntity> list)
    {
        list.Clear();
        if (_concrete is { } g)
        {
            foreach (var e in g)
                if (filter.Matches(e)) list.Add(e);
        }
        else
        {
            foreach (var e in group)
                if (filter.Matches(e)) list.Add(e);
        }
        return list;
    }

    public TEntity? GetSingleEntity()
    {
        var list = GetEntities(buffer ??= new List<TEntity>());
        return list.Count switch
        {
            0 => null,
            1 => list[0],
            _ => throw new EcsException("Group contains more that one entity", ""),
        };
    }

    public List<TEntity>.Enumerator GetEnumerator() => GetEntities(buffer ??= new List<TEntity>()).GetEnumerator();

    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

public static class FilteredGroupExtention
{
    public static FilteredGroup<TEntity> GetFilteredGroup<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> groupMatcher, IMatcher<TEntity> filter)
        where TEntity : Entity => new(context.GetGroup(groupMatcher), filter);

    public static FilteredGroup<TEntity> GetGroup<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> groupMatcher, IMatcher<TEntity> filter)
        where TEntity : Entity => GetFilteredGroup(context, groupMatcher, filter);
}
