using System.Buffers;
using System.Buffers.Binary;
using System.IO;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Brask.Reference;

/// <summary>
/// Reads the sections of a container from a stream exactly and keeps them, in order, for the MD5 digest of every
/// byte read. A count that the stream cannot hold fails before anything is allocated for it (when the stream knows
/// its length), and a stream that ends early fails with the section that was cut off.
/// </summary>
internal sealed class ContainerStream
{
    private const int Chunk = 1 << 20;

    private readonly Stream _stream;
    // Every section as read, in stream order: a byte array, or the first Count entries of an offset table, whose
    // memory is its bytes.
    private readonly List<(Array Section, int Count)> _read = [];
    private readonly List<int[]> _rented = [];
    private long _consumed;

    public ContainerStream(Stream stream) => _stream = stream;

    /// <summary>Bytes left in the stream, or -1 when the stream cannot tell.</summary>
    private long Remaining => _stream.CanSeek ? Math.Max(0, _stream.Length - _stream.Position) : -1;

    /// <summary>Fills the whole array from the stream; its bytes become part of the digest.</summary>
    public void ReadExactly(byte[] into, string section)
    {
        ReadFromStream(into, section);
        _read.Add((into, into.Length));
    }

    private void ReadFromStream(Span<byte> into, string section)
    {
        var read = _stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        if (read < into.Length)
            throw new InvalidDataException(
                $"Reference container ends after {_consumed + read} bytes: the {section} needs {into.Length} bytes, only {read} were left");
        _consumed += read;
    }

    public int ReadCount(string section)
    {
        var bytes = new byte[4];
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
            ReadFromStream(buffer.AsSpan(0, part), section);
            collected.Write(buffer, 0, part);
            left -= part;
        }
        var whole = collected.ToArray();
        _read.Add((whole, whole.Length));
        return whole;
    }

    /// <summary>
    /// Reads <paramref name="count"/> little-endian offsets straight into the first entries of a pooled table, which
    /// stays valid until <see cref="ReturnTables"/>.
    /// </summary>
    public int[] ReadOffsets(int count, string section)
    {
        var remaining = Remaining;
        if (remaining >= 0 && 4L * count > remaining)
            throw new InvalidDataException(
                $"Reference container ends after {_consumed + remaining} bytes: the {section} needs {4L * count} bytes, only {remaining} are left");
        if (remaining < 0 && 4L * count > Chunk)
        {
            var bytes = ReadSection(4L * count, section);
            var decoded = Rent(count);
            for (var i = 0; i < count; i++) decoded[i] = ByteBuffer.ReadInt32(bytes, 4 * i);
            return decoded;
        }
        var offsets = Rent(count);
        var table = offsets.AsSpan(0, count);
        ReadFromStream(MemoryMarshal.AsBytes(table), section);
        if (BitConverter.IsLittleEndian) _read.Add((offsets, count));
        else
        {
            var stored = MemoryMarshal.AsBytes(table).ToArray();
            _read.Add((stored, stored.Length));
            BinaryPrimitives.ReverseEndianness(table, table);
        }
        return offsets;
    }

    // The tables only live while the records are read: pooled, a load leaves no large array behind for them.
    private int[] Rent(int count)
    {
        var table = ArrayPool<int>.Shared.Rent(count);
        _rented.Add(table);
        return table;
    }

    /// <summary>Gives the offset tables back to the pool; nothing may read them afterwards, the digest included.</summary>
    public void ReturnTables()
    {
        foreach (var table in _rented) ArrayPool<int>.Shared.Return(table);
        _rented.Clear();
    }

    /// <summary>
    /// Starts the MD5 of every byte read so far (32 lowercase hex digits) on another core, so that it runs beside the
    /// reading of the records; inline when there is no other core. Nothing read may change until it completes.
    /// </summary>
    public Task<string> StartDigest()
    {
        var sections = _read.ToArray();
        return Environment.ProcessorCount > 1
            ? Task.Run(() => Digest(sections))
            : Task.FromResult(Digest(sections));
    }

    private static string Digest((Array Section, int Count)[] sections)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var (section, count) in sections)
            md5.AppendData(section is int[] offsets ? MemoryMarshal.AsBytes(offsets.AsSpan(0, count)) : (byte[])section);
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }
}
