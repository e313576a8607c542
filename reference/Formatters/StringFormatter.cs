/*
 * Keeps only a 4-byte index in the field's bytes; the context turns text into an index on writing
 * and back into text on reading. The text form is the string itself, so null passes through
 * unchanged.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>A text as its 32-bit string index in the container (-1 for nothing).</summary>
[Formatter(typeof(string))]
public sealed class StringFormatter : Formatter<string?>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, string? value, ISerializationContext context)
    {
        ByteBuffer.EnsureRoom(ref serializeTo, offset + 4);
        ByteBuffer.WriteInt32(ref serializeTo, offset, context.GetStringId(value));
        return 4;
    }

    public override string? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var index = ByteBuffer.ReadInt32(deserializeFrom, offset);
        size = 4;
        // Calls the container reader directly when it is the context, and any other context
        // through the interface. Both routes must give the same text for an index.
        return context is ReferenceDeserializer reader ? reader.GetStringById(index) : context.GetStringById(index);
    }

    public override string? SerializeToString(string? value) => value;

    public override string? DeserializeFromString(string? value, IStringDeserializationContext context) => value;

    /// <summary>
    /// Case matters, and null equals null but not the empty string.
    /// </summary>
    public override bool AreEqual(string? first, string? second) => string.Equals(first, second, StringComparison.Ordinal);
}
