/*
 * Turns clicks and pointer events into flags that a reader polls, and shows the charge state of an
 * action. In the button classes an event only sets a flag, and GetWasPressed hands it over and
 * clears it, so several clicks between two reads count as one and a second reader finds nothing.
 * Listeners are attached in Awake and detached in OnDestroy. ChargeInfo is driven through its
 * setters, where maxCharges has to be set before progress.
 */
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The dash, grenade, reload and fire buttons. With <see cref="pressedOnDown"/> a finger going down is the press
/// (and lifting it before the battle reads it takes it back); otherwise a click is.
/// </summary>
public class ActionButton : Behaviour, IHUDButton
{
    public Button? button;
    public bool pressedOnDown;
    /// <summary>
    /// A press not yet read, not a finger held down: reading it clears it even if the finger stays
    /// on the button.
    /// </summary>
    bool _isPressed;
    readonly List<IDisposable> _disposables = new();

    protected override void Awake()
    {
        if (button is null) return;
        // The mode is read once here, so changing pressedOnDown after Awake does not change which
        // events count.
        if (pressedOnDown)
        {
            _disposables.Add(button.SceneObject.OnPointerDownAsObservable().Subscribe(_ => _isPressed = true));
            _disposables.Add(button.SceneObject.OnPointerUpAsObservable().Subscribe(_ => _isPressed = false));
        }
        else button.OnClick.AddListener(OnClick);
    }

    void OnClick() => _isPressed = true;

    protected override void OnDestroy()
    {
        foreach (var d in _disposables) d.Dispose();
        _disposables.Clear();
        button?.OnClick.RemoveListener(OnClick);
    }

    public bool IsPressed => _isPressed;

    public bool Activity
    {
        get => SceneObject.ActiveSelf;
        // The comparison skips SetActive when the state already matches, so assigning the same
        // value repeatedly costs only the check.
        set { if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value); }
    }

    public void GetWasPressed(out bool wasPressed)
    {
        wasPressed = _isPressed;
        _isPressed = false;
    }

    /// <summary>What a finger or a click on the button does, for code that presses it.</summary>
    public void Press() => _isPressed = true;
}

/// <summary>The pause button: a click is one pending press.</summary>
public class PauseButton : Behaviour, IHUDButton
{
    public Button? _pauseButton;
    bool _wasPressed;

    protected override void Awake() => _pauseButton?.OnClick.AddListener(OnClick);
    protected override void OnDestroy() => _pauseButton?.OnClick.RemoveListener(OnClick);
    void OnClick() => _wasPressed = true;

    public void Press() => _wasPressed = true;
    /// <summary>
    /// Clicks show up only through GetWasPressed; polling this property finds none.
    /// </summary>
    public bool IsPressed => false;

    public bool Activity
    {
        get => SceneObject.ActiveSelf;
        set { if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value); }
    }

    public void GetWasPressed(out bool wasPressed)
    {
        wasPressed = _wasPressed;
        _wasPressed = false;
    }
}

/// <summary>A debug button of the HUD; a click is one pending press.</summary>
public class HUDButton : Behaviour, IHUDButton
{
    public Button? _button;
    bool _wasPressed;

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);
    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);
    void OnClick() => _wasPressed = true;

    public bool IsPressed => false;

    public bool Activity
    {
        get => SceneObject.ActiveSelf;
        set { if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value); }
    }

    public void GetWasPressed(out bool wasPressed)
    {
        wasPressed = _wasPressed;
        _wasPressed = false;
    }
}

/// <summary>The holder of the action buttons and their charge counters.</summary>
public class ActionButtons : Behaviour
{
    public ActionButton? dashButton;
    public ChargeInfo? dashChargeInfo;
    public ActionButton? grenadeButton;
    public ChargeInfo? grenadeChargeInfo;
    public ActionButton? reloadButton;
    public ActionButton? fireButton;

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: a reference left unset comes back as null
    /// from this and the properties below.
    /// </summary>
    public IHUDButton DashButton => dashButton!;
    public IHUDChargeInfo DashChargeInfo => dashChargeInfo!;
    public IHUDButton GrenadeButton => grenadeButton!;
    public IHUDChargeInfo GrenadeChargeInfo => grenadeChargeInfo!;
    public IHUDButton ReloadButton => reloadButton!;
    public IHUDButton FireButton => fireButton!;
}

/// <summary>The charge counter beside the dash and grenade buttons.</summary>
public class ChargeInfo : Behaviour, IHUDChargeInfo
{
    public SceneObject? chargesGroup;
    public Label? chargeLabel;
    public Image? chargeProgress;
    public Image? oneChargeProgress;
    Button? _button;
    int _maxCharges;
    int _charges;

    protected override void Awake()
    {
        // The button is looked for on this same object; without one, charges changes the text
        // alone. Awake also blanks the label, so a count assigned earlier is wiped from the
        // screen.
        _button = SceneObject.GetComponent<Button>();
        if (chargeProgress is not null) chargeProgress.FillAmount = 0f;
        if (oneChargeProgress is not null) oneChargeProgress.FillAmount = 0f;
        if (chargeLabel is not null) chargeLabel.Text = "";
    }

    public int maxCharges
    {
        get => _maxCharges;
        set
        {
            // The field starts at 0, so a first assignment of 0 changes nothing on screen, while
            // any other first value sets up both views.
            if (value == _maxCharges) return;
            _maxCharges = value;
            // A maximum of 1 hides the counter group and enables the single-charge image; a
            // maximum of 3 does the reverse.
            chargesGroup?.SetActive(value != 1);
            if (oneChargeProgress is not null) oneChargeProgress.Enabled = value == 1;
        }
    }

    public int charges
    {
        get => _charges;
        set
        {
            _charges = value;
            if (chargeLabel is not null) chargeLabel.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Zero charges make the button unclickable, and any other count enables it again. The
            // count is not checked against maxCharges.
            if (_button is not null) _button.Interactable = value != 0;
        }
    }

    public float progress
    {
        set
        {
            // The image is picked by the maximum known at this moment; the other one keeps its
            // last fill.
            var image = _maxCharges == 1 ? oneChargeProgress : chargeProgress;
            if (image is not null) image.FillAmount = value;
        }
    }
}
