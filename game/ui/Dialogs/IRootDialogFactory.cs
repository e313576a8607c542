using Brask.Game.App.Root;
using Brask.Game.Services.Localization;

namespace Brask.Game.Ui.Dialogs;

/// <summary>Makes the windows of the root error path.</summary>
public interface IRootDialogFactory
{
    /// <summary>The error window for a failure; it picks its texts by the kind of failure and its button calls the restart.</summary>
    IDisposable CreateFatalError(Exception exception, DoSoftRestart softRestart, ILocalization localization);

    /// <summary>The generic fatal-error window showing a text.</summary>
    IDisposable CreateFatalError(string text, DoSoftRestart softRestart, ILocalization localization);

    IGenericDialogViewModel CreateGenericDialog(ILocalization localization);
}
