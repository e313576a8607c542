/*
 * Shows from which direction the player was hit, using a fixed pool of arrows. Init builds the
 * pool from a sample and must run first, since hits are ignored until it makes the view visible.
 * SetLastEnemyFireAngle picks an arrow and starts its timer, and Update steps the arrows until
 * their time runs out. The opacity of an arrow's canvas group doubles as its running flag, so
 * nothing else may animate it.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Arrows around the screen centre pointing at whoever just hurt the player: a fixed set, one per attacker; a
/// repeated hit by the same attacker re-aims and restarts its arrow; with every arrow busy a new attacker shows nothing.
/// </summary>
public class HitIndicatorsView : Behaviour, IHitIndicatorsView
{
    public float hitsIndicatorDuration = 0.7f;
    public HitIndicatorView? itemSample;
    public Canvas? canvas;
    bool _isVisible;
    HitIndicatorView[] _indicators = Array.Empty<HitIndicatorView>();

    public IReadOnlyList<HitIndicatorView> Indicators => _indicators;

    public void Init(Camera hudCamera, int count)
    {
        if (canvas is not null) canvas.WorldCamera = hudCamera;
        // No arrows asked for: there is no first arrow to be the sample.
        if (count <= 0) { _indicators = Array.Empty<HitIndicatorView>(); _isVisible = true; return; }
        // With a positive count itemSample must be set: it becomes arrow 0 and is cloned for the
        // rest, so the pool holds exactly count arrows.
        _indicators = new HitIndicatorView[count];
        var sample = itemSample!;
        _indicators[0] = sample;
        for (var i = 1; i < count; i++) _indicators[i] = EngineObject.Instantiate(sample, sample.Transform.Parent, false);
        foreach (var arrow in _indicators) arrow.Hide();
        _isVisible = true;
    }

    public void SetLastEnemyFireAngle(uint shooterId, float angle) => Show(new EnemyFireInfo((int)shooterId, angle));

    void Show(EnemyFireInfo info)
    {
        // Ids above int.MaxValue turn negative in the cast to int and are dropped here.
        if (info.enemyId < 0 || !_isVisible) return;
        HitIndicatorView? chosen = null;
        HitIndicatorView? free = null;
        // The search goes on past a free arrow, because a later one may already be running for
        // this attacker. With arrow 0 idle and arrow 1 running for attacker 7, a hit by 7 restarts
        // arrow 1.
        foreach (var arrow in _indicators)
        {
            if (arrow.IsRunning && arrow.enemyId == (uint)info.enemyId) { chosen = arrow; break; }
            if (!arrow.IsRunning) free ??= arrow;
        }
        (chosen ?? free)?.Show((uint)info.enemyId, info.angle, hitsIndicatorDuration);
    }

    public void SetVisibility(bool visible) => OnHitsIndicatorsVisible(visible);

    /// <summary>
    /// Hiding ends the running arrows; showing again brings none of them back, it only lets new
    /// hits through.
    /// </summary>
    public void OnHitsIndicatorsVisible(bool visible)
    {
        _isVisible = visible;
        if (!visible)
            foreach (var arrow in _indicators) arrow.Hide();
    }

    protected override void Update()
    {
        var dt = Platform.Engine.Time.DeltaTime;
        foreach (var arrow in _indicators) arrow.Step(dt);
    }
}

public readonly record struct EnemyFireInfo(int enemyId, float angle);

/// <summary>One hit arrow; it runs while its group is fully opaque.</summary>
public class HitIndicatorView : Behaviour
{
    public RectTransform? rectTransform;
    public AnimationCurve shineAnim = HudCurves.Linear(1f, 0f);
    public AnimationCurve fadeAnim = HudCurves.Linear(1f, 0f);
    public Image? shineImage, image;
    public CanvasGroup? activityCanvasGroup;
    public uint enemyId;
    float _timer, _timerDuration;

    /// <summary>
    /// The test is for exactly 1, so any partial opacity counts as idle, and an arrow without a
    /// group never runs.
    /// </summary>
    public bool IsRunning => activityCanvasGroup is { Alpha: 1f };

    /// <summary>The arrow's turn about the screen axis, in degrees.</summary>
    public float Rotation
    {
        get
        {
            // Extracts the rotation about z from the quaternion; Atan2 keeps the result between
            // -180 and 180.
            var q = (rectTransform?.Transform ?? Transform).LocalRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
    }

    public void Hide()
    {
        if (activityCanvasGroup is not null) activityCanvasGroup.Alpha = 0f;
        // Clearing the id does not make an idle arrow match shooter 0, as the search also demands
        // IsRunning. An arrow that simply times out keeps its old id for the same reason.
        enemyId = 0;
    }

    public void Show(uint shooter, float angle, float duration)
    {
        enemyId = shooter;
        _timer = _timerDuration = duration;
        if (activityCanvasGroup is not null) activityCanvasGroup.Alpha = 1f;
        (rectTransform?.Transform ?? Transform).LocalRotation = HudSpace.ScreenRotation(-angle);
    }

    public void Step(float dt)
    {
        if (!IsRunning) return;
        _timer -= dt;
        if (_timer <= 0f && activityCanvasGroup is not null) activityCanvasGroup.Alpha = 0f;
        // Elapsed share of the duration: with 0.35 s left of 0.7 s, t is 0.5. The images are still
        // updated on the step that ends the arrow.
        var t = 1f - _timer / _timerDuration;
        SetAlpha(shineImage, shineAnim.Evaluate(t));
        SetAlpha(image, fadeAnim.Evaluate(t));
    }

    static void SetAlpha(Image? image, float alpha)
    {
        if (image is null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
