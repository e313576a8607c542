/*
 * Holds the arguments of a cheat command as text while they are edited, one view model per
 * parameter. Every change, whether typed, picked, toggled or restored from the preferences, ends
 * in SetRawValue, which converts the text as a check, saves it if that succeeds and notifies
 * subscribers. The options layer turns a selected index into a value and selects again when its
 * items change. The subclasses add the ways of editing and, for record references, the list to
 * choose from.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.CheatTree;

public interface ICheatCommandParamViewModel : IDisposable
{
    ICheatCommandParam param { get; }
    object? value { get; set; }
    ReadOnlyReactiveProperty<bool> isValid { get; }
}

/// <summary>
/// One parameter kept as raw text: converted to its type on demand, validated at every change, and its last valid
/// text remembered in the cheat preferences under "path.name.parameter".
/// </summary>
public abstract class BaseCheatParamViewModel : WithCompositeDisposable, ICheatCommandParamViewModel
{
    private readonly ICheatTypeConverter _converter;
    private readonly ICheatPrefs _prefs;
    private readonly ReactiveProperty<bool> _isValid = new(false);
    private readonly BehaviorSubject<Unit> _valueChanged = new(Unit.Default);
    private string? _rawValue;
    private bool _valid;

    protected BaseCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
    {
        _converter = converter;
        _prefs = prefs;
        param = command.parameters[index];
        paramName = param.name;
        // A command without a path gives a key that starts with a dot, such as ".heal.amount".
        paramKey = string.Join(".", command.path ?? "", command.name, param.name);
        _valueChanged.AddTo(this);
        _isValid.AddTo(this);
        if (prefs.HasKey(paramKey))
        {
            SetRawValue(prefs.GetValue(paramKey, ""));
            if (!_valid) value = param.defaultValue;
        }
        else value = param.defaultValue;
        isValid = _isValid;
    }

    public ICheatCommandParam param { get; }
    public string paramName { get; }
    public string paramKey { get; }
    public ReadOnlyReactiveProperty<bool> isValid { get; }
    public Observable<Unit> valueChanged => _valueChanged;
    public string? rawValue => _rawValue;
    public bool IsValidNow => _valid;

    public object? value
    {
        // Converted anew at each read, and throws when the text does not convert, so check
        // IsValidNow first.
        get => _converter.ConvertFromString(param.type, _rawValue);
        set => SetRawValue(_converter.ConvertToString(param.type, value));
    }

    protected void SetRawValue(string? text)
    {
        if (_rawValue == text) return;
        _rawValue = text;
        try
        {
            // The result is dropped: the call is a test, and an exception means invalid. Saving
            // comes after it, so invalid text does not replace the last valid one in the
            // preferences.
            _converter.ConvertFromString(param.type, text);
            _prefs.SetValue(paramKey, text!);
            _valid = true;
        }
        catch (Exception)
        {
            _valid = false;
        }
        // Subscribers run before isValid is updated, so a valueChanged handler must read
        // IsValidNow, as isValid still shows the previous state.
        _valueChanged.OnNext(Unit.Default);
        _isValid.Value = _valid;
    }
}

/// <summary>A parameter with a list of values to pick from: the declaration's options, else a subclass's defaults.</summary>
public abstract class BaseCheatParamWithOptionsViewModel : BaseCheatParamViewModel
{
    private readonly List<object?> _customItems;
    private List<object?> _defaultItems = new();
    private readonly BehaviorSubject<Unit> _itemsChanged = new(Unit.Default);
    private readonly ICheatTypeConverter _converter;

    protected BaseCheatParamWithOptionsViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
        : base(command, index, converter, prefs)
    {
        _converter = converter;
        _customItems = param.options.ToList();
        _itemsChanged.AddTo(this);
        options = _itemsChanged.Select(_ => (IEnumerable<LocalizedStringId>)Effective.Select(i => new LocalizedStringId(_converter.ConvertToString(param.type, i), "")).ToList())
            .ToDisposableSelectionCollection(id => id);
        options.AddTo(this);
        hasOptions = options.ObserveCountChanged(notifyCurrentCount: true).Select(n => n > 0);
        options.selectionIndex.Subscribe(i =>
        {
            var items = Effective;
            if (i >= 0 && i < items.Count) value = items[i];
        }).AddTo(this);
        // Subscribed last because a BehaviorSubject replays at once: SelectCurrent already runs
        // here and needs options and the selection handler above.
        _itemsChanged.Subscribe(_ => SelectCurrent()).AddTo(this);
    }

    public IDisposableSelectionCollectionModel<LocalizedStringId> options { get; }
    public Observable<bool> hasOptions { get; }
    /// <summary>
    /// Declared options win over whatever SetDefaultItems supplies. The indexes of options refer to
    /// this list, so both must keep the same order.
    /// </summary>
    public IReadOnlyList<object?> Effective => _customItems.Count > 0 ? _customItems : _defaultItems;

    protected void SetDefaultItems(IEnumerable<object?> items)
    {
        _defaultItems = items.ToList();
        _itemsChanged.OnNext(Unit.Default);
    }

    private void SelectCurrent()
    {
        var items = Effective;
        object? current;
        try
        {
            current = IsValidNow ? value : null;
        }
        catch (Exception)
        {
            current = null;
        }
        var at = -1;
        for (var i = 0; i < items.Count; i++)
            if (Equals(items[i], current)) { at = i; break; }
        // A value outside the list falls back to the first item, and an empty list gives -1. With
        // options 10, 20, 30 a value of 20 selects index 1 and 25 selects index 0; a changed index
        // reaches the constructor's handler, which writes that item to value.
        options.selectionIndex.Value = at >= 0 ? at : items.Count > 0 ? 0 : -1;
    }
}

public sealed class BoolCheatParamViewModel : BaseCheatParamViewModel
{
    public BoolCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
        : base(command, index, converter, prefs)
    {
        // IsValidNow is tested first, so invalid text shows as false and the getter is not asked
        // to convert it.
        boolValue = valueChanged.Select(_ => IsValidNow && value is true);
        toggle.Subscribe(_ => value = !(value is true)).AddTo(this);
        toggle.AddTo(this);
    }

    public Observable<bool> boolValue { get; }
    public GatedCommand<Unit> toggle { get; } = new();
}

/// <summary>A parameter edited as text: whatever the field holds becomes the raw text.</summary>
public class InputFieldCheatParamViewModel : BaseCheatParamWithOptionsViewModel
{
    public InputFieldCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
        : base(command, index, converter, prefs)
    {
        inputValue = new ReactiveProperty<string>(rawValue ?? "");
        inputValue.AddTo(this);
        // Subscribing passes the starting text to SetRawValue at once. Unchanged text returns
        // early there, while a null raw text, replaced by "" above, is checked as empty text.
        inputValue.Subscribe(SetRawValue).AddTo(this);
    }

    public ReactiveProperty<string> inputValue { get; }
}

/// <summary>
/// Adds no check of its own: which text is valid rests on the converter and the parameter's type.
/// </summary>
public sealed class IntFieldCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
    : InputFieldCheatParamViewModel(command, index, converter, prefs);

public sealed class FloatFieldCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs)
    : InputFieldCheatParamViewModel(command, index, converter, prefs);

/// <summary>A record reference: offers every record of the parameter's type, in the reference data's order.</summary>
public sealed class EntityRefCheatParamViewModel : InputFieldCheatParamViewModel
{
    public EntityRefCheatParamViewModel(ICheatCommand command, int index, ICheatTypeConverter converter, ICheatPrefs prefs, IReference reference)
        : base(command, index, converter, prefs)
    {
        // Runs after the base constructors, so this call refills options and selects again.
        // Records of types derived from the parameter's type are included.
        SetDefaultItems(reference.GetAll<EntityRef>().Where(r => param.type.IsInstanceOfType(r)));
    }
}
