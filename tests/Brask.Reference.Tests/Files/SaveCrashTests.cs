using System.Diagnostics;
using Brask.Reference.Files;
using Brask.SaveCrash;

namespace Brask.Reference.Tests.Files;

/// <summary>
/// A child process saves over and over and is killed at random points: the target must always read as
/// either the last content known before the kill or a newer complete one, never as neither.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Lanes = 4;
    private const int RunsPerLane = 60;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("savecrash");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Killing_a_save_at_random_points_never_loses_the_file()
    {
        var failures = new List<string>();
        Parallel.For(0, Lanes, lane =>
        {
            var failure = RunLane(lane);
            if (failure is not null) lock (failures) failures.Add(failure);
        });
        Assert.Empty(failures);
    }

    private string? RunLane(int lane)
    {
        var random = new Random(1000 + lane);
        var path = Path.Combine(_dir.FullName, $"lane{lane}", "save.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        long known = -1; // the newest generation known to be stored; -1: no file yet

        for (var run = 0; run < RunsPerLane; run++)
        {
            // Now and then a lane starts over without a file, so first saves are killed too.
            if (run % 15 == 7)
            {
                foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!)) File.Delete(file);
                known = -1;
            }
            // Each run numbers its saves above every earlier run's, so older content is recognisable.
            KillWhileSaving(path, (run + 1) * 1_000_000L, random);

            long found;
            try
            {
                if (!SaveContent.TryRead(SaveFile.ReadAllBytes(path), out found))
                    return $"lane {lane} run {run}: the save is corrupt";
            }
            catch (FileNotFoundException)
            {
                if (known >= 0) return $"lane {lane} run {run}: the save is gone (generation {known} was stored)";
                continue;
            }
            if (found < known) return $"lane {lane} run {run}: read generation {found}, older than the stored {known}";
            known = found;
        }
        return null;
    }

    /// <summary>Starts the child, lets it finish a random number of saves and kills it after a random pause.</summary>
    private static void KillWhileSaving(string path, long firstGeneration, Random random)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Brask.SaveCrash.dll");
        var start = new ProcessStartInfo(DotnetHost(), new[] { "exec", child, path, firstGeneration.ToString(), random.Next().ToString() })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the save child");
        var saved = 0;
        try
        {
            var line = process.StandardOutput.ReadLine();
            if (line != "started") throw new InvalidOperationException($"save child said '{line}': {process.StandardError.ReadToEnd()}");
            var wanted = random.Next(0, 3);
            while (saved < wanted && process.StandardOutput.ReadLine() is { } l && l.StartsWith("saved", StringComparison.Ordinal)) saved++;
            Thread.Sleep(random.Next(0, 25));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
