namespace Platform.Engine.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// A font for labels: its metrics (read from the TrueType file, or fixed when there is none) and the file the
/// drawing backend loads. Bold and italic come from sibling files when they exist.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>Where the system's DejaVu fonts are installed (the package fonts-dejavu-core).</summary>
    public static readonly string[] SearchDirectories =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
    };

    public const string DefaultFileName = "DejaVuSans.ttf";

    private static Font? s_default;
    private readonly Font?[] _variants = new Font?[4];

    public Font(string name, IFontMetrics metrics, string? filePath = null, FontStyle style = FontStyle.Normal) : base(name)
    {
        Metrics = metrics ?? throw new ArgumentNullException(nameof(metrics));
        FilePath = filePath;
        Style = style;
    }

    public IFontMetrics Metrics { get; }

    /// <summary>The TrueType file behind the font; none for fixed metrics.</summary>
    public string? FilePath { get; }

    /// <summary>The style this face draws in by itself.</summary>
    public FontStyle Style { get; }

    /// <summary>Bold and italic file names tried beside the regular one.</summary>
    public Dictionary<FontStyle, string> VariantFiles { get; } = new();

    public static Font LoadFromFile(string path, string? name = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The font file '{path}' does not exist.", path);
        var font = new Font(name ?? Path.GetFileNameWithoutExtension(path), TrueTypeFontMetrics.FromFile(path), Path.GetFullPath(path));
        var stem = Path.GetFileNameWithoutExtension(path);
        var dir = Path.GetDirectoryName(font.FilePath!)!;
        // DejaVu names its faces Name-Bold, Name-Oblique, Name-BoldOblique; other families use Italic.
        foreach (var (style, suffixes) in new[]
                 {
                     (FontStyle.Bold, new[] { "-Bold" }),
                     (FontStyle.Italic, new[] { "-Oblique", "-Italic" }),
                     (FontStyle.BoldAndItalic, new[] { "-BoldOblique", "-BoldItalic" }),
                 })
        {
            foreach (var suffix in suffixes)
            {
                var candidate = Path.Combine(dir, stem + suffix + Path.GetExtension(path));
                if (!File.Exists(candidate)) continue;
                font.VariantFiles[style] = candidate;
                break;
            }
        }
        return font;
    }

    /// <summary>The system's DejaVu Sans, or a font with fixed metrics when it is not installed.</summary>
    public static Font Default => s_default ??= LoadDefault();

    /// <summary>The path of the default TrueType file, or none.</summary>
    public static string? FindSystemFont(string fileName = DefaultFileName)
    {
        foreach (var dir in SearchDirectories)
        {
            var p = Path.Combine(dir, fileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static Font LoadDefault()
    {
        var path = FindSystemFont();
        if (path is not null)
        {
            try { return LoadFromFile(path, "DejaVuSans"); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The default font '{path}' could not be read ({e.Message}); labels use fixed metrics.");
            }
        }
        return new Font("Fixed", FixedFontMetrics.Instance);
    }

    /// <summary>The face for a style: a sibling file when there is one, else this font (drawn with a synthetic style).</summary>
    public Font GetVariant(FontStyle style)
    {
        if (style == Style || style == FontStyle.Normal) return this;
        var cached = _variants[(int)style];
        if (cached is not null) return cached;
        Font result = this;
        if (VariantFiles.TryGetValue(style, out var path))
        {
            try { result = new Font(Name + "-" + style, TrueTypeFontMetrics.FromFile(path), path, style); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The font face '{path}' could not be read ({e.Message}).");
            }
        }
        _variants[(int)style] = result;
        return result;
    }
}
