using Brask.Game.Battle.Level;
using Brask.Reference.Battle;

namespace Brask.Tools.LevelGen;

/// <summary>
/// Draws a grid as text, three characters square per cell: the middle shows the template's initial in lower case, each edge what
/// that side shows. Neighbours' edges sit side by side, so a mismatch is visible at a glance.
/// </summary>
public static class LevelText
{
    public static void Write(LevelGrid grid, TextWriter output)
    {
        for (var y = 0; y < grid.Height; y++)
        {
            var top = new System.Text.StringBuilder();
            var middle = new System.Text.StringBuilder();
            var bottom = new System.Text.StringBuilder();
            for (var x = 0; x < grid.Width; x++)
            {
                var cell = grid.Cell(x, y);
                if (cell.tilesCount != 1)
                {
                    top.Append("???");
                    middle.Append("?" + cell.tilesCount % 10 + "?");
                    bottom.Append("???");
                    continue;
                }
                var tile = cell.first;
                top.Append('+').Append(Side(tile, Direction.North)).Append('+');
                middle.Append(Side(tile, Direction.West)).Append(Initial(tile)).Append(Side(tile, Direction.East));
                bottom.Append('+').Append(Side(tile, Direction.South)).Append('+');
            }
            output.WriteLine(top);
            output.WriteLine(middle);
            output.WriteLine(bottom);
        }
        output.WriteLine("legend: ' ' ground, '#' wall, '=' door, 'E' enter, 'X' exit");
        for (var y = 0; y < grid.Height; y++)
        {
            var names = Enumerable.Range(0, grid.Width)
                .Select(x => grid.Cell(x, y) is { tilesCount: 1 } c ? c.first.ToString() : "?");
            output.WriteLine($"row {y}: {string.Join(", ", names)}");
        }
    }

    private static char Initial(TileVariant tile)
    {
        var name = tile.TilePrefab?.ToString();
        return string.IsNullOrEmpty(name) ? '?' : char.ToLowerInvariant(name[0]);
    }

    /// <summary>The most telling tag wins where a side shows several.</summary>
    private static char Side(TileVariant tile, Direction side)
    {
        var tags = tile.Allowed(side);
        if (tags.Contains(TileVariant.Enter)) return 'E';
        if (tags.Contains(TileVariant.Exit)) return 'X';
        if (tags.Contains("door")) return '=';
        if (tags.Contains("wall")) return '#';
        if (tags.Contains("ground")) return ' ';
        return tags.Count == 0 ? '.' : '?';
    }
}
