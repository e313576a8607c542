namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the base of reference records until the battle records land.</summary>
public class EntityRef
{
    public EntityRefId id;

    /// <summary>Runs once after every record of the file exists and is filled; nothing to do in the base.</summary>
    public virtual void CacheReference()
    {
    }
}
