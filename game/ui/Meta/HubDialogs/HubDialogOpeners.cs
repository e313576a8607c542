/*
 * Opens a hub dialog for callers that do not wait, disposing it afterwards and passing a failure's
 * type name and innermost message to the given logger.
 */
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;

namespace Brask.Game.Ui.Meta.HubDialogs;

public static class HubDialogOpeners
{
    /// <summary>Shows a dialog without waiting for it; a failure is logged, a cancellation is quiet.</summary>
    public static void ShowLogged<T>(IRootViewModel root, Func<T> factory, CancellationToken token, Action<string> logError) where T : IRootDialogViewModel, IDisposable
    {
        Show().ContinueWith(t => logError("The dialog " + typeof(T).Name + " failed: " + t.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

        async Task Show()
        {
            try
            {
                // Created inside the async method, so an exception from the factory faults the
                // task and is logged instead of reaching the caller.
                using var dialog = factory();
                await root.ShowDialog(dialog, true, token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
        }
    }
}
