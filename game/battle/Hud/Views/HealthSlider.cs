using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;
using Time = Platform.Engine.Time;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// A health bar with a trailing rectangle: a loss shows at once on the slider and the trail follows it down at
/// <see cref="healthChangingAnimationSpeed"/> per second of game time; a gain moves the trail up at once.
/// </summary>
public class HealthSlider : Behaviour, IHealthSlider
{
    public Slider? slider;
    public RectTransform? hpAnimatedTransform;
    public CanvasGroup? canvas;
    public float healthChangingAnimationSpeed = 0.5f;
    bool _isVisible;

    public float value
    {
        set { if (slider is not null) slider.Value = value; }
    }

    public float Value => slider?.Value ?? 0f;

    /// <summary>The trail's right edge, 0 to 1.</summary>
    public float Trail => hpAnimatedTransform?.AnchorMax.X ?? 0f;

    public bool IsVisible => _isVisible;

    public void Reset()
    {
        if (hpAnimatedTransform is null) return;
        hpAnimatedTransform.AnchorMax = new Vector2(Value, hpAnimatedTransform.AnchorMax.Y);
    }

    public void SetVisibility(bool visible)
    {
        if (visible == _isVisible) return;
        _isVisible = visible;
        if (canvas is not null) canvas.Alpha = visible ? 1f : 0f;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the trail by one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (hpAnimatedTransform is null) return;
        var x = hpAnimatedTransform.AnchorMax.X;
        var v = Value;
        if (x > v) x = MathF.Max(v, x - healthChangingAnimationSpeed * dt);
        else if (x < v) x = v;
        else return;
        hpAnimatedTransform.AnchorMax = new Vector2(x, hpAnimatedTransform.AnchorMax.Y);
    }
}
