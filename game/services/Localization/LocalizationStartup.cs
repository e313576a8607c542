using Platform.Engine;

namespace Brask.Game.Services.Localization;

public static class LocalizationStartup
{
    public static readonly Locale FallbackLocale = new("en");

    /// <summary>The key of the root's fallback locale.</summary>
    public const string FallbackLocaleKey = "fallback";

    /// <summary>The texts the game carries, registered in the registry at the first use.</summary>
    public static ResourcesLocalizationSource BuiltInSource(ResourceRegistry registry)
    {
        if (!registry.Contains(ResourcesLocalizationSource.DefaultLocaleMapPath)) BuiltInTexts.RegisterEmbedded(registry);
        return new ResourcesLocalizationSource(ResourcesLocalizationSource.DefaultLocaleMapPath, registry);
    }

    /// <summary>
    /// The application's localization service over a source, for the device's locale. A device locale that no map
    /// entry serves starts the game in "en" with a warning instead of failing the start.
    /// </summary>
    public static Localization Create(ILocalizationSource source, Locale deviceLocale)
    {
        try
        {
            return new Localization(deviceLocale, source);
        }
        catch (FailedToFindFileForLocale e) when (deviceLocale != FallbackLocale)
        {
            EngineLog.Warning($"Localization: {e.Message}; using {FallbackLocale}");
            return new Localization(FallbackLocale, source);
        }
    }
}
