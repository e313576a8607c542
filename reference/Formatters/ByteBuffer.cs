using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>
/// Little-endian reads and writes at any offset of a growable byte buffer. Writes make room first; reads never
/// grow anything and fail with a range error past the end.
/// </summary>
public static class ByteBuffer
{
    /// <summary>
    /// Makes the buffer at least <paramref name="needed"/> bytes long, keeping its content: an absent buffer gets
    /// exactly that many bytes; a short one grows to 256 for small needs, otherwise to the larger of the need and
    /// twice its length, so that writing n records costs amortised O(n).
    /// </summary>
    public static void EnsureRoom([NotNull] ref byte[]? buffer, int needed)
    {
        if (buffer == null)
        {
            buffer = new byte[needed];
            return;
        }
        if (buffer.Length >= needed) return;
        var size = needed <= 255 ? 256 : Math.Max(needed, (int)Math.Min(Array.MaxLength, 2L * buffer.Length));
        Array.Resize(ref buffer, size);
    }

    public static void WriteByte([NotNull] ref byte[]? buffer, int offset, byte value)
    {
        EnsureRoom(ref buffer, offset + 1);
        buffer[offset] = value;
    }

    public static void WriteInt16([NotNull] ref byte[]? buffer, int offset, short value)
    {
        EnsureRoom(ref buffer, offset + 2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(offset), value);
    }

    public static void WriteInt32([NotNull] ref byte[]? buffer, int offset, int value)
    {
        EnsureRoom(ref buffer, offset + 4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(offset), value);
    }

    public static void WriteInt64([NotNull] ref byte[]? buffer, int offset, long value)
    {
        EnsureRoom(ref buffer, offset + 8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(offset), value);
    }

    public static void WriteSingle([NotNull] ref byte[]? buffer, int offset, float value)
    {
        EnsureRoom(ref buffer, offset + 4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(offset), value);
    }

    public static void WriteDouble([NotNull] ref byte[]? buffer, int offset, double value)
    {
        EnsureRoom(ref buffer, offset + 8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(offset), value);
    }

    public static void WriteBytes([NotNull] ref byte[]? buffer, int offset, ReadOnlySpan<byte> bytes)
    {
        EnsureRoom(ref buffer, offset + bytes.Length);
        bytes.CopyTo(buffer.AsSpan(offset));
    }

    public static byte ReadByte(byte[] buffer, int offset) => Slice(buffer, offset, 1)[0];

    public static short ReadInt16(byte[] buffer, int offset) => BinaryPrimitives.ReadInt16LittleEndian(Slice(buffer, offset, 2));

    public static int ReadInt32(byte[] buffer, int offset) => BinaryPrimitives.ReadInt32LittleEndian(Slice(buffer, offset, 4));

    public static long ReadInt64(byte[] buffer, int offset) => BinaryPrimitives.ReadInt64LittleEndian(Slice(buffer, offset, 8));

    public static float ReadSingle(byte[] buffer, int offset) => BinaryPrimitives.ReadSingleLittleEndian(Slice(buffer, offset, 4));

    public static double ReadDouble(byte[] buffer, int offset) => BinaryPrimitives.ReadDoubleLittleEndian(Slice(buffer, offset, 8));

    /// <summary>The <paramref name="length"/> bytes at <paramref name="offset"/>; a range error when they are not all inside the buffer.</summary>
    public static ReadOnlySpan<byte> Slice(byte[] buffer, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > buffer.Length) ThrowPastTheEnd(buffer, offset, length);
        return new ReadOnlySpan<byte>(buffer, offset, length);
    }

    // Apart, so that the check itself stays small enough to be inlined into every read.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowPastTheEnd(byte[] buffer, int offset, int length) =>
        throw new ArgumentOutOfRangeException(nameof(offset), offset,
            $"Reading {length} bytes at offset {offset} runs past the end of the {buffer.Length}-byte buffer");
}
