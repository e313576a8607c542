/*
 * Pairs an action run in the constructor with one kept for Dispose, which the pop-ups use to
 * attach and detach listeners and the dialog uses to remove items.
 */
using Platform.Engine;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>A one-shot clean-up: the create action runs at once, the dispose action once; failures are logged.</summary>
public sealed class Disposable : IDisposable
{
    private Action? onDispose;

    public Disposable(Action? create = null, Action? dispose = null)
    {
        if (create is not null)
        {
            try
            {
                create();
            }
            catch (Exception e)
            {
                EngineLog.Error(e.Message);
            }
        }
        // Reached even when the create action failed, so the clean-up still runs later and has to
        // cope with a half-finished set-up.
        onDispose = dispose;
    }

    public bool isDisposed { get; private set; }

    public void Dispose()
    {
        if (isDisposed) return;
        try
        {
            onDispose?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
        // Drops the delegate, so whatever it captured is no longer held through this object.
        onDispose = null;
        isDisposed = true;
    }
}
