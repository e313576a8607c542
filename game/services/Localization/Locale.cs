namespace Brask.Game.Services.Localization;

/// <summary>
/// Language, script and region of the texts to show; "*" in any part is a wildcard of locale maps.
/// An absent part is stored as the empty string, so absent and empty compare equal.
/// </summary>
public readonly struct Locale : IEquatable<Locale>
{
    public const string Wildcard = "*";

    public static readonly Locale Null = new(string.Empty, string.Empty, string.Empty);

    public static readonly IEqualityComparer<Locale> equalityComparer = new Comparer();

    private readonly string? _language;
    private readonly string? _script;
    private readonly string? _region;

    public Locale(string? language, string? script = null, string? region = null)
    {
        _language = language ?? string.Empty;
        _script = script ?? string.Empty;
        _region = region ?? string.Empty;
    }

    public Locale(Locale other) : this(other.language, other.script, other.region)
    {
    }

    public string language => _language ?? string.Empty;

    public string script => _script ?? string.Empty;

    public string region => _region ?? string.Empty;

    public bool Equals(Locale other) =>
        string.Equals(language, other.language, StringComparison.Ordinal)
        && string.Equals(script, other.script, StringComparison.Ordinal)
        && string.Equals(region, other.region, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Locale other && Equals(other);

    public override int GetHashCode() => language.GetHashCode() ^ script.GetHashCode() ^ region.GetHashCode();

    public static bool operator ==(Locale a, Locale b) => a.Equals(b);

    public static bool operator !=(Locale a, Locale b) => !a.Equals(b);

    public override string ToString()
    {
        var text = language;
        if (script.Length > 0) text += "-" + script;
        if (region.Length > 0) text += "_" + region;
        return text;
    }

    private sealed class Comparer : IEqualityComparer<Locale>
    {
        public bool Equals(Locale x, Locale y) => x.Equals(y);

        public int GetHashCode(Locale obj) => obj.GetHashCode();
    }
}

/// <summary>One entry of a locale map: the locale and the text file that serves it.</summary>
public sealed class LocaleFilePair
{
    public Locale locale;
    public string file = string.Empty;

    public LocaleFilePair()
    {
    }

    public LocaleFilePair(Locale locale, string file)
    {
        this.locale = locale;
        this.file = file;
    }
}
