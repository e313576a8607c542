using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brask.Reference;

/// <summary>
/// The integer formatters: fixed-size two's complement, little-endian; the text form is invariant decimal with
/// an optional sign and surrounding white space, and an absent or empty text reads as 0.
/// </summary>
public abstract class IntegerFormatter<T> : Formatter<T>, IElementRunFormatter<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly int Size = default(T).GetByteCount();
    private static readonly bool Unsigned = T.IsZero(T.MinValue);

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, T value, ISerializationContext context)
    {
        ByteBuffer.EnsureRoom(ref serializeTo, offset + Size);
        value.WriteLittleEndian(serializeTo, offset);
        return Size;
    }

    public override T Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = Size;
        var bytes = ByteBuffer.Slice(deserializeFrom, offset, Size);
        // The stored form is the machine's own on little-endian machines: one unaligned load.
        return BitConverter.IsLittleEndian ? MemoryMarshal.Read<T>(bytes) : T.ReadLittleEndian(bytes, Unsigned);
    }

    public void DeserializeRun(byte[] deserializeFrom, int offset, Span<T> into, IDeserializationContext context, out int size)
    {
        size = Size * into.Length;
        if (BitConverter.IsLittleEndian && offset >= 0 && (long)offset + size <= deserializeFrom.Length)
        {
            MemoryMarshal.Cast<byte, T>(deserializeFrom.AsSpan(offset, size)).CopyTo(into);
            return;
        }
        // One at a time, so that a run past the end fails where the value does.
        for (var i = 0; i < into.Length; i++) into[i] = Deserialize(deserializeFrom, offset + Size * i, context, out _);
    }

    public override string SerializeToString(T value) => value.ToString(null, CultureInfo.InvariantCulture);

    public override T DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? T.Zero : T.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override bool AreEqual(T first, T second) => first == second;
}

[Formatter(typeof(int))]
public sealed class Int32Formatter : IntegerFormatter<int>;

[Formatter(typeof(short))]
public sealed class Int16Formatter : IntegerFormatter<short>;

[Formatter(typeof(long))]
public sealed class Int64Formatter : IntegerFormatter<long>;

[Formatter(typeof(byte))]
public sealed class ByteFormatter : IntegerFormatter<byte>;
