using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine.Animation;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// On a dialog template: the dialog's close plays the animator's "close" trigger, and the dialog counts as closed
/// only when the close animation's event calls the callback.
/// </summary>
public sealed class AnimatorDestructionBind : View<IRootDialogViewModel>
{
    public static readonly int CloseHash = Animator.StringToHash("close");

    public Animator? animator;
    public AnimatorCallback? closedCallback;

    public override void Bind(IRootDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (closedCallback is not null)
        {
            var closed = viewModel.closed;
            container.Add(closedCallback.callback.Subscribe(closed.OnNext, closed.OnErrorResume, closed.OnCompleted));
        }
        container.Add(viewModel.close.AsObservable().Subscribe(_ => animator?.SetTrigger(CloseHash)));
    }
}
