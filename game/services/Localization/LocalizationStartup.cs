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
}
