/*
 * Drives volume ducking, the music player, interface sounds and the HolderSFX component against a
 * manager built by SoundRig. A test registers silent effects, plays them, moves the simulated
 * clock with Advance or Step, and reads back the ratio, the sources or the instances. The current
 * music is static state on MusicPlayerImplementation, which the rig resets when it is made and
 * when it is disposed. The holder tests reach the manager through the static SoundManager facade,
 * so those that call Init forget it again in a finally block.
 */
using System.Numerics;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Platform.Engine;

namespace Brask.Game.Tests.Services.Sound;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static music state and the
/// static facade need.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DuckingMusicAndHolderTests : IDisposable
{
    private readonly SoundRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Writes into the data object that the manager's configuration is loaded from. The tests call
    /// it before they first touch _rig.Manager, which is built on first access, so the settings are
    /// in place whenever the manager reads them.
    /// </summary>
    private void Ducking(float ratio, float fadeIn, float fadeOut, float hold) =>
        _rig.Data.globalDuckingSettings = new GlobalDuckingSettings { enabled = true, volumeRatio = ratio, fadeInTime = fadeIn, fadeOutTime = fadeOut, fadeOutDelay = hold };

    [Fact]
    public void A_sender_ducks_to_half_over_its_fade_in_holds_then_returns_over_its_fade_out()
    {
        Ducking(0.5f, 0.2f, 0.4f, 1f);
        _rig.Effect("voice", new[] { "v" }, c => c.duckingSettings.duckingEffect = DuckingType.Sender, clipLength: 0.5f);
        // The music loops a 10 s clip, so it is still sounding at each volume check up to about 2
        // s.
        _rig.Effect("bgm", new[] { "b" }, c => c.loop = true, clipLength: 10f);
        var bgm = _rig.Manager.GetEffectInstance("bgm")!;
        bgm.Play();
        var voice = _rig.Manager.GetEffectInstance("voice")!;
        var ducking = _rig.Manager.Ducking;
        var music = Assert.Single(_rig.Manager.SourcesOf("bgm"));

        voice.Play();
        // Each frame covers its share of the time left after it: two thirds of the way down after 0.1 s.
        _rig.Advance(0.1);
        // A straight line from 1 to 0.5 over 0.2 s would stand at 0.75 here, so this value pins
        // the frame-by-frame rule.
        Assert.Equal(2f / 3, ducking.volumeEffectRatio, 2);
        _rig.Advance(0.15);
        Assert.Equal(0.5f, ducking.volumeEffectRatio, 3);
        Assert.Equal(0.5f, music.source!.Volume, 3);

        // The sender ends at 0.5 s; the ratio holds for 1 s, then rises over 0.4 s.
        _rig.Advance(1.2);
        Assert.Equal(0.5f, ducking.volumeEffectRatio, 3);
        // The clock goes from 1.45 s to 1.65 s, inside the rise that runs from 1.5 s to 1.9 s.
        _rig.Advance(0.2);
        Assert.InRange(ducking.volumeEffectRatio, 0.55f, 0.95f);
        _rig.Advance(0.35);
        Assert.Equal(1f, ducking.volumeEffectRatio, 3);
        _rig.Step();
        Assert.Equal(1f, music.source!.Volume, 3);
    }

    [Fact]
    public void A_ratio_of_one_gives_zero_length_fades_instead_of_dividing_by_zero()
    {
        Ducking(1f, 0.2f, 0.4f, 0f);
        _rig.Effect("voice", new[] { "v" }, c => c.duckingSettings.duckingEffect = DuckingType.Sender, clipLength: 0.2f);
        var voice = _rig.Manager.GetEffectInstance("voice")!;
        voice.Play();
        // One second outlasts the 0.2 s sender and the configured fade times, so the ratio is read
        // after the whole cycle.
        _rig.Advance(1.0);
        Assert.Equal(1f, _rig.Manager.Ducking.volumeEffectRatio);
        Assert.False(float.IsNaN(_rig.Manager.Ducking.volumeEffectRatio));
    }

    [Fact]
    public void A_sender_with_a_delay_stopped_before_it_never_ducks()
    {
        Ducking(0.5f, 0f, 0f, 0f);
        _rig.Effect("voice", new[] { "v" }, c => { c.duckingSettings.duckingEffect = DuckingType.Sender; c.duckingSettings.DuckingDelay = 0.3f; });
        var voice = _rig.Manager.GetEffectInstance("voice")!;
        voice.Play();
        // The stop comes at 0.1 s, before the 0.3 s delay is up. The run then goes on to 0.6 s, so
        // that a duck still pending would have had time to start.
        _rig.Advance(0.1);
        voice.Stop();
        _rig.Advance(0.5);
        Assert.Equal(1f, _rig.Manager.Ducking.volumeEffectRatio);
    }

    [Fact]
    public void Music_a_then_a_continues_and_b_replaces_it()
    {
        // The rig tags each effect "sound" before this setup runs, so the list is cleared to leave
        // music as the sole tag.
        _rig.Effect("a", new[] { "ma" }, c => { c.tags.Clear(); c.tags.Add("music"); c.loop = true; }, clipLength: 30f);
        _rig.Effect("b", new[] { "mb" }, c => { c.tags.Clear(); c.tags.Add("music"); c.loop = true; }, clipLength: 30f);
        var player = new MusicPlayerImplementation(_rig.Manager);
        player.Play("a", false);
        _rig.Advance(1.0);
        var first = MusicPlayerImplementation.currentMusic!;
        var source = Assert.Single(_rig.Manager.SourcesOf("a"));
        var t = source.time;
        Assert.True(t > 0.9f);

        // With false, the same id keeps the instance and its position; with true, further down,
        // the source jumps back to an earlier time.
        player.Play("a", false);
        Assert.Same(first, MusicPlayerImplementation.currentMusic);
        Assert.True(source.time >= t);

        player.Play("a", true);
        Assert.True(source.time < t);

        player.Play("b", false);
        Assert.Equal("b", MusicPlayerImplementation.currentMusicId);
        Assert.True(first.IsDisposed());
        Assert.False(first.isPlaying);
        Assert.True(MusicPlayerImplementation.currentMusic!.isPlaying);

        // An id without an effect leaves b as the current music instead of stopping it.
        player.Play("none", false);
        Assert.Equal("b", MusicPlayerImplementation.currentMusicId);
        player.Stop();
        Assert.Equal("", MusicPlayerImplementation.currentMusicId);
        player.Play("b", false);
        Assert.True(MusicPlayerImplementation.currentMusic!.isPlaying);
    }

    [Fact]
    public void Two_quick_interface_sounds_overlap_and_only_the_second_stops()
    {
        // Two sources let the second click sound beside the first. Stop then reaches only the
        // latest, which leaves one playing.
        _rig.Effect("click", new[] { "k" }, c => c.concurrencySettings.uniquePoolSize = 2);
        var sound = new UISoundFactoryImplementation(_rig.Manager).Create("click");
        sound.Play();
        sound.Play();
        var sources = _rig.Manager.SourcesOf("click").ToArray();
        Assert.All(sources, s => Assert.True(s.isPlaying));
        sound.Stop();
        Assert.Equal(1, sources.Count(s => s.isPlaying));
        new UISoundFactoryImplementation(_rig.Manager).Create("missing").Play();
    }

    private sealed class Gate : IGameEventsHandler
    {
        public bool WasGameplayStarted { get; set; }
    }

    /// <summary>
    /// Opens HolderSFX to the tests. When InitSoundSystem returns false, Step stays null and
    /// PlayStep hands that null to Play.
    /// </summary>
    private sealed class TestHolder : HolderSFX
    {
        public ISoundEffectInstance? Step;

        public bool Init(IGameEventsHandler? handler)
        {
            evtHandler = handler;
            if (!InitSoundSystem(2)) return false;
            Step = GetInstance("step", new Vector3(0f, -1.5f, 0f));
            return true;
        }

        public void PlayStep() => Play(Step, 0, true);
    }

    [Fact]
    public void A_holder_keeps_its_offset_along_the_owners_turned_axes_whatever_its_scale()
    {
        _rig.Effect("step", "s");
        SoundManager.Init(_rig.Manager);
        try
        {
            var owner = new SceneObject("Owner");
            owner.Transform.Position = new Vector3(1f, 2f, 3f);
            // A quarter turn about Z carries the owner's down (0, -1, 0) to (1, 0, 0), so the
            // instance belongs at (2.5, 2, 3). If the scale counted, it would be 4.5 away instead
            // of 1.5.
            owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            owner.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            var holder = owner.AddComponent<TestHolder>();
            Assert.True(holder.Init(null));
            _rig.Step();
            var p = holder.Step!.position;
            var down = Vector3.Transform(-Vector3.UnitY, owner.Transform.Rotation);
            // A projection on down that equals the whole distance leaves no room for a sideways
            // part.
            Assert.Equal(1.5f, Vector3.Dot(p - owner.Transform.Position, down), 4);
            Assert.Equal(1.5f, Vector3.Distance(p, owner.Transform.Position), 4);
        }
        finally
        {
            ShutdownFacade();
        }
    }

    [Fact]
    public void A_holder_with_a_game_events_handler_plays_only_after_game_play_started()
    {
        _rig.Effect("step", "s");
        SoundManager.Init(_rig.Manager);
        try
        {
            var gate = new Gate();
            var holder = new SceneObject("Owner").AddComponent<TestHolder>();
            holder.Init(gate);
            holder.PlayStep();
            Assert.False(holder.Step!.isPlaying);
            gate.WasGameplayStarted = true;
            holder.PlayStep();
            Assert.True(holder.Step!.isPlaying);
            // Destroying the owner must also dispose the instance its holder created.
            EngineObject.DestroyImmediate(holder.SceneObject);
            Assert.True(holder.Step.IsDisposed());
        }
        finally
        {
            ShutdownFacade();
        }
    }

    [Fact]
    public void A_holder_without_a_sound_system_does_nothing()
    {
        // Init fails because no facade is set, which relies on the other holder tests having
        // forgotten theirs. The rest passes as long as nothing throws.
        var holder = new SceneObject("Owner").AddComponent<TestHolder>();
        Assert.False(holder.Init(null));
        holder.PlayStep();
        EngineObject.DestroyImmediate(holder.SceneObject);
    }

    // The rig shuts the manager down itself; the facade only forgets it.
    private static void ShutdownFacade() => SoundManager.Forget();
}
