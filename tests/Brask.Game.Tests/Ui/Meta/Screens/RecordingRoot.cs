using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>A root window that keeps every shown dialog open until it closes itself or the token is cancelled.</summary>
internal sealed class RecordingRoot : IRootViewModel
{
    public readonly List<(object Dialog, TaskCompletionSource Done)> shown = new();

    public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken)
    {
        var done = new TaskCompletionSource();
        cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
        if (dialogViewModel is ICloseableViewModel closeable)
        {
            closeable.close.AsObservable().Subscribe(_ => closeable.closed.OnNext(Unit.Default));
            closeable.closed.Subscribe(_ => done.TrySetResult());
        }
        shown.Add((dialogViewModel, done));
        return done.Task;
    }

    public void SetExceptions(IDisposable? viewModel) { }
    public bool IsAnyExceptionExists => false;
    public Observable<Unit> changed => Observable.Empty<Unit>();
    public void SetBackground(IDisposable? viewModel) { }

    /// <summary>The block-screen slot: a new model disposes the one there; a handle empties it only while it holds its own.</summary>
    public object? blockScreen;

    public IDisposable SetBlockScreen(IDisposable? viewModel)
    {
        if (!ReferenceEquals(blockScreen, viewModel)) (blockScreen as IDisposable)?.Dispose();
        blockScreen = viewModel;
        return Disposable.Create(() =>
        {
            if (!ReferenceEquals(blockScreen, viewModel)) return;
            (blockScreen as IDisposable)?.Dispose();
            blockScreen = null;
        });
    }
}

/// <summary>Records each reward dialog request; each stays open until the test ends it.</summary>
internal sealed class RecordingRewards
{
    public readonly List<(DialogsStack Stack, string Caption, Dictionary<Brask.Reference.EntityRefId, long> Reward, TaskCompletionSource Done)> calls = new();

    public Task Show(DialogsStack stack, Brask.Game.Services.Localization.LocalizedStringId caption, IDictionary<Brask.Reference.EntityRefId, long> reward, CancellationToken token)
    {
        var done = new TaskCompletionSource();
        token.Register(() => done.TrySetCanceled(token));
        calls.Add((stack, caption.id, new Dictionary<Brask.Reference.EntityRefId, long>(reward), done));
        return done.Task;
    }
}
