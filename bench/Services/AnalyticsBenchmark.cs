using System.Text;
using Brask.Game.Services.Analytics;
using Brask.Reference.Json;
using Platform.Engine.Storage;

namespace Brask.Bench.Services;

/// <summary>10,000 events to the CSV event log (each line flushed) beside a plain writer of the same lines, flushed alike.</summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    private const int Events = 10_000;

    public string Name => "analytics";

    public void Run()
    {
        var dir = Directory.CreateTempSubdirectory("brask-bench-analytics-").FullName;
        try
        {
            PlayerPreferences.Store = PreferencesStore.InFolder(dir);
            var json = JsonConfigurations.Root(new JsonTypeRegistry());
            Dictionary<string, object?> Record(int i) => new()
            {
                ["eventTime"] = 1_700_000_000L + i, ["st1"] = "item_" + (i % 17), ["st2"] = "cat", ["st3"] = "{\"a\":1}", ["v"] = "fuse",
                ["level"] = "3", ["build"] = "tag", ["sess_dur"] = 120L, ["pl"] = 7, ["player_id"] = "local_player",
            };
            var lines = new List<string>();
            var csvPath = Path.Combine(dir, "events.csv");
            var csv = Measure.MedianMs(() =>
            {
                File.Delete(csvPath);
                using var log = new CSVAnalyticsLogger(csvPath, json);
                for (var i = 0; i < Events; i++) log.LogEvent("eco_source", Record(i));
            }, repeats: 5, warmups: 1);
            lines.AddRange(File.ReadAllLines(csvPath));
            var plainPath = Path.Combine(dir, "plain.csv");
            var plain = Measure.MedianMs(() =>
            {
                using var w = new StreamWriter(new FileStream(plainPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
                foreach (var line in lines)
                {
                    w.WriteLine(line);
                    w.Flush();
                }
            }, repeats: 5, warmups: 1);
            Measure.Report($"CSV event log, {Events} events", $"{csv:F1} ms ({csv * 1000 / Events:F2} µs/event)");
            Measure.Report("plain writer, same lines", $"{plain:F1} ms (ratio {csv / plain:F2})");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
