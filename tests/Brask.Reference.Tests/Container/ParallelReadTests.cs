using System.Buffers.Binary;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Container;

/// <summary>
/// The read on several cores against the read on one: the same records in the same order with the same links and
/// identifier texts, and for a damaged container the same error.
/// </summary>
public class ParallelReadTests
{
    // On several cores, a read that gives up fails here instead of reading again on one, so that every valid
    // container is seen to be read by the many-thread read itself.
    private static OrderedDictionary<EntityRefId, EntityRef> Read(byte[] bytes, bool parallel, out string id, bool fallBack = false) =>
        ReferenceDeserializer.Deserialize(new MemoryStream(bytes, writable: false), out id, null, true, null,
            helpers: parallel ? 3 : 0, parallelFrom: 1, fallBack);

    /// <summary>
    /// Drops linking to the record before them (the first to itself), categories every fifth record linking to
    /// records ahead, plain records every seventh; texts in several scripts and shared between records.
    /// </summary>
    private static OrderedDictionary<EntityRefId, EntityRef> Records(int count)
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>(count);
        var records = new EntityRef[count];
        for (var i = 0; i < count; i++)
        {
            var id = new EntityRefId((i % 3 == 0 ? "ünit_" : "drop_") + i.ToString("D6"));
            records[i] = i % 7 == 6 ? new EntityRef { id = id }
                : i % 5 == 4 ? new EquipmentItemCategoryRef { id = id, iconPath = "icons/" + (i % 11), tags = ["t" + (i % 4), "日本"], sortingOrder = -i }
                : new SimpleDropRef { id = id, count = i * 7L };
            map.Add(id, records[i]);
        }
        for (var i = 0; i < count; i++)
        {
            if (records[i] is SimpleDropRef drop) drop.item = records[Math.Max(0, i - 1)];
            if (records[i] is EquipmentItemCategoryRef category)
                category.parenCategories = [.. Enumerable.Range(1, 3).Select(k => records[(i + 5 * k) % count]).OfType<EquipmentItemCategoryRef>()];
        }
        return map;
    }

    private static byte[] Write(OrderedDictionary<EntityRefId, EntityRef> map)
    {
        using var stream = new MemoryStream();
        ReferenceSerializer.Serialize(map, stream, Math.Max(1, map.Count), 1 << 16);
        return stream.ToArray();
    }

    private static void AssertSameRecords(OrderedDictionary<EntityRefId, EntityRef> expected, OrderedDictionary<EntityRefId, EntityRef> actual)
    {
        Assert.Equal(expected.Keys.Select(k => k.id), actual.Keys.Select(k => k.id));
        var index = 0;
        foreach (var (key, record) in actual)
        {
            var other = expected.GetAt(index++).Value;
            Assert.Equal(other.GetType(), record.GetType());
            Assert.True(StaticCaches.classFormattersByType[record.GetType()].AreEqual(other, record), $"record {key.id} differs");
            // The key is the record's own identifier text, and links lead to the records of this same read.
            Assert.Same(record.id.id, key.id);
            if (record is SimpleDropRef { item: { } item }) Assert.Same(actual[item.id], item);
            if (record is EquipmentItemCategoryRef { parenCategories: { } parents })
                Assert.All(parents, parent => Assert.Same(actual[parent.id], parent));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1025)]
    [InlineData(4097)]
    [InlineData(20_000)]
    public void BothReadsGiveTheRecordsWritten(int count)
    {
        var written = Records(count);
        var bytes = Write(written);
        var serial = Read(bytes, parallel: false, out var serialId);
        var parallel = Read(bytes, parallel: true, out var parallelId);
        AssertSameRecords(written, serial);
        AssertSameRecords(serial, parallel);
        Assert.Equal(serialId, parallelId);
    }

    [Fact]
    public void ThreeHundredThousandRecordsReadAlikeThroughThePublicRead()
    {
        var bytes = Write(Records(300_000));
        var serial = Read(bytes, parallel: false, out var serialId);
        var records = ReferenceDeserializer.Deserialize(new MemoryStream(bytes, writable: false), out var id);
        Assert.Equal(300_000, records.Count);
        AssertSameRecords(serial, records);
        Assert.Equal(serialId, id);
    }

    /// <summary>Byte positions in a container of <see cref="Records"/>: envelopes by record, texts by index.</summary>
    public sealed class Layout(byte[] bytes)
    {
        private int Count => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        private int DataStart => 12 + 4 * Count + 4;
        private int DataLength => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(DataStart - 4));
        private int TextCount => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(DataStart + DataLength));
        private int TextStart => DataStart + DataLength + 4 + 4 * TextCount + 4;

        public int Envelope(int record) => DataStart + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12 + 4 * record));
        public int Text(int index) => TextStart + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(DataStart + DataLength + 4 + 4 * index));
        public int Int(int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        public void Poke(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
    }

    public static TheoryData<string, Action<Layout>> Damages => new()
    {
        // Records 9000, 12000 and 15001 are drops (class id, size, identifier, count, link), 15000 a plain record.
        { "class id naming no record class", l => l.Poke(l.Envelope(9000), 500) },
        { "identifier text outside the table", l => l.Poke(l.Envelope(9000) + 8, 1 << 30) },
        { "link outside the object table", l => l.Poke(l.Envelope(9000) + 20, 1 << 30) },
        { "invalid UTF-8 in a text", l => l.Poke(l.Text(l.Int(l.Envelope(9000) + 8)) + 4, unchecked((int)0xFFFFFFFF)) },
        { "two records with one identifier", l => l.Poke(l.Envelope(15000) + 8, l.Int(l.Envelope(9000) + 8)) },
        { "an identifier given twice after an earlier damaged record", l =>
            {
                l.Poke(l.Envelope(15000) + 8, l.Int(l.Envelope(9000) + 8));
                l.Poke(l.Envelope(12000) + 20, 1 << 30);
            } },
        { "a damaged record after an identifier given twice", l =>
            {
                l.Poke(l.Envelope(12000) + 8, l.Int(l.Envelope(9000) + 8));
                l.Poke(l.Envelope(15001) + 20, 1 << 30);
            } },
        { "a class id naming nothing after an identifier given twice", l =>
            {
                l.Poke(l.Envelope(12000) + 8, l.Int(l.Envelope(9000) + 8));
                l.Poke(l.Envelope(15001), -3);
            } },
        { "an absent identifier", l => l.Poke(l.Envelope(9000) + 8, -1) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedContainerFailsAlikeOrReadsAlike(string damage, Action<Layout> poke)
    {
        var bytes = Write(Records(20_000));
        poke(new Layout(bytes));
        var serial = Record.Exception(() => Read(bytes, parallel: false, out _));
        var parallel = Record.Exception(() => Read(bytes, parallel: true, out _, fallBack: true));
        Assert.Equal(serial?.GetType(), parallel?.GetType());
        Assert.Equal(serial?.Message, parallel?.Message);
        Assert.True(serial is null or InvalidDataException or ArgumentException, $"{damage}: {serial}");
        if (serial == null) AssertSameRecords(Read(bytes, parallel: false, out _), Read(bytes, parallel: true, out _));
        // What fails on one core is found on several, which then leaves the read to the one.
        else Assert.Equal("The read on several cores gave up", Assert.Throws<InvalidOperationException>(() => Read(bytes, parallel: true, out _)).Message);

        // A failed read leaves nothing behind in the shared slots: the next read is whole.
        AssertSameRecords(Read(Write(Records(5000)), parallel: false, out _), Read(Write(Records(5000)), parallel: true, out _));
    }
}
