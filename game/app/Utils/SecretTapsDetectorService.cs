/*
 * Turns raw touches into short taps and matches them, one step at a time, against tapSequence,
 * whose entries are indices into rects. Update passes each frame to Step, which gathers the
 * frame's taps through CollectTaps, compares a lone tap with the rectangle now due and executes
 * the command after the last match. This needs both a StartDetection call and a configuration
 * accepted by ValidateConfig, which Start runs. The lifecycle callbacks drop progress but leave
 * detection switched on.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Utils;

/// <summary>
/// Watches for a configured sequence of short taps, each inside its normalised screen rectangle, and fires its command
/// when the whole sequence was tapped in time. It detects in every build once its binding starts it; what the
/// command opens is the bound view model's business.
/// </summary>
public sealed class SecretTapsDetectorService : Behaviour
{
    public bool isEditorRectsPreviewEnabled = true;
    /// <summary>
    /// Seconds, used for two limits: the pause allowed between matching taps and how long a finger
    /// may stay down and still count as a tap.
    /// </summary>
    public float detectionTimeout = 0.5f;
    public int[]? tapSequence;
    public Rect[]? rects;
    /// <summary>The wall clock of finger holds (replaceable in tests).</summary>
    public TimeProvider clock = TimeProvider.System;

    private bool isValid;
    private bool isDetectionEnabled;
    /// <summary>
    /// Index into tapSequence of the tap expected next; 0 means no progress.
    /// </summary>
    private int currentSequenceState;
    private float timer;
    private readonly List<Vector2> taps = new();
    private readonly GatedCommand<Unit> _onSecretTapsDetected = new();
    private readonly Dictionary<int, DateTimeOffset> holdOnTaps = new();
    private readonly HashSet<int> holdOnTapsToRemove = new();

    public Observable<Unit> onSecretTapsDetected => _onSecretTapsDetected;

    public bool detecting => isDetectionEnabled;

    public int sequenceState => currentSequenceState;

    public void StartDetection()
    {
        ResetDetection();
        isDetectionEnabled = true;
    }

    public void StopDetection()
    {
        ResetDetection();
        isDetectionEnabled = false;
    }

    public void ResetDetection()
    {
        currentSequenceState = 0;
        timer = 0;
    }

    protected override void Start()
    {
        ResetDetection();
        ValidateConfig();
    }

    protected override void OnEnable() => ResetDetection();

    protected override void OnDisable() => ResetDetection();

    protected override void OnApplicationPause(bool paused) => ResetDetection();

    /// <summary>
    /// The result is a snapshot: arrays replaced or edited later need another call.
    /// </summary>
    public void ValidateConfig() =>
        isValid = tapSequence is { Length: > 0 } && rects is { Length: > 0 } && tapSequence.All(i => i >= 0 && i < rects.Length);

    protected override void Update() => Step(Input.Touches, Time.UnscaledDeltaTime, Screen.Width, Screen.Height);

    /// <summary>One frame of detection over the given touches (positions in pixels from the bottom-left corner).</summary>
    public void Step(IReadOnlyList<Touch> touches, float unscaledDeltaTime, int screenWidth, int screenHeight)
    {
        if (!isDetectionEnabled)
            return;
        if (!isValid)
        {
            // Detection is switched off here, not just skipped, so a later valid configuration
            // also needs a new StartDetection.
            isDetectionEnabled = false;
            return;
        }
        CollectTaps(touches, screenWidth, screenHeight);
        // Time is added before the tap is judged, so a match in a late frame still counts: it
        // zeroes the timer ahead of the timeout check.
        if (currentSequenceState > 0)
            timer += unscaledDeltaTime;
        // Several taps ending in one frame neither advance nor reset the sequence.
        if (taps.Count == 1)
        {
            var r = rects![tapSequence![currentSequenceState]];
            if (r.Contains(taps[0]))
            {
                currentSequenceState++;
                timer = 0;
            }
            else if (currentSequenceState > 0)
            {
                ResetDetection();
            }
        }
        if (timer > detectionTimeout)
            ResetDetection();
        if (currentSequenceState == tapSequence!.Length)
        {
            // Resetting first lets subscribers see state 0 and start or stop detection themselves
            // without being overwritten.
            ResetDetection();
            _onSecretTapsDetected.Execute(Unit.Default);
        }
    }

    private void CollectTaps(IReadOnlyList<Touch> touches, int width, int height)
    {
        taps.Clear();
        var now = clock.GetUtcNow();
        foreach (var touch in touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    holdOnTaps[touch.FingerId] = now;
                    break;
                case TouchPhase.Ended:
                    // Only a finger still tracked yields a tap. Pixel y counts from the bottom and
                    // is flipped: on a height of 1000, y = 900 becomes 0.1, so rects are measured
                    // from the top.
                    if (holdOnTaps.Remove(touch.FingerId))
                        taps.Add(new Vector2(touch.Position.X / width, Math.Clamp(1 - touch.Position.Y / height, 0f, 1f)));
                    break;
                case TouchPhase.Canceled:
                    holdOnTaps.Remove(touch.FingerId);
                    break;
            }
        }
        // Fingers held too long are forgotten, so lifting them later gives no tap. They are
        // gathered first to keep the dictionary unchanged while it is enumerated.
        holdOnTapsToRemove.Clear();
        foreach (var (finger, down) in holdOnTaps)
            if (now - down > TimeSpan.FromSeconds(detectionTimeout))
                holdOnTapsToRemove.Add(finger);
        foreach (var finger in holdOnTapsToRemove)
            holdOnTaps.Remove(finger);
    }
}
