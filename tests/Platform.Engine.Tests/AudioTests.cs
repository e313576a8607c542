/*
 * Checks the audio model without playing sound: play position, pausing, heard volume, WAV decoding
 * and sample output. Sources run on silent or generated clips, and stepping the world moves their
 * play position. The position follows unscaled time, so tests control it by the number and size of
 * steps.
 */
using System.Numerics;
using Platform.Engine.Audio;

namespace Platform.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static AudioSource Source(float length, float pitch = 1f, bool loop = false)
    {
        var s = new SceneObject("S").AddComponent<AudioSource>();
        s.Clip = AudioClip.CreateSilent("c", length);
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The clip is one second long, so the position is seconds times pitch. Looping wraps it (1.25
    /// becomes 0.25), and without a loop, passing the end stops the source and resets it to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5, 0.5f, true)]
    [InlineData(2f, false, 0.25, 0.5f, true)]
    [InlineData(1f, false, 1.2, 0f, false)]
    [InlineData(1f, true, 1.25, 0.25f, true)]
    [InlineData(0.5f, true, 1.5, 0.75f, true)]
    public void The_play_position_follows_unscaled_time_times_pitch(float pitch, bool loop, double seconds, float time, bool playing)
    {
        var s = Source(1f, pitch, loop);
        s.Play();
        _world.Time.TimeScale = 0f;
        // The small margin stops rounding in the summed t from adding one more step.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05) _world.Step(0.05);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.Time, 3);
    }

    [Fact]
    public void Pause_and_the_application_in_the_background_hold_the_position()
    {
        var s = Source(5f);
        s.Play();
        // Four spans of 0.5 s follow. The one after Pause and the one with the application paused
        // do not count, which leaves 1 s.
        _world.Step(10, 0.05);
        s.Pause();
        _world.Step(10, 0.05);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        s.UnPause();
        _world.Lifecycle.SetPaused(true);
        _world.Step(10, 0.05);
        _world.Lifecycle.SetPaused(false);
        _world.Step(10, 0.05);
        Assert.Equal(1f, s.Time, 3);
        s.Stop();
        Assert.Equal(0f, s.Time);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing_and_destroyed_sources_are_forgotten()
    {
        var s = new SceneObject("S").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        var t = Source(1f);
        t.Play();
        // The count is 1 because the source without a clip was not tracked when it was told to
        // play.
        Assert.Equal(1, AudioSystem.Of(_world).TrackedCount);
        EngineObject.DestroyImmediate(t.SceneObject);
        Assert.Equal(0, AudioSystem.Of(_world).TrackedCount);
    }

    [Fact]
    public void Heard_volume_takes_mute_groups_listener_and_distance()
    {
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        var s = Source(1f);
        s.Volume = 0.8f;
        // Volumes multiply up the group chain: 0.8 * 0.5 * 0.5 = 0.2.
        s.OutputAudioMixerGroup = new AudioMixerGroup("Sfx", new AudioMixerGroup("Master") { Volume = 0.5f }) { Volume = 0.5f };
        Assert.Equal(0.2f, s.EffectiveVolume, 4);
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        // At distance 6 the linear rolloff between 1 and 11 is half gone, so 0.2 becomes 0.1.
        s.Transform.Position = new Vector3(6f, 0f, 0f);
        Assert.Equal(0.1f, s.EffectiveVolume, 4);
        // The distance is 6 again, now from the other side, which shows that it is taken from the
        // listener and not the world origin.
        listener.Transform.Position = new Vector3(12f, 0f, 0f);
        Assert.Equal(0.1f, s.EffectiveVolume, 4);
        // 32 units away is beyond the maximum distance, so nothing is heard.
        s.Transform.Position = new Vector3(-20f, 0f, 0f);
        Assert.Equal(0f, s.EffectiveVolume, 4);
        s.Mute = true;
        // At the listener's own position distance no longer silences the source, so the zero comes
        // from Mute.
        s.Transform.Position = listener.Transform.Position;
        Assert.Equal(0f, s.EffectiveVolume);
    }

    [Fact]
    public void Wave_files_decode_and_bad_ones_are_named()
    {
        var pcm = new short[] { 0, 16384, -32768, 32767 };
        var data = pcm.SelectMany(BitConverter.GetBytes).ToArray();
        // A minimal mono 16-bit PCM file: the RIFF size is 36 header bytes plus the data, and the
        // byte rate is 22050 * 2 = 44100.
        var wav = "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(36 + data.Length)).Concat("WAVEfmt "u8.ToArray())
            .Concat(BitConverter.GetBytes(16)).Concat(BitConverter.GetBytes((short)1)).Concat(BitConverter.GetBytes((short)1))
            .Concat(BitConverter.GetBytes(22050)).Concat(BitConverter.GetBytes(44100)).Concat(BitConverter.GetBytes((short)2))
            .Concat(BitConverter.GetBytes((short)16)).Concat("data"u8.ToArray()).Concat(BitConverter.GetBytes(data.Length)).Concat(data).ToArray();
        var clip = AudioClip.FromWav("w", wav);
        Assert.Equal(4, clip.Samples);
        Assert.Equal(22050, clip.Frequency);
        // Samples are divided by 32768, so the lowest value gives exactly -1 and the highest stays
        // just below 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.Data!);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", "nope"u8));
        Assert.Contains("'junk'", e.Message);
    }

    [Fact]
    public void Output_data_scales_the_samples_at_the_position()
    {
        var s = new SceneObject("S").AddComponent<AudioSource>();
        // Sample i holds i / 100 at 100 samples per second, so a value read back tells its index.
        s.Clip = AudioClip.Create("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 1, 100);
        s.Volume = 0.5f;
        s.Play();
        _world.Step(5, 0.1);
        var buffer = new float[2];
        s.GetOutputData(buffer, 0);
        // After 0.5 s the position is sample 50. The two-value window ends there, giving samples
        // 49 and 50, each scaled by the volume of 0.5.
        Assert.Equal(0.49f * 0.5f, buffer[0], 4);
        Assert.Equal(0.5f * 0.5f, buffer[1], 4);
    }
}
