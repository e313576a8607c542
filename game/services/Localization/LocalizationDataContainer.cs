/*
 * Carries the contents of one text file from reading to lookup. LocalizationJson fills the
 * container, and LocalizationSource copies its entry list, treating absent data or an absent list
 * as a failed load.
 */
using Platform.Engine;

namespace Brask.Game.Services.Localization;

/// <summary>One text of a text file: id and context (its <see cref="LocalizedStringId"/>) and the text.</summary>
public struct LocalizationEntry
{
    public string _id;
    public string _context;
    public string _value;

    public LocalizationEntry(string id, string context, string value)
    {
        _id = id;
        _context = context;
        _value = value;
    }

    /// <summary>
    /// A default struct, or one built from null, has null fields; the getters turn these into empty
    /// strings, so the lookup key built from an entry has no absent part.
    /// </summary>
    public readonly string id => _id ?? string.Empty;

    public readonly string context => _context ?? string.Empty;

    public string value
    {
        readonly get => _value ?? string.Empty;
        set => _value = value;
    }
}

public sealed class LocalizationData
{
    public List<LocalizationEntry>? entries = new();
}

public interface ILocalizationDataContainer
{
    LocalizationData? localizationData { get; }
}

/// <summary>A text file: the texts of one locale.</summary>
public sealed class LocalizationDataContainer : EngineObject, ILocalizationDataContainer
{
    public LocalizationDataContainer() : base(nameof(LocalizationDataContainer))
    {
    }

    public LocalizationDataContainer(string name, LocalizationData? data) : base(name) => localizationData = data;

    public LocalizationData? localizationData { get; set; } = new();
}
