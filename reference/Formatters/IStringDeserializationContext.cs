namespace Brask.Reference;

/// <summary>Resolves links while fields are read from their text forms.</summary>
public interface IStringDeserializationContext
{
    T GetEntity<T>(EntityRefId id) where T : EntityRef;
}
