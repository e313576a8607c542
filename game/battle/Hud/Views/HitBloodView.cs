using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The red overlay of the player's health: it flares with each noticeable loss (within the quiet time after a
/// flare only a larger loss flares again), decays, and pulses at low health.
/// </summary>
public class HitBloodView : Behaviour, IHitBlood
{
    public CanvasGroup? healthCanvasGroup;
    public AnimationCurve lowHealthAlpha = new(new Keyframe(0f, 0.5f), new Keyframe(0.3f, 0f), new Keyframe(1f, 0f));
    public AnimationCurve blinkingFrequency = HudCurves.Constant(6f);
    public AnimationCurve blinkingAmplitude = new(new Keyframe(0f, 0.15f), new Keyframe(0.3f, 0f), new Keyframe(1f, 0f));
    public float minIntervalForEffect = 3f;
    public AnimationCurve strengthByDamage = HudCurves.Linear(0.3f, 1f);
    public float hitFadeSpeed = 1f;
    float _health;
    float _hitHealth;
    float _lastHealthDelta;
    float _hitEffectPlayedLastTime = float.NegativeInfinity;

    /// <summary>The game clock; the engine's unless a test sets it.</summary>
    public Func<float> clock = () => Platform.Engine.Time.Now;

    public float FlareStrength => _hitHealth;
    public float HealthFraction => _health;
    public float Alpha => healthCanvasGroup?.Alpha ?? 0f;

    protected override void Awake()
    {
        if (healthCanvasGroup is not null) healthCanvasGroup.Alpha = 0f;
    }

    public void HandleFillCoefChanged(float fillCoef)
    {
        if (fillCoef < _health)
        {
            var loss = _health - fillCoef;
            var now = clock();
            if (now > _hitEffectPlayedLastTime + minIntervalForEffect || loss > _lastHealthDelta)
            {
                _hitHealth = strengthByDamage.Evaluate(loss);
                _lastHealthDelta = loss;
                _hitEffectPlayedLastTime = now;
            }
        }
        _health = fillCoef;
    }

    public void SetHitHealth(float value) => _hitHealth = value;

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        var baseAlpha = lowHealthAlpha.Evaluate(_health) + _hitHealth;
        if (healthCanvasGroup is not null && (baseAlpha > 0f || healthCanvasGroup.Alpha > 0f))
            healthCanvasGroup.Alpha = baseAlpha + blinkingAmplitude.Evaluate(_health) * MathF.Sin(clock() * blinkingFrequency.Evaluate(_health));
        if (_hitHealth > 0f) _hitHealth = MathF.Max(0f, _hitHealth - dt * hitFadeSpeed);
    }
}

/// <summary>The flash at the bottom of the screen while a damage zone hurts the player; not restarted while it runs.</summary>
public class BottomHitEffectView : Behaviour, IBottomHitEffectView
{
    public CanvasGroup? canvasGroup;
    public AnimationCurve alphaAnimation = new(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.8f), new Keyframe(1f, 0f));
    public float effectDuration = 0.6f;
    float _timeLeft;

    public bool IsRunning => _timeLeft >= float.Epsilon;

    protected override void Awake()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        _timeLeft = 0f;
    }

    public void Play()
    {
        if (!IsRunning) _timeLeft = effectDuration;
    }

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (_timeLeft <= 0f) return;
        _timeLeft -= dt;
        if (canvasGroup is not null) canvasGroup.Alpha = alphaAnimation.Evaluate(1f - _timeLeft / effectDuration);
    }
}
