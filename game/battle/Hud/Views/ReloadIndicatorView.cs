/*
 * Draws weapon reload progress as a filling ring with a set of pulsing images. Init stores the
 * first value and always draws; HandleReloadTimeChanged then redraws only on a real change. Call
 * Init first, because the stored progress starts at 0 and an initial 0 would otherwise count as
 * unchanged.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The ring beside the crosshair that fills while the weapon reloads (progress falls from 1 to 0; −1 when no
/// reload runs). It redraws only when the progress changes.
/// </summary>
public class ReloadIndicatorView : Behaviour, IReloadIndicatorView
{
    public CanvasGroup? activityCanvasGrp;
    public Image? fillImage;
    public Image?[] animatedIndicatorImages = Array.Empty<Image?>();
    public float animationSpeed = 5f;
    public float animationStartOffset = -MathF.PI;
    public AnimationCurve alphaAnimation = new(new Keyframe(-1f, 0f), new Keyframe(-0.01f, 0f), new Keyframe(0f, 1f), new Keyframe(1f, 1f));
    float _reloadProgress;

    public float Progress => _reloadProgress;

    public void Init(float progress)
    {
        _reloadProgress = progress;
        Redraw();
    }

    public void HandleReloadTimeChanged(float progress)
    {
        if (MathF.Abs(progress - _reloadProgress) <= float.Epsilon) return;
        _reloadProgress = progress;
        Redraw();
    }

    void Redraw()
    {
        var p = _reloadProgress;
        if (activityCanvasGrp is not null) activityCanvasGrp.Alpha = alphaAnimation.Evaluate(p);
        // Progress 1 gives an empty ring and 0 a full one; at -1 the default alpha curve hides the
        // group.
        if (fillImage is not null) fillImage.FillAmount = 1f - p;
        var n = animatedIndicatorImages.Length;
        // Each image lags the one before by pi / n, so the pulse runs along the row. With default
        // settings, three images and progress 1, the first gets sin(5 - pi), about 0.96, and the
        // second about 0.23.
        for (var i = 0; i < n; i++)
            if (animatedIndicatorImages[i] is { } image)
                image.Color = new Color(1f, 1f, 1f, MathF.Sin(animationStartOffset + i * MathF.PI / n + p * animationSpeed));
    }
}
