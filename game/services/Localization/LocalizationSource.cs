namespace Brask.Game.Services.Localization;

public interface ILocalizationSource
{
    /// <summary>The text file the last search chose; none before the first and after a search that chose none.</summary>
    string? localizationResourceName { get; }

    List<LocalizationEntry> GetEntriesForLocale(Locale locale);
}

/// <summary>Chooses the text file of a locale from a locale map; concrete sources say where both come from.</summary>
public abstract class LocalizationSource : ILocalizationSource
{
    public virtual string? localizationResourceName { get; protected set; }

    public virtual List<LocalizationEntry> GetEntriesForLocale(Locale locale)
    {
        localizationResourceName = null;
        var map = LocaleMapFactory() ?? throw new FailedToLoadLocaleMapException();
        var entries = map.localeMap;
        var locales = entries.Select(e => e.locale).ToList();
        var index = LocalizationHelper.FindBestMatchForLocaleInList(locale, locales);
        if (index < 0) throw new FailedToFindFileForLocale(locale);
        var file = entries[index].file;
        localizationResourceName = file;
        var container = GetLocalizationDataContainerByName(file) ?? throw new FailedToLoadLocalizationContainerException();
        var list = container.localizationData?.entries
            ?? throw new FailedToLoadLocalizationContainerException("Either localization data or entries in it were null");
        return new List<LocalizationEntry>(list);
    }

    protected abstract ILocaleMap? LocaleMapFactory();

    protected abstract ILocalizationDataContainer? GetLocalizationDataContainerByName(string name);
}
