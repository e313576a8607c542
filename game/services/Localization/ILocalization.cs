using System.Diagnostics.CodeAnalysis;

namespace Brask.Game.Services.Localization;

/// <summary>Texts by localized-string id, for the current locale.</summary>
public interface ILocalization
{
    Locale locale { get; }

    /// <summary>Raised after the texts were read anew.</summary>
    event Action stringsChanged;

    bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string value);

    bool Contains(LocalizedStringId id);

    string GetString(LocalizedStringId id);
}

/// <summary>The control side of the localization service: switches the source and the locale.</summary>
public interface IControllableLocalization : ILocalization
{
    ILocalizationSource source { get; }

    void SetSourceAndLocale(Locale locale, ILocalizationSource source);
}
