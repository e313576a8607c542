using Brask.Game.App.Root;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Dialogs;
using Brask.Game.Ui.Root;
using Brask.Ivra;
using R3;

namespace Brask.Game.App.Errors;

/// <summary>The last-resort error path: reports a failure and shows the error window or soft-restarts.</summary>
public sealed class RootExceptionProcessor : WithCompositeDisposable, IRootExceptionProcessor, IRootEngineUnhandledExceptionHook
{
    private readonly IRootViewModel _rootViewModel;
    private readonly DoSoftRestart _doSoftRestart;
    private readonly ILocalization _localization;
    private readonly ICrashlytics _crashlytics;
    private readonly ISharedAnalytics _analytics;
    private readonly IRootDialogFactory _dialogs;
    private string? _regexpIgnoreExceptions;
    private Action<string, string> _hook;
    private bool _alreadyShowingError;
    private bool _toldSaveUnwritable;
    private string? _takenFailureText;

    public RootExceptionProcessor(
        IRootViewModel rootViewModel,
        DoSoftRestart doSoftRestart,
        ILocalization localization,
        ICrashlytics crashlytics,
        ISharedAnalytics analytics,
        IRootDialogFactory dialogs,
        IEngineLog engineLog)
    {
        _rootViewModel = rootViewModel;
        _localization = localization;
        _crashlytics = crashlytics;
        _analytics = analytics;
        _dialogs = dialogs;
        _doSoftRestart = () =>
        {
            // The window that called this is going away with the restart.
            _alreadyShowingError = false;
            doSoftRestart();
        };

        rootViewModel.changed
            .Subscribe(_ => _alreadyShowingError = _rootViewModel.IsAnyExceptionExists)
            .AddTo(this);

        engineLog.exceptionLogged += OnExceptionLogged;
        Disposable.Create(() => engineLog.exceptionLogged -= OnExceptionLogged).AddTo(this);
        engineLog.logMessageReceived += OnLogMessageReceived;
        Disposable.Create(() => engineLog.logMessageReceived -= OnLogMessageReceived).AddTo(this);

        _hook = DefaultUnhandledExceptionHandler;
    }

    public void ProcessException(Exception exception, bool showWindow)
    {
        // While an error window is up, further failures are dropped: neither reported nor shown.
        if (_alreadyShowingError)
            return;

        var endedWithItsSession = Brask.Game.Meta.Transport.QuolmServerProtocol.EndedWithItsSession(exception);

        if (exception is AggregateException aggregate && aggregate.InnerExceptions.Count > 0)
            exception = aggregate.InnerExceptions[0];

        if (string.IsNullOrEmpty(exception.StackTrace))
        {
            var inner = exception.InnerException;
            if (inner != null && !string.IsNullOrEmpty(inner.StackTrace))
                Report(inner);
        }
        else
        {
            Report(exception);
        }

        // A command of an online session that has ended (a reload) failed with it: reported, but no window or
        // restart over the next session, whose player the window would take the clicks from.
        if (endedWithItsSession)
            return;

        if (!showWindow)
        {
            _doSoftRestart();
            return;
        }

        _rootViewModel.SetExceptions(_dialogs.CreateFatalError(exception, _doSoftRestart.Invoke, _localization));
        // The window lands on the next frame; a second failure in this frame must not replace it.
        _alreadyShowingError = true;
    }

    public void SetIgnoreExceptionsPattern(string? pattern) => _regexpIgnoreExceptions = pattern;

    public void SetUnhandledExceptionsHook(Action<string, string>? hook) => _hook = hook ?? DefaultUnhandledExceptionHandler;

    public static bool ShouldLogExceptionInCrashlytics(Exception? e)
        => e is not (TimeoutException or SoftRestartRequiredException);

    private void Report(Exception exception)
    {
        if (ShouldLogExceptionInCrashlytics(exception))
            _crashlytics.LogException(exception);
        _analytics.LogException(exception);
    }

    // A failed command left to run (a chest claim, a collection) reaches the error path only through the log: a save
    // that cannot be read or written takes the object's path, whose window names the file, and not the text's.
    // A save that cannot be written is told once a process: told at every later command, the window came back at
    // each claim. Later failures of it restart the menus from what the save holds, as the window's own button does.
    // (A meta load that fails is not a command: its window always shows, or a restart would follow a restart.)
    private void OnExceptionLogged(Exception exception)
    {
        var failure = Brask.Game.Ui.Shell.FatalErrorViewModel.SaveFileFailure(exception);
        if (failure is null) return;
        // The log's text of the entry: the type's name and the message.
        _takenFailureText = exception.GetType().Name + ": " + exception.Message;
        var showWindow = true;
        if (failure is Brask.Demk.Meta.Protocol.OfflineSaveUnwritableException)
        {
            // Dropped, as every failure is, while an error window is up: that one is not the told one.
            if (_alreadyShowingError) return;
            showWindow = !_toldSaveUnwritable;
            _toldSaveUnwritable = true;
        }
        ProcessException(exception, showWindow);
    }

    private void OnLogMessageReceived(string condition, string stackTrace, LogType type)
    {
        // The same entry as text, after its object (what its handling logged may come between): taken already.
        if (type == LogType.Exception && _takenFailureText is { } taken && condition == taken)
        {
            _takenFailureText = null;
            return;
        }
        // The pattern is plain text to look for, not a regular expression. An empty pattern would
        // match every trace and silence every error, so it counts as no pattern.
        if (!string.IsNullOrEmpty(_regexpIgnoreExceptions) && stackTrace.Contains(_regexpIgnoreExceptions, StringComparison.Ordinal))
            return;
        if (type != LogType.Exception)
            return;
        _hook(condition, stackTrace);
    }

    private void DefaultUnhandledExceptionHandler(string condition, string stackTrace)
    {
        if (_alreadyShowingError)
            return;
        var trace = string.IsNullOrEmpty(stackTrace) ? "no stack trace" : stackTrace;
        var text = condition + "\n" + trace;
        if (SkipConstants.isEnabledExceptionStore)
            SkipConstants.WriteText(SkipConstants.ExceptionText.Name, text);
        _rootViewModel.SetExceptions(_dialogs.CreateFatalError(text, _doSoftRestart.Invoke, _localization));
        _alreadyShowingError = true;
    }
}
