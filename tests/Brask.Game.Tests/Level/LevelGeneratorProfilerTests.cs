/*
 * Exercises the level profiler with a three-template tile set small enough to reason about by
 * hand. The Resources helper builds that set and its configuration, and Drain runs the profiling
 * routine to its end, after which the tests read the result object the routine filled in. Other
 * tests call the profiler's own steps directly: one seeded generation, the choice of grid size,
 * and the preparation of outer tags and label limits.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class LevelGeneratorProfilerTests
{
    /// <summary>
    /// The floor shows ground on its four sides and has one orientation; the enter and exit tiles
    /// show their special tag on the north side and leave rotations at the default. Limits passed
    /// by a test go straight into the configuration.
    /// </summary>
    private static LevelResources Resources(out LevelGeneratorConfig config, params LabelLimit[] limits)
    {
        var resources = new LevelResources();
        resources.Add("T/Floor", new LevelTemplate("Floor", new Tile("ground", "ground", "ground", "ground", labels: "floor", rotations: Rotations.None)));
        resources.Add("T/Enter", new LevelTemplate("Enter", new Tile("enter", "ground", "ground", "ground")));
        resources.Add("T/Exit", new LevelTemplate("Exit", new Tile("exit", "ground", "ground", "ground")));
        config = new LevelGeneratorConfig { MainTilePaths = ["T/Floor", "T/Enter", "T/Exit"], LabelLimits = [.. limits] };
        return resources;
    }

    /// <summary>
    /// Steps the routine by hand, as a frame loop would, and keeps what it yields. Read the result
    /// and the log lines after this returns, since the work happens while the routine is stepped.
    /// </summary>
    private static List<object?> Drain(IEnumerator routine)
    {
        var yielded = new List<object?>();
        while (routine.MoveNext()) yielded.Add(routine.Current);
        return yielded;
    }

    [Fact]
    public void Generations_over_the_budget_count_as_failures_and_leave_the_figures_alone()
    {
        // No level has a hundred floors, so every try fails the minimum.
        var resources = Resources(out var config, new LabelLimit("floor", 100, 0));
        var result = new LevelGeneratorProfiler.Result();
        var lines = new List<string>();

        // Five iterations with a budget of three tries each. A generation that uses up its budget
        // reports one try more than the budget, which is why each log line reads "4 tries".
        var yielded = Drain(LevelGeneratorProfiler.Start(resources, config, 5, 3, result, lines.Add));

        Assert.Empty(yielded);
        Assert.Equal(0, result.IterationsSucceeded);
        Assert.Equal(5, result.IterationsFailed);
        // A failed iteration leaves the maximum at its starting value, so int.MinValue here means
        // that no success was timed.
        Assert.Equal(int.MinValue, result.TimeMax);
        Assert.Equal(0, result.TriesMax);
        Assert.Equal(0f, result.TriesAverage);
        Assert.Equal(0f, result.TimeAverage);
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^4 tries, \d+ms$"), l));
    }

    [Fact]
    public void Each_success_yields_the_count_so_far()
    {
        var resources = Resources(out var config);
        var result = new LevelGeneratorProfiler.Result();

        // The null log callback is accepted. Without label limits each of the 20 generations
        // succeeds on its first try, so the average and the maximum of tries are both 1.
        var yielded = Drain(LevelGeneratorProfiler.Start(resources, config, 20, 100, result, null));

        Assert.Equal(Enumerable.Range(1, 20).Cast<object?>(), yielded);
        Assert.Equal(20, result.IterationsSucceeded);
        Assert.Equal(0, result.IterationsFailed);
        Assert.Equal(1f, result.TriesAverage);
        Assert.Equal(1, result.TriesMax);
        Assert.True(result.TimeMax >= 0);
    }

    [Fact]
    public void A_manual_seed_repeats_the_same_generation()
    {
        // With a minimum of 3 floors on small grids some tries fail, so the count of tries tells seeds apart.
        var resources = Resources(out var config, new LabelLimit("floor", 3, 0));
        config.ManualSeed = true;
        config.Seed = "qwerty";
        // The variants are loaded once and shared by the three runs, so a run that altered them
        // could also show up as a difference below.
        var variants = TileVariants.Load(resources, config.TilePaths);

        // Each run reseeds from the configured text. The string holds the size as well as the tile
        // names, because the dimensions are drawn too, and a run that finds no level becomes
        // "none", which must also repeat.
        var runs = Enumerable.Range(0, 3).Select(_ =>
        {
            LevelGeneratorProfiler.Generate(config, variants, 50, null, out var grid);
            return grid is null ? "none" : $"{grid.Width}x{grid.Height} {string.Join(",", Variants.Names(grid))}";
        }).ToList();

        Assert.Single(runs.Distinct());
    }

    [Fact]
    public void Manual_dimensions_draw_nothing()
    {
        // With no script, every draw answers 0 and its bound is recorded, so the length of Bounds
        // is the number of draws made.
        var rnd = new ScriptedRandom();
        var config = new LevelGeneratorConfig { ManualDimensions = true, Width = 7, Height = 3 };
        Assert.Equal((7, 3), LevelGeneratorProfiler.CalculateDimensions(rnd, config));
        Assert.Empty(rnd.Bounds);

        // With manual dimensions off, a single draw settles width and height together. Adding a
        // draw here would shift the sequence for everything generated after it from the same seed.
        config.ManualDimensions = false;
        LevelGeneratorProfiler.CalculateDimensions(rnd, config);
        Assert.Single(rnd.Bounds);
    }

    [Fact]
    public void Limit_preparation_follows_the_authored_texts()
    {
        // Unlike Tile.Parse, this split neither trims nor drops empty pieces: two commas in a row
        // give an empty tag and "wall " keeps its space.
        Assert.Equal(["ground", "", "wall "], LevelGeneratorProfiler.SplitOuterTags("ground,,wall "));

        var limits = LevelGeneratorProfiler.BuildLabelLimits([new LabelLimit("cover", 1, 3), new LabelLimit("limit_label_Pillar", 1, 9)]);
        // A tile limit of 2 on the template Pillar becomes the range (0, 2) under
        // "limit_label_Pillar", replacing the configured (1, 9). Labels that no tile limit
        // touches, such as "cover", keep their range.
        var pillar = TileVariants.CollectVariants(new LevelTemplate("Pillar", new Tile("g", "g", "g", "g", limit: 2)));
        LevelGeneratorProfiler.ProcessTileLimitsToLabels(pillar, limits);
        Assert.Equal((1, 3), limits["cover"]);
        Assert.Equal((0, 2), limits["limit_label_Pillar"]);

        var e = Assert.Throws<ArgumentException>(() =>
            LevelGeneratorProfiler.BuildLabelLimits([new LabelLimit("cover", 0, 1), new LabelLimit("cover", 0, 2)]));
        // The expected text is taken from a real dictionary at run time, so the comparison holds
        // whatever language the runtime's messages are in.
        var own = Assert.Throws<ArgumentException>(() => new Dictionary<string, int> { ["cover"] = 0 }.Add("cover", 1));
        Assert.Equal(own.Message, e.Message);
    }
}
