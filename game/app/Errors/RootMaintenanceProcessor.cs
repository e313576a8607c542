/*
 * Shows a dialog for a MaintenanceException through the root view model, the same route the fatal
 * error window takes. Maintenance offers a retry that soft-restarts the game, while a forced
 * update offers a button that opens the store link for the current platform.
 */
using Brask.Game.App.Root;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Dialogs;
using Brask.Game.Ui.Root;

namespace Brask.Game.App.Errors;

/// <summary>Turns a maintenance or forced-update report into its dialog.</summary>
public sealed class RootMaintenanceProcessor : IRootMaintenanceProcessor
{
    public const string LID_MAINTENANCE_HEADER = "LID_MAINTENANCE_HEADER";
    public const string LID_MAINTENANCE_BODY = "LID_MAINTENANCE_BODY";
    public const string LID_MAINTENANCE_BUTTON_RETRY = "LID_MAINTENANCE_BUTTON_RETRY";
    public const string LID_FORCED_UPDATE_HEADER = "LID_FORCED_UPDATE_HEADER";
    public const string LID_FORCED_UPDATE_BODY = "LID_FORCED_UPDATE_BODY";
    public const string LID_FORCED_UPDATE_BUTTON_UPDATE = "LID_FORCED_UPDATE_BUTTON_UPDATE";

    private readonly IRootViewModel _rootViewModel;
    private readonly DoSoftRestart _doSoftRestart;
    private readonly ILocalization _localization;
    private readonly IRootDialogFactory _dialogs;
    private readonly IRootHost _host;

    public RootMaintenanceProcessor(
        IRootViewModel rootViewModel,
        DoSoftRestart doSoftRestart,
        ILocalization localization,
        IRootDialogFactory dialogs,
        IRootHost host)
    {
        _rootViewModel = rootViewModel;
        _doSoftRestart = doSoftRestart;
        _localization = localization;
        _dialogs = dialogs;
        _host = host;
    }

    public void ProcessMaintenanceException(MaintenanceException me)
    {
        var dialog = _dialogs.CreateGenericDialog(_localization);
        // Maintenance wins when both flags are set. The other branch does not test forcedUpdate;
        // it relies on at least one flag being set.
        if (me.maintenance)
        {
            dialog.SetHeader(LID_MAINTENANCE_HEADER);
            // The body is either a localization key or the server's own text, so SetBody receives
            // both kinds.
            dialog.SetBody(string.IsNullOrEmpty(me.message) ? LID_MAINTENANCE_BODY : me.message);
            var retry = dialog.AddButtonText();
            retry.SetText(LID_MAINTENANCE_BUTTON_RETRY);
            retry.SetAction(() => _doSoftRestart());
        }
        else
        {
            dialog.SetHeader(LID_FORCED_UPDATE_HEADER);
            dialog.SetBody(string.IsNullOrEmpty(me.message) ? LID_FORCED_UPDATE_BODY : me.message);
            // Only "android" takes the Android address; every other platform name, desktop ones
            // included, takes the iOS one.
            var link = _host.Platform == "android" ? me.forcedUpdateAndroidUrl : me.forcedUpdateIOSUrl;
            // The link comes from downloaded data: anything but a web address is treated as no link.
            if (WebLink.IsWeb(link))
            {
                var update = dialog.AddButtonText();
                update.SetText(LID_FORCED_UPDATE_BUTTON_UPDATE);
                update.SetAction(() => _host.OpenUrl(link));
            }
            else if (!string.IsNullOrEmpty(link))
            {
                // The player still gets the header and body, but no update button is added. An
                // empty link ends the same way without a warning.
                _host.Log.LogWarning("Forced update: the store link is not an http(s) address and is not offered.");
            }
        }
        _rootViewModel.SetExceptions(dialog);
    }
}
