/*
 * Answers text lookups from a dictionary that holds the entries of the current locale. The
 * constructor and SetSourceAndLocale read the entries from the source, replace the dictionary and
 * then call the subscribers. A flag raised during those calls sends subscription changes to two
 * pending lists and makes a nested SetSourceAndLocale fail.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Game.Services.Localization;

/// <summary>
/// The texts of one locale from one source. Subscribers hear when the texts were read anew; subscriptions made
/// or dropped while they are being called take effect when the notification ends.
/// </summary>
public sealed class Localization : IControllableLocalization
{
    private Dictionary<LocalizedStringId, string> _localization = new();
    private bool _isInsideStringChangedSubscribersInvocation;
    private readonly List<Action> _stringChangedSubscribers = new(1);
    private List<Action>? _recursiveStringChangedToAdd;
    private List<Action>? _recursiveStringChangedToRemove;

    public Localization(Locale locale, ILocalizationSource source)
    {
        this.source = source;
        this.locale = locale;
        // No handler can be subscribed yet, so this first read notifies nobody; a load error from
        // the source leaves the constructor.
        SetSourceAndLocale(locale, source);
    }

    public Locale locale { get; private set; }

    public ILocalizationSource source { get; private set; }

    public event Action stringsChanged
    {
        add
        {
            if (_isInsideStringChangedSubscribersInvocation) (_recursiveStringChangedToAdd ??= new()).Add(value);
            else _stringChangedSubscribers.Add(value);
        }
        remove
        {
            if (_isInsideStringChangedSubscribersInvocation) (_recursiveStringChangedToRemove ??= new()).Add(value);
            else _stringChangedSubscribers.Remove(value);
        }
    }

    public void SetSourceAndLocale(Locale locale, ILocalizationSource source)
    {
        // Tested before anything is assigned, so a refused switch leaves source, locale and texts
        // as they were.
        if (_isInsideStringChangedSubscribersInvocation)
            throw new SettingSourceAndLocaleException("Can't change source and locale in stringChanged callback");
        this.source = source;
        this.locale = locale;
        var entries = source.GetEntriesForLocale(locale);
        var texts = new Dictionary<LocalizedStringId, string>(entries.Count);
        // The indexer lets a later duplicate win: two entries "LID_OK" with an empty context leave
        // the second text, where Add would throw.
        foreach (var entry in entries) texts[new LocalizedStringId(entry.id, entry.context)] = entry.value;
        // Replaced only once fully built, and before the notification, so handlers that look texts
        // up get the new ones.
        _localization = texts;
        InvokeStringsChanged();
    }

    private void InvokeStringsChanged()
    {
        _isInsideStringChangedSubscribersInvocation = true;
        // A failing subscriber ends the notification and its error goes to the caller; the deferred changes are
        // still applied and the flag cleared, or the service would refuse every later switch.
        try
        {
            for (var i = 0; i < _stringChangedSubscribers.Count; i++) _stringChangedSubscribers[i]();
        }
        finally
        {
            // Additions are applied before removals, so a handler both added and dropped during
            // the notification ends up unsubscribed; in the other order its removal would find
            // nothing and the handler would stay.
            if (_recursiveStringChangedToAdd is { Count: > 0 })
            {
                _stringChangedSubscribers.AddRange(_recursiveStringChangedToAdd);
                _recursiveStringChangedToAdd.Clear();
            }
            if (_recursiveStringChangedToRemove is { Count: > 0 })
            {
                foreach (var callback in _recursiveStringChangedToRemove) _stringChangedSubscribers.Remove(callback);
                _recursiveStringChangedToRemove.Clear();
            }
            _isInsideStringChangedSubscribersInvocation = false;
        }
    }

    public bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string text) => _localization.TryGetValue(id, out text);

    public bool Contains(LocalizedStringId id) => _localization.ContainsKey(id);

    public string GetString(LocalizedStringId id)
    {
        try
        {
            return _localization[id];
        }
        catch (KeyNotFoundException e)
        {
            // Replaces the dictionary's own error with one that names id, context and locale, and
            // keeps the first as the inner exception.
            throw new LocalizationEntryNotFoundException(
                $"Entry with id :{id.id} and context: {id.context} cannot be found for locale {locale}", e);
        }
    }
}
