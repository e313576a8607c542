/*
 * Provides hand-driven doubles for the root window, the loading screen, the meta start-up and the
 * error path. They record what they are asked, and slow steps such as a dialog's removal or a meta
 * load are tasks that finish when the test decides. Doubles given the same log list write into it
 * in call order, so a test can check the sequence across them. The exception slot moves in two
 * steps: SetExceptions records the model, and LandExceptions or ClearExceptions then changes the
 * slot and publishes it.
 */
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Content;
using Brask.Game.Ui.Dialogs;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Tests.App.Fakes;

/// <summary>A root window model that records what it is asked, in one shared log.</summary>
public sealed class FakeRootViewModel : IRenewableRootViewModel
{
    private readonly List<string> _log;
    public readonly Subject<Unit> Changed = new();
    public readonly List<IDisposable> ExceptionModels = new();
    /// <summary>
    /// Removed is the source behind the task ShowDialog returned, so a test can also end a dialog
    /// by completing it directly.
    /// </summary>
    public readonly List<(object Dialog, CancellationToken Token, TaskCompletionSource Removed)> Dialogs = new();
    public bool ExceptionSlotOccupied;

    public FakeRootViewModel(List<string> log)
    {
        _log = log;
    }

    public Observable<Unit> changed => Changed;

    public bool IsAnyExceptionExists => ExceptionSlotOccupied;

    /// <summary>
    /// The returned task completes when the token is cancelled or, for a loading screen, when its
    /// close fires. Cancellation counts as a normal removal, so awaiting the task does not throw.
    /// TrySetResult is used because both can happen for one dialog, and a second SetResult would
    /// throw.
    /// </summary>
    public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken)
    {
        _log.Add("show dialog" + (blurBackground ? " blurred" : ""));
        var removed = new TaskCompletionSource();
        // With a token that is already cancelled the callback runs right here, and the task is
        // complete on return.
        cancellationToken.Register(() => removed.TrySetResult());
        if (dialogViewModel is LoadingViewModel loading)
            loading.close.AsObservable().Subscribe(_ => removed.TrySetResult());
        Dialogs.Add((dialogViewModel, cancellationToken, removed));
        return removed.Task;
    }

    /// <summary>
    /// Leaves IsAnyExceptionExists unchanged, so a test can act in the gap before the window lands.
    /// A null model is recorded as a null entry.
    /// </summary>
    public void SetExceptions(IDisposable? viewModel)
    {
        _log.Add("set exceptions");
        ExceptionModels.Add(viewModel!);
    }

    /// <summary>What the real model does a frame later: the slot is filled and the change published.</summary>
    public void LandExceptions()
    {
        // Set before publishing, so a subscriber that reads IsAnyExceptionExists in its handler
        // sees the new value. ClearExceptions keeps the same order.
        ExceptionSlotOccupied = true;
        Changed.OnNext(Unit.Default);
    }

    public void ClearExceptions()
    {
        ExceptionSlotOccupied = false;
        Changed.OnNext(Unit.Default);
    }

    public void SetBackground(IDisposable? viewModel) => _log.Add("set background");

    public void Cleanup() => _log.Add("cleanup");

    public void EnableUIPostEffect() => _log.Add("post effect");
}

/// <summary>The real loading screen over no downloads, logging its close and its disposal.</summary>
public static class FakeLoading
{
    private sealed class NoDownloads : IAssetDownloadProgressProvider
    {
        public CollectionDownloadProgress GetProgress() => new(0, 0);
    }

    /// <summary>
    /// Both log entries are attached to the loading model itself through Add, so the caller has
    /// nothing more to keep or dispose.
    /// </summary>
    public static LoadingViewModel Create(List<string> log)
    {
        var loading = new LoadingViewModel(new NoDownloads());
        loading.Add(loading.close.AsObservable().Subscribe(_ => log.Add("loading close")));
        loading.Add(Disposable.Create(() => log.Add("loading dispose")));
        return loading;
    }
}

/// <summary>A meta start-up whose loads the test completes or fails by hand.</summary>
public sealed class FakeMetaFactory : IMetaFactoryAsync
{
    private readonly List<string> _log;
    public readonly List<TaskCompletionSource<IDisposable>> Loads = new();

    public FakeMetaFactory(List<string> log)
    {
        _log = log;
    }

    public Task<IDisposable> LoadMeta(Observer<string> progress)
    {
        // Numbered before the load is added, so the first is "meta load 1" and its source is
        // Loads[0]. A restart that loads again adds a new source and leaves the earlier one as it
        // was.
        _log.Add("meta load " + (Loads.Count + 1));
        // Progress is sent synchronously, before the caller has the task in hand.
        progress.OnNext("Getting Environment.config");
        var load = new TaskCompletionSource<IDisposable>();
        Loads.Add(load);
        return load.Task;
    }
}

/// <summary>
/// Counts and logs each Dispose call without guarding against repeats, so a second disposal shows
/// up as DisposeCount 2 and a second log line.
/// </summary>
public sealed class FakeMetaLayer : IDisposable
{
    private readonly List<string> _log;
    public readonly string Name;
    public int DisposeCount;

    public FakeMetaLayer(List<string> log, string name)
    {
        _log = log;
        Name = name;
    }

    public void Dispose()
    {
        DisposeCount++;
        _log.Add("dispose " + Name);
    }
}

/// <summary>
/// Keeps the calls and does nothing else: no window opens and no restart follows. Pattern holds the
/// last value set.
/// </summary>
public sealed class RecordingExceptionProcessor : IRootExceptionProcessor
{
    public readonly List<(Exception Exception, bool ShowWindow)> Calls = new();
    public string? Pattern;

    public void ProcessException(Exception exception, bool showWindow) => Calls.Add((exception, showWindow));

    public void SetIgnoreExceptionsPattern(string? pattern) => Pattern = pattern;
}

public sealed class RecordingMaintenanceProcessor : IRootMaintenanceProcessor
{
    public readonly List<MaintenanceException> Calls = new();

    public void ProcessMaintenanceException(MaintenanceException exception) => Calls.Add(exception);
}

/// <summary>Windows of the error path, kept for the test to look at and press.</summary>
public sealed class FakeDialogFactory : IRootDialogFactory
{
    /// <summary>
    /// Either Exception or Text is set, depending on which CreateFatalError overload made the
    /// window; the other stays null. Calling Restart is how a test presses the button.
    /// </summary>
    public sealed class ErrorWindow : IDisposable
    {
        public Exception? Exception;
        public string? Text;
        public Action Restart = () => { };

        public void Dispose()
        {
        }
    }

    public sealed class Button : IGenericDialogButton
    {
        public string? Text;
        public Action? Action;

        public void SetText(string localizedStringId) => Text = localizedStringId;

        public void SetAction(Action action) => Action = action;
    }

    /// <summary>
    /// Stores the strings as they were passed, without looking them up, so tests compare header and
    /// button with the text ids.
    /// </summary>
    public sealed class GenericDialog : IGenericDialogViewModel
    {
        public string? Header;
        public string? Body;
        public readonly List<Button> Buttons = new();

        public void SetHeader(string localizedStringId) => Header = localizedStringId;

        public void SetBody(string text) => Body = text;

        public IGenericDialogButton AddButtonText()
        {
            var button = new Button();
            Buttons.Add(button);
            return button;
        }

        public void Dispose()
        {
        }
    }

    public readonly List<ErrorWindow> ErrorWindows = new();
    public readonly List<GenericDialog> GenericDialogs = new();

    /// <summary>
    /// The localization argument is not used. The window is stored and returned as the same object,
    /// so a test can match it against the model given to the root window.
    /// </summary>
    public IDisposable CreateFatalError(Exception exception, Action softRestart, ILocalization localization)
    {
        var window = new ErrorWindow { Exception = exception, Restart = softRestart };
        ErrorWindows.Add(window);
        return window;
    }

    public IDisposable CreateFatalError(string text, Action softRestart, ILocalization localization)
    {
        var window = new ErrorWindow { Text = text, Restart = softRestart };
        ErrorWindows.Add(window);
        return window;
    }

    public IGenericDialogViewModel CreateGenericDialog(ILocalization localization)
    {
        var dialog = new GenericDialog();
        GenericDialogs.Add(dialog);
        return dialog;
    }
}
