/*
 * Unwraps an identifier to its inner text for writing and wraps the text again on reading, so its
 * bytes are those of a string field: a 4-byte string index, with -1 for a null id.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>An identifier, stored exactly as its text through the shared text formatter.</summary>
[Formatter(typeof(EntityRefId))]
public sealed class EntityIdFormatter : Formatter<EntityRefId>
{
    /// <summary>
    /// The string slot must be registered before the first call; RequireFormatter hands back an
    /// unfilled slot as null.
    /// </summary>
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, EntityRefId value, ISerializationContext context) =>
        StaticCaches.RequireFormatter<string?>().Serialize(ref serializeTo, offset, value.id, context);

    public override EntityRefId Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size) =>
        new(StaticCaches.RequireFormatter<string?>().Deserialize(deserializeFrom, offset, context, out size));

    public override string? SerializeToString(EntityRefId value) => value.id;

    public override EntityRefId DeserializeFromString(string? value, IStringDeserializationContext context) => new(value);

    public override bool AreEqual(EntityRefId first, EntityRefId second) => first == second;
}
