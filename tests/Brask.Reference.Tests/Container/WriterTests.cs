using Portable.Reference;

namespace Brask.Reference.Tests.Container;

/// <summary>
/// The writer's three outputs (a stream, one array, the sections) hold the same container, whatever its pooled
/// buffers held before: records under two keys, records reached only through links, texts and records larger than
/// the room the writer keeps ahead.
/// </summary>
public sealed class WriterTests
{
    private static OrderedDictionary<EntityRefId, EntityRef> Sample(int size)
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        var linkedOnly = new SimpleDropRef { id = new EntityRefId("only_linked"), count = 5 };
        var shared = new SimpleDropRef { id = new EntityRefId("shared"), item = linkedOnly, count = 7 };
        map.Add(shared.id, shared);
        map.Add(new EntityRefId("shared_again"), shared);
        var big = new RandomDropCollectionRef
        {
            id = new EntityRefId("big"),
            icon = new string('x', size),
            dropItems = Enumerable.Range(0, size / 8).Select(i => (EntityRef)(i % 2 == 0 ? shared : linkedOnly)).ToList(),
            dropWeights = Enumerable.Range(0, size / 8).ToList(),
        };
        map.Add(big.id, big);
        for (var i = 0; i < 50; i++)
        {
            var id = new EntityRefId("record_" + i);
            map.Add(id, new SimpleDropRef { id = id, item = i % 3 == 0 ? big : shared, count = i });
        }
        return map;
    }

    private static byte[] FromSections(SerializedData d)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(d.version);
        w.Write(d.objectTable.Length);
        foreach (var o in d.objectTable) w.Write(o);
        w.Write(d.data.Length);
        w.Write(d.data);
        w.Write(d.stringTable.Length);
        foreach (var o in d.stringTable) w.Write(o);
        w.Write(d.stringData.Length);
        w.Write(d.stringData);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200_000)] // past the room kept ahead: the formatters grow the section themselves
    public void Every_output_holds_the_same_container_read_back_whole(int size)
    {
        var map = Sample(size);
        var sections = FromSections(ReferenceSerializer.SerializeToSerializedData(map, 1, 0));
        // Twice, so the second write runs over pooled buffers the first one filled.
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal(sections, ReferenceSerializer.SerializeToBytes(map, 1, 0));
            Assert.Equal(sections, Containers.Write(map));
        }
        var read = ReferenceDeserializer.Deserialize(new MemoryStream(sections), out _);
        // "shared" once, under its own id, and the record reached only through links.
        Assert.Equal(map.Count - 1 + 1, read.Count);
        Assert.True(read.ContainsKey(new EntityRefId("only_linked")));
        Assert.Equal(5, ((SimpleDropRef)((SimpleDropRef)read[new EntityRefId("shared")]).item!).count);
        Assert.Equal(size, ((RandomDropCollectionRef)read[new EntityRefId("big")]).icon!.Length);
    }

    [Fact]
    public void A_write_after_a_larger_one_is_not_left_with_its_bytes()
    {
        var small = Sample(100);
        var expected = FromSections(ReferenceSerializer.SerializeToSerializedData(small, 1, 0));
        ReferenceSerializer.SerializeToBytes(Sample(50_000), 1, 0);
        Assert.Equal(expected, ReferenceSerializer.SerializeToBytes(small, 1, 0));
    }

    [Fact]
    public void Records_and_texts_past_the_expected_count_keep_their_numbers()
    {
        // One record in the map, 3,000 behind it through links alone: the writer's indices of records and texts
        // outgrow the room made for one.
        SimpleDropRef? previous = null;
        for (var i = 0; i < 3_000; i++) previous = new SimpleDropRef { id = new EntityRefId("chain_" + i), item = previous, count = i };
        var map = new OrderedDictionary<EntityRefId, EntityRef> { [previous!.id] = previous };
        var bytes = ReferenceSerializer.SerializeToBytes(map, 1, 0);
        Assert.Equal(FromSections(ReferenceSerializer.SerializeToSerializedData(map, 1, 0)), bytes);
        var read = ReferenceDeserializer.Deserialize(new MemoryStream(bytes), out _);
        Assert.Equal(3_000, read.Count);
        var record = (SimpleDropRef)read[new EntityRefId("chain_2999")];
        for (var i = 2_999; i > 0; i--)
        {
            Assert.Equal("chain_" + i, record.id.id);
            Assert.Equal(i, record.count);
            record = (SimpleDropRef)record.item!;
        }
        Assert.Same(read[new EntityRefId("chain_0")], record);
    }
}
