using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>A rectangle of a texture with a pivot, a nine-slice border (left, bottom, right, top, in pixels) and pixels per unit.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite rectangle must lie inside the {texture.Width}x{texture.Height} texture '{texture.Name}'.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        return new Sprite(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit, border);
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in its texture (from the bottom-left).</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>The texture coordinates of the sprite: min x, min y, max x, max y.</summary>
    public Vector4 OuterUv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The texture coordinates inside the border.</summary>
    public Vector4 InnerUv => new((Rect.X + Border.X) / Texture.Width, (Rect.Y + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);

    protected internal override EngineObject CloneAsset() => new Sprite(Name, Texture, Rect, Pivot, PixelsPerUnit, Border);
}

/// <summary>Named sprites that share textures, loaded from the resources registry.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites) : base(name)
    {
        foreach (var s in sprites)
            if (!_sprites.TryAdd(s.Name, s)) throw new ArgumentException($"The atlas '{name}' holds two sprites named '{s.Name}'.", nameof(sprites));
    }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>The sprite of that name (a trailing "(Clone)" is ignored), or none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        const string clone = "(Clone)";
        return name.EndsWith(clone, StringComparison.Ordinal) && _sprites.TryGetValue(name[..^clone.Length], out s) ? s : null;
    }

    /// <summary>Cuts a texture into a grid of sprites named prefix + index, row by row from the top.</summary>
    public static SpriteAtlas FromGrid(string name, Texture2D texture, int cellWidth, int cellHeight, string prefix, float pixelsPerUnit = 100f)
    {
        var list = new List<Sprite>();
        var columns = texture.Width / cellWidth;
        var rows = texture.Height / cellHeight;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                list.Add(Sprite.Create(texture, new Rect(c * cellWidth, texture.Height - (r + 1) * cellHeight, cellWidth, cellHeight),
                    new Vector2(0.5f, 0.5f), pixelsPerUnit, default, prefix + list.Count));
        return new SpriteAtlas(name, list);
    }
}
