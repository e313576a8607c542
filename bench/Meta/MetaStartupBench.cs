using System.Diagnostics;
using Brask.Game.App.Root;
using Brask.Tools.ContentFolder;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Bench.Meta;

/// <summary>
/// The boot from the start scene to "Meta loading complete" on a fresh data folder, headless, frames stepped as fast
/// as they go. The start-up's fixed waits (the embedded reference's 1 s, twice, and the session start's 100 ms) are
/// game time: they pass by stepping frames and are reported apart; the reference load alone stands beside it.
/// Goal: the menu within 1.5 s, waits excluded.
/// </summary>
public sealed class MetaStartupBench : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60;

    public string Name => "meta-startup";

    public void Run()
    {
        LocalContentBesideBench();
        var runs = new List<(double Ms, int Frames)>();
        for (var i = 0; i < 5; i++) runs.Add(BootOnce());
        var ordered = runs.OrderBy(r => r.Ms).ToList();
        var median = ordered[ordered.Count / 2];
        var waitsMs = (2 * MetaRootRows.EmbeddedReferenceWait.TotalMilliseconds) + 100;
        var waitFrames = (int)Math.Ceiling(waitsMs / 1000 / FrameSeconds);

        var bytes = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        var referenceMs = Measure.MedianMs(() => EmbeddedReference.Load(bytes), repeats: 9);

        Measure.Report("boot to \"Meta loading complete\" (median)", $"{median.Ms:F0} ms wall, {median.Frames} frames (first {runs[0].Ms:F0} ms)");
        Measure.Report("fixed waits, game time (apart)", $"{waitsMs:F0} ms = {waitFrames} frames of {FrameSeconds * 1000:F1} ms");
        Measure.Report("reference load alone (median)", $"{referenceMs:F1} ms (loaded twice per start)");
        Measure.Report("against the 1.5 s goal, waits excluded", $"{median.Ms / 1500 * 100:F0} %");
    }

    private static (double Ms, int Frames) BootOnce()
    {
        var folder = Directory.CreateTempSubdirectory("brask-bench-meta-").FullName;
        var done = false;
        void Listen(LogEntry entry)
        {
            if (entry.Message == "Meta: Meta loading complete") done = true;
        }
        EngineLog.Logged += Listen;
        try
        {
            using var world = new World();
            DataFolder.Current = folder;
            PlayerPreferences.Store = PreferencesStore.InFolder(folder);
            var clock = Stopwatch.StartNew();
            StartScene.Build(world, isDevelopmentBuild: false);
            var frames = 0;
            while (!done)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The meta start-up did not complete within a minute");
                world.Step(1, FrameSeconds);
                frames++;
            }
            return (clock.Elapsed.TotalMilliseconds, frames);
        }
        finally
        {
            EngineLog.Logged -= Listen;
            Directory.Delete(folder, true);
        }
    }

    private static void LocalContentBesideBench()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var texts = Path.Combine(dir.FullName, "content", "texts");
            if (!Directory.Exists(texts)) continue;
            ContentFolderWriter.Write(Path.Combine(AppContext.BaseDirectory, "LocalContent"), texts);
            return;
        }
        throw new DirectoryNotFoundException("Run the bench from inside the repository: no content/texts above " + AppContext.BaseDirectory);
    }
}
