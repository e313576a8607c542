namespace Ostra.Pravik.Core;

public static class Objects
{
    /// <summary>True when both are the same object or both are missing.</summary>
    public static new bool ReferenceEquals(object? a, object? b) => object.ReferenceEquals(a, b);
}
