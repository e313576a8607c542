namespace Utils;

public static class Misc
{
    /// <summary>Layers wrap at 32: layer 33 tests bit 1.</summary>
    public static bool IsInLayerMask(int layer, int mask) => (mask | (1 << (layer % 32))) == mask;
}
