using Brask.Game.Services.Localization;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Fills the named arguments of a localized format on a label; each call returns the binding for chaining.</summary>
public interface ILocalizedTextBindFluent
{
    ILocalizedTextBindFluent WithArg(string name, object? arg);
    ILocalizedTextBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container);
    ILocalizedTextBindFluent WithLocalizedArg(string name, LocalizedStringId lsid);
    ILocalizedTextBindFluent WithObservableLocalizedArg(string name, Observable<LocalizedStringId> observableLsidArg, ICollection<IDisposable> container);
}

/// <summary>The rich-text twin of <see cref="ILocalizedTextBindFluent"/>.</summary>
public interface ILocalizedRichTextBindFluent
{
    ILocalizedRichTextBindFluent WithArg(string name, object? arg);
    ILocalizedRichTextBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container);
    ILocalizedRichTextBindFluent WithLocalizedArg(string name, LocalizedStringId lsid);
    ILocalizedRichTextBindFluent WithObservableLocalizedArg(string name, Observable<LocalizedStringId> observableLsidArg, ICollection<IDisposable> container);
}
