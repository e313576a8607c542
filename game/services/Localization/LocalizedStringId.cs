/*
 * Pairs a text id with a context and compares both ordinally, so separate instances with the same
 * two parts count as one key in a dictionary or set. The operators and the object override all end
 * in the typed Equals.
 */
namespace Brask.Game.Services.Localization;

/// <summary>The key of a localized text: its id and a context that tells apart texts with the same id.</summary>
public sealed class LocalizedStringId : IEquatable<LocalizedStringId>
{
    private readonly string _id;
    private readonly string _context;

    public LocalizedStringId(string id, string context = "")
    {
        _id = id;
        _context = context;
    }

    public string id => _id;

    public string context => _context;

    public static implicit operator LocalizedStringId(string id) => new(id, string.Empty);

    public bool Equals(LocalizedStringId? other) =>
        other is not null && string.Equals(_id, other._id, StringComparison.Ordinal) && string.Equals(_context, other._context, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is LocalizedStringId other && Equals(other);

    /// <summary>
    /// A null part hashes as 0 instead of throwing.
    /// </summary>
    public override int GetHashCode() => (_id?.GetHashCode() ?? 0) ^ (_context?.GetHashCode() ?? 0);

    /// <summary>
    /// A null left side is settled here, a null right side in Equals.
    /// </summary>
    public static bool operator ==(LocalizedStringId? a, LocalizedStringId? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(LocalizedStringId? a, LocalizedStringId? b) => !(a == b);

    public override string ToString() => string.IsNullOrEmpty(_context) ? _id : $"{_id} ({_context})";
}
