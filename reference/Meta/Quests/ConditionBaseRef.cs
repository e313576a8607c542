using Brask.Reference;

namespace Portable.Reference;

/// <summary>The base of every condition; never stored on its own.</summary>
public abstract class ConditionBaseRef : EntityRef
{
    /// <summary>The condition's result is negated (for a list: after combining).</summary>
    public bool inversed;
}

/// <summary>A condition met when its counted events reach <see cref="count"/>; never stored on its own.</summary>
public abstract class ConditionCounterBaseRef : ConditionBaseRef
{
    public long count;
}
