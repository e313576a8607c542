/*
 * Builds the windows of the root error path and ties them to the host. Both error overloads hand
 * the window a callback that sets the host's time scale and then write an error line to the host's
 * log; only the exception overload also supplies a connection status source and a quit action.
 */
using Brask.Game.App.Root;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Dialogs;

namespace Brask.Game.Ui.Shell;

/// <summary>The windows of the root error path: the error window and the generic dialog.</summary>
public sealed class RootDialogFactory : IRootDialogFactory
{
    private readonly IRootHost _host;
    private readonly Func<ConnectionStatus> _connectionStatus;

    public RootDialogFactory(IRootHost host, Func<ConnectionStatus>? connectionStatus = null)
    {
        _host = host;
        // Without a source the status is Unknown, so the window never gets a null delegate.
        _connectionStatus = connectionStatus ?? (() => ConnectionStatus.Unknown);
    }

    /// <summary>The device's connection state from the platform's networking plug-in, read when a window opens.</summary>
    public static ConnectionStatus DeviceConnectionStatus() => Ostra.Platform.Networking.connectionStatus switch
    {
        Ostra.Platform.Networking.InternetConnectionStatus.Offline => ConnectionStatus.Offline,
        Ostra.Platform.Networking.InternetConnectionStatus.WWAN or Ostra.Platform.Networking.InternetConnectionStatus.WiFi => ConnectionStatus.Online,
        _ => ConnectionStatus.Unknown,
    };

    public IDisposable CreateFatalError(Exception exception, Action softRestart, ILocalization localization)
    {
        var window = new FatalErrorViewModel(exception, softRestart, localization, _connectionStatus, s => _host.TimeScale = s, () =>
        {
            _host.Log.Log("Error window: the player quits");
            _host.Quit();
        });
        _host.Log.LogError("Error window: " + exception.GetType().FullName + ": " + exception.Message);
        // For a save-file failure the log also gets the texts the player sees. They are read from
        // the finished window, so this must stay after its construction.
        if (FatalErrorViewModel.SaveFileFailure(exception) is not null)
            _host.Log.Log("Error window says: " + window.dialog.header.Value + " / " + string.Join(" / ", window.dialog.BodyTexts));
        return window;
    }

    public IDisposable CreateFatalError(string text, Action softRestart, ILocalization localization)
    {
        // This overload passes neither a connection status nor a quit action.
        var window = new FatalErrorViewModel(text, softRestart, localization, s => _host.TimeScale = s);
        _host.Log.LogError("Error window: " + text);
        return window;
    }

    public IGenericDialogViewModel CreateGenericDialog(ILocalization localization) => new GenericDialogViewModel(localization);
}
