using Brask.Core.Random;
using System.Collections;
using System.Diagnostics;

namespace Brask.Game.Battle.Level;

/// <summary>
/// Measures how hard a configuration is to satisfy: runs the level core on its templates, builds nothing, and counts
/// the generations that found a grid within a try budget.
/// </summary>
public static class LevelGeneratorProfiler
{
    public sealed class Result
    {
        public int IterationsSucceeded { get; set; }

        public int IterationsFailed { get; set; }

        /// <summary>Mean tries of the successful generations.</summary>
        public float TriesAverage { get; set; }

        /// <summary>Mean milliseconds of the successful generations.</summary>
        public float TimeAverage { get; set; }

        /// <summary>Tries of the slowest successful generation.</summary>
        public int TriesMax { get; set; }

        /// <summary>Milliseconds of the slowest successful generation; int.MinValue until one succeeds.</summary>
        public long TimeMax { get; set; } = int.MinValue;
    }

    /// <summary>
    /// A frame-stepped routine: loads the templates, then generates until successes and failures together reach
    /// <paramref name="iterations"/>. After each success it yields the number of successes so far; failures go on
    /// without waiting.
    /// </summary>
    public static IEnumerator Start(
        ILevelResources resources, LevelGeneratorConfig config, int iterations, int maxTries, Result result, Action<string>? log)
    {
        return Run(resources, config, iterations, maxTries, result, log);
    }

    private static IEnumerator Run(
        ILevelResources resources, LevelGeneratorConfig config, int iterations, int maxTries, Result result, Action<string>? log)
    {
        var variants = TileVariants.Load(resources, config.TilePaths);
        long triesTotal = 0;
        long timeTotal = 0;
        result.TimeMax = int.MinValue;
        result.IterationsSucceeded = 0;
        result.IterationsFailed = 0;
        while (result.IterationsSucceeded + result.IterationsFailed < iterations)
        {
            var (tries, ms) = Generate(config, variants, maxTries, log);
            if (tries > maxTries)
            {
                result.IterationsFailed++;
                continue;
            }
            result.IterationsSucceeded++;
            triesTotal += tries;
            timeTotal += ms;
            result.TriesAverage = (float)triesTotal / result.IterationsSucceeded;
            result.TimeAverage = (float)timeTotal / result.IterationsSucceeded;
            if (ms > result.TimeMax)
            {
                result.TimeMax = ms;
                result.TriesMax = tries;
            }
            yield return result.IterationsSucceeded;
        }
    }

    /// <summary>One generation: a seed, a size, then up to <paramref name="maxTries"/> core attempts on one generator.</summary>
    /// <returns>The tries, <paramref name="maxTries"/> + 1 when all failed, and the elapsed milliseconds.</returns>
    public static (int tries, long milliseconds) Generate(
        LevelGeneratorConfig config, IReadOnlyList<TileVariant> tileVariants, int maxTries, Action<string>? log) =>
        Generate(config, tileVariants, maxTries, log, out _);

    /// <summary>As <see cref="Generate(LevelGeneratorConfig, IReadOnlyList{TileVariant}, int, Action{string}?)"/>, also handing out the grid found.</summary>
    public static (int tries, long milliseconds) Generate(
        LevelGeneratorConfig config, IReadOnlyList<TileVariant> tileVariants, int maxTries, Action<string>? log, out LevelGrid? grid)
    {
        var outerTags = SplitOuterTags(config.OuterTags);
        var labelLimits = BuildLabelLimits(config.LabelLimits);
        ProcessTileLimitsToLabels(tileVariants, labelLimits);

        var seed = config.ManualSeed ? HumanReadableSeed.ToInt(config.Seed!) : Guid.NewGuid().GetHashCode();
        var rnd = new SystemRandomGenerator(seed);
        var (width, height) = CalculateDimensions(rnd, config);

        var stopwatch = Stopwatch.StartNew();
        grid = null;
        var tries = 1;
        for (; tries <= maxTries; tries++)
        {
            grid = LevelGeneratorCore.Generate(width, height, tileVariants, outerTags, labelLimits, rnd, log);
            if (grid is not null) break;
        }
        var ms = stopwatch.ElapsedMilliseconds;
        log?.Invoke(string.Format("{0} tries, {1}ms", tries, ms));
        return (tries, ms);
    }

    /// <summary>The scene generator's limit preparation.</summary>
    public static void ProcessTileLimitsToLabels(IEnumerable<TileVariant> tileVariants, Dictionary<string, (int min, int max)> labelLimits) =>
        LevelGenerator.ProcessTileLimitsToLabels(tileVariants, labelLimits);

    /// <summary>The manual size without a draw, or one draw over the configuration's bounds.</summary>
    public static (int width, int height) CalculateDimensions(IRandomGenerator rnd, LevelGeneratorConfig config)
    {
        if (config.ManualDimensions) return (config.Width, config.Height);
        return LevelDimensions.GetRandom(rnd, config.SquareMin, config.SquareMax, config.SideMin, config.SideMax);
    }

    /// <summary>Split as authored: empty pieces are kept and nothing is trimmed.</summary>
    public static string[] SplitOuterTags(string? outerTags) => (outerTags ?? string.Empty).Split(',');

    /// <summary>label → (min, max); a label listed twice is an authoring error.</summary>
    public static Dictionary<string, (int min, int max)> BuildLabelLimits(IEnumerable<LabelLimit> limits)
    {
        var map = new Dictionary<string, (int min, int max)>(StringComparer.Ordinal);
        foreach (var limit in limits) map.Add(limit.label, (limit.min, limit.max));
        return map;
    }
}
