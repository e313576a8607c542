/*
 * Moves a canvas group's alpha towards its on or off value and reports when each transition starts
 * and finishes. Setting isViewEnabled marks a change, which Update carries out over several
 * frames; ForceIsViewEnabled does it all within the call. The listed behaviours are enabled during
 * a transition and afterwards only if the view is on. Disabling the component switches the view
 * off but remembers its state, which OnEnable can restore.
 */
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>Fades a canvas group in and out towards an on or off state, and may pulse while on.</summary>
public class CanvasGroupSimpleAnimator : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public float _introTime = 0.5f;
    public float _outroTime = 0.1f;
    public bool isControlsCanvasInteractability;
    public bool _autoStart;
    public bool _onEnableRestoreState;
    public float _alphaOff = 0f, _alphaOn = 1f;
    public Behaviour?[] _behaviours = Array.Empty<Behaviour?>();
    GatedCommand<bool>? _onTransitionStart, _onTransitionFinished;
    /// <summary>
    /// Null until a state is first set; Update does nothing while it is null.
    /// </summary>
    bool? _isViewEnabled;
    bool? _onDisableIsViewEnabled;
    float t;
    /// <summary>
    /// True while a fade is pending or running; Update clears it when the alpha has reached its
    /// target.
    /// </summary>
    bool isChangedViewEnabled = true;
    bool isHighlightingElement;

    public IReactiveCommand<bool> onTransitionStart => _onTransitionStart ??= new GatedCommand<bool>();
    public IReactiveCommand<bool> onTransitionFinished => _onTransitionFinished ??= new GatedCommand<bool>();
    public CanvasGroup? GetCanvasGroup() => _canvasGroup;
    public void SetAsHighlightingElement() => isHighlightingElement = true;

    public bool isViewEnabled
    {
        set
        {
            if (_isViewEnabled == value) return;
            _isViewEnabled = value;
            isChangedViewEnabled = true;
            TransitionStart();
            // Update skips a missing group, so without this the transition would never finish.
            if (_canvasGroup is null) TransitionFinish();
        }
    }

    public void ForceIsViewEnabled(bool value)
    {
        if (_isViewEnabled == value) return;
        _isViewEnabled = value;
        // Keeps Update from fading afterwards; listeners get start and finish within this one
        // call.
        isChangedViewEnabled = false;
        TransitionStart();
        if (_canvasGroup is not null) _canvasGroup.Alpha = value ? _alphaOn : _alphaOff;
        TransitionFinish();
    }

    public bool TryGetIsViewEnabled(out bool enabled)
    {
        enabled = _isViewEnabled ?? false;
        return _isViewEnabled.HasValue;
    }

    void TransitionStart()
    {
        foreach (var b in _behaviours) if (b is not null) b.Enabled = true;
        // Clicks are blocked for the length of the fade, and TransitionFinish allows them again
        // only when the view is on.
        if (isControlsCanvasInteractability && _canvasGroup is not null) _canvasGroup.BlocksRaycasts = false;
        if (_isViewEnabled is { } state) _onTransitionStart?.Execute(state);
    }

    void TransitionFinish()
    {
        var on = _isViewEnabled == true;
        foreach (var b in _behaviours) if (b is not null) b.Enabled = on;
        if (isControlsCanvasInteractability && _canvasGroup is not null) _canvasGroup.BlocksRaycasts = on;
        if (_canvasGroup is not null) _canvasGroup.Alpha = on ? _alphaOn : _alphaOff;
        if (_isViewEnabled is { } state) _onTransitionFinished?.Execute(state);
    }

    protected override void Update()
    {
        if (_isViewEnabled is not { } on || _canvasGroup is null) return;
        var dt = Platform.Engine.Time.UnscaledDeltaTime;
        // The bounds keep a long frame from jumping the fade: 0.2 s counts as 0.05 s, which at an
        // intro time of 0.5 adds 0.1 to the alpha.
        var step = Math.Clamp(dt, 0.02f, 0.05f);
        var alpha = _canvasGroup.Alpha;
        if (isChangedViewEnabled)
        {
            if (on && alpha < _alphaOn && _introTime > 0f) _canvasGroup.Alpha = Math.Clamp(alpha + step / _introTime, _alphaOff, _alphaOn);
            else if (!on && alpha > _alphaOff && _outroTime > 0f) _canvasGroup.Alpha = Math.Clamp(alpha - step / _outroTime, _alphaOff, _alphaOn);
            else
            {
                // Reached on the frame after the alpha arrives, or at once when the fade time is
                // zero, in which case TransitionFinish sets the final alpha.
                isChangedViewEnabled = false;
                TransitionFinish();
            }
        }
        if (on && !isChangedViewEnabled && isHighlightingElement && _introTime > 0f)
        {
            // A sine that starts at its peak, so the pulse takes over from the finished fade
            // without a jump. With _introTime 0.5 and alphas 0 and 1, t = 0 gives 1, t = 1 gives 0
            // and t = 2 gives 1 again.
            _canvasGroup.Alpha = (_alphaOn + _alphaOff) / 2f + MathF.Abs(_alphaOn - _alphaOff) / 2f * MathF.Sin(2f * MathF.PI / (4f * _introTime) * t + MathF.PI / 2f);
            t += dt;
        }
    }

    protected override void OnEnable()
    {
        if (_canvasGroup is not null) _canvasGroup.Alpha = _alphaOff;
        if (_autoStart)
        {
            isViewEnabled = true;
            isHighlightingElement = true;
        }
        else if (_onEnableRestoreState && _onDisableIsViewEnabled is { } restore) isViewEnabled = restore;
        else
        {
            isChangedViewEnabled = true;
            TransitionStart();
        }
    }

    protected override void OnDisable()
    {
        // Must come before _isViewEnabled is set to false below, or OnEnable would have only the
        // off state to restore.
        if (_isViewEnabled.HasValue) _onDisableIsViewEnabled = _isViewEnabled;
        isChangedViewEnabled = true;
        if (_canvasGroup is not null) _canvasGroup.Alpha = _alphaOff;
        _isViewEnabled = false;
        TransitionFinish();
    }

    protected override void OnDestroy()
    {
        _onTransitionStart?.Dispose();
        _onTransitionFinished?.Dispose();
    }
}
