using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>Shows, hides and closes one dialog view of the root window.</summary>
public interface IRootDialogView
{
    void Show();

    void Hide();
}

/// <summary>
/// The dialog component of every dialog template. In the alpha-group mode it fades by its canvas group and reports
/// closed at once; the animated modes wait for the template's animator and its closing end.
/// </summary>
public sealed class RootDialogView : View<IRootDialogViewModel>, IRootDialogView
{
    public enum Modes
    {
        AlphaGroup = 0,
        Animated = 1,
        AnimatedWithCustomCallback = 2,
    }

    public enum Commands
    {
        Show = 0,
        Hide = 1,
        Close = 2,
    }

    public Modes _mode = Modes.AlphaGroup;
    public CanvasGroup? _container;
    private bool _isCheckedOnErrors;
    private bool _errorsExists;
    private Commands _cmd = Commands.Hide;
    private bool _isAnimatorUpdated;
    private IRootDialogViewModel? _viewModel;
    private IPresentableViewModel? _presentable;

    public Commands command => _cmd;

    /// <summary>Whether the one-time template check found a fault (null while it is not concluded).</summary>
    public bool? templateFaulty => _isCheckedOnErrors ? _errorsExists : null;

    public override void Bind(IRootDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _isAnimatorUpdated = false;
        _viewModel = viewModel;
        _presentable = viewModel as IPresentableViewModel;
        container.Add(Disposable.Create(() =>
        {
            _viewModel = null;
            _presentable = null;
        }));
        container.Add(viewModel.close.AsObservable().Subscribe(_ => Close()));
        Apply();
    }

    public void Show()
    {
        if (_cmd != Commands.Hide)
            return;
        _presentable?.onShow.OnNext(Unit.Default);
        _cmd = Commands.Show;
        _isAnimatorUpdated = false;
        Apply();
    }

    public void Hide()
    {
        if (_cmd != Commands.Show)
            return;
        _presentable?.onHide.OnNext(Unit.Default);
        _cmd = Commands.Hide;
        _isAnimatorUpdated = false;
        Apply();
    }

    public void Close()
    {
        if (_cmd == Commands.Close)
            return;
        _cmd = Commands.Close;
        _isAnimatorUpdated = false;
        Apply();
    }

    /// <summary>The closing animation's end event.</summary>
    public void OnClosed()
    {
        if (_mode == Modes.Animated)
            _viewModel?.closed.OnNext(Unit.Default);
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_isAnimatorUpdated || !CheckTemplate())
            return;
        switch (_mode)
        {
            case Modes.AlphaGroup:
                var group = _container!;
                group.Alpha = _cmd == Commands.Show ? 1f : 0f;
                group.Interactable = _cmd == Commands.Show;
                group.BlocksRaycasts = _cmd == Commands.Show;
                if (_cmd == Commands.Close)
                    _viewModel?.closed.OnNext(Unit.Default);
                break;
            default:
                // No animator stands behind the animated modes in this build: the check has failed already.
                return;
        }
        _isAnimatorUpdated = true;
    }

    private bool CheckTemplate()
    {
        if (!_isCheckedOnErrors)
        {
            _errorsExists = _mode != Modes.AlphaGroup || _container == null;
            _isCheckedOnErrors = true;
            if (_errorsExists)
                EngineLog.Warning($"Dialog template \"{SceneObject.Name}\" fails its check in mode {_mode} and is never shown" +
                    (_viewModel != null ? $" (dialog {_viewModel.GetType().FullName})." : "."));
        }
        return !_errorsExists;
    }
}
