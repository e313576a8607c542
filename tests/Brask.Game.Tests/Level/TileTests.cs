/*
 * Covers how an authored tile becomes the oriented variants used in generation. Tag texts are
 * parsed into lists, and CollectVariants then turns the four sides clockwise for each permitted
 * rotation, carrying denied tags, labels and limits along. The remaining tests pin the edge cases
 * of weight, limit and rotation values and the detection of entry and exit tags.
 */
using Brask.Game.Battle.Level;
using Brask.Reference.Battle;

namespace Brask.Game.Tests.Level;

public class TileTests
{
    /// <summary>
    /// Pieces are trimmed before empty ones are dropped, so a piece made of spaces disappears too.
    /// Null gives an empty list rather than an error.
    /// </summary>
    [Theory]
    [InlineData(",,  a ,b,", new[] { "a", "b" })]
    [InlineData(" a , b , , c ", new[] { "a", "b", "c" })]
    [InlineData(" , ,,  ", new string[0])]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void Parse_splits_trims_and_drops_empty_pieces(string? text, string[] expected) =>
        Assert.Equal(expected, Tile.Parse(text));

    /// <summary>
    /// Every side has its own tag, and its denied tag is the same text plus "n", so a side turned
    /// the wrong way or separated from its denied list shows up at once.
    /// </summary>
    private static readonly Tile Asymmetric = new(
        north: "n", east: "e", south: "s", west: "w",
        northNeg: "nn", eastNeg: "en", southNeg: "sn", westNeg: "wn", labels: "big, loud");

    [Fact]
    public void Each_variant_is_one_more_quarter_turn_clockwise()
    {
        var variants = TileVariants.CollectVariants(new LevelTemplate("Room", Asymmetric));

        // A variant's direction is the side on which the template's north list ends up: in the
        // East variant, "n" shows on the east.
        Assert.Equal([Direction.North, Direction.East, Direction.South, Direction.West], variants.Select(v => v.Direction));
        // Rows: variant; columns: what its North, East, South, West sides show.
        string[][] shown =
        [
            ["n", "e", "s", "w"],
            ["w", "n", "e", "s"],
            ["s", "w", "n", "e"],
            ["e", "s", "w", "n"],
        ];
        Direction[] sides = [Direction.North, Direction.East, Direction.South, Direction.West];
        for (var v = 0; v < 4; v++)
        {
            for (var s = 0; s < 4; s++)
            {
                Assert.Equal([shown[v][s]], variants[v].AllowedTags[sides[s]]);
                // The denied lists turn with the sides: "wn" belongs with "w" wherever it ends up.
                Assert.Equal([shown[v][s] + "n"], variants[v].DeniedTags[sides[s]]);
            }
            // Sorted first, so the test does not depend on the order in which labels are held.
            Assert.Equal(["big", "loud"], variants[v].Labels.Order());
        }
    }

    [Theory]
    [InlineData(Rotations.Four, new[] { Direction.North, Direction.East, Direction.South, Direction.West })]
    [InlineData(Rotations.Two, new[] { Direction.North, Direction.East })]
    [InlineData(Rotations.None, new[] { Direction.North })]
    public void Rotations_keep_the_first_orientations(Rotations rotations, Direction[] expected)
    {
        var tile = new Tile("n", "e", "s", "w", rotations: rotations);
        var variants = TileVariants.CollectVariants(new LevelTemplate("Room", tile));
        Assert.Equal(expected, variants.Select(v => v.Direction));
        // Two keeps the unturned tile and a single quarter turn, not a half turn. After that
        // quarter turn the south list faces west.
        if (rotations == Rotations.Two) Assert.Equal(["s"], variants[1].AllowedTags[Direction.West]);
    }

    [Fact]
    public void Weight_zero_leaves_the_template_out()
    {
        // Zero is the authoring value for leaving a tile out. It has to be handled before a
        // variant is built, as the TileVariant constructor throws for weights below 1.
        var tile = new Tile("n", "e", "s", "w", weight: 0, rotations: Rotations.Four);
        Assert.Empty(TileVariants.CollectVariants(new LevelTemplate("Room", tile)));
    }

    [Fact]
    public void A_limit_gives_every_orientation_the_same_limit_label()
    {
        // The limit label is made from the template's name, so the four orientations share one
        // count instead of each having its own allowance of 3.
        var tile = new Tile("n", "e", "s", "w", labels: "cover", limit: 3);
        var variants = TileVariants.CollectVariants(new LevelTemplate("Room", tile));
        Assert.Equal(4, variants.Count);
        Assert.All(variants, v =>
        {
            Assert.Equal(["cover", "limit_label_Room"], v.Labels.Order());
            Assert.Equal(3, v.Limit);
        });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    public void Only_a_positive_limit_adds_a_limit_label(int limit, bool labelled)
    {
        // Built directly with empty lists, so a limit label found here can come from the limit
        // argument alone.
        var variant = new TileVariant("T", "T", Direction.North, 1, limit, [], [], [], [], [], [], [], [], []);
        Assert.Equal(labelled, variant.Labels.Contains("limit_label_T"));
    }

    [Fact]
    public void Bad_templates_fail_with_clear_errors()
    {
        var noTile = Assert.Throws<InvalidOperationException>(() => TileVariants.CollectVariants(new LevelTemplate("Wall01")));
        Assert.Equal("There is no Tile component on prefab Wall01", noTile.Message);

        // Only zero means "leave out"; a negative weight is an error and gives the same message as
        // the variant's own check.
        var negative = Assert.Throws<ArgumentException>(() =>
            TileVariants.CollectVariants(new LevelTemplate("Room", new Tile("n", "e", "s", "w", weight: -1))));
        Assert.Equal("Weight must be positive", negative.Message);

        // The cast makes a value outside the enum. The comparison below also pins the parameter
        // name "tile" that the exception carries.
        var rotations = Assert.Throws<ArgumentOutOfRangeException>(() =>
            TileVariants.CollectVariants(new LevelTemplate("Room", new Tile("n", "e", "s", "w", rotations: (Rotations)7))));
        Assert.Equal(new ArgumentOutOfRangeException("tile").Message, rotations.Message);
    }

    [Theory]
    [InlineData("enter", "", true, false)]
    [InlineData("", "exit", false, true)]
    [InlineData("ground", "ground", false, false)]
    public void Enter_and_exit_are_found_on_any_side(string north, string west, bool isEnter, bool isExit)
    {
        // The special tag sits on the north side in one row and on the west in another, so
        // checking a fixed side would not pass.
        var v = Variants.Make("T", north, "ground", "ground", west);
        Assert.Equal(isEnter, v.isEnter);
        Assert.Equal(isExit, v.isExit);
        Assert.Equal(isEnter || isExit, v.isEnterOrExit);
    }
}
