// Part of the content builder, so the game's build can draw the icons; it runs beside the sound clips' synthesiser.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Brask.Tools.Sprites;

/// <summary>One icon of the sprite set: the name the records use, the shape drawn and its colour ("#RRGGBB").</summary>
public sealed class SpriteRecipe
{
    public string name { get; set; } = "";
    public string shape { get; set; } = "";
    public string color { get; set; } = "#FFFFFF";
}

public sealed class SpriteSetRecipes
{
    public int size { get; set; } = SpriteSynthesizer.DefaultSize;
    public List<SpriteRecipe> sprites { get; set; } = new();
}

/// <summary>
/// Draws the icons of content/ui/icons.json as square RGBA PNG files: a shape filled with its colour, lit from the
/// top, with a dark outline. The same recipes always give the same bytes.
/// </summary>
public static class SpriteSynthesizer
{
    public const int DefaultSize = 64;

    public static readonly IReadOnlyList<string> Shapes =
    [
        "coin", "gem", "star", "hexagon", "bolt", "gear", "heart", "shield", "chest", "chest_open", "face", "burst", "flag",
        "weapon", "grenade", "armor", "helmet", "gloves", "boots",
    ];

    public static SpriteSetRecipes ReadRecipes(string path)
    {
        var recipes = JsonSerializer.Deserialize<SpriteSetRecipes>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip })
            ?? throw new InvalidDataException($"'{path}' holds no sprite recipes.");
        if (recipes.size < 16 || recipes.size > 256) throw new InvalidDataException($"'{path}': the icon size must lie between 16 and 256, not {recipes.size}.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in recipes.sprites)
        {
            if (string.IsNullOrWhiteSpace(s.name) || s.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || s.name.Contains(".."))
                throw new InvalidDataException($"'{path}' has a sprite with the unusable name '{s.name}'.");
            if (!seen.Add(s.name)) throw new InvalidDataException($"'{path}' names the sprite '{s.name}' twice.");
            if (!Shapes.Contains(s.shape)) throw new InvalidDataException($"The sprite '{s.name}' has the unknown shape '{s.shape}'.");
            ParseColor(s.color, s.name);
        }
        return recipes;
    }

    /// <summary>Writes "name.png" for every sprite into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string recipesPath, string outputFolder)
    {
        var recipes = ReadRecipes(recipesPath);
        Directory.CreateDirectory(outputFolder);
        var written = new List<string>();
        foreach (var s in recipes.sprites)
        {
            var path = Path.Combine(outputFolder, s.name + ".png");
            File.WriteAllBytes(path, Png(Draw(s, recipes.size), recipes.size, recipes.size));
            written.Add(path);
        }
        return written;
    }

    /// <summary>The icon's pixels, RGBA, rows from the top.</summary>
    public static byte[] Draw(SpriteRecipe recipe, int size = DefaultSize)
    {
        var (r, g, b) = ParseColor(recipe.color, recipe.name);
        var shape = Shape(recipe.shape);
        var scale = DefaultSize / (float)size;
        var pixels = new byte[size * size * 4];
        const float outline = 2.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = shape(new Vector2((x + 0.5f) * scale, (y + 0.5f) * scale)) / scale;
                var alpha = Math.Clamp(0.5f - d, 0f, 1f);
                if (alpha <= 0) continue;
                // Inside the outline the colour, lit towards the top; the outline a darker shade of it.
                var edge = Math.Clamp(d + outline + 0.5f, 0f, 1f);
                var light = 1.25f - 0.5f * y / size;
                float Channel(byte c) => Math.Clamp(c / 255f * (light * (1 - edge) + 0.35f * edge), 0f, 1f);
                var at = (y * size + x) * 4;
                pixels[at] = (byte)Math.Round(Channel(r) * 255);
                pixels[at + 1] = (byte)Math.Round(Channel(g) * 255);
                pixels[at + 2] = (byte)Math.Round(Channel(b) * 255);
                pixels[at + 3] = (byte)Math.Round(alpha * 255);
            }
        return pixels;
    }

    public static (byte R, byte G, byte B) ParseColor(string text, string name)
    {
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
            return ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        throw new InvalidDataException($"The sprite '{name}' has the colour '{text}', not #RRGGBB.");
    }

    /// <summary>An 8-bit RGBA PNG of the pixels (rows from the top), each row unfiltered.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    // Signed distances in pixels of a 64-pixel icon, y down: below 0 inside. Unions take the minimum, cut-outs the
    // maximum with the negation.
    private static Func<Vector2, float> Shape(string shape) => shape switch
    {
        "coin" => p => Max(Circle(p, new(32, 32), 26), -Ring(p, new(32, 32), 17, 2f)),
        "gem" => p => Polygon(p, new(18, 10), new(46, 10), new(58, 24), new(32, 56), new(6, 24)),
        "star" => p => Star(p, new(32, 34), 28, 12, 5),
        "burst" => p => Star(p, new(32, 32), 29, 17, 8),
        "hexagon" => p => Max(Polygon(p, new(32, 4), new(56, 18), new(56, 46), new(32, 60), new(8, 46), new(8, 18)), -Circle(p, new(32, 32), 9)),
        "bolt" => p => Min(Polygon(p, new(38, 4), new(44, 4), new(34, 28), new(14, 34)), Polygon(p, new(30, 26), new(50, 30), new(26, 60), new(20, 60))),
        "gear" => p => Max(Min(Circle(p, new(32, 32), 20), GearTeeth(p)), -Circle(p, new(32, 32), 8)),
        "heart" => p => Min(Circle(p, new(21, 23), 14), Circle(p, new(43, 23), 14), Polygon(p, new(8, 28), new(56, 28), new(32, 56))),
        "shield" => p => Min(Box(p, 10, 6, 54, 30, 4), Polygon(p, new(10, 26), new(54, 26), new(32, 60))),
        "chest" => p => Min(Box(p, 6, 26, 58, 56, 3), Max(Box(p, 6, 10, 58, 30, 10), -Box(p, 4, 30, 60, 40))),
        "chest_open" => p => Min(Box(p, 6, 30, 58, 58, 3), Polygon(p, new(8, 20), new(54, 6), new(58, 14), new(12, 28))),
        "face" => p => Max(Min(Circle(p, new(32, 30), 24), Box(p, 18, 40, 46, 58, 4)), -Circle(p, new(23, 28), 5), -Circle(p, new(41, 28), 5), -Box(p, 24, 44, 40, 48)),
        "flag" => p => Min(Box(p, 10, 4, 16, 60, 2), Polygon(p, new(16, 8), new(56, 20), new(16, 34))),
        "weapon" => p => Min(Box(p, 8, 18, 56, 29), Box(p, 50, 14, 54, 18), Polygon(p, new(14, 28), new(27, 28), new(22, 54), new(9, 54)),
            Max(Ring(p, new(31, 31), 7, 2.5f), -Box(p, 20, 0, 44, 29))),
        "grenade" => p => Min(Circle(p, new(32, 39), 18), Box(p, 26, 13, 38, 22), Box(p, 36, 15, 48, 19), Ring(p, new(22, 14), 5, 2)),
        "armor" => p => Max(Box(p, 14, 10, 50, 56, 5), -Circle(p, new(32, 8), 11), -Circle(p, new(10, 24), 9), -Circle(p, new(54, 24), 9)),
        "helmet" => p => Min(Max(Circle(p, new(32, 40), 23), p.Y - 40), Box(p, 6, 38, 58, 46, 3)),
        "gloves" => p => Min(Box(p, 20, 28, 44, 56, 4), Box(p, 20, 12, 25, 32, 2), Box(p, 26, 7, 31, 32, 2), Box(p, 32, 9, 37, 32, 2),
            Box(p, 38, 14, 43, 32, 2), Capsule(p, new(22, 42), new(11, 28), 3.5f)),
        "boots" => p => Min(Box(p, 18, 6, 36, 48, 2), Box(p, 18, 38, 50, 54, 3), Circle(p, new(49, 47), 7)),
        _ => throw new InvalidDataException($"Unknown sprite shape '{shape}'."),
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

    /// <summary>A convex shape given clockwise (y down): the largest distance to its edges' lines.</summary>
    private static float Polygon(Vector2 p, params Vector2[] corners)
    {
        var worst = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var e0 = corners[i];
            var edge = corners[(i + 1) % corners.Length] - e0;
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            worst = MathF.Max(worst, Vector2.Dot(p - e0, outward));
        }
        return worst;
    }

    /// <summary>A star of <paramref name="points"/> points: the union of the triangles from its inner ring to each tip.</summary>
    private static float Star(Vector2 p, Vector2 c, float outer, float inner, int points)
    {
        var best = Circle(p, c, inner);
        for (var i = 0; i < points; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / points;
            var half = MathF.PI / points;
            var tip = c + outer * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var left = c + inner * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var right = c + inner * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            best = MathF.Min(best, Polygon(p, left, tip, right, c));
        }
        return best;
    }

    private static float GearTeeth(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            best = MathF.Min(best, Capsule(p, new Vector2(32, 32) + dir * 18, new Vector2(32, 32) + dir * 25, 5));
        }
        return best;
    }
}
