using Brask.Game.Meta.Model;
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>
/// The platform's purchase state as the pending service reads it at each model change: the product whose purchase
/// was last requested, the last success and the last failure. The store adapter serves it.
/// </summary>
public interface IIapPurchaseState
{
    string? requestedProductId { get; }
    StorePurchase? lastSuccessfulPurchase { get; }
    StoreFailure lastFailedPurchase { get; }
}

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
    private readonly IMetaEvents _metaModel;
    private readonly IIapPurchaseState _store;
    private readonly ShowBankItemPendingPurchaseDelegate _showBankItemPendingPurchase;
    private readonly ShowBankBuyFailedDelegate _showBankBuyFailed;
    private readonly ShowBankBuyCancelledDelegate _showBankBuyCancelled;
    private readonly ShowBankBuyTimeoutDelegate _showBankBuyTimeout;
    private readonly TimeProvider _time;
    private readonly Func<CancellationToken, Task> _nextFrame;
    private readonly Action<string> _logError;
    private readonly Action<string>? _logInfo;

    public IapBuyPendingVisualizationService(IMetaEvents metaModel, IIapPurchaseState store, int buyItemTimeoutMils,
        ShowBankItemPendingPurchaseDelegate showPending, ShowBankBuyFailedDelegate showFailed, ShowBankBuyCancelledDelegate showCancelled,
        ShowBankBuyTimeoutDelegate showTimeout, TimeProvider time, Func<CancellationToken, Task> nextFrame, Action<string> logError,
        Action<string>? logInfo = null)
    {
        _metaModel = metaModel;
        _store = store;
        _buyItemTimeoutMils = buyItemTimeoutMils;
        _showBankItemPendingPurchase = showPending;
        _showBankBuyFailed = showFailed;
        _showBankBuyCancelled = showCancelled;
        _showBankBuyTimeout = showTimeout;
        _time = time;
        _nextFrame = nextFrame;
        _logError = logError;
        _logInfo = logInfo;
        Add(Disposable.Create(() => _cts.Cancel()));
        // A product, then none, then the same product again counts as two requests.
        Add(metaModel.changed.Select(_ => _store.requestedProductId).DistinctUntilChanged().Where(p => !string.IsNullOrEmpty(p))
            .Subscribe(p => _ = OnBuyRequested(p!)));
    }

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
            _logInfo?.Invoke($"The purchase of {productId} is pending.");
            Await(_showBankItemPendingPurchase(pending.Token), "the pending-purchase dialog");
            using (var timer = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                await Task.WhenAny(watchdog, Task.Delay(TimeSpan.FromMilliseconds(_buyItemTimeoutMils), _time, timer.Token));
                timer.Cancel();
            }
            if (token.IsCancellationRequested) return;
            // An outcome reported during this frame still decides the dialog.
            await _nextFrame(token);
            if (token.IsCancellationRequested) return;
            _logInfo?.Invoke(watchdog.IsCompleted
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

    /// <summary>The store adapter's purchase state.</summary>
    public sealed class StoreState : IIapPurchaseState
    {
        private readonly IStoreAdapter _store;

        public StoreState(IStoreAdapter store) => _store = store;

        public string? requestedProductId => _store.requestedProductId;
        public StorePurchase? lastSuccessfulPurchase => _store.lastSuccessfulPurchase;
        public StoreFailure lastFailedPurchase => _store.lastFailedPurchase;
    }

    private void Await(Task task, string what) =>
        task.ContinueWith(t => _logError($"Showing {what} failed: {t.Exception!.GetBaseException()}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
