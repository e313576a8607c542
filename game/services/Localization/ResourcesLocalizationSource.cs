using Platform.Engine;

namespace Brask.Game.Services.Localization;

/// <summary>Texts from the engine's built-in resources: the locale map at a path, its files beside it.</summary>
public sealed class ResourcesLocalizationSource : LocalizationSource
{
    public const string DefaultLocaleMapPath = "LocaleMap";

    private readonly string _localeMapPath;
    private readonly ResourceRegistry? _resources;

    /// <param name="resources">The registry to read; none reads the current world's resources.</param>
    public ResourcesLocalizationSource(string localeMapPath, ResourceRegistry? resources = null)
    {
        _localeMapPath = localeMapPath;
        _resources = resources;
    }

    private ResourceRegistry Resources => _resources ?? World.Current.Resources;

    protected override ILocaleMap LocaleMapFactory() =>
        Resources.Load<LocaleMap>(_localeMapPath)
        ?? throw new FailedToLoadLocaleMapException($"Failed to load LocaleMap from resources, path: {_localeMapPath}");

    protected override ILocalizationDataContainer GetLocalizationDataContainerByName(string name)
    {
        var path = Path.Combine(Path.GetDirectoryName(_localeMapPath) ?? string.Empty, name);
        return Resources.Load<LocalizationDataContainer>(path)
            ?? throw new FailedToLoadLocaleMapException($"Failed to load LocalizationDataContainer from resources, path: {path}");
    }
}
