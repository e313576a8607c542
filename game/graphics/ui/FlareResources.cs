using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Ui;

/// <summary>The mesh of one flare atlas: quads with their chunk coordinates and the lookup coordinates of their flare's rows.</summary>
public sealed class FlareMesh
{
    public Vector3[] Vertices { get; private set; } = [];
    public Vector2[] Uv0 { get; private set; } = [];
    /// <summary>Channel 1: where the flare's world position lies in the lookup texture.</summary>
    public Vector4[] Uv1 { get; private set; } = [];
    /// <summary>Channel 2: where the flare's tint lies in the lookup texture.</summary>
    public Vector4[] Uv2 { get; private set; } = [];
    public int[] Triangles { get; private set; } = [];
    public int Uploads { get; private set; }

    public void Set(List<Vector3> vertices, List<Vector2> uv0, List<Vector4> uv1, List<Vector4> uv2, List<int> triangles)
    {
        Vertices = vertices.ToArray();
        Uv0 = uv0.ToArray();
        Uv1 = uv1.ToArray();
        Uv2 = uv2.ToArray();
        Triangles = triangles.ToArray();
        Uploads++;
    }

    public void Clear()
    {
        Vertices = [];
        Uv0 = [];
        Uv1 = Uv2 = [];
        Triangles = [];
    }
}

/// <summary>The values one flare atlas is drawn with (the flare program's inputs).</summary>
public sealed class FlareMaterial
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public FlareMaterial(string shaderName) => ShaderName = shaderName;

    public string ShaderName { get; }
    public bool IsDestroyed { get; private set; }

    public void Set(string name, object? value) => _values[name] = value;
    public T? Get<T>(string name) => _values.TryGetValue(name, out var v) && v is T t ? t : default;
    public bool Has(string name) => _values.ContainsKey(name);

    public void Destroy() => IsDestroyed = true;
}

/// <summary>A float texture of four channels, 2 texels high: world positions in row 0, tints in row 1.</summary>
public sealed class FlareCoordsTexture
{
    public FlareCoordsTexture(int width) => Resize(width);

    public int Width { get; private set; }
    public int Height => 2;
    public Vector4[] Pixels { get; private set; } = [];
    public int Uploads { get; private set; }

    public void Resize(int width)
    {
        Width = width;
        Pixels = new Vector4[width * 2];
    }

    /// <summary>Sends mip level 0 (no mips are made).</summary>
    public void Apply() => Uploads++;

    /// <summary>The texel a coordinate samples (nearest), clamped to the texture.</summary>
    public Vector4 Sample(float u, float v)
    {
        var x = Math.Clamp((int)MathF.Floor(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)MathF.Floor(v * 2), 0, 1);
        return Pixels[y * Width + x];
    }
}

/// <summary>Draws one flare atlas mesh with its material into the current target; the desktop backend sets one.</summary>
public interface IFlareMeshDrawer
{
    void DrawFlareMesh(FlareMesh mesh, FlareMaterial material, Matrix4x4 renderMatrix, int pass);
}
