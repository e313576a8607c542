namespace Brask.Game.Graphics.Tools;

/// <summary>
/// The occupancy of an atlas of 8 x 8 cells along the Z-order curve, one bit per cell: a texture of side s takes
/// the aligned square of (s / cell side)^2 consecutive cells. A value: copying it copies the occupancy.
/// </summary>
public struct AtlasLayoutBitStruct
{
    public const int Cells = 64;

    private ulong _occupied;
    private readonly int _minSize;
    private readonly int _maxSize;

    public AtlasLayoutBitStruct(int maxSize)
    {
        _occupied = 0;
        _minSize = maxSize >> 3;
        _maxSize = maxSize;
    }

    public readonly ulong occupied => _occupied;
    public readonly int cellSize => _minSize;
    public readonly int maxSize => _maxSize;

    /// <summary>Takes cells for one square texture; false, taking nothing, when it does not fit (also above the atlas side).</summary>
    public bool Add(int size, out int x, out int y)
    {
        x = 0;
        y = 0;
        // Below 8 texels a side has cells of none, and a placement would divide by zero.
        if (_minSize <= 0 || size > _maxSize) return false;
        size = Math.Max(size, _minSize);
        var side = size / _minSize;
        var cells = side * side;
        var mask = cells >= Cells ? ulong.MaxValue : (1UL << cells) - 1;
        for (var n = 0; n < Cells; n += cells)
        {
            if ((_occupied & (mask << n)) != 0) continue;
            _occupied |= mask << n;
            ZOrderCurve.GetCoordsFromIndex(n, out var cx, out var cy);
            x = cx * _minSize;
            y = cy * _minSize;
            return true;
        }
        return false;
    }

    /// <summary>Whether the first <paramref name="count"/> sizes (all when negative) could be added in order; this layout is not changed.</summary>
    public readonly bool CanFit(IReadOnlyList<int> sizes, int count = -1)
    {
        var trial = this;
        var n = count < 0 ? sizes.Count : Math.Min(count, sizes.Count);
        for (var i = 0; i < n; i++)
            if (!trial.Add(sizes[i], out _, out _)) return false;
        return true;
    }
}
