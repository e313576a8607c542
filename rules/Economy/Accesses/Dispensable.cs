/*
 * Pairs a record's id with the group it was listed under; AdministrativeRules fills the list, and
 * its Dispense reads only the id, not the type.
 */
namespace Brask.Rules.Economy.Accesses;

public enum DispensableType
{
    Unknown = 0,
    Chest = 1,
    Currency = 2,
    Card = 3,
    Persistent = 4,
    Track = 5,
}

/// <summary>A record an administrator could hand out.</summary>
public sealed class Dispensable
{
    public DispensableType type;
    public string? id;

    public Dispensable()
    {
    }

    public Dispensable(DispensableType type, string id)
    {
        this.type = type;
        this.id = id;
    }

    public DispensableType GetDispensableType() => type;

    public string? GetId() => id;
}
