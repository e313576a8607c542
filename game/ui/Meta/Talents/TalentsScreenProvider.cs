using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;

namespace Brask.Game.Ui.Meta.Talents;

/// <summary>Opens one talents screen at a time: a request while one is open completes at once and shows nothing new.</summary>
public sealed class TalentsScreenProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _root;
    private readonly TalentsScreenViewModelFactory _factory;
    private TalentsScreenViewModel? _open;

    public TalentsScreenProvider(IRootViewModel root, TalentsScreenViewModelFactory factory)
    {
        _root = root;
        _factory = factory;
    }

    public async Task ShowTalentsScreen(DialogsStack stack, CancellationToken cancellationToken)
    {
        if (_open is not null || IsDisposed) return;
        var screen = _factory(stack);
        _open = screen;
        try
        {
            await _root.ShowDialog(screen, true, cancellationToken);
        }
        finally
        {
            _open = null;
            screen.Dispose();
        }
    }
}
