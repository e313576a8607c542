/*
 * Shows short dialogs about the state of a store purchase and waits until they end. Each provider
 * gets a dialog from its factory and passes it to the root view model; four of them go through
 * PurchaseStateShow, which ends quietly on cancellation by the caller's token and then disposes
 * the dialog. The inactive-shop provider has its own variant, because it takes a close callback
 * and cancels through a token source that it owns. The dialog classes differ only in the stack
 * they name.
 */
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>A content-free dialog about a store purchase: the view supplies text and art, and reports when it has closed.</summary>
public abstract class PurchaseStateDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    /// <summary>
    /// Registers both for disposal but does not link them: executing close does not publish closed,
    /// which fires only when the user of the dialog calls OnNext on it.
    /// </summary>
    protected PurchaseStateDialogViewModel()
    {
        Add(_close);
        Add(closed);
    }

    public abstract DialogsStack dialogsStack { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}

/// <summary>
/// Shares the pendingPurchase stack with the failed, cancelled and timeout dialogs.
/// </summary>
public sealed class BankItemPendingPurchaseViewModel : PurchaseStateDialogViewModel
{
    public override DialogsStack dialogsStack => DialogsStack.pendingPurchase;
}

public sealed class BankBuyFailedViewModel : PurchaseStateDialogViewModel
{
    public override DialogsStack dialogsStack => DialogsStack.pendingPurchase;
}

public sealed class BankBuyCancelledViewModel : PurchaseStateDialogViewModel
{
    public override DialogsStack dialogsStack => DialogsStack.pendingPurchase;
}

public sealed class BankBuyTimeoutViewModel : PurchaseStateDialogViewModel
{
    public override DialogsStack dialogsStack => DialogsStack.pendingPurchase;
}

/// <summary>
/// Uses the bank stack, unlike the other purchase states.
/// </summary>
public sealed class BankInactiveViewModel : PurchaseStateDialogViewModel
{
    public override DialogsStack dialogsStack => DialogsStack.bank;
}

/// <summary>
/// Factories must hand out a new dialog per call, because the dialog is disposed at the end of each
/// show.
/// </summary>
public delegate BankItemPendingPurchaseViewModel BankItemPendingPurchaseViewModelFactoryDelegate();
public delegate BankBuyFailedViewModel BankBuyFailedViewModelFactoryDelegate();
public delegate BankBuyCancelledViewModel BankBuyCancelledViewModelFactoryDelegate();
public delegate BankBuyTimeoutViewModel BankBuyTimeoutViewModelFactoryDelegate();
public delegate BankInactiveViewModel BankInactiveViewModelFactoryDelegate();

public delegate Task ShowBankItemPendingPurchaseDelegate(CancellationToken token);
public delegate Task ShowBankBuyFailedDelegate(CancellationToken token);
public delegate Task ShowBankBuyCancelledDelegate(CancellationToken token);
public delegate Task ShowBankBuyTimeoutDelegate(CancellationToken token);
/// <summary>
/// Takes a close callback instead of a token; the provider that matches it cancels with its own
/// source.
/// </summary>
public delegate Task ShowBankInactiveDelegate(Action? onCloseButtonClicked);

internal static class PurchaseStateShow
{
    /// <summary>Shows the dialog and disposes it however the wait ends; an error other than cancellation passes on.</summary>
    public static async Task Show<T>(IRootViewModel root, T dialog, bool blur, CancellationToken token) where T : IRootDialogViewModel, IDisposable
    {
        try
        {
            // Only a cancellation requested through this token is swallowed. An
            // OperationCanceledException raised while the token is not cancelled still reaches the
            // caller.
            await root.ShowDialog(dialog, blur, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        finally
        {
            dialog.Dispose();
        }
    }
}

/// <summary>The pending dialog; the back key is off while it is open.</summary>
public sealed class BankItemPendingPurchaseProvider
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankItemPendingPurchaseViewModelFactoryDelegate _bankItemPendingPurchaseViewModelFactory;
    /// <summary>
    /// May be null; the dialog is then shown without touching the back key.
    /// </summary>
    private readonly BackButtonHandler? _backButtonHandler;

    public BankItemPendingPurchaseProvider(IRootViewModel rootViewModel, BackButtonHandler? backButtonHandler,
        BankItemPendingPurchaseViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _backButtonHandler = backButtonHandler;
        _bankItemPendingPurchaseViewModelFactory = factory;
    }

    public async Task ShowBankItemPendingPurchase(CancellationToken token)
    {
        // Taken before the try, while the dialog is created inside it, so the back key is restored
        // even if the factory or the show throws.
        var backKey = _backButtonHandler?.DisableBackButton();
        try
        {
            // Asks for blur, which the other dialogs here do not. The dialog is already disposed
            // when the back key comes back.
            await PurchaseStateShow.Show(_rootViewModel, _bankItemPendingPurchaseViewModelFactory(), true, token);
        }
        finally
        {
            backKey?.Dispose();
        }
    }
}

public sealed class BankBuyFailedProvider
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankBuyFailedViewModelFactoryDelegate _bankBuyFailedViewModelFactory;

    public BankBuyFailedProvider(IRootViewModel rootViewModel, BankBuyFailedViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _bankBuyFailedViewModelFactory = factory;
    }

    /// <summary>
    /// Not async: an exception from the factory is thrown straight to the caller instead of being
    /// stored in the returned task.
    /// </summary>
    public Task ShowBankBuyFailed(CancellationToken token) => PurchaseStateShow.Show(_rootViewModel, _bankBuyFailedViewModelFactory(), false, token);
}

public sealed class BankBuyCancelledProvider
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankBuyCancelledViewModelFactoryDelegate _bankBuyCancelledViewModelFactory;

    public BankBuyCancelledProvider(IRootViewModel rootViewModel, BankBuyCancelledViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _bankBuyCancelledViewModelFactory = factory;
    }

    /// <summary>
    /// The token is the caller's means to take the dialog down early; the task then completes
    /// normally.
    /// </summary>
    public Task ShowBankBuyCancelled(CancellationToken token) => PurchaseStateShow.Show(_rootViewModel, _bankBuyCancelledViewModelFactory(), false, token);
}

public sealed class BankBuyTimeoutProvider
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankBuyTimeoutViewModelFactoryDelegate _bankBuyTimeoutViewModelFactory;

    public BankBuyTimeoutProvider(IRootViewModel rootViewModel, BankBuyTimeoutViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _bankBuyTimeoutViewModelFactory = factory;
    }

    /// <summary>
    /// Completion does not tell whether the player closed the dialog or the token cancelled it; a
    /// caller that needs to know must check its token.
    /// </summary>
    public Task ShowBankBuyTimeout(CancellationToken token) => PurchaseStateShow.Show(_rootViewModel, _bankBuyTimeoutViewModelFactory(), false, token);
}

/// <summary>The inactive-shop dialog; disposing the provider (with the meta scope) closes one that is still open.</summary>
public sealed class BankInactiveProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _rootViewModel;
    private readonly BankInactiveViewModelFactoryDelegate _bankInactiveViewModelFactory;
    /// <summary>
    /// Shared by all shows of this provider, so one cancel ends whichever are still open.
    /// </summary>
    private readonly CancellationTokenSource _cts = new();

    public BankInactiveProvider(IRootViewModel rootViewModel, BankInactiveViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _bankInactiveViewModelFactory = factory;
        // Registered ahead of the source itself, because Cancel throws on a source that is already
        // disposed.
        Add(Disposable.Create(() => _cts.Cancel()));
        Add(_cts);
    }

    public async Task ShowBankInactive(Action? onCloseButtonClicked)
    {
        var dialog = _bankInactiveViewModelFactory();
        // The callback hangs on the close command alone, so cancellation through the provider does
        // not by itself invoke it.
        var subscription = dialog.close.AsObservable().Subscribe(_ => onCloseButtonClicked?.Invoke());
        try
        {
            // Call only while the provider is alive: reading Token from a disposed source throws.
            // The read sits inside the try, so the dialog is disposed in that case too.
            await _rootViewModel.ShowDialog(dialog, false, _cts.Token);
        }
        catch (OperationCanceledException) when (_cts.IsCancellationRequested)
        {
        }
        finally
        {
            // Ended before the dialog is disposed, so no close event can reach the callback after
            // the show is over.
            subscription.Dispose();
            dialog.Dispose();
        }
    }
}
