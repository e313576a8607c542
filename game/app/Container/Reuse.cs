namespace Ostra.DI;

/// <summary>How often a registration makes a new object.</summary>
public enum Reuse
{
    /// <summary>A new object at every resolution.</summary>
    None = 0,

    /// <summary>One object per scope.</summary>
    Scope = 1,

    /// <summary>One object per scope that holds the registration, also served to its descendant scopes.</summary>
    Hierarchy = 2,
}
