/*
 * Tests how audio sources reach an output device, and what happens when none opens. A fake device
 * notes each call as a string, so the order of loading, aliasing, playing and closing can be
 * compared; one last test uses the real device and accepts either outcome. Warnings from the
 * engine log are collected for each test.
 */
using Platform.Engine;
using Platform.Engine.Audio;

namespace Platform.Raylib.Tests;

public sealed class AudioOutputTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _warnings = new();

    public AudioOutputTests()
    {
        // The warning is given once until it is reset, and that state outlives a test. Without the
        // reset an earlier test could have used it up.
        RaylibAudio.ResetWarning();
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left on it would keep this instance alive and
        // collecting during later tests.
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Warning) _warnings.Add(e.Message);
    }

    /// <summary>
    /// Handles are plain strings: clip "beep" loads as "beep" and its alias is "alias:beep", so a
    /// logged call shows which of the two it was made on.
    /// </summary>
    private sealed class FakeDevice(bool opens) : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool TryOpen() => opens;
        public object Load(AudioClip clip) { Calls.Add("load " + clip.Name); return clip.Name; }
        public object Alias(object sound) { Calls.Add("alias " + sound); return "alias:" + sound; }
        public void Unload(object sound, bool alias) => Calls.Add("unload " + sound);
        public void Play(object sound) => Calls.Add("play " + sound);
        public void Stop(object sound) => Calls.Add("stop " + sound);
        public void Pause(object sound) => Calls.Add("pause " + sound);
        public void Resume(object sound) => Calls.Add("resume " + sound);
        public bool IsPlaying(object sound) => false;
        public void Set(object sound, float volume, float pitch, float pan) => Calls.Add($"set {sound} {volume:0.##}");
        public void Dispose() => Calls.Add("close");
    }

    private AudioSource Source(float length = 1f)
    {
        var s = new SceneObject("S").AddComponent<AudioSource>();
        // One channel at 22050 samples a second, so length is the clip's duration in seconds.
        s.Clip = AudioClip.Create("beep", new float[(int)(22050 * length)], 1, 22050);
        return s;
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_warns_once_and_keeps_timing()
    {
        Assert.Null(RaylibAudio.Open(_world, new FakeDevice(false)));
        Assert.Null(RaylibAudio.Open(_world, new FakeDevice(false)));
        Assert.Equal([RaylibAudio.UnavailableWarning], _warnings);

        var s = Source(2f);
        s.Play();
        // 30 steps make 1 s of the 2 s clip; the 31 that follow bring it to about 2.03 s, just
        // past the end, so the source stops without a device to say so.
        _world.Step(30, 1.0 / 30);
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.Time, 2);
        _world.Step(31, 1.0 / 30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void With_a_device_sources_play_pause_loop_and_stop_through_aliases()
    {
        var device = new FakeDevice(true);
        using (var audio = RaylibAudio.Open(_world, device))
        {
            Assert.NotNull(audio);
            var s = Source(0.5f);
            s.Loop = true;
            s.Volume = 0.5f;
            s.Play();
            _world.Step(1, 0.1);
            s.Pause();
            s.UnPause();
            // With the first step this makes 0.6 s, past the end of the 0.5 s clip, and the fake
            // device always says it is not playing. The loop must therefore show up as a second
            // play call.
            _world.Step(5, 0.1);
            s.Stop();
            Assert.Equal(1, audio!.VoiceCount);
        }
        Assert.Equal(["load beep", "alias beep", "set alias:beep 0.5", "play alias:beep"], device.Calls.Take(4));
        Assert.Contains("pause alias:beep", device.Calls);
        Assert.Contains("resume alias:beep", device.Calls);
        Assert.True(device.Calls.Count(c => c == "play alias:beep") >= 2);
        Assert.Contains("stop alias:beep", device.Calls);
        Assert.Equal("close", device.Calls[^1]);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_real_device_either_opens_or_warns_and_never_throws()
    {
        var audio = RaylibAudio.Open(_world);
        try
        {
            if (audio is null) Assert.Equal([RaylibAudio.UnavailableWarning], _warnings);
            else Assert.Empty(_warnings);
        }
        finally
        {
            audio?.Dispose();
        }
    }
}
