using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>
/// The formatter of one field type: one shared, stateless instance per type, found through
/// <see cref="StaticCaches.GetFormatter{T}"/>. Binary forms are little-endian at any offset.
/// </summary>
public abstract class Formatter<T>
{
    /// <summary>Writes <paramref name="value"/> at <paramref name="offset"/>, growing the buffer when needed; returns the bytes written.</summary>
    public abstract int Serialize([NotNull] ref byte[]? serializeTo, int offset, T value, ISerializationContext context);

    /// <summary>Reads a value at <paramref name="offset"/>; <paramref name="size"/> is the number of bytes consumed.</summary>
    public abstract T Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size);

    public abstract string? SerializeToString(T value);

    public abstract T DeserializeFromString(string? value, IStringDeserializationContext context);

    public abstract bool AreEqual(T first, T second);
}
