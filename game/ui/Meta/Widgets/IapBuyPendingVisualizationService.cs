using Brask.Game.Meta.Model;
using Brask.Ivra;
using Brask.Threading;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>
/// Shows the pending dialog for every store purchase, whichever screen started it, then what came of it: nothing
/// after a success, the failed, cancelled or time-out dialog otherwise. It grants nothing.
/// </summary>
public sealed class IapBuyPendingVisualizationService : WithCompositeDisposable
{
    /// <summary>The store's reason for a purchase the player cancelled.</summary>
    public const string UserCancelledReason = LocalStore.CancelledReason;

    public enum IapBuyResults
    {
        Successed = 0,
        Failed = 1,
        Cancelled = 2,
    }

    private bool _isBuyAlreadyRequested;
    private readonly int _buyItemTimeoutMils;
    private readonly CancellationTokenSource _cts = new();
    private readonly IMetaModel _metaModel;
    private readonly IStoreAdapter _store;
    private readonly ShowBankItemPendingPurchaseDelegate _showBankItemPendingPurchase;
    private readonly ShowBankBuyFailedDelegate _showBankBuyFailed;
    private readonly ShowBankBuyCancelledDelegate _showBankBuyCancelled;
    private readonly ShowBankBuyTimeoutDelegate _showBankBuyTimeout;

    public IapBuyPendingVisualizationService(IMetaModel metaModel, ShowBankItemPendingPurchaseDelegate showPending,
        ShowBankBuyFailedDelegate showFailed, ShowBankBuyCancelledDelegate showCancelled, ShowBankBuyTimeoutDelegate showTimeout)
    {
        _buyItemTimeoutMils = metaModel.configRef.bankBuyTimeoutMils;
        _metaModel = metaModel;
        _store = metaModel.bankPalvoWrapper;
        _showBankItemPendingPurchase = showPending;
        _showBankBuyFailed = showFailed;
        _showBankBuyCancelled = showCancelled;
        _showBankBuyTimeout = showTimeout;
        Add(Disposable.Create(() => _cts.Cancel()));
        // A product, then none, then the same product again counts as two requests.
        Add(metaModel.changed.Select(_ => _store.requestedProductId).DistinctUntilChanged().Where(p => !string.IsNullOrEmpty(p))
            .Subscribe(p => _ = OnBuyRequested(p!)));
    }

    /// <summary>The main-thread timer of the time-out.</summary>
    public Func<TimeSpan, CancellationToken, Task> delay { get; init; } = MainThreadTask.Delay;

    public Func<CancellationToken, Task> nextFrame { get; init; } = token => Observable.NextFrame().FirstAsync(token);

    public bool isBuyAlreadyRequested => _isBuyAlreadyRequested;

    public async Task OnBuyRequested(string productId)
    {
        if (_isBuyAlreadyRequested) return;
        _isBuyAlreadyRequested = true;
        var token = _cts.Token;
        using var pending = CancellationTokenSource.CreateLinkedTokenSource(token);
        try
        {
            var watchdog = PurchaseProcessWatchdog(productId, token);
            EngineLog.Info($"The purchase of {productId} is pending.");
            _showBankItemPendingPurchase(pending.Token).Await(CancellationToken.None);
            using (var timer = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                await Task.WhenAny(watchdog, delay(TimeSpan.FromMilliseconds(_buyItemTimeoutMils), timer.Token));
                timer.Cancel();
            }
            if (token.IsCancellationRequested) return;
            // An outcome reported during this frame still decides the dialog.
            await nextFrame(token);
            if (token.IsCancellationRequested) return;
            EngineLog.Info(watchdog.IsCompleted
                ? $"The purchase of {productId} ended: {watchdog.Result}."
                : $"The purchase of {productId} got no answer within {_buyItemTimeoutMils} ms.");
            if (!watchdog.IsCompleted) await _showBankBuyTimeout(token);
            else
                switch (watchdog.Result)
                {
                    case IapBuyResults.Failed:
                        await _showBankBuyFailed(token);
                        break;
                    case IapBuyResults.Cancelled:
                        await _showBankBuyCancelled(token);
                        break;
                }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception)
        {
            // Nothing of the flow reaches the player or the log: the outcome dialogs are the only feedback.
        }
        finally
        {
            pending.Cancel();
            _isBuyAlreadyRequested = false;
        }
    }

    public async Task<IapBuyResults> PurchaseProcessWatchdog(string productId, CancellationToken token)
    {
        var result = new TaskCompletionSource<IapBuyResults>();
        await using var registration = token.Register(() => result.TrySetResult(IapBuyResults.Failed));
        // The replayed event is skipped: the outcome is first read at the next change after this subscription.
        using var failures = _metaModel.changed.Skip(1).Select(_ => _store.lastFailedPurchase).Subscribe(f =>
        {
            if (!f.isEmpty && f.transaction?.productId == productId)
                result.TrySetResult(f.reason == UserCancelledReason ? IapBuyResults.Cancelled : IapBuyResults.Failed);
        });
        // Subscribed after the failures, so a change that reports both ends as a failure.
        using var successes = _metaModel.changed.Skip(1).Select(_ => _store.lastSuccessfulPurchase).Subscribe(s =>
        {
            if (s?.productId == productId) result.TrySetResult(IapBuyResults.Successed);
        });
        return await result.Task;
    }
}
