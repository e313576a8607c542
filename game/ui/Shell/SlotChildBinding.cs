using Brask.Game.Ui.Binding;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// Shows the current value of a slot stream as a child view and shows its dialog component at once; disposing the
/// binding ends the subscription and destroys the child.
/// </summary>
public sealed class SlotChildBinding<T> : IDisposable where T : class
{
    private readonly Transform? _parent;
    private readonly ITypedBinder _typedBinder;
    private readonly IDisposable _subscription;
    private ISceneObjectView? _child;

    public SlotChildBinding(Observable<T?> observable, Transform? parent, ITypedBinder typedBinder)
    {
        _parent = parent;
        _typedBinder = typedBinder;
        _subscription = observable.Subscribe(OnNext, e => throw e, _ => { });
    }

    public ISceneObjectView? child => _child;

    private void OnNext(T? value)
    {
        _child?.Dispose();
        _child = null;
        if (value == null)
            return;
        _child = _typedBinder.CreateChild<object>(value, _parent);
        _child.sceneObject.GetComponent<RootDialogView>()?.Show();
    }

    public void Dispose()
    {
        _subscription.Dispose();
        _child?.Dispose();
        _child = null;
    }
}
