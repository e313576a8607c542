using Brask.Core.Random;
namespace Brask.Game.Battle.Level;

/// <summary>Random choice of a level's grid size.</summary>
public static class LevelDimensions
{
    /// <summary>
    /// Picks (width, height) with one draw. Square sizes are listed twice so that a square and the two orientations
    /// of an oblong size together come out equally often.
    /// </summary>
    public static (int width, int height) GetRandom(IRandomGenerator rnd, int squareMin, int squareMax, int sideMin, int sideMax)
    {
        var sizes = new List<(int, int)>();
        for (var w = sideMin; w <= sideMax; w++)
        {
            for (var h = sideMin; h <= sideMax; h++)
            {
                var area = (long)w * h;
                if (area < squareMin || area > squareMax) continue;
                sizes.Add((w, h));
                if (w == h) sizes.Add((w, h));
            }
        }
        if (sizes.Count == 0)
        {
            throw new ArgumentException("There is no possible dimensions for passed "
                + string.Format("squareMin = {0}, ", squareMin)
                + string.Format("squareMax = {0}, ", squareMax)
                + string.Format("sideMin = {0}, ", sideMin)
                + string.Format("sideMax = {0}", sideMax));
        }
        return sizes[rnd.Next(sizes.Count)];
    }
}
