using Platform.Engine;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Binding;

namespace Brask.Game.Ui.Shell;

/// <summary>Asks whether to quit: the red button quits at once; cancel, the close button, a tap beside and the back key close it.</summary>
public static class ExitConfirmationDialog
{
    public static readonly LocalizedStringId LID_CONFIRM_QUIT_BODY = new("LID_CONFIRM_QUIT_BODY", "");
    public static readonly LocalizedStringId LID_CONFIRM_QUIT_HEADER = new("LID_CONFIRM_QUIT_HEADER", "");
    public static readonly LocalizedStringId LID_CONFIRM_CANCEL_BUTTON = new("LID_CONFIRM_CANCEL_BUTTON", "");
    public static readonly LocalizedStringId LID_CONFIRM_QUIT_BUTTON = new("LID_CONFIRM_QUIT_BUTTON", "");

    public static async Task ShowDialog(ShowGenericDialogViewModel showGenericDialog, CancellationToken token)
    {
        using var own = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(own.Token, token);
        await showGenericDialog(configuration =>
        {
            configuration.SetBody(LID_CONFIRM_QUIT_BODY);
            configuration.SetHeader(LID_CONFIRM_QUIT_HEADER);
            configuration.AddButtonRedText().SetText(LID_CONFIRM_QUIT_BUTTON).SetAction(() => World.Current.Lifecycle.RequestQuit());
            configuration.EnableDefaultCloseButton();
            configuration.AddButtonText().SetText(LID_CONFIRM_CANCEL_BUTTON).SetAction(own.Cancel);
        }, linked.Token);
    }
}

/// <summary>Opens the quit confirmation; the meta scope binds it to its own generic-dialog opener.</summary>
public delegate Task ShowExitConfirmationDialog(CancellationToken token);

/// <summary>The code-configured generic dialog's opener over a root window.</summary>
public static class GenericDialogOpeners
{
    public static ShowGenericDialogViewModel Create(IRootViewModel rootViewModel, ILocalization localization) =>
        async (configuration, cancellationToken) =>
        {
            using var dialog = new GenericDialogViewModel(localization);
            configuration(dialog);
            try
            {
                await rootViewModel.ShowDialog(dialog, true, cancellationToken);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        };
}
