namespace Brask.Reference;

/// <summary>
/// The identifier of a design record. An absent or empty text names no record. Used as a hash-map key
/// everywhere, so equality (ordinal, case-sensitive) and the hash agree.
/// </summary>
public readonly struct EntityRefId : IEquatable<EntityRefId>
{
    /// <summary>An identifier whose text is the empty string.</summary>
    public static readonly EntityRefId Null = new(string.Empty);

    public EntityRefId(string? id) => this.id = id;

    /// <summary>The identifier's text; absent and empty both mean "no record".</summary>
    public string? id { get; }

    public bool IsNull => string.IsNullOrEmpty(id);

    public bool Equals(EntityRefId other) => string.Equals(id, other.id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is EntityRefId other && Equals(other);

    // Absent and empty both hash to 0 even though they are not equal: equal values still hash alike.
    public override int GetHashCode() => string.IsNullOrEmpty(id) ? 0 : id.GetHashCode();

    public override string? ToString() => id;

    public static implicit operator string?(EntityRefId value) => value.id;

    public static bool operator ==(EntityRefId left, EntityRefId right) => left.Equals(right);

    public static bool operator !=(EntityRefId left, EntityRefId right) => !left.Equals(right);
}
