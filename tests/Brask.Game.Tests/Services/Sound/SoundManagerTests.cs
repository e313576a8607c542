/*
 * Tests the manager's rules for tag volumes, pausing, unknown ids, pools and the release of
 * configurations. Each test registers effects through the rig, asks the manager for an effect or
 * instance, and steps frames so that changes reach the sources. Configurations are shared objects,
 * so a test can keep the one it registered and watch its reference count and clip state change as
 * instances come and go. Where log output matters, a handler is attached to the static
 * EngineLog.Logged event and removed in a finally block.
 */
using Brask.Game.Services.Sound;
using Platform.Engine;

namespace Brask.Game.Tests.Services.Sound;

[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no world, manager or effect
    /// carries over.
    /// </summary>
    private readonly SoundRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Tag_volumes_are_clamped(float value, float stored)
    {
        _rig.Manager.SetVolume(value, "music");
        Assert.Equal(stored, _rig.Manager.GetVolume("music"));
    }

    [Fact]
    public void Setting_the_stored_volume_again_does_not_mark_the_manager_dirty()
    {
        var m = _rig.Manager;
        m.SetVolume(0.5f, "music");
        // The first change marks the manager dirty and the frame clears that, so the flag read at
        // the end can only come from the second call.
        _rig.Step();
        Assert.False(m.isDirty);
        m.SetVolume(0.5f, "music");
        Assert.False(m.isDirty);
    }

    [Fact]
    public void A_source_with_both_tags_plays_at_a_quarter_after_half_volume_on_every_tag()
    {
        var c = _rig.Effect("both", "b");
        // The rig has already added "sound", so the effect now carries both tags.
        c.tags.Add("music");
        var instance = _rig.Manager.GetEffectInstance("both")!;
        instance.Play();
        // Without a tag the call sets every tag to 0.5. The source multiplies the volumes of its
        // tags, 0.5 × 0.5 = 0.25, and shows the result after the next frame.
        _rig.Manager.SetVolume(0.5f);
        _rig.Step();
        var source = SourceOf(c);
        Assert.Equal(0.25f, source.source!.Volume, 5);
        Assert.Equal(0.5f, _rig.Manager.GetVolume("sound"));
    }

    [Fact]
    public void Resuming_music_wakes_only_sources_free_of_other_paused_tags()
    {
        var music = _rig.Effect("m", new[] { "m" }, c => { c.tags.Clear(); c.tags.Add("music"); c.loop = true; });
        // Keeps the rig's "sound" tag beside "music", so it stays paused until both are resumed.
        var mixed = _rig.Effect("x", new[] { "x" }, c => { c.tags.Add("music"); c.loop = true; });
        var a = _rig.Manager.GetEffectInstance("m")!;
        var b = _rig.Manager.GetEffectInstance("x")!;
        a.Play();
        b.Play();
        _rig.Step();
        _rig.Manager.PauseSoundSystem(1f);
        // Runs past the 1 s given to PauseSoundSystem before looking for silence.
        _rig.Advance(1.1);
        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);

        _rig.Manager.ResumeSoundSystem("music", 1f);
        _rig.Step();
        Assert.True(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.Equal(AudioSourceWrapper.State.Paused, SourceOf(mixed).state);

        _rig.Manager.ResumeSoundSystem("sound", 1f);
        _rig.Step();
        Assert.True(b.isPlaying);
        Assert.Equal(AudioSourceWrapper.State.Playing, SourceOf(music).state);
    }

    [Fact]
    public void Unknown_ids_return_none_without_a_word_and_cache_nothing()
    {
        var said = new List<string>();
        // Keeps only messages that mention the id, so other log output cannot fail the test.
        void OnLog(Platform.Engine.LogEntry e) { if (e.Message.Contains("nope", StringComparison.Ordinal)) said.Add(e.Message); }
        Platform.Engine.EngineLog.Logged += OnLog;
        try
        {
            Assert.Null(_rig.Manager.GetEffect("nope"));
            Assert.Null(_rig.Manager.GetEffect("nope"));
            Assert.Null(_rig.Manager.GetEffectInstance("nope"));
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= OnLog;
        }
        Assert.Empty(said);
        // Nothing was cached: a configuration added later under the id is found.
        _rig.Effect("nope", "n");
        Assert.NotNull(_rig.Manager.GetEffect("nope"));
    }

    [Fact]
    public void Two_effects_of_one_id_share_one_configuration()
    {
        var c = _rig.Effect("shot", "s");
        var e1 = _rig.Manager.GetEffect("shot")!;
        var e2 = _rig.Manager.GetEffect("shot")!;
        Assert.NotSame(e1, e2);
        // Each effect counts as one reference on the shared configuration, and neither has been
        // disposed.
        Assert.Equal(2, c.referenceCount);
    }

    [Fact]
    public void An_unconfigured_tag_names_itself_and_plays_nothing()
    {
        var c = _rig.Effect("odd", new[] { "o" }, c => c.tags.Add("voice"));
        var e = _rig.Manager.GetEffect("odd")!;
        // The unknown tag does not stop GetEffect; it surfaces at Play, and the source must not be
        // left sounding.
        var error = Assert.Throws<KeyNotFoundException>(() => e.Play());
        Assert.Equal("SoundManager config does not contain \"voice\" tag.", error.Message);
        Assert.False(SourceOf(c).isPlaying);
        Assert.Throws<KeyNotFoundException>(() => _rig.Manager.SetVolume(1f, "voice"));
    }

    [Fact]
    public void A_missing_shared_pool_names_itself()
    {
        _rig.Effect("shared", new[] { "s" }, c => { c.concurrencySettings.useUniquePool = false; c.concurrencySettings.sharedPoolID = "Weapons"; });
        // Unlike an unknown tag, a missing pool already fails when the effect is requested.
        var error = Assert.Throws<KeyNotFoundException>(() => _rig.Manager.GetEffect("shared"));
        Assert.Equal("Shared Pool Weapons does not exist", error.Message);
    }

    [Fact]
    public void A_missing_clip_is_named_in_the_engine_log_and_plays_nothing()
    {
        // Built by hand because the rig's Effect would register a silent clip for any missing
        // name. The resource key is the asset path without "Assets/Resources/" and the extension,
        // and the map entry ties the id to that path.
        var c = new SampleEffectConfiguration("ghost");
        c.tags.Add("sound");
        c.clip.clips = [new AudioClipWrapper { assetPath = "Assets/Resources/Sound/Clips/gone.wav" }];
        _rig.World.Resources.Register("Sound/Effects/ghost", c);
        _rig.Data.Map.Add(new IDtoAssetPath("ghost", "Assets/Resources/Sound/Effects/ghost.asset"));
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == Platform.Engine.LogLevel.Warning) warnings.Add(e.Message); }
        EngineLog.Logged += OnLog;
        try
        {
            var instance = _rig.Manager.GetEffectInstance("ghost")!;
            instance.Play();
            _rig.Step();
            Assert.False(instance.isPlaying);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        // The warning must name both the clip's path and the effect, so that the broken entry can
        // be found.
        Assert.Contains(warnings, w => w.Contains("Assets/Resources/Sound/Clips/gone.wav") && w.Contains("ghost"));
    }

    [Fact]
    public void An_id_the_configuration_lacks_plays_silence_without_a_word_wherever_it_is_asked_for()
    {
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == Platform.Engine.LogLevel.Warning) warnings.Add(e.Message); }
        EngineLog.Logged += OnLog;
        try
        {
            // Asks for the id by three routes, an interface sound, an instance and the music
            // player, and plays the sound twice in case only a repeat would warn.
            var sound = new UISoundFactoryImplementation(_rig.Manager).Create("nowhere");
            sound.Play();
            sound.Play();
            Assert.Null(_rig.Manager.GetEffectInstance("nowhere"));
            new MusicPlayerImplementation(_rig.Manager).Play("nowhere", false);
            _rig.Step();
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        Assert.DoesNotContain(warnings, w => w.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void One_shot_plays_and_instances_of_the_battle_release_their_configuration_when_done()
    {
        var shot = _rig.Effect("shot", "s");
        var music = _rig.Effect("bgm", "m");
        Brask.Game.Battle.Loop.SoundHelper.PlaySfx(_rig.Manager, "shot", System.Numerics.Vector3.One);
        Brask.Game.Battle.Loop.SoundHelper.PlaySfx(_rig.Manager, "shot");
        var instance = Brask.Game.Battle.Loop.SoundHelper.PlaySfxInstance(_rig.Manager, "bgm")!;
        _rig.Step();
        // The one-shot sounds play on with no reference left; the instance holds one until it is disposed.
        Assert.Equal(0, shot.referenceCount);
        Assert.Contains(_rig.Manager.SourcesOf("shot"), s => s.isPlaying);
        Assert.Equal(1, music.referenceCount);
        instance.Stop();
        instance.Dispose();
        Assert.Equal(0, music.referenceCount);
    }

    [Fact]
    public void Shared_pool_defaults_to_one_source_named_Default()
    {
        var config = new SoundManagerConfiguration(_rig.Data);
        Assert.Equal(["Default"], config.GetSharedPoolsList());
        Assert.Equal(1, config.GetSharedPoolSize("Default"));
        // An unknown pool has size 0 here, whereas GetEffect throws for one.
        Assert.Equal(0, config.GetSharedPoolSize("Other"));
        var ducking = config.GetGlobalDuckingSettings();
        Assert.False(ducking.enabled);
        Assert.Equal(0.5f, ducking.volumeRatio);
    }

    [Fact]
    public void Released_configurations_reload_after_a_replacing_scene_load()
    {
        // A scene with nothing in it, there only to replace the current one.
        _rig.World.Scenes.Register("Next", _ => { });
        var c = _rig.Effect("r", "r");
        var instance = _rig.Manager.GetEffectInstance("r")!;
        instance.Play();
        _rig.Step();
        var firstPool = _rig.Manager.uniquePools.Single();
        // With a disposer present, the last disposal only lists the instance; the clips stay
        // loaded until the scene is replaced.
        instance.Dispose();
        Assert.True(c.clip.IsLoaded);
        Assert.Equal(1, c.disposedInstanceCount);

        _rig.World.Scenes.LoadScene("Next", LoadSceneMode.Single);
        _rig.Step();
        Assert.False(c.clip.IsLoaded);
        Assert.Empty(_rig.Manager.uniquePools);
        Assert.True(firstPool.IsDestroyed);
        // The release pass empties the list of disposed instances rather than keeping them for ever.
        Assert.Equal(0, c.disposedInstanceCount);
        // A disposer must exist after the scene change as well, or later disposals would no longer
        // be deferred.
        Assert.True(_rig.Manager.HasDisposer);

        // The same configuration object loads its clips again and can play, so a release is not
        // final.
        var again = _rig.Manager.GetEffectInstance("r")!;
        Assert.True(c.clip.IsLoaded);
        again.Play();
        Assert.True(again.isPlaying);
    }

    [Fact]
    public void Without_a_disposer_the_last_disposal_releases_at_once_and_a_still_sounding_loop_stops()
    {
        var c = _rig.Effect("loop", new[] { "l1", "l2" }, c => { c.loop = true; c.loopType = LoopType.RandomClip; c.clip.isRandom = true; });
        var instance = _rig.Manager.GetEffectInstance("loop")!;
        instance.Play();
        _rig.Step();
        var source = SourceOf(c);
        Assert.True(source.isPlaying);
        // Removes the objects that defer the release, so the disposal below has to do it itself.
        foreach (var d in SceneObject.FindAll<AudioPoolDisposer>()) EngineObject.DestroyImmediate(d.SceneObject);
        Assert.False(_rig.Manager.HasDisposer);

        instance.Dispose();
        Assert.False(c.clip.IsLoaded);
        // About 0.3 s have been played of a 1 s clip, so the silence comes from the release and
        // not from the clip running out. A random loop would otherwise go on to another clip.
        _rig.Step(5);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Fails unless the effect has exactly one source, so it does not suit effects given a larger
    /// pool.
    /// </summary>
    private AudioSourceWrapper SourceOf(SampleEffectConfiguration c) => Assert.Single(_rig.Manager.SourcesOf(c.Name));
}
