/*
 * Gives the ways in which choosing, reading or looking up texts can fail their own exception
 * types, so a caller can catch one without the others. LocalizationSource raises the ones for the
 * map, the file choice and the container; Localization raises the ones for a nested switch and an
 * absent entry.
 */
namespace Brask.Game.Services.Localization;

public class FailedToLoadLocaleMapException : Exception
{
    public FailedToLoadLocaleMapException() { }
    public FailedToLoadLocaleMapException(string message) : base(message) { }
    public FailedToLoadLocaleMapException(string message, Exception inner) : base(message, inner) { }
}

public class FailedToLoadLocalizationContainerException : Exception
{
    public FailedToLoadLocalizationContainerException() { }
    public FailedToLoadLocalizationContainerException(string message) : base(message) { }
    public FailedToLoadLocalizationContainerException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Raised when the best-match search returns -1, meaning that no map entry scores above 0; the
/// requested locale stays readable for the handler.
/// </summary>
public class FailedToFindFileForLocale : Exception
{
    public FailedToFindFileForLocale(Locale locale) : base($"Failed to find file in LocaleMap for locale :{locale}") => this.locale = locale;

    public Locale locale { get; }
}

public class SettingSourceAndLocaleException : Exception
{
    public SettingSourceAndLocaleException() { }
    public SettingSourceAndLocaleException(string message) : base(message) { }
    public SettingSourceAndLocaleException(string message, Exception inner) : base(message, inner) { }
}

public class LocalizationEntryNotFoundException : Exception
{
    public LocalizationEntryNotFoundException() { }
    public LocalizationEntryNotFoundException(string message) : base(message) { }
    public LocalizationEntryNotFoundException(string message, Exception inner) : base(message, inner) { }
}
