namespace Portable.Reference;

/// <summary>How an aggregate condition combines its sub-conditions; only ANY and ALL can be evaluated.</summary>
public enum AggregateConditionMode
{
    NONE = 0,
    ANY = 1,
    NOTALL = 2,
    ALL = 3,
}
