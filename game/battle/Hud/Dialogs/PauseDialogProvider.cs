using Brask.Game.Ui.Root;
using Brask.Ivra;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>Opens one pause dialog at a time through the root window and disposes its view model once it has closed.</summary>
public sealed class PauseDialogProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _rootViewModel;
    private readonly PauseDialogViewModelFactoryDelegate _factory;
    private readonly CancellationTokenSource _cts = new();
    private bool _isDialogExists;

    public PauseDialogProvider(IRootViewModel rootViewModel, PauseDialogViewModelFactoryDelegate factory)
    {
        _rootViewModel = rootViewModel;
        _factory = factory;
        Add(R3.Disposable.Create(() => _cts.Cancel()));
    }

    public bool isDialogExists => _isDialogExists;

    public IPauseDialogViewModel ShowPauseDialog(IReadOnlyList<AbilityRef> abilities)
    {
        if (_isDialogExists) throw new InvalidOperationException(GetType().Name + ".ShowPauseDialog() >> dialog already exists");
        _isDialogExists = true;
        var dialog = _factory(abilities);
        Watch(_rootViewModel.ShowDialog(dialog, false, _cts.Token), dialog);
        return dialog;
    }

    private async void Watch(Task show, PauseDialogViewModel dialog)
    {
        Exception? failure = null;
        try
        {
            await show;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            failure = e;
        }
        // Cleared in the same step as the disposal, before the battle can see the dialog closed.
        dialog.Dispose();
        _isDialogExists = false;
        if (failure is not null) Platform.Engine.EngineLog.Exception(failure);
    }
}
