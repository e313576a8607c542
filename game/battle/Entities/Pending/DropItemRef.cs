namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the record of a drop item until the battle records land.</summary>
public class DropItemRef : EntityRef
{
}
