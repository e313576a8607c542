using System.Text;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Ivra;
using Brask.Demk.Meta.Protocol;
using Brask.Demk.Meta.Protocol.Migration;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The device's connection state as the error window reads it.</summary>
public enum ConnectionStatus
{
    Unknown = 0,
    Online = 1,
    Offline = 2,
}

/// <summary>
/// The error window of the errors slot: one of three generic dialogs chosen by the kind of error and the connection;
/// its single button runs the soft restart.
/// </summary>
public sealed class FatalErrorViewModel : WithCompositeDisposable
{
    public static readonly LocalizedStringId LID_NETWORK_ERROR_TITLE = new("LID_NETWORK_ERROR_TITLE", "");
    public static readonly LocalizedStringId LID_NETWORK_ERROR_TEXT = new("LID_NETWORK_ERROR_TEXT", "");
    public static readonly LocalizedStringId LID_RELOAD = new("LID_RELOAD", "");
    public static readonly LocalizedStringId LID_OK = new("LID_OK", "");
    public static readonly LocalizedStringId LID_FATAL_ERROR_HEADER = new("LID_FATAL_ERROR_HEADER", "");
    public static readonly LocalizedStringId LID_FATAL_ERROR_BODY = new("LID_FATAL_ERROR_BODY", "");
    public static readonly LocalizedStringId LID_CONTENT_UPDATE_HEADER = new("LID_CONTENT_UPDATE_HEADER", "");
    public static readonly LocalizedStringId LID_CONTENT_UPDATE_BODY = new("LID_CONTENT_UPDATE_BODY", "");
    public static readonly LocalizedStringId LID_SAVE_UNREADABLE_HEADER = new("LID_SAVE_UNREADABLE_HEADER", "");
    public static readonly LocalizedStringId LID_SAVE_UNREADABLE_BODY = new("LID_SAVE_UNREADABLE_BODY", "");
    public static readonly LocalizedStringId LID_SAVE_UNWRITABLE_HEADER = new("LID_SAVE_UNWRITABLE_HEADER", "");
    public static readonly LocalizedStringId LID_SAVE_UNWRITABLE_BODY = new("LID_SAVE_UNWRITABLE_BODY", "");
    public static readonly LocalizedStringId LID_SAVE_TRY_AGAIN = new("LID_SAVE_TRY_AGAIN", "");
    public static readonly LocalizedStringId LID_SAVE_GO_ON = new("LID_SAVE_GO_ON", "");

    // The server protocol's errors, matched by name so the window needs nothing of the transport.
    private const string ContentUpdateRequired = "QuolmContentUpdateRequiredException";
    private const string TokenExpired = "QuolmTokenExpiredException";

    private readonly Action _doSoftRestart;
    private readonly Action? _quit;
    private readonly ILocalization _localization;
    private readonly ReactiveProperty<IDisposable?> _exceptionInfo = new(null);

    public FatalErrorViewModel(Exception? exception, Action doSoftRestart, ILocalization localization,
        Func<ConnectionStatus> connectionStatus, Action<float> setTimeScale, Action? quit = null)
    {
        _doSoftRestart = doSoftRestart;
        _quit = quit;
        _localization = localization;
        Add(_exceptionInfo);
        text = FormatException(exception);
        dialog = Choose(exception, connectionStatus());
        Add(dialog);
        errorDialog = Observable.Return<IDisposable>(dialog);
        setTimeScale(1f);
    }

    public FatalErrorViewModel(string exceptionString, Action doSoftRestart, ILocalization localization, Action<float> setTimeScale)
    {
        _doSoftRestart = doSoftRestart;
        _localization = localization;
        Add(_exceptionInfo);
        text = exceptionString;
        dialog = Dialog(LID_FATAL_ERROR_HEADER, LID_FATAL_ERROR_BODY, LID_OK);
        Add(dialog);
        errorDialog = Observable.Return<IDisposable>(dialog);
        setTimeScale(1f);
    }

    public Observable<IDisposable> errorDialog { get; }

    /// <summary>The chosen dialog (the single value of <see cref="errorDialog"/>).</summary>
    public GenericDialogViewModel dialog { get; }

    /// <summary>The formatted error text; no variant shows it.</summary>
    public string text { get; }

    public ReadOnlyReactiveProperty<IDisposable?> exceptionInfo => _exceptionInfo;

    public IEnumerable<(string Label, IExceptionMessageHandler Handler)> GetHandlers(string persistentDataPath)
    {
        yield return ("Show Exception", new ExceptionMessageDialogHandler(_exceptionInfo));
        yield return ("Save Exception", new ExceptionMessageFileHandler(persistentDataPath));
    }

    public static string FormatException(Exception? e)
    {
        var builder = new StringBuilder();
        if (e == null)
        {
            builder.AppendLine("No exception provided");
            return builder.ToString();
        }
        Append(builder, e, "");
        return builder.ToString();
    }

    private static void Append(StringBuilder builder, Exception e, string tag)
    {
        while (true)
        {
            if (tag.Length > 0)
            {
                builder.AppendLine();
                builder.AppendLine(tag);
            }
            builder.AppendLine(e.GetType().Name);
            builder.AppendLine(e.Message ?? "");
            builder.AppendLine(e.StackTrace ?? "");
            if (e.InnerException != null)
            {
                e = e.InnerException;
                tag = "Inner Exception:";
                continue;
            }
            if (e is ViewBindingException binding)
            {
                var viewName = binding.viewContext?.Name ?? "";
                var index = 0;
                foreach (var inner in binding.bindingExceptions)
                    Append(builder, inner, $"Binding exception {index++} (view='{viewName}')");
            }
            return;
        }
    }

    /// <summary>The save's file failure an error carries (itself or an inner error), if any.</summary>
    public static OfflineSaveFileException? SaveFileFailure(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is OfflineSaveFileException failure)
                return failure;
        return null;
    }

    private GenericDialogViewModel Choose(Exception? exception, ConnectionStatus connection)
    {
        // The disk or the permissions keep the save from being read or written: restarting would meet the same
        // failure again, so the window names the file and its reason and lets the player go on (or try again) or quit.
        if (SaveFileFailure(exception) is { } saveFile)
            return SaveFileDialog(saveFile);
        if (exception != null && IsOrDerives(exception, ContentUpdateRequired))
            return Dialog(LID_CONTENT_UPDATE_HEADER, LID_CONTENT_UPDATE_BODY, LID_OK);
        if (exception != null && (IsOrDerives(exception, TokenExpired) || exception is OfflineSaveException))
            return Dialog(LID_FATAL_ERROR_HEADER, LID_FATAL_ERROR_BODY, LID_OK);
        // A state the device cannot tell counts as online.
        if (connection != ConnectionStatus.Offline)
            return exception != null && LostConnection(exception)
                ? Dialog(LID_NETWORK_ERROR_TITLE, LID_NETWORK_ERROR_TEXT, LID_RELOAD)
                : Dialog(LID_FATAL_ERROR_HEADER, LID_FATAL_ERROR_BODY, LID_OK);
        return Dialog(LID_NETWORK_ERROR_TITLE, LID_NETWORK_ERROR_TEXT, LID_RELOAD);
    }

    private GenericDialogViewModel SaveFileDialog(OfflineSaveFileException failure)
    {
        var unreadable = failure is OfflineSaveUnreadableException;
        var dialog = new GenericDialogViewModel(_localization);
        dialog.SetHeader(unreadable ? LID_SAVE_UNREADABLE_HEADER : LID_SAVE_UNWRITABLE_HEADER);
        dialog.SetBody(_localization.GetStringSafe(unreadable ? LID_SAVE_UNREADABLE_BODY : LID_SAVE_UNWRITABLE_BODY)
            .Replace("{file}", failure.path, StringComparison.Ordinal)
            .Replace("{reason}", failure.reason, StringComparison.Ordinal));
        dialog.AddButtonText().SetText(unreadable ? LID_SAVE_TRY_AGAIN : LID_SAVE_GO_ON).SetAction(() => _doSoftRestart());
        if (_quit is { } quit) dialog.AddButtonRedText().SetText(ExitConfirmationDialog.LID_CONFIRM_QUIT_BUTTON).SetAction(quit);
        dialog.SetBackgroundTapEnabled(false);
        return dialog;
    }

    // A time-out, or a request that got no answer at all (a refused or dropped connection), here or inside the
    // transport's wrappers: the same lost server had shown the connection window or the general one by where it
    // was met, a run's command timing out and a chest claim refused its connection.
    private static bool LostConnection(Exception exception)
    {
        for (var at = exception; at != null; at = at.InnerException)
            if (at is TimeoutException or System.Net.Http.HttpRequestException { StatusCode: null } or System.Net.Sockets.SocketException)
                return true;
        return false;
    }

    private static bool IsOrDerives(Exception e, string typeName)
    {
        for (var type = e.GetType(); type != null; type = type.BaseType)
            if (type.Name == typeName)
                return true;
        return false;
    }

    private GenericDialogViewModel Dialog(LocalizedStringId header, LocalizedStringId body, LocalizedStringId button)
    {
        var dialog = new GenericDialogViewModel(_localization);
        dialog.SetHeader(header);
        dialog.SetBody(body);
        dialog.AddButtonText().SetText(button).SetAction(() => _doSoftRestart());
        // Its button is the only way out: a tap beside it closed the window without the restart, left the errors
        // slot taken (so later errors showed nothing) and the screen below showed what the server never kept.
        dialog.SetBackgroundTapEnabled(false);
        return dialog;
    }
}

public interface IExceptionMessageHandler
{
    void Execute(string exceptionMessage);
}

/// <summary>The window that shows an error text, closed by its click.</summary>
public sealed class ExceptionsViewModel : WithCompositeDisposable
{
    public ExceptionsViewModel(string text)
    {
        this.text = new ReactiveProperty<string>(text);
        Add(this.text);
        Add(onClick);
    }

    public ReactiveProperty<string> text { get; }

    public Platform.Engine.Reactive.GatedCommand<Unit> onClick { get; } = new();
}

public sealed class ExceptionMessageDialogHandler : IExceptionMessageHandler
{
    private readonly ReactiveProperty<IDisposable?> _exceptionInfo;

    public ExceptionMessageDialogHandler(ReactiveProperty<IDisposable?> exceptionInfo) => _exceptionInfo = exceptionInfo;

    public void Execute(string exceptionMessage)
    {
        var window = new ExceptionsViewModel(exceptionMessage);
        window.Add(window.onClick.Subscribe(_ =>
        {
            _exceptionInfo.Value?.Dispose();
            _exceptionInfo.Value = null;
        }));
        _exceptionInfo.Value = window;
    }
}

public sealed class ExceptionMessageFileHandler : IExceptionMessageHandler
{
    private readonly string _folder;

    public ExceptionMessageFileHandler(string persistentDataPath) => _folder = persistentDataPath;

    public void Execute(string exceptionMessage)
    {
        Directory.CreateDirectory(_folder);
        var name = $"ExceptionMessage_[{DateTime.Now:MM.dd.yy_HH-mm-ss}].txt";
        File.AppendAllText(Path.Combine(_folder, name), exceptionMessage + "\n");
    }
}

/// <summary>Puts the error text on the system clipboard (the process's own copy buffer where the backend has none).</summary>
public sealed class ExceptionMessageClipboardHandler : IExceptionMessageHandler
{
    public void Execute(string exceptionMessage) => Platform.Engine.UI.InputField.Clipboard = exceptionMessage;
}
