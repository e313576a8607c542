namespace Portable.Reference;

/// <summary>How a condition list combines its conditions.</summary>
public enum ConditionsListBooleanOperations
{
    /// <summary>Every condition must be met; an empty list is met.</summary>
    AND = 0,

    /// <summary>One condition is enough; an empty list is not met.</summary>
    OR = 1,
}
