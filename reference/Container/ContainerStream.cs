using System.Buffers;
using System.Buffers.Binary;
using System.IO;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Brask.Reference;

/// <summary>
/// Reads the sections of a container from a stream exactly and keeps them, in order, for the MD5 digest of every
/// byte read. A count that the stream cannot hold fails before anything is allocated for it (when the stream knows
/// its length), and a stream that ends early fails with the section that was cut off. Once started, the digest
/// follows the reading on another core, taking each part of a section as soon as it has been read.
/// </summary>
internal sealed class ContainerStream
{
    private const int Chunk = 1 << 20;
    // A large section is read in parts of this size, each handed to the digest as it arrives.
    private const int DigestStep = 256 << 10;

    private readonly Stream _stream;
    private readonly List<int[]> _rented = [];
    private long _consumed;

    // Every section as read, in stream order: a byte array, or an offset table, whose memory is its bytes; with the
    // bytes in it so far. Shared with the digest under the gate.
    private readonly object _gate = new();
    private readonly List<Section> _read = [];
    private bool _closed, _abandoned;
    private Task<string>? _digest;
    // The reader and the digest both read the pooled tables: the last of the two to finish gives them back.
    private int _tableUsers = 2;

    private sealed class Section(Array bytes, int length)
    {
        public readonly Array Bytes = bytes;
        public readonly int Length = length;
        public int Available;
    }

    public ContainerStream(Stream stream) => _stream = stream;

    /// <summary>Bytes left in the stream, or -1 when the stream cannot tell.</summary>
    private long Remaining => _stream.CanSeek ? Math.Max(0, _stream.Length - _stream.Position) : -1;

    /// <summary>Fills the whole array from the stream; its bytes become part of the digest.</summary>
    public void ReadExactly(byte[] into, string section)
    {
        ReadFromStream(into, section);
        Publish(Add(new Section(into, into.Length)), into.Length);
    }

    /// <summary>Fills a large array in parts, handing each to the digest as soon as it is read.</summary>
    private void ReadInParts(byte[] into, string section)
    {
        var part = Add(new Section(into, into.Length));
        for (var done = 0; done < into.Length;)
        {
            var step = Math.Min(DigestStep, into.Length - done);
            var read = _stream.ReadAtLeast(into.AsSpan(done, step), step, throwOnEndOfStream: false);
            if (read < step)
                throw new InvalidDataException(
                    $"Reference container ends after {_consumed + read} bytes: the {section} needs {into.Length} bytes, only {done + read} were left");
            _consumed += read;
            done += read;
            Publish(part, done);
        }
    }

    private Section Add(Section section)
    {
        lock (_gate) _read.Add(section);
        return section;
    }

    // The digest only ever waits for the next bytes, so one waiter at most.
    private void Publish(Section section, int available)
    {
        lock (_gate)
        {
            section.Available = available;
            Monitor.Pulse(_gate);
        }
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
            if (length > DigestStep) ReadInParts(bytes, section);
            else ReadExactly(bytes, section);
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
        Publish(Add(new Section(whole, whole.Length)), whole.Length);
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
        if (BitConverter.IsLittleEndian) Publish(Add(new Section(offsets, 4 * count)), 4 * count);
        else
        {
            var stored = MemoryMarshal.AsBytes(table).ToArray();
            Publish(Add(new Section(stored, stored.Length)), stored.Length);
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

    /// <summary>
    /// The reader is done with the offset tables; they go back to the pool once the digest is done with them too.
    /// </summary>
    public void ReturnTables() => ReleaseTables();

    private void ReleaseTables()
    {
        if (Interlocked.Decrement(ref _tableUsers) != 0) return;
        foreach (var table in _rented) ArrayPool<int>.Shared.Return(table);
        _rented.Clear();
    }

    /// <summary>
    /// Starts the MD5 of every byte read (32 lowercase hex digits) on another core: it takes the sections read so far
    /// and those read later, as they come, until <see cref="EndDigest"/>. With no other core it runs at the end.
    /// Nothing read may change until it completes.
    /// </summary>
    public void StartDigest()
    {
        if (Environment.ProcessorCount > 1) _digest = Task.Run(Digest);
    }

    /// <summary>
    /// Says that no further section comes and returns the digest; when <paramref name="abandon"/>, the digest stops
    /// at once (the read failed) and is only to be waited for.
    /// </summary>
    public Task<string> EndDigest(bool abandon = false)
    {
        lock (_gate)
        {
            _closed = true;
            _abandoned |= abandon;
            Monitor.PulseAll(_gate);
        }
        if (_digest != null) return _digest;
        try
        {
            return _digest = Task.FromResult(Digest());
        }
        catch (Exception e)
        {
            return _digest = Task.FromException<string>(e);
        }
    }

    private string Digest()
    {
        try
        {
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var index = 0;
            var done = 0;
            while (true)
            {
                Section section;
                int upTo;
                lock (_gate)
                {
                    while (true)
                    {
                        if (_abandoned) return string.Empty;
                        if (index < _read.Count)
                        {
                            section = _read[index];
                            upTo = section.Available;
                            if (done < upTo) break;
                            if (done == section.Length)
                            {
                                index++;
                                done = 0;
                                continue;
                            }
                        }
                        else if (_closed) return Convert.ToHexStringLower(md5.GetHashAndReset());
                        Monitor.Wait(_gate);
                    }
                }
                // All that has arrived of the section in one call: the longer the call, the less a collection that
                // starts meanwhile holds the digest up when it comes back.
                md5.AppendData(section.Bytes is int[] offsets
                    ? MemoryMarshal.AsBytes(offsets.AsSpan())[done..upTo]
                    : ((byte[])section.Bytes).AsSpan(done, upTo - done));
                done = upTo;
            }
        }
        finally
        {
            ReleaseTables();
        }
    }
}
