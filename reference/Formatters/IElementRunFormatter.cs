namespace Brask.Reference;

/// <summary>
/// A formatter whose values all take the same few bytes, so that a collection's elements are read as one run
/// rather than one call each.
/// </summary>
internal interface IElementRunFormatter<T>
{
    /// <summary>
    /// Fills <paramref name="into"/> with the values stored back to back at <paramref name="offset"/>, as one
    /// <see cref="Formatter{T}.Deserialize"/> after another would, failing where it would; <paramref name="size"/> is
    /// the bytes consumed.
    /// </summary>
    void DeserializeRun(byte[] deserializeFrom, int offset, Span<T> into, IDeserializationContext context, out int size);
}
