/*
 * Turns show, hide and close requests into canvas group or animator state, and signals the view
 * model's closed subject when the closing has ended. Each request records a command, marks it as
 * not yet applied and calls Apply; Update calls Apply again until it gets through, because an
 * animator may not be ready at once. Close is final: no method here leads from it back to Show or
 * Hide. A one-time template check decides whether anything is applied at all.
 */
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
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
/// closed at once; the animated modes drive the animator's "isVisible" and "isClosed" and report closed from the
/// closing end: the clip's event calling <see cref="OnClosed"/>, or the custom callback.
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

    public static readonly int _animatorParamVisibleHash = Animator.StringToHash("isVisible");
    public static readonly int _animatorParamClosedHash = Animator.StringToHash("isClosed");

    public Modes _mode = Modes.AlphaGroup;
    /// <summary>
    /// Required in AlphaGroup mode only; the two animated modes need the animator, and
    /// AnimatedWithCustomCallback needs the closed callback too. CheckTemplate enforces this.
    /// </summary>
    public CanvasGroup? _container;
    public Animator? _animator;
    public AnimatorCallback? _customClosedCallback;
    private bool _isCheckedOnErrors;
    private bool _errorsExists;
    private Commands _cmd = Commands.Hide;
    /// <summary>
    /// False while the current command still has to be written to the canvas group or animator.
    /// Whatever changes the command must reset it, or Apply returns early and the change is not
    /// seen.
    /// </summary>
    private bool _isAnimatorUpdated;
    private IRootDialogViewModel? _viewModel;
    private IPresentableViewModel? _presentable;

    public Commands command => _cmd;

    /// <summary>Whether the one-time template check found a fault (null while it is not concluded).</summary>
    public bool? templateFaulty => _isCheckedOnErrors ? _errorsExists : null;

    public override void Bind(IRootDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // A new view model gets the current command applied afresh, even if it was already applied
        // for the previous one.
        _isAnimatorUpdated = false;
        _viewModel = viewModel;
        _presentable = viewModel as IPresentableViewModel;
        // Clearing the references lets a late animation event or callback after unbinding do
        // nothing, since each use goes through a null check.
        container.Add(Disposable.Create(() =>
        {
            _viewModel = null;
            _presentable = null;
        }));
        container.Add(viewModel.close.AsObservable().Subscribe(_ => Close()));
        if (_customClosedCallback != null)
            container.Add(_customClosedCallback.callback.Subscribe(_ => _viewModel?.closed.OnNext(Unit.Default)));
        Apply();
    }

    public void Show()
    {
        // Only a hidden dialog can be shown. A repeated call sends no second onShow, and a closed
        // dialog stays closed.
        if (_cmd != Commands.Hide)
            return;
        _presentable?.onShow.OnNext(Unit.Default);
        _cmd = Commands.Show;
        _isAnimatorUpdated = false;
        Apply();
    }

    public void Hide()
    {
        // Hiding counts only from the shown state, so onHide pairs with an earlier onShow and a
        // closing dialog is left to finish.
        if (_cmd != Commands.Show)
            return;
        _presentable?.onHide.OnNext(Unit.Default);
        _cmd = Commands.Hide;
        _isAnimatorUpdated = false;
        Apply();
    }

    public void Close()
    {
        // A second close would restart nothing but would signal closed again in AlphaGroup mode,
        // so it is dropped. Closing is allowed from both Show and Hide.
        if (_cmd == Commands.Close)
            return;
        _cmd = Commands.Close;
        _isAnimatorUpdated = false;
        Apply();
    }

    /// <summary>The closing animation's end event.</summary>
    public void OnClosed()
    {
        // Only in Animated mode does the clip's event count. AlphaGroup has already signalled from
        // Apply, and the custom mode signals through its callback, so this guard prevents a second
        // signal.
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
                // There is no animation to wait for, so closed is signalled in the same call that
                // sets alpha to 0.
                if (_cmd == Commands.Close)
                    _viewModel?.closed.OnNext(Unit.Default);
                break;
            default:
                var animator = _animator!;
                // Leaves without setting the applied flag, so Update repeats the attempt until the
                // animator can take the parameters.
                if (!AnimatorReady(animator))
                    return;
                // Show gives isClosed false and isVisible true, Hide gives false for both, and
                // Close gives isClosed true and isVisible false. The animator can thus tell a hide
                // from a close.
                animator.SetBool(_animatorParamClosedHash, _cmd == Commands.Close);
                animator.SetBool(_animatorParamVisibleHash, _cmd == Commands.Show);
                break;
        }
        _isAnimatorUpdated = true;
    }

    private static bool AnimatorReady(Animator animator) => animator.IsInitialized && animator.IsActiveAndEnabled;

    private bool CheckTemplate()
    {
        // The verdict is kept for the life of the component, so the warning is logged at most
        // once. Animated templates reach a verdict on their parameters only once the animator is
        // ready; until then this returns false without storing anything.
        if (!_isCheckedOnErrors)
        {
            string? fault;
            switch (_mode)
            {
                case Modes.AlphaGroup:
                    fault = _container == null ? "it has no canvas group" : null;
                    break;
                default:
                    if (_animator == null)
                        fault = "it has no animator";
                    else if (_mode == Modes.AnimatedWithCustomCallback && _customClosedCallback == null)
                        fault = "it has no closed callback";
                    else if (!AnimatorReady(_animator))
                        return false; // not concluded: tried again next frame
                    else if (!HasBool(_animator, "isVisible") || !HasBool(_animator, "isClosed"))
                        fault = "its animator lacks the bool parameters \"isVisible\" and \"isClosed\"";
                    else
                        fault = null;
                    break;
            }
            _errorsExists = fault != null;
            _isCheckedOnErrors = true;
            if (_errorsExists)
                EngineLog.Warning($"Dialog template \"{SceneObject.Name}\" fails its check in mode {_mode} ({fault}) and is never shown" +
                    (_viewModel != null ? $" (dialog {_viewModel.GetType().FullName})." : "."));
        }
        return !_errorsExists;
    }

    private static bool HasBool(Animator animator, string name) =>
        animator.Parameters.Any(p => p.Name == name && p.Type == AnimatorControllerParameterType.Bool);
}
