using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>
/// The generated formatter of one concrete record class: writes and reads the record envelope
/// (class id, size, then the fields in field-index order).
/// </summary>
public interface IClassFormatter
{
    EntityRef CreateInstance();

    /// <summary>Writes the whole envelope at <paramref name="offset"/> and returns its size in bytes.</summary>
    int Serialize(EntityRef obj, [NotNull] ref byte[]? serializeTo, int offset, ISerializationContext context);

    /// <summary>Fills <paramref name="obj"/> from the envelope starting at <paramref name="offset"/>.</summary>
    void Deserialize(EntityRef obj, byte[] deserializeFrom, int offset, IDeserializationContext context);

    /// <summary>The field's text form, or nothing for an index the class does not have.</summary>
    string? SerializeFieldToString(EntityRef obj, int fieldIndex);

    /// <summary>Sets one field from its text form; an unknown index has no effect.</summary>
    void DeserializeFieldFromString(EntityRef obj, int fieldIndex, string? value, IStringDeserializationContext context);

    IReadOnlyDictionary<string, int> fieldnameToInt { get; }

    bool AreFieldsEqual(EntityRef first, EntityRef second, int fieldIndex);

    bool AreEqual(EntityRef first, EntityRef second);
}
