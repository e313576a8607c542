namespace Ostra.Pravik.Core;

public static class Objects
{
    /// <summary>True when both are the same object or both are missing.</summary>
    public new static bool ReferenceEquals(object? a, object? b) => object.ReferenceEquals(a, b);
}
