using Brask.Reference;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the record of a summoning attack's spawn settings until the battle records land. Kept apart from the record base class so no record formatter is made for it.</summary>
public class SpawnParamsRef
{
    public EntityRefId id;
}
