using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>The texel formats of GPU render textures.</summary>
public enum GpuTextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    ARGB32,
    /// <summary>One 32-bit float channel.</summary>
    RFloat,
    /// <summary>Depth only, sampled as a texture.</summary>
    Depth,
    /// <summary>Four 32-bit float channels: a lookup table filled on the CPU, sampled without filtering.</summary>
    ARGBFloat,
}

/// <summary>
/// A render texture of the graphics device: made by <see cref="IGpu.Create"/>, drawn into as a target and read by
/// shaders. Headless it is a size and a lifetime.
/// </summary>
public sealed class GpuTexture
{
    public GpuTexture(string name, int width, int height, GpuTextureFormat format = GpuTextureFormat.ARGB32, int depthBits = 0, int msaa = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        DepthBits = depthBits;
        Msaa = msaa;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public GpuTextureFormat Format { get; }
    public int DepthBits { get; set; }
    public int Msaa { get; }

    /// <summary>The backend's object once created; none before and after destruction.</summary>
    public object? Native { get; set; }

    public bool IsCreated => Native is not null;

    /// <summary>Texels to upload, row by row from the bottom (a lookup table made on the CPU); none for a render target.</summary>
    public Color[]? Pixels { get; private set; }

    /// <summary>Raised by every <see cref="SetPixels"/>, so the backend uploads once per change.</summary>
    public int PixelsVersion { get; private set; }

    /// <summary>Float texels to upload, row by row from the bottom; only a <see cref="GpuTextureFormat.ARGBFloat"/> texture has them.</summary>
    public Vector4[]? FloatPixels { get; private set; }

    /// <summary>
    /// Colour stored sRGB-encoded: a target encodes what is drawn into it and decodes what is read from it, so
    /// shaders see linear values; uploaded texels are decoded when sampled. Set before the texture is made.
    /// </summary>
    public bool Srgb { get; set; }

    /// <summary>Mip levels on the device: 1 until <see cref="IGpu.GenerateMips"/> made the chain, or the levels given.</summary>
    public int MipCount { get; set; } = 1;

    /// <summary>Every level to upload, level 0 first (its <see cref="Pixels"/>); none for a render target.</summary>
    public IReadOnlyList<Color[]>? PixelLevels { get; private set; }

    public void SetPixels(Color[] pixels) => SetPixels([pixels]);

    /// <summary>Texels of level 0 and of as many smaller levels as given, each half the one above (at least 1).</summary>
    public void SetPixels(IReadOnlyList<Color[]> levels)
    {
        if (Format == GpuTextureFormat.ARGBFloat) throw new InvalidOperationException($"{Name} holds float texels; it takes four floats a texel.");
        var full = 1 + (int)Math.Log2(Math.Max(Width, Height));
        if (levels.Count < 1 || levels.Count > full) throw new ArgumentException($"{Name} has 1 to {full} mip levels, not {levels.Count}.", nameof(levels));
        for (var m = 0; m < levels.Count; m++)
        {
            var count = Math.Max(1, Width >> m) * Math.Max(1, Height >> m);
            if (levels[m].Length != count)
                throw new ArgumentException(m == 0 ? $"{Name} takes {count} texels, not {levels[m].Length}." : $"{Name} level {m} takes {count} texels, not {levels[m].Length}.", nameof(levels));
        }
        Pixels = levels[0];
        PixelLevels = levels.ToArray();
        MipCount = levels.Count;
        PixelsVersion++;
    }

    /// <summary>Mip level 0 of a float texture, uploaded as it stands (no mips are made).</summary>
    public void SetPixels(Vector4[] pixels)
    {
        if (Format != GpuTextureFormat.ARGBFloat) throw new InvalidOperationException($"{Name} is {Format}; only an {nameof(GpuTextureFormat.ARGBFloat)} texture takes float texels.");
        if (pixels.Length != Width * Height) throw new ArgumentException($"{Name} takes {Width * Height} texels, not {pixels.Length}.", nameof(pixels));
        FloatPixels = pixels;
        PixelsVersion++;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>How a mesh draw mixes with the target: none (the default, opaque), source-alpha over, or added.</summary>
public enum GpuBlend
{
    None,
    Alpha,
    Additive,
}

/// <summary>A shader: named passes, each a GLSL 330 vertex and fragment program pair.</summary>
public sealed class GpuShader
{
    public GpuShader(string name, params GpuShaderPass[] passes)
    {
        Name = name;
        Passes = passes;
    }

    public string Name { get; }
    public IReadOnlyList<GpuShaderPass> Passes { get; }
}

/// <summary>One pass of a shader. Keywords enabled globally or on the material reach it as #define lines.</summary>
public sealed record GpuShaderPass(string Name, string Vertex, string Fragment);

/// <summary>A shader with its own values; values a material lacks are read from the globals.</summary>
public sealed class GpuMaterial
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public GpuMaterial(GpuShader shader, string name)
    {
        Shader = shader;
        Name = name;
    }

    public GpuShader Shader { get; }
    public string Name { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// A full-screen draw on sRGB texels as they are stored: its textures are read without decoding and its target
    /// is written without encoding (a copy or a table lookup of encoded colours needs neither).
    /// </summary>
    public bool StoredSrgb { get; set; }

    /// <summary>The draw lays down depth (and stencil) only: no colour is written.</summary>
    public bool DepthOnly { get; set; }

    /// <summary>
    /// A full-screen draw at the far plane, behind what is drawn: tested against the depth, it colours only the
    /// pixels that still hold the cleared far depth, and writes none.
    /// </summary>
    public bool BehindDepth { get; set; }

    /// <summary>
    /// A full-screen draw that reads each texture of the drawn area's size once per pixel, at the pixel's own place:
    /// that is a texel centre, where filtering gives the texel's own value, so the device may read it by nearest texel.
    /// </summary>
    public bool OneTapPerPixel { get; set; }
    public IReadOnlyDictionary<string, object> Values => _values;

    public void SetFloat(string name, float value) => _values[name] = value;
    public void SetVector(string name, Vector4 value) => _values[name] = value;
    public void SetColor(string name, Color value) => _values[name] = value.ToVector4();
    public void SetMatrix(string name, Matrix4x4 value) => _values[name] = value;
    public void SetTexture(string name, GpuTexture? texture)
    {
        if (texture is null) _values.Remove(name);
        else _values[name] = texture;
    }

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) && v is Vector4 vector ? vector : default;
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) && v is float f ? f : 0f;
    public GpuTexture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v as GpuTexture : null;

    public void Destroy() => IsDestroyed = true;
}

/// <summary>Global shader values and keywords: what every shader reads when its material does not set a value.</summary>
public static class ShaderGlobals
{
    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void EnableKeyword(string keyword)
    {
        lock (Gate) s_keywords.Add(keyword);
    }

    public static void DisableKeyword(string keyword)
    {
        lock (Gate) s_keywords.Remove(keyword);
    }

    public static bool IsKeywordEnabled(string keyword)
    {
        lock (Gate) return s_keywords.Contains(keyword);
    }

    public static IReadOnlyCollection<string> Keywords
    {
        get
        {
            lock (Gate) return s_keywords.ToArray();
        }
    }

    public static void SetFloat(string name, float value) => Set(name, value);
    public static void SetInt(string name, int value) => Set(name, (float)value);
    public static void SetVector(string name, Vector4 value) => Set(name, value);
    public static void SetMatrix(string name, Matrix4x4 value) => Set(name, value);
    public static void SetVectorArray(string name, Vector4[] values) => Set(name, values.ToArray());
    public static void SetMatrixArray(string name, Matrix4x4[] values) => Set(name, values.ToArray());
    public static void SetTexture(string name, GpuTexture? texture) => Set(name, texture);

    public static object? Get(string name)
    {
        lock (Gate) return s_values.GetValueOrDefault(name);
    }

    public static Vector4 GetVector(string name) => Get(name) is Vector4 v ? v : default;
    public static Matrix4x4 GetMatrix(string name) => Get(name) is Matrix4x4 m ? m : Matrix4x4.Identity;

    private static void Set(string name, object? value)
    {
        lock (Gate)
        {
            if (value is null) s_values.Remove(name);
            else s_values[name] = value;
        }
    }
}

/// <summary>
/// The graphics device outside the world's own drawing: render textures, the active target and viewport, clears,
/// full-screen quads and meshes through a material pass. The desktop backend draws with OpenGL; headless, every call
/// is recorded.
/// </summary>
public interface IGpu
{
    bool SupportsDepthTextures { get; }
    int MaxTextureSize { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    /// <summary>Creates the texture on the device; false when it could not be made.</summary>
    bool Create(GpuTexture texture);
    void Destroy(GpuTexture texture);

    /// <summary>The active colour target (none: the window).</summary>
    GpuTexture? ActiveTarget { get; }

    /// <summary>Makes the texture (none: the window) the target; the depth target, when given, replaces its own depth.</summary>
    void SetTarget(GpuTexture? color, GpuTexture? depth = null);
    void SetViewport(int x, int y, int width, int height);

    /// <summary>The stencil test of the draws that follow, until set again (none: no test, nothing written).</summary>
    void SetStencil(GpuStencil? stencil);

    /// <summary>Clearing the depth clears the target's stencil to 0 as well.</summary>
    void Clear(bool depth, bool color, Vector4 rgba);

    /// <summary>Draws the 0..1 screen quad with the pass.</summary>
    void DrawQuad(GpuMaterial material, int pass);

    /// <summary>
    /// Draws a mesh whose positions, times the matrix ("mvp" in the shader), are clip coordinates, in the screen
    /// quad's state: no culling, no blend, no depth unless the material draws behind depth.
    /// </summary>
    void DrawScreenMesh(Mesh mesh, Matrix4x4 matrix, GpuMaterial material, int pass);

    /// <summary>
    /// Draws a mesh with the matrices and the pass; the shader sees "mvp", "matModel", "matView", "matProjection".
    /// Vertex colours reach it as "vertexColor", tangents as "vertexTangent", the second and third channels as
    /// "vertexTexCoord2" and "vertexTexCoord3" (location 6). A blended draw tests depth but writes none.
    /// </summary>
    void DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, GpuMaterial material, int pass, GpuBlend blend = GpuBlend.None);

    /// <summary>Makes the mip chain of a colour target from its drawn base level; it then samples between levels.</summary>
    void GenerateMips(GpuTexture texture);

    /// <summary>
    /// Copies the depth a target draws with (a depth texture's own, or a colour target's) into a depth texture of the
    /// same size, so a pass can sample the scene's depth while the target's own stays bound. The active target stays.
    /// </summary>
    void CopyDepth(GpuTexture source, GpuTexture destination);

    /// <summary>Reads a texel of a colour target (tests and the debug view); transparent black headless.</summary>
    Vector4 ReadPixel(GpuTexture texture, int x, int y);

    /// <summary>Whether the device backs the engine's built-in shader of that name (<see cref="BuiltinShaders"/>).</summary>
    bool HasBuiltinShader(string name) => true;

    /// <summary>Frees what the device holds for a mesh that was destroyed (its vertex arrays).</summary>
    void Release(Mesh mesh)
    {
    }
}

/// <summary>The process's graphics device: the desktop backend once a window opened, else the headless one.</summary>
public static class Gpu
{
    private static IGpu? s_current;

    public static IGpu Current
    {
        get => s_current ??= new HeadlessGpu();
        set => s_current = value;
    }
}

/// <summary>A device with no pixels: textures always create, every call is written to <see cref="Calls"/>.</summary>
public sealed class HeadlessGpu : IGpu
{
    private int _next;

    public List<string> Calls { get; } = new();
    public bool SupportsDepthTextures { get; set; } = true;
    public int MaxTextureSize { get; set; } = 16384;
    public int WindowWidth { get; set; } = 1920;
    public int WindowHeight { get; set; } = 1080;
    public GpuTexture? ActiveTarget { get; private set; }
    public Func<GpuTexture, bool>? Refuse { get; set; }

    /// <summary>The built-in shaders this device lacks.</summary>
    public HashSet<string> MissingBuiltinShaders { get; } = new(StringComparer.Ordinal);

    public bool HasBuiltinShader(string name) => !MissingBuiltinShaders.Contains(name);

    public bool Create(GpuTexture texture)
    {
        if (Refuse?.Invoke(texture) == true) return false;
        texture.Native = ++_next;
        Calls.Add($"create {texture}");
        return true;
    }

    public void Destroy(GpuTexture texture)
    {
        if (ReferenceEquals(ActiveTarget, texture)) ActiveTarget = null;
        texture.Native = null;
        Calls.Add($"destroy {texture}");
    }

    public void SetTarget(GpuTexture? color, GpuTexture? depth = null)
    {
        ActiveTarget = color;
        Calls.Add($"target {color?.Name ?? "window"}");
    }

    public void SetViewport(int x, int y, int width, int height) => Calls.Add($"viewport {x} {y} {width} {height}");

    public void SetStencil(GpuStencil? stencil) => Calls.Add(stencil is { } s ? $"stencil {s}" : "stencil off");

    /// <summary>The colour of the last clear that cleared colour.</summary>
    public Vector4 LastClearColor { get; private set; }

    public void Clear(bool depth, bool color, Vector4 rgba)
    {
        if (color) LastClearColor = rgba;
        Calls.Add($"clear {(depth ? "depth" : "")}{(color ? " color" : "")}");
    }

    public void DrawQuad(GpuMaterial material, int pass) => Calls.Add($"quad {material.Shader.Name}#{pass}");

    /// <summary>"screen MESH SHADER#PASS".</summary>
    public void DrawScreenMesh(Mesh mesh, Matrix4x4 matrix, GpuMaterial material, int pass) => Calls.Add($"screen {mesh.Name} {material.Shader.Name}#{pass}");

    /// <summary>"mesh NAME SHADER#PASS", then the blend when there is one and the extra channels the mesh carries.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, GpuMaterial material, int pass, GpuBlend blend = GpuBlend.None)
    {
        var call = $"mesh {mesh.Name} {material.Shader.Name}#{pass}";
        if (blend != GpuBlend.None) call += " " + blend.ToString().ToLowerInvariant();
        var n = mesh.Vertices.Length;
        if (n > 0 && mesh.Colors.Length == n) call += " colors";
        if (n > 0 && mesh.Uvs2.Length == n) call += " uv2";
        if (n > 0 && mesh.Uvs3.Length == n) call += " uv3";
        Calls.Add(call);
    }

    public void GenerateMips(GpuTexture texture)
    {
        texture.MipCount = 1 + (int)Math.Log2(Math.Max(texture.Width, texture.Height));
        Calls.Add($"mips {texture.Name}");
    }

    public void CopyDepth(GpuTexture source, GpuTexture destination) => Calls.Add($"copy depth {source.Name} to {destination.Name}");

    public Vector4 ReadPixel(GpuTexture texture, int x, int y) => default;

    /// <summary>The destroyed meshes the device was told to free, in order.</summary>
    public List<Mesh> Released { get; } = new();

    public void Release(Mesh mesh) => Released.Add(mesh);
}
