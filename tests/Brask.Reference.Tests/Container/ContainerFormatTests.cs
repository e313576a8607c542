/*
 * Fixes the binary container layout and the way it is read back. A container is an 8-byte version,
 * a counted table of record offsets, the sized record data, a counted table of text offsets and
 * the sized text data. Map builds records from ids, Write serializes them, and Load or
 * Reference.CreateFromStream reads the bytes and names the result by their MD5. The remaining
 * tests cover damaged, truncated and very large input, starting sizes for the writer's buffers,
 * and a record type that has no formatter.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Brask.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Container;

public class ContainerFormatTests
{
    [Fact]
    public void TheEmptyContainerIsTwentyFourBytesNamedByItsMd5()
    {
        // With no records and no texts, what remains is the version (8 bytes) and four 4-byte
        // zeros: 8 + 4 * 4 = 24.
        Assert.Equal(EmptyContainer, Write(Map()));
        var db = Load(EmptyContainer);
        Assert.Equal(0, db.Count());
        Assert.Equal("5c2fa8105452e5a35e1c956abaa06b74", db.id);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(EmptyContainer)), db.id);
        Assert.Empty(db.GetAll<EntityRef>());
    }

    [Fact]
    public void AVersionMismatchFailsBeforeReadingFurther()
    {
        // EmptyContainer is shared with other tests, so the version is overwritten in a copy.
        var bytes = (byte[])EmptyContainer.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(bytes, 510532221);
        var stream = new MemoryStream(bytes);
        var e = Assert.Throws<InvalidDataException>(() => Reference.CreateFromStream(stream, true));
        Assert.Equal("Binary serialied data version mismatch received 510532221, expected 510532222", e.Message);
        // The reader has taken the 8-byte version and the 4-byte object count by the time it
        // rejects the version, and must not have gone beyond them.
        Assert.Equal(12, stream.Position);
    }

    [Fact]
    public void RecordsAreEnvelopesAndTextsAreCountedUtf8()
    {
        var bytes = Write(Map("ab", "é"));
        var expected = new List<byte>();
        void Int(int v) => expected.AddRange(BitConverter.GetBytes(v));
        expected.AddRange(BitConverter.GetBytes(510532222L));
        Int(2); Int(0); Int(12);              // object table
        Int(24);                              // record data
        // An envelope is the class id 83, the length 12 and the index of the id text.
        Int(83); Int(12); Int(0);
        Int(83); Int(12); Int(1);
        // The second text starts at 6 because the first takes a 4-byte length and 2 bytes. "é" is
        // one character but two UTF-8 bytes, and the stored length counts bytes.
        Int(2); Int(0); Int(6);               // string table
        Int(12);                              // string data
        Int(2); expected.AddRange("ab"u8.ToArray());
        Int(2); expected.AddRange("é"u8.ToArray());
        Assert.Equal(expected.ToArray(), bytes);
    }

    /// <summary>
    /// The ids are unsorted and include both an empty text and null, which must remain distinct
    /// records. Identical bytes prove that the order survives too. Both ways of writing are
    /// checked, from the entity map and through db.Serialize.
    /// </summary>
    [Fact]
    public void ARoundTripIsByteIdentical()
    {
        var bytes = Write(Map("b", "a", "", null, "Ü", "b2"));
        var db = Load(bytes);
        Assert.Equal(6, db.Count());
        Assert.Equal(bytes, Write(db.GetEntities()));
        using var stream = new MemoryStream();
        db.Serialize(stream);
        Assert.Equal(bytes, stream.ToArray());
    }

    [Fact]
    public void AnEqualTextIsStoredOnceAndRecordsFollowEachOther()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>
        {
            [new EntityRefId("x")] = new EntityRef { id = new EntityRefId("same") },
            [new EntityRefId("y")] = new EntityRef { id = new EntityRefId("same") },
            [new EntityRefId("z")] = new EntityRef { id = new EntityRefId("other") },
        };
        // The sizes start too small on purpose, so the tables have to grow and then be cut to
        // their real length. The first "same" takes 4 + 4 = 8 bytes, which puts "other" at offset
        // 8, and three 12-byte records fill 36 bytes.
        var data = ReferenceSerializer.SerializeToSerializedData(map, 1, 0);
        Assert.Equal(new[] { 0, 8 }, data.stringTable);
        Assert.Equal(new[] { 0, 12, 24 }, data.objectTable);
        Assert.Equal(36, data.data.Length);
        Assert.Equal(510532222L, data.version);
    }

    /// <summary>
    /// The map's keys differ while the records' own ids are equal. Writing accepts that; loading
    /// keys the records by their own id and fails on the second.
    /// </summary>
    [Fact]
    public void ADuplicateIdentifierFailsNamingIt()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>
        {
            [new EntityRefId("one")] = new EntityRef { id = new EntityRefId("X") },
            [new EntityRefId("two")] = new EntityRef { id = new EntityRefId("X") },
        };
        var e = Assert.Throws<ArgumentException>(() => Load(Write(map)));
        Assert.Equal("An item with the same key has already been added. Key: X", e.Message);
    }

    [Fact]
    public void TrailingBytesAreNeitherReadNorDigested()
    {
        var bytes = Write(Map("a"));
        var longer = bytes.Concat(new byte[] { 1, 2, 3 }).ToArray();
        var stream = new MemoryStream(longer);
        var db = Reference.CreateFromStream(stream, true);
        Assert.Equal(Load(bytes).id, db.id);
        // The stream stops right after the container, so data that follows it can still be read by
        // the caller.
        Assert.Equal(bytes.Length, stream.Position);
    }

    [Fact]
    public void ChangingAByteChangesTheIdentifier()
    {
        var bytes = Write(Map("abc"));
        var changed = (byte[])bytes.Clone();
        changed[^1] ^= 0x01; // 'c' -> 'b': still a valid container
        Assert.NotEqual(Load(bytes).id, Load(changed).id);
    }

    [Fact]
    public void AnUnseekableStreamReadsTheSame()
    {
        var bytes = Write(Map("a", "b"));
        var db = Reference.CreateFromStream(new UnseekableStream(bytes), true);
        Assert.Equal(Load(bytes).id, db.id);
        // Dropping the last byte must raise an error even though an unseekable stream cannot tell
        // its length in advance.
        Assert.Throws<InvalidDataException>(() => Reference.CreateFromStream(new UnseekableStream(bytes[..^1]), true));
    }

    // Past 262,144 records the object table and the record data each outgrow the unseekable reader's 1 MB chunks.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(300_000, false)]
    [InlineData(300_000, true)]
    public void TheIdentifierIsTheMd5OfEveryByteAndEveryRecordReadsBack(int count, bool unseekable)
    {
        // Six digits cover 0 to 299,999, so the ids are unique and of equal length.
        var ids = Enumerable.Range(0, count).Select(i => "r" + i.ToString("D6")).ToArray();
        var bytes = Write(Map(ids));
        var db = Reference.CreateFromStream(unseekable ? new UnseekableStream(bytes) : new MemoryStream(bytes), true);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), db.id);
        // Keys and records are checked separately, and both must come back in the order written.
        Assert.Equal(ids, db.GetEntities().Keys.Select(k => k.id));
        Assert.Equal(ids, db.GetEntities().Values.Select(r => r.id.id));
    }

    [Fact]
    public void ADamagedLastRecordOfALargeContainerFailsWithItsOwnError()
    {
        var bytes = Write(Map(Enumerable.Range(0, 300_000).Select(i => "r" + i.ToString("D6")).ToArray()));
        // The last record's class id: after the header, the object table and the data length, 12 bytes a record.
        var last = 12 + 4 * 300_000 + 4 + 12 * 299_999;
        // Only the class id is overwritten; the record's length and text index stay valid, so the
        // unknown class is the sole cause of failure. The offset in the message, 12 * 299,999 =
        // 3,599,988, counts from the start of the record data, not from the start of the
        // container.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(last), 99_999);
        var e = Assert.Throws<InvalidDataException>(() => Load(bytes));
        Assert.Equal($"Record 299999 at offset {12 * 299_999} has class id 99999, which names no record class", e.Message);
    }

    [Fact]
    public void TablesOfNoEntriesServeAnEmptyMapAndRefuseToGrow()
    {
        var empty = ReferenceSerializer.SerializeToSerializedData(Map(), 0, 0);
        Assert.Empty(empty.objectTable);
        Assert.Empty(empty.stringTable);
        Assert.Equal(24, Write(Map(), expectedObjectCount: 0).Length);
        // Doubling a table of no entries never makes room: without the refusal the write would loop for ever.
        Assert.Throws<ArgumentOutOfRangeException>(() => ReferenceSerializer.SerializeToSerializedData(Map("a"), 0, 0));
        // Sections of a negative size cannot be made, the pooled write's as little as the plain one's.
        var minusOne = -1;
        var plain = Assert.Throws<OverflowException>(() => new byte[minusOne]);
        Assert.Equal(plain.Message, Assert.Throws<OverflowException>(() => ReferenceSerializer.SerializeToSerializedData(Map("a"), 1, -1)).Message);
        Assert.Equal(plain.Message, Assert.Throws<OverflowException>(() => ReferenceSerializer.SerializeToBytes(Map("a"), 1, -1)).Message);
    }

    [Fact]
    public void ARecordWithoutAFormatterCannotBeWrittenAndIsLogged()
    {
        var errors = new List<string>();
        // ReferenceLog.Error is static, so the previous handler is kept and put back in the
        // finally block. Otherwise later errors would go into this test's list, even after a
        // failed assertion.
        var before = ReferenceLog.Error;
        ReferenceLog.Error = errors.Add;
        try
        {
            var map = new OrderedDictionary<EntityRefId, EntityRef> { [new EntityRefId("u")] = new UnregisteredRecord { id = new EntityRefId("u") } };
            // The lookup's own failure, after the log line.
            var e = Assert.Throws<KeyNotFoundException>(() => Write(map));
            Assert.Equal($"The given key '{typeof(UnregisteredRecord)}' was not present in the dictionary.", e.Message);
            Assert.Single(errors);
            Assert.StartsWith("id: 0, instance: ", errors[0]);
        }
        finally
        {
            ReferenceLog.Error = before;
        }
    }

    /// <summary>
    /// Derives from EntityRef but has no formatter of its own. The lookup goes by the exact runtime
    /// type and does not fall back to the base class's formatter, and the test relies on this type
    /// staying unregistered.
    /// </summary>
    private sealed class UnregisteredRecord : EntityRef
    {
    }
}
