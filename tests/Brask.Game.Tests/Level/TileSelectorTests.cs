/*
 * Checks the weighted choice of a tile with scripted draws, along with the rule that a variant's
 * weight is at least 1.
 */
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class TileSelectorTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void The_draw_walks_the_weights_in_order(int draw, int expected)
    {
        TileVariant[] tiles = [new(1), new(3)];
        // The weights 1 and 3 sum to 4, the bound of the single draw. Draw 0 falls to the first
        // tile; 1, 2 and 3 fall to the second.
        var rnd = new ScriptedRandom(draw);
        Assert.Same(tiles[expected], TileSelector.SelectRandom(tiles, rnd));
        Assert.Equal([4], rnd.Bounds);
    }

    [Fact]
    public void An_empty_list_draws_once_and_returns_nothing()
    {
        var rnd = new ScriptedRandom();
        Assert.Null(TileSelector.SelectRandom([], rnd));
        // The draw with bound 0 still matters, because a seeded generator advances on it.
        Assert.Equal([0], rnd.Bounds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_weight_below_one_fails(int weight)
    {
        var e = Assert.Throws<ArgumentException>(() => new TileVariant(weight));
        Assert.Equal("Weight must be positive", e.Message);
    }
}
