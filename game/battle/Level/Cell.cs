using Brask.Core.Random;
using Brask.Reference.Battle;

namespace Brask.Game.Battle.Level;

/// <summary>
/// The remaining candidates of one grid cell. Their order is the order of the core's variant list and changes only by
/// removal; every random pick depends on it.
/// </summary>
public sealed class Cell
{
    private readonly List<TileVariant> _tiles = new(32);

    public Cell()
    {
    }

    public Cell(IEnumerable<TileVariant> tiles) => _tiles.AddRange(tiles);

    public IReadOnlyList<TileVariant> tiles => _tiles;

    public TileVariant first => _tiles[0];

    public int tilesCount => _tiles.Count;

    public TileVariant? GetRandomTile(IRandomGenerator rnd) => TileSelector.SelectRandom(_tiles, rnd);

    /// <summary>The allowed tags of every candidate on a side, concatenated in candidate order; duplicates stay.</summary>
    public List<string> AllowedTags(Direction side)
    {
        var result = new List<string>();
        foreach (var tile in _tiles) result.AddRange(tile.Allowed(side));
        return result;
    }

    /// <summary>The tags that every candidate denies on a side. A denial acts only once the whole cell agrees on it.</summary>
    public List<string> DeniedTags(Direction side)
    {
        var result = new List<string>();
        if (_tiles.Count == 0) return result;
        var counts = new Dictionary<string, int>();
        foreach (var tile in _tiles)
            foreach (var tag in tile.Denied(side))
                counts[tag] = counts.GetValueOrDefault(tag) + 1;
        // Walk the first candidate's tags for a stable order: a tag every candidate denies is among them.
        foreach (var tag in _tiles[0].Denied(side))
            if (counts[tag] == _tiles.Count) result.Add(tag);
        return result;
    }

    public void SetTile(TileVariant tile)
    {
        _tiles.Clear();
        _tiles.Add(tile);
    }

    /// <summary>
    /// Removes the candidates whose side shows none of <paramref name="allowedTags"/> or any of
    /// <paramref name="deniedTags"/>; returns whether anything was removed.
    /// </summary>
    public bool Filter(Direction side, IReadOnlyCollection<string> allowedTags, IReadOnlyCollection<string> deniedTags)
    {
        var before = _tiles.Count;
        for (var i = _tiles.Count - 1; i >= 0; i--)
        {
            var shown = _tiles[i].Allowed(side);
            if (!ShowsAny(shown, allowedTags) || ShowsAny(shown, deniedTags)) _tiles.RemoveAt(i);
        }
        return _tiles.Count != before;
    }

    public void RemoveTilesWithLabel(string label) => _tiles.RemoveAll(t => t.Labels.Contains(label));

    private static bool ShowsAny(IReadOnlySet<string> shown, IReadOnlyCollection<string> tags)
    {
        foreach (var tag in tags)
            if (shown.Contains(tag)) return true;
        return false;
    }
}
