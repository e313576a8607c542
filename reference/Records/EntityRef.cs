namespace Brask.Reference;

/// <summary>
/// Base class of every design record. A record is created blank by its generated formatter, filled field by
/// field while the container is read, then given one <see cref="CacheReference"/> call once every record of the
/// container exists and every link is resolved. After that it is shared and read-only.
/// </summary>
public class EntityRef
{
    /// <summary>The record's identifier, unique within one database; holds no text until the formatter fills it.</summary>
    public EntityRefId id;

    /// <summary>
    /// Post-load hook, called once per record after the whole database is read. Overrides call the base first;
    /// a hook may read linked records but must not rely on another record's hook having run.
    /// </summary>
    public virtual void CacheReference()
    {
    }
}
