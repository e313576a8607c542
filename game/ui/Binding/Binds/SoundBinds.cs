/*
 * Ties sounds and music to the enabling of scene objects or to values that a view model streams.
 * The binds hold settings and check them, while the typed binder makes the actual connection and
 * receives the container for its disposables. Binds that follow object enablement take nothing
 * from the view model, so their reflection step is empty. Binds that follow an observable look up
 * its getter in ReflectViewModelType, which must therefore run before ReflectiveBind reads the
 * member.
 */
using System.Reflection;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Starts the music when its object is enabled.</summary>
public class MusicOnStartBind : BindBase
{
    public string musicId = "";
    public bool stopOnDisable;

    public override void ReflectViewModelType(Type type) { }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (string.IsNullOrEmpty(musicId)) throw new ArgumentException("Argument must not be null or empty string.", "musicId");
        // The literals can be read against the call in SoundOnObjectEnablementBind, which passes
        // named fields in the same places: play at start if enabled, play only once, do not
        // interrupt itself. The true in seventh place is what sets this call apart from the one in
        // SoundOnStartBind.
        typedBinder.BindSoundToObjectEnablement(musicId, SceneObject, true, stopOnDisable, true, false, true, stopOnDisable, container);
    }
}

/// <summary>Plays a sound when its object is enabled.</summary>
public class SoundOnStartBind : BindBase
{
    public string soundId = "";
    public bool stopOnDisable;

    public override void ReflectViewModelType(Type type) { }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (string.IsNullOrEmpty(soundId)) throw new ArgumentException("Argument must not be null or empty string.", "soundId");
        // The target is the bind's own object, so stopOnDisable fills the eighth place without the
        // comparison that SoundOnObjectEnablementBind needs.
        typedBinder.BindSoundToObjectEnablement(soundId, SceneObject, true, stopOnDisable, true, false, false, stopOnDisable, container);
    }
}

/// <summary>Plays a sound when a target object is enabled.</summary>
public class SoundOnObjectEnablementBind : BindBase
{
    public SceneObject? targetObject;
    public string soundId = "";
    public bool playAtStartIfEnabled = true;
    public bool stopOnDisable;
    public bool playOnlyOnce = true;
    public bool shouldInterruptSelf;

    public override void ReflectViewModelType(Type type) { }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetObject)) throw new ArgumentException("Argument must not be null.", "targetObject");
        if (string.IsNullOrEmpty(soundId)) throw new ArgumentException("Argument must not be null or empty string.", "soundId");
        // The eighth argument is true only when the target is this bind's own object. With
        // stopOnDisable set and another object as target, the fourth argument is true and the
        // eighth is false.
        typedBinder.BindSoundToObjectEnablement(soundId, targetObject!, playAtStartIfEnabled, stopOnDisable, playOnlyOnce, shouldInterruptSelf,
            false, stopOnDisable && targetObject == SceneObject, container);
    }
}

/// <summary>Plays a sound (or the music) while a view-model observable of bool is true.</summary>
public class SoundActivityBind : BindBase
{
    public string memberName = "";
    public string soundId = "";
    public bool shouldInterruptSelf, isMusic, stopOnFalseValue, stopOnDispose;

    private MethodInfo? _getter;

    /// <summary>
    /// The member's type is not examined here; a property that is not an Observable&lt;bool&gt;
    /// fails at the cast in ReflectiveBind.
    /// </summary>
    public override void ReflectViewModelType(Type type) => _getter = GetPropertyGetMethod(type, memberName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (string.IsNullOrEmpty(memberName)) throw new ArgumentException("Argument must not be null or empty string.", "memberName");
        if (string.IsNullOrEmpty(soundId)) throw new ArgumentException("Argument must not be null or empty string.", "soundId");
        typedBinder.BindSoundToObservable(soundId, (Observable<bool>)Read(_getter!, viewModel)!, shouldInterruptSelf, isMusic, stopOnFalseValue, stopOnDispose, container);
    }
}

/// <summary>Plays each sound id a view-model observable of text gives.</summary>
public class SoundToStringObservableBind : BindBase
{
    public string memberName = "";
    public bool shouldInterruptSelf, stopOnDispose;

    private MethodInfo? _getter;

    public override void ReflectViewModelType(Type type) => _getter = GetPropertyGetMethod(type, memberName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The sound ids arrive only with the stream, so the member name is the one setting to
        // check.
        if (string.IsNullOrEmpty(memberName)) throw new ArgumentException("Argument must not be null or empty string.", "memberName");
        typedBinder.BindSound((Observable<string?>)Read(_getter!, viewModel)!, shouldInterruptSelf, stopOnDispose, container);
    }
}

/// <summary>Plays a fixed sound at each signal of a view-model observable of unit.</summary>
public class SoundToUnitObservableBind : BindBase
{
    public string _propertyName = "";
    public string _soundId = "";
    public bool _shouldInterruptSelf, _stopOnDispose;

    private MethodInfo? _member;
    /// <summary>
    /// True after a failed ReflectViewModelType; ReflectiveBind then does nothing, so one wrong
    /// setting is reported once and not again at each bind.
    /// </summary>
    private bool _isError;

    public override void ReflectViewModelType(Type type)
    {
        // Reset on each call, so a later success makes the bind usable again.
        _isError = false;
        try
        {
            _member = FindMethodOrProperty(type, _propertyName, "_propertyName must not be empty when binding");
            // Types derived from Observable<Unit> pass too, for example a property declared as
            // Subject<Unit>.
            if (!typeof(Observable<Unit>).IsAssignableFrom(_member.ReturnType))
                throw Fail(string.Format("Method or property '{0}' on view model '{1}' must be a type of '{2}'", _propertyName, type.FullName, typeof(Observable<>).Name));
            if (_member.GetParameters().Length != 0)
                throw Fail(string.Format("Method or property '{0}' on view model '{1}' must have no parameters to be used for ", _propertyName, type.FullName) + Description);
        }
        catch
        {
            _isError = true;
            throw;
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        var signals = (Observable<Unit>)Read(_member!, viewModel)!;
        // Each signal is mapped to the fixed id, so the binder call for streamed ids serves here
        // as well. The id is handed over as state at bind time: changing _soundId afterwards does
        // not affect a binding already made.
        typedBinder.BindSound(signals.Select(_soundId, static (_, id) => (string?)id), _shouldInterruptSelf, _stopOnDispose, container);
    }
}
