using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Platform.Engine;
using Platform.Engine.Rendering;
using System.Numerics;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Meta.Icons;

/// <summary>
/// The icons' sprite set: the embedded "content/ui/icons.json" maps each icon name the records use to a picture the
/// build draws as "content/ui/icons/NAME.png" beside the executable. An icon whose file was not built is a flat disc
/// of its colour, so it still has its place and hue; a name outside the set has no sprite.
/// </summary>
public static class IconSprites
{
    public const string EmbeddedName = "Brask.Content.Ui.icons.json";

    private static readonly object s_gate = new();
    private static IReadOnlyDictionary<string, (string Shape, Color Color)>? s_set;
    private static readonly Dictionary<(string Folder, string Name), Sprite> s_loaded = new();

    /// <summary>The folder of built icons: "content/ui/icons" beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "ui", "icons");

    /// <summary>Every icon name of the set with its shape and colour.</summary>
    public static IReadOnlyDictionary<string, (string Shape, Color Color)> Set
    {
        get
        {
            lock (s_gate) return s_set ??= ReadSet();
        }
    }

    public static bool Has(string? name) => !string.IsNullOrEmpty(name) && Set.ContainsKey(name);

    /// <summary>The icon's sprite, or none when the set does not name it.</summary>
    public static Sprite? Find(string? name, string? folder = null)
    {
        if (string.IsNullOrEmpty(name) || !Set.TryGetValue(name, out var recipe)) return null;
        folder ??= DefaultFolder;
        lock (s_gate)
        {
            if (s_loaded.TryGetValue((folder, name), out var sprite)) return sprite;
            var texture = Load(Path.Combine(folder, name + ".png"), name) ?? Disc(name, recipe.Color);
            sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);
            s_loaded[(folder, name)] = sprite;
            return sprite;
        }
    }

    /// <summary>An icon's place on a template: an image that keeps the picture's shape, empty until shown.</summary>
    public static Image Place(RectTransform parent, string name, Vector2 anchor, Vector2 at, float size, Vector2 pivot)
    {
        var rect = UiObjects.Create(name, parent).Place(anchor, at, new Vector2(size, size), pivot);
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Shows the icon of that name in the image; a name the set lacks hides the image instead of a blank square.</summary>
    public static void Show(Image image, string? name)
    {
        var sprite = Find(name);
        image.Sprite = sprite;
        image.Color = Color.White;
        image.SceneObject.SetActive(sprite is not null);
    }

    /// <summary>Whether the icon's picture was built (and reads) in the folder, not stood in for by its disc.</summary>
    public static bool IsBuilt(string name, string? folder = null) =>
        Load(Path.Combine(folder ?? DefaultFolder, name + ".png"), name) is not null;

    private static IReadOnlyDictionary<string, (string, Color)> ReadSet()
    {
        var result = new Dictionary<string, (string, Color)>(StringComparer.Ordinal);
        using var stream = typeof(IconSprites).Assembly.GetManifestResourceStream(EmbeddedName);
        if (stream is null) return result;
        using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            var hex = s.GetProperty("color").GetString() ?? "#FFFFFF";
            var v = Convert.ToUInt32(hex[1..], 16);
            result[s.GetProperty("name").GetString()!] = (s.GetProperty("shape").GetString() ?? "", new Color((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f));
        }
        return result;
    }

    private static Texture2D? Load(string path, string name)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var (width, height, rgba) = ReadPng(File.ReadAllBytes(path));
            var texture = new Texture2D(width, height, name);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var at = (y * width + x) * 4;
                    // PNG rows run from the top; texture rows from the bottom.
                    texture.SetPixel(x, height - 1 - y, new Color(rgba[at] / 255f, rgba[at + 1] / 255f, rgba[at + 2] / 255f, rgba[at + 3] / 255f));
                }
            texture.Apply();
            return texture;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Icon '{path}' could not be read ({e.Message}); its disc stands in.");
            return null;
        }
    }

    private static Texture2D Disc(string name, Color color)
    {
        const int size = 32;
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f)) - (size / 2f - 2);
                texture.SetPixel(x, y, new Color(color.R, color.G, color.B, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Reads an 8-bit RGBA, non-interlaced PNG, as the content builder writes them (any row filter); anything else is
    /// refused as <see cref="InvalidDataException"/>.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) ReadPng(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException("a PNG chunk runs past the file's end");
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                if (length < 13) throw new InvalidDataException("a short PNG header");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[9] != 6 || body[12] != 0) throw new InvalidDataException("only 8-bit RGBA PNGs without interlacing are read");
                if (width is < 1 or > 4096 || height is < 1 or > 4096) throw new InvalidDataException($"a PNG of {width}x{height} pixels");
            }
            else if (type == "IDAT") data.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (width == 0) throw new InvalidDataException("a PNG without its header");
        var stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the PNG's pixels end early");
                read += n;
            }
        }
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var row = rgba.AsSpan(y * stride, stride);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            var previous = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : default;
            for (var i = 0; i < stride; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0, up = y > 0 ? previous[i] : 0, corner = y > 0 && i >= 4 ? previous[i - 4] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + (left + up) / 2),
                    4 => (byte)(row[i] + Paeth(left, up, corner)),
                    _ => throw new InvalidDataException($"the PNG row filter {filter}"),
                };
            }
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
