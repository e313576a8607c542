using System.Numerics;
using System.Text.RegularExpressions;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Graphics.Effects;

/// <summary>Scales its object between two scales by where the screen's aspect ratio lies between two ratios.</summary>
public sealed class AspectRatioRectTransformScaler : Behaviour
{
    public float minAspectRatio, maxAspectRatio;
    public Vector2 minScale, maxScale;

    protected override void Update()
    {
        var screen = World.Current.Screen;
        var range = maxAspectRatio - minAspectRatio;
        // Equal ratios would make 0 / 0 a NaN scale at that very ratio: the screen is then at or past the one ratio.
        var ratio = screen.Width / (float)screen.Height;
        var t = range != 0 ? Math.Clamp((ratio - minAspectRatio) / range, 0f, 1f) : ratio >= maxAspectRatio ? 1f : 0f;
        var s = minScale + (maxScale - minScale) * t;
        Transform.LocalScale = new Vector3(s.X, s.Y, 0);
    }
}

/// <summary>Lets clicks on pixels of its image whose alpha is below the threshold pass through.</summary>
public sealed class ButtonClickMask : Behaviour, ICanvasRaycastFilter
{
    public float alphaThreshold = 1f;
    public Image? image;

    public float MinimumAlpha { get; private set; }

    protected override void Start()
    {
        image = GetComponent<Image>();
        MinimumAlpha = alphaThreshold;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (image?.Sprite is not { } sprite || MinimumAlpha <= 0) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(image.RectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = image.RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var u = Math.Clamp((local.X - r.X) / r.Width, 0f, 0.9999f);
        var v = Math.Clamp((local.Y - r.Y) / r.Height, 0f, 0.9999f);
        var px = (int)(sprite.Rect.X + u * sprite.Rect.Width);
        var py = (int)(sprite.Rect.Y + v * sprite.Rect.Height);
        return sprite.Texture.GetPixel(px, py).A >= MinimumAlpha;
    }
}

/// <summary>An editor marker of a wheel's size; nothing at run time.</summary>
public sealed class WheelDummy : Behaviour
{
    public float size = 1f;
    public static readonly Color GizmoColor = new(1, 0.92156863f, 0.015686275f, 1);
}

/// <summary>Keeps one rectangle's size delta at another's width and height.</summary>
public sealed class UISizeRectMirror : Behaviour
{
    public RectTransform? srcSize, dstSize;
    public bool width, height;

    protected override void Update()
    {
        if (srcSize is null || dstSize is null) return;
        var size = dstSize.SizeDelta;
        var rect = srcSize.Rect;
        if (width && MathF.Abs(size.X - rect.Width) > 0.01f) size.X = rect.Width;
        if (height && MathF.Abs(size.Y - rect.Height) > 0.01f) size.Y = rect.Height;
        dstSize.SizeDelta = size;
    }
}

/// <summary>Starts its legacy animation at a chosen normalized time.</summary>
public sealed class AnimationRandomeFrame : Behaviour
{
    public float startTime;
    private LegacyAnimation? _animation;

    protected override void Awake()
    {
        _animation = GetComponent<LegacyAnimation>()!;
        foreach (var state in _animation.States) state.NormalizedTime = startTime;
        _animation.Play();
    }
}

/// <summary>A slider that follows another, starting slowly and catching up once its velocity reaches 1.</summary>
public sealed class SliderFollow : Behaviour
{
    public Slider? observable, observer;
    public float speed, velocity;

    protected override void Start()
    {
        observer!.MaxValue = observable!.MaxValue;
        observer.MinValue = observable.MinValue;
        observer.Value = observable.Value;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (observable is null || observer is null) return;
        if (MathF.Abs(observer.Value - observable.Value) < 1e-6f)
        {
            velocity = 0;
            return;
        }
        velocity += speed * deltaTime;
        observer.Value += (observable.Value - observer.Value) * Math.Clamp(velocity, 0f, 1f);
    }
}

/// <summary>Couples a slider with a scroll bar both ways while enabled, showing the slider only then.</summary>
public sealed class ScrollWithSlider : Behaviour
{
    public Slider? slider;
    public Scrollbar? scrollbar;

    protected override void OnEnable()
    {
        scrollbar!.OnValueChanged.AddListener(SetSlider);
        slider!.OnValueChanged.AddListener(SetScroll);
        slider.SceneObject.SetActive(true);
        slider.Value = scrollbar.Value;
    }

    protected override void OnDisable()
    {
        scrollbar!.OnValueChanged.RemoveListener(SetSlider);
        slider!.OnValueChanged.RemoveListener(SetScroll);
        slider.SceneObject.SetActive(false);
    }

    public void SetSlider(float value) => slider!.Value = value;

    public void SetScroll(float value) => scrollbar!.Value = value;
}

/// <summary>Refuses characters outside the Basic Multilingual Plane (emoji among them) in a text field.</summary>
public sealed class InputFieldEmojiFilter : Behaviour
{
    private const string _emojiPattern = "\\p{Cs}";
    private static readonly Regex Emoji = new(_emojiPattern, RegexOptions.CultureInvariant);

    public InputField? myInputField;

    protected override void Start()
    {
        myInputField ??= GetComponent<InputField>();
        var before = myInputField!.OnValidateInput;
        // Earlier validators still run; the field takes this filter's answer, the last of the chain.
        myInputField.OnValidateInput = (text, index, ch) =>
        {
            before?.Invoke(text, index, ch);
            return Validate(text, index, ch);
        };
    }

    public char Validate(string text, int charIndex, char addedChar)
    {
        var next = text + addedChar;
        if (!IsContainEmoji(next)) return addedChar;
        if (myInputField is not null) myInputField.Text = FilterOutEmoji(next);
        return '\0';
    }

    public static bool IsContainEmoji(string text) => Emoji.IsMatch(text);

    public static string FilterOutEmoji(string text) => Emoji.Replace(text, "");
}

/// <summary>Sets its animator's tick trigger once a second while the animator is active and enabled.</summary>
public sealed class ClockTimerAnimation : Behaviour
{
    public Animator? timerAnimator;
    public string tickTriggerName = "onTick";
    private IDisposable? _ticks;

    protected override void Awake() =>
        _ticks = TimerUtility.EverySecond().Subscribe(this, static (_, self) => self.Tick());

    public void Tick()
    {
        if (timerAnimator is { IsActiveAndEnabled: true } animator) animator.SetTrigger(tickTriggerName);
    }

    protected override void OnDestroy() => _ticks?.Dispose();
}

/// <summary>A set of exposed mixer values that a mixer moves to.</summary>
public sealed class AudioMixerSnapshot
{
    public AudioMixerSnapshot(AudioMixer mixer, IReadOnlyDictionary<string, float> values)
    {
        Mixer = mixer;
        Values = values;
    }

    public AudioMixer Mixer { get; }
    public IReadOnlyDictionary<string, float> Values { get; }

    /// <summary>Moves the mixer to this snapshot's values over the given seconds.</summary>
    public void TransitionTo(float timeToReach) => Mixer.TransitionTo(Values, timeToReach);
}

/// <summary>The pause screen's mixer snapshot while it exists.</summary>
public sealed class PauseMenuAudioeffectController : Behaviour
{
    public AudioMixerSnapshot? snapshotPauseMenuActive, snapshotPauseMenuInactive;
    public float transitionTime = 0.2f;

    protected override void Awake() => snapshotPauseMenuActive?.TransitionTo(transitionTime);

    protected override void OnDestroy() => snapshotPauseMenuInactive?.TransitionTo(transitionTime);
}

/// <summary>Each time it is enabled, creates a child from a template that lives for a set time.</summary>
public sealed class SpawnChildWhenEnabled : Behaviour
{
    public SceneObject? childTemplate;
    public float childLifetime;
    public Transform? childParent;

    public SceneObject? LastChild { get; private set; }

    protected override void OnEnable()
    {
        LastChild = Instantiate(childTemplate!, childParent ?? Transform);
        Destroy(LastChild, childLifetime);
    }
}

/// <summary>Overrides a float parameter while its state plays and puts back the value it found.</summary>
public sealed class OverrideFloatParameter : StateMachineBehaviour
{
    public string parameterName = "";
    public float overrideValue;
    private int _parameterNameHash;
    private float _prevValue;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_parameterNameHash == 0) _parameterNameHash = Animator.StringToHash(parameterName);
        _prevValue = animator.GetFloat(_parameterNameHash);
        animator.SetFloat(_parameterNameHash, overrideValue);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetFloat(_parameterNameHash, _prevValue);
}

/// <summary>Sets an integer parameter on entering and/or leaving its state.</summary>
public sealed class SetIntParameterBehaviour : StateMachineBehaviour
{
    public string parameterName = "";
    public int overrideValue;
    public bool overrideOnStateEnter, overrideOnStateExit;
    private int _parameterNameHash;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_parameterNameHash == 0) _parameterNameHash = Animator.StringToHash(parameterName);
        if (overrideOnStateEnter) animator.SetInteger(_parameterNameHash, overrideValue);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (overrideOnStateExit) animator.SetInteger(_parameterNameHash, overrideValue);
    }
}

/// <summary>Sets "SpeedMultiplier" so that its state lasts ("PlaybackDuration" + offset) × weight seconds.</summary>
public sealed class SpeedMultipierAdjuster : StateMachineBehaviour
{
    public float offset;
    public float weight = 1f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var duration = (animator.GetFloat("PlaybackDuration") + offset) * weight;
        // A zero duration (or weight) would divide by zero: the state then plays at its own speed.
        var multiplier = duration != 0 ? stateInfo.Length * stateInfo.SpeedMultiplier / duration : 1f;
        animator.SetFloat("SpeedMultiplier", multiplier);
    }
}
