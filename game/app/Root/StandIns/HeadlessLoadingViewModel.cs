using Brask.Game.Ui.Dialogs;

namespace Brask.Game.App.Root.StandIns;

/// <summary>The loading dialog's model until the UI shell comes.</summary>
public sealed class HeadlessLoadingViewModel : ILoadingViewModel, IHeadlessDialog
{
    private readonly TaskCompletionSource _closed = new();

    public Task Closed => _closed.Task;

    public void Close() => _closed.TrySetResult();

    public void Dispose() => _closed.TrySetResult();
}
