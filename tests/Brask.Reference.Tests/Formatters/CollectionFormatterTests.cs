/*
 * Fixes the byte form, the text form and the equality of the formatters for lists, arrays,
 * dictionaries and key-value pairs. In bytes a collection is a four-byte little-endian count, -1
 * for an absent one, followed by its elements back to back; a string element is written as a
 * four-byte id obtained from the FakeContext. In text, elements are joined by commas and a key is
 * joined to its value by an equals sign. The text form loses details that the byte form keeps, so
 * the two are tested apart.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Formatters;

public class CollectionFormatterTests
{
    /// <summary>
    /// This is -1 as a little-endian int, the count that marks a null collection; Empty is a count
    /// of 0.
    /// </summary>
    private static readonly byte[] Absent = { 0xFF, 0xFF, 0xFF, 0xFF };
    private static readonly byte[] Empty = { 0, 0, 0, 0 };
    /// <summary>
    /// xunit creates the class anew for each test, so ids handed out in one test do not shift the
    /// bytes expected in another.
    /// </summary>
    private readonly FakeContext _context = new();

    [Fact]
    public void AbsentAndEmptyDifferInBytesAndBothTakeFour()
    {
        Assert.Equal(Absent, _context.Bytes(new ConcreteListFormatter<int>(), null));
        Assert.Equal(Empty, _context.Bytes(new ConcreteListFormatter<int>(), new List<int>()));
        Assert.Equal(Absent, _context.Bytes(new ArrayFormatter<string>(), null));
        Assert.Equal(Empty, _context.Bytes(new ConcreteDictionaryFormatter<int, string>(), new Dictionary<int, string>()));
        Assert.Null(_context.Read(new ConcreteListFormatter<int>(), Absent));
        Assert.Empty(_context.Read(new ConcreteListFormatter<int>(), Empty)!);
        Assert.Null(_context.Read(new DictionaryFormatter<int, string>(), Absent));
        Assert.Empty(_context.Read(new ArrayFormatter<int>(), Empty)!);
    }

    [Fact]
    public void ElementsFollowTheCountBackToBack()
    {
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0 }, _context.Bytes(new ConcreteListFormatter<int>(), new List<int> { 1, 2 }));
        // Seven strings are registered first so that "text" receives id 7. The expected bytes are
        // then count 1, key 3, id 7, each recognisable by its own value.
        for (var i = 0; i < 7; i++) _context.GetStringId("s" + i);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 3, 0, 0, 0, 7, 0, 0, 0 },
            _context.Bytes(new ConcreteDictionaryFormatter<int, string>(), new Dictionary<int, string> { [3] = "text" }));
    }

    [Fact]
    public void InterfaceAndConcreteVariantsWriteIdenticalBytes()
    {
        // Both sides go through the same context, so a string has the same id in each and only the
        // layout can differ.
        Assert.Equal(_context.Bytes(new ConcreteListFormatter<string>(), new List<string> { "a", "b" }),
            _context.Bytes(new ListFormatter<string>(), new List<string> { "a", "b" }));
        Assert.Equal(_context.Bytes(new ArrayFormatter<string>(), new[] { "a", "b" }),
            _context.Bytes(new ListFormatter<string>(), new[] { "a", "b" }));
        var map = new Dictionary<EntityRefId, long> { [new EntityRefId("x")] = 5, [new EntityRefId("y")] = -1 };
        Assert.Equal(_context.Bytes(new ConcreteDictionaryFormatter<EntityRefId, long>(), map),
            _context.Bytes(new DictionaryFormatter<EntityRefId, long>(), map));
    }

    [Fact]
    public void ContentsReadBackWithTheSizeWritten()
    {
        var list = new List<string?> { "a", null, "" };
        var back = _context.Read(new ConcreteListFormatter<string?>(), _context.Bytes(new ConcreteListFormatter<string?>(), list));
        Assert.Equal(list, back);
        var array = new[] { 3, -4, 5 };
        Assert.Equal(array, _context.Read(new ArrayFormatter<int>(), _context.Bytes(new ArrayFormatter<int>(), array)));
        var map = new Dictionary<EntityRefId, long> { [new EntityRefId("x")] = 5 };
        Assert.Equal(map, _context.Read(new DictionaryFormatter<EntityRefId, long>(), _context.Bytes(new DictionaryFormatter<EntityRefId, long>(), map)));
        var pair = new KeyValuePair<int, string?>(4, "v");
        Assert.Equal(pair, _context.Read(new KeyValuePairFormatter<int, string?>(), _context.Bytes(new KeyValuePairFormatter<int, string?>(), pair)));
        Assert.Equal(8, _context.Bytes(new KeyValuePairFormatter<int, string?>(), pair).Length);
    }

    [Fact]
    public void ReadingAtAnOffsetReportsOnlyItsOwnBytes()
    {
        var bytes = new byte[] { 9, 9, 2, 0, 0, 0, 7, 0, 0, 0, 8, 0, 0, 0, 9 };
        // Reading starts after two foreign bytes. The size is 12, four for the count and four for
        // each of the two ints; neither the offset nor the trailing 9 is counted.
        var list = new ConcreteListFormatter<int>().Deserialize(bytes, 2, _context, out var size);
        Assert.Equal(new List<int> { 7, 8 }, list);
        Assert.Equal(12, size);
    }

    [Fact]
    public void ACountBelowMinusOneFailsWhereTheCollectionIsMade()
    {
        // A count of -2, one below the mark for absent. It reaches the constructors, and each type
        // refuses a negative size in its own way: List and Dictionary with
        // ArgumentOutOfRangeException, an array with OverflowException.
        var minusTwo = new byte[] { 0xFE, 0xFF, 0xFF, 0xFF };
        Assert.Throws<ArgumentOutOfRangeException>(() => new ConcreteListFormatter<int>().Deserialize(minusTwo, 0, _context, out _));
        Assert.Throws<OverflowException>(() => new ArrayFormatter<int>().Deserialize(minusTwo, 0, _context, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ConcreteDictionaryFormatter<int, int>().Deserialize(minusTwo, 0, _context, out _));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(5)]
    public void ACountTheRemainingBytesCannotHoldFailsBeforeAllocating(int count)
    {
        // Four bytes hold the count and four remain. Five elements cannot fit there even at one
        // byte each, and int.MaxValue would otherwise request a huge array before the first
        // element is read.
        var bytes = new byte[8];
        BitConverter.TryWriteBytes(bytes, count);
        Assert.Throws<InvalidDataException>(() => new ArrayFormatter<byte>().Deserialize(bytes, 0, _context, out _));
        Assert.Throws<InvalidDataException>(() => new ConcreteDictionaryFormatter<int, int>().Deserialize(bytes, 0, _context, out _));
    }

    [Fact]
    public void ACountLargerThanItsElementsFailsWithARangeError()
    {
        // Three ints need 12 bytes but only 8 follow the count. The first two are read and the
        // third would start at offset 12, the end of the buffer, which gives a range error rather
        // than the InvalidDataException of the test above.
        var bytes = new byte[] { 3, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0 };
        Assert.Throws<ArgumentOutOfRangeException>(() => new ConcreteListFormatter<int>().Deserialize(bytes, 0, _context, out _));
    }

    [Fact]
    public void ARepeatedMapKeyFails()
    {
        // Two entries with key 1 and the values 5 and 6. Entries are added, not assigned, so the
        // second does not silently replace the first.
        var bytes = new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 5, 0, 0, 0, 1, 0, 0, 0, 6, 0, 0, 0 };
        var e = Assert.Throws<ArgumentException>(() => new ConcreteDictionaryFormatter<int, int>().Deserialize(bytes, 0, _context, out _));
        Assert.Equal("An item with the same key has already been added. Key: 1", e.Message);
    }

    [Fact]
    public void AMapKeyLinkWithoutARecordFailsAsTheMapAddFails()
    {
        // One entry whose key link is -1, which resolves to no record; the null key is then
        // refused by the dictionary. The value 5 is well formed.
        var bytes = new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 5, 0, 0, 0 };
        Assert.Throws<ArgumentNullException>(() => new ConcreteDictionaryFormatter<EntityRef, int>().Deserialize(bytes, 0, _context, out _));
    }

    [Fact]
    public void TextOfAbsentAndEmptyIsEmptyAndReadsBackEmpty()
    {
        // Absent and empty both turn into "", and "" or null reads back as an empty collection, so
        // a null collection does not survive a trip through text.
        var f = new ConcreteListFormatter<int>();
        Assert.Equal("", f.SerializeToString(null));
        Assert.Equal("", f.SerializeToString(new List<int>()));
        Assert.Empty(f.DeserializeFromString("", _context));
        Assert.Empty(new ConcreteDictionaryFormatter<int, int>().DeserializeFromString(null, _context));
        Assert.Equal("", new ConcreteDictionaryFormatter<int, int>().SerializeToString(null));
    }

    [Fact]
    public void ListTextJoinsWithCommasWithoutEscaping()
    {
        // Nothing is escaped, so the single element "a,b" reads back as two elements, and a null
        // element comes back as "".
        var f = new ListFormatter<string?>();
        Assert.Equal("a,b", f.SerializeToString(new List<string?> { "a", "b" }));
        Assert.Equal("a,b", f.SerializeToString(new List<string?> { "a,b" }));
        Assert.Equal(new List<string?> { "a", "b" }, f.DeserializeFromString("a,b", _context));
        Assert.Equal(",x", f.SerializeToString(new List<string?> { null, "x" }));
        Assert.Equal(new List<string?> { "", "x" }, f.DeserializeFromString(",x", _context));
        Assert.Equal(new[] { 1, 2, 3 }, new ArrayFormatter<int>().DeserializeFromString("1,2,3", _context));
    }

    [Fact]
    public void MapText()
    {
        var f = new ConcreteDictionaryFormatter<int, string?>();
        Assert.Equal("1=a", f.SerializeToString(new Dictionary<int, string?> { [1] = "a" }));
        Assert.Equal("1=a,2=b", f.SerializeToString(new Dictionary<int, string?> { [1] = "a", [2] = "b" }));
        Assert.Equal(new Dictionary<int, string?> { [1] = "a", [2] = "b" }, f.DeserializeFromString("1=a,2=b", _context));
        // Parts after a second '=' are dropped.
        Assert.Equal(new Dictionary<int, string?> { [1] = "a" }, f.DeserializeFromString("1=a=zzz", _context));
        // The empty last piece has no value part to take.
        Assert.Throws<IndexOutOfRangeException>(() => f.DeserializeFromString("1=a,", _context));
        // Without an equals sign there is no value part either, so the whole text fails; a
        // repeated key fails as it does in bytes.
        Assert.Throws<IndexOutOfRangeException>(() => f.DeserializeFromString("1", _context));
        Assert.Throws<ArgumentException>(() => f.DeserializeFromString("1=a,1=b", _context));
        var pair = new KeyValuePairFormatter<int, string?>();
        Assert.Equal("3=x", pair.SerializeToString(new KeyValuePair<int, string?>(3, "x")));
        Assert.Equal(new KeyValuePair<int, string?>(3, "x"), pair.DeserializeFromString("3=x", _context));
    }

    [Fact]
    public void ListEqualityKeepsOrderAndAbsence()
    {
        // Null equals only null, and elements are compared position by position, so a different
        // order or length makes lists unequal.
        var f = new ConcreteListFormatter<int>();
        Assert.True(f.AreEqual(null, null));
        Assert.False(f.AreEqual(null, new List<int>()));
        Assert.True(f.AreEqual(new List<int> { 1, 2 }, new List<int> { 1, 2 }));
        Assert.False(f.AreEqual(new List<int> { 1, 2 }, new List<int> { 2, 1 }));
        Assert.False(f.AreEqual(new List<int> { 1 }, new List<int> { 1, 1 }));
    }

    [Fact]
    public void MapEqualityIgnoresEntryOrder()
    {
        var f = new ConcreteDictionaryFormatter<int, float>();
        Assert.True(f.AreEqual(new Dictionary<int, float> { [1] = 1f, [2] = 2f }, new Dictionary<int, float> { [2] = 2f, [1] = 1f }));
        Assert.False(f.AreEqual(new Dictionary<int, float> { [1] = 1f }, new Dictionary<int, float> { [1] = 2f }));
        Assert.False(f.AreEqual(new Dictionary<int, float> { [1] = 1f }, new Dictionary<int, float> { [3] = 1f }));
        Assert.False(f.AreEqual(null, new Dictionary<int, float>()));
        Assert.True(f.AreEqual(null, null));
        // Values compare as the == operator does, where NaN differs from itself; float.Equals
        // would call these maps equal.
        Assert.False(f.AreEqual(new Dictionary<int, float> { [1] = float.NaN }, new Dictionary<int, float> { [1] = float.NaN }));
    }

    [Fact]
    public void RecordKeyedMapsMatchKeysByObjectIdentity()
    {
        // Each call makes a new object, so a later Record("access") is not the key held in access,
        // even though the ids match.
        EntityRef Record(string id) => new() { id = new EntityRefId(id) };
        var f = new ConcreteDictionaryFormatter<EntityRef, int>();
        var coins = Record("coins");
        var access = Record("access");
        var map = new Dictionary<EntityRef, int> { [coins] = 3, [access] = 0 };
        Assert.True(f.AreEqual(map, new Dictionary<EntityRef, int> { [access] = 0, [coins] = 3 }));
        Assert.False(f.AreEqual(map, new Dictionary<EntityRef, int> { [coins] = 3, [access] = 1 }));
        // Distinct objects with the same identifiers are other keys.
        Assert.False(f.AreEqual(map, new Dictionary<EntityRef, int> { [Record("access")] = 0, [Record("coins")] = 3 }));
        Assert.False(f.AreEqual(map, new Dictionary<EntityRef, int> { [coins] = 3, [Record("access")] = 0 }));
        Assert.True(f.AreEqual(map, map));
    }

    [Fact]
    public void ARecordKeyedMapDiffersFromItsCopyReadFromAContainer()
    {
        var coins = new SimpleDropRef { id = new EntityRefId("coins"), count = 5 };
        var drop = new RandomDropCollectionRef
        {
            id = new EntityRefId("drop"), dropItems = new List<EntityRef> { coins },
            itemToWeight = new Dictionary<EntityRef, int> { [coins] = 3 },
        };
        // Both records go into the map, coins being the target of the drop's links; after loading,
        // those links lead to the newly loaded coins.
        var map = new OrderedDictionary<EntityRefId, EntityRef> { [drop.id] = drop, [coins.id] = coins };
        var loaded = Container.Containers.Load(Container.Containers.Write(map)).Get<RandomDropCollectionRef>(drop.id);
        Assert.NotSame(drop, loaded);
        // The copy's keys are the loaded records, other objects than the written ones.
        Assert.False(StaticCaches.classFormattersByType[typeof(RandomDropCollectionRef)].AreEqual(drop, loaded));
        // Compared with itself the loaded record shares its key objects, so equality holds.
        Assert.True(StaticCaches.classFormattersByType[typeof(RandomDropCollectionRef)].AreEqual(loaded, loaded));
    }
}
