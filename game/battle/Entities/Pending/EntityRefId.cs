namespace Brask.Game.Battle.Entities.Pending;

/// <summary>
/// Stand-in for the reference data's record id until the reference database lands: one string, empty meaning
/// "no record", compared ordinally.
/// </summary>
public readonly struct EntityRefId : IEquatable<EntityRefId>
{
    public EntityRefId(string id)
    {
        this.id = id;
    }

    public string id { get; }

    public bool IsNull => string.IsNullOrEmpty(id);

    public bool Equals(EntityRefId other) => string.Equals(id, other.id, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is EntityRefId other && Equals(other);
    public override int GetHashCode() => id == null ? 0 : StringComparer.Ordinal.GetHashCode(id);
    public static bool operator ==(EntityRefId a, EntityRefId b) => a.Equals(b);
    public static bool operator !=(EntityRefId a, EntityRefId b) => !a.Equals(b);
    public static implicit operator string(EntityRefId value) => value.id;
    public override string ToString() => id;
}
