/*
 * Stores cells by column and row and tallies tile labels; the two are independent, so setting a
 * cell leaves the counts alone.
 */
namespace Brask.Game.Battle.Level;

/// <summary>The cells of one generation attempt and the placement count of each label.</summary>
public sealed class LevelGrid
{
    private readonly Cell[,] _cells;
    private readonly Dictionary<string, int> _labels = new();

    public LevelGrid(int width, int height)
    {
        Width = width;
        Height = height;
        _cells = new Cell[width, height];
    }

    public int Width { get; }

    public int Height { get; }

    public void SetCell(int x, int y, Cell cell) => _cells[x, y] = cell;

    public Cell Cell(int x, int y) => _cells[x, y];

    /// <summary>
    /// Adds one per entry in the tile's labels, so call it once per placed tile; replacing a cell
    /// takes nothing back.
    /// </summary>
    public void UpdateLabels(TileVariant tile)
    {
        foreach (var label in tile.Labels)
            _labels[label] = _labels.GetValueOrDefault(label) + 1;
    }

    public int GetLabelCount(string label) => _labels.GetValueOrDefault(label);
}
