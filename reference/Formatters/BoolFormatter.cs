using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>One byte: 1 for true, 0 for false; any non-zero byte reads as true.</summary>
[Formatter(typeof(bool))]
public sealed class BoolFormatter : Formatter<bool>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, bool value, ISerializationContext context)
    {
        ByteBuffer.WriteByte(ref serializeTo, offset, value ? (byte)1 : (byte)0);
        return 1;
    }

    public override bool Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 1;
        return ByteBuffer.ReadByte(deserializeFrom, offset) != 0;
    }

    public override string SerializeToString(bool value) => value ? "True" : "False";

    // bool.Parse takes "True"/"False" in any case with surrounding white space and refuses anything else.
    public override bool DeserializeFromString(string? value, IStringDeserializationContext context) =>
        !string.IsNullOrEmpty(value) && bool.Parse(value);

    public override bool AreEqual(bool first, bool second) => first == second;
}
