using Brask.Game.Services.Localization;

namespace Brask.Game.Ui.Dialogs;

/// <summary>Makes the windows of the root error path.</summary>
public interface IRootDialogFactory
{
    // The button's action is a plain action, not the root's restart delegate: the dialogs know nothing of the
    // root that uses them.

    /// <summary>The error window for a failure; it picks its texts by the kind of failure and its button calls the restart.</summary>
    IDisposable CreateFatalError(Exception exception, Action softRestart, ILocalization localization);

    /// <summary>The generic fatal-error window showing a text.</summary>
    IDisposable CreateFatalError(string text, Action softRestart, ILocalization localization);

    IGenericDialogViewModel CreateGenericDialog(ILocalization localization);
}
