namespace Brask.Game.Ui.Collections;

/// <summary>
/// What a tooltip is about: a key made of the context's type and its ordered parameters. Two contexts are the same
/// tooltip when type and parameters are equal; the hash alone never decides, so a collision cannot merge two tooltips.
/// </summary>
public abstract class TooltipContext : IEquatable<TooltipContext>
{
    private readonly int _hashCode;
    private readonly object?[] _hashParams;

    protected TooltipContext(params object?[] hashParams)
    {
        _hashParams = hashParams;
        var hash = 17;
        foreach (var p in hashParams) hash = unchecked(hash * 31 + (p?.GetHashCode() ?? 0));
        _hashCode = hash ^ unchecked(GetType().GetHashCode() * 397);
    }

    public override bool Equals(object? obj) => obj is TooltipContext other && Equals(other);

    public override int GetHashCode() => _hashCode;

    public virtual bool Equals(TooltipContext? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (other._hashCode != _hashCode || other.GetType() != GetType() || other._hashParams.Length != _hashParams.Length) return false;
        for (var i = 0; i < _hashParams.Length; i++)
            if (!Equals(_hashParams[i], other._hashParams[i])) return false;
        return true;
    }
}
