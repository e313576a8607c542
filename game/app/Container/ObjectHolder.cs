namespace Ostra.DI;

public static class ObjectHolder
{
    /// <summary>The key of every unkeyed registration; no caller can pass an equal key.</summary>
    public static readonly object nullObject = new NullKey();

    private sealed class NullKey
    {
        public override string ToString() => "null";
    }
}
