/*
 * Builds tile variants from short texts and reads a generated grid back as text, so that tests can
 * state a level in a few words and compare it with one. Ground and EnterAndExit go through Make,
 * which parses the texts into tags. Name and Names work on the finished grid, looking at the first
 * item of a cell's pair.
 */
using Brask.Game.Battle.Level;
using Brask.Reference.Battle;

namespace Brask.Game.Tests.Level;

/// <summary>Small hand-made variants for the core's tests; sides are comma-separated tag texts.</summary>
internal static class Variants
{
    /// <summary>
    /// One name fills both leading arguments of the variant and the direction is fixed to north, so
    /// sides are given as they lie in the unturned tile.
    /// </summary>
    public static TileVariant Make(
        string name, string north, string east, string south, string west,
        string labels = "", int weight = 1, int limit = 0,
        string northNeg = "", string eastNeg = "", string southNeg = "", string westNeg = "") =>
        new(name, name, Direction.North, weight, limit, Tile.Parse(labels),
            Tile.Parse(north), Tile.Parse(east), Tile.Parse(south), Tile.Parse(west),
            Tile.Parse(northNeg), Tile.Parse(eastNeg), Tile.Parse(southNeg), Tile.Parse(westNeg));

    public static TileVariant Ground(string name, string labels = "", int weight = 1) =>
        Make(name, "ground", "ground", "ground", "ground", labels, weight);

    /// <summary>An entry and an exit for every side, open to ground elsewhere.</summary>
    public static IEnumerable<TileVariant> EnterAndExit()
    {
        // The sequence is lazy: enumerating it twice makes two separate sets of variants.
        yield return Make("EnterN", "enter", "ground", "ground", "ground");
        yield return Make("EnterE", "ground", "enter", "ground", "ground");
        yield return Make("EnterS", "ground", "ground", "enter", "ground");
        yield return Make("EnterW", "ground", "ground", "ground", "enter");
        yield return Make("ExitN", "exit", "ground", "ground", "ground");
        yield return Make("ExitE", "ground", "exit", "ground", "ground");
        yield return Make("ExitS", "ground", "ground", "exit", "ground");
        yield return Make("ExitW", "ground", "ground", "ground", "exit");
    }

    public static string Name(LevelGrid grid, int x, int y) => (string)grid.Cell(x, y).first.TilePrefab!;

    public static string[] Names(LevelGrid grid)
    {
        var names = new List<string>();
        // Rows go outermost, so cell (x, y) lands at index y * Width + x: with a width of 3, cell
        // (1, 2) is entry 7.
        for (var y = 0; y < grid.Height; y++)
            for (var x = 0; x < grid.Width; x++)
                names.Add(grid.Cell(x, y).first.ToString());
        return names.ToArray();
    }
}
