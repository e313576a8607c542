using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>Per-renderer shader values drawn over the shared material's, leaving the material itself alone.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public bool isEmpty => _textures.Count == 0 && _floats.Count == 0 && _vectors.Count == 0;

    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public void Clear()
    {
        _textures.Clear();
        _floats.Clear();
        _vectors.Clear();
    }

    /// <summary>Makes this block hold exactly the other's values.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var (k, v) in other._textures) _textures[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
    }
}

/// <summary>
/// Programs of the game's own that draw a renderer in place of the frame renderer's lit shader, by the shader name of
/// the renderer's material. The frame renderer (and a scriptable pipeline) hands each such renderer, for every camera
/// that sees it, to its program's drawer, which draws it through the device into the camera's target and viewport.
/// </summary>
public static class RendererPrograms
{
    /// <summary>Draws the renderer as the camera sees it; <paramref name="aspect"/> is the drawn area's width over its height.</summary>
    public delegate void Drawer(Renderer renderer, Camera camera, float aspect);

    // Read on every draw of a frame, written once per program.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Drawer> Drawers = new(StringComparer.Ordinal);

    public static void Register(string shaderName, Drawer drawer) => Drawers[shaderName] = drawer;

    public static bool TryGet(string? shaderName, out Drawer drawer)
    {
        drawer = null!;
        return shaderName is not null && !Drawers.IsEmpty && Drawers.TryGetValue(shaderName, out drawer!);
    }
}
