using System.Buffers.Binary;
using System.IO;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Brask.Reference;

/// <summary>
/// Reads the sections of a container from a stream exactly, feeding every byte to the MD5 digest. A count that
/// the stream cannot hold fails before anything is allocated for it (when the stream knows its length), and a
/// stream that ends early fails with the section that was cut off.
/// </summary>
internal sealed class ContainerStream : IDisposable
{
    private const int Chunk = 1 << 20;

    private readonly Stream _stream;
    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private long _consumed;

    public ContainerStream(Stream stream) => _stream = stream;

    /// <summary>Bytes left in the stream, or -1 when the stream cannot tell.</summary>
    private long Remaining => _stream.CanSeek ? Math.Max(0, _stream.Length - _stream.Position) : -1;

    public void ReadExactly(Span<byte> into, string section)
    {
        var read = _stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        if (read < into.Length)
            throw new InvalidDataException(
                $"Reference container ends after {_consumed + read} bytes: the {section} needs {into.Length} bytes, only {read} were left");
        _md5.AppendData(into);
        _consumed += read;
    }

    public int ReadCount(string section)
    {
        Span<byte> bytes = stackalloc byte[4];
        ReadExactly(bytes, section);
        var count = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (count < 0)
            throw new InvalidDataException($"Reference container has a negative {section} ({count}) at byte {_consumed - 4}");
        return count;
    }

    /// <summary>Reads <paramref name="length"/> bytes into a new array of exactly that length.</summary>
    public byte[] ReadSection(long length, string section)
    {
        var remaining = Remaining;
        if (remaining >= 0 && length > remaining)
            throw new InvalidDataException(
                $"Reference container ends after {_consumed + remaining} bytes: the {section} needs {length} bytes, only {remaining} are left");
        if (length > Array.MaxLength)
            throw new InvalidDataException($"Reference container's {section} claims {length} bytes, more than one section can hold");
        if (remaining >= 0 || length <= Chunk)
        {
            // Every byte is overwritten by the read, so the array need not be cleared first.
            var bytes = GC.AllocateUninitializedArray<byte>((int)length);
            ReadExactly(bytes, section);
            return bytes;
        }
        // A stream of unknown length: grow with the data actually received, so a bad header cannot make us
        // allocate gigabytes before we notice the stream is short.
        using var collected = new MemoryStream();
        var buffer = new byte[Chunk];
        var left = length;
        while (left > 0)
        {
            var part = (int)Math.Min(Chunk, left);
            ReadExactly(buffer.AsSpan(0, part), section);
            collected.Write(buffer, 0, part);
            left -= part;
        }
        return collected.ToArray();
    }

    /// <summary>Reads <paramref name="count"/> little-endian offsets straight into the table.</summary>
    public int[] ReadOffsets(int count, string section)
    {
        var remaining = Remaining;
        if (remaining >= 0 && 4L * count > remaining)
            throw new InvalidDataException(
                $"Reference container ends after {_consumed + remaining} bytes: the {section} needs {4L * count} bytes, only {remaining} are left");
        if (remaining < 0 && 4L * count > Chunk)
        {
            var bytes = ReadSection(4L * count, section);
            var decoded = new int[count];
            for (var i = 0; i < count; i++) decoded[i] = ByteBuffer.ReadInt32(bytes, 4 * i);
            return decoded;
        }
        var offsets = GC.AllocateUninitializedArray<int>(count);
        ReadExactly(MemoryMarshal.AsBytes(offsets.AsSpan()), section);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(offsets, offsets);
        return offsets;
    }

    public string DigestText() => Convert.ToHexStringLower(_md5.GetHashAndReset());

    public void Dispose() => _md5.Dispose();
}
