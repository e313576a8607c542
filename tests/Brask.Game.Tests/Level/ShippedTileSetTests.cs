/*
 * Checks the embedded tile set by generating real levels from it and examining the finished grids.
 * Basic loads the configuration and its variants, Generate produces one level from a numbered
 * seed, and CheckLevel walks the grid to verify borders, neighbours, entry and exit. Further tests
 * cover what the configuration refers to, repeatability by seed, and how successive attempts share
 * one random generator. A change to the shipped tiles or limits can therefore fail here without
 * any change to the code.
 */
using Brask.Game.Battle.Level;
using Brask.Reference.Battle;

namespace Brask.Game.Tests.Level;

/// <summary>The tile set built into the game, generated the way the profiler does.</summary>
public class ShippedTileSetTests
{
    private static readonly Direction[] Sides = [Direction.North, Direction.East, Direction.South, Direction.West];

    /// <summary>
    /// Loads afresh on every call, so a test can change the configuration it gets without affecting
    /// another test.
    /// </summary>
    private static (LevelGeneratorConfig config, TileVariant[] variants) Basic()
    {
        var resources = TileSetLoader.LoadEmbedded();
        var config = Assert.IsType<LevelGeneratorConfig>(resources.Load("LevelGenerator/Conf/Basic"));
        return (config, TileVariants.Load(resources, config.TilePaths));
    }

    /// <summary>
    /// Overwrites the seed settings of the configuration passed in, then allows 100 tries. When the
    /// budget runs out the profiler returns 101, which is why the failure message subtracts one.
    /// </summary>
    private static LevelGrid Generate(LevelGeneratorConfig config, TileVariant[] variants, int seed, out int tries)
    {
        config.ManualSeed = true;
        config.Seed = HumanReadableSeed.FromInt(seed);
        (tries, _) = LevelGeneratorProfiler.Generate(config, variants, 100, null, out var grid);
        Assert.True(grid is not null, $"seed {config.Seed}: no level in {tries - 1} tries");
        return grid;
    }

    [Fact]
    public void The_configuration_names_templates_that_load()
    {
        var resources = TileSetLoader.LoadEmbedded();
        var config = Assert.IsType<LevelGeneratorConfig>(resources.Load("LevelGenerator/Conf/Basic"));

        var variants = TileVariants.Load(resources, config.TilePaths);
        Assert.Contains(variants, v => v.isEnter);
        Assert.Contains(variants, v => v.isExit);
        // Walls are told apart by tag: the set needs one for the entry, one for the exit and one
        // for ordinary borders.
        var walls = Loader.Load(resources, config.WallPaths).Cast<LevelTemplate>().ToList();
        Assert.Contains(walls, w => w.Wall?.TileTag == "enter");
        Assert.Contains(walls, w => w.Wall?.TileTag == "exit");
        Assert.Contains(walls, w => w.Wall?.TileTag is not ("enter" or "exit"));
        Assert.Empty(config.RoofPaths);
    }

    [Fact]
    public void A_thousand_seeds_give_sound_levels()
    {
        var (config, variants) = Basic();
        var outerTags = LevelGeneratorProfiler.SplitOuterTags(config.OuterTags);
        var sizes = new HashSet<(int, int)>();
        var retried = 0;
        // The seeds are fixed, so a failure repeats, and the message carries the seed's text form
        // for use as a manual seed.
        for (var seed = 0; seed < 1000; seed++)
        {
            var grid = Generate(config, variants, seed, out var tries);
            // Tries counts the successful one, so a value above 1 means that at least one attempt
            // failed before it.
            if (tries > 1) retried++;
            sizes.Add((grid.Width, grid.Height));
            var where = $"seed {config.Seed}";
            CheckLevel(grid, outerTags, where);
            // These two maxima restate the shipped data: the first is a limit on the label
            // "cover", the second comes from the limit on the Pillar tile. Change them together
            // with the tile set.
            Assert.True(grid.GetLabelCount("cover") <= 3, where);
            Assert.True(grid.GetLabelCount("limit_label_Pillar") <= 2, where);
        }
        // The default bounds allow every size from 2x2 to 4x4 and the oblong ones up to 16 cells.
        Assert.Contains((2, 2), sizes);
        Assert.Contains((5, 3), sizes);
        Assert.Contains((3, 5), sizes);
        Assert.Contains((4, 4), sizes);
        // Some seeds need a second attempt on the same generator; a set that never fails would leave retries untested.
        Assert.InRange(retried, 1, 100);
    }

    [Fact]
    public void The_same_seed_gives_the_same_level()
    {
        var (config, variants) = Basic();
        var first = Variants.Names(Generate(config, variants, 123456, out var tries1));
        var second = Variants.Names(Generate(config, variants, 123456, out var tries2));
        Assert.Equal(first, second);
        // Equal try counts show that the failed attempts were replayed as well, not just the final
        // layout.
        Assert.Equal(tries1, tries2);
    }

    [Fact]
    public void Attempts_on_one_generator_continue_its_sequence()
    {
        var (config, variants) = Basic();
        var outer = LevelGeneratorProfiler.SplitOuterTags(config.OuterTags);
        var limits = LevelGeneratorProfiler.BuildLabelLimits(config.LabelLimits);
        // Must run before generation: it turns per-tile limits into label limits, and the core
        // receives only the finished limits.
        LevelGeneratorProfiler.ProcessTileLimitsToLabels(variants, limits);

        var shared = new SystemRandomGenerator(99);
        // The first two calls draw from one generator, so the second starts where the first
        // stopped and gives another layout. The third uses a fresh generator with the same seed
        // and must match the first. Retries rely on this, as restarting the sequence would repeat
        // the same failure.
        var a = LevelGeneratorCore.Generate(5, 4, variants, outer, limits, shared, null);
        var b = LevelGeneratorCore.Generate(5, 4, variants, outer, limits, shared, null);
        var again = LevelGeneratorCore.Generate(5, 4, variants, outer, limits, new SystemRandomGenerator(99), null);

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotNull(again);
        Assert.NotEqual(Variants.Names(a), Variants.Names(b));
        Assert.Equal(Variants.Names(a), Variants.Names(again));
    }

    /// <summary>Every cell decided, entry and exit on opposite borders, borders closed, neighbours fitting.</summary>
    internal static void CheckLevel(LevelGrid grid, string[] outerTags, string where)
    {
        var enters = new List<(int x, int y, Direction side)>();
        var exits = new List<(int x, int y, Direction side)>();
        for (var x = 0; x < grid.Width; x++)
        {
            for (var y = 0; y < grid.Height; y++)
            {
                // Checked before the tile is read, because "first" stands for the cell's content
                // only when a single candidate is left.
                Assert.True(grid.Cell(x, y).tilesCount == 1, $"{where}: cell ({x}, {y}) is undecided");
                var tile = grid.Cell(x, y).first;
                foreach (var side in Sides)
                {
                    // Records the side as well as the cell, so a tile showing the tag on two sides
                    // would count twice and fail the Single check below.
                    if (tile.Allowed(side).Contains(TileVariant.Enter)) enters.Add((x, y, side));
                    if (tile.Allowed(side).Contains(TileVariant.Exit)) exits.Add((x, y, side));
                    // Entry and exit tiles are exempt on all their sides, since the side facing
                    // out shows the special tag instead of an outer one.
                    if (IsOutward(grid, x, y, side) && !tile.isEnterOrExit)
                        Assert.True(tile.Allowed(side).Overlaps(outerTags), $"{where}: ({x}, {y}) shows no outer tag on {side}");
                }
                // Looking only east and south visits each adjoining pair once; the west and north
                // neighbours were the starting cell of their own pair.
                if (x + 1 < grid.Width) CheckFit(tile, Direction.East, grid.Cell(x + 1, y).first, Direction.West, $"{where}: ({x}, {y})-({x + 1}, {y})");
                if (y + 1 < grid.Height) CheckFit(tile, Direction.South, grid.Cell(x, y + 1).first, Direction.North, $"{where}: ({x}, {y})-({x}, {y + 1})");
            }
        }
        var enter = Assert.Single(enters);
        var exit = Assert.Single(exits);
        Assert.True(IsOutward(grid, enter.x, enter.y, enter.side), $"{where}: the entry does not face out");
        Assert.True(IsOutward(grid, exit.x, exit.y, exit.side), $"{where}: the exit does not face out");
        // Relies on Direction numbering the sides in turn around the tile, so that two steps on,
        // modulo 4, is the opposite side: East gives West.
        Assert.Equal((Direction)(((int)enter.side + 2) % 4), exit.side);
    }

    /// <summary>
    /// Row 0 is the north edge and y grows southwards; x grows eastwards. The default arm serves
    /// East.
    /// </summary>
    private static bool IsOutward(LevelGrid grid, int x, int y, Direction side) => side switch
    {
        Direction.North => y == 0,
        Direction.South => y == grid.Height - 1,
        Direction.West => x == 0,
        _ => x == grid.Width - 1,
    };

    /// <summary>
    /// Two touching sides fit when they share at least one allowed tag and neither side denies a
    /// tag that the other shows. Denial is tested both ways because it need not be mutual.
    /// </summary>
    private static void CheckFit(TileVariant a, Direction aSide, TileVariant b, Direction bSide, string where)
    {
        Assert.True(a.Allowed(aSide).Overlaps(b.Allowed(bSide)), $"{where}: {a} and {b} share no tag");
        Assert.False(a.Allowed(aSide).Overlaps(b.Denied(bSide)), $"{where}: {b} denies what {a} shows");
        Assert.False(b.Allowed(bSide).Overlaps(a.Denied(aSide)), $"{where}: {a} denies what {b} shows");
    }
}
