using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brask.Reference;

// The four integer formatters: fixed-size two's complement; text is invariant decimal, an empty text reads as 0.

[Formatter(typeof(int))]
public sealed class Int32Formatter : Formatter<int>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, int value, ISerializationContext context)
    {
        ByteBuffer.WriteInt32(ref serializeTo, offset, value);
        return 4;
    }

    public override int Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 4;
        return ByteBuffer.ReadInt32(deserializeFrom, offset);
    }

    public override string SerializeToString(int value) => value.ToString(CultureInfo.InvariantCulture);

    public override int DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? 0 : int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override bool AreEqual(int first, int second) => first == second;
}

[Formatter(typeof(short))]
public sealed class Int16Formatter : Formatter<short>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, short value, ISerializationContext context)
    {
        ByteBuffer.WriteInt16(ref serializeTo, offset, value);
        return 2;
    }

    public override short Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 2;
        return ByteBuffer.ReadInt16(deserializeFrom, offset);
    }

    public override string SerializeToString(short value) => value.ToString(CultureInfo.InvariantCulture);

    public override short DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? (short)0 : short.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override bool AreEqual(short first, short second) => first == second;
}

[Formatter(typeof(long))]
public sealed class Int64Formatter : Formatter<long>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, long value, ISerializationContext context)
    {
        ByteBuffer.WriteInt64(ref serializeTo, offset, value);
        return 8;
    }

    public override long Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 8;
        return ByteBuffer.ReadInt64(deserializeFrom, offset);
    }

    public override string SerializeToString(long value) => value.ToString(CultureInfo.InvariantCulture);

    public override long DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? 0 : long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override bool AreEqual(long first, long second) => first == second;
}

[Formatter(typeof(byte))]
public sealed class ByteFormatter : Formatter<byte>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, byte value, ISerializationContext context)
    {
        ByteBuffer.WriteByte(ref serializeTo, offset, value);
        return 1;
    }

    public override byte Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 1;
        return ByteBuffer.ReadByte(deserializeFrom, offset);
    }

    public override string SerializeToString(byte value) => value.ToString(CultureInfo.InvariantCulture);

    public override byte DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? (byte)0 : byte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override bool AreEqual(byte first, byte second) => first == second;
}
