namespace Brask.Game.Ui.Collections;

/// <summary>
/// What a tooltip is about: a hash of the context's type and its ordered parameters, fixed at construction. Two
/// contexts with the same hash are the same tooltip.
/// </summary>
public abstract class TooltipContext : IEquatable<TooltipContext>
{
    private readonly int _hashCode;

    protected TooltipContext(params object?[] hashParams)
    {
        var hash = 17;
        foreach (var p in hashParams) hash = unchecked(hash * 31 + (p?.GetHashCode() ?? 0));
        _hashCode = hash ^ unchecked(GetType().GetHashCode() * 397);
    }

    public override bool Equals(object? obj) => obj is TooltipContext other && other.GetType() == GetType() && Equals(other);

    public override int GetHashCode() => _hashCode;

    public virtual bool Equals(TooltipContext? other)
    {
        if (other is null) return false;
        return ReferenceEquals(this, other) || other._hashCode == _hashCode;
    }
}
