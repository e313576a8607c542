/*
 * Measures what the CSV event log costs per event against writing the same finished lines to a
 * plain file. Setup runs the event log once, keeps the lines it wrote as the plain writer's input,
 * then compares both files, so the two benchmarks are known to produce equal lines before timing
 * starts.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Brask.Game.Services.Analytics;
using Brask.Reference.Json;
using Platform.Engine.Storage;

namespace Brask.Bench.Services;

/// <summary>10,000 events to the CSV event log (each line flushed) beside a plain writer of the same lines, flushed alike; one operation is one event.</summary>
[BenchmarkCategory("analytics")]
public class AnalyticsBenchmark
{
    private const int Events = 10_000;

    private string _dir = null!;
    private string _csvPath = null!;
    private string _plainPath = null!;
    private JSONCodec _json = null!;
    private string[] _lines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("brask-bench-analytics-").FullName;
        PlayerPreferences.Store = PreferencesStore.InFolder(_dir);
        _json = JsonConfigurations.Root(new JsonTypeRegistry());
        _csvPath = Path.Combine(_dir, "events.csv");
        _plainPath = Path.Combine(_dir, "plain.csv");
        // Has to run before PlainWriter, which needs _lines. The log is disposed when the method
        // returns, so the file is complete when it is read.
        EventLog();
        _lines = File.ReadAllLines(_csvPath);
        PlainWriter();
        // The peer writes exactly the lines the log wrote.
        if (_lines.Length < Events || !File.ReadAllLines(_plainPath).SequenceEqual(_lines))
            throw new InvalidOperationException("the plain writer did not write what the event log wrote");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Description = "CSV event log", OperationsPerInvoke = Events)]
    public void EventLog()
    {
        File.Delete(_csvPath);
        using var log = new CSVAnalyticsLogger(_csvPath, _json);
        // Building each record is timed here, while the plain writer gets ready text, so the gap
        // between the two includes that work as well as the formatting.
        for (var i = 0; i < Events; i++) log.LogEvent("eco_source", Record(i));
    }

    [Benchmark(Baseline = true, Description = "plain writer, same lines", OperationsPerInvoke = Events)]
    public void PlainWriter()
    {
        // FileMode.Create empties the last run's file, as the delete does in EventLog.
        using var w = new StreamWriter(new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        foreach (var line in _lines)
        {
            w.WriteLine(line);
            w.Flush();
        }
    }

    /// <summary>
    /// The values mix strings, ints and longs, and st3 contains double quotes. Item names repeat
    /// after 17 events: event 20 is item_3 again.
    /// </summary>
    private static Dictionary<string, object?> Record(int i) => new()
    {
        ["eventTime"] = 1_700_000_000L + i, ["st1"] = "item_" + (i % 17), ["st2"] = "cat", ["st3"] = "{\"a\":1}", ["v"] = "fuse",
        ["level"] = "3", ["build"] = "tag", ["sess_dur"] = 120L, ["pl"] = 7, ["player_id"] = "local_player",
    };
}
