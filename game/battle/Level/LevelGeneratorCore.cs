using Brask.Core.Random;
using Brask.Reference.Battle;

namespace Brask.Game.Battle.Level;

/// <summary>
/// One wave-function-collapse attempt: decides which variant goes into each cell of a grid. Every random number comes
/// from the caller's generator in a fixed order, so a seed gives the same level on every machine; changing the order
/// of any draw or scan below changes every stored seed's level.
/// </summary>
public sealed class LevelGeneratorCore
{
    private static readonly Direction[] Directions = [Direction.North, Direction.East, Direction.South, Direction.West];

    private readonly IRandomGenerator _rnd;
    private readonly List<TileVariant> _tiles;
    private readonly List<string> _outerTags;
    private readonly IReadOnlyDictionary<string, (int min, int max)> _labelLimits;
    // Kept for callers that hand one in; the core itself writes nothing.
    private readonly Action<string>? _logger;
    private readonly LevelGrid _grid;

    public LevelGeneratorCore(
        int width, int height, IEnumerable<TileVariant> tiles, IEnumerable<string> outerTags,
        IReadOnlyDictionary<string, (int min, int max)> labelLimits, IRandomGenerator rnd, Action<string>? logger)
    {
        _rnd = rnd;
        _tiles = new List<TileVariant>(tiles);
        _outerTags = new List<string>(outerTags);
        _labelLimits = labelLimits;
        _logger = logger;
        _grid = new LevelGrid(width, height);
    }

    /// <summary>Makes a core and runs one attempt; returns the grid, or null when the attempt failed.</summary>
    public static LevelGrid? Generate(
        int width, int height, IEnumerable<TileVariant> tiles, IEnumerable<string> outerTags,
        IReadOnlyDictionary<string, (int min, int max)> labelLimits, IRandomGenerator rnd, Action<string>? logger) =>
        new LevelGeneratorCore(width, height, tiles, outerTags, labelLimits, rnd, logger).Generate();

    public LevelGrid? Generate()
    {
        FillWithInitialTiles();
        FilterCellsNearBorder();
        SetEnterAndExitCells();
        return Collapse() ? _grid : null;
    }

    private void FillWithInitialTiles()
    {
        var initial = _tiles.Where(t => !t.isEnterOrExit).ToList();
        for (var x = 0; x < _grid.Width; x++)
            for (var y = 0; y < _grid.Height; y++)
                _grid.SetCell(x, y, new Cell(initial));
    }

    private void FilterCellsNearBorder()
    {
        var none = Array.Empty<string>();
        var bottom = _grid.Height - 1;
        var right = _grid.Width - 1;
        for (var x = 0; x < _grid.Width; x++)
        {
            _grid.Cell(x, 0).Filter(Direction.North, _outerTags, none);
            _grid.Cell(x, bottom).Filter(Direction.South, _outerTags, none);
        }
        for (var y = 0; y < _grid.Height; y++)
        {
            _grid.Cell(0, y).Filter(Direction.West, _outerTags, none);
            _grid.Cell(right, y).Filter(Direction.East, _outerTags, none);
        }
        // Every border cell propagates, changed or not.
        for (var x = 0; x < _grid.Width; x++)
        {
            Collapse(x, 0);
            Collapse(x, bottom);
        }
        for (var y = 0; y < _grid.Height; y++)
        {
            Collapse(0, y);
            Collapse(right, y);
        }
    }

    private void SetEnterAndExitCells()
    {
        var width = _grid.Width;
        var height = _grid.Height;
        int enterX, enterY, exitX, exitY;
        TileVariant enter, exit;
        // Draw order: side, entry cell, entry variant, exit cell, exit variant.
        switch (Directions[_rnd.Next(4)])
        {
            case Direction.North:
                enterX = _rnd.Next(width); enterY = 0;
                enter = GetTileWithTag(Direction.North, TileVariant.Enter);
                exitX = _rnd.Next(width); exitY = height - 1;
                exit = GetTileWithTag(Direction.South, TileVariant.Exit);
                break;
            case Direction.East:
                enterX = width - 1; enterY = _rnd.Next(height);
                enter = GetTileWithTag(Direction.East, TileVariant.Enter);
                exitX = 0; exitY = _rnd.Next(height);
                exit = GetTileWithTag(Direction.West, TileVariant.Exit);
                break;
            case Direction.South:
                enterX = _rnd.Next(width); enterY = height - 1;
                enter = GetTileWithTag(Direction.South, TileVariant.Enter);
                exitX = _rnd.Next(width); exitY = 0;
                exit = GetTileWithTag(Direction.North, TileVariant.Exit);
                break;
            default:
                enterX = 0; enterY = _rnd.Next(height);
                enter = GetTileWithTag(Direction.West, TileVariant.Enter);
                exitX = width - 1; exitY = _rnd.Next(height);
                exit = GetTileWithTag(Direction.East, TileVariant.Exit);
                break;
        }
        // Neither label set is counted, and nothing checks these two against the border filtering.
        _grid.Cell(enterX, enterY).SetTile(enter);
        Collapse(enterX, enterY);
        _grid.Cell(exitX, exitY).SetTile(exit);
        Collapse(exitX, exitY);
    }

    /// <summary>
    /// A variant showing the tag on the side, from the full list and ignoring weights. With none, an out-of-range
    /// error ends the caller's generation (after the draw, as before): the tile set cannot make this level at all.
    /// </summary>
    private TileVariant GetTileWithTag(Direction side, string tag)
    {
        var matching = _tiles.Where(t => t.Allowed(side).Contains(tag)).ToList();
        return matching[_rnd.Next(matching.Count)];
    }

    /// <summary>Depth-first propagation from one cell; no visited set, it ends where filters stop changing anything.</summary>
    private void Collapse(int x, int y)
    {
        var cell = _grid.Cell(x, y);
        // The lists are recomputed for each neighbour: a deeper visit may already have narrowed this cell.
        if (x > 0) Narrow(x - 1, y, Direction.East, cell, Direction.West);
        if (x < _grid.Width - 1) Narrow(x + 1, y, Direction.West, cell, Direction.East);
        if (y > 0) Narrow(x, y - 1, Direction.South, cell, Direction.North);
        if (y < _grid.Height - 1) Narrow(x, y + 1, Direction.North, cell, Direction.South);
    }

    private void Narrow(int nx, int ny, Direction facing, Cell from, Direction fromSide)
    {
        var neighbour = _grid.Cell(nx, ny);
        if (!neighbour.Filter(facing, from.AllowedTags(fromSide), from.DeniedTags(fromSide))) return;
        if (neighbour.tilesCount == 1 && neighbour.first.Labels.Count > 0) _grid.UpdateLabels(neighbour.first);
        Collapse(nx, ny);
    }

    private bool Collapse()
    {
        var kept = new List<(int x, int y)>(32);
        while (true)
        {
            // Column-major scan for the cells with the fewest candidates, kept in scan order.
            kept.Clear();
            var min = int.MaxValue;
            for (var x = 0; x < _grid.Width; x++)
            {
                for (var y = 0; y < _grid.Height; y++)
                {
                    var cell = _grid.Cell(x, y);
                    var count = cell.tilesCount;
                    if (count == 1) continue;
                    if (count < min)
                    {
                        kept.Clear();
                        min = count;
                        kept.Add((x, y));
                    }
                    else if (count == min)
                    {
                        kept.Add((x, y));
                    }
                }
            }
            if (kept.Count == 0) return CheckForMinLimits();

            var (cx, cy) = kept[_rnd.Next(kept.Count)];
            var chosen = _grid.Cell(cx, cy);
            // 0 is the smallest count, so an emptied cell anywhere ends the attempt here.
            if (chosen.tilesCount == 0) return false;

            var tile = chosen.GetRandomTile(_rnd)!;
            chosen.SetTile(tile);
            Collapse(cx, cy);

            if (tile.Labels.Count > 0)
            {
                _grid.UpdateLabels(tile);
                ProcessLimits(tile.Labels);
            }
        }
    }

    /// <summary>Once a label reaches its maximum, no undecided cell may still become it. No propagation follows.</summary>
    private void ProcessLimits(IReadOnlySet<string> labels)
    {
        foreach (var label in labels)
        {
            if (!_labelLimits.TryGetValue(label, out var limit) || limit.max <= 0) continue;
            if (_grid.GetLabelCount(label) < limit.max) continue;
            for (var x = 0; x < _grid.Width; x++)
            {
                for (var y = 0; y < _grid.Height; y++)
                {
                    var cell = _grid.Cell(x, y);
                    if (cell.tilesCount > 1) cell.RemoveTilesWithLabel(label);
                }
            }
        }
    }

    /// <summary>A max of 0 is no upper bound; a negative max always fails.</summary>
    private bool CheckForMinLimits()
    {
        foreach (var (label, (min, max)) in _labelLimits)
        {
            var count = _grid.GetLabelCount(label);
            if (count < min) return false;
            if (max != 0 && count > max) return false;
        }
        return true;
    }
}
