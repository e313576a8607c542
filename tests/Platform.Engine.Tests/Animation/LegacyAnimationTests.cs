/*
 * Checks LegacyAnimation, the component that plays named clips on one scene object without a
 * controller. The clips drive EventReceiver.Alpha along a straight ramp, so the receiver's value
 * shows where playback stands. Most tests advance the player by hand with Step; the frame loop
 * test lets the world do it. The world field must exist before scene objects are made, since they
 * are created without naming a world, and xUnit disposes it after each test.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The ramp goes from 0 to 1 over the length, so Alpha equals the normalized time: 0.25 s into
    /// a 0.5 s clip gives 0.5.
    /// </summary>
    private static AnimationClip Fade(string name, float length, bool loop = false)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        clip.SetCurve("", typeof(EventReceiver), "Alpha", AnimationCurve.Linear(0, 0, length, 1));
        return clip;
    }

    private (LegacyAnimation Player, EventReceiver Receiver) Make(bool playAutomatically = false)
    {
        var obj = new SceneObject("panel");
        var receiver = obj.AddComponent<EventReceiver>();
        var player = obj.AddComponent<LegacyAnimation>();
        player.PlayAutomatically = playAutomatically;
        player.AddClip(Fade("show", 0.5f), "show");
        player.AddClip(Fade("pulse", 1f, loop: true), "pulse");
        return (player, receiver);
    }

    [Fact]
    public void Play_by_name_runs_the_clip_to_its_end_and_stops()
    {
        var (player, receiver) = Make();
        Assert.False(player.IsPlaying);
        Assert.False(player.Play("nope"));
        Assert.True(player.Play("show"));
        Assert.True(player.IsPlayingClip("show"));
        Assert.Equal(0.5f, player["show"]!.Length);
        player.Step(0.25f);
        Approx.Equal(0.5f, receiver.Alpha);
        Approx.Equal(0.5f, player["show"]!.NormalizedTime);
        // 0.25 + 0.3 = 0.55 s passes the 0.5 s end. The last pose stays applied, so Alpha is 1,
        // while the state's own time goes back to 0.
        player.Step(0.3f);
        Approx.Equal(1f, receiver.Alpha);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player["show"]!.Time);
    }

    [Fact]
    public void Playing_another_clip_stops_the_first_and_speed_and_normalized_time_are_honoured()
    {
        var (player, receiver) = Make();
        player.Play("show");
        player.Step(0.1f);
        player.Play("pulse");
        Assert.False(player.IsPlayingClip("show"));
        var pulse = player["pulse"]!;
        pulse.NormalizedTime = 0.5f;
        // Zero speed freezes the state but leaves it playing, so a whole second keeps Alpha at the
        // 0.5 set above.
        pulse.Speed = 0f;
        player.Step(1f);
        Approx.Equal(0.5f, receiver.Alpha);
        pulse.Speed = 2f;
        player.Step(0.75f); // 0.5 s + 1.5 s = 2 s: looped back to the start
        Approx.Equal(0f, receiver.Alpha, 1e-4f);
        Assert.True(player.IsPlaying);

        // Play on a clip that already plays does not rewind it.
        player.Play("pulse");
        // State time is not wrapped by looping: it reads 2, though the pose sampled there is that
        // of time 0.
        Approx.Equal(2f, pulse.Time);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Plays_automatically_in_the_frame_loop_and_fires_events()
    {
        var obj = new SceneObject("icon");
        var receiver = obj.AddComponent<EventReceiver>();
        var clip = Fade("bounce", 1f, loop: true);
        clip.AddEvent(0.5f, "Step");
        // The object is inactive while the component is added, so the clip is in place before
        // activation starts automatic play.
        obj.SetActive(false);
        var player = obj.AddComponent<LegacyAnimation>();
        player.Clip = clip;
        player.AddClip(clip, "bounce");
        obj.SetActive(true);
        _world.Time.FixedDeltaTime = 1f;
        _world.Step(6, 0.25); // 1.5 s: the events at 0.5 and 1.5
        Assert.True(player.IsPlaying);
        Assert.Equal(["Step", "Step"], receiver.Calls);
        // 1.5 s into a looping one-second clip wraps to 0.5, hence Alpha 0.5.
        Approx.Equal(0.5f, receiver.Alpha);
    }

    [Fact]
    public void Instances_of_a_template_play_their_own_states_and_clip_copies_are_independent()
    {
        var template = SceneObject.CreateTemplate("icon");
        template.AddComponent<EventReceiver>();
        var player = template.AddComponent<LegacyAnimation>();
        player.PlayAutomatically = false;
        var clip = Fade("show", 1f);
        player.AddClip(clip, "show");
        var one = EngineObject.Instantiate(template).GetComponent<LegacyAnimation>()!;
        var two = EngineObject.Instantiate(template).GetComponent<LegacyAnimation>()!;
        one.Play("show");
        one.Step(0.5f);
        Assert.True(one.IsPlaying);
        Assert.False(two.IsPlaying);
        Assert.False(player.IsPlaying);
        Approx.Equal(0.5f, one.GetComponent<EventReceiver>()!.Alpha);

        // Clearing the copy must leave the source clip with its one binding and its length.
        var copy = EngineObject.Instantiate(clip);
        copy.ClearCurves();
        Assert.Single(clip.Bindings);
        Assert.Equal(1f, clip.Length);
    }
}
