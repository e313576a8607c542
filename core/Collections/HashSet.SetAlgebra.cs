/*
 * Implements the set operations and comparisons against any sequence. Where the argument is a hash
 * set with an equal comparer, the methods can rely on its having no duplicates and use count
 * checks and direct lookups. Other sequences may repeat items, so where repeats matter they go
 * through bit sets with one bit per slot of this set. CheckUniqueAndUnfoundElements supplies the
 * two counts from which several comparisons draw their answer. Public methods throw on a null
 * argument before taking a shortcut for an empty set.
 */
namespace OrderedCollections.Internal;

public partial class HashSet<T>
{
    public void UnionWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var item in other) AddIfNotPresent(item);
    }

    public void IntersectWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_count == 0) return;
        if (other is ICollection<T> counted)
        {
            if (counted.Count == 0)
            {
                Clear();
                return;
            }
            if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
            {
                IntersectWithHashSetWithSameEC(otherSet);
                return;
            }
        }
        IntersectWithEnumerable(other);
    }

    public void ExceptWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_count == 0) return;
        // Removing while enumerating the same set would trip its enumerator's version check, so
        // the self case is a plain clear.
        if (other == this)
        {
            Clear();
            return;
        }
        foreach (var item in other) Remove(item);
    }

    public void SymmetricExceptWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Against an empty set the symmetric difference is other itself, with duplicates dropped
        // by the union.
        if (m_count == 0)
        {
            UnionWith(other);
            return;
        }
        if (other == this)
        {
            Clear();
            return;
        }
        if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet)) SymmetricExceptWithUniqueHashSet(otherSet);
        else SymmetricExceptWithEnumerable(other);
    }

    public bool IsSubsetOf(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_count == 0) return true;
        if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
        {
            if (m_count > otherSet.Count) return false;
            return IsSubsetOfHashSetWithSameEC(otherSet);
        }
        // Repeated items count once: {1, 2} against the list [1, 1, 3] gives uniqueCount 1, so it
        // is no subset. The whole of other is read, since an unfound item does not settle the
        // answer.
        var result = CheckUniqueAndUnfoundElements(other, false);
        return result.uniqueCount == m_count && result.unfoundCount >= 0;
    }

    public bool IsProperSubsetOf(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other is ICollection<T> counted)
        {
            if (m_count == 0) return counted.Count > 0;
            if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
            {
                if (m_count >= otherSet.Count) return false;
                return IsSubsetOfHashSetWithSameEC(otherSet);
            }
        }
        // At least one unfound item makes the subset proper: {1, 2} against [1, 2, 2, 3] gives 2
        // and 1, so true; against [1, 2, 2] it gives 2 and 0, so false.
        var result = CheckUniqueAndUnfoundElements(other, false);
        return result.uniqueCount == m_count && result.unfoundCount > 0;
    }

    public bool IsSupersetOf(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other is ICollection<T> counted)
        {
            if (counted.Count == 0) return true;
            // The count shortcut holds only for a set with an equal comparer: the list [1, 1] has
            // count 2, yet {1} is a superset of it.
            if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet) && otherSet.Count > m_count) return false;
        }
        return ContainsAllElements(other);
    }

    public bool IsProperSupersetOf(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_count == 0) return false;
        if (other is ICollection<T> counted)
        {
            if (counted.Count == 0) return true;
            if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
            {
                if (otherSet.Count >= m_count) return false;
                return ContainsAllElements(otherSet);
            }
        }
        // Stopping at the first unfound item leaves uniqueCount partial, but unfoundCount is then
        // 1 and already makes the result false.
        var result = CheckUniqueAndUnfoundElements(other, true);
        return result.uniqueCount < m_count && result.unfoundCount == 0;
    }

    public bool Overlaps(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_count == 0) return false;
        foreach (var item in other)
        {
            if (Contains(item)) return true;
        }
        return false;
    }

    public bool SetEquals(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
        {
            // With no duplicates on either side, equal counts plus containment one way prove
            // equality, so the reverse need not be tested.
            if (m_count != otherSet.Count) return false;
            return ContainsAllElements(otherSet);
        }
        // Other counts are not compared, as duplicates may inflate them: {1, 2} equals the list
        // [1, 1, 2].
        if (other is ICollection<T> counted && m_count == 0 && counted.Count > 0) return false;
        var result = CheckUniqueAndUnfoundElements(other, true);
        return result.uniqueCount == m_count && result.unfoundCount == 0;
    }

    /// <summary>
    /// Set equality as the set comparer sees it. With different comparers every element of set2 only has to occur in
    /// set1 by <paramref name="comparer"/>; the counts are not compared there.
    /// </summary>
    internal static bool HashSetEquals(HashSet<T>? set1, HashSet<T>? set2, IEqualityComparer<T> comparer)
    {
        if (set1 == null) return set2 == null;
        if (set2 == null) return false;
        if (AreEqualityComparersEqual(set1, set2))
        {
            if (set1.Count != set2.Count) return false;
            foreach (var item in set2)
            {
                if (!set1.Contains(item)) return false;
            }
            return true;
        }
        // The sets' own lookups follow their own comparers and not the given one, so elements are
        // compared pair by pair, at worst one count times the other.
        foreach (var item2 in set2)
        {
            var found = false;
            foreach (var item1 in set1)
            {
                if (comparer.Equals(item2, item1))
                {
                    found = true;
                    break;
                }
            }
            if (!found) return false;
        }
        return true;
    }

    /// <summary>
    /// Decided by the comparers' own Equals, so two instances that do not override it count as
    /// different and take the general path.
    /// </summary>
    private static bool AreEqualityComparersEqual(HashSet<T> set1, HashSet<T> set2) => set1.Comparer.Equals(set2.Comparer);

    private bool ContainsAllElements(IEnumerable<T> other)
    {
        foreach (var item in other)
        {
            if (!Contains(item)) return false;
        }
        return true;
    }

    private bool IsSubsetOfHashSetWithSameEC(HashSet<T> other)
    {
        // Both callers have compared counts first; for the proper subset, the strictly smaller
        // count means that containment alone is enough.
        foreach (var item in this)
        {
            if (!other.Contains(item)) return false;
        }
        return true;
    }

    private void IntersectWithHashSetWithSameEC(HashSet<T> other)
    {
        // Walks slots by index because Remove would invalidate an enumerator over this set.
        for (var i = 0; i < m_lastIndex; i++)
        {
            if (m_slots![i].hashCode < 0) continue;
            var item = m_slots[i].value;
            if (!other.Contains(item)) Remove(item);
        }
    }

    private void IntersectWithEnumerable(IEnumerable<T> other)
    {
        var originalLastIndex = m_lastIndex;
        // One bit per slot, 32 to a word: 40 slots need (40 - 1) / 32 + 1 = 2 words, and slot 35
        // is bit 3 of word 1.
        var words = BitHelper.ToIntArrayLength(originalLastIndex);
        var marked = words <= StackAllocThreshold
            ? new BitHelper(stackalloc int[words], words)
            : new BitHelper(new int[words], words);

        // Only marks while reading, so this set does not change under other even if other is
        // computed from it; unmarked slots are removed afterwards.
        foreach (var item in other)
        {
            var index = InternalIndexOf(item);
            if (index >= 0) marked.MarkBit(index);
        }
        for (var i = 0; i < originalLastIndex; i++)
        {
            if (m_slots![i].hashCode >= 0 && !marked.IsMarked(i)) Remove(m_slots[i].value);
        }
    }

    private void SymmetricExceptWithUniqueHashSet(HashSet<T> other)
    {
        foreach (var item in other)
        {
            // Each item toggles its membership, which works only because other holds it once. A
            // repeat of a shared item would be removed and then added back.
            if (!Remove(item)) AddIfNotPresent(item);
        }
    }

    // Elements added from other may land in freed slots below the original high-water mark; the first bit set keeps
    // a later duplicate of such an element in other from removing it again.
    private void SymmetricExceptWithEnumerable(IEnumerable<T> other)
    {
        var originalLastIndex = m_lastIndex;
        var words = BitHelper.ToIntArrayLength(originalLastIndex);
        // Half the threshold for each, because two bit sets may share the stack.
        var addedFromOther = words <= StackAllocThreshold / 2
            ? new BitHelper(stackalloc int[words], words)
            : new BitHelper(new int[words], words);
        var toRemove = words <= StackAllocThreshold / 2
            ? new BitHelper(stackalloc int[words], words)
            : new BitHelper(new int[words], words);

        foreach (var item in other)
        {
            // Say slots 0 and 1 hold 1 and 2, and other is [2, 3, 3]. The 2 is marked for removal,
            // the first 3 is added at slot 2, and the second is skipped as location 2 is not below
            // the original 2. The result is {1, 3}.
            if (AddOrGetLocation(item, out var location)) addedFromOther.MarkBit(location);
            else if (location < originalLastIndex && !addedFromOther.IsMarked(location)) toRemove.MarkBit(location);
        }
        for (var i = 0; i < originalLastIndex; i++)
        {
            if (toRemove.IsMarked(i)) Remove(m_slots![i].value);
        }
    }

    /// <summary>
    /// How many distinct elements of this set other holds, and how many of other's elements are not here; with
    /// <paramref name="returnIfUnfound"/> it stops at the first of those.
    /// </summary>
    private ElementCount CheckUniqueAndUnfoundElements(IEnumerable<T> other, bool returnIfUnfound)
    {
        ElementCount result;
        // Reading one item is enough here: unfoundCount then says only whether other has any,
        // which is all the callers test.
        if (m_count == 0)
        {
            var any = 0;
            foreach (var _ in other)
            {
                any++;
                break;
            }
            result.uniqueCount = 0;
            result.unfoundCount = any;
            return result;
        }

        var words = BitHelper.ToIntArrayLength(m_lastIndex);
        var marked = words <= StackAllocThreshold
            ? new BitHelper(stackalloc int[words], words)
            : new BitHelper(new int[words], words);
        var unfound = 0;
        var unique = 0;
        foreach (var item in other)
        {
            var index = InternalIndexOf(item);
            if (index >= 0)
            {
                if (!marked.IsMarked(index))
                {
                    marked.MarkBit(index);
                    unique++;
                }
            }
            else
            {
                unfound++;
                if (returnIfUnfound) break;
            }
        }
        result.uniqueCount = unique;
        result.unfoundCount = unfound;
        return result;
    }

    internal struct ElementCount
    {
        internal int uniqueCount;
        internal int unfoundCount;
    }
}
