using Brask.Game.Ui.Root;
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Shop;

/// <summary>Ends when the shop has been closed.</summary>
public delegate Task ShowBankDelegate();

/// <summary>Opens the shop screen, a new model for every opening, disposed once the shop has closed.</summary>
public sealed class BankViewModelProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankViewModelFactoryDelegate _bankViewModelFactory;
    private readonly CancellationTokenSource _cts = new();

    public BankViewModelProvider(IRootViewModel rootViewModel, BankViewModelFactoryDelegate bankViewModelFactory)
    {
        _rootViewModel = rootViewModel;
        _bankViewModelFactory = bankViewModelFactory;
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
    }

    public async Task ShowBank()
    {
        using var shop = _bankViewModelFactory();
        await _rootViewModel.ShowDialog(shop, true, _cts.Token);
    }
}
