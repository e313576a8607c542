/*
 * Exercises the sound services in simulated time: pools that hand out sources, effects and
 * instances that play through them, and the clip, schedule, pump and tag rules beneath. A typical
 * test configures an effect on the rig, gets an effect or instance from the manager, plays it,
 * moves time with Step or Advance, and then inspects the source found through the manager. Other
 * tests take a source straight from a pool or build a provider, schedule or value alone. The world
 * and the update pump are reached through static members, so the tests share that state through
 * the rig and must dispose it.
 */
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Tests.Services.Sound;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because World.Current and UpdatePump.Instance are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SourcesAndEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so effects,
    /// clips and pools registered on one rig do not reach the next test.
    /// </summary>
    private readonly SoundRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A bare owner for tests that ask a pool directly. Each request passes a new one, so the pool
    /// sees a different requester every time.
    /// </summary>
    private sealed class Owner : IAudioSourceOwner
    {
        public DuckingType duckingType => DuckingType.Enabled;
    }

    [Fact]
    public void A_full_interruptible_pool_of_three_takes_back_the_oldest_source()
    {
        // The clip lasts 5 seconds, so no source can fall free by running out before the fourth
        // play.
        _rig.Effect("gun", new[] { "g" }, c => c.concurrencySettings.uniquePoolSize = 3, clipLength: 5f);
        // ToArray fixes the four instances; a lazy query would ask the manager for new ones on
        // each enumeration below.
        var instances = Enumerable.Range(0, 4).Select(_ => _rig.Manager.GetEffectInstance("gun")!).ToArray();
        foreach (var i in instances.Take(3)) i.Play();
        _rig.Step();
        Assert.All(instances.Take(3), i => Assert.True(i.isPlaying));

        // Three sources are busy, so the fourth play has to take one. Instance 0 started first and
        // loses its source, while instance 1 keeps sounding.
        instances[3].Play();
        Assert.False(instances[0].isPlaying);
        Assert.True(instances[1].isPlaying);
        Assert.True(instances[3].isPlaying);
    }

    [Fact]
    public void A_full_pool_that_may_not_interrupt_refuses()
    {
        // One source and no permission to interrupt: once it plays, the next request gets null
        // instead of the busy source.
        var pool = (AudioSourcePool)_rig.Manager.GetUniqueAudioSourcePool(1, false, "one");
        var first = (AudioSourceWrapper)pool.GetNextAudioSource(new Owner())!;
        // A source taken straight from the pool has had no effect to prepare it, so the test
        // supplies the clip provider and the tags before Play.
        first.clipProvider = ProviderOf(_rig.Clip("c", 2f));
        first.tags = new TagSet();
        first.Play(0f, 0);
        Assert.Null(pool.GetNextAudioSource(new Owner()));
    }

    // A mend: an effect whose configuration leaves its pool size at 0 would fail on every play (a cursor modulo 0).
    [Fact]
    public void Mend_a_pool_of_no_sources_hands_out_none()
    {
        // Interruption is allowed here, so the null comes from the size of zero and not from the
        // refusal checked in the previous test.
        var pool = (AudioSourcePool)_rig.Manager.GetUniqueAudioSourcePool(0, true, "none");
        Assert.Null(pool.GetNextAudioSource(new Owner()));
    }

    // A mend: the hand-over also takes the source out of the manager's paused set.
    [Fact]
    public void Mend_a_paused_source_taken_by_a_new_owner_is_not_woken_by_a_resume_before_its_new_owner_plays()
    {
        // With a single interruptible source, the second request can only be met by the paused
        // one.
        var pool = (AudioSourcePool)_rig.Manager.GetUniqueAudioSourcePool(1, true, "one");
        var a = (AudioSourceWrapper)pool.GetNextAudioSource(new Owner())!;
        a.clipProvider = ProviderOf(_rig.Clip("c", 5f));
        a.tags = new TagSet();
        a.Play(0f, 0);
        a.Pause(0f);
        _rig.Step();
        // Getting the same wrapper back proves the hand-over took place; the new owner then
        // deliberately does not play it.
        Assert.Same(a, pool.GetNextAudioSource(new Owner()));
        // If the manager still counted the source as paused, this resume would restart the former
        // owner's sound under the new owner.
        _rig.Manager.ResumeSoundSystem(0f);
        _rig.Step();
        Assert.Equal(AudioSourceWrapper.State.Stopped, a.state);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_paused_source_is_skipped_while_another_is_free()
    {
        var pool = (AudioSourcePool)_rig.Manager.GetUniqueAudioSourcePool(2, true, "two");
        var a = (AudioSourceWrapper)pool.GetNextAudioSource(new Owner())!;
        a.clipProvider = ProviderOf(_rig.Clip("p", 2f));
        a.tags = new TagSet();
        a.Play(0f, 0);
        a.Pause(0f);
        // The pool holds two sources and one is paused, so b must be the other. It is never played
        // and therefore stays free, which is why the next request returns it again rather than
        // interrupting the paused one.
        var b = pool.GetNextAudioSource(new Owner());
        var c = pool.GetNextAudioSource(new Owner());
        Assert.NotSame(a, b);
        Assert.Same(b, c);
    }

    [Fact]
    public void Stop_with_a_tail_and_a_half_second_fade_out_completes_after_half_a_second()
    {
        var c = _rig.Effect("tail", new[] { "t" }, c =>
        {
            // The tail lasts 2 seconds but the fade-out 0.5, so the fade decides when the sound
            // ends.
            c.clip.tail = new AudioClipWrapper { assetPath = "Assets/Resources/Sound/Clips/tail.wav" };
            c.timingSettings.fadeOutTime = 0.5f;
        });
        _rig.Clip("tail", 2f);
        var instance = _rig.Manager.GetEffectInstance("tail")!;
        instance.Play();
        _rig.Step();
        instance.Stop();
        var source = Assert.Single(_rig.Manager.SourcesOf("tail"));
        Assert.Equal("tail", source.clip!.Name);
        Assert.True(source.isPlayingTail);
        // The instance counts as stopped at once, although its source goes on sounding the tail.
        Assert.False(instance.isPlaying);
        // 0.4 seconds is still inside the fade; the further 0.15 makes 0.55, just past its end.
        _rig.Advance(0.4);
        Assert.True(source.isPlaying);
        _rig.Advance(0.15);
        Assert.False(source.isPlaying);
        Assert.Equal(AudioSourceWrapper.State.Stopped, source.state);
    }

    [Fact]
    public void Stop_without_fade_plays_the_tail_to_its_end()
    {
        // No fade-out time is set, so the 1 second tail runs its full length: it still sounds at
        // 0.9 seconds and has ended at 1.1.
        _rig.Effect("tail0", new[] { "t0" }, c => c.clip.tail = new AudioClipWrapper { assetPath = "Assets/Resources/Sound/Clips/tail0.wav" });
        _rig.Clip("tail0", 1f);
        var instance = _rig.Manager.GetEffectInstance("tail0")!;
        instance.Play();
        _rig.Step();
        instance.Stop();
        var source = Assert.Single(_rig.Manager.SourcesOf("tail0"));
        _rig.Advance(0.9);
        Assert.True(source.isPlayingTail);
        _rig.Advance(0.2);
        Assert.False(source.isPlaying);
        Assert.False(source.isPlayingTail);
    }

    [Fact]
    public void A_minimum_interval_gates_plays_of_the_whole_configuration()
    {
        // Four sources for three instances, so a refused play can only be due to the interval and
        // not to a full pool.
        _rig.Effect("gate", new[] { "g" }, c => { c.timingSettings.minInterval = 0.1f; c.concurrencySettings.uniquePoolSize = 4; });
        var a = _rig.Manager.GetEffectInstance("gate")!;
        var b = _rig.Manager.GetEffectInstance("gate")!;
        var c2 = _rig.Manager.GetEffectInstance("gate")!;
        _rig.Step();
        a.Play();
        Assert.True(a.isPlaying);
        _rig.Step(1, 0.05);
        b.Play();
        Assert.False(b.isPlaying);
        // Now 0.1 seconds have passed since a played, and a play exactly at the interval is let
        // through. The refused attempt by b did not restart the interval, or c2 would come only
        // 0.05 seconds after it and be refused too.
        _rig.Step(1, 0.05);
        c2.Play();
        Assert.True(c2.isPlaying);
    }

    [Fact]
    public void A_timed_one_shot_starts_half_a_second_after_play()
    {
        var c = _rig.Effect("late", new[] { "l" }, c => c.timingSettings.delayBeforePlay = 0.5f);
        var effect = _rig.Manager.GetEffect("late")!;
        // A delay in the timing settings makes the manager return the timed kind of effect.
        Assert.IsType<SampleEffectTimed>(effect);
        _rig.Step();
        effect.Play();
        var source = Assert.Single(_rig.Manager.SourcesOf("late"));
        // The source can be inspected during the delay but is silent at 0.45 seconds; at 0.55 the
        // delay of 0.5 has run out.
        _rig.Advance(0.45);
        Assert.False(source.isPlaying);
        _rig.Advance(0.1);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_timed_instance_stopped_before_its_delay_plays_nothing()
    {
        _rig.Effect("late2", new[] { "l" }, c => c.timingSettings.delayBeforePlay = 0.5f);
        var instance = _rig.Manager.GetEffectInstance("late2")!;
        instance.Play();
        _rig.Advance(0.2);
        instance.Stop();
        // This brings the total to 0.8 seconds, past the moment at 0.5 when the sound was due, so
        // a start that survived Stop would show.
        _rig.Advance(0.6);
        Assert.False(Assert.Single(_rig.Manager.SourcesOf("late2")).isPlaying);
    }

    /// <summary>
    /// Three clips fill slots 0 to 2 and the tail takes slot 3. Index -1 is raised to 0 and gives
    /// c0, while 10 is lowered to 3 and gives the tail.
    /// </summary>
    [Theory]
    [InlineData(-1, "c0")]
    [InlineData(0, "c0")]
    [InlineData(2, "c2")]
    [InlineData(3, "tl")]
    [InlineData(10, "tl")]
    public void Clip_indices_are_clamped_to_the_slots_the_tail_included(int index, string expected)
    {
        var provider = new AudioClipProvider
        {
            clips = new[] { "c0", "c1", "c2" }.Select(n => new AudioClipWrapper { assetPath = $"Assets/Resources/Sound/Clips/{n}.wav" }).ToArray(),
            tail = new AudioClipWrapper { assetPath = "Assets/Resources/Sound/Clips/tl.wav" },
        };
        // The clips are registered before Load, which has to find them by the asset paths given
        // above.
        foreach (var n in new[] { "c0", "c1", "c2", "tl" }) _rig.Clip(n);
        provider.Load(new ResourceLoader());
        Assert.Equal(expected, provider.GetClip(index)!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_clip_of_an_effect_with_only_a_tail_is_slot_zero_the_tail(bool isRandom)
    {
        // With no clips the tail moves down to slot 0. The random row checks that a draw over an
        // empty clip list still ends there.
        var provider = new AudioClipProvider { clips = [], isRandom = isRandom, tail = new AudioClipWrapper { assetPath = "Assets/Resources/Sound/Clips/tl.wav" } };
        _rig.Clip("tl");
        provider.Load(new ResourceLoader());
        Assert.Equal("tl", provider.GetClip()!.Name);
    }

    [Fact]
    public void Completing_calls_the_callback_then_forgets_it_so_a_schedule_made_inside_the_callback_is_dropped()
    {
        var action = new ScheduledAction();
        var calls = new List<string>();
        // Zero seconds runs the callback inside this call, so the inner Schedule happens while the
        // outer one is still completing and is wiped when that completion clears the callback.
        action.Schedule(0f, _ =>
        {
            calls.Add("first");
            action.Schedule(0.5f, _ => calls.Add("again"));
        });
        // Three steps of 0.5 seconds go well past the inner delay, so a surviving schedule would
        // have added "again".
        _rig.Step(3, 0.5);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void An_effect_without_an_output_group_plays_to_the_default_output_even_beside_the_shipped_mixers()
    {
        // With the mixers registered, a null group below cannot be explained by their absence:
        // tags such as "music" alone must not select one.
        Brask.Game.Lockstep.Views.AudioMixersConfiguration.EnsureRegistered(_rig.World.Resources);
        foreach (var tags in new[] { Array.Empty<string>(), new[] { "sound" }, new[] { "music" } })
        {
            var id = "plain" + string.Join("", tags);
            _rig.Effect(id, new[] { id }, c => { c.tags.Clear(); foreach (var t in tags) c.tags.Add(t); });
            using var effect = _rig.Manager.GetEffect(id)!;
            // Assert.All passes on an empty collection, so this check is what makes the next one
            // mean something.
            Assert.NotEmpty(_rig.Manager.SourcesOf(id));
            Assert.All(_rig.Manager.SourcesOf(id), s => Assert.Null(s.outputAudioMixerGroup));
        }
    }

    [Fact]
    public void A_disposed_one_shot_on_a_shared_pool_plays_out_through_the_release_pass()
    {
        _rig.Effect("boom", new[] { "b" }, c => c.concurrencySettings.useUniquePool = false, clipLength: 5f);
        var effect = _rig.Manager.GetEffect("boom")!;
        effect.Play();
        _rig.Step();
        // The effect has no pool of its own, so its source is found among all the manager's
        // sources as the one that plays.
        var source = Assert.Single(_rig.Manager.AllSources, s => s.isPlaying);
        effect.Dispose();
        // The release pass runs after the effect is disposed but long before the 5 second clip
        // ends, and it must leave the sounding source alone.
        _rig.Manager.UnloadUnusedAssets();
        _rig.Step();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_one_shot_on_a_shared_source_does_not_inherit_the_previous_loop()
    {
        // A shared pool of one source forces both effects onto it. Its sources are looked up below
        // under the ID with a leading underscore.
        _rig.Data.SharedPoolSettings.Add(new PoolSettings { ID = "Default", Size = 1 });
        var looping = _rig.Effect("bgm", new[] { "b" }, c => { c.loop = true; c.concurrencySettings.useUniquePool = false; });
        _rig.Effect("click", new[] { "k" }, c => c.concurrencySettings.useUniquePool = false, clipLength: 0.2f);
        var loop = _rig.Manager.GetEffectInstance("bgm")!;
        loop.Play();
        _rig.Step();
        var source = Assert.Single(_rig.Manager.SourcesOf("_Default"));
        Assert.True(source.source!.Loop);
        loop.Stop();
        // The click takes over the source that was looping and has to clear the flag. If it did
        // not, the 0.2 second clip would still be sounding after 0.3 seconds.
        _rig.Manager.GetEffect("click")!.Play();
        Assert.False(source.source!.Loop);
        _rig.Advance(0.3);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_during_a_pause_fade_out_continues_the_same_sound()
    {
        _rig.Effect("hum", new[] { "h" }, c => c.loop = true, clipLength: 10f);
        var instance = _rig.Manager.GetEffectInstance("hum")!;
        instance.Play();
        _rig.Advance(1.0);
        var source = Assert.Single(_rig.Manager.SourcesOf("hum"));
        // The fade lasts 1 second and is interrupted halfway. Time above 1.0 shows that the sound
        // keeps advancing during the fade.
        _rig.Manager.PauseSoundSystem(1f);
        _rig.Advance(0.5);
        var time = source.time;
        Assert.True(time > 1.0f);
        // Playback returns through the manager's resume, not through the instance. A restart would
        // set time back toward zero and fail the comparison below.
        _rig.Manager.ResumeSoundSystem(1f);
        Assert.True(source.isPlaying);
        Assert.True(source.time >= time);
        Assert.Equal(AudioSourceWrapper.State.Playing, source.state);
    }

    [Fact]
    public void A_pump_handler_that_removes_itself_ran_once()
    {
        var pump = UpdatePump.Instance;
        var calls = 0;
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // its own handler.
        Action? self = null;
        self = () => { calls++; pump.updateEvent.RemoveHandler(self!); };
        pump.updateEvent.AddHandler(self);
        // Adds 100, so that even one run of this handler, removed before the first step, would
        // show in the count.
        Action never = () => calls += 100;
        pump.updateEvent.AddHandler(never);
        pump.updateEvent.RemoveHandler(never);
        _rig.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_pump_reports_replacing_loads_from_its_start_and_additive_loads_never()
    {
        foreach (var name in new[] { "a", "b", "c" }) _rig.World.Scenes.Register(name, _ => { });
        // Destroying the pump makes the next access to Instance create one that has not started.
        UpdatePump.Destroy();
        var loads = 0;
        UpdatePump.Instance.levelLoadedEvent.AddHandler(() => loads++);
        // Not started yet: the pump subscribes when it starts.
        _rig.World.Scenes.LoadScene("a", LoadSceneMode.Single);
        // The step starts the pump. From here b counts as a replacing load and c, being additive,
        // does not, which gives the single load expected.
        _rig.Step();
        _rig.World.Scenes.LoadScene("b", LoadSceneMode.Single);
        _rig.World.Scenes.LoadScene("c", LoadSceneMode.Additive);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_scheduled_action_of_zero_seconds_runs_inside_the_call()
    {
        var ran = false;
        new ScheduledAction().Schedule(0f, _ => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Time_spent_paused_does_not_count_toward_the_sound_clock()
    {
        // Steps first so that the clock is already running when its starting value is read.
        _rig.Step(2, 0.5);
        var before = UpdatePump.Instance.realGameTime;
        var ran = false;
        new ScheduledAction().Schedule(1f, _ => ran = true);
        _rig.World.Lifecycle.SetPaused(true);
        // Two paused seconds would be enough for the 1 second schedule if they counted. Only the
        // 0.5 seconds after the pause do, so it is still waiting, and two more steps bring the
        // clock to 1.5.
        _rig.Step(4, 0.5);
        _rig.World.Lifecycle.SetPaused(false);
        _rig.Step(1, 0.5);
        Assert.False(ran);
        Assert.Equal(0.5f, UpdatePump.Instance.realGameTime - before, 4);
        _rig.Step(2, 0.5);
        Assert.True(ran);
    }

    /// <summary>
    /// The path starts after the first Resources folder, so a second one stays in the result. Only
    /// the last extension is cut, and a path without such a folder gives null.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/Conf/SoundManager/Config.asset", "Conf/SoundManager/Config")]
    [InlineData("Resources/Click.asset", "Click")]
    [InlineData("Assets/Sounds/Click.wav", null)]
    [InlineData("Click.wav", null)]
    [InlineData("A/Resources/B/Resources/C.x.wav", "B/Resources/C.x")]
    public void Asset_paths_become_resource_paths(string asset, string? resource) =>
        Assert.Equal(resource, ResourceLoader.GetResourcePath(asset));

    [Fact]
    public void Tag_sets_trim_and_ignore_empty_or_repeated_tags()
    {
        var set = new TagSet(["music"]);
        set.Add(" music ");
        set.Add("");
        set.Add("  ");
        Assert.Equal(["music"], set);
        Assert.DoesNotContain(" music", set);
    }

    /// <summary>
    /// With isRandom off the lower bound is ignored: 0.2 and 0.8 give 0.8.
    /// </summary>
    [Fact]
    public void A_fixed_random_value_is_its_upper_bound() =>
        Assert.Equal(0.8f, new RandomFloatValue { isRandom = false, minValue = 0.2f, maxValue = 0.8f }.GetValue());

    /// <summary>
    /// Makes a loaded provider with one clip. A clip named "c" is registered as
    /// "Sound/Clips/single-c", which is the resource path the loader derives from the asset path
    /// below. It uses World.Current, so the rig must exist first.
    /// </summary>
    private static AudioClipProvider ProviderOf(AudioClip clip)
    {
        var name = "single-" + clip.Name;
        World.Current.Resources.Register("Sound/Clips/" + name, clip);
        var p = new AudioClipProvider { clips = [new AudioClipWrapper { assetPath = $"Assets/Resources/Sound/Clips/{name}.wav" }] };
        p.Load(new ResourceLoader());
        return p;
    }
}
