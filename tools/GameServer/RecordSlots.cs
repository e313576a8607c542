using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brask.Tools.GameServer;

/// <summary>
/// A record kept in two slot files written in turn, each overwritten in place and flushed to disk: a write only ever
/// touches the older slot, so whatever cuts it short the newer one stays whole, and a read takes the newest slot that
/// checks. A slot keeps its size (its text is padded to whole pages), so a flush writes data and no file-system
/// metadata: several times cheaper than a new file renamed over the old one.
/// </summary>
public sealed class RecordSlots
{
    private const int Page = 4096;
    private static readonly string[] Names = ["record.0", "record.1"];

    private readonly string _folder;
    private long _sequence;

    private RecordSlots(string folder, long sequence)
    {
        _folder = folder;
        _sequence = sequence;
    }

    /// <summary>The slots of a folder and the text of the newest whole one (null when none is).</summary>
    public static (RecordSlots slots, string? text) Open(string folder)
    {
        var (sequence, text) = Read(folder);
        return (new RecordSlots(folder, sequence), text);
    }

    /// <summary>The text of the newest whole slot of a folder, with its sequence number; (0, null) when none is.</summary>
    public static (long sequence, string? text) Read(string folder)
    {
        (long sequence, string? text) newest = (0, null);
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path) && Parse(Brask.Core.Files.AtomicFile.ReadAllBytes(path)) is { } slot && slot.sequence > newest.sequence) newest = slot;
        }
        return newest;
    }

    /// <summary>Writes the text over the older slot and flushes it to disk; returns once it is there.</summary>
    public void Write(string text)
    {
        var sequence = _sequence + 1;
        var payloadLength = Encoding.UTF8.GetByteCount(text);
        var buffer = ArrayPool<byte>.Shared.Rent(payloadLength + 64 + Page);
        try
        {
            // The payload after room for the header, which needs its hash; then moved up behind the header.
            var payload = buffer.AsSpan(64, payloadLength);
            Encoding.UTF8.GetBytes(text, payload);
            Span<byte> hash = stackalloc byte[HashLength];
            Hash(sequence, payload, hash);
            var header = sequence.ToString(CultureInfo.InvariantCulture) + " " + payloadLength.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToHexString(hash) + "\n";
            var headerLength = Encoding.ASCII.GetBytes(header, buffer);
            payload.CopyTo(buffer.AsSpan(headerLength));
            var length = (headerLength + payloadLength + Page) / Page * Page;
            buffer.AsSpan(headerLength + payloadLength, length - headerLength - payloadLength).Fill((byte)'\n');
            using var slot = File.OpenHandle(Path.Combine(_folder, Names[sequence % 2]), FileMode.OpenOrCreate, FileAccess.Write);
            RandomAccess.Write(slot, buffer.AsSpan(0, length), 0);
            RandomAccess.FlushToDisk(slot);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        _sequence = sequence;
    }

    private static (long sequence, string text)? Parse(byte[] bytes)
    {
        var end = Array.IndexOf(bytes, (byte)'\n');
        if (end < 0) return null;
        var fields = Encoding.ASCII.GetString(bytes, 0, end).Split(' ');
        if (fields.Length != 3
            || !long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var sequence)
            || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var length)
            || length > bytes.Length - end - 1)
            return null;
        var payload = bytes.AsSpan(end + 1, length);
        Span<byte> hash = stackalloc byte[HashLength];
        Hash(sequence, payload, hash);
        if (!string.Equals(fields[2], Convert.ToHexString(hash), StringComparison.Ordinal)) return null;
        return (sequence, Encoding.UTF8.GetString(payload));
    }

    private const int HashLength = 16;

    private static void Hash(long sequence, ReadOnlySpan<byte> payload, Span<byte> hash)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> prefix = stackalloc byte[sizeof(long)];
        BitConverter.TryWriteBytes(prefix, sequence);
        sha.AppendData(prefix);
        sha.AppendData(payload);
        Span<byte> full = stackalloc byte[32];
        sha.GetHashAndReset(full);
        full[..HashLength].CopyTo(hash);
    }
}
