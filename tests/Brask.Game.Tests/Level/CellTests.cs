/*
 * Checks how a level cell reports the tags of its candidate tiles and how its candidate list is
 * narrowed by a neighbour's tags, by label or by a fixed choice.
 */
using Brask.Game.Battle.Level;
using Brask.Reference.Battle;

namespace Brask.Game.Tests.Level;

public class CellTests
{
    private static Cell Make(params TileVariant[] tiles) => new(tiles);

    [Fact]
    public void Allowed_tags_are_concatenated_and_denied_tags_need_every_candidate()
    {
        var a = Variants.Make("A", "x,y", "", "", "", northNeg: "p,q");
        var b = Variants.Make("B", "y", "", "", "", northNeg: "q");
        var cell = Make(a, b);

        // Duplicates stay: A gives x and y, B gives y again. Of the denied tags p is dropped, as B
        // would still accept it. The result is sorted because its order is not part of the rule.
        Assert.Equal(["x", "y", "y"], cell.AllowedTags(Direction.North).Order());
        Assert.Equal(["q"], cell.DeniedTags(Direction.North));
        Assert.Empty(Make().AllowedTags(Direction.North));
        Assert.Empty(Make().DeniedTags(Direction.North));
    }

    /// <summary>
    /// The flag tells whether any candidate went. In the third row Both shares "ground" but also
    /// shows the denied "door", so it goes too. The last row empties the cell without an error.
    /// </summary>
    [Theory]
    [InlineData("ground", "", new[] { "Open", "Both" }, true)]
    [InlineData("door", "", new[] { "Both", "Door" }, true)]
    [InlineData("ground,door", "door", new[] { "Open" }, true)]
    [InlineData("ground,door", "", new[] { "Open", "Both", "Door" }, false)]
    [InlineData("wall", "", new string[0], true)]
    public void Filter_keeps_sides_that_share_a_tag_and_show_nothing_denied(string allowed, string denied, string[] kept, bool changed)
    {
        var cell = Make(
            Variants.Make("Open", "", "", "", "ground"),
            Variants.Make("Both", "", "", "", "ground,door"),
            Variants.Make("Door", "", "", "", "door"));

        Assert.Equal(changed, cell.Filter(Direction.West, Tile.Parse(allowed).ToList(), Tile.Parse(denied).ToList()));
        Assert.Equal(kept, cell.tiles.Select(t => (string)t.TilePrefab!));
    }

    [Fact]
    public void Set_tile_and_label_removal_change_only_the_candidates_list()
    {
        var plain = Variants.Ground("Plain");
        var cover = Variants.Ground("Cover", labels: "cover");
        var cell = Make(cover, plain, cover);

        cell.RemoveTilesWithLabel("cover");
        Assert.Equal([plain], cell.tiles);

        // The tile can be set although the removal above took both its entries out.
        cell.SetTile(cover);
        Assert.Same(cover, cell.first);
        Assert.Equal(1, cell.tilesCount);
    }
}
