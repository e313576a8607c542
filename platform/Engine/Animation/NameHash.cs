using System.Text;

namespace Platform.Engine.Animation;

/// <summary>
/// The animator's name hash: CRC-32 (IEEE) of the UTF-8 bytes, as a signed 32-bit integer. Stable across runs and
/// machines, so hashes may be stored in data and computed once into static fields.
/// </summary>
public static class NameHash
{
    private static readonly uint[] s_table = BuildTable();

    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var crc = 0xFFFFFFFFu;
        Span<byte> buffer = stackalloc byte[256];
        var bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
        foreach (var b in bytes) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
