namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the loaded reference data (records by id and type) until the reference database lands.</summary>
public interface IReference
{
}
