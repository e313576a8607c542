/*
 * Pins down how a Reference database orders, finds and caches its records. Databases come either
 * from container bytes, through Map, Write and Load, or straight from an OrderedDictionary handed
 * to the constructor. Two orders run side by side: GetEntities keeps the order in which records
 * were written, while GetAll and the positions of GetEntityRefAtIndex follow the ordinal order of
 * each record's own id. Db is shared by several tests and must stay unchanged, so the test that
 * appends loads a database of its own.
 */
using Brask.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Database;

public class ReferenceTests
{
    /// <summary>
    /// Seven records, out of order. Ordinal comparison goes by character code: digits first, then
    /// "B" (66), "_" (95) and "a" (97), with "ab" after its prefix "a" and before "b".
    /// </summary>
    private static readonly Reference Db = Load(Write(Map("b", "a", "B", "10", "_x", "2", "ab")));

    [Fact]
    public void GetAllListsInOrdinalIdentifierOrder() =>
        Assert.Equal(new[] { "10", "2", "B", "_x", "a", "ab", "b" }, Db.GetAll<EntityRef>().Select(r => r.id.id));

    // A few runs already in order are merged, many are sorted whole: either way every record finds its position.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 1)]
    [InlineData(40, 3)]
    [InlineData(64, 4)]
    [InlineData(500, 2)]
    public void ManyRecordsWrittenInRunsTakeTheirOrdinalPositions(int runs, int seed)
    {
        // 7919 shares no factor with 1000, so the 300 numbers differ; i = 1 gives r919 and i = 5
        // gives Z595. Ordinal order puts every Z before every r, where a culture-aware sort would
        // do the opposite, so a wrong comparer shows up.
        var ids = Enumerable.Range(0, 300).Select(i => (i % 5 == 0 ? "Z" : "r") + (i * 7919 % 1000).ToString("D3")).Distinct().ToList();
        var random = new Random(seed);
        // With 500 runs asked of 300 ids the list is shuffled, and only there does the seed
        // matter. Otherwise id i goes to run i % runs, each run is sorted and the runs are laid
        // end to end: 3 runs give three ascending stretches of 100 ids.
        var written = runs >= ids.Count
            ? ids.OrderBy(_ => random.Next()).ToArray()
            : ids.Select((id, i) => (id, run: i % runs)).GroupBy(x => x.run).SelectMany(g => g.Select(x => x.id).Order(StringComparer.Ordinal)).ToArray();
        var db = Load(Write(Map(written)));
        var expected = ids.Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, db.GetAll<EntityRef>().Select(r => r.id.id));
        for (var i = 0; i < expected.Count; i++) Assert.Equal(i, db.GetEntityRefAtIndex<EntityRef>(new EntityRefId(expected[i])));
    }

    // Large enough to be read on several cores, where the reader puts the records in order beside filling them:
    // already in order, in a few runs, in too many runs to merge.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void ALargeContainerTakesItsOrdinalPositions(int runs)
    {
        // 12,007 is prime and larger than the number of ids, so the numbers are distinct without a
        // Distinct call; i = 1 gives r07919 and i = 3 gives Z11750.
        var ids = Enumerable.Range(0, 12_000).Select(i => (i % 3 == 0 ? "Z" : "r") + (i * 7919L % 12_007).ToString("D5")).ToList();
        var written = ids.Select((id, i) => (id, run: i % runs)).GroupBy(x => x.run).SelectMany(g => g.Select(x => x.id).Order(StringComparer.Ordinal)).ToArray();
        var db = Load(Write(Map(written)));
        var expected = ids.Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, db.GetAll<EntityRef>().Select(r => r.id.id));
        for (var i = 0; i < expected.Count; i++)
        {
            var id = new EntityRefId(expected[i]);
            Assert.Equal(i, db.GetEntityRefAtIndex<EntityRef>(id));
            Assert.Same(db.Get<EntityRef>(id), db.GetEntityRefAtIndex<EntityRef>(i));
        }
    }

    // Appending merges the further container into the id map, then fails: nothing built from the old map is rebuilt.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AppendingMergesTheIdMapThenFailsLeavingTheSortedListAsItWas(bool recacheReference, bool preferExisting)
    {
        var db = Load(Write(Map("b", "a")));
        var kept = db.Get<EntityRef>(new EntityRefId("a"));
        var list = db.GetAll<EntityRef>();
        Assert.Throws<NotImplementedException>(() => db.Append(new MemoryStream(Write(Map("c", "a"))), recacheReference, preferExisting));
        // The exception does not roll the merge back: the new "c" goes to the end of the id map,
        // and "a" keeps its place and, under both settings of preferExisting, its old record. Get
        // therefore finds "c" while GetAll still lists two records.
        Assert.Equal(new[] { "b", "a", "c" }, db.GetEntities().Keys.Select(k => k.id));
        Assert.Same(kept, db.Get<EntityRef>(new EntityRefId("a")));
        Assert.Equal("c", db.Get<EntityRef>(new EntityRefId("c")).id.id);
        Assert.Same(list, db.GetAll<EntityRef>());
        Assert.Equal(new[] { "a", "b" }, db.GetAll<EntityRef>().Select(r => r.id.id));
    }

    [Theory]
    [InlineData(typeof(EntityRef))]
    [InlineData(typeof(OtherRecord))]
    public void GetAllReturnsTheCachedListItselfEveryTime(Type type)
    {
        // The type is known only at run time, hence reflection. Type.EmptyTypes selects the
        // overload without parameters; by name alone the lookup would be ambiguous with the one
        // that fills a list.
        var getAll = typeof(Reference).GetMethod(nameof(Reference.GetAll), Type.EmptyTypes)!.MakeGenericMethod(type);
        var first = getAll.Invoke(Db, null);
        Assert.Same(first, getAll.Invoke(Db, null));
        Assert.IsType(typeof(List<>).MakeGenericType(type), first);
    }

    [Fact]
    public void GetAllOfATypeWithoutRecordsIsEmptyAndCached()
    {
        var none = Db.GetAll<OtherRecord>();
        Assert.Empty(none);
        Assert.Same(none, Db.GetAll<OtherRecord>());
    }

    [Fact]
    public void GetAllWithAListAppendsWithoutClearing()
    {
        var into = new List<EntityRef> { new() };
        Db.GetAll(into);
        Assert.Equal(8, into.Count);
    }

    [Fact]
    public void GetAndFind()
    {
        Assert.Equal("a", Db.Get<EntityRef>(new EntityRefId("a")).id.id);
        Assert.Same(Db.Get<EntityRef>(new EntityRefId("a")), Db.Find<EntityRef>(new EntityRefId("a")));
        // Identifiers are case-sensitive, and Find answers a miss with null where Get throws.
        Assert.Null(Db.Find<EntityRef>(new EntityRefId("A")));
        var e = Assert.Throws<KeyNotFoundException>(() => Db.Get<EntityRef>(new EntityRefId("missing")));
        Assert.Equal("The given key 'missing' was not present in the dictionary.", e.Message);
    }

    [Fact]
    public void ARecordOfAnotherTypeIsNotFoundAndCannotBeGot()
    {
        Assert.Null(Db.Find<OtherRecord>(new EntityRefId("a")));
        var e = Assert.Throws<InvalidCastException>(() => Db.Get<OtherRecord>(new EntityRefId("a")));
        // The runtime's own cast error, as a plain cast of the record gives it.
        object record = Db.Get<EntityRef>(new EntityRefId("a"));
        Assert.Equal(Assert.Throws<InvalidCastException>(() => (OtherRecord)record).Message, e.Message);
    }

    // Written out of order the database sorts its own list; written in identifier order (as a container built from a
    // database is) it uses the id map's.
    [Theory]
    [InlineData("b", "a", "B", "10", "_x", "2", "ab")]
    [InlineData("10", "2", "B", "_x", "a", "ab", "b")]
    public void PositionsFollowIdentifierOrder(params string[] written)
    {
        var db = Load(Write(Map(written)));
        Assert.Equal(new[] { "10", "2", "B", "_x", "a", "ab", "b" }, db.GetAll<EntityRef>().Select(r => r.id.id));
        Assert.Equal(2, db.GetEntityRefAtIndex<EntityRef>(new EntityRefId("B")));
        Assert.Equal(6, db.GetEntityRefAtIndex<EntityRef>(new EntityRefId("b")));
        Assert.Equal("B", db.GetEntityRefAtIndex<EntityRef>(2)!.id.id);
        // The position is valid but holds a record of another type, which gives null, whereas a
        // position outside 0 to 6 throws.
        Assert.Null(db.GetEntityRefAtIndex<OtherRecord>(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => db.GetEntityRefAtIndex<EntityRef>(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => db.GetEntityRefAtIndex<EntityRef>(-1));
        Assert.Equal("The given key 'zz' was not present in the dictionary.",
            Assert.Throws<KeyNotFoundException>(() => db.GetEntityRefAtIndex<EntityRef>(new EntityRefId("zz"))).Message);
        Assert.Equal(written, db.GetEntities().Keys.Select(k => k.id));
    }

    [Fact]
    public void PositionsFollowTheRecordsOwnIdentifiersWhereTheMapFilesThemUnderOthers()
    {
        ReferenceInitializer.Init();
        // In key order, but the records' own identifiers run the other way.
        var map = new OrderedDictionary<EntityRefId, EntityRef>
        {
            [new EntityRefId("a")] = new EntityRef { id = new EntityRefId("z") },
            [new EntityRefId("b")] = new EntityRef { id = new EntityRefId("y") },
        };
        var db = new Reference(map, "id");
        // Sorting and positions use the record's id, so y comes first at 0 and the map key "a" has
        // no position at all. Get goes by the map key instead, and under "a" finds the record
        // whose id is z.
        Assert.Equal(new[] { "y", "z" }, db.GetAll<EntityRef>().Select(r => r.id.id));
        Assert.Equal(0, db.GetEntityRefAtIndex<EntityRef>(new EntityRefId("y")));
        Assert.Throws<KeyNotFoundException>(() => db.GetEntityRefAtIndex<EntityRef>(new EntityRefId("a")));
        Assert.Equal("z", db.Get<EntityRef>(new EntityRefId("a")).id.id);
    }

    [Fact]
    public void TheIdMapKeepsObjectOrder() =>
        Assert.Equal(new[] { "b", "a", "B", "10", "_x", "2", "ab" }, Db.GetEntities().Keys.Select(k => k.id));

    [Fact]
    public void ConcurrentReadersSeeTheSameLists()
    {
        // A fresh database, so the parallel calls can be the first to ask for the list. Only equal
        // contents are required, not one shared instance.
        var db = Load(Write(Map("c", "a", "b")));
        var lists = new IReadOnlyList<EntityRef>[16];
        Parallel.For(0, lists.Length, i => lists[i] = db.GetAll<EntityRef>());
        Assert.All(lists, l => Assert.Equal(new[] { "a", "b", "c" }, l.Select(r => r.id.id)));
    }

    [Fact]
    public void AMapWithTwoRecordsOfOneIdentifierIsRefused()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>
        {
            [new EntityRefId("1")] = new EntityRef { id = new EntityRefId("k") },
            [new EntityRefId("2")] = new EntityRef { id = new EntityRefId("k") },
        };
        // The dictionary accepts both entries because their keys differ; the constructor still
        // refuses them, and its message names the shared record id k, not a map key.
        var e = Assert.Throws<ArgumentException>(() => new Reference(map, "id"));
        Assert.Equal("An item with the same key has already been added. Key: k", e.Message);
    }

    private sealed class OtherRecord : EntityRef
    {
    }
}
