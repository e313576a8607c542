using System.Diagnostics;
using BenchmarkDotNet.Attributes;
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
[BenchmarkCategory("meta-startup")]
public class MetaStartupBench
{
    private const double FrameSeconds = 1.0 / 60;

    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        LocalContentBesideBench();
        _bytes = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        // The check: a boot reaches the menu at all.
        var (_, frames) = BootOnce();
        var waitsMs = (2 * MetaRootRows.EmbeddedReferenceWait.TotalMilliseconds) + 100;
        Console.WriteLine($"// meta-startup: fixed waits, game time (apart): {waitsMs:F0} ms = {Math.Ceiling(waitsMs / 1000 / FrameSeconds):F0} frames of " +
            $"{FrameSeconds * 1000:F1} ms; one boot took {frames} frames. Goal: the menu within 1.5 s, waits excluded.");
    }

    [Benchmark(Description = "boot to \"Meta loading complete\"")]
    public int Boot() => BootOnce().Frames;

    [Benchmark(Baseline = true, Description = "reference load alone")]
    public int ReferenceLoad() => EmbeddedReference.Load(_bytes).Count();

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
