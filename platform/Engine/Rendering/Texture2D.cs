namespace Platform.Engine.Rendering;

/// <summary>An RGBA8 image the backend uploads on first use and again after <see cref="Apply"/>.</summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, string name = "Texture") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the bottom up.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply() => Version++;

    private static Texture2D? s_white;

    /// <summary>The engine's plain white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (s_white is null)
            {
                var white = new Texture2D(4, 4, "White");
                Array.Fill(white.Pixels, (byte)255);
                s_white = white;
            }
            return s_white;
        }
    }
}
