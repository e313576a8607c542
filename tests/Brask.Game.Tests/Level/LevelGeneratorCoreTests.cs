using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class LevelGeneratorCoreTests
{
    private static readonly string[] Ground = ["ground"];
    private static readonly Dictionary<string, (int min, int max)> NoLimits = new();

    private static List<TileVariant> Set(params TileVariant[] ordinary) => [.. ordinary, .. Variants.EnterAndExit()];

    // With every draw 0 on a 3x2 grid: entry (0,0) north, exit (0,1) south, then the four cells of columns 1 and 2
    // are fixed one by one, each to the first candidate still there.
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(1, 0, 4)]
    [InlineData(4, 0, 4)]
    [InlineData(0, 4, 4)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 1, 1)]
    public void Limits_that_hold_keep_the_grid(int min, int max, int placed)
    {
        var limits = new Dictionary<string, (int, int)> { ["a"] = (min, max) };
        var grid = LevelGeneratorCore.Generate(3, 2, Set(Variants.Ground("A", "a"), Variants.Ground("B")), Ground, limits, new ScriptedRandom(), null);

        Assert.NotNull(grid);
        Assert.Equal(placed, grid.GetLabelCount("a"));
        // Once the maximum is reached the label is gone from every undecided cell, so the rest become B.
        var names = new[] { (1, 0), (1, 1), (2, 0), (2, 1) }.Select(c => Variants.Name(grid, c.Item1, c.Item2));
        Assert.Equal(Enumerable.Repeat("A", placed).Concat(Enumerable.Repeat("B", 4 - placed)), names);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, -1)]
    [InlineData(-5, -5)]
    public void Limits_that_cannot_hold_fail_the_attempt(int min, int max)
    {
        var limits = new Dictionary<string, (int, int)> { ["a"] = (min, max) };
        Assert.Null(LevelGeneratorCore.Generate(3, 2, Set(Variants.Ground("A", "a"), Variants.Ground("B")), Ground, limits, new ScriptedRandom(), null));
    }

    [Fact]
    public void A_minimum_of_one_needs_a_counted_placement()
    {
        var limits = new Dictionary<string, (int, int)> { ["a"] = (1, 0) };
        // Five set-up draws, then (cell 0, weight draw 1 = B) for each of the four undecided cells.
        var rnd = new ScriptedRandom(0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 1, 0, 1);
        Assert.Null(LevelGeneratorCore.Generate(3, 2, Set(Variants.Ground("A", "a"), Variants.Ground("B")), Ground, limits, rnd, null));
    }

    [Fact]
    public void In_a_single_row_the_exit_can_replace_the_entry()
    {
        // North entry at column 1, exit also at column 1 of the same row.
        var rnd = new ScriptedRandom(0, 1, 0, 1, 0);
        var grid = LevelGeneratorCore.Generate(3, 1, Set(Variants.Ground("B")), Ground, NoLimits, rnd, null);

        Assert.NotNull(grid);
        Assert.Equal(["B", "ExitS", "B"], Enumerable.Range(0, 3).Select(x => Variants.Name(grid, x, 0)));
    }

    [Fact]
    public void A_set_that_cannot_show_the_outer_tag_fails_at_the_first_scan_after_the_entry_and_exit_draws()
    {
        var rnd = new ScriptedRandom();
        var grid = LevelGeneratorCore.Generate(2, 2, Set(Variants.Make("NoNorth", "wall", "ground", "ground", "ground")), Ground, NoLimits, rnd, null);

        Assert.Null(grid);
        // Side, entry column, entry variant, exit column, exit variant, then the pick among the two emptied cells.
        Assert.Equal([4, 2, 1, 2, 1, 2], rnd.Bounds);
    }

    [Fact]
    public void Without_an_entry_variant_for_the_side_the_attempt_throws()
    {
        var tiles = new List<TileVariant> { Variants.Ground("B"), Variants.Make("ExitS", "ground", "ground", "exit", "ground") };
        var rnd = new ScriptedRandom();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LevelGeneratorCore.Generate(2, 2, tiles, Ground, NoLimits, rnd, null));
        // The empty list's own index error, nothing of the core's.
        var listError = Assert.Throws<ArgumentOutOfRangeException>(() => new List<TileVariant>()[0]);
        Assert.Equal(listError.Message, e.Message);
        // The empty choice still draws, like every other choice.
        Assert.Equal([4, 2, 0], rnd.Bounds);
    }

    [Fact]
    public void Denied_tags_keep_a_neighbour_away()
    {
        // The middle cell could be Door (the first candidate, which every-zero draws would pick) or Plain; the entry
        // denies doors on its east side, so only Plain is left.
        var enter = Variants.Make("EnterW", "ground", "ground,door", "ground", "enter", eastNeg: "door");
        var exit = Variants.Make("ExitE", "ground", "exit", "ground", "ground,door");
        var tiles = new List<TileVariant> { Variants.Make("Door", "ground", "ground,door", "ground", "door"), Variants.Ground("Plain"), enter, exit };
        // West entry; every other draw 0.
        var rnd = new ScriptedRandom(3, 0, 0, 0, 0);
        var grid = LevelGeneratorCore.Generate(3, 1, tiles, Ground, NoLimits, rnd, null);

        Assert.NotNull(grid);
        Assert.Equal(["EnterW", "Plain", "ExitE"], Enumerable.Range(0, 3).Select(x => Variants.Name(grid, x, 0)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_cell_narrowed_to_one_by_propagation_counts_its_labels(int min, bool succeeds)
    {
        // The entry's door forces the middle cell to Door, which no collapse step ever picks.
        var tiles = new List<TileVariant>
        {
            Variants.Make("Door", "ground", "ground", "ground", "door", labels: "d"),
            // Open to a door on its east, so the border cells do not rule Door out before the entry is placed.
            Variants.Make("Plain", "ground", "ground,door", "ground", "ground"),
            Variants.Make("EnterW", "ground", "door", "ground", "enter"),
            Variants.Make("ExitE", "ground", "exit", "ground", "ground"),
        };
        var limits = new Dictionary<string, (int, int)> { ["d"] = (min, 0) };
        var grid = LevelGeneratorCore.Generate(3, 1, tiles, Ground, limits, new ScriptedRandom(3), null);

        Assert.Equal(succeeds, grid is not null);
        if (grid is not null) Assert.Equal(["EnterW", "Door", "ExitE"], Enumerable.Range(0, 3).Select(x => Variants.Name(grid, x, 0)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    public void A_grid_without_cells_fails_on_its_first_cell(int width, int height) =>
        Assert.Throws<IndexOutOfRangeException>(() =>
            LevelGeneratorCore.Generate(width, height, Set(Variants.Ground("B")), Ground, NoLimits, new ScriptedRandom(), null));

    [Fact]
    public void A_stored_seed_keeps_its_level()
    {
        // Seeds are stored with unfinished runs and typed into tests: any change to a draw or scan order shows here.
        var tiles = new[]
        {
            new LevelTemplate("Floor", new Tile("ground", "ground", "ground", "ground", weight: 4, rotations: Rotations.None)),
            new LevelTemplate("Edge", new Tile("wall", "ground", "ground", "ground", weight: 2)),
            new LevelTemplate("Corner", new Tile("wall", "wall", "ground", "ground")),
            new LevelTemplate("Pillar", new Tile("ground", "ground", "ground", "ground", labels: "cover", rotations: Rotations.None, limit: 1)),
            new LevelTemplate("Enter", new Tile("enter", "ground", "ground", "ground")),
            new LevelTemplate("Exit", new Tile("exit", "ground", "ground", "ground")),
        }.SelectMany(TileVariants.CollectVariants).ToList();
        var limits = new Dictionary<string, (int, int)>();
        LevelGeneratorProfiler.ProcessTileLimitsToLabels(tiles, limits);

        var grid = LevelGeneratorCore.Generate(4, 3, tiles, ["ground", "wall"], limits, new SystemRandomGenerator(HumanReadableSeed.ToInt("brask")), null);

        Assert.NotNull(grid);
        Assert.Equal(Golden, Variants.Names(grid));
    }

    // Row by row, north first.
    private static readonly string[] Golden =
    [
        "FloorNorth", "FloorNorth", "EdgeNorth", "CornerEast",
        "EnterWest", "FloorNorth", "CornerEast", "CornerWest",
        "PillarNorth", "EdgeSouth", "EdgeNorth", "ExitEast",
    ];
}
