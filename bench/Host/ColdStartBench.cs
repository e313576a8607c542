using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Brask.Game.Host;

namespace Brask.Bench.Host;

/// <summary>
/// The player's start of the game executable, from the process's launch to its first frame shown (its "Start-up: first
/// frame shown" line), on a fresh data folder each time; the file cache is warm after the first launch. Beside it the
/// same executable printing its usage, which is the runtime's start and exit alone. Builds: Debug (what the README's
/// <c>dotnet run --project game</c> starts) and Release, each built beforehand with <c>dotnet build game -c …</c>;
/// with the list of methods the last start compiled kept beside the executable, and without it (a first start after
/// a build). Goal: the first frame within 1 s. Opens the game's window: run it under a display,
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/bin/Release/net10.0/Brask.Bench.dll cold-start</c>.
/// </summary>
[BenchmarkCategory("cold-start")]
public class ColdStartBench
{
    private const string FirstFrameLine = "Start-up: first frame shown at ";

    [Params("Debug", "Release")]
    public string Build = "Debug";

    [Params(true, false)]
    public bool KeptJitList = true;

    private string _game = "";
    private string _data = "";
    private Process? _running;
    private DateTime _launched;
    private readonly List<double> _ownFigures = new();

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("cold-start opens the game's window: run it under a display (xvfb-run -a …)");
        _game = Path.Combine(RepositoryRoot(), "game", "bin", Build, "net10.0", "Brask.Game");
        if (!File.Exists(_game))
            throw new InvalidOperationException($"no {Build} build of the game at {_game}: dotnet build game -c {Build}");
        // The check: a start shows its first frame (and keeps its list for the next), the usage exits cleanly.
        PrepareStart();
        FirstFrame();
        EndStart();
        if (Usage() != 0) throw new InvalidOperationException($"{_game} --help did not exit cleanly");
        _ownFigures.Clear();
    }

    [IterationSetup]
    public void PrepareStart()
    {
        if (!KeptJitList) File.Delete(KeptList);
        _data = Directory.CreateTempSubdirectory("brask-bench-start-").FullName;
    }

    [Benchmark(Description = "launch to the first frame shown")]
    public double FirstFrame()
    {
        var start = new ProcessStartInfo(_game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["BRASK_FRAME_STATS"] = "1";
        start.Environment[WindowHost.DataFolderVariable] = _data;
        _launched = DateTime.UtcNow;
        var game = _running = Process.Start(start)!;
        // Drained so that the sound library's complaints never fill the pipe.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        while (game.StandardOutput.ReadLine() is { } line)
        {
            var at = line.IndexOf(FirstFrameLine, StringComparison.Ordinal);
            if (at < 0) continue;
            var figure = line.AsSpan(at + FirstFrameLine.Length);
            var own = double.Parse(figure[..figure.IndexOf(' ')], CultureInfo.InvariantCulture);
            _ownFigures.Add(own);
            return own;
        }
        throw new InvalidOperationException($"{_game} ended before its first frame (exit code {game.ExitCode})");
    }

    [Benchmark(Baseline = true, Description = "launch to the usage printed and the exit")]
    public int Usage()
    {
        using var game = Process.Start(new ProcessStartInfo(_game, "--help") { RedirectStandardOutput = true, UseShellExecute = false })!;
        game.StandardOutput.ReadToEnd();
        game.WaitForExit();
        return game.ExitCode;
    }

    [IterationCleanup]
    public void EndStart()
    {
        if (_running is { } game)
        {
            // The start replaces the kept list just after its first frame; a kill before that would leave the older.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (KeptJitList && !game.HasExited && DateTime.UtcNow < until && (!File.Exists(KeptList) || File.GetLastWriteTimeUtc(KeptList) < _launched))
                Thread.Sleep(10);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            game.Dispose();
            _running = null;
        }
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_ownFigures.Count == 0) return;
        _ownFigures.Sort();
        Console.WriteLine($"// cold-start ({Build}, kept list {KeptJitList}): the game's own first-frame figures over {_ownFigures.Count} starts: " +
            $"min {_ownFigures[0]:F0} ms, median {_ownFigures[_ownFigures.Count / 2]:F0} ms, max {_ownFigures[^1]:F0} ms");
    }

    private string KeptList => Path.Combine(Path.GetDirectoryName(_game)!, StartupJitProfile.FileName);

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Brask.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("the bench runs outside the repository");
    }
}
