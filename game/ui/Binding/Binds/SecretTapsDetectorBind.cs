/*
 * Runs a parameterless view-model method or a unit command each time the hidden-taps detector
 * reports a detection. ReflectViewModelType must run first: it resolves the member name to a
 * method or, failing that, to a property getter, and leaves the result in one of two fields.
 * ReflectiveBind turns that result into a single callback, subscribes it and starts detection, and
 * the container receives what undoes both.
 */
using System.Reflection;
using Brask.Utils;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Passes the hidden-taps detector's detections to a view-model method or command while bound.</summary>
public class SecretTapsDetectorBind : BindBase
{
    public SecretTapsDetectorService? _secretTapsDetectorService;
    public string _memberName = "";

    private MethodInfo? _methodInfo;
    private MethodInfo? _reactiveCommandGetter;

    public override void ReflectViewModelType(Type type)
    {
        // Cleared first, so a failed lookup cannot leave a member of an earlier type for
        // ReflectiveBind to call.
        _methodInfo = null;
        _reactiveCommandGetter = null;
        if (string.IsNullOrEmpty(_memberName)) throw Fail("memberName must not be empty when binding");
        var method = type.GetMethod(_memberName, BindingFlags.Public | BindingFlags.Instance);
        if (method is not null)
        {
            if (method.IsGenericMethodDefinition)
                throw Fail("Method " + _memberName + " on view model " + type + " must not be generic to be used for " + Description);
            if (method.GetParameters().Length != 0)
                throw Fail("Method " + _memberName + " on view model " + type + " must have no parameters to be used for " + Description);
            _methodInfo = method;
            return;
        }
        _reactiveCommandGetter = GetPropertyGetMethod(type, _memberName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var detector = _secretTapsDetectorService;
        if (!EngineObject.IsAlive(detector)) throw Fail("secretTapsDetectorService must not be null when binding");
        Action onDetected;
        if (_methodInfo is { } method)
        {
            // The method's own failure, not a reflection wrapper around it, reaches the error routing.
            onDetected = () => method.Invoke(viewModel, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        else if (_reactiveCommandGetter is { } getter)
        {
            // The command is read once, here; one that the property returns later is not picked
            // up. Null and a wrong type end in the same failure.
            var command = Read(getter, viewModel) as IReactiveCommand<Unit>
                ?? throw Fail("Failed to get IReactiveCommand<Unit> from viewModel while binding");
            onDetected = () => command.Execute(Unit.Default);
        }
        else
        {
            throw Fail("ReflectViewModelType must be called before ReflectiveBind when binding button");
        }

        // Subscribed before the start, so a detection raised during StartDetection is not missed.
        container.Add(detector!.onSecretTapsDetected.Subscribe(_ => onDetected()));
        detector.StartDetection();
        container.Add(Disposable.Create(() =>
        {
            // The detector can be destroyed before the binding is disposed, so it is checked again
            // at that moment.
            if (EngineObject.IsAlive(detector)) detector.StopDetection();
        }));
    }
}
