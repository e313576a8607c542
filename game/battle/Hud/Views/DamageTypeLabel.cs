/*
 * Keeps the text at the head of a list on screen while Step, driven by Update, times it out.
 * SetText starts the timer only when its message is the sole entry, and Step starts it for each
 * follower, both through ShowFirst. Visibility and fade are kept apart, and Apply merges them into
 * one canvas group alpha, so a fade set while hidden does not reveal the banner.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The banner of notable hits (instant kill, critical, headshot): a queue of at most <see cref="maxQueueSize"/>
/// messages; a full queue replaces its last one. The shown message stays its long time alone and its short time
/// while others wait.
/// </summary>
public class DamageTypeLabel : Behaviour, IDamageTypeLabel
{
    public Label? label;
    public RectTransform? container;
    public float maxShowTime = 1.5f;
    public float minShowTime = 0.6f;
    public int maxQueueSize = 3;
    public int backgroundOffset = 10;
    public CanvasGroup? canvasGroup;
    public AnimationCurve labelAlphaAnimation = HudCurves.Linear(1f, 0f);
    public AnimationCurve labelScaleAnimation = HudCurves.Linear(1f, 0f);
    readonly List<string> _messages = new();
    float _time;
    bool _isActive;
    float _alpha = 1f;

    public IReadOnlyList<string> Messages => _messages;
    public bool IsShown => _isActive;

    protected override void Awake() => SetActive(false);

    public void SetText(string text)
    {
        // With a limit of 3, A, B, C plus D becomes A, B, D. With a limit of 1 the shown text
        // itself is replaced and its timer restarts. The second test keeps a limit of zero from
        // removing out of an empty list.
        if (_messages.Count >= maxQueueSize && _messages.Count > 0) _messages.RemoveAt(_messages.Count - 1);
        _messages.Add(text);
        if (_messages.Count == 1) ShowFirst();
    }

    void ShowFirst()
    {
        SetActive(true);
        _time = 0f;
        if (label is null) return;
        label.Text = _messages[0];
        if (container is not null)
            container.SizeDelta = new Vector2(label.PreferredWidth + backgroundOffset, label.PreferredHeight + backgroundOffset);
    }

    public void HideMessage() => SetActive(false);

    public void SetActive(bool active)
    {
        _isActive = active;
        Apply();
    }

    public void SetFade(float alpha)
    {
        _alpha = alpha;
        Apply();
    }

    void Apply()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = _isActive ? _alpha : 0f;
    }

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (_messages.Count == 0) return;
        _time += dt;
        // Chosen anew at each step: with the default times, a message alone for 1 second is
        // already past 0.6 when a second one joins, so the next step drops it.
        var showTime = _messages.Count > 1 ? minShowTime : maxShowTime;
        // A show time of zero would divide by zero; the curves are then read at their start and
        // the message leaves in this same step.
        var s = showTime > 0f ? _time / showTime : 0f;
        SetFade(labelAlphaAnimation.Evaluate(s));
        if (container is not null) container.Transform.LocalScale = Vector3.One * labelScaleAnimation.Evaluate(s);
        if (_time < showTime) return;
        _messages.RemoveAt(0);
        if (_messages.Count > 0) ShowFirst();
        else SetActive(false);
    }
}
