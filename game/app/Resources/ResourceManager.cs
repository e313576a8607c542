using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using EngineResources = Platform.Engine.Resources;

namespace Brask.Ivra;

/// <summary>Loads the assets built into the game by path; sprites are also found by name in the atlases start-up hands over.</summary>
public static class ResourceManager
{
    public static List<SpriteAtlas> atlases = new();
    private static Dictionary<string, Sprite>? _spritesFromAtlases;

    /// <summary>The asset as a <typeparamref name="T"/>, or none; data assets hand out what they carry.</summary>
    public static T? LoadAsset<T>(string file) where T : class
    {
        if (string.IsNullOrEmpty(file)) throw new ArgumentNullException(nameof(file));
        var asset = EngineResources.Load(FixPathForResourceLoader(file));
        return asset switch
        {
            T typed => typed,
            DataAsset { Data: T data } => data,
            _ => null,
        };
    }

    public static Sprite? LoadSprite(string file)
    {
        file = file.Replace('/', Path.DirectorySeparatorChar).Replace('\\', Path.DirectorySeparatorChar);
        var sprite = LoadAsset<Sprite>(file);
        if (sprite is not null) return sprite;
        _spritesFromAtlases ??= BuildSpriteIndex();
        if (_spritesFromAtlases.TryGetValue(Path.GetFileNameWithoutExtension(file), out sprite)) return sprite;
        var texture = LoadTexture(file);
        if (texture is null) return null;
        EngineLog.Warning("LoadSprite file: " + file + " converted to Sprite");
        return MakeSpriteFromTexture(texture);
    }

    public static Texture2D? LoadTexture(string file) => LoadAsset<Texture2D>(file);

    public static Sprite MakeSpriteFromTexture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>Only a 2D texture makes a sprite; anything else gives none.</summary>
    public static Sprite? MakeSpriteFromTexture(EngineObject? texture) =>
        texture is Texture2D t ? MakeSpriteFromTexture(t) : null;

    /// <summary>
    /// The path relative to the built-in resources, without its extension. Only a trailing extension is removed:
    /// a folder name that happens to contain the same letters stays intact.
    /// </summary>
    public static string FixPathForResourceLoader(string file)
    {
        var path = file.Replace('\\', '/');
        const string marker = "Resources/";
        var at = path.IndexOf(marker, StringComparison.Ordinal);
        if (at >= 0) path = path[(at + marker.Length)..];
        var lastSlash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        if (dot > lastSlash) path = path[..dot];
        return path;
    }

    private static Dictionary<string, Sprite> BuildSpriteIndex()
    {
        var index = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var atlas in atlases)
        {
            if (!EngineObject.IsAlive(atlas)) continue;
            foreach (var name in atlas.SpriteNames)
                if (atlas.GetSprite(name) is { } s) index[name.Replace("(Clone)", "")] = s;
        }
        return index;
    }

    /// <summary>Forgets the sprite index (tests and a new set of atlases).</summary>
    internal static void ResetSpriteIndex() => _spritesFromAtlases = null;
}

/// <summary>Marks a two-value range field to be edited with a range slider; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxSliderAttribute : Attribute
{
    public float min;
    public float max = 1f;

    public MinMaxSliderAttribute(float min = 0f, float max = 1f)
    {
        this.min = min;
        this.max = max;
    }
}
