/*
 * Drives the service that follows a store purchase from request to outcome, without real time or a
 * real shop. The first class sets a scripted store's properties and raises Change; the second buys
 * through LocalStore, whose callback pushes the same kind of event. In both, the service reaches
 * the store through a fake meta model and its dialogs land in a ListRoot, which Open lists from
 * bottom to top. Its progress depends on two things the tests control, a manual clock behind delay
 * and a task source behind nextFrame. An outcome or an elapsed wait therefore shows its effect
 * only after a following Frame call.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Game.Tests.Ui.Meta;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>The purchase-pending flow over a scripted store, a manual clock and frames the test steps.</summary>
public sealed class PurchasePendingTests : IDisposable
{
    /// <summary>
    /// Plays the store's state by hand: the setters raise nothing, so a test assigns the request or
    /// outcome first and then calls Change to announce it.
    /// </summary>
    private sealed class Store : IStoreAdapter
    {
        /// <summary>
        /// A BehaviorSubject replays its value to a new subscriber, so subscribing alone delivers
        /// one event, at a time when no product has been requested yet.
        /// </summary>
        public readonly BehaviorSubject<Unit> events = new(Unit.Default);
        public string? requestedProductId { get; set; }
        public StorePurchase? lastSuccessfulPurchase { get; set; }
        public StoreFailure lastFailedPurchase { get; set; } = StoreFailure.Empty;
        public void Change() => events.OnNext(Unit.Default);

        /// <summary>
        /// The getter returns this same instance on each read, so properties changed later are
        /// visible to the service. timeoutMils becomes the configured wait for an answer.
        /// </summary>
        public IMetaModel Meta(int timeoutMils) => FakeMeta.Create(events,
            ("configRef", () => new GameConfigRef { bankBuyTimeoutMils = timeoutMils }), ("bankPalvoWrapper", () => this));

        public bool isAvailable => true;
        public bool isConnectionExists => true;
        public bool isLoading => false;
        public bool HasProduct(string productId) => true;
        public bool CanBuy(string productId) => true;
        public string GetFormattedPrice(string productId) => "";
        public IReadOnlyList<StoreProduct> loadedProducts => Array.Empty<StoreProduct>();
        public Task LoadProducts(IReadOnlyList<string> productIds) => Task.CompletedTask;
        /// <summary>
        /// A purchase is simulated through requestedProductId, so a call that arrives here would
        /// mean the service had started one itself.
        /// </summary>
        public void Buy(string productId) => throw new NotSupportedException();
        public void Dispose() { }
    }

    private readonly Store _store = new();
    private readonly ManualTimeProvider _time = new();
    private readonly ListRoot _root = new();
    private TaskCompletionSource _frame = new();
    private readonly IapBuyPendingVisualizationService _service;

    public PurchasePendingTests()
    {
        var pending = new BankItemPendingPurchaseProvider(_root, null, () => new BankItemPendingPurchaseViewModel());
        var failed = new BankBuyFailedProvider(_root, () => new BankBuyFailedViewModel());
        var cancelled = new BankBuyCancelledProvider(_root, () => new BankBuyCancelledViewModel());
        var timeout = new BankBuyTimeoutProvider(_root, () => new BankBuyTimeoutViewModel());
        // The wait for an answer is 30000 ms on the manual clock. nextFrame reads the field at
        // each call, so it returns the frame that is current then and not the one that existed at
        // construction.
        _service = new IapBuyPendingVisualizationService(_store.Meta(30000), pending.ShowBankItemPendingPurchase, failed.ShowBankBuyFailed,
            cancelled.ShowBankBuyCancelled, timeout.ShowBankBuyTimeout) { delay = Delay(_time), nextFrame = _ => _frame.Task };
    }

    public void Dispose() => _service.Dispose();

    /// <summary>A timer on the test's manual clock.</summary>
    internal static Func<TimeSpan, CancellationToken, Task> Delay(TimeProvider time) => (wait, token) => Task.Delay(wait, time, token);

    private void Frame()
    {
        // The new source is stored before the old one completes, because SetResult can run the
        // waiting code inside the call. If that code asks for nextFrame again it must get an
        // unfinished frame, or it would run on through several frames at once.
        var frame = _frame;
        _frame = new TaskCompletionSource();
        frame.SetResult();
    }

    private string[] Open() => _root.open.Select(d => d.GetType().Name).ToArray();

    private void Request(string product)
    {
        _store.requestedProductId = product;
        _store.Change();
    }

    [Fact]
    public void Without_an_outcome_the_timeout_dialog_comes_thirty_seconds_and_a_frame_later_over_the_pending_one()
    {
        Request("pack");
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
        // A frame at 29999 ms changes nothing, and reaching 30000 ms without a frame changes
        // nothing either: the dialog needs the full wait and then a frame.
        _time.Advance(TimeSpan.FromMilliseconds(29999));
        Frame();
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Single(Open());
        Frame();
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel", "BankBuyTimeoutViewModel" }, Open());
        ((ICloseableViewModel)_root.open[1]).closed.OnNext(Unit.Default);
        // Closing the time-out dialog also takes away the pending one beneath it, and the service
        // is free for the next request.
        Assert.Empty(Open());
        Assert.False(_service.isBuyAlreadyRequested);
    }

    [Theory]
    [InlineData(true, false, "UserCancelled", "BankBuyCancelledViewModel")]
    [InlineData(true, false, "NetworkError", "BankBuyFailedViewModel")]
    [InlineData(true, true, "NetworkError", "BankBuyFailedViewModel")]
    [InlineData(false, true, "", null)]
    public void The_outcome_decides_the_dialog_and_a_failure_wins_a_tie(bool fail, bool succeed, string reason, string? dialog)
    {
        Request("pack");
        // Outcomes are assigned before the single Change, so the service sees them together. The
        // row with both flags true is the tie, where the order of its checks decides.
        if (fail) _store.lastFailedPurchase = new StoreFailure(reason, new StorePurchase("pack", "t1"), "");
        if (succeed) _store.lastSuccessfulPurchase = new StorePurchase("pack", "t2");
        _store.Change();
        // The outcome has been announced, but the pending dialog is still alone until the frame
        // passes.
        Assert.Single(Open());
        Frame();
        // After a success nothing remains open, while a failed or cancelled purchase puts its
        // dialog on top of the pending one.
        Assert.Equal(dialog is null ? Array.Empty<string>() : new[] { "BankItemPendingPurchaseViewModel", dialog }, Open());
        // The pending dialog's show is awaited in the background until its flow ends; the test waits for that.
        _service.Dispose();
    }

    [Fact]
    public void Outcomes_of_other_products_and_requests_during_a_flow_are_ignored()
    {
        Request("pack");
        // A success for another product id must not end the flow for pack. The request that
        // follows arrives while that flow runs, so it opens nothing and shown keeps its one entry.
        _store.lastSuccessfulPurchase = new StorePurchase("other", "t1");
        Request("other");
        Frame();
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
        Assert.Single(_root.shown);
        _store.lastSuccessfulPurchase = new StorePurchase("pack", "t2");
        _store.Change();
        Frame();
        Assert.Empty(Open());
        // The same product again without an empty value between starts nothing; after an empty one it does.
        Request("other");
        // The requested product has been other since the middle of pack's flow, so this request is
        // no change of value.
        Assert.Empty(Open());
        _store.requestedProductId = null;
        _store.Change();
        Request("other");
        Assert.Single(Open());
        _service.Dispose();
    }

    [Theory]
    [InlineData("failed", false)]
    [InlineData("cancelled", false)]
    [InlineData("pending", true)]
    public void A_failing_outcome_dialog_ends_the_flow_quietly_and_a_failing_pending_dialog_reaches_the_context(string broken, bool raised)
    {
        Func<CancellationToken, Task> fails = _ => Task.FromException(new InvalidOperationException("no view"));
        Func<CancellationToken, Task> works = _ => Task.CompletedTask;
        var context = new RaisingContext();
        var saved = SynchronizationContext.Current;
        // Exceptions of work that nobody awaits can surface on the context that was current when
        // it started, so the recording context is installed before the service is built. The
        // finally block restores the old one, since the thread goes on to run other code.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            // nextFrame is already completed here, so no Frame call is needed, and the 10 ms wait
            // cannot elapse because the clock is never advanced.
            using var service = new IapBuyPendingVisualizationService(_store.Meta(10),
                new ShowBankItemPendingPurchaseDelegate(broken == "pending" ? fails : works),
                new ShowBankBuyFailedDelegate(broken == "failed" ? fails : works),
                new ShowBankBuyCancelledDelegate(broken == "cancelled" ? fails : works), _ => Task.CompletedTask)
            { delay = Delay(_time), nextFrame = _ => Task.CompletedTask };
            // The fixture's service listens to the same store and would react to the request below
            // as well. It is disposed again by the fixture's Dispose, so a second call has to be
            // harmless.
            _service.Dispose();
            Request("pack");
            // The reason picks the outcome delegate. The pending row takes the failed path, whose
            // delegate works in that row, so the one exception recorded is the pending dialog's.
            _store.lastFailedPurchase = new StoreFailure(broken == "cancelled" ? IapBuyPendingVisualizationService.UserCancelledReason : "Broken",
                new StorePurchase("pack", "t"), "");
            _store.Change();
            if (raised) Assert.IsType<InvalidOperationException>(Assert.Single(context.Raised));
            else Assert.Empty(context.Raised);
            // Whichever dialog broke, the flow must have been given up, or later requests would be
            // ignored as coming during a flow.
            Assert.False(service.isBuyAlreadyRequested);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(saved);
        }
    }

    [Fact]
    public void The_back_key_is_off_while_the_pending_dialog_is_open_also_when_it_ends_by_cancellation()
    {
        var backStack = new NoDialogs();
        using var handler = new BackButtonHandler(backStack, () => { });
        var provider = new BankItemPendingPurchaseProvider(_root, handler, () => new BankItemPendingPurchaseViewModel());
        using var cts = new CancellationTokenSource();
        var shown = provider.ShowBankItemPendingPurchase(cts.Token);
        // The show runs as far as the open dialog before it returns its task, so the key is
        // already off here.
        Assert.False(handler.enabled);
        cts.Cancel();
        // Cancellation ends the show as a normal completion and not as a cancelled task, so
        // awaiting it raises nothing, and the handler is switched on again on this path too.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(handler.enabled);
    }

    [Fact]
    public void Disposing_the_inactive_shop_provider_closes_its_dialog_and_close_presses_call_back()
    {
        var provider = new BankInactiveProvider(_root, () => new BankInactiveViewModel());
        var presses = 0;
        var shown = provider.ShowBankInactive(() => presses++);
        var dialog = (BankInactiveViewModel)_root.open.Single();
        dialog.close.Execute(Unit.Default);
        Assert.Equal(1, presses);
        // The view closes the dialog; the press alone leaves it open.
        Assert.False(shown.IsCompleted);
        dialog.closed.OnNext(Unit.Default);
        Assert.True(shown.IsCompleted);
        // A null callback is accepted. This dialog gets neither a press nor a closed event, so
        // only the provider's Dispose can complete its task.
        var second = provider.ShowBankInactive(null);
        provider.Dispose();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Empty(Open());
    }

    [Fact]
    public void The_dialogs_leave_closed_to_their_view()
    {
        foreach (var dialog in new PurchaseStateDialogViewModel[] { new BankItemPendingPurchaseViewModel(), new BankBuyFailedViewModel(),
                     new BankBuyCancelledViewModel(), new BankBuyTimeoutViewModel(), new BankInactiveViewModel() })
        {
            var closed = 0;
            // close is the press and closed is the signal that ends a show. Counting closed proves
            // that a press does not raise it, so whoever waits on a dialog depends on its view to
            // do so.
            dialog.closed.Subscribe(_ => closed++);
            Assert.True(dialog.close.Execute(Unit.Default));
            Assert.Equal(0, closed);
            dialog.Dispose();
        }
    }

    /// <summary>
    /// A back stack without entries: it handles no press and ignores the handler it is given, which
    /// leaves enabled as the only state the test looks at.
    /// </summary>
    private sealed class NoDialogs : IBackButtonStack
    {
        public bool TryInvokeBackButtonHandler() => false;
        public IDisposable SetHandlerOnEmptyBackButtonStack(Action handler) => Disposable.Empty;
    }
}

/// <summary>The pending flow over the desktop's store twin: what each scripted outcome shows, on a manual clock.</summary>
public sealed class PurchasePendingOverLocalStoreTests : IDisposable
{
    private sealed class Events
    {
        public readonly BehaviorSubject<Unit> events = new(Unit.Default);
    }

    private readonly Events _events = new();
    private readonly ManualTimeProvider _time = new();
    private readonly ListRoot _root = new();
    private TaskCompletionSource _frame = new();
    private LocalStore? _store;
    private IapBuyPendingVisualizationService? _service;

    public void Dispose()
    {
        _service?.Dispose();
        _store?.Dispose();
    }

    /// <summary>
    /// Builds the store and then the service over it, joined by _events: the store's callback
    /// pushes the event that makes the service look again. The store answers one second after Buy,
    /// well inside the 30 seconds the service waits.
    /// </summary>
    private LocalStore Start(string script)
    {
        _store = new LocalStore(new Dictionary<string, string> { ["pack_1"] = "0.99" }, () => _events.events.OnNext(Unit.Default), _time,
            TimeSpan.FromSeconds(1), LocalStoreScript.Parse(script));
        _store.LoadProducts(new[] { "pack_1" });
        var pending = new BankItemPendingPurchaseProvider(_root, null, () => new BankItemPendingPurchaseViewModel());
        var failed = new BankBuyFailedProvider(_root, () => new BankBuyFailedViewModel());
        var cancelled = new BankBuyCancelledProvider(_root, () => new BankBuyCancelledViewModel());
        var timeout = new BankBuyTimeoutProvider(_root, () => new BankBuyTimeoutViewModel());
        // The local gives the lambda a non-null store bound to this instance, whereas the field is
        // nullable and can be reassigned.
        var store = _store;
        var meta = FakeMeta.Create(_events.events, ("configRef", () => new GameConfigRef { bankBuyTimeoutMils = 30000 }),
            ("bankPalvoWrapper", () => store));
        _service = new IapBuyPendingVisualizationService(meta, pending.ShowBankItemPendingPurchase, failed.ShowBankBuyFailed,
            cancelled.ShowBankBuyCancelled, timeout.ShowBankBuyTimeout)
        { delay = PurchasePendingTests.Delay(_time), nextFrame = _ => _frame.Task };
        return _store;
    }

    private void Frame()
    {
        var frame = _frame;
        _frame = new TaskCompletionSource();
        frame.SetResult();
    }

    private string[] Open() => _root.open.Select(d => d.GetType().Name).ToArray();

    [Theory]
    [InlineData("success", null)]
    [InlineData("failure", "BankBuyFailedViewModel")]
    [InlineData("cancel", "BankBuyCancelledViewModel")]
    [InlineData("never", "BankBuyTimeoutViewModel")]
    public void The_pending_dialog_shows_while_the_purchase_is_in_flight_and_gives_way_to_the_outcomes_dialog(string outcome, string? dialog)
    {
        var store = Start(outcome);
        store.Buy("pack_1");
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
        _time.Advance(TimeSpan.FromSeconds(1));
        Frame();
        if (outcome == "never")
        {
            Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
            // The second already spent counts towards the wait: 1 + 29 = 30 seconds, the
            // configured 30000 ms.
            _time.Advance(TimeSpan.FromSeconds(29));
            Frame();
        }
        Assert.Equal(dialog is null ? Array.Empty<string>() : new[] { "BankItemPendingPurchaseViewModel", dialog }, Open());
        if (dialog is not null) ((ICloseableViewModel)_root.open[1]).closed.OnNext(Unit.Default);
        Assert.Empty(Open());
        Assert.False(_service!.isBuyAlreadyRequested);
        if (outcome == "never") return;

        // The product went back to none when the purchase ended, so buying it again is a new flow.
        store.Buy("pack_1");
        Assert.Equal(new[] { "BankItemPendingPurchaseViewModel" }, Open());
        _time.Advance(TimeSpan.FromSeconds(1));
        Frame();
        // The script names one outcome and the first purchase used it up: the repeat leaves no
        // dialog, as a success does, even when the first one failed or was cancelled.
        Assert.Empty(Open());
    }
}
