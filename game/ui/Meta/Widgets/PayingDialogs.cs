/*
 * Holds the dialogs shown around a price the player may not be able to pay. One lists fixed
 * missing amounts and leads to the shop; one recomputes on each model change what is missing and
 * what an exchange would cost, then pays through the funds regulator; one buys lives through a
 * price button that only reports a successful payment. In all three a close command publishes on
 * closed, and success paths do their model work before they execute that command.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Inventory;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>Opens the lives purchase; the callback runs when the player has a life afterwards.</summary>
public delegate void ShowPurchaseLivesDialogViewModel(Action? onLifePurchased, CancellationToken token);

/// <summary>The cannot-pay dialog: what is missing, and a way to the shop.</summary>
public sealed class CantPayCurrencyDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    /// <param name="showBank">The shop opener; started without waiting.</param>
    /// <param name="topPanelFactory">The top panel built for the dialog's own type; none where no top panel is built.</param>
    public CantPayCurrencyDialogViewModel(IDictionary<EntityRefId, long> missing, DialogsStack stack, Func<Task> showBank,
        IItemViewModelFactory itemFactory, Func<Type, IDisposable?>? topPanelFactory)
    {
        dialogsStack = stack;
        Add(_close);
        Add(closed);
        // Executing close is what publishes closed; the redirect below uses the same route.
        Add(_close.Subscribe(u => closed.OnNext(u)));
        // A snapshot of the missing amounts: later changes to the dictionary or the inventory do
        // not alter the list.
        missingItems = missing.ToList().ToDisposableSelectionCollection(itemFactory.Create);
        Add(missingItems);
        // The dialog owns the panel it gets and disposes it with itself. A null factory or a null
        // result leaves it without one.
        topPanel = topPanelFactory?.Invoke(typeof(CantPayCurrencyDialogViewModel));
        if (topPanel is not null) Add(topPanel);
        var redirectCommand = new GatedCommand<Unit>();
        Add(redirectCommand);
        redirect = redirectCommand;
        Add(redirectCommand.Subscribe(_ =>
        {
            // The shop opener is called first, so its synchronous part runs while this dialog is
            // still open; the dialog then closes without waiting for the task.
            showBank();
            _close.Execute(Unit.Default);
        }));
    }

    public DialogsStack dialogsStack { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> missingItems { get; }
    public IDisposable? topPanel { get; }
    public IReactiveCommand<Unit> redirect { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}

/// <summary>Offers to cover the missing part of a price with its exchange price, or leads to the shop when even that cannot be paid.</summary>
public sealed class ExchangeCurrencyDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();
    /// <summary>
    /// Last computed shortfall, kept because the exchange command needs the same amounts that the
    /// item list shows.
    /// </summary>
    private readonly ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>> _missing = new(new Dictionary<EntityRefId, long>());
    /// <summary>
    /// The price to pay after the exchange: shown as a row of items and passed to the funds
    /// regulator.
    /// </summary>
    private readonly ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>> _adjusted = new(new Dictionary<EntityRefId, long>());
    private readonly ReactiveProperty<bool> _labelToBank = new(false);

    public ExchangeCurrencyDialogViewModel(IMetaModel meta, IItemViewModelFactory itemFactory, IFundsRegulator fundsRegulator, Func<Task> showBank,
        IDictionary<EntityRefId, long> basePrice, DialogsStack stack, Action? onSuccessfulExchange, Func<Type, IDisposable?>? topPanelFactory)
    {
        dialogsStack = stack;
        foreach (var d in new IDisposable[] { _close, closed, _missing, _adjusted, _labelToBank }) Add(d);
        Add(_close.Subscribe(u => closed.OnNext(u)));
        // The transparent start value means no tint; the colour selected here marks adjusted-price
        // items that cannot be paid.
        colorConfig = new ColorConfigViewModel(new Color(0, 0, 0, 0));
        Add(colorConfig);
        topPanel = topPanelFactory?.Invoke(typeof(ExchangeCurrencyDialogViewModel));
        if (topPanel is not null) Add(topPanel);
        // A private copy, so later changes to the caller's dictionary cannot shift the price while
        // the dialog is open.
        var basePriceView = new Dictionary<EntityRefId, long>(basePrice);
        var report = new InventoryTakeReport();
        // The steps build on each other: report, missing part, adjusted price, then whether that
        // price can be taken. Until the first event arrives, the two dictionaries stay empty and
        // the shop label stays off.
        Add(meta.changed.Subscribe(_ =>
        {
            // One report object is reused, so it is reset before each fill to start without the
            // previous results.
            report.Reset();
            meta.inventory.FillDetailedTakeReport(basePriceView, report);
            // The amounts returned here, not the raw report, are what gets shown, priced and
            // finally exchanged.
            var missing = meta.inventory.SupportedExchange(report.missingItems);
            _missing.Value = missing;
            var adjusted = ReplaceExchanged(basePriceView, missing, meta.inventory.GetExchangePrice(missing));
            _adjusted.Value = adjusted;
            _labelToBank.Value = !meta.inventory.CanTake(adjusted);
        }));
        labelToBank = _labelToBank;
        missingItems = _missing.Select(m => (IEnumerable<KeyValuePair<EntityRefId, long>>)m.ToList()).ToDisposableSelectionCollection(itemFactory.Create);
        Add(missingItems);
        adjustedPrice = _adjusted.Select(m => (IEnumerable<KeyValuePair<EntityRefId, long>>)m.ToList()).ToDisposableSelectionCollection(entry =>
        {
            var item = itemFactory.Create(entry);
            // The tint follows the model, the item's displayed count and the selected colour; a
            // change in any of them checks again. The item itself owns the subscription, so it
            // ends when the item is disposed, and items without a composite get no tint.
            if (item is WithCompositeDisposable owner)
                owner.Add(meta.changed.CombineLatest(item.count, (_, c) => c).CombineLatest(colorConfig.selectedColor, (c, tint) => (c, tint))
                    .Subscribe(t => item.SetCountColor(meta.inventory.CanTake(entry.Key, t.c) ? new Color(0, 0, 0, 0) : t.tint)));
            return item;
        });
        Add(adjustedPrice);
        var exchangeCommand = new GatedCommand<Unit>();
        exchange = exchangeCommand;
        Add(exchangeCommand);
        Add(exchangeCommand.Subscribe(_ =>
        {
            // When even the adjusted price cannot be taken, the press only starts the shop and
            // leaves this dialog open, unlike the redirect of the cannot-pay dialog.
            if (_labelToBank.Value)
            {
                showBank();
                return;
            }
            // The adjusted price is read at the press, but the callback runs only when the
            // regulator calls it.
            fundsRegulator.PreparePayment(_adjusted.Value, () =>
            {
                // Reads the missing amounts when the callback runs and passes a copy, so the
                // exchange works on its own dictionary. The success callback follows the exchange
                // and can rely on it; closing comes last.
                meta.inventory.Exchange(new Dictionary<EntityRefId, long>(_missing.Value));
                onSuccessfulExchange?.Invoke();
                _close.Execute(Unit.Default);
            });
        }));
    }

    public DialogsStack dialogsStack { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> missingItems { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> adjustedPrice { get; }
    public IReactiveCommand<Unit> exchange { get; }
    public Observable<bool> labelToBank { get; }
    public ColorConfigViewModel colorConfig { get; }
    public IDisposable? topPanel { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();

    /// <summary>
    /// Per id of the base price, then per further id of the exchange price: base + exchange price − missing (absent
    /// terms 0); ids that end at 0 or below drop out.
    /// </summary>
    public static Dictionary<EntityRefId, long> ReplaceExchanged(IReadOnlyDictionary<EntityRefId, long> basePrice,
        IReadOnlyDictionary<EntityRefId, long> missing, IReadOnlyDictionary<EntityRefId, long> exchangePrice)
    {
        // With a base of A 100, a missing part of A 40 and an exchange price of B 2, the result is
        // A 60 and B 2. Were A 100 missing, A would come to 0 and only B 2 would remain. An id
        // found only in the missing part is not visited.
        var result = new Dictionary<EntityRefId, long>();
        // The filter keeps an id that is in both prices from being visited twice.
        foreach (var id in basePrice.Keys.Concat(exchangePrice.Keys.Where(k => !basePrice.ContainsKey(k))))
        {
            var amount = basePrice.GetValueOrDefault(id) + exchangePrice.GetValueOrDefault(id) - missing.GetValueOrDefault(id);
            if (amount > 0) result[id] = amount;
        }
        return result;
    }
}

/// <summary>Buys lives with a price button; closing calls back when the player has a life, bought or not.</summary>
public sealed class PurchaseLivesDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    /// <summary>
    /// Lives granted per payment. The button shows the configured price as it is, not multiplied by
    /// this number.
    /// </summary>
    public const int LIVES_PURCHASE_COUNT = 1;

    private readonly GatedCommand<Unit> _close = new();

    public PurchaseLivesDialogViewModel(IMetaModel metaModel, LivesRef life, PriceButtonViewModelFactory priceButtonFactory, Action? onLifePurchased)
    {
        Add(_close);
        Add(closed);
        // A missing price becomes an empty one, so the button still gets a dictionary.
        var price = new ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?>(life.price ?? new Dictionary<EntityRefId, long>());
        Add(price);
        // The two nulls mean no replacement for the funds check and no separate enabled flag.
        purchaseButton = priceButtonFactory(price, null, null);
        Add(purchaseButton);
        Add(purchaseButton.onPaySuccess.Subscribe(_ =>
        {
            // Lives are added before closing, because the close handler below reads the life count
            // to decide on the callback.
            metaModel.lives.PurchaseLives(LIVES_PURCHASE_COUNT);
            _close.Execute(Unit.Default);
        }));
        Add(_close.Subscribe(u =>
        {
            // Runs before closed is published, so the callback's work is done when listeners learn
            // of the closing.
            if (onLifePurchased is not null && (metaModel.lives.count >= 1 || metaModel.lives.areInfinite)) onLifePurchased();
            closed.OnNext(u);
        }));
    }

    public DialogsStack dialogsStack => DialogsStack.startMission;
    public IPriceButtonViewModel purchaseButton { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}
