using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name plus colour, texture, float and vector properties and keywords.
/// Renderers share materials; <see cref="Renderer.Material"/> gives a renderer its own copy on first use.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Standard";
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string shaderName = DefaultShader, string name = "Material") : base(name)
    {
        ShaderName = shaderName;
        _vectors[ColorProperty] = Color.White.ToVector4();
    }

    public Material(Material source) : base(source.Name)
    {
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        _keywords.UnionWith(source._keywords);
        Device = source.Device;
    }

    /// <summary>A device material this one stands for; the frame renderers draw with it as it is (none: by the shader name).</summary>
    public GpuMaterial? Device { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set { _shaderName = value; Version++; }
    }

    private string _shaderName = "";

    /// <summary>Bumped by every change of the material's shader, values, textures or keywords.</summary>
    public int Version { get; private set; }

    /// <summary>Draw order bucket: below 2500 opaque, from 2500 on transparent (drawn after, back to front).</summary>
    public int RenderQueue { get; set; } = 2000;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    private static readonly Dictionary<string, int> s_propertyIds = new();
    private static readonly List<string> s_propertyNames = new();

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_propertyIds)
        {
            if (!s_propertyIds.TryGetValue(name, out var id))
            {
                id = s_propertyNames.Count;
                s_propertyNames.Add(name);
                s_propertyIds[name] = id;
            }
            return id;
        }
    }

    private static string PropertyName(int id)
    {
        lock (s_propertyIds) return s_propertyNames[id];
    }

    public bool HasProperty(int id) => HasProperty(PropertyName(id));
    public float GetFloat(int id) => GetFloat(PropertyName(id));
    public void SetFloat(int id, float value) => SetFloat(PropertyName(id), value);
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }

    public Color GetColor(string name)
    {
        var v = _vectors.GetValueOrDefault(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetColor(string name, Color value) { _vectors[name] = value.ToVector4(); Version++; }
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? texture) { _textures[name] = texture; Version++; }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => _keywords;

    protected internal override EngineObject CloneAsset() => new Material(this);
}
