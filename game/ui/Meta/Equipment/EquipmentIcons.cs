using System.Numerics;
using Brask.Ivra;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// The picture of an equipment icon path: the sprite of that name when the game's resources have one, otherwise a
/// silhouette drawn in code for the kind of slot the name tells (weapon, grenade, armour, helmet, gloves, boots), so an
/// empty slot shows what belongs in it even without art.
/// </summary>
public static class EquipmentIcons
{
    public enum Kind { Any, Weapon, Grenade, Armor, Helmet, Gloves, Boots }

    private const int Size = 64;
    private static readonly Dictionary<Kind, Sprite> s_drawn = new();

    public static Kind KindOf(string? path)
    {
        var name = (path ?? "").ToLowerInvariant();
        if (name.Contains("grenade")) return Kind.Grenade;
        if (name.Contains("weapon") || name.Contains("pistol") || name.Contains("rifle") || name.Contains("gun") || name.Contains("sniper")) return Kind.Weapon;
        if (name.Contains("helmet")) return Kind.Helmet;
        if (name.Contains("armor") || name.Contains("armour") || name.Contains("vest")) return Kind.Armor;
        if (name.Contains("glove")) return Kind.Gloves;
        if (name.Contains("boot")) return Kind.Boots;
        return Kind.Any;
    }

    public static Sprite For(string? path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            try
            {
                if (ResourceManager.LoadSprite(path) is { } art) return art;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A name that is no resource path falls back to the drawn picture.
            }
        }
        return Drawn(KindOf(path));
    }

    public static Sprite Drawn(Kind kind)
    {
        lock (s_drawn)
        {
            if (s_drawn.TryGetValue(kind, out var sprite)) return sprite;
            var name = "equipment_icon_" + kind.ToString().ToLowerInvariant();
            var tex = new Texture2D(Size, Size, name);
            var shape = Shape(kind);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    // Shapes are written with y down, as one draws them; textures count rows from the bottom.
                    var d = shape(new Vector2(x + 0.5f, Size - 1 - y + 0.5f));
                    tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(0.5f - d, 0f, 1f)));
                }
            tex.Apply();
            sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f, default, name);
            s_drawn[kind] = sprite;
            return sprite;
        }
    }

    // Signed distances in pixels: below 0 inside. Unions take the minimum, cut-outs the maximum with the negation.
    private static Func<Vector2, float> Shape(Kind kind) => kind switch
    {
        Kind.Weapon => p => Min(Box(p, 8, 18, 56, 29), Box(p, 50, 14, 54, 18), Quad(p, new(14, 28), new(27, 28), new(22, 54), new(9, 54)),
            Max(Ring(p, new(31, 31), 7, 2.5f), -Box(p, 20, 0, 44, 29))),
        Kind.Grenade => p => Min(Circle(p, new(32, 39), 18), Box(p, 26, 13, 38, 22), Box(p, 36, 15, 48, 19), Ring(p, new(22, 14), 5, 2)),
        Kind.Armor => p => Max(Box(p, 14, 10, 50, 56, 5), -Circle(p, new(32, 8), 11), -Circle(p, new(10, 24), 9), -Circle(p, new(54, 24), 9)),
        Kind.Helmet => p => Min(Max(Circle(p, new(32, 40), 23), p.Y - 40), Box(p, 6, 38, 58, 46, 3)),
        Kind.Gloves => p => Min(Box(p, 20, 28, 44, 56, 4), Box(p, 20, 12, 25, 32, 2), Box(p, 26, 7, 31, 32, 2), Box(p, 32, 9, 37, 32, 2),
            Box(p, 38, 14, 43, 32, 2), Capsule(p, new(22, 42), new(11, 28), 3.5f)),
        Kind.Boots => p => Min(Box(p, 18, 6, 36, 48, 2), Box(p, 18, 38, 50, 54, 3), Circle(p, new(49, 47), 7)),
        _ => p => Math.Abs(p.X - 32) + Math.Abs(p.Y - 32) - 24,
    };

    private static float Min(params float[] d) => d.Min();
    private static float Max(params float[] d) => d.Max();

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float half) => Math.Abs(Vector2.Distance(p, c) - r) - half;

    private static float Box(Vector2 p, float x0, float y0, float x1, float y1, float round = 0)
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2((x1 - x0) / 2 - round, (y1 - y0) / 2 - round);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>A convex four-corner shape given clockwise (y down): the largest distance to its edges' lines.</summary>
    private static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var corners = new[] { a, b, c, d };
        var worst = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var e0 = corners[i];
            var edge = corners[(i + 1) % 4] - e0;
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            worst = MathF.Max(worst, Vector2.Dot(p - e0, outward));
        }
        return worst;
    }
}
