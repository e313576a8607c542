/*
 * Puts a locale override in front of a controllable localization service and forwards lookups and
 * subscriptions to it. The constructor keeps the service's starting source and locale, builds a
 * table from file name to locale and replays a stored choice. CheatSetLocale sets the masking
 * flag, stores the name and switches the service, which then notifies the subscribers.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Services.Localization;

/// <summary>
/// Debugging decorator of the localization service: forces a locale by the name of a text file of the built-in
/// map, remembered in the preference "cheatedLocale", or the "fake" locale that masks every non-digit character so
/// that untranslated and hard-coded texts stand out.
/// </summary>
public sealed class LocalizationWrapper : ILocalization
{
    public const string PreferenceKey = "cheatedLocale";
    public const string Auto = "auto";
    public const string Fake = "fake";
    public const string LocaleMapPath = "Localization/LocaleMap";

    public static readonly LocalizedStringId LID_EMPTY_STRING = new("LID_EMPTY_STRING", string.Empty);

    private readonly IControllableLocalization _localization;
    private readonly ILocalizationSource _localizationSource;
    private readonly Locale _autoLocale;
    private readonly Dictionary<string, Locale> _locales = new(StringComparer.Ordinal);
    private readonly List<string> _fileOrder = new();
    private readonly PreferencesStore? _preferences;
    private bool _isFake;

    /// <param name="resources">Where the locale map lives; none reads the current world's resources.</param>
    /// <param name="preferences">The preferences store; none uses the player preferences.</param>
    public LocalizationWrapper(IControllableLocalization localization, ResourceRegistry? resources = null, PreferencesStore? preferences = null)
    {
        _localization = localization;
        _localizationSource = localization.source;
        // Taken before any override is applied, so that "auto" can return to the locale the
        // service had at construction.
        _autoLocale = localization.locale;
        _preferences = preferences;
        var map = (resources ?? World.Current.Resources).Load<LocaleMap>(LocaleMapPath);
        foreach (var pair in map!.localeMap)
        {
            // The first entry of a file wins: if "en" serves language "en" and later "*", choosing
            // "en" forces the first. The skip also keeps each name once in the list of supported
            // locales.
            if (_locales.ContainsKey(pair.file)) continue;
            _locales[pair.file] = pair.locale;
            _fileOrder.Add(pair.file);
        }
        // Must come last: with the table still empty, a stored file name would not be found and
        // would fall back to the starting locale.
        if (Preferences.HasKey(PreferenceKey)) CheatSetLocale(Preferences.GetString(PreferenceKey));
    }

    private PreferencesStore Preferences => _preferences ?? PlayerPreferences.Store;

    public string? currentCheatLocale { get; set; }

    public IReadOnlyList<string> GetSupportedLocales() => new[] { Auto, Fake }.Concat(_fileOrder).ToList();

    public void CheatSetLocale(string name)
    {
        // Set before the switch, because handlers called during it read their texts through Mask
        // and need the new state.
        _isFake = name == Fake;
        // "auto" and any name that is not in the table, as "fake" normally is not, give the
        // starting locale.
        var locale = name != Auto && _locales.TryGetValue(name, out var mapped) ? mapped : _autoLocale;
        Preferences.SetString(PreferenceKey, name);
        // Runs even when the locale stays the same, so going from "auto" to "fake" still notifies
        // subscribers and lets them fetch masked texts.
        _localization.SetSourceAndLocale(locale, _localizationSource);
    }

    public Locale locale => _localization.locale;

    public event Action stringsChanged
    {
        add => _localization.stringsChanged += value;
        remove => _localization.stringsChanged -= value;
    }

    public bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string value)
    {
        if (!_localization.TryGetString(id, out var text))
        {
            value = null;
            return false;
        }
        value = Mask(text);
        return true;
    }

    public bool Contains(LocalizedStringId id) => _localization.Contains(id);

    public string GetString(LocalizedStringId id) => Mask(_localization.GetString(id));

    private string Mask(string text)
    {
        if (!_isFake) return text;
        var masked = new StringBuilder(text.Length);
        // Works on single UTF-16 units and keeps the length: "Level 12!" becomes "******12*", and
        // a character stored as a surrogate pair becomes two asterisks.
        foreach (var c in text) masked.Append(char.IsDigit(c) ? c : '*');
        return masked.ToString();
    }
}
