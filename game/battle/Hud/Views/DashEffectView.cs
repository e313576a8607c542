using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// A screen flash and a field-of-view kick on a dash. The kick multiplies the field of view the camera rig set in
/// the same late phase, so it never accumulates; it runs in the late frame after the rig.
/// </summary>
public class DashEffectView : Behaviour, IDashEffectView
{
    public CanvasGroup? canvasGroup;
    public AnimationCurve alphaAnimation = new(new Keyframe(0f, 0.6f), new Keyframe(1f, 0f));
    public AnimationCurve fovAnimation = new(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.08f), new Keyframe(1f, 1f));
    public float effectDuration = 0.35f;
    Camera? _envCamera;
    float _timeLeft;

    public float TimeLeft => _timeLeft;

    protected override void Awake()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        _timeLeft = 0f;
    }

    public void Init(Camera worldCamera) => _envCamera = worldCamera;

    public void Play() => _timeLeft = effectDuration;

    protected override void Update()
    {
        if (_timeLeft <= 0f) return;
        _timeLeft -= Platform.Engine.Time.DeltaTime;
        if (canvasGroup is not null) canvasGroup.Alpha = alphaAnimation.Evaluate(1f - _timeLeft / effectDuration);
    }

    protected override void LateUpdate()
    {
        if (_timeLeft <= 0f || !EngineObject.IsAlive(_envCamera)) return;
        _envCamera!.FieldOfView *= fovAnimation.Evaluate(1f - _timeLeft / effectDuration);
    }
}
