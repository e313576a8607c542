using Brask.Game.Ui.Root;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The connection time-out message; its button or the back key closes it.</summary>
public sealed class ConnectionTimeoutViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public ConnectionTimeoutViewModel(DialogsStack dialogsStack)
    {
        this.dialogsStack = dialogsStack;
        Add(_close);
        Add(closed);
    }

    public DialogsStack dialogsStack { get; }

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();
}

public delegate ConnectionTimeoutViewModel ConnectionTimeoutViewModelFactoryDelegate(DialogsStack dialogsStack);

public delegate Task ShowConnectionTimeoutDelegate(DialogsStack dialogsStack, bool isBluredBackground, Action? onCloseButtonClicked);

/// <summary>Shows the connection time-out dialog on request; disposing it closes any still open.</summary>
public sealed class ConnectionTimeoutProvider : WithCompositeDisposable
{
    public static readonly ConnectionTimeoutViewModelFactoryDelegate DefaultFactory = stack => new ConnectionTimeoutViewModel(stack);

    private readonly IRootViewModel _rootViewModel;
    private readonly ConnectionTimeoutViewModelFactoryDelegate _factory;
    private readonly CancellationTokenSource _cancellation = new();

    public ConnectionTimeoutProvider(IRootViewModel rootViewModel, ConnectionTimeoutViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _factory = factory;
        Add(Disposable.Create(() =>
        {
            _cancellation.Cancel();
            _cancellation.Dispose();
        }));
    }

    public async Task ShowDialog(DialogsStack dialogsStack, bool isBluredBackground, Action? onCloseButtonClicked)
    {
        var dialog = _factory(dialogsStack);
        // Subscribed before showing, so the caller hears of the close before the dialog has finished closing.
        var subscription = dialog.close.AsObservable().Subscribe(_ => onCloseButtonClicked?.Invoke());
        try
        {
            await _rootViewModel.ShowDialog(dialog, isBluredBackground, _cancellation.Token);
        }
        finally
        {
            subscription.Dispose();
            dialog.Dispose();
        }
    }
}

/// <summary>The input-blocking screen of a pending purchase; the flag says whether it shows its waiting text.</summary>
public sealed class BlockScreenPurchasingViewModel : WithCompositeDisposable
{
    public BlockScreenPurchasingViewModel(bool visible) => visibleText = Observable.Return(visible);

    public Observable<bool> visibleText { get; }
}

public delegate IDisposable ShowBlockScreenPurchasing(bool visibleText);

public static class BlockScreenOpeners
{
    /// <summary>The handle empties the block-screen slot, whatever screen it holds by then.</summary>
    public static ShowBlockScreenPurchasing Create(IRootViewModel rootViewModel) =>
        visibleText =>
        {
            rootViewModel.SetBlockScreen(new BlockScreenPurchasingViewModel(visibleText));
            return Disposable.Create(() => rootViewModel.SetBlockScreen(null));
        };
}
