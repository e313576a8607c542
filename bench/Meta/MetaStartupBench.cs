using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Tools.ContentFolder;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Bench.Meta;

/// <summary>
/// The boot from the start scene to "Meta loading complete" on a fresh data folder, headless, frames stepped as fast
/// as they go, so its time is our own work. The start-up's fixed waits (the embedded reference's 1 s before the
/// client builds its database, the same 1 s before the on-device server builds its own copy, and the session start's
/// 100 ms) are game time: they pass by stepping frames and are listed apart, with our own work beside them and each
/// step's share of it; the reference load alone stands beside it. Goal: our own work within 1 s.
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
        // The check: a boot reaches the menu at all; a second boot, warm as the measured ones are, gives the split.
        BootOnce();
        var (ms, frames) = BootOnce(steps: true);
        var reference = MetaRootRows.EmbeddedReferenceWait.TotalMilliseconds;
        Console.WriteLine($"// meta-startup: fixed waits, game time, apart: {reference:F0} ms before the client's reference database, " +
            $"{reference:F0} ms before the on-device server's own copy, 100 ms at the session start = {2 * reference + 100:F0} ms " +
            $"({Math.Ceiling((2 * reference + 100) / 1000 / FrameSeconds):F0} frames of {FrameSeconds * 1000:F1} ms).");
        Console.WriteLine($"// meta-startup: our own work, one boot of {frames} frames: {ms:F0} ms (goal: 1000 ms). By step:");
        foreach (var (step, stepMs) in _steps) Console.WriteLine($"//   {stepMs,7:F1} ms  {step}");
    }

    private static readonly List<(string Step, double Ms)> _steps = new();

    [Benchmark(Description = "boot to \"Meta loading complete\"")]
    public int Boot() => BootOnce().Frames;

    [Benchmark(Baseline = true, Description = "reference load alone")]
    public int ReferenceLoad() => EmbeddedReference.Load(_bytes).Count();

    private static (double Ms, int Frames) BootOnce(bool steps = false)
    {
        var folder = Directory.CreateTempSubdirectory("brask-bench-meta-").FullName;
        var done = false;
        var lastLine = "";
        var clock = new Stopwatch();
        var last = (Step: "start scene", At: 0.0);
        _steps.Clear();
        void Listen(LogEntry entry)
        {
            // Each start-up step logs its name as it begins; the time to the next is the step's own work.
            if (steps && (entry.Message.StartsWith("Meta: ", StringComparison.Ordinal) || entry.Message.StartsWith("Boot: ", StringComparison.Ordinal)))
            {
                var now = clock.Elapsed.TotalMilliseconds;
                _steps.Add((last.Step, now - last.At));
                last = (entry.Message, now);
            }
            if (entry.Message == "Meta: Meta loading complete") done = true;
            lastLine = entry.Message;
        }
        EngineLog.Logged += Listen;
        try
        {
            using var world = new World();
            // The host registers the shipped sound content before the start scene, as the game does.
            Brask.Game.Services.Sound.SoundContent.Register(world.Resources);
            DataFolder.Current = folder;
            PlayerPreferences.Store = PreferencesStore.InFolder(folder);
            clock.Start();
            StartScene.Build(world, isDevelopmentBuild: false);
            var frames = 0;
            while (!done)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"The meta start-up did not complete within a minute; its last log line: \"{lastLine}\"");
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
