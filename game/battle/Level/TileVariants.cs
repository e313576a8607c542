using System.Collections;
using Brask.Reference.Battle;

namespace Brask.Game.Battle.Level;

/// <summary>Turns tile templates into the core's variants, one per allowed orientation.</summary>
public static class TileVariants
{
    private static readonly Direction[] Directions = [Direction.North, Direction.East, Direction.South, Direction.West];

    public static List<TileVariant> CollectVariants(LevelTemplate template)
    {
        return CollectVariants(template, template.Name, template.Tile);
    }

    /// <summary>
    /// The variants of any template object that carries a <see cref="Tile"/>. The East variant shows the template's
    /// north tags on its east side: each variant is one more quarter turn clockwise seen from above.
    /// </summary>
    public static List<TileVariant> CollectVariants(object template, string name, Tile? tile)
    {
        if (tile is null) throw new InvalidOperationException($"There is no Tile component on prefab {template}");
        var result = new List<TileVariant>(4);
        if (tile.Weight == 0) return result;

        var labels = tile.Labels;
        IReadOnlyList<string> n = tile.North, e = tile.East, s = tile.South, w = tile.West;
        IReadOnlyList<string> nn = tile.NorthNeg, en = tile.EastNeg, sn = tile.SouthNeg, wn = tile.WestNeg;
        foreach (var direction in Directions)
        {
            result.Add(new TileVariant(template, name, direction, tile.Weight, tile.Limit, labels, n, e, s, w, nn, en, sn, wn));
            (n, e, s, w) = (w, n, e, s);
            (nn, en, sn, wn) = (wn, nn, en, sn);
        }

        switch (tile.Rotations)
        {
            case Rotations.Four:
                return result;
            case Rotations.Two:
                return result.GetRange(0, 2);
            case Rotations.None:
                return result.GetRange(0, 1);
            default:
                throw new ArgumentOutOfRangeException(nameof(tile));
        }
    }

    /// <summary>Loads each template synchronously and concatenates their variants in path order.</summary>
    public static TileVariant[] Load(ILevelResources resources, IEnumerable<string> tilePaths)
    {
        var result = new List<TileVariant>();
        foreach (var path in tilePaths)
            result.AddRange(CollectVariants(AsTemplate(resources.Load(path))));
        return result.ToArray();
    }

    /// <summary>A frame-stepped routine that refills <paramref name="variants"/>, one awaited load per path, in path order.</summary>
    public static IEnumerator LoadAsync(ILevelResources resources, IEnumerable<string> tilePaths, List<TileVariant> variants)
    {
        variants.Clear();
        foreach (var path in tilePaths)
        {
            var request = resources.LoadAsync(path);
            while (!request.IsDone) yield return null;
            variants.AddRange(CollectVariants(AsTemplate(request.Asset)));
        }
    }

    // Anything that is no tile template is a missing one.
    private static LevelTemplate AsTemplate(object? asset) => (asset as LevelTemplate)!;
}
