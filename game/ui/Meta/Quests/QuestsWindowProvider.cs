/*
 * Shows the quests window through the root and turns away requests while it is open. The flag is
 * cleared in a finally block, so a failed or cancelled dialog does not block the next request.
 * Disposing the provider cancels the token the dialog was given.
 */
using Brask.Game.Ui.Root;
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

public delegate Task ShowQuestsWindowDelegate();

public delegate QuestsWindowViewModel QuestsWindowViewModelFactoryDelegate();

/// <summary>Opens the quests window, one per meta scope: a request while it is open does nothing.</summary>
public sealed class QuestsWindowProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _root;
    private readonly QuestsWindowViewModelFactoryDelegate _factory;
    private readonly CancellationTokenSource _cts = new();
    private bool _isWindowAlreadyExists;

    public QuestsWindowProvider(IRootViewModel root, QuestsWindowViewModelFactoryDelegate factory)
    {
        _root = root;
        _factory = factory;
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
    }

    public async Task ShowQuestsWindow()
    {
        // The caller turned away gets a completed task and does not wait for the open window.
        if (_isWindowAlreadyExists) return;
        _isWindowAlreadyExists = true;
        try
        {
            using var window = _factory();
            await _root.ShowDialog(window, true, _cts.Token);
        }
        finally
        {
            _isWindowAlreadyExists = false;
        }
    }
}
