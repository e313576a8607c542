using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>
/// A link to a record of class <typeparamref name="T"/> (or any subclass) as its 32-bit object index, -1 for
/// nothing. The linked record itself is written once, as a record of the container.
/// </summary>
public sealed class EntityRefFormatter<T> : Formatter<T?>, IElementRunFormatter<T?> where T : EntityRef
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, T? value, ISerializationContext context)
    {
        ByteBuffer.WriteInt32(ref serializeTo, offset, context.GetObjectId(value));
        return 4;
    }

    public override T? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var index = ByteBuffer.ReadInt32(deserializeFrom, offset);
        size = 4;
        // A generic method called through the interface is resolved at run time on every call; the container
        // reader, the context of every load, is called directly.
        return context is ReferenceDeserializer reader ? reader.GetObjectById<T>(index) : context.GetObjectById<T>(index);
    }

    public void DeserializeRun(byte[] deserializeFrom, int offset, Span<T?> into, IDeserializationContext context, out int size)
    {
        if (context is ReferenceDeserializer reader) reader.ReadLinks(deserializeFrom, offset, into);
        else
            for (var i = 0; i < into.Length; i++)
                into[i] = context.GetObjectById<T>(ByteBuffer.ReadInt32(deserializeFrom, offset + 4 * i));
        size = 4 * into.Length;
    }

    public override string? SerializeToString(T? value) =>
        value is null
            ? throw new ArgumentNullException(nameof(value), $"An absent link to {typeof(T).Name} has no text form")
            : value.id.id;

    public override T? DeserializeFromString(string? value, IStringDeserializationContext context) =>
        context.GetEntity<T>(new EntityRefId(value));

    // Links compare by identifier: two distinct objects with equal identifiers are equal.
    public override bool AreEqual(T? first, T? second) =>
        first is null || second is null ? first is null && second is null : first.id == second.id;
}
