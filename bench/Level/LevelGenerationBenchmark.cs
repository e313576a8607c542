using BenchmarkDotNet.Attributes;
using Brask.Game.Battle.Level;

namespace Brask.Bench.Level;

/// <summary>
/// Generates rooms of the default sizes with the shipped tile set, failed tries included; each invocation takes the
/// next of 1,000 seeds, so the figure is the mean over those rooms and the spread shows in the percentiles.
/// </summary>
[BenchmarkCategory("levelgen")]
public class LevelGenerationBenchmark
{
    private const int Seeds = 1000;
    private const int MaxTries = 100;

    private LevelGeneratorConfig _config = null!;
    private IReadOnlyList<TileVariant> _variants = null!;
    private readonly string[] _seeds = new string[Seeds];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var resources = TileSetLoader.LoadEmbedded();
        _config = (LevelGeneratorConfig)resources.Load(TileSetLoader.ConfPath("Basic"))!;
        _variants = TileVariants.Load(resources, _config.TilePaths);
        _config.ManualSeed = true;
        for (var i = 0; i < Seeds; i++) _seeds[i] = HumanReadableSeed.FromInt(i);

        // One seed is one level: generating it twice gives the same grid.
        var first = Generate(_seeds[17]);
        var second = Generate(_seeds[17]);
        if (first is null || second is null || Describe(first) != Describe(second))
            throw new InvalidOperationException("the same seed generated two different levels, or none");
    }

    [Benchmark(Description = "one room, default sizes")]
    public LevelGrid? Room() => Generate(_seeds[_next++ % Seeds]);

    private LevelGrid? Generate(string seed)
    {
        _config.Seed = seed;
        LevelGeneratorProfiler.Generate(_config, _variants, MaxTries, null, out var grid);
        return grid;
    }

    private string Describe(LevelGrid grid)
    {
        var text = new System.Text.StringBuilder().Append(grid.Width).Append('x').Append(grid.Height).Append(':');
        for (var x = 0; x < grid.Width; x++)
            for (var y = 0; y < grid.Height; y++)
                text.Append(grid.Cell(x, y).tilesCount > 0 ? IndexOf(grid.Cell(x, y).first) : -1).Append(';');
        return text.ToString();
    }

    private int IndexOf(TileVariant tile)
    {
        for (var i = 0; i < _variants.Count; i++)
            if (ReferenceEquals(_variants[i], tile)) return i;
        return -1;
    }
}
