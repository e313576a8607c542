using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Bench.Reference;

/// <summary>
/// Reads a container of 100,000 small design records (a drop of a count of an item, each linking to the record
/// before it), beside the floor its format sets: the MD5 of the same bytes (the baseline), and a memory copy.
/// "read" is the container reader alone (on several cores, as start-up reads it, and on one); "load" adds the
/// database built over it, as start-up does. The records
/// written are dropped once checked, so that, as at start-up, nothing else lives beside what a read makes.
/// </summary>
[BenchmarkCategory("reference-container")]
public class ContainerBench
{
    private const int Records = 100_000;

    private byte[] _bytes = null!;
    private byte[] _copy = null!;

    /// <summary>The records of the benchmark: a drop of a count of an item, each linking to the record before it.</summary>
    public static OrderedDictionary<EntityRefId, EntityRef> Records100k()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>(Records);
        EntityRef? previous = null;
        for (var i = 0; i < Records; i++)
        {
            var id = new EntityRefId("record_" + i.ToString("D6"));
            var record = new SimpleDropRef { id = id, item = previous, count = i * 7L };
            map.Add(id, record);
            previous = record;
        }
        return map;
    }

    public static byte[] Write(OrderedDictionary<EntityRefId, EntityRef> map) => ReferenceSerializer.SerializeToBytes(map, 10000, 1048576);

    [GlobalSetup]
    public void Setup()
    {
        var map = Records100k();
        _bytes = Write(map);
        _copy = new byte[_bytes.Length];

        var formatter = StaticCaches.classFormattersByType[typeof(SimpleDropRef)];
        foreach (var read in new[] { Read(), ReadOnOneCore() })
        {
            if (read.Count != Records) throw new InvalidOperationException($"read {read.Count} records, wrote {Records}");
            var index = 0;
            foreach (var (id, record) in map)
                if (!read.GetAt(index++).Key.Equals(id) || !read.TryGetValue(id, out var back) || !formatter.AreEqual(record, back))
                    throw new InvalidOperationException($"record {id.id} did not read back equal, in its place");
        }
        ReferenceDeserializer.Deserialize(new MemoryStream(_bytes, writable: false), out var digest);
        if (digest != Convert.ToHexStringLower(Md5()))
            throw new InvalidOperationException("the container's identifier is not the MD5 of its bytes");
        if (Load().Count() != Records) throw new InvalidOperationException("the database lost records");
    }

    [Benchmark(Description = "read (container reader)")]
    public OrderedDictionary<EntityRefId, EntityRef> Read() =>
        ReferenceDeserializer.Deserialize(new MemoryStream(_bytes, writable: false), out _);

    [Benchmark(Description = "read on one core (container reader)")]
    public OrderedDictionary<EntityRefId, EntityRef> ReadOnOneCore() =>
        ReferenceDeserializer.Deserialize(new MemoryStream(_bytes, writable: false), out _, null, true, null,
            helpers: 0, parallelFrom: int.MaxValue, fallBack: true);

    [Benchmark(Description = "load (reader + database)")]
    public global::Brask.Reference.Reference Load() =>
        global::Brask.Reference.Reference.CreateFromStream(new MemoryStream(_bytes, writable: false), true);

    [Benchmark(Baseline = true, Description = "MD5 of the same bytes")]
    public byte[] Md5() => MD5.HashData(_bytes);

    [Benchmark(Description = "memcpy of the same bytes")]
    public void Copy() => _bytes.AsSpan().CopyTo(_copy);

}

/// <summary>Writes the same 100,000 records into a container (the data-authoring side), beside the MD5 of the bytes.</summary>
[BenchmarkCategory("reference-container")]
public class ContainerWriteBench
{
    private OrderedDictionary<EntityRefId, EntityRef> _map = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _map = ContainerBench.Records100k();
        _bytes = Write();
        // Writing is the inverse of reading: the bytes read back into as many records.
        if (ReferenceDeserializer.Deserialize(new MemoryStream(_bytes, writable: false), out _).Count != _map.Count)
            throw new InvalidOperationException("the written container does not read back whole");
    }

    [Benchmark(Description = "write")]
    public byte[] Write() => ContainerBench.Write(_map);

    [Benchmark(Baseline = true, Description = "MD5 of the written bytes")]
    public byte[] Md5() => MD5.HashData(_bytes);
}
