/*
 * Tests small scene components and animator behaviours: screen-ratio scaling, slider following,
 * emoji filtering, parameter overrides, playback speed, pause-menu audio fades, child spawning and
 * size mirroring. Components the engine drives are advanced by stepping a world at 1/60 second,
 * while the slider and the animator behaviours are called directly with chosen inputs. The
 * Animator and State helpers supply just the parameters and state timings that the behaviours
 * read.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Graphics.Effects;

[Collection(EngineCollection.Name)]
public sealed class SmallComponentTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The ratio's place between min and max gives t: 2000 / 1000 = 2 lies halfway from 1.5 to 2.5,
    /// so t is 0.5. Ratios of 1 and 3 fall outside and are held to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 1.5f, 2.5f, 0.5f)]
    [InlineData(1000, 1000, 1.5f, 2.5f, 0f)]
    [InlineData(3000, 1000, 1.5f, 2.5f, 1f)]
    // Equal ratios: 0 / 0 at the ratio itself would be a NaN scale; at or past it the scale is the maximum.
    [InlineData(3000, 1000, 2f, 2f, 1f)]
    [InlineData(2000, 1000, 2f, 2f, 1f)]
    [InlineData(1000, 1000, 2f, 2f, 0f)]
    public void The_aspect_scaler_interpolates_by_the_screen_ratio_with_depth_zero(int width, int height, float min, float max, float t)
    {
        _world.Screen.Width = width;
        _world.Screen.Height = height;
        var scaler = new SceneObject("Scaler").AddComponent<AspectRatioRectTransformScaler>();
        (scaler.minAspectRatio, scaler.maxAspectRatio, scaler.minScale, scaler.maxScale) = (min, max, new Vector2(1, 2), new Vector2(3, 4));
        _world.Step(1 / 60.0);
        // The scale runs from (1, 2) to (3, 4), so t = 0.5 gives (2, 3, 0).
        Assert.Equal(new Vector3(1 + 2 * t, 2 + 2 * t, 0), scaler.Transform.LocalScale);
    }

    [Fact]
    public void A_following_slider_with_speed_2_lands_after_half_a_second_and_then_rests()
    {
        Slider Make(string name) => UiObjects.Create(name, (Transform?)null).SceneObject.AddComponent<Slider>();
        var (target, follower) = (Make("Target"), Make("Follower"));
        target.Value = 1f;
        var follow = new SceneObject("Follow").AddComponent<SliderFollow>();
        (follow.observable, follow.observer, follow.speed) = (target, follower, 2f);
        follower.Value = 0f;
        // Stepping the component directly keeps the time exact: speed 2 over 0.125 seconds moves
        // 0.25, so four steps cover the gap of 1.
        for (var i = 0; i < 4; i++) follow.Step(0.125f);
        Assert.Equal(1f, follower.Value, 5);
        // The velocity is still 1 after the step that lands, and only the next step, which finds
        // no gap left, sets it to 0.
        Assert.Equal(1f, follow.velocity);
        follow.Step(0.125f);
        Assert.Equal(0f, follow.velocity);
    }

    [Fact]
    public void An_emoji_filter_with_no_input_field_to_find_fails_when_it_starts()
    {
        // No InputField is added to this object, so the lookup at startup finds nothing.
        var filter = UiObjects.Create("Field", (Transform?)null).SceneObject.AddComponent<InputFieldEmojiFilter>();
        var failures = new List<Exception>();
        void Collect(LogEntry e)
        {
            // Only exceptions raised by this filter count, so unrelated log entries cannot upset
            // the check for a single failure.
            if (ReferenceEquals(e.Context, filter) && e.Exception is { } x) failures.Add(x);
        }
        EngineLog.Logged += Collect;
        try { _world.Step(1 / 60.0); }
        finally { EngineLog.Logged -= Collect; }
        Assert.IsType<NullReferenceException>(Assert.Single(failures));
    }

    /// <summary>
    /// A rejected character comes back as '\0' and the text passed in is written to the field. A
    /// null fieldText marks the cases where the character is accepted and the field keeps "before".
    /// </summary>
    [Theory]
    [InlineData("ab", '\uD83D', '\0', "ab")]
    [InlineData("ab", '\u2764', '\u2764', null)]
    [InlineData("ab", 'c', 'c', null)]
    public void The_emoji_filter_rejects_each_surrogate_half_and_lets_the_basic_plane_pass(string text, char added, char result, string? fieldText)
    {
        var field = UiObjects.Create("Field", (Transform?)null).SceneObject.AddComponent<InputField>();
        // Differs from the "ab" handed to the validator, so finding "ab" in the field later proves
        // that the filter wrote it.
        field.Text = "before";
        var filter = field.SceneObject.AddComponent<InputFieldEmojiFilter>();
        // The filter installs its validator when it starts, so OnValidateInput is not ready before
        // this step.
        _world.Step(1 / 60.0);
        Assert.Equal(result, field.OnValidateInput!(text, 0, added));
        Assert.Equal(fieldText ?? "before", field.Text);
        // The emoji is a pair of surrogates, and both halves are dropped. The next check shows
        // that a lone low half is enough to be detected.
        Assert.Equal("x", InputFieldEmojiFilter.FilterOutEmoji("x\uD83D\uDE00"));
        Assert.True(InputFieldEmojiFilter.IsContainEmoji("\uDE00"));
        _ = filter;
    }

    private static Animator Animator()
    {
        // Declares the parameters that the behaviours under test read or write by name, with a
        // single idle state to make the controller usable.
        var controller = new AnimatorController("Test");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("SpeedMultiplier", AnimatorControllerParameterType.Float);
        controller.AddParameter("PlaybackDuration", AnimatorControllerParameterType.Float);
        controller.AddParameter("Mode", AnimatorControllerParameterType.Int);
        controller.AddLayer("Base").StateMachine.AddState("Idle");
        var animator = new SceneObject("A").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Only the length and the speed multiplier vary; the state's own speed is fixed at 1.
    /// </summary>
    private static AnimatorStateInfo State(float length, float multiplier) => new(0, 0, 0, 0f, length, 1f, multiplier, false);

    [Fact]
    public void The_float_override_restores_the_value_found_on_entering_and_the_int_one_sets_where_asked()
    {
        var animator = Animator();
        animator.SetFloat("Speed", 3f);
        var over = new OverrideFloatParameter { parameterName = "Speed", overrideValue = 9f };
        over.OnStateEnter(animator, State(1, 1), 0);
        Assert.Equal(9f, animator.GetFloat("Speed"));
        // Changing the value during the state separates the two possible outcomes: leaving must
        // bring back the 3 saved on entry, not keep 5.
        animator.SetFloat("Speed", 5f);
        over.OnStateExit(animator, State(1, 1), 0);
        Assert.Equal(3f, animator.GetFloat("Speed"));

        // Only the exit flag is set, so entering must leave Mode at 0.
        var set = new SetIntParameterBehaviour { parameterName = "Mode", overrideValue = 4, overrideOnStateExit = true };
        set.OnStateEnter(animator, State(1, 1), 0);
        Assert.Equal(0, animator.GetInteger("Mode"));
        set.OnStateExit(animator, State(1, 1), 0);
        Assert.Equal(4, animator.GetInteger("Mode"));
    }

    /// <summary>
    /// The speed is the state's length over duration plus offset: 2 / (3 + 1) = 0.5. An offset of
    /// -3 makes that sum zero, and a weight of 0 switches the adjustment off, so both keep the
    /// speed at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 3f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 3f, -3f, 1f, 1f)]
    [InlineData(2f, 1f, 3f, 1f, 0f, 1f)]
    public void The_speed_adjuster_fits_the_state_to_the_playback_duration_and_a_zero_duration_keeps_the_speed(float length, float stateMultiplier,
        float duration, float offset, float weight, float expected)
    {
        var animator = Animator();
        // Set before entering, because the behaviour reads the duration in OnStateEnter.
        animator.SetFloat("PlaybackDuration", duration);
        new SpeedMultipierAdjuster { offset = offset, weight = weight }.OnStateEnter(animator, State(length, stateMultiplier), 0);
        Assert.Equal(expected, animator.GetFloat("SpeedMultiplier"));
    }

    /// <summary>
    /// The transition of 0.2 seconds is 12 frames, so 6 frames reach -10 dB and 12 reach -20, where
    /// it stays at 18. The rows with time scale 0 give the same levels, so the fade must run on
    /// unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0f)]
    [InlineData(1f, 6, -10f)]
    [InlineData(1f, 12, -20f)]
    [InlineData(0f, 6, -10f)]
    [InlineData(0f, 18, -20f)]
    public void The_pause_menu_fades_the_mixer_to_its_snapshot_over_the_transition_time_even_while_paused(float timeScale, int frames, float db)
    {
        var mixer = new Platform.Engine.Audio.AudioMixer("Mixer");
        mixer.ExposeVolume("Music", mixer.Master);
        var active = new AudioMixerSnapshot(mixer, new Dictionary<string, float> { ["Music"] = -20f });
        var inactive = new AudioMixerSnapshot(mixer, new Dictionary<string, float> { ["Music"] = 0f });
        var obj = new SceneObject("Pause");
        obj.SetActive(false);
        var controller = obj.AddComponent<PauseMenuAudioeffectController>();
        (controller.snapshotPauseMenuActive, controller.snapshotPauseMenuInactive, controller.transitionTime) = (active, inactive, 0.2f);
        Time.TimeScale = timeScale;
        try
        {
            // Activation starts the fade, so both snapshots and the transition time have to be
            // assigned before it.
            obj.SetActive(true);
            for (var i = 0; i < frames; i++) _world.Step(1 / 60.0);
            mixer.GetFloat("Music", out var reached);
            Assert.Equal(db, reached, 3);

            // Leaving fades back, from wherever the first fade got to, over the same time.
            SceneObject.Destroy(obj);
            // The level after this step is where the return fade begins. Six more frames are half
            // of the 12, so they must halve it, and the last six must bring it to 0 dB.
            _world.Step(1 / 60.0);
            mixer.GetFloat("Music", out var leaving);
            for (var i = 0; i < 6; i++) _world.Step(1 / 60.0);
            mixer.GetFloat("Music", out var halfway);
            Assert.Equal(leaving / 2, halfway, 2);
            for (var i = 0; i < 6; i++) _world.Step(1 / 60.0);
            mixer.GetFloat("Music", out var left);
            Assert.Equal(0f, left, 3);
        }
        finally
        {
            // The time scale is static, so a leftover 0 would freeze scaled time in later tests.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_spawner_makes_a_child_under_its_own_transform_each_time_it_is_enabled_and_the_mirror_copies_the_size()
    {
        var template = SceneObject.CreateTemplate("Child");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<SpawnChildWhenEnabled>();
        (spawner.childTemplate, spawner.childLifetime) = (template, 0.5f);
        spawnerObject.SetActive(true);
        // The child is there as soon as the spawner is enabled, with no step in between.
        var child = spawner.LastChild!;
        Assert.Same(spawner.Transform, child.Transform.Parent);
        // The template's local position is kept relative to the spawner.
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // 40 frames last about 0.67 seconds, past the child's lifetime of 0.5.
        for (var i = 0; i < 40; i++) _world.Step(1 / 60.0);
        Assert.True(child.IsDestroyed);

        var src = UiObjects.Create("Src", (Transform?)null);
        src.SizeDelta = new Vector2(120, 40);
        var dst = UiObjects.Create("Dst", (Transform?)null);
        var mirror = new SceneObject("Mirror").AddComponent<UISizeRectMirror>();
        (mirror.srcSize, mirror.dstSize, mirror.width) = (src, dst, true);
        _world.Step(1 / 60.0);
        // Only the width flag is set, so 120 is copied while the height stays at dst's own 100
        // instead of becoming 40.
        Assert.Equal(new Vector2(120, 100), dst.SizeDelta);
    }
}
