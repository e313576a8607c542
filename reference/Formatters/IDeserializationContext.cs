namespace Brask.Reference;

/// <summary>What a formatter asks of the container reader: records by object index, texts by string index.</summary>
public interface IDeserializationContext
{
    /// <summary>The record at that object index as a <typeparamref name="T"/>, or nothing for -1.</summary>
    T? GetObjectById<T>(int id) where T : EntityRef;

    /// <summary>The text at that string index, or nothing for -1.</summary>
    string? GetStringById(int id);
}
