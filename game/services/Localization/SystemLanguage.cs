using System.Globalization;

namespace Brask.Game.Services.Localization;

/// <summary>
/// The desktop's stand-in for the engine's system language: the language of the process environment
/// (LC_ALL, LC_MESSAGES, LANG, as POSIX orders them; then the process culture) under the engine's English
/// language name. The build runs with invariant globalization, so the culture alone would always read "Unknown".
/// </summary>
public static class SystemLanguage
{
    public const string Unknown = "Unknown";

    public static string Current(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return FromPosixLocale(value);
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length == 0 ? Unknown : FromPosixLocale(culture.Replace('-', '_'));
    }

    /// <summary>"de_DE.UTF-8" reads "German"; "zh_TW" "ChineseTraditional"; "C", "POSIX" and unlisted codes "Unknown".</summary>
    public static string FromPosixLocale(string value)
    {
        var text = value;
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
        if (language == "zh")
        {
            if (rest.Contains("HK")) return "Chinese(HongKong)";
            if (rest.Contains("HANT") || rest.Contains("TW") || rest.Contains("MO")) return "ChineseTraditional";
            if (rest.Contains("HANS") || rest.Contains("CN") || rest.Contains("SG")) return "ChineseSimplified";
            return "Chinese";
        }
        if (language is "no" or "nn") language = "nb";
        foreach (var (name, locale) in LanguageTables.languagesToLocales)
        {
            if (locale.language == language && locale.script.Length == 0 && locale.region.Length == 0) return name;
        }
        return Unknown;
    }
}
