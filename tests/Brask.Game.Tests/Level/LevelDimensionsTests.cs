/*
 * Checks the random choice of a level's width and height within limits on area and side, using
 * scripted draws.
 */
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class LevelDimensionsTests
{
    /// <summary>
    /// Sides of 2 to 3 with an area of 4 to 6 leave 2x2, 2x3 and 3x2, as 3x3 is 9. With the square
    /// doubled, one draw below 4 picks the entry.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 2)]
    public void Squares_are_listed_twice_so_each_oblong_orientation_gets_a_quarter(int draw, int width, int height)
    {
        var rnd = new ScriptedRandom(draw);
        Assert.Equal((width, height), LevelDimensions.GetRandom(rnd, 4, 6, 2, 3));
        Assert.Equal([4], rnd.Bounds);
    }

    [Theory]
    [InlineData(4, 6, 3, 2, "There is no possible dimensions for passed squareMin = 4, squareMax = 6, sideMin = 3, sideMax = 2")]
    [InlineData(30, 40, 2, 5, "There is no possible dimensions for passed squareMin = 30, squareMax = 40, sideMin = 2, sideMax = 5")]
    public void No_fitting_size_fails_with_the_bounds_in_the_message(int squareMin, int squareMax, int sideMin, int sideMax, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => LevelDimensions.GetRandom(new ScriptedRandom(), squareMin, squareMax, sideMin, sideMax));
        Assert.Equal(message, e.Message);
    }
}
