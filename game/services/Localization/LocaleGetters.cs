namespace Brask.Game.Services.Localization;

/// <summary>The device's locale: the Android runtime's, else the engine's system language, else the caller's fallback.</summary>
public static class LocaleGetters
{
    /// <summary>The engine language name in use; replaceable for tests.</summary>
    public static Func<string> systemLanguage = () => SystemLanguage.Current();

    public static Locale GetLocale(Locale fallbackLocale)
    {
        var locale = GetLocaleFromAndroid();
        if (locale == Locale.Null) locale = GetLocaleFromEngine();
        return locale == Locale.Null ? fallbackLocale : locale;
    }

    /// <summary>No Android runtime on the desktop: the bridge always fails, which reads as no locale.</summary>
    public static Locale GetLocaleFromAndroid() => Locale.Null;

    public static Locale GetLocaleFromEngine()
    {
        string name;
        try { name = systemLanguage(); }
        catch { return Locale.Null; }
        return name is not null && LanguageTables.languagesToLocales.TryGetValue(name, out var locale) ? locale : Locale.Null;
    }
}
