namespace Brask.Game.Graphics.Tools;

/// <summary>The Morton (Z-order) index of a cell: bit k of x at bit 2k + 1, bit k of y at bit 2k.</summary>
public static class ZOrderCurve
{
    private static readonly ushort[] _mortonTable = MakeTable();

    private static ushort[] MakeTable()
    {
        var table = new ushort[256];
        for (var i = 0; i < 256; i++)
        {
            var spread = 0;
            for (var k = 0; k < 8; k++) spread |= ((i >> k) & 1) << (2 * k);
            table[i] = (ushort)spread;
        }
        return table;
    }

    /// <summary>For coordinates below 65536.</summary>
    public static int GetIndex(int x, int y) =>
        _mortonTable[(y >> 8) & 255] << 16 | _mortonTable[(x >> 8) & 255] << 17 | _mortonTable[x & 255] << 1 | _mortonTable[y & 255];

    public static void GetCoordsFromIndex(int number, out int x, out int y)
    {
        x = CompactBits(number >> 1);
        y = CompactBits(number);
    }

    // Gathers the even bits 0, 2, ..., 14 into 8 bits.
    private static int CompactBits(int n)
    {
        var result = 0;
        for (var k = 0; k < 8; k++) result |= ((n >> (2 * k)) & 1) << k;
        return result;
    }
}
