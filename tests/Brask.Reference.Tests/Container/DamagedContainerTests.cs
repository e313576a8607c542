using System.Buffers.Binary;
using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Container;

public class DamagedContainerTests
{
    private static void Poke(byte[] bytes, int offset, int value) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), value);

    [Fact]
    public void EveryTruncationFailsWithAClearError()
    {
        var bytes = Write(Map("alpha", "beta", "gamma"));
        for (var length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<InvalidDataException>(() => Load(bytes[..length]));
            Assert.Contains("ends after", e.Message);
        }
    }

    // Layout of Map("a"): version 0..7, N 8, table 12, D 16, data 20..31, S 32, table 36, L 40, text 44..48.
    [Theory]
    [InlineData(8, -1, "negative object count")]
    [InlineData(8, int.MaxValue, "object table needs")]
    [InlineData(16, 1 << 30, "record data needs")]
    [InlineData(32, -5, "negative string count")]
    [InlineData(40, 100, "string data needs")]
    [InlineData(12, 4, "Record 0 starts at offset 4")]
    [InlineData(12, -1, "Record 0 starts at offset -1")]
    [InlineData(20, 500, "class id 500")]
    [InlineData(20, 31, "class id 31")]
    [InlineData(20, -1, "class id -1")]
    [InlineData(28, 1, "Text index 1")]
    [InlineData(28, -2, "Text index -2")]
    [InlineData(36, 3, "Text 0 starts at offset 3")]
    [InlineData(44, 2, "Text at offset 0 claims 2 bytes")]
    [InlineData(44, -1, "Text at offset 0 claims -1 bytes")]
    public void BadCountsOffsetsAndIndicesAreRefused(int offset, int value, string message)
    {
        var bytes = Write(Map("a"));
        Assert.Equal(49, bytes.Length);
        Poke(bytes, offset, value);
        var e = Assert.Throws<InvalidDataException>(() => Load(bytes));
        Assert.Contains(message, e.Message);
    }

    // A large load leaves longer tables in the reader's pool: a small container's indices are still bounded by its own counts.
    [Fact]
    public void AfterALargeLoadASmallContainersIndicesAreBoundedByItsOwnCounts()
    {
        Load(Write(Map(Enumerable.Range(0, 50_000).Select(i => "r" + i).ToArray())));

        var texts = Write(Map("a"));
        Poke(texts, 28, 1);
        Assert.EndsWith("Text index 1 points outside the string table of 1 texts", Assert.Throws<InvalidDataException>(() => Load(texts)).Message);

        var first = new SimpleDropRef { id = new EntityRefId("a"), count = 0 };
        var map = new OrderedDictionary<EntityRefId, EntityRef> { [first.id] = first, [new EntityRefId("b")] = new SimpleDropRef { id = new EntityRefId("b") } };
        first.item = map[new EntityRefId("b")];
        var links = Write(map);
        // Record 0 starts the data at byte 24 (after two table entries and the data length); after its class id,
        // size and identifier the only 1 it holds is its link to record 1.
        var link = Enumerable.Range(0, 3).Select(k => 36 + 4 * k).First(at => BinaryPrimitives.ReadInt32LittleEndian(links.AsSpan(at)) == 1);
        Poke(links, link, 2);
        var e = Assert.Throws<InvalidDataException>(() => Load(links));
        Assert.Contains("Link to object 2 points outside the object table of 2 records", e.Message);
        Assert.Equal(2, Load(Write(map)).Count());
    }

    [Fact]
    public void InvalidUtf8IsRefused()
    {
        var bytes = Write(Map("a"));
        bytes[48] = 0xFF;
        Assert.Throws<InvalidDataException>(() => Load(bytes));
    }

    [Fact]
    public void RandomByteFlipsLoadOrFailClearly()
    {
        var map = Map("alpha", "beta", "gamma", "delta");
        var bytes = Write(map);
        // The envelopes' size fields are never read: flips there leave a valid container with the same records.
        var dataStart = 12 + 4 * map.Count + 4;
        var ignored = Enumerable.Range(0, map.Count)
            .SelectMany(i => Enumerable.Range(dataStart + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12 + 4 * i)) + 4, 4))
            .ToHashSet();
        var random = new Random(1234);
        var stillValid = 0;
        for (var round = 0; round < 2000; round++)
        {
            var damaged = (byte[])bytes.Clone();
            var positions = new List<int>();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                // Every fourth round damages only what the reader skips.
                var at = round % 4 == 0 ? ignored.ElementAt(random.Next(ignored.Count)) : random.Next(damaged.Length);
                damaged[at] ^= (byte)(1 << random.Next(8));
                positions.Add(at);
            }
            var valid = damaged.AsSpan().SequenceEqual(bytes) || positions.All(ignored.Contains);
            try
            {
                // Hooks are record code; what is tested here is the reader.
                var loaded = Reference.CreateFromStream(new MemoryStream(damaged), false);
                if (valid)
                {
                    Assert.Equal(map.Keys.Select(k => k.id).Order(StringComparer.Ordinal), loaded.GetAll<EntityRef>().Select(r => r.id.id).Order(StringComparer.Ordinal));
                    stillValid++;
                }
            }
            // Damaged data, or the failure of the step that meets it: a key added twice, a cast, a size.
            catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidCastException or OverflowException)
            {
                Assert.False(valid, $"a valid container failed to load: {e.Message}");
            }
        }
        Assert.InRange(stillValid, 400, 2000);
    }
}
