namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the record of a damage zone until the battle records land.</summary>
public class DamageZoneRef : EntityRef
{
}
