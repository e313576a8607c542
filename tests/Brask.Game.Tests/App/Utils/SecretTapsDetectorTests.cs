/*
 * Drives the tap detector by hand, one Step per simulated frame, with touches built in code and a
 * manual clock. The constructor sets two screen halves as rectangles and the sequence 0, 1, so a
 * left tap followed by a right tap completes it. Each test calls ValidateConfig before
 * StartDetection, then sends taps and reads the sequence state or the count of fired events.
 */
using System.Numerics;
using Brask.Game.Tests.App.Fakes;
using Brask.Utils;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Tests.App.Utils;

[Collection(EngineCollection.Name)]
public sealed class SecretTapsDetectorTests : IDisposable
{
    /// <summary>
    /// On this width x = 100 is 0.1 of the screen and falls in rectangle 0, while x = 900 is 0.9
    /// and falls in rectangle 1.
    /// </summary>
    private const int W = 1000, H = 500;
    private readonly World _world = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly SecretTapsDetectorService _detector;
    private int _fired;

    public SecretTapsDetectorTests()
    {
        _world.MakeCurrent();
        _detector = new SceneObject("Detector").AddComponent<SecretTapsDetectorService>();
        _detector.clock = _clock;
        // Left half, then right half (y from the top).
        _detector.rects = new[] { new Rect(0, 0, 0.5f, 1), new Rect(0.5f, 0, 0.5f, 1) };
        _detector.tapSequence = new[] { 0, 1 };
        _detector.onSecretTapsDetected.Subscribe(_ => _fired++);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The clock moves before the step, so the detector sees the time at the end of the frame.
    /// </summary>
    private void Frame(float dt = 0.05f, params Touch[] touches)
    {
        _clock.Advance(TimeSpan.FromSeconds(dt));
        _detector.Step(touches, dt, W, H);
    }

    /// <summary>
    /// Sends a press, stationary frames of 0.05 s until the hold is used up, then a release 0.01 s
    /// later. A hold of 0.1 gives two stationary frames; the 0.001 margin keeps float rounding from
    /// adding another.
    /// </summary>
    private void Tap(float x, int finger = 0, float hold = 0.1f)
    {
        Frame(0.05f, new Touch(finger, new Vector2(x, 250), Vector2.Zero, 0, TouchPhase.Began));
        // Frames go by while the finger stays down.
        for (var held = 0f; held < hold - 0.001f; held += 0.05f)
            Frame(0.05f, new Touch(finger, new Vector2(x, 250), Vector2.Zero, 0, TouchPhase.Stationary));
        Frame(0.01f, new Touch(finger, new Vector2(x, 250), Vector2.Zero, 0, TouchPhase.Ended));
    }

    [Fact]
    public void TheSequenceFiresOnceAndStartsOver()
    {
        _detector.ValidateConfig();
        _detector.StartDetection();
        Tap(100);
        Tap(900);
        Assert.Equal(1, _fired);
        Assert.Equal(0, _detector.sequenceState);
        Assert.True(_detector.detecting);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.6f, 0)]
    public void OnlyShortTouchesAreTaps(float hold, int states)
    {
        _detector.ValidateConfig();
        _detector.StartDetection();
        Tap(100, hold: hold);
        Assert.Equal(states, _detector.sequenceState);
    }

    [Fact]
    public void TwoFingersInOneFrameLeaveTheSequenceAlone()
    {
        _detector.ValidateConfig();
        _detector.StartDetection();
        Tap(100);
        // After the first tap the sequence waits for rectangle 1, which finger 2 touches here. The
        // state must stay 1: the double touch neither advances the sequence nor resets it.
        Frame(0.01f, new Touch(1, new Vector2(100, 250), Vector2.Zero, 0, TouchPhase.Began), new Touch(2, new Vector2(900, 250), Vector2.Zero, 0, TouchPhase.Began));
        Frame(0.01f, new Touch(1, new Vector2(100, 250), Vector2.Zero, 0, TouchPhase.Ended), new Touch(2, new Vector2(900, 250), Vector2.Zero, 0, TouchPhase.Ended));
        Assert.Equal(1, _detector.sequenceState);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { -1 })]
    public void AnInvalidConfigurationTurnsDetectionOff(int[] sequence)
    {
        // Only two rectangles exist, so 2 and -1 point outside them, and the empty row has no step
        // to wait for.
        _detector.tapSequence = sequence;
        _detector.ValidateConfig();
        _detector.StartDetection();
        Frame();
        Assert.False(_detector.detecting);
    }

    [Fact]
    public void A_stopped_detector_fires_nothing_until_started_again()
    {
        _detector.ValidateConfig();
        _detector.StartDetection();
        _detector.StopDetection();
        // These two taps would complete the sequence if the detector were running.
        Tap(100);
        Tap(900);
        Assert.Equal(0, _fired);
        _detector.StartDetection();
        Tap(100);
        Tap(900);
        Assert.Equal(1, _fired);
    }
}
