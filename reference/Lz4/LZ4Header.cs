using System.Buffers.Binary;

namespace Brask.LZ4;

/// <summary>
/// The 10-byte header in front of every LZ4 block: "ZV", then the packed and the unpacked size,
/// both signed 32-bit little-endian.
/// </summary>
public sealed class LZ4Header
{
    public const int HeaderSize = 10;
    public const int MaxChunkSize = 65536;

    private const byte MagicZ = 90;
    private const byte MagicV = 86;

    private readonly byte[] _buffer = new byte[HeaderSize];

    public int CompressedSize { get; set; }
    public int UncompressedSize { get; set; }

    /// <summary>True when <paramref name="data"/> holds at least two bytes and starts with "ZV".</summary>
    public static bool HaveProperBlockHeader(byte[] data) =>
        data is { Length: >= 2 } && data[0] == MagicZ && data[1] == MagicV;

    public static byte[] CreateBuffer(int compressedSize, int uncompressedSize)
    {
        var buffer = new byte[HeaderSize];
        buffer[0] = MagicZ;
        buffer[1] = MagicV;
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(2), compressedSize);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(6), uncompressedSize);
        return buffer;
    }

    public static void WriteToStream(int compressedSize, int uncompressedSize, BinaryWriter writer) =>
        writer.Write(CreateBuffer(compressedSize, uncompressedSize));

    /// <summary>
    /// Reads the next header. Returns false when the input has ended cleanly between two blocks.
    /// Short reads are retried, so a stream that delivers a few bytes at a time still reads whole headers.
    /// </summary>
    public bool ReadFromStream(Stream stream)
    {
        var read = stream.ReadAtLeast(_buffer, HeaderSize, throwOnEndOfStream: false);
        if (read == 0) return false;
        if (read != HeaderSize) throw new InvalidDataException("Error reading header from stream");
        ReadFromBuffer(_buffer);
        return true;
    }

    public void ReadFromBuffer(byte[] buffer)
    {
        if (buffer.Length == 0) throw new InvalidDataException("Block header has 0 size.");
        if (!HaveProperBlockHeader(buffer)) throw new InvalidDataException("Incorrect block header");
        CompressedSize = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(2));
        UncompressedSize = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(6));
    }
}
