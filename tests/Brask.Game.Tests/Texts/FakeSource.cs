/*
 * Stands in for stored texts: With fills Files, and the two overridden lookups hand Map and those
 * containers to the base class, which finds the entries for a locale.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Tests.Texts;

/// <summary>A source over locale maps and containers held in memory; counts reads.</summary>
public sealed class FakeSource : LocalizationSource
{
    /// <summary>
    /// Serves only plain "en" unless replaced; null makes loading fail.
    /// </summary>
    public LocaleMap? Map = new("map", [new LocaleFilePair(new Locale("en"), "en")]);
    public readonly Dictionary<string, ILocalizationDataContainer?> Files = new();
    public int Reads;

    public FakeSource With(string file, params (string Id, string Context, string Value)[] entries)
    {
        Files[file] = new LocalizationDataContainer(file, new LocalizationData { entries = entries.Select(e => new LocalizationEntry(e.Id, e.Context, e.Value)).ToList() });
        return this;
    }

    public override List<LocalizationEntry> GetEntriesForLocale(Locale locale)
    {
        // Counted before the base call, so failed reads count too.
        Reads++;
        return base.GetEntriesForLocale(locale);
    }

    protected override ILocaleMap? LocaleMapFactory() => Map;

    protected override ILocalizationDataContainer? GetLocalizationDataContainerByName(string name) => Files.GetValueOrDefault(name);
}
