namespace Brask.Reference;

/// <summary>What a formatter asks of the container writer: the object index of a record, the string index of a text.</summary>
public interface ISerializationContext
{
    /// <summary>The record's object index, -1 for nothing; a record met for the first time is queued to be written.</summary>
    int GetObjectId(EntityRef? obj);

    /// <summary>The text's string index, -1 for nothing; equal texts share one entry.</summary>
    int GetStringId(string? value);
}
