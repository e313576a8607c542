/*
 * Holds the smaller parts the root window is put together from. One view copies the camera model's
 * clear flags to the UI camera, and one binding reads a named member of the root view model by
 * reflection and shows its value, or each value of a stream, as a child view. The shutter is a
 * dialog without content that occupies a layer until the handle returned by its opener is
 * disposed.
 */
using System.Reflection;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>Sets the UI camera's clear mode from the root's camera model.</summary>
public sealed class CameraView : View<CameraViewModel>
{
    public Camera? uiCamera;

    public override void Bind(CameraViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(viewModel.clearFlags.Subscribe(flags =>
        {
            // The default flag value is taken as not set and leaves the camera as it is.
            if (flags != default && uiCamera != null)
                uiCamera.ClearFlags = flags;
        }));
}

/// <summary>
/// Shows the view model a root view model member holds (a slot) as a child view under <see cref="subviewParent"/>;
/// a stream member shows each value in turn.
/// </summary>
public sealed class RootFabricatedSubviewBind : BindBase
{
    public string propertyName = "";
    public Transform? subviewParent;
    private MethodInfo? _getter;
    private Type? _propertyType;
    /// <summary>
    /// The stream's value type, or null when the member is a plain value. It decides which way
    /// ReflectiveBind takes.
    /// </summary>
    private Type? _elementType;

    public override void ReflectViewModelType(Type viewModelType)
    {
        _getter = GetPropertyGetMethod(viewModelType, propertyName);
        _propertyType = _getter.ReturnType;
        _elementType = StreamElement(_propertyType);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Reflection runs here only if ReflectViewModelType was not called before; later binds
        // reuse the stored getter.
        if (_getter == null)
            ReflectViewModelType(viewModel.GetType());
        var value = _getter!.Invoke(viewModel, null);
        if (_elementType != null)
        {
            // Every slot stream holds reference-type models: shown through one binding of objects.
            var stream = ObservableOfObjects(value!, _elementType);
            container.Add(new FabricatedChildToObservableBinding<object>(stream, subviewParent, typedBinder));
        }
        else if (value != null)
        {
            // A plain member is read once, at binding, so a later change of it is not shown. A
            // null value creates no child.
            container.Add(typedBinder.CreateChild<object>(value, subviewParent));
        }
    }

    private static Type? StreamElement(Type type)
    {
        // The member may be declared as a type derived from Observable, so the base types are
        // searched as well. For ReactiveProperty<IDisposable> the walk ends at
        // Observable<IDisposable> and returns IDisposable.
        for (var t = type; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Observable<>))
                return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// The element type is known only at run time, so Cast is closed over it by reflection. Cast is
    /// found by name and as a private static method; changing either of these breaks the lookup.
    /// </summary>
    private static Observable<object?> ObservableOfObjects(object stream, Type element) =>
        (Observable<object?>)typeof(RootFabricatedSubviewBind).GetMethod(nameof(Cast), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).Invoke(null, new[] { stream })!;

    /// <summary>
    /// Observable is a class and so not covariant, which is why the values have to be projected to
    /// object.
    /// </summary>
    private static Observable<object?> Cast<T>(Observable<T> source) => source.Select(v => (object?)v);
}

/// <summary>An empty curtain that holds a layer: it closes at once and ignores the back key.</summary>
public sealed class DialogShutterViewModel : WithCompositeDisposable, IRootDialogViewModel, ICloseableViewModelWithCustomBackButtonHandler,
    IRootDialogsInvisibleBlocker
{
    private readonly GatedCommand<Unit> _close = new();

    public DialogShutterViewModel(DialogsStack dialogsStack)
    {
        this.dialogsStack = dialogsStack;
        Add(_close);
        Add(closed);
        // Signals closed inside the close call itself. RootViewModel.ShowDialog subscribes to
        // closed before it waits for close, so it does not miss this.
        Add(_close.AsObservable().Subscribe(_ => closed.OnNext(Unit.Default)));
    }

    public DialogsStack dialogsStack { get; }

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();

    /// <summary>
    /// Doing nothing swallows the key: RootViewModel.TryInvokeBackButtonHandler calls this and
    /// still reports the press as handled, so the dialogs below the shutter are not closed.
    /// </summary>
    public void OnBackButtonPressed()
    {
    }
}

public delegate IDisposable ShowDialogShutter(DialogsStack dialogsStack);

public static class DialogShutterOpeners
{
    public static ShowDialogShutter Create(IRootViewModel rootViewModel) => stack =>
    {
        var shutter = new DialogShutterViewModel(stack);
        // The task is not awaited; the shutter stays open until the returned handle closes it.
        _ = rootViewModel.ShowDialog(shutter, true, CancellationToken.None);
        return Disposable.Create(() =>
        {
            // Close must run before the dispose, because it is what ends the pending ShowDialog
            // and takes the shutter off the dialog list; the dispose then releases the command it
            // uses.
            shutter.close.Execute(Unit.Default);
            shutter.Dispose();
        });
    };
}
