/*
 * Holds an on/off state, shows it through a graphic's alpha and reports changes, with an optional
 * group that keeps at most one registered toggle on. Clicks, submits and assignments all end in
 * Toggle.Set, which asks the group before it updates the graphic and raises the event. The group
 * turns the others off through their own setters, so Set runs again, nested, for each of them.
 * Toggles are registered only while active and enabled, and must be registered before
 * NotifyToggleOn, which throws otherwise.
 */
namespace Platform.Engine.UI;

/// <summary>An on/off switch: a click flips it (within a group, only turning on, unless the group allows none).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on (the checkmark).</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; ApplyGraphic(); } }

    private Graphic? _graphic;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // Registration must come first, because NotifyToggleOn rejects a toggle that is not in
            // the list.
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        ApplyGraphic();
    }

    protected override void OnDisable()
    {
        // The toggle keeps its state and its group reference, so enabling it again while on turns
        // the others off.
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is told: each other toggle, on going off, checks AnyTogglesOn
        // and would turn itself back on if this one did not yet count.
        _isOn = value;
        if (_group is not null && IsActiveAndEnabled)
        {
            // The others go off, and raise their events if notify is set, before this toggle
            // raises its own.
            if (_isOn) _group.NotifyToggleOn(this, notify);
            else if (!_group.AllowSwitchOff && !_group.AnyTogglesOn())
            {
                // A group that allows none off keeps this one on.
                _isOn = true;
                // The state ends as it began, so neither the graphic nor listeners need an update.
                return;
            }
        }
        ApplyGraphic();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ApplyGraphic()
    {
        if (_graphic is not null) _graphic.CanvasRendererColor = _graphic.CanvasRendererColor.WithAlpha(_isOn ? 1f : 0f);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        // Restricts user input only; code can still set IsOn on a toggle that is disabled or not
        // interactable.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        OnValueChanged = new UiEvent<bool>();
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, clicking the one on keeps it on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle)) throw new ArgumentException($"The toggle '{toggle.Name}' is not in the group '{Name}'.", nameof(toggle));
        // Iterates over a copy, since a listener may disable a toggle and so change the list.
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        // Without this, the last toggle still on would refuse to go off. Listeners called in the
        // loop see the temporary value.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
