using System.Diagnostics;
using System.Globalization;
using Brask.Game.Battle.Level;

namespace Brask.Bench.Level;

/// <summary>Generates a thousand rooms of the default sizes with the shipped tile set, failed tries included.</summary>
public sealed class LevelGenerationBenchmark : IBenchmark
{
    private const int Rooms = 1000;
    private const int MaxTries = 100;
    private const int Warmups = 2;
    private const int Repeats = 5;

    public string Name => "levelgen";

    public void Run()
    {
        var resources = TileSetLoader.LoadEmbedded();
        var config = (LevelGeneratorConfig)resources.Load(TileSetLoader.ConfPath("Basic"))!;
        var variants = TileVariants.Load(resources, config.TilePaths);
        config.ManualSeed = true;

        var perLevel = new List<double>();
        var tries = 0L;
        var maxTries = 0;
        var failed = 0;
        var pass = 0;
        var batchMs = Measure.MedianMs(() =>
        {
            // Warm-up passes only compile and fill caches; their levels stay out of the figures.
            var recording = ++pass > Warmups;
            for (var seed = 0; seed < Rooms; seed++)
            {
                config.Seed = HumanReadableSeed.FromInt(seed);
                var start = Stopwatch.GetTimestamp();
                var (t, _) = LevelGeneratorProfiler.Generate(config, variants, MaxTries, null, out var grid);
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!recording) continue;
                perLevel.Add(elapsed);
                tries += t;
                maxTries = Math.Max(maxTries, t);
                if (grid is null) failed++;
            }
        }, Repeats, Warmups);

        perLevel.Sort();
        var median = perLevel[perLevel.Count / 2];
        var p99 = perLevel[(int)Math.Ceiling(perLevel.Count * 0.99) - 1];
        var levels = perLevel.Count;
        Measure.Report("levelgen per level (median)", Ms(median));
        Measure.Report("levelgen per level (99th percentile)", Ms(p99));
        Measure.Report($"levelgen {Rooms} rooms (median batch)", Ms(batchMs));
        Measure.Report("levelgen tries per level", string.Create(CultureInfo.InvariantCulture,
            $"average {(double)tries / levels:0.###}, max {maxTries}, over budget {failed} of {levels}"));
    }

    private static string Ms(double ms) => string.Create(CultureInfo.InvariantCulture, $"{ms:0.0000} ms");
}
