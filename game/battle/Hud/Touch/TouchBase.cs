/*
 * Registers named virtual axes while a touch control is enabled and removes them when it is
 * disabled, so other code can read them from the input state by name. Init supplies the tuning and
 * ties the sensitivity factor to the saved setting; OnDestroy ends that tie. Derived controls
 * track their finger through the shared drag flag and last position, then publish each result
 * through SetAxes.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Ui;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The common base of the joystick and the look pad: the named virtual axes they publish, the saved sensitivity
/// and whether a finger drives the control.
/// </summary>
public abstract class TouchBase : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

    public const float adjustableSensitivityPercent = 0.5f;

    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public TouchController? _touchController;
    protected Vector2 _lastPos;
    protected bool _useX, _useY;
    protected VirtualAxis? _horizontalVirtualAxis, _verticalVirtualAxis;
    protected bool _isDragging;
    protected GameConfig? _gameConfig;
    protected float _settingsSensitivityFactor = 1f;
    CompositeDisposable? _disposable;

    public bool isDragging => _isDragging;
    public float SettingsSensitivityFactor => _settingsSensitivityFactor;

    protected static InputState InputState => World.Current.Input;

    /// <summary>
    /// Scales inversely with pixel density: 200 dpi gives 1, 400 dpi gives 0.5.
    /// </summary>
    public static float GetResolutionMultiplier() => 200f / ScreenDPIProvider.dpi;

    /// <summary>Stores the tuning and follows the saved sensitivity: v gives v / 100 + 0.5.</summary>
    public void Init(GameConfig config, IPersistentSettings? settings)
    {
        _gameConfig = config;
        // Dropping the earlier subscription first lets Init run again without two settings objects
        // writing the same factor. With null settings the factor keeps its present value.
        _disposable?.Dispose();
        _disposable = new CompositeDisposable();
        settings?.sensitivity.Subscribe(v => _settingsSensitivityFactor = v / 100f + adjustableSensitivityPercent).AddTo(_disposable);
    }

    public abstract void OnPointerDown(PointerEventData eventData);
    public abstract void OnPointerUp(PointerEventData eventData);

    protected override void OnEnable() => CreateVirtualInput();
    protected override void OnDisable() => RemoveVirtualInput();

    protected override void OnDestroy()
    {
        _gameConfig = null;
        _disposable?.Dispose();
        _disposable = null;
    }

    protected virtual void CreateVirtualInput()
    {
        // Both flags are worked out only here, so a change to axesToUse takes effect the next time
        // the control is enabled.
        _useX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        _useY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        var input = InputState;
        if (_useX) _horizontalVirtualAxis = Register(input, horizontalAxisName);
        if (_useY) _verticalVirtualAxis = Register(input, verticalAxisName);
    }

    protected static VirtualAxis Register(InputState input, string name)
    {
        var axis = new VirtualAxis(name);
        input.RegisterVirtualAxis(axis);
        return axis;
    }

    /// <summary>
    /// Goes by name and not by the use flags; Unregister skips a name that is not registered, such
    /// as the vertical one under OnlyHorizontal.
    /// </summary>
    protected virtual void RemoveVirtualInput()
    {
        var input = InputState;
        Unregister(input, horizontalAxisName);
        Unregister(input, verticalAxisName);
    }

    protected static void Unregister(InputState input, string name)
    {
        if (input.IsVirtualAxisRegistered(name)) input.UnregisterVirtualAxis(name);
    }

    /// <summary>
    /// A value for an axis that is not in use is dropped, so callers can pass both coordinates
    /// whatever axesToUse says.
    /// </summary>
    protected void SetAxes(float x, float y)
    {
        if (_useX) _horizontalVirtualAxis?.Update(x);
        if (_useY) _verticalVirtualAxis?.Update(y);
    }

    public float HorizontalValue => _horizontalVirtualAxis?.Value ?? 0f;
    public float VerticalValue => _verticalVirtualAxis?.Value ?? 0f;

    /// <summary>
    /// Lifts the 2D values into 3D with Z at 0 to reuse the vector routine. The caller must keep
    /// velocity between frames and clear it when a new motion begins.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
    {
        var v = new Vector3(velocity, 0f);
        var result = VectorMath.SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v, smoothTime, maxSpeed, dt);
        velocity = new Vector2(v.X, v.Y);
        return new Vector2(result.X, result.Y);
    }
}
