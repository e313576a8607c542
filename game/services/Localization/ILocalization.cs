namespace Brask.Game.Services.Localization;

/// <summary>Texts by localized-string id, in the current locale.</summary>
public interface ILocalization
{
    /// <summary>True with the text when the current strings hold an entry of an equal id and context; never raises for an absent one.</summary>
    bool TryGetString(LocalizedStringId id, out string text);

    /// <summary>The entry's text; an absent entry raises the service's entry-not-found error.</summary>
    string GetString(LocalizedStringId id);

    /// <summary>The current locale.</summary>
    string locale { get; }

    /// <summary>
    /// Raised, in registration order, after the strings of a new source or locale have been read. Handlers added or
    /// removed while it runs take effect after it ends.
    /// </summary>
    event Action stringsChanged;
}

/// <summary>A text id and its context (possibly empty, never absent); equal when both texts are equal (ordinal).</summary>
public sealed record LocalizedStringId(string id, string context);
