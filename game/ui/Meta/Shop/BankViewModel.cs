using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Shop;

/// <summary>What the shop screen's view binds to.</summary>
public interface IBankViewModel
{
    Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel topPanel { get; }
    ReadOnlyReactiveProperty<bool> isLoadingProducts { get; }
    ISelectionCollectionModel<IBankItemViewModel> items { get; }
    BankScrollConfigRef bankScrollConfigRef { get; }
}

public delegate BankViewModel BankViewModelFactoryDelegate();

/// <summary>
/// The shop screen: the visible shop items in the designers' order, listed once per opening; an inactive store,
/// a missing connection or a loading time-out shows its dialog instead, and closing that dialog closes the shop.
/// </summary>
public class BankViewModel : WithCompositeDisposable, IBankViewModel, IRootDialogViewModel
{
    private readonly IMetaModel _metaModel;
    private readonly BankItemViewModelFactoryDelegate _bankItemViewModelFactory;
    private readonly ShowConnectionTimeoutDelegate _showConnectionTimeout;
    private readonly ShowBankInactiveDelegate _showBankInactive;
    private readonly Func<CancellationToken, Task> _nextFrame;
    private readonly ReactiveProperty<int> _isLoadingProductsCounter = new(0);
    private readonly SelectionCollectionModel<IBankItemViewModel> _items = new();
    private readonly GatedCommand<Unit> _close = new();
    private readonly CancellationTokenSource _cts = new();

    public BankViewModel(IMetaModel metaModel, Brask.Game.Ui.Meta.TopPanel.TopPanelViewModelFactory topPanelFactory, BankItemViewModelFactoryDelegate bankItemViewModelFactory,
        ShowConnectionTimeoutDelegate showConnectionTimeout, ShowBankInactiveDelegate showBankInactive,
        Func<CancellationToken, Task>? nextFrame = null)
    {
        _metaModel = metaModel;
        // Built for the shop model's own type, so the shop's tooltips are told apart from the hub's.
        topPanel = topPanelFactory(typeof(BankViewModel));
        Add(topPanel);
        _bankItemViewModelFactory = bankItemViewModelFactory;
        _showConnectionTimeout = showConnectionTimeout;
        _showBankInactive = showBankInactive;
        _nextFrame = nextFrame ?? (token => Observable.NextFrame().FirstAsync(token));
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
        Add(_close);
        Add(closed);
        Add(_isLoadingProductsCounter);
        isLoadingProducts = _isLoadingProductsCounter.Select(c => c > 0).ToReadOnlyReactiveProperty();
        Add(isLoadingProducts);
        Add(Disposable.Create(() =>
        {
            foreach (var item in _items) (item as IDisposable)?.Dispose();
            _items.Dispose();
        }));
        bankScrollConfigRef = metaModel.bankModel.bankScrollConfigRef;

        var bank = metaModel.bankModel;
        if (!bank.isAvailable) _ = ShowInactive();
        else if (bank.isConnectionExists) _ = UpdateProducts();
        else _ = ShowMissingInternet();
    }

    public virtual Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel topPanel { get; }
    public virtual DialogsStack dialogsStack => DialogsStack.bank;
    public virtual IReactiveCommand<Unit> close => _close;
    public virtual Subject<Unit> closed { get; } = new();
    public virtual ReadOnlyReactiveProperty<bool> isLoadingProducts { get; }
    public virtual ISelectionCollectionModel<IBankItemViewModel> items => _items;
    public virtual BankScrollConfigRef bankScrollConfigRef { get; set; }

    /// <summary>Waits for the store's products, then lists them; a time-out shows the connection dialog instead.</summary>
    public async Task UpdateProducts()
    {
        var token = _cts.Token;
        _isLoadingProductsCounter.Value++;
        try
        {
            var loaded = new TaskCompletionSource();
            using (token.Register(() => loaded.TrySetCanceled(token)))
            using (_metaModel.changed.Select(_ => _metaModel.bankModel.isLoading).Where(l => !l).Take(1).Subscribe(_ => loaded.TrySetResult()))
            {
                if (!loaded.Task.IsCompleted)
                {
                    var timeout = Task.Delay(_metaModel.bankModel.loadingTimeoutMils, token);
                    await Task.WhenAny(loaded.Task, timeout);
                }
            }
            if (token.IsCancellationRequested) return;
            if (!loaded.Task.IsCompletedSuccessfully)
            {
                await ShowMissingInternet();
                return;
            }
            // OrderBy is stable: equal orders keep the shop model's order.
            // An item that fails to build ends the listing quietly: the rows before it stay listed.
            foreach (var item in _metaModel.bankModel.GetVisibleProducts().OrderBy(i => i.bankItemRef.order))
                _items.Add(_bankItemViewModelFactory(item, DialogsStack.bank));
        }
        catch (Exception)
        {
            // The step ends quietly: the shop stays open with what was listed.
        }
        finally
        {
            if (!IsDisposed) _isLoadingProductsCounter.Value--;
        }
    }

    public async Task ShowMissingInternet()
    {
        var token = _cts.Token;
        _isLoadingProductsCounter.Value++;
        try
        {
            await _nextFrame(token);
            if (token.IsCancellationRequested) return;
            await _showConnectionTimeout(DialogsStack.bank, false, () =>
            {
                if (!token.IsCancellationRequested) _close.Execute(Unit.Default);
            });
        }
        catch (Exception)
        {
        }
        finally
        {
            if (!IsDisposed) _isLoadingProductsCounter.Value--;
        }
    }

    public async Task ShowInactive()
    {
        var token = _cts.Token;
        _isLoadingProductsCounter.Value++;
        try
        {
            await _nextFrame(token);
            if (token.IsCancellationRequested) return;
            await _showBankInactive(() => _close.Execute(Unit.Default));
        }
        catch (Exception)
        {
        }
        finally
        {
            if (!IsDisposed) _isLoadingProductsCounter.Value--;
        }
    }
}
