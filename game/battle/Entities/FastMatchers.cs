/*
 * Turns a filter into a small fixed-shape matcher that calls HasComponent directly. FilteredGroup
 * passes its filter and its group's matcher to Optimize, which uses RemoveSubset to drop the
 * indices the group already guarantees and gives the remaining lists to TryConstruct. The reduced
 * matcher is therefore right only for entities taken from that group. A shape with no row in the
 * table keeps the original filter, which tests its full lists itself.
 */
using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks the fixed-shape matchers that test one to three component indices without a loop.</summary>
public interface IFastMatcher
{
}

/// <summary>Builds a fast matcher for a filter once the group's own indices are taken out of it.</summary>
public static class FastMatchers
{
    /// <summary>
    /// With a group of AllOf(1, 2) and a filter of AllOf(1, 5).NoneOf(7), index 1 is dropped,
    /// leaving [5], [] and [7], which gives RequireAndForbidEntity(5, 7). A null group matcher
    /// guarantees nothing, so no index is dropped.
    /// </summary>
    public static IMatcher<TEntity> Optimize<TEntity>(IMatcher<TEntity> filter, ICompoundMatcher<TEntity>? groupMatcher) where TEntity : Entity
    {
        // Only a compound matcher exposes separate lists to reduce; another kind is used as it is.
        if (filter is not ICompoundMatcher<TEntity> compound) return filter;
        var allOf = RemoveSubset(compound.allOfIndices ?? [], groupMatcher?.allOfIndices);
        // Any-of indices must stay whole. A group of AnyOf(1, 2) promises one of the two, not
        // which; cutting 1 from a filter of AnyOf(1, 3) would leave 3 required and reject an
        // entity that has only 1.
        var anyOf = compound.anyOfIndices ?? [];
        var noneOf = RemoveSubset(compound.noneOfIndices ?? [], groupMatcher?.noneOfIndices);
        // Four all-of indices, for example, fit no row, so the unreduced filter is returned.
        return TryConstruct<TEntity>(allOf, anyOf, noneOf) ?? filter;
    }

    /// <summary>The first row that fits the list lengths; none when the general matcher must stay.</summary>
    public static IMatcher<TEntity>? TryConstruct<TEntity>(int[] allOf, int[] anyOf, int[] noneOf) where TEntity : Entity =>
        (allOf.Length, anyOf.Length, noneOf.Length) switch
        {
            (0, 0, 0) => Any<TEntity>.Instance,
            (1, 0, 0) => new RequireEntity<TEntity>(allOf[0]),
            // One any-of index is required: an entity must have at least one of one.
            (0, 1, 0) => new RequireEntity<TEntity>(anyOf[0]),
            (0, 0, 1) => new ForbidEntity<TEntity>(noneOf[0]),
            (1, 1, 0) => new Require2Entities<TEntity>(allOf[0], anyOf[0]),
            (2, 0, 0) => new Require2Entities<TEntity>(allOf[0], allOf[1]),
            (1, 0, 1) => new RequireAndForbidEntity<TEntity>(allOf[0], noneOf[0]),
            (0, 1, 1) => new RequireAndForbidEntity<TEntity>(anyOf[0], noneOf[0]),
            (2, 1, 0) => new Require3Entities<TEntity>(allOf[0], allOf[1], anyOf[0]),
            (3, 0, 0) => new Require3Entities<TEntity>(allOf[0], allOf[1], allOf[2]),
            (0, 2, 0) => new RequireAnyOf2Entities<TEntity>(anyOf[0], anyOf[1]),
            _ => null,
        };

    /// <summary>The set without the subset's elements; the same array when nothing is removed. Inputs are never changed.</summary>
    public static int[] RemoveSubset(int[]? set, int[]? subset)
    {
        // A null set comes back as null despite the return type; Optimize avoids this by passing
        // an empty array instead.
        if (set is null || subset is null || set.Length == 0) return set!;
        // Counting first gives the exact result size. Set [1, 2, 2, 3] without [2] has two hits,
        // since duplicates count separately, and yields [1, 3].
        var hits = 0;
        foreach (var i in set)
            if (Array.IndexOf(subset, i) >= 0) hits++;
        if (hits == 0) return set;
        var result = new int[set.Length - hits];
        var k = 0;
        foreach (var i in set)
            if (Array.IndexOf(subset, i) < 0) result[k++] = i;
        return result;
    }
}

public sealed class Any<TEntity> : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    /// <summary>
    /// It holds no state, so one instance per entity type is enough. It is chosen when the group
    /// already guarantees the whole filter.
    /// </summary>
    public static readonly Any<TEntity> Instance = new();
    public int[] indices => [];
    public bool Matches(TEntity entity) => true;
}

public sealed class RequireEntity<TEntity>(int requiredIndex) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int requiredIndex = requiredIndex;
    /// <summary>
    /// Built on the first read of indices and then handed out again, so callers must not change it.
    /// Matches uses the readonly field instead.
    /// </summary>
    int[]? _indices;
    public int[] indices => _indices ??= [requiredIndex];
    public bool Matches(TEntity entity) => entity.HasComponent(requiredIndex);
}

public sealed class ForbidEntity<TEntity>(int forbiddenIndex) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int forbiddenIndex = forbiddenIndex;
    int[]? _indices;
    public int[] indices => _indices ??= [forbiddenIndex];
    public bool Matches(TEntity entity) => !entity.HasComponent(forbiddenIndex);
}

/// <summary>
/// Also serves one all-of plus one any-of index, because a single any-of index is simply required.
/// </summary>
public sealed class Require2Entities<TEntity>(int requiredIndex1, int requiredIndex2) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int requiredIndex1 = requiredIndex1;
    public readonly int requiredIndex2 = requiredIndex2;
    int[]? _indices;
    public int[] indices => _indices ??= [requiredIndex1, requiredIndex2];
    public bool Matches(TEntity entity) => entity.HasComponent(requiredIndex1) && entity.HasComponent(requiredIndex2);
}

public sealed class Require3Entities<TEntity>(int requiredIndex1, int requiredIndex2, int requiredIndex3) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int requiredIndex1 = requiredIndex1;
    public readonly int requiredIndex2 = requiredIndex2;
    public readonly int requiredIndex3 = requiredIndex3;
    int[]? _indices;
    public int[] indices => _indices ??= [requiredIndex1, requiredIndex2, requiredIndex3];
    public bool Matches(TEntity entity) =>
        entity.HasComponent(requiredIndex1) && entity.HasComponent(requiredIndex2) && entity.HasComponent(requiredIndex3);
}

public sealed class RequireAndForbidEntity<TEntity>(int requiredIndex, int forbiddenIndex) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int requiredIndex = requiredIndex;
    public readonly int forbiddenIndex = forbiddenIndex;
    int[]? _indices;
    /// <summary>
    /// Required and forbidden indices are listed together, so this array alone does not tell which
    /// is which.
    /// </summary>
    public int[] indices => _indices ??= [requiredIndex, forbiddenIndex];
    public bool Matches(TEntity entity) => entity.HasComponent(requiredIndex) && !entity.HasComponent(forbiddenIndex);
}

/// <summary>
/// Either component is enough here, although both parameters are called required. Three or more
/// any-of indices stay with the general matcher.
/// </summary>
public sealed class RequireAnyOf2Entities<TEntity>(int requiredIndex1, int requiredIndex2) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly int requiredIndex1 = requiredIndex1;
    public readonly int requiredIndex2 = requiredIndex2;
    int[]? _indices;
    public int[] indices => _indices ??= [requiredIndex1, requiredIndex2];
    public bool Matches(TEntity entity) => entity.HasComponent(requiredIndex1) || entity.HasComponent(requiredIndex2);
}

/// <summary>Diagnostics: evaluates both matchers and answers with the first one's result.</summary>
public sealed class Checker<TEntity>(IMatcher<TEntity> first, IMatcher<TEntity> second) : IMatcher<TEntity>, IFastMatcher where TEntity : Entity
{
    public readonly IMatcher<TEntity> first = first;
    public readonly IMatcher<TEntity> second = second;
    /// <summary>
    /// Reports the first matcher's indices only, even where the second depends on others.
    /// </summary>
    public int[] indices => first.indices;

    public bool Matches(TEntity entity)
    {
        var answer = first.Matches(entity);
        // The second result is dropped, so a disagreement does not change the answer, but an
        // exception thrown here still reaches the caller.
        second.Matches(entity);
        return answer;
    }
}
