namespace Brask.Reference;

/// <summary>
/// Equality of identifiers as <see cref="EntityRefId"/> has it (ordinal), with a cheaper, unrandomised hash for the
/// id maps the reader builds. Design identifiers that differ only in their last characters ("drop_000123",
/// "drop_000124") hash to neighbouring values, so filling a map in object order touches its buckets nearly in
/// order instead of at random. The data is our own design data, not text an outsider chooses to collide.
/// </summary>
public sealed class IdentifierComparer : IEqualityComparer<EntityRefId>
{
    public static readonly IdentifierComparer Instance = new();

    private IdentifierComparer()
    {
    }

    public bool Equals(EntityRefId first, EntityRefId second) => string.Equals(first.id, second.id, StringComparison.Ordinal);

    // Absent and empty both hash to 0, as with the identifier's own hash: equal values still hash alike.
    public int GetHashCode(EntityRefId value)
    {
        var text = value.id;
        if (string.IsNullOrEmpty(text)) return 0;
        var hash = 0;
        foreach (var c in text) hash = hash * 31 + c;
        return hash;
    }
}
