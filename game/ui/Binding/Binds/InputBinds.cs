/*
 * Carries user input from text fields, dropdowns and sliders into the view model, and for some
 * controls brings view-model values back. ReflectViewModelType must run first: it resolves member
 * names and settles which form of binding applies. ReflectiveBind then gives the typed binder
 * either a reactive member or a callback that invokes the found method on the bound view model.
 * The container passed along collects what has to be disposed when the binding ends.
 */
using System.Reflection;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Every edit of an input field goes to a view-model text setter.</summary>
public class InputFieldBind : BindBase
{
    public InputField? inputField;
    public string memberName = "";

    private MethodInfo? _input;

    public override void ReflectViewModelType(Type type) => _input = GetInputMemberMethod<string>(type, memberName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Copied to a local so the callback keeps the method found for this view model, even if
        // the bind later reflects another type and replaces the field.
        var input = _input!;
        typedBinder.BindInputFieldToStringSetter(text => Call(input, viewModel, text), inputField!, container);
    }
}

/// <summary>A rich-text input field two-way to a reactive text or one-way to a setter, and its submit to a method or command.</summary>
public class RichInputFieldBind : BindBase
{
    public InputField? richInputField;
    public string memberName = "";
    public string submitMemberName = "";

    private MethodInfo? _reactiveGetter;
    private MethodInfo? _input;
    private MethodInfo? _submitMethod;
    private MethodInfo? _submitCommandGetter;

    public override void ReflectViewModelType(Type type)
    {
        if (string.IsNullOrEmpty(memberName)) throw Fail("memberName must not be empty when binding Rich input");
        // The reactive property wins if it exists with the right type. A missing property, or one
        // of another type, falls back to a string input member of the same name, so exactly one of
        // _reactiveGetter and _input is used at binding.
        _reactiveGetter = TryGetPropertyGetMethod(type, memberName);
        if (_reactiveGetter is not null && !typeof(ReactiveProperty<string>).IsAssignableFrom(_reactiveGetter.ReturnType)) _reactiveGetter = null;
        _input = _reactiveGetter is null ? GetInputMemberMethod<string>(type, memberName) : null;
        // Both are cleared before the early returns below; otherwise an emptied submit name would
        // keep the submit target of an earlier type.
        _submitMethod = _submitCommandGetter = null;
        if (string.IsNullOrEmpty(submitMemberName)) return;
        // A plain method takes precedence over a command property, which is looked up just when no
        // such method is found.
        _submitMethod = FindPlainMethod(type, submitMemberName);
        if (_submitMethod is not null) return;
        _submitCommandGetter = GetPropertyGetMethod(type, submitMemberName);
        // Checked on the declared type during reflection, so an unsuitable member is reported
        // before any control is bound.
        if (!typeof(IReactiveCommand<Unit>).IsAssignableFrom(_submitCommandGetter.ReturnType))
            throw Fail("Member " + submitMemberName + " on view model " + type.FullName
                + " must be either a parameterless void method or an IReactiveCommand<Unit> to be used for " + Description);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The reactive text is handed over whole, for both directions; the setter form gives the
        // binder nothing to show in the field.
        if (_reactiveGetter is not null)
            typedBinder.BindRichInputFieldToReactiveString((ReactiveProperty<string?>)Read(_reactiveGetter, viewModel)!, richInputField!, container);
        else
        {
            var input = _input!;
            typedBinder.BindRichInputFieldToStringSetter(text => Call(input, viewModel, text), richInputField!, container);
        }
        if (_submitMethod is { } method)
            typedBinder.BindRichInputSubmitToAction(() => Call(method, viewModel), richInputField!, container);
        else if (_submitCommandGetter is { } getter)
            // Read at each submit, so a command replaced after binding is the one executed.
            typedBinder.BindRichInputSubmitToAction(() => ((IReactiveCommand<Unit>)Read(getter, viewModel)!).Execute(Unit.Default), richInputField!, container);
    }
}

/// <summary>A dropdown to a reactive integer with localized entries, or to a selection collection of localized ids.</summary>
public class RichDropdownBind : BindBase
{
    public Dropdown? richDropdown;
    public string memberName = "";
    public LocalizedRichDropdownEntry[] entries = [];

    private MethodInfo? _getter;

    public override void ReflectViewModelType(Type type) => _getter = TryGetPropertyGetMethod(type, memberName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var getter = _getter!;
        // The entries list matters in the integer form alone. Any other property has to hold a
        // selection collection, which supplies its own ids, or the cast throws.
        if (typeof(ReactiveProperty<int>).IsAssignableFrom(getter.ReturnType))
            typedBinder.BindRichDropdownToReactiveInt((ReactiveProperty<int>)Read(getter, viewModel)!, richDropdown!, entries, container);
        else
            typedBinder.BindRichDropdownToLsidsCollection((ISelectionCollectionModel<LocalizedStringId>)Read(getter, viewModel)!, richDropdown!, container);
    }
}

/// <summary>A slider's interactivity, range and value from the view model, and its input to a float setter.</summary>
public class SliderBind : BindBase
{
    public Slider? slider;
    public string interactivityPropertyName = "";
    public string valuePropertyName = "";
    public string minValuePropertyName = "";
    public string maxValuePropertyName = "";
    public string inputMemberName = "";

    private MethodInfo? _interactivity, _value, _min, _max, _input;

    public override void ReflectViewModelType(Type type)
    {
        // All five members are optional: an empty name leaves null, and ReflectiveBind then leaves
        // that side of the slider alone.
        _interactivity = string.IsNullOrEmpty(interactivityPropertyName) ? null : GetPropertyGetMethod(type, interactivityPropertyName);
        _value = string.IsNullOrEmpty(valuePropertyName) ? null : GetPropertyGetMethod(type, valuePropertyName);
        _min = string.IsNullOrEmpty(minValuePropertyName) ? null : GetPropertyGetMethod(type, minValuePropertyName);
        _max = string.IsNullOrEmpty(maxValuePropertyName) ? null : GetPropertyGetMethod(type, maxValuePropertyName);
        _input = string.IsNullOrEmpty(inputMemberName) ? null : GetInputMemberMethod<float>(type, inputMemberName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var s = slider!;
        if (_interactivity is { } i)
        {
            var v = Read(i, viewModel);
            // Decided by the declared type. Whatever is not a stream of bool must be a plain bool,
            // which is applied as it stands at binding.
            if (typeof(Observable<bool>).IsAssignableFrom(i.ReturnType)) typedBinder.BindInteractivityToObservableBool((Observable<bool>)v!, s, false, container);
            else typedBinder.BindInteractivityToBool((bool)v!, s, container);
        }
        // Keep both bounds ahead of the value: on a slider that clamps to its range, a value of 50
        // set while the range is still 0 to 1 would be cut to 1.
        if (_min is { } min)
            Range(min, viewModel, v => typedBinder.BindSliderMinValueToFloat(v, s, container), o => typedBinder.BindSliderMinValueToObservableFloat(o, s, container),
                o => typedBinder.BindSliderMinValueToObservableInt(o, s, container), o => typedBinder.BindSliderMinValueToObservableLong(o, s, container));
        if (_max is { } max)
            Range(max, viewModel, v => typedBinder.BindSliderMaxValueToFloat(v, s, container), o => typedBinder.BindSliderMaxValueToObservableFloat(o, s, container),
                o => typedBinder.BindSliderMaxValueToObservableInt(o, s, container), o => typedBinder.BindSliderMaxValueToObservableLong(o, s, container));
        if (_value is { } value)
            Range(value, viewModel, v => typedBinder.BindSliderValueToFloat(v, s, container), o => typedBinder.BindSliderValueToObservableFloat(o, s, container),
                o => typedBinder.BindSliderValueToObservableInt(o, s, container), o => typedBinder.BindSliderValueToObservableLong(o, s, container));
        // Connected last, after plain bounds and value have been handed over, so that the input
        // callback is added to a slider already set up.
        if (_input is { } input) typedBinder.BindSliderInputToFloatSetter(v => Call(input, viewModel, v), s, container);
    }

    /// <summary>
    /// Shared by minimum, maximum and value: reads the member once and calls exactly one of the
    /// four callbacks, by declared type. Plain int and long go through the float callback, so large
    /// numbers are rounded: 16777217 arrives as 16777216. Streams keep their element type and are
    /// converted, if at all, by the binder. The last branch takes every remaining type as a stream
    /// of long, so an unsupported member fails with a cast exception there.
    /// </summary>
    private static void Range(MethodInfo getter, object viewModel, Action<float> once, Action<Observable<float>> floats, Action<Observable<int>> ints, Action<Observable<long>> longs)
    {
        var t = getter.ReturnType;
        var v = Read(getter, viewModel);
        if (t == typeof(float)) once((float)v!);
        else if (t == typeof(int)) once((int)v!);
        else if (t == typeof(long)) once((long)v!);
        else if (typeof(Observable<float>).IsAssignableFrom(t)) floats((Observable<float>)v!);
        else if (typeof(Observable<int>).IsAssignableFrom(t)) ints((Observable<int>)v!);
        else longs((Observable<long>)v!);
    }
}
