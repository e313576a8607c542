using Brask.Threading;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>A transient hint: it stays in the root's hint list until something calls <see cref="Hide"/>.</summary>
public abstract class HintViewModelBase : WithCompositeDisposable, IHintViewModel
{
    private readonly Subject<Unit> _hide = new();

    protected HintViewModelBase() => Add(_hide);

    /// <summary>The hint itself, for the hint's view to bind its content.</summary>
    public IHintViewModel content => this;

    public void Hide()
    {
        // The root's clean-up may hide a hint its opener has already disposed.
        if (!IsDisposed)
            _hide.OnNext(Unit.Default);
    }

    public Observable<Unit> ObserveHide() => _hide;
}

public sealed class TextHintViewModel : HintViewModelBase
{
    public TextHintViewModel(string text) => this.text = text;

    public string text { get; }
}

public delegate TextHintViewModel TextHintViewModelFactoryDelegate(string text);

/// <summary>Shows a text hint, detached from the caller.</summary>
public delegate void ShowTextHint(string text);

/// <summary>Shows the localized text of an id as a hint, detached from the caller.</summary>
public delegate void ShowLocalizedTextHint(LocalizedStringId lid);

public delegate ButtonWithHintViewModel ButtonWithHintViewModelFactory(Observable<bool> isAvailable, Action onSuccess,
    LocalizedStringId hintLid, Observable<bool> canExecute);

/// <summary>The meta scope's hint openers over a root window.</summary>
public static class HintOpeners
{
    public static readonly TextHintViewModelFactoryDelegate TextHintFactory = text => new TextHintViewModel(text);

    // Returns nothing to the caller: a failure is raised on the caller's synchronization context (the main thread's).
    public static ShowTextHint CreateShowTextHint(IRootViewModel rootViewModel, TextHintViewModelFactoryDelegate factory) =>
        text => Show(rootViewModel, factory, text).RaiseFailureOnContext();

    private static async Task Show(IRootViewModel rootViewModel, TextHintViewModelFactoryDelegate factory, string text)
    {
        var hint = factory(text);
        try
        {
            await rootViewModel.ShowHint(hint);
        }
        finally
        {
            hint.Dispose();
        }
    }

    public static ShowLocalizedTextHint CreateShowLocalizedTextHint(ShowTextHint showTextHint, ILocalization localization) => lid =>
    {
        if (localization.Contains(lid))
            showTextHint(localization.GetString(lid));
        else
            showTextHint(string.IsNullOrEmpty(lid.context) ? lid.id : lid.id + "_" + lid.context);
    };

    public static ButtonWithHintViewModelFactory CreateButtonWithHintFactory(ShowLocalizedTextHint showHint) =>
        (isAvailable, onSuccess, hintLid, canExecute) => new ButtonWithHintViewModel(isAvailable, onSuccess, hintLid, canExecute, showHint);
}

/// <summary>A button that runs its action while available and otherwise shows its hint.</summary>
public sealed class ButtonWithHintViewModel : WithCompositeDisposable
{
    private readonly GatedCommand<Unit> _onClick;

    public ButtonWithHintViewModel(Observable<bool> isAvailable, Action onSuccess, LocalizedStringId hintLid,
        Observable<bool> canExecute, ShowLocalizedTextHint showHint)
    {
        _onClick = new GatedCommand<Unit>(canExecute, true);
        Add(_onClick);
        this.isAvailable = isAvailable;
        var latest = new ReactiveProperty<bool?>(null);
        Add(latest);
        Add(isAvailable.Subscribe(v => latest.Value = v));
        Add(_onClick.AsObservable().Subscribe(click =>
        {
            // Nothing is known before the first value: the click does nothing.
            if (latest.Value is not { } available)
                return;
            if (available)
                onSuccess();
            else if (!string.IsNullOrEmpty(hintLid.id))
                showHint(hintLid);
        }));
    }

    public IReactiveCommand<Unit> onClick => _onClick;

    public Observable<bool> isAvailable { get; }
}
