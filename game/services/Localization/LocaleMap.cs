using Platform.Engine;

namespace Brask.Game.Services.Localization;

public interface ILocaleMap
{
    List<LocaleFilePair> localeMap { get; }
}

/// <summary>Which text file serves which locale; list order breaks ties between equal matches.</summary>
public sealed class LocaleMap : EngineObject, ILocaleMap
{
    public LocaleMap() : base(nameof(LocaleMap))
    {
    }

    public LocaleMap(string name, IEnumerable<LocaleFilePair> entries) : base(name) => localeMap = entries.ToList();

    public List<LocaleFilePair> localeMap { get; set; } = new();
}
