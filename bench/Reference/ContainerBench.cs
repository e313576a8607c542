using Brask.Reference;
using Portable.Reference;

namespace Brask.Bench.Reference;

/// <summary>
/// Writes and reads a container of 100,000 small design records (a drop of a count of an item, each linking to
/// the record before it) and sets the read speed beside a plain memory copy of the same bytes, measured in the
/// same run.
/// </summary>
public sealed class ContainerBench : IBenchmark
{
    private const int Records = 100_000;

    public string Name => "reference-container";

    public void Run()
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

        byte[] bytes = Array.Empty<byte>();
        var writeMs = Measure.MedianMs(() =>
        {
            using var stream = new MemoryStream();
            ReferenceSerializer.Serialize(map, stream, 10000, 1048576);
            bytes = stream.ToArray();
        });

        var count = 0;
        var readMs = Measure.MedianMs(() => count = global::Brask.Reference.Reference.CreateFromStream(new MemoryStream(bytes, writable: false), true).Count());
        if (count != Records) throw new InvalidOperationException($"read {count} records, wrote {Records}");

        var copy = new byte[bytes.Length];
        var copyMs = Measure.MedianMs(() => bytes.AsSpan().CopyTo(copy), repeats: 21, warmups: 5);

        double MBps(double ms) => bytes.Length / (1024.0 * 1024.0) / (ms / 1000.0);
        Measure.Report("container size", $"{bytes.Length / 1024.0:F0} KiB, {Records} records");
        Measure.Report("write", $"{writeMs:F2} ms  ({MBps(writeMs):F0} MB/s)");
        Measure.Report("read (CreateFromStream)", $"{readMs:F2} ms  ({MBps(readMs):F0} MB/s)");
        Measure.Report("memcpy of the same bytes", $"{copyMs:F3} ms  ({MBps(copyMs):F0} MB/s)");
        Measure.Report("read / memcpy", $"{copyMs / readMs:P2} of memcpy speed");
    }
}
