namespace Brask.Reference.Json;

/// <summary>How a converter compares a type with its base type.</summary>
public enum TypeMatching
{
    Exact = 0,
    SameOrDerived = 1,
    Generic = 2,
}
