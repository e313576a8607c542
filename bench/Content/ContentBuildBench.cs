using System.Diagnostics;
using Brask.Game.App.Root;
using Brask.Tools.Content;

namespace Brask.Bench.Content;

/// <summary>
/// Builds the whole design data set in content/ into the reference container (what every game build does), and
/// loads the built container the way the boot does, hooks included. The boot load counts toward the cold start
/// of 1.5 s to the menu, so the first load of the process (registry set-up and first-time code paths) is shown
/// beside the median of the warm ones.
/// </summary>
public sealed class ContentBuildBench : IBenchmark
{
    public string Name => "content-build";

    public void Run()
    {
        var content = FindContent();
        // The boot's cold load first, from the container the game's build embedded, before anything warms up.
        var embedded = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        var first = Stopwatch.StartNew();
        var count = EmbeddedReference.Load(embedded).Count();
        var firstLoadMs = first.Elapsed.TotalMilliseconds;

        first.Restart();
        var result = ContentBuilder.Build(content);
        var firstBuildMs = first.Elapsed.TotalMilliseconds;
        if (!result.Succeeded) throw new InvalidOperationException("content/ does not build: " + result.Errors[0]);
        var bytes = result.Container!;

        var buildMs = Measure.MedianMs(() => ContentBuilder.Build(content), repeats: 9);
        var loadMs = Measure.MedianMs(() => count = EmbeddedReference.Load(bytes).Count(), repeats: 25, warmups: 3);

        Measure.Report("records / container bytes", $"{count} / {bytes.Length}");
        Measure.Report("build, whole set (median)", $"{buildMs:F1} ms (first in process {firstBuildMs:F1} ms)");
        Measure.Report("boot load of the container (median)", $"{loadMs:F2} ms (first in process {firstLoadMs:F1} ms)");
        Measure.Report("boot load share of the 1.5 s cold start", $"{firstLoadMs / 1500 * 100:F1} %");
    }

    private static string FindContent()
    {
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "content", ContentBuilder.RecordsFolder))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("Run the bench from inside the repository: no content/ folder here or above");
    }
}
