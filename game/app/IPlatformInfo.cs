namespace Brask.Game.App;

/// <summary>Names the platform and the locale, for the server, analytics and content folders.</summary>
public interface IPlatformInfo
{
    string GetLocale();

    string GetPlatform();
}

/// <summary>The platform and the current locale; a platform without a name of its own (this desktop build on Linux) is the empty text.</summary>
public sealed class PlatformInfo : IPlatformInfo
{
    private readonly Func<(string Language, string? Script)> _locale;
    private readonly string _platform;

    public PlatformInfo(Func<(string Language, string? Script)> locale, string? platform = null)
    {
        _locale = locale;
        _platform = platform ?? CurrentPlatform();
    }

    public string GetLocale()
    {
        var (language, script) = _locale();
        return string.IsNullOrEmpty(script) ? language : language + "-" + script;
    }

    public string GetPlatform() => _platform;

    /// <summary>
    /// By the platform the process runs on: "mac", "win", "ios", "android", else empty. Content folders and A/B keys
    /// are built from it, so Linux reads the content folder's root and "localizationMap_".
    /// </summary>
    public static string CurrentPlatform() =>
        OperatingSystem.IsWindows() ? "win"
        : OperatingSystem.IsMacOS() ? "mac"
        : OperatingSystem.IsAndroid() ? "android"
        : OperatingSystem.IsIOS() ? "ios"
        : "";
}
