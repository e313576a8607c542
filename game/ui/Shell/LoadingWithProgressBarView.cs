using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// The battle loading screen's view: its intro is over once a frame has been drawn with the screen fully shown, so
/// whatever the battle builds behind it stays hidden; its outro starts with the close.
/// </summary>
public sealed class LoadingWithProgressBarView : View<LoadingWithProgressBarViewModel>
{
    private LoadingWithProgressBarViewModel? _viewModel;
    private CanvasGroup? _group;
    private bool _shownOneFrame;
    private bool _introReported;

    public override void Bind(LoadingWithProgressBarViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        _group = SceneObject.GetComponent<CanvasGroup>();
        _shownOneFrame = _introReported = false;
        container.Add(viewModel.close.AsObservable().Subscribe(_ => viewModel.AnimatorStateChanged((int)LoadingStates.OutroStarted)));
        container.Add(Disposable.Create(() => _viewModel = null));
    }

    protected override void Update()
    {
        if (_viewModel is not { } viewModel || _introReported) return;
        if (_group is not null && _group.Alpha < 1f)
        {
            _shownOneFrame = false;
            return;
        }
        if (!_shownOneFrame)
        {
            _shownOneFrame = true;
            return;
        }
        _introReported = true;
        EngineLog.Info("Battle loading screen shown");
        viewModel.AnimatorStateChanged((int)LoadingStates.IntroFinished);
    }
}
