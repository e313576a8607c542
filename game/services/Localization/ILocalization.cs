using System.Diagnostics.CodeAnalysis;

namespace Brask.Game.Services.Localization;

/// <summary>Texts by localized-string id, in the current locale.</summary>
public interface ILocalization
{
    /// <summary>The current locale.</summary>
    Locale locale { get; }

    /// <summary>
    /// Raised, in registration order, after the strings of a new source or locale have been read. Handlers added or
    /// removed while it runs take effect after it ends.
    /// </summary>
    event Action stringsChanged;

    /// <summary>True with the text when the current strings hold an entry of an equal id and context; never raises for an absent one.</summary>
    bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string text);

    bool Contains(LocalizedStringId id);

    /// <summary>The entry's text; an absent entry raises <see cref="LocalizationEntryNotFoundException"/>.</summary>
    string GetString(LocalizedStringId id);
}

/// <summary>The control side of the localization service: switches the source and the locale.</summary>
public interface IControllableLocalization : ILocalization
{
    ILocalizationSource source { get; }

    void SetSourceAndLocale(Locale locale, ILocalizationSource source);
}

/// <summary>
/// A text id and its context (possibly empty, never absent); equal when both texts are equal (ordinal). A plain
/// string converts to the id with an empty context, as code all over the game writes text ids.
/// </summary>
public sealed record LocalizedStringId(string id, string context = "")
{
    public static implicit operator LocalizedStringId(string id) => new(id, string.Empty);

    public bool Equals(LocalizedStringId? other) =>
        other is not null && string.Equals(id, other.id, StringComparison.Ordinal) && string.Equals(context, other.context, StringComparison.Ordinal);

    // Records keep an absent text absent, so an id made from one may be absent: it hashes as 0 rather than failing
    // the lookup that hashes it.
    public override int GetHashCode() => (id?.GetHashCode() ?? 0) ^ (context?.GetHashCode() ?? 0);

    public override string ToString() => string.IsNullOrEmpty(context) ? id : $"{id} ({context})";
}
