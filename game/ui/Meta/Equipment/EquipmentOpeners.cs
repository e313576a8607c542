/*
 * Declares the delegates that open the equipment dialogs, and the shared parts those dialogs rest
 * on. EquipmentDialogBase turns a close command into a later closed signal, which leaves time
 * between the request and the end of the dialog. SingleDialogOpener builds a dialog, waits while
 * the root shows it, and then disposes it, so a dialog passed through it must not be used after
 * Show completes.
 */
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

public delegate Task ShowEquipmentScreen(DialogsStack stack, CancellationToken token);
public delegate Task ShowItemDetailsDialog(long equipmentInstanceId, DialogsStack stack, CancellationToken token);
public delegate Task ShowEquipmentRecycleDialog(long instanceId, Action? onRecycleCommitted, DialogsStack stack, CancellationToken token);
public delegate Task ShowEquipmentFusionDialog(DialogsStack stack, CancellationToken token);
public delegate Task ShowFusionInstructionsDialog(DialogsStack stack, CancellationToken ct);
public delegate Task ShowFusionSuccessSingleDialog(long fusedItemInstanceId, DialogsStack stack, CancellationToken ct);
public delegate Task ShowFusionSuccessMultipleDialog(long[] fusedItemsInstanceIds, DialogsStack stack, CancellationToken ct);

/// <summary>The top-bar widgets the equipment screens carry (currency bar, bar with extra currencies, player level).</summary>
public sealed class EquipmentTopBars(CurrencyBarViewModelFactory currencyBar, CurrencyBarWithExtrasViewModelFactory currencyBarWithExtras,
    TopBarLevelInfoViewModelFactory levelInfo)
{
    public CurrencyBarViewModelFactory currencyBarFactory { get; } = currencyBar;
    public CurrencyBarWithExtrasViewModelFactory currencyBarWithExtrasFactory { get; } = currencyBarWithExtras;
    public TopBarLevelInfoViewModelFactory levelInfoFactory { get; } = levelInfo;
}

/// <summary>The close of the equipment dialogs: <c>closed</c> follows <c>close</c> after a delay (0.15 s, or at once).</summary>
public abstract class EquipmentDialogBase : WithCompositeDisposable, IRootDialogViewModel
{
    public static readonly TimeSpan CloseDelay = TimeSpan.FromSeconds(0.15);

    private readonly GatedCommand<Unit> _close = new();

    protected EquipmentDialogBase(DialogsStack stack, TimeSpan closeDelay, TimeProvider? time)
    {
        dialogsStack = stack;
        Add(_close);
        Add(closed);
        var clock = time ?? ObservableSystem.DefaultTimeProvider;
        // A zero or negative delay forwards close in the same call. Otherwise each close starts
        // its own timer on the given clock, so a close at 1.00 s raises closed at 1.15 s with the
        // default delay. Disposal during the wait drops the pending signal.
        Add(closeDelay <= TimeSpan.Zero
            ? _close.Subscribe(u => closed.OnNext(u))
            : _close.SelectMany(_ => Observable.Timer(closeDelay, clock)).Subscribe(_ => closed.OnNext(Unit.Default)));
    }

    public DialogsStack dialogsStack { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}

/// <summary>Shows one dialog at a time: a request while one is open completes at once.</summary>
public sealed class SingleDialogOpener
{
    private readonly IRootViewModel _root;
    /// <summary>
    /// Non-null from the moment the dialog is built until its showing has ended; this is the whole
    /// of the one-at-a-time rule.
    /// </summary>
    private object? _open;

    public SingleDialogOpener(IRootViewModel root) => _root = root;

    public bool isOpen => _open is not null;

    public async Task Show(Func<IRootDialogViewModel> build, bool blur, CancellationToken token)
    {
        // The check comes before build, so a refused request creates no view model that someone
        // would have to dispose.
        if (_open is not null) return;
        var dialog = build();
        // Set only after build has returned: if build throws, the field is still null and the next
        // request can go through.
        _open = dialog;
        try
        {
            // Cancellation through the caller's own token counts as a normal end and is swallowed.
            // Other exceptions reach the caller, after the finally block has run.
            await _root.ShowDialog(dialog, blur, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        finally
        {
            // Cleared before the disposal, so code that runs while the dialog is disposed already
            // sees the opener as free.
            _open = null;
            (dialog as IDisposable)?.Dispose();
        }
    }
}
