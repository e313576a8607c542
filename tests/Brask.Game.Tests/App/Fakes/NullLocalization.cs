/*
 * Stands in for localization where a test needs the interface but no texts, with lookups that
 * report a miss and a read that throws.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Tests.App.Fakes;

/// <summary>Localization without texts: every lookup misses, and a read fails naming the entry.</summary>
public sealed class NullLocalization : ILocalization
{
    public Locale locale => new("en");

    /// <summary>
    /// The empty accessors drop each handler, so nothing is stored and subscribers are not called.
    /// </summary>
    public event Action stringsChanged { add { } remove { } }

    public bool TryGetString(LocalizedStringId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string text)
    {
        text = null;
        return false;
    }

    public bool Contains(LocalizedStringId id) => false;

    public string GetString(LocalizedStringId id) =>
        throw new LocalizationEntryNotFoundException($"Entry with id :{id.id} and context: {id.context} cannot be found for locale {locale}");
}
