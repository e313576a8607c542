using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Bench.Reference;

/// <summary>
/// A container whose records link to one another heavily, as the design data's drop tables do: 20,000 random drops,
/// each naming ten records anywhere in the container (before and after it, drops and items) with their weights,
/// over 20,000 plain drops. Read and loaded beside the MD5 of the same bytes (the baseline).
/// </summary>
[BenchmarkCategory("reference-container")]
public class LinkedContainerBench
{
    private const int Items = 20_000;
    private const int Drops = 20_000;
    private const int Links = 10;

    private byte[] _bytes = null!;

    /// <summary>The records: plain drops first, then the random drops that link to any of them and to each other.</summary>
    public static OrderedDictionary<EntityRefId, EntityRef> Records()
    {
        var random = new Random(68);
        var map = new OrderedDictionary<EntityRefId, EntityRef>(Items + Drops);
        var all = new List<EntityRef>(Items + Drops);
        for (var i = 0; i < Items; i++)
        {
            var id = new EntityRefId("item_" + i.ToString("D6"));
            var record = new SimpleDropRef { id = id, count = i };
            map.Add(id, record);
            all.Add(record);
        }
        var drops = new List<RandomDropCollectionRef>(Drops);
        for (var i = 0; i < Drops; i++)
        {
            var id = new EntityRefId("drop_" + i.ToString("D6"));
            var drop = new RandomDropCollectionRef { id = id, minCount = 1, maxCount = 3, dropItems = new(Links), dropWeights = new(Links) };
            map.Add(id, drop);
            all.Add(drop);
            drops.Add(drop);
        }
        foreach (var drop in drops)
            for (var k = 0; k < Links; k++)
            {
                drop.dropItems!.Add(all[random.Next(all.Count)]);
                drop.dropWeights!.Add(1 + random.Next(100));
            }
        return map;
    }

    [GlobalSetup]
    public void Setup()
    {
        var map = Records();
        _bytes = ContainerBench.Write(map);
        var read = Read();
        if (read.Count != map.Count) throw new InvalidOperationException($"read {read.Count} records, wrote {map.Count}");
        foreach (var (id, record) in map)
        {
            if (!read.TryGetValue(id, out var back) || back.GetType() != record.GetType())
                throw new InvalidOperationException($"record {id.id} did not read back");
            if (record is RandomDropCollectionRef drop)
            {
                var links = ((RandomDropCollectionRef)back).dropItems!;
                for (var k = 0; k < Links; k++)
                    if (!links[k].id.Equals(drop.dropItems![k].id) || !ReferenceEquals(links[k], read[links[k].id]))
                        throw new InvalidOperationException($"record {id.id}'s link {k} does not lead to the record it named");
            }
        }
        if (Load().Count() != map.Count) throw new InvalidOperationException("the database lost records");
    }

    [Benchmark(Description = "read linked records (container reader)")]
    public OrderedDictionary<EntityRefId, EntityRef> Read() =>
        ReferenceDeserializer.Deserialize(new MemoryStream(_bytes, writable: false), out _);

    [Benchmark(Description = "load linked records (reader + database)")]
    public global::Brask.Reference.Reference Load() =>
        global::Brask.Reference.Reference.CreateFromStream(new MemoryStream(_bytes, writable: false), true);

    [Benchmark(Baseline = true, Description = "MD5 of the same bytes")]
    public byte[] Md5() => MD5.HashData(_bytes);
}
