/*
 * Views that show one menu entry each and let the user edit, run or dock it. Value views keep the
 * current value in a ReactiveProperty that the slider, text field or toggle and the linked profile
 * value all write to. Each change then takes one path: refresh the controls, write to the profile
 * value and the owner's member, call the annotated method, and last call onValueChanged. Init must
 * run before a view is used, and OnDestroy cuts the value views' ties to the profile value. Folder
 * and method views have no link and only run a click action.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>The base of every item view: its dock toggle, and the item, link and annotation it shows.</summary>
public class MenuItemView : Behaviour
{
    public Toggle? dockToggle;
    public MenuTreeItem? _item;
    public InputProfileAttribute? _attribute;
    public ProfileValueLink? _profileValue;

    /// <summary>
    /// Each kind of view calls this first in its Init, because WriteThrough and
    /// HandleMethodInvoking depend on the link and annotation stored here. Folder and method views
    /// pass a null link, which turns both into no-ops.
    /// </summary>
    public void InitBase(MenuTreeItem? item, ProfileValueLink? link, InputProfileAttribute? annotation)
    {
        _item = item;
        _profileValue = link;
        _attribute = annotation;
        if (dockToggle is null) return;
        // A copy of a template starts without the template's listeners, so each view attaches its own.
        dockToggle.OnValueChanged.RemoveListener(OnDockToggle);
        // Removing first keeps a single registration when InitBase runs again on the same view.
        dockToggle.OnValueChanged.AddListener(OnDockToggle);
        // Set without notifying, so showing the stored state does not run OnDockToggle, which
        // would write it back and log it as a user's change.
        if (item is not null) dockToggle.SetIsOnWithoutNotify(item.isDocked);
    }

    public virtual void SetDockToggleVisibility(bool visible)
    {
        if (dockToggle is null) return;
        dockToggle.SceneObject.Name = "DockToggle " + (visible ? "True" : "False");
        dockToggle.SceneObject.SetActive(visible);
    }

    public void OnDockToggle(bool value)
    {
        if (_item is null) return;
        _item.isDocked = value;
        EngineLog.Info($"Cheats menu: {_item.DockKey} {(value ? 1 : 0)}");
    }

    /// <summary>Calls the owner's public parameterless method of that name through the generated table, when there is one.</summary>
    public void HandleMethodInvoking(string? methodName)
    {
        if (_profileValue?.FieldOwnerObject is not { } owner || string.IsNullOrEmpty(methodName)) return;
        MenuMemberTables.Of(owner.GetType()).FindPublicMethod(methodName)?.Invoke(owner);
    }

    /// <summary>
    /// Takes the value boxed, so its type must be the one the member's setter expects. The profile
    /// value is written first, then the owner's field or property, whichever the link has, and the
    /// annotated method runs last so that it sees the new value.
    /// </summary>
    protected void WriteThrough(object value)
    {
        if (_profileValue is null) return;
        _profileValue.ProfileValue.Value = value;
        var owner = _profileValue.FieldOwnerObject;
        _profileValue.FieldInfo?.setter?.Invoke(owner, value);
        _profileValue.PropertyInfo?.setter?.Invoke(owner, value);
        if (_attribute is not null) HandleMethodInvoking(_attribute.methodName);
    }
}

public sealed class FolderItemView : MenuItemView
{
    public Label? titleText;
    public Button? button;

    public void Init(MenuTreeItem item, string title, Action onClick)
    {
        InitBase(item, null, null);
        if (titleText is not null) titleText.Text = title;
        button?.OnClick.AddListener(onClick);
    }
}

/// <summary>A slider with a text field for one number; while dock toggles show, both are locked.</summary>
public abstract class NumberItemView : MenuItemView
{
    public Slider? slider;
    public Label? minMaxText;
    public InputField? inputField;
    public Label? titleText;

    public override void SetDockToggleVisibility(bool visible)
    {
        base.SetDockToggleVisibility(visible);
        // Read after the base call, which has just switched the toggle on or off. A view without a
        // dock toggle counts as hidden, so its controls stay usable whatever is passed in.
        var hidden = dockToggle is null || !dockToggle.SceneObject.ActiveSelf;
        if (slider is not null) slider.Interactable = hidden;
        if (inputField is not null) inputField.Interactable = hidden;
    }

    /// <summary>
    /// Ignores the slider's number: what is sent is up to the profile value, which WriteThrough has
    /// to update beforehand.
    /// </summary>
    public void SendValueToServer(float _) => _profileValue?.ProfileValue.SendValueToServer();

    protected void Title(string description, InputProfileAttribute annotation)
    {
        if (titleText is null) return;
        titleText.Text = description;
        titleText.FontStyle = annotation.enableSend ? FontStyle.Italic : FontStyle.Normal;
    }
}

public abstract class NumberItemView<T> : NumberItemView where T : struct
{
    protected ReactiveProperty<T> _value = null!;
    /// <summary>
    /// The items assign this after Init, so the first run of OnValueChanged, which happens inside
    /// Init, does not reach it.
    /// </summary>
    public Action<T>? onValueChanged;
    // Made at each Init: a clone of a template must not share the template's subscriptions.
    private CompositeDisposable _subscriptions = new();

    public T CurrentValue => _value.Value;

    protected abstract T FromSlider(float value);
    protected abstract float ToSlider(T value);
    protected abstract T Parse(string text);

    /// <summary>
    /// Wires one number to its controls; meant to run once per view, since a second call would add
    /// the listeners again and drop the earlier subscriptions undisposed. A linked value that is
    /// not exactly a T, such as null or an int in a long view, starts as default, that is 0.
    /// </summary>
    protected void InitNumber(MenuTreeItem item, string description, ProfileValueLink link, InputProfileAttribute annotation, float min, float max, string range, bool everyEdit, bool wholeNumbers)
    {
        InitBase(item, link, annotation);
        _subscriptions = new CompositeDisposable();
        _value = new ReactiveProperty<T>(link.ProfileValue.Value is T v ? v : default);
        _subscriptions.Add(_value);
        // Picks up changes made to the profile value from elsewhere. It cannot loop with
        // WriteThrough, because a ReactiveProperty does not publish a value equal to its current
        // one. Kept in a variable so that the same delegate can be removed later.
        Action reload = () => _value.Value = link.ProfileValue.Value is T v2 ? v2 : default;
        link.ProfileValue.onValueChanged += reload;
        _subscriptions.Add(R3.Disposable.Create(() => link.ProfileValue.onValueChanged -= reload));
        if (slider is not null)
        {
            // The range is set before the slider listener is attached, so an adjustment of the
            // slider caused by it does not end up in _value.
            slider.WholeNumbers = wholeNumbers;
            slider.MinValue = min;
            slider.MaxValue = max;
        }
        if (titleText is not null) titleText.Text = description;
        if (minMaxText is not null) minMaxText.Text = range;
        if (inputField is not null)
        {
            var edits = everyEdit ? inputField.OnValueChanged : inputField.OnEndEdit;
            edits.AddListener(text =>
            {
                T parsed;
                // Text that cannot be parsed is logged and rethrown before _value is assigned, so
                // the last good value stands.
                try { parsed = Parse(text); }
                catch (Exception error)
                {
                    Console.WriteLine(error.Message);
                    throw;
                }
                _value.Value = parsed;
            });
        }
        slider?.OnValueChanged.AddListener(v => _value.Value = FromSlider(v));
        // Subscribing publishes the current value at once, so Init itself fills the controls,
        // writes the value through and calls the annotated method.
        _subscriptions.Add(_value.Subscribe(OnValueChanged));
        // Attached after the listener that sets _value, so with listeners run in the order added,
        // the new value is written through before it is sent.
        if (annotation.enableSend) slider?.OnValueChanged.AddListener(SendValueToServer);
        Title(description, annotation);
    }

    private void OnValueChanged(T value)
    {
        // Without notifying, or the slider's rounded position would come back through FromSlider
        // and replace the exact value.
        slider?.SetValueWithoutNotify(ToSlider(_value.Value));
        if (inputField is not null) inputField.Text = Convert.ToString(_value.Value, CultureInfo.InvariantCulture) ?? "";
        WriteThrough(value);
        onValueChanged?.Invoke(value);
    }

    /// <summary>What the slider reports, as the view takes it.</summary>
    public void ReportSlider(float value) => _value.Value = FromSlider(value);

    /// <summary>
    /// Also detaches reload from the profile value, which would otherwise go on calling a destroyed
    /// view. The field's initial value makes this work even if Init never ran.
    /// </summary>
    protected override void OnDestroy() => _subscriptions.Dispose();
}

public sealed class FloatItemView : NumberItemView<float>
{
    /// <summary>
    /// Parses at every edit. With the value at 1, typing "1." parses to 1 again, nothing is
    /// published and the text is left alone, so the user can go on to "1.5".
    /// </summary>
    public void Init(MenuTreeItem item, string description, ProfileValueLink link, InputProfileFloatAttribute annotation) =>
        InitNumber(item, description, link, annotation, annotation.min, annotation.max,
            string.Format(CultureInfo.InvariantCulture, "{0} - {1}", annotation.min, annotation.max), everyEdit: true, wholeNumbers: false);

    protected override float FromSlider(float value) => value;
    protected override float ToSlider(float value) => value;
    protected override float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

public sealed class IntItemView : NumberItemView<int>
{
    /// <summary>
    /// Parses only when editing ends, so a lone "-" on the way to "-5" is not parsed. The slider's
    /// upper end is overrideMax if given: a max of 10 with an override of 25 lets it go to 25.
    /// </summary>
    public void Init(MenuTreeItem item, string description, ProfileValueLink link, InputProfileIntAttribute annotation, int? overrideMax = null) =>
        InitNumber(item, description, link, annotation, annotation.min, overrideMax ?? annotation.max,
            string.Format(CultureInfo.InvariantCulture, "{0} - {1}", annotation.min, annotation.max), everyEdit: false, wholeNumbers: true);

    // Halves go to the even neighbour: 2.5 is 2, 3.5 is 4.
    protected override int FromSlider(float value) => (int)Math.Round(value, MidpointRounding.ToEven);
    protected override float ToSlider(int value) => value;
    /// <summary>
    /// Text beyond 32 bits, such as "3000000000", throws here and leaves the value unchanged.
    /// </summary>
    protected override int Parse(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

public sealed class LongItemView : NumberItemView<long>
{
    public void Init(MenuTreeItem item, string description, ProfileValueLink link, InputProfileLongAttribute annotation, long? overrideMax = null) =>
        InitNumber(item, description, link, annotation, annotation.min, overrideMax ?? annotation.max,
            string.Format(CultureInfo.InvariantCulture, "{0} - {1}", annotation.min, annotation.max), everyEdit: false, wholeNumbers: true);

    // Rounded in 64 bits: a slider value beyond the 32-bit range keeps its size.
    protected override long FromSlider(float value) => (long)Math.Round((double)value, MidpointRounding.ToEven);
    /// <summary>
    /// A float holds whole numbers exactly only up to 16777216, so 16777217 puts the slider at
    /// 16777216. The typed number survives in _value, as the slider is moved without notifying.
    /// </summary>
    protected override float ToSlider(long value) => value;
    protected override long Parse(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

public sealed class ToggleItemView : MenuItemView
{
    public Toggle? toggle;
    public Label? titleText;
    public Action<bool>? onValueChanged;
    private ReactiveProperty<bool> _value = null!;
    // Made at each Init: a clone of a template must not share the template's subscriptions.
    private CompositeDisposable _subscriptions = new();

    public bool CurrentValue => _value.Value;

    public void Init(MenuTreeItem item, string description, ProfileValueLink link, InputProfileBoolAttribute annotation)
    {
        InitBase(item, link, annotation);
        _subscriptions = new CompositeDisposable();
        // Anything but a boxed true, null included, starts as false.
        _value = new ReactiveProperty<bool>(link.ProfileValue.Value is true);
        _subscriptions.Add(_value);
        Action reload = () => _value.Value = link.ProfileValue.Value is true;
        link.ProfileValue.onValueChanged += reload;
        _subscriptions.Add(R3.Disposable.Create(() => link.ProfileValue.onValueChanged -= reload));
        // Runs OnValueChanged at once, so the toggle is set and the value written through during
        // Init.
        _subscriptions.Add(_value.Subscribe(OnValueChanged));
        toggle?.OnValueChanged.AddListener(v => _value.Value = v);
        if (annotation.enableSend) toggle?.OnValueChanged.AddListener(SendValueToServer);
        if (titleText is not null)
        {
            titleText.FontStyle = annotation.enableSend ? FontStyle.Italic : FontStyle.Normal;
            titleText.Text = description;
        }
    }

    public void SendValueToServer(bool _) => _profileValue?.ProfileValue.SendValueToServer();

    private void OnValueChanged(bool value)
    {
        toggle?.SetIsOnWithoutNotify(_value.Value);
        WriteThrough(value);
        onValueChanged?.Invoke(value);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}

public sealed class StringItemView : MenuItemView
{
    public Label? text;
    public InputProfileStringAttribute? _stringAttribute;

    public void Init(MenuTreeItem item, ProfileValueLink link, InputProfileStringAttribute annotation)
    {
        InitBase(item, link, annotation);
        if (text is not null) text.Text = annotation.Value ?? "";
        _stringAttribute = annotation;
    }

    /// <summary>
    /// Once an annotation is set, the next Update puts its text back if it differs, so a lasting
    /// change goes through the annotation's Value.
    /// </summary>
    public void SetText(string value)
    {
        if (text is not null) text.Text = value;
    }

    protected override void Update()
    {
        // Compares first, so the label is assigned only when the annotation's text has changed.
        if (text is not null && _stringAttribute is not null && text.Text != (_stringAttribute.Value ?? "")) text.Text = _stringAttribute.Value ?? "";
    }
}

public sealed class MethodItemView : MenuItemView
{
    public Label? titleText;
    public Button? button;

    public void Init(MenuTreeItem item, string title, Action onClick, InputProfileMethodAttribute annotation)
    {
        InitBase(item, null, annotation);
        if (titleText is not null)
        {
            titleText.Text = title;
            titleText.FontStyle = annotation.enableSend ? FontStyle.Italic : FontStyle.Normal;
        }
        button?.OnClick.AddListener(onClick);
    }
}
