/*
 * Looks texts up in one table per locale name, reading from the table that the current name
 * selects. SetLocale changes that name and then runs the subscribed handlers, while subscriptions
 * changed during the run wait in a queue until it ends.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Debug.UiScenes;

/// <summary>A fake localization for the UI scenes: English and German texts held in code.</summary>
public sealed class SampleLocalization : ILocalization
{
    private readonly Dictionary<string, Dictionary<LocalizedStringId, string>> _strings = new(StringComparer.Ordinal);
    private readonly List<Action> _handlers = new();
    private readonly List<(Action Handler, bool Add)> _deferred = new();
    private bool _notifying;

    public SampleLocalization Add(string locale, string id, string text)
    {
        if (!_strings.TryGetValue(locale, out var table)) _strings[locale] = table = new();
        table[new LocalizedStringId(id, "")] = text;
        return this;
    }

    /// <summary>The locale's name, as the texts were added under it.</summary>
    public string localeName { get; private set; } = "en";

    public Locale locale => new(localeName);

    public bool Contains(LocalizedStringId id) => TryGetString(id, out _);

    /// <summary>Switches the locale and tells every handler, in registration order.</summary>
    public void SetLocale(string newLocale)
    {
        // A handler may not switch the locale itself; throwing before the name changes keeps one
        // locale for the whole round.
        if (_notifying) throw new InvalidOperationException("Can't change source and locale in stringChanged callback");
        localeName = newLocale;
        _notifying = true;
        try
        {
            foreach (var handler in _handlers.ToArray()) handler();
        }
        finally
        {
            _notifying = false;
            // Being in the finally block, the queue is applied even when a handler throws. It
            // replays in order, so an add followed by a remove of the same handler leaves it
            // unsubscribed.
            foreach (var (handler, add) in _deferred)
                if (add) _handlers.Add(handler);
                else _handlers.Remove(handler);
            _deferred.Clear();
        }
    }

    public bool TryGetString(LocalizedStringId id, out string text)
    {
        // The out value must be set first, because an unknown locale stops the && before the table
        // lookup can assign it.
        text = "";
        return _strings.TryGetValue(localeName, out var table) && table.TryGetValue(id, out text!);
    }

    public string GetString(LocalizedStringId id) => TryGetString(id, out var text)
        ? text
        : throw new KeyNotFoundException($"Entry with id :{id.id} and context: {id.context} cannot be found for locale {locale}");

    public event Action stringsChanged
    {
        add
        {
            if (_notifying) _deferred.Add((value, true));
            else _handlers.Add(value);
        }
        remove
        {
            if (_notifying) _deferred.Add((value, false));
            else _handlers.Remove(value);
        }
    }
}
