/*
 * Connects the game's support entry point to the kit's support module and receives the module's
 * callbacks. The constructor registers itself as delegate and hands over the localized texts; Init
 * starts the polling. Show opens the widget and returns a stream that the closed or error callback
 * ends. The field _showSubject ties these together: while it is set, polling pauses and a second
 * Show throws.
 */
using Brask.Game.Services.Localization;
using Brask.Ivra;
using R3;

namespace Brask.Game.Services.Kits;

/// <summary>The support widget over the kit's support module; polls for new answers every minute while no dialog is open.</summary>
public sealed class TessikSupport : WithCompositeDisposable, ITessikSupport, ITessikSupportDelegate
{
    /// <summary>
    /// Order matters: the constructor passes the texts by position, so entry 0 must be the error
    /// message and entry 7 the settings message, as SetTexts expects.
    /// </summary>
    internal static readonly string[] TextIds =
    [
        "LID_TESSIKSUPPORT_ERROR_MESSAGE", "LID_TESSIKSUPPORT_ERROR_TITLE", "LID_TESSIKSUPPORT_ERROR_BUTTON_TEXT",
        "LID_TESSIKSUPPORT_RATIONALDIALOG_HEADER", "LID_TESSIKSUPPORT_RATIONALDIALOG_TEXT",
        "LID_TESSIKSUPPORT_SETTINGDIALOG_HEADER", "LID_TESSIKSUPPORT_SETTINGDIALOG_TEXT", "LID_TESSIKSUPPORT_SETTINGDIALOG_MESSAGE",
    ];

    private readonly ISupportKit _kit;
    private readonly ReactiveProperty<bool> _newTickets;
    private readonly Subject<string> _onTicketsError;
    private readonly Observable<string> _ticketsError;
    /// <summary>
    /// Compared ordinally, so texts differing only in case count as different.
    /// </summary>
    private readonly HashSet<string> _reportedTicketsErrors = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means no dialog is open.
    /// </summary>
    private Subject<Unit>? _showSubject;
    private readonly TimeProvider? _timeProvider;

    public TessikSupport(ILocalization localization, ISupportKit kit, TimeProvider? timeProvider = null)
    {
        _kit = kit;
        _timeProvider = timeProvider;
        kit.SetDelegate(this);
        _newTickets = new ReactiveProperty<bool>(false).AddTo(this);
        _onTicketsError = new Subject<string>().AddTo(this);
        // Repeats are dropped once, where the kit reports, so every listener hears each new text.
        _ticketsError = _onTicketsError;
        var t = TextIds.Select(id => localization.GetString(id)).ToArray();
        kit.SetTexts(t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7]);
    }

    public ReadOnlyReactiveProperty<bool> newTickets => _newTickets;

    public Observable<string> ticketsError => _ticketsError;

    public void Init()
    {
        // The first check comes one minute after Init, not at once. Each call adds another timer
        // that runs until disposal, so call it once.
        var timer = _timeProvider is null ? Observable.Interval(TimeSpan.FromMinutes(1)) : Observable.Interval(TimeSpan.FromMinutes(1), _timeProvider);
        timer.Subscribe(_ =>
        {
            if (_showSubject is null) _kit.CheckTickets();
        }).AddTo(this);
    }

    public Observable<Unit> Show()
    {
        if (_showSubject is not null) throw new TessikSupportException("TessikSupport dialog is already opened.");
        // Opening the widget clears the new-answer flag; the kit's next new-tickets callback
        // raises it again.
        _newTickets.Value = false;
        // Set before ShowWidget so that a callback raised during that call finds the subject.
        _showSubject = new Subject<Unit>();
        _kit.ShowWidget();
        return _showSubject;
    }

    public void AddExtraParam(string json) => _kit.AddExtraParameter(json);

    public void onTessikSupportDialogClosed()
    {
        // Polling was paused while the dialog was open, so tickets are checked now instead of at
        // the next tick.
        _kit.CheckTickets();
        // The dialog counts as open until its listeners have heard it close.
        if (_showSubject is { } s)
        {
            s.OnNext(Unit.Default);
            s.OnCompleted();
        }
        _showSubject = null;
    }

    public void onTessikSupportError(string error)
    {
        // Ends the stream with a failure and no value, so listeners can tell an error from a
        // normal close. Without an open dialog the error is dropped.
        _showSubject?.OnCompleted(Result.Failure(new TessikSupportException(error)));
        _showSubject = null;
    }

    public void onTessikSupportNewTickets() => _newTickets.Value = true;

    public void onTessikSupportTicketsError(string error)
    {
        // A text reported once, in a row or later, is not reported again.
        if (_reportedTicketsErrors.Add(error)) _onTicketsError.OnNext(error);
    }
}
