namespace Platform.Engine;

/// <summary>Names of the 32 object layers. Layers 0, 1, 2, 4 and 5 carry the engine's usual built-in names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names a layer (the game's own layers are set up at boot).</summary>
    public static void SetName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
        lock (s_names) s_names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names) return Array.IndexOf(s_names, name);
    }

    /// <summary>The layer's name, or the empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : s_names[layer] ?? "";
}
