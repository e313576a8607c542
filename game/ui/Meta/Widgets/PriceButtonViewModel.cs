/*
 * Turns a changing price into item views, a can-pay flag and a pay command. The flag is checked
 * again when the price or the model changes and once a second, without showing notifications. A
 * press first tells the view how the check went, then hands the price to the funds regulator,
 * whose callback publishes onPaySuccess for the owner to act on. The item views watch the
 * inventory separately, so one entry can show its alternative look while the others stay normal.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;
using CollectionsObservableExtensions = Brask.Game.Ui.Collections.ObservableExtensions;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>Replaces the funds check of a price button; the flag says whether a shortfall may be shown.</summary>
public delegate bool ExternalPriceChecks(bool showNotification);

/// <summary>A price button over the meta scope's models.</summary>
public delegate IPriceButtonViewModel PriceButtonViewModelFactory(ReadOnlyReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?> price,
    ExternalPriceChecks? externalChecks, ReadOnlyReactiveProperty<bool>? isButtonEnabled);

public interface IPriceButtonViewModel : IDisposable
{
    ReadOnlyReactiveProperty<bool> canPay { get; }
    IReactiveCommand<Unit> pay { get; }
    Observable<Unit> onPaySuccess { get; }
    /// <summary>One item view per entry of the price, in the price's order.</summary>
    IEnumerable<IItemViewModel> priceItems { get; }
}

/// <summary>
/// A price as a row of items, a can-pay flag that follows the inventory, and a pay command. It spends nothing:
/// when a press finds the price payable it publishes <see cref="onPaySuccess"/> and the owner buys.
/// </summary>
public sealed class PriceButtonViewModel : WithCompositeDisposable, IPriceButtonViewModel
{
    private readonly ReadOnlyReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?> _price;
    private readonly IFundsRegulator _fundsRegulator;
    private readonly ExternalPriceChecks? _external;
    /// <summary>
    /// For the owner: fires from the regulator's callback, which is the moment to buy.
    /// </summary>
    private readonly Subject<Unit> _onPaySuccess = new();
    /// <summary>
    /// For the view: this and the failed signal fire at the press itself, before the regulator is
    /// asked, so they must not trigger a purchase.
    /// </summary>
    private readonly Subject<Unit> _onPaySuccessView = new();
    private readonly Subject<Unit> _onPayFailedView = new();

    public PriceButtonViewModel(ReadOnlyReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?> price, IMetaModel meta, GameConfigRef? configRef,
        IItemViewModelFactory itemFactory, IFundsRegulator fundsRegulator, ExternalPriceChecks? externalAvailabilityCheck = null,
        ReadOnlyReactiveProperty<bool>? isButtonEnabled = null)
    {
        // These three fields must be set before canPay is built, because its initial value already
        // calls CheckPrice.
        _price = price;
        _fundsRegulator = fundsRegulator;
        _external = externalAvailabilityCheck;
        Add(_onPaySuccess);
        Add(_onPaySuccessView);
        Add(_onPayFailedView);
        // Null, empty and all-zero prices count as free: A 0 is free, A 0 with B 3 is not.
        isFree = price.Select(p => p is null || !p.Values.Any(v => v > 0));
        // The one-second tick repeats the check even when the model signals no change.
        var refresh = Observable.Merge(meta.changed, TimerUtility.EverySecond().Select(_ => Unit.Default));
        // The initial check gives the flag a real value before the first poll. False is passed
        // because background polling must not show a shortfall.
        canPay = CollectionsObservableExtensions.Poll(price, refresh).Select(_ => CheckPrice(false)).ToReadOnlyReactiveProperty(CheckPrice(false));
        Add(canPay);
        var command = isButtonEnabled is null ? new GatedCommand<Unit>() : new GatedCommand<Unit>(isButtonEnabled, true);
        pay = command;
        Add(command);
        Add(command.Subscribe(_ =>
        {
            (CheckPrice(false) ? _onPaySuccessView : _onPayFailedView).OnNext(Unit.Default);
            // Called whether the check passed or not; the check above only picks the view signal.
            // The callback may run later than the press.
            _fundsRegulator.PreparePayment(_price.CurrentValue!, () => _onPaySuccess.OnNext(Unit.Default));
        }));
        // A null price gives an empty row; a new price produces a new list of entries.
        items = price.Select(p => (IEnumerable<KeyValuePair<EntityRefId, long>>)(p ?? new Dictionary<EntityRefId, long>()).ToList())
            .ToDisposableSelectionCollection(entry =>
            {
                var item = itemFactory.Create(entry);
                // Needs both: the alternative look to switch, and a composite to own the
                // subscription so that it ends with the item.
                if (item is IAlternativeDisplayViewModel alternative && item is WithCompositeDisposable owner)
                {
                    // While the entry cannot be taken the item shows its alternative look.
                    var handle = new SerialDisposable();
                    owner.Add(handle);
                    // DistinctUntilChanged keeps repeated results from opening new requests:
                    // false, false, true opens one alternative request and releases it once.
                    // Assigning null to the serial handle disposes the request it held.
                    owner.Add(meta.changed.Select(_ => meta.inventory.CanTake(entry.Key, entry.Value)).DistinctUntilChanged()
                        .Subscribe(can => handle.Disposable = can ? null : alternative.SetAlternativeMode()));
                }
                return item;
            });
        Add(items);
    }

    public IReactiveCommand<Unit> pay { get; }
    public ReadOnlyReactiveProperty<bool> canPay { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> items { get; }
    IEnumerable<IItemViewModel> IPriceButtonViewModel.priceItems => items;
    public Observable<bool> isFree { get; }
    public Observable<Unit> onPaySuccess => _onPaySuccess;
    public Observable<Unit> onPaySuccessViewCallback => _onPaySuccessView;
    public Observable<Unit> onPayFailedViewCallback => _onPayFailedView;

    /// <summary>
    /// An external check replaces the regulator completely and is asked even when the price is
    /// null. Without one, a null price is not payable.
    /// </summary>
    private bool CheckPrice(bool showNotifications)
    {
        if (_external is not null) return _external(showNotifications);
        return _price.CurrentValue is { } price && _fundsRegulator.Check(price, showNotifications);
    }
}
