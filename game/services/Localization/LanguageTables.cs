/*
 * Gives the locale for the engine's system language name; LocaleGetters.GetLocaleFromEngine looks
 * names up here, and a name without an entry becomes Locale.Null there, which makes GetLocale use
 * the caller's fallback.
 */
namespace Brask.Game.Services.Localization;

/// <summary>The engine's English names of system languages and their locales.</summary>
public static class LanguageTables
{
    /// <summary>
    /// Keys compare ordinally, so "english" finds nothing. Parts left out are empty strings, not
    /// wildcards: "German" gives language "de" with empty script and region, which scores 1000 +
    /// 100 + 5 = 1105 against a map entry with region "*", but 0 against one with region "DE".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Locale> languagesToLocales = new Dictionary<string, Locale>(StringComparer.Ordinal)
    {
        ["English"] = new("en"),
        ["French"] = new("fr"),
        ["Spanish"] = new("es"),
        ["Portuguese"] = new("pt"),
        ["Italian"] = new("it"),
        ["German"] = new("de"),
        ["Chinese"] = new("zh"),
        ["ChineseSimplified"] = new("zh", "Hans"),
        ["ChineseTraditional"] = new("zh", "Hant"),
        ["Chinese(HongKong)"] = new("zh", null, "HK"),
        ["Dutch"] = new("nl"),
        ["Japanese"] = new("ja"),
        ["Korean"] = new("ko"),
        ["Vietnamese"] = new("vi"),
        ["Russian"] = new("ru"),
        ["Swedish"] = new("sv"),
        ["Danish"] = new("da"),
        ["Finnish"] = new("fi"),
        ["Norwegian"] = new("nb"),
        ["Turkish"] = new("tr"),
        ["Greek"] = new("el"),
        ["Indonesian"] = new("id"),
        ["Malay"] = new("ms"),
        ["Thai"] = new("th"),
        ["Hindi"] = new("hi"),
        ["Czech"] = new("cs"),
        ["Slovak"] = new("sk"),
        ["Ukrainian"] = new("uk"),
        ["Croatian"] = new("hr"),
        ["Catalan"] = new("ca"),
        ["Romanian"] = new("ro"),
        ["Hebrew"] = new("he"),
        ["Arabic"] = new("ar"),
        ["Hungarian"] = new("hu"),
    };
}
