// Part of the content builder, so the game's build can draw the icons; it runs beside the sound clips' synthesiser.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Brask.Utils;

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

    public static IReadOnlyList<string> Shapes => IconShapes.Names;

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

    private static Func<Vector2, float> Shape(string shape) =>
        IconShapes.Find(shape) ?? throw new InvalidDataException($"Unknown sprite shape '{shape}'.");
}
