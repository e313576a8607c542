/*
 * Polls two debug keys on every frame of the root host and opens the matching menu screen through
 * the delegate it was given. Start returns the subscription, and disposing it ends the polling.
 * The screen's task is not awaited; Report logs it if it faults.
 */
using Brask.Game.App.Root;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Shop;
using Platform.Engine;
using Platform.Engine.Devices;
using R3;

namespace Brask.Game.Debug;

/// <summary>
/// A development build's menu shortcuts for screens the hub does not open: F7 opens the shop, F6 the quests window.
/// </summary>
public static class MetaDebugKeys
{
    public const Key Shop = Key.F7;
    public const Key Quests = Key.F6;

    public static IDisposable Start(IRootHost host, ShowBankDelegate showBank, ShowQuestsWindowDelegate showQuests)
    {
        var input = World.Current.Input;
        return Observable.EveryUpdate(host.Frames).Subscribe(_ =>
        {
            // The shop is tested first, so when both keys go down on one frame only the shop
            // opens.
            if (input.GetKeyDown(Shop))
            {
                host.Log.Log("Debug: shop");
                Report(host, showBank(), "shop");
            }
            else if (input.GetKeyDown(Quests))
            {
                host.Log.Log("Debug: quests");
                Report(host, showQuests(), "quests window");
            }
        });
    }

    /// <summary>
    /// The continuation runs only for a faulted task; GetBaseException unwraps the
    /// AggregateException, so the log names the underlying error.
    /// </summary>
    private static void Report(IRootHost host, Task shown, string what) =>
        shown.ContinueWith(t => host.Log.LogError($"The {what} failed: {t.Exception!.GetBaseException()}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
