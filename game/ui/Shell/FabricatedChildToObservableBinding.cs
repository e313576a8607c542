using Brask.Game.Ui.Binding;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// Shows the current value of a slot stream as a child view and shows its dialog component at once; disposing the
/// binding ends the subscription and destroys the child.
/// </summary>
public sealed class FabricatedChildToObservableBinding<T> : IDisposable where T : class
{
    private readonly Transform? _parent;
    private readonly ITypedBinder _typedBinder;
    private readonly IDisposable _subscription;
    private ISceneObjectView? _currentViewBinding;

    public FabricatedChildToObservableBinding(Observable<T?> observable, Transform? parent, ITypedBinder typedBinder)
    {
        _parent = parent;
        _typedBinder = typedBinder;
        _subscription = observable.Subscribe(OnNext, e => throw e, _ => { });
    }

    public ISceneObjectView? child => _currentViewBinding;

    private void OnNext(T? value)
    {
        _currentViewBinding?.Dispose();
        _currentViewBinding = null;
        if (value == null)
            return;
        _currentViewBinding = _typedBinder.CreateChild<object>(value, _parent);
        _currentViewBinding.sceneObject.GetComponent<IRootDialogView>()?.Show();
    }

    public void Dispose()
    {
        _subscription.Dispose();
        _currentViewBinding?.Dispose();
        _currentViewBinding = null;
    }
}
