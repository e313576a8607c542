using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Brask.SaveCrash;

/// <summary>
/// Self-checking save contents: the generation, the payload length, the payload, and a SHA-256 of all
/// before it. A file that is cut short or mixes two saves fails <see cref="TryRead"/>.
/// </summary>
public static class SaveContent
{
    private const int HeaderSize = 12;
    private const int HashSize = 32;

    public static byte[] Make(long generation, int seed)
    {
        var random = new Random(HashCode.Combine(generation, seed));
        var length = random.Next(1, 3) == 1 ? random.Next(1, 4096) : random.Next(64 * 1024, 1024 * 1024);
        var bytes = new byte[HeaderSize + length + HashSize];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, generation);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), length);
        random.NextBytes(bytes.AsSpan(HeaderSize, length));
        SHA256.HashData(bytes.AsSpan(0, HeaderSize + length), bytes.AsSpan(HeaderSize + length));
        return bytes;
    }

    public static bool TryRead(byte[] bytes, out long generation)
    {
        generation = -1;
        if (bytes.Length < HeaderSize + HashSize) return false;
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (length < 0 || bytes.Length != HeaderSize + length + HashSize) return false;
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(bytes.AsSpan(0, HeaderSize + length), hash);
        if (!hash.SequenceEqual(bytes.AsSpan(HeaderSize + length))) return false;
        generation = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        return true;
    }
}
