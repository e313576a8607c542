using Brask.Core.Random;
namespace Brask.Game.Battle.Level;

/// <summary>Weighted random choice among candidate variants.</summary>
public static class TileSelector
{
    /// <summary>
    /// Draws r in [0, total weight) and returns the first candidate whose weight takes r below zero.
    /// An empty list still consumes a draw, so the random sequence does not depend on whether a cell was empty.
    /// </summary>
    public static TileVariant? SelectRandom(IReadOnlyList<TileVariant> tiles, IRandomGenerator rnd)
    {
        var total = 0;
        for (var i = 0; i < tiles.Count; i++) total += tiles[i].Weight;
        var r = rnd.Next(total);
        for (var i = 0; i < tiles.Count; i++)
        {
            r -= tiles[i].Weight;
            if (r < 0) return tiles[i];
        }
        return null;
    }
}
