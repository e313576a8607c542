/*
 * Tests the internal hash set, its set comparer, its prime helper and its bit marker, both by
 * their answers and by the table layout they expose. The set walks its slots in index order, so a
 * test that states an element order also pins which slot an insertion took. Failures are told
 * apart by a fixed word and a parameter name. Set algebra is compared with the standard library's
 * set, written with its full name because the using inside the namespace binds the short name to
 * the set under test.
 */
using System.Collections;

// The set's own Contains is under test, not the assertion library's search.
#pragma warning disable xUnit2017

namespace Brask.Core.Tests.Collections;

using OrderedCollections.Internal;

public class HashSetTests
{
    /// <summary>
    /// Adds one element at a time, so the table grows step by step: 100 items end in a table of
    /// 197, where building from a list of 100 gives 107.
    /// </summary>
    private static HashSet<int> Of(params int[] items)
    {
        var set = new HashSet<int>();
        foreach (var i in items) set.Add(i);
        return set;
    }

    /// <summary>
    /// Gives the elements in slot order, which equals insertion order until a freed slot is reused.
    /// </summary>
    private static List<int> Walk<T>(HashSet<T> set) where T : notnull => set.Select(x => Convert.ToInt32(x)).ToList();

    /// <summary>Equal to the default integer equality, but another object, so sets using it are not of the same kind.</summary>
    private sealed class OtherIntComparer : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int obj) => obj.GetHashCode();
    }

    /// <summary>
    /// A new set has no table, and the first Add makes one of 3. A full table grows to a listed
    /// prime at or above twice its size: 3 goes by 6 to 7, 7 by 14 to 17, 17 by 34 to 37, 37 by 74
    /// to 89, and 89 by 178 to 197. The ninetieth element forces the last step.
    /// </summary>
    [Fact]
    public void TableGrowsThroughThePrimes()
    {
        var set = new HashSet<int>();
        Assert.Equal(0, set.TableSize);
        var sizes = new List<int>();
        for (var i = 0; i < 90; i++)
        {
            set.Add(i);
            // Notes a size when it differs from the last one noted, so the list becomes the growth
            // path.
            if (sizes.Count == 0 || sizes[^1] != set.TableSize) sizes.Add(set.TableSize);
        }
        Assert.Equal(new[] { 3, 7, 17, 37, 89, 197 }, sizes);
        Assert.Equal(Enumerable.Range(0, 90), Walk(set));
    }

    [Fact]
    public void FreedSlotsAreReusedMostRecentFirst()
    {
        var set = Of(10, 20, 30);
        // Removing 20 frees slot 1 and 40 then takes it, which is why 40 walks between 10 and 30.
        set.Remove(20);
        set.Add(40);
        Assert.Equal(new[] { 10, 40, 30 }, Walk(set));

        var single = Of(5);
        // Taking out the sole element resets the used slots to 0 and the free list to -1, so 6
        // goes into slot 0 as in an unused table, not by way of the free list.
        single.Remove(5);
        Assert.Equal(0, single.LastIndex);
        Assert.Equal(-1, single.FreeList);
        single.Add(6);
        Assert.Equal(1, single.LastIndex);
        Assert.Equal(new[] { 6 }, Walk(single));
    }

    [Fact]
    public void MembershipAndRemovalThroughCollidingChains()
    {
        // 3, 6 and 9 share a bucket of a three-slot table, and so do 0 and 12 after growth.
        var set = Of(3, 6, 9);
        Assert.True(set.Contains(6));
        // 6 was added between 3 and 9 in the same bucket, so unlinking it must leave both others
        // reachable. The second removal finds nothing and reports false.
        Assert.True(set.Remove(6));
        Assert.False(set.Remove(6));
        Assert.True(set.Contains(3));
        Assert.True(set.Contains(9));
        Assert.False(set.Contains(12));
        // 12 takes the slot that 6 left. 0 then finds all three slots used and forces growth to 7,
        // which has to rebuild the chains while the elements keep their slots.
        set.Add(12);
        set.Add(0);
        Assert.Equal(new[] { 3, 12, 9, 0 }, Walk(set));
        Assert.Equal(4, set.Count);
    }

    [Fact]
    public void ClearAlwaysCountsAsAChange()
    {
        var empty = new HashSet<int>();
        var e = empty.GetEnumerator();
        // Nothing is removed here, yet the clear must still invalidate an enumerator taken before
        // it.
        empty.Clear();
        ErrorAssert.Throws<InvalidOperationException>(() => e.MoveNext(), "EnumFailedVersion");

        var set = Of(1, 2, 3);
        set.Clear();
        Assert.Empty(Walk(set));
        // Clear empties the table but keeps its size; giving the table up is the work of
        // TrimExcess.
        Assert.Equal(3, set.TableSize);
        set.Add(4);
        Assert.Equal(new[] { 4 }, Walk(set));
    }

    [Fact]
    public void EnumeratorGuardsAndEnds()
    {
        var set = Of(1, 2);
        var e = set.GetEnumerator();
        // The enumerator is a struct, so this conversion boxes a copy that stays before the first
        // element while e moves on. The untyped Current checks the position and throws, whereas
        // the typed one simply gives 0 after the end.
        IEnumerator before = e;
        ErrorAssert.Throws<InvalidOperationException>(() => _ = before.Current, "EnumOpCantHappen");
        Assert.True(e.MoveNext());
        Assert.Equal(1, ((IEnumerator)e).Current);
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.Equal(0, e.Current);
        IEnumerator after = e;
        ErrorAssert.Throws<InvalidOperationException>(() => _ = after.Current, "EnumOpCantHappen");
        // Reset acts on the boxed copy, which stood at the end, and works because the set has not
        // changed since the enumerator was taken.
        after.Reset();
        Assert.True(after.MoveNext());

        // Adding a present element, growing and trimming are no change.
        var running = set.GetEnumerator();
        set.Add(1);
        set.TrimExcess();
        Assert.True(running.MoveNext());
        set.Add(3);
        ErrorAssert.Throws<InvalidOperationException>(() => running.MoveNext(), "EnumFailedVersion");
        IEnumerator stale = running;
        ErrorAssert.Throws<InvalidOperationException>(stale.Reset, "EnumFailedVersion");
    }

    [Fact]
    public void TrimExcessCompactsOrDropsTheTable()
    {
        var set = new HashSet<int>(Enumerable.Range(0, 40).ToList());
        // Leaves 0, 10, 20 and 30 spread over forty slots. The trim moves them to slots 0 to 3 of
        // a table of 7, the listed prime that serves for 4, and no free slot remains to be
        // chained.
        set.RemoveWhere(i => i % 10 != 0);
        Assert.Equal(4, set.Count);
        set.TrimExcess();
        Assert.Equal(7, set.TableSize);
        Assert.Equal(4, set.LastIndex);
        Assert.Equal(-1, set.FreeList);
        Assert.Equal(new[] { 0, 10, 20, 30 }, Walk(set));

        var e = set.GetEnumerator();
        set.Clear();
        // With no element left, the trim drops the table itself. That counts as a change, unlike a
        // trim that just compacts, so even the second trim of the empty set makes afterDrop fail.
        set.TrimExcess();
        Assert.Equal(0, set.TableSize);
        var afterDrop = set.GetEnumerator();
        set.TrimExcess();
        ErrorAssert.Throws<InvalidOperationException>(() => afterDrop.MoveNext(), "EnumFailedVersion");
        set.Add(1);
        Assert.Equal(3, set.TableSize);
    }

    [Fact]
    public void BuildingFromASequenceSizesThenTrims()
    {
        var hundredOnes = Enumerable.Repeat(1, 100);
        // The list reports 100 elements though one is distinct, so a table sized by that count has
        // to be cut back to 3. The Select in the next case hides the count, and the table must end
        // at the same size.
        Assert.Equal(3, new HashSet<int>(hundredOnes.ToList()).TableSize);
        Assert.Equal(3, new HashSet<int>(hundredOnes.Select(x => x)).TableSize);
        // Without duplicates there is nothing to trim: 107 is the listed prime that serves for
        // 100.
        Assert.Equal(107, new HashSet<int>(Enumerable.Range(0, 100).ToList()).TableSize);

        // A set of the same kind is copied: as is while its table is tight, compacted when it is mostly free.
        var source = Of(Enumerable.Range(0, 100).ToArray());
        // RemoveWhere does not shrink the table, so two elements are left in 197 slots. The copy
        // must not inherit that size.
        source.RemoveWhere(i => i >= 2);
        Assert.Equal(197, source.TableSize);
        var compact = new HashSet<int>(source);
        Assert.Equal(3, compact.TableSize);
        Assert.Equal(new[] { 0, 1 }, Walk(compact));

        var tight = Of(1, 2, 3, 4);
        // Three elements in a table of 7 still count as tight. The clone takes over the freed slot
        // 1 as well, which puts 9 between 1 and 3, and adding to it must leave the source
        // untouched.
        tight.Remove(2);
        var clone = new HashSet<int>(tight);
        Assert.Equal(tight.TableSize, clone.TableSize);
        clone.Add(9);
        Assert.Equal(new[] { 1, 9, 3, 4 }, Walk(clone));
        Assert.Equal(new[] { 1, 3, 4 }, Walk(tight));

        Assert.Equal(0, new HashSet<int>(new HashSet<int>()).TableSize);
    }

    /// <summary>
    /// When both numbers are negative the error names arrayIndex, so that check has to come first.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "arrayIndex")]
    [InlineData(0, -1, "count")]
    [InlineData(-1, -1, "arrayIndex")]
    public void CopyToRejectsNegativeNumbers(int arrayIndex, int count, string param)
    {
        ErrorAssert.Throws<ArgumentOutOfRangeException>(() => Of(1).CopyTo(new int[3], arrayIndex, count), "NeedNonNegNum", param);
    }

    /// <summary>
    /// The room is the array length less arrayIndex. Index 3 of a three-slot array is accepted when
    /// nothing is to be copied, index 4 is not; from index 1 two elements fit and three do not.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, false)]
    public void CopyToNeedsRoom(int arrayIndex, int count, bool fits)
    {
        var set = Of(7, 8, 9);
        var target = new int[3];
        var ex = Record.Exception(() => set.CopyTo(target, arrayIndex, count));
        if (fits)
        {
            Assert.Null(ex);
            // 7, 8 and 9 are not zero, so counting the non-zero slots counts the elements written.
            Assert.Equal(count, target.Count(x => x != 0));
        }
        else
        {
            Assert.Equal("ArrayPlusOffTooSmall", Assert.IsType<ArgumentException>(ex).Message);
        }
    }

    [Fact]
    public void CopiesAndArraysSkipFreedSlots()
    {
        var set = Of(1, 2, 3, 4);
        // Slot 1 is now free. Copies must close the gap and not write a default value for it, so
        // 1, 3 and 4 land side by side from index 1 on.
        set.Remove(2);
        Assert.Equal(new[] { 1, 3, 4 }, set.ToArray());
        var target = new int[5];
        set.CopyTo(target, 1);
        Assert.Equal(new[] { 0, 1, 3, 4, 0 }, target);
        ErrorAssert.Throws<ArgumentNullException>(() => set.CopyTo(null!), param: "array");
    }

    /// <summary>
    /// An empty set could answer several of these calls without looking at the argument. The null
    /// check must still come first, or a caller's mistake would stay hidden until the set held
    /// something.
    /// </summary>
    [Fact]
    public void ArgumentChecksComeBeforeAnyShortcut()
    {
        var empty = new HashSet<int>();
        var operations = new Action[]
        {
            () => empty.UnionWith(null!), () => empty.IntersectWith(null!), () => empty.ExceptWith(null!),
            () => empty.SymmetricExceptWith(null!), () => empty.IsSubsetOf(null!), () => empty.IsProperSubsetOf(null!),
            () => empty.IsSupersetOf(null!), () => empty.IsProperSupersetOf(null!), () => empty.Overlaps(null!),
            () => empty.SetEquals(null!),
        };
        foreach (var operation in operations) ErrorAssert.Throws<ArgumentNullException>(operation, param: "other");
        ErrorAssert.Throws<ArgumentOutOfRangeException>(() => new HashSet<int>(-1), param: "capacity");
        // The cast picks the constructor that takes a sequence, since a bare null would fit the
        // one taking a comparer too.
        ErrorAssert.Throws<ArgumentNullException>(() => new HashSet<int>((IEnumerable<int>)null!), param: "collection");
        ErrorAssert.Throws<ArgumentNullException>(() => empty.RemoveWhere(null!), param: "match");
    }

    /// <summary>
    /// The comparer ignores case, so the element handed back can differ from the one asked for. A
    /// miss must overwrite the out value with the default, and a set that has no table yet must
    /// report a miss as well.
    /// </summary>
    [Fact]
    public void TryGetValueGivesTheStoredElement()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Alpha" };
        Assert.True(set.TryGetValue("ALPHA", out var stored));
        Assert.Equal("Alpha", stored);
        Assert.False(set.TryGetValue("beta", out stored));
        Assert.Null(stored);
        Assert.False(new HashSet<string>().TryGetValue("x", out _));
    }

    private sealed class NullHatingComparer : IEqualityComparer<string?>
    {
        public bool Equals(string? x, string? y) => x == y;

        /// <summary>
        /// Throws on null, so a set that passed null to its comparer would fail the test at once.
        /// </summary>
        public int GetHashCode(string? obj) => obj?.GetHashCode() ?? throw new InvalidOperationException("hashed null");
    }

    [Fact]
    public void NullHashesToZeroWithoutTheComparer()
    {
        // The initializer calls Add, so null already goes through the set's hashing here. The
        // calls below cover lookup, a refused duplicate and removal, after which "a" is left
        // alone.
        var set = new HashSet<string?>(new NullHatingComparer()) { "a", null };
        Assert.True(set.Contains(null));
        Assert.False(set.Add(null));
        Assert.True(set.Remove(null));
        Assert.Single(set);
    }

    // Other forms of the same elements: a set of the same kind, a set with another comparer, a list with
    // duplicates (counted) and a lazy sequence with duplicates (uncounted).
    public static IEnumerable<object[]> Pairs()
    {
        // Six sets, each paired with all six in four forms, make 144 cases. They include empty,
        // equal, nested, overlapping and disjoint pairs.
        int[][] sets = { new int[0], new[] { 1 }, new[] { 1, 2 }, new[] { 2, 3 }, new[] { 1, 2, 3 }, new[] { 4 } };
        foreach (var a in sets)
        {
            foreach (var b in sets)
            {
                foreach (var form in new[] { "same", "other comparer", "list", "sequence" }) yield return new object[] { a, b, form };
            }
        }
    }

    /// <summary>
    /// The forms differ in what an operation may rely on. A list's Count includes the repeats and
    /// must not be taken for the number of distinct elements, and the last form is a plain sequence
    /// without a count.
    /// </summary>
    private static IEnumerable<int> Form(int[] items, string form) => form switch
    {
        "same" => Of(items),
        "other comparer" => new HashSet<int>(items, new OtherIntComparer()),
        "list" => items.Concat(items).ToList(),
        _ => items.Concat(items).Select(x => x),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void SetAlgebraAgreesWithTheMathematics(int[] a, int[] b, string form)
    {
        // The standard set is given b itself, without repeats, because the repeats in a form must
        // not alter an answer.
        var expected = new System.Collections.Generic.HashSet<int>(a);
        Assert.Equal(expected.IsSubsetOf(b), Of(a).IsSubsetOf(Form(b, form)));
        Assert.Equal(expected.IsProperSubsetOf(b), Of(a).IsProperSubsetOf(Form(b, form)));
        Assert.Equal(expected.IsSupersetOf(b), Of(a).IsSupersetOf(Form(b, form)));
        Assert.Equal(expected.IsProperSupersetOf(b), Of(a).IsProperSupersetOf(Form(b, form)));
        Assert.Equal(expected.Overlaps(b), Of(a).Overlaps(Form(b, form)));
        Assert.Equal(expected.SetEquals(b), Of(a).SetEquals(Form(b, form)));

        // The calls alter the set in place, so each operation starts from a new set and a new
        // argument.
        foreach (var change in new[] { "union", "intersect", "except", "symmetric" })
        {
            var wanted = new System.Collections.Generic.HashSet<int>(a);
            var set = Of(a);
            var other = Form(b, form);
            switch (change)
            {
                case "union": wanted.UnionWith(b); set.UnionWith(other); break;
                case "intersect": wanted.IntersectWith(b); set.IntersectWith(other); break;
                case "except": wanted.ExceptWith(b); set.ExceptWith(other); break;
                default: wanted.SymmetricExceptWith(b); set.SymmetricExceptWith(other); break;
            }
            // Sorted because the slot order after a change is no part of the answer. Count is
            // compared as well, since the walk does not read it.
            Assert.Equal(wanted.OrderBy(x => x), Walk(set).OrderBy(x => x));
            Assert.Equal(wanted.Count, set.Count);
        }
    }

    [Fact]
    public void ChangingSetAlgebraOnSmallSets()
    {
        var sym = Of(1, 2);
        // 2 is in both and goes, and 3 comes in. The repeated 3 must not toggle it out again.
        sym.SymmetricExceptWith(new[] { 2, 3, 3 });
        Assert.Equal(new[] { 1, 3 }, Walk(sym).OrderBy(x => x));

        var symSame = Of(1, 2);
        symSame.SymmetricExceptWith(Of(2, 3));
        Assert.Equal(new[] { 1, 3 }, Walk(symSame).OrderBy(x => x));

        var self = Of(1, 2);
        // Here the argument is the set itself, so it changes while serving as its own input. The
        // result must still be empty, without a failed enumeration.
        self.SymmetricExceptWith(self);
        Assert.Empty(Walk(self));
        var selfExcept = Of(1, 2);
        selfExcept.ExceptWith(selfExcept);
        Assert.Empty(Walk(selfExcept));

        var intersect = Of(1, 2, 3);
        // The survivors keep their slots, so the walk gives 1, 3 although the argument names 3
        // first.
        intersect.IntersectWith(new[] { 3, 1, 9 }.Select(x => x));
        Assert.Equal(new[] { 1, 3 }, Walk(intersect));
        var intersectEmpty = Of(1, 2);
        intersectEmpty.IntersectWith(new List<int>());
        Assert.Empty(Walk(intersectEmpty));

        var union = Of(1);
        // 1 is present and skipped; 3 and 2 are appended in the order of the argument.
        union.UnionWith(new[] { 3, 1, 2 });
        Assert.Equal(new[] { 1, 3, 2 }, Walk(union));
    }

    /// <summary>
    /// The empty set is a proper subset of a non-empty one but not of another empty one. Equal sets
    /// fail because b has no element beyond those of a.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], false)]
    [InlineData(new int[0], new[] { 1 }, true)]
    [InlineData(new[] { 1 }, new[] { 1 }, false)]
    [InlineData(new[] { 1 }, new[] { 1, 2 }, true)]
    public void ProperSubsetOfCountedCollections(int[] a, int[] b, bool expected)
    {
        Assert.Equal(expected, Of(a).IsProperSubsetOf(b.ToList()));
    }

    [Fact]
    public void SymmetricDifferenceOverManySlotsUsesHeapBits()
    {
        // Beyond 50 words of bits per scratch set the words move to the heap; the result must not change.
        var set = Of(Enumerable.Range(0, 5000).ToArray());
        // 5000 slots need 157 words of 32 bits, well above 50. The shared 2500 to 4999 go and 5000
        // to 7499 come in; the second run of 2500 to 2509 must not bring those ten back.
        set.SymmetricExceptWith(Enumerable.Range(2500, 5000).Concat(Enumerable.Range(2500, 10)));
        Assert.Equal(Enumerable.Range(0, 2500).Concat(Enumerable.Range(5000, 2500)), Walk(set).OrderBy(x => x));

        var big = Of(Enumerable.Range(0, 5000).ToArray());
        // Asks for 4990 to 5009, of which the ten from 5000 up are not in the set and must leave
        // no mark.
        big.IntersectWith(Enumerable.Range(4990, 20));
        Assert.Equal(Enumerable.Range(4990, 10), Walk(big));
        Assert.True(Of(Enumerable.Range(0, 5000).ToArray()).SetEquals(Enumerable.Range(0, 5000).Reverse()));
    }

    /// <summary>
    /// With different element comparers the elements of the second set are looked up in the first:
    /// 1 is found in {1, 2}, so the answer is true, while the other way round 2 is missing from
    /// {1}. With equal comparers the sets must match fully, so {1, 2} and {1} differ but insertion
    /// order does not matter.
    /// </summary>
    [Fact]
    public void SetComparerTreatsUnequalElementComparersLoosely()
    {
        var set1 = Of(1, 2);
        var set2 = new HashSet<int>(new OtherIntComparer()) { 1 };
        var comparer = HashSet<int>.CreateSetComparer();
        Assert.True(comparer.Equals(set1, set2));
        Assert.False(comparer.Equals(set2, set1));
        Assert.False(comparer.Equals(set1, Of(1)));
        Assert.True(comparer.Equals(set1, Of(2, 1)));
        Assert.True(comparer.Equals(null, null));
        Assert.False(comparer.Equals(set1, null));

        Assert.Equal(0, comparer.GetHashCode(null!));
        // An int hashes to itself and the element hashes are combined by exclusive or, giving 3
        // here whatever the order of the elements.
        Assert.Equal(1 ^ 2, comparer.GetHashCode(set1));
        Assert.Equal(HashSet<int>.CreateSetComparer(), comparer);
        // Set comparers are equal when their element comparers are. OtherIntComparer does not
        // override Equals, so one shared instance is equal to itself and two instances are not.
        var elementComparer = new OtherIntComparer();
        Assert.Equal(new HashSetEqualityComparer<int>(elementComparer), new HashSetEqualityComparer<int>(elementComparer));
        Assert.NotEqual(new HashSetEqualityComparer<int>(elementComparer), new HashSetEqualityComparer<int>(new OtherIntComparer()));
    }

    /// <summary>
    /// A min that is itself suitable comes back unchanged, as 7199369 does, while 7199370 moves on
    /// to 7199371. Small answers come from a list with gaps, so 4 gives 7 and not 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(4, 7)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)]
    public void GetPrime(int min, int expected) => Assert.Equal(expected, HashHelpers.GetPrime(min));

    [Fact]
    public void PrimeRulesAtTheEdges()
    {
        ErrorAssert.Throws<ArgumentException>(() => HashHelpers.GetPrime(-1), "CapacityOverflow");
        // Twice 1100000000 is 2200000000, more than an int can hold, so the result is held at a
        // fixed top size instead of wrapping to a negative number.
        Assert.Equal(2146435069, HashHelpers.ExpandPrime(1100000000));
        Assert.Equal(7, HashHelpers.ExpandPrime(3));
        Assert.Equal(3, HashHelpers.GetMinPrime());
        Assert.True(HashHelpers.IsPrime(1));
        Assert.True(HashHelpers.IsPrime(2));
        Assert.False(HashHelpers.IsPrime(9));
        Assert.False(HashHelpers.IsPrime(4));
        Assert.All(HashHelpers.primes, p => Assert.True(HashHelpers.IsPrime(p)));
        Assert.Same(HashHelpers.SerializationInfoTable, HashHelpers.SerializationInfoTable);
    }

    [Fact]
    public void BitHelperMarksOnlyInsideItsWords()
    {
        // The length is the bit count divided by 32 and rounded up: 32 bits fill one word and the
        // 33rd needs a second.
        Assert.Equal(0, BitHelper.ToIntArrayLength(0));
        Assert.Equal(1, BitHelper.ToIntArrayLength(1));
        Assert.Equal(1, BitHelper.ToIntArrayLength(32));
        Assert.Equal(2, BitHelper.ToIntArrayLength(33));

        var words = new int[2];
        var bits = new BitHelper(words, 2);
        bits.MarkBit(0);
        bits.MarkBit(33);
        // Two words hold bits 0 to 63, so marking 64 is ignored without an error. Bit 33 is bit 1
        // of the second word, which gives that word the value 2.
        bits.MarkBit(64);
        Assert.True(bits.IsMarked(0));
        Assert.True(bits.IsMarked(33));
        Assert.False(bits.IsMarked(1));
        Assert.False(bits.IsMarked(64));
        Assert.Equal(new[] { 1, 2 }, words);

        Span<int> stackWords = stackalloc int[1];
        var onStack = new BitHelper(stackWords, 1);
        // Bit 31 is the sign bit of the word, so marking it alone yields int.MinValue.
        onStack.MarkBit(31);
        Assert.True(onStack.UsesStack);
        Assert.Equal(int.MinValue, stackWords[0]);

        // The caller's stack words and a heap array are held apart.
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        // The fields are found by name, so renaming one makes GetField return null and the
        // comparison fail.
        Assert.Equal(typeof(Span<int>), typeof(BitHelper).GetField("m_arrayPtr", Own)?.FieldType);
        Assert.Equal(typeof(int[]), typeof(BitHelper).GetField("m_array", Own)?.FieldType);
    }
}
