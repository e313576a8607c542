namespace Brask.Reference;

/// <summary>The loaded, read-only design data: every record of one container, by identifier and by type.</summary>
public interface IReference
{
    /// <summary>The database identifier: the container's MD5 as 32 lowercase hex digits.</summary>
    string id { get; }

    /// <summary>Every record that is a <typeparamref name="T"/> (subclasses included), in ordinal order of their identifiers.</summary>
    IReadOnlyList<T> GetAll<T>() where T : EntityRef;

    /// <summary>The record with that identifier; fails when it is absent or not a <typeparamref name="T"/>.</summary>
    T Get<T>(EntityRefId id) where T : EntityRef;

    /// <summary>The record with that identifier as a <typeparamref name="T"/>, or nothing.</summary>
    T? Find<T>(EntityRefId id) where T : EntityRef;

    int Count();
}
