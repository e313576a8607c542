/*
 * Tests the debug overlays: the frame-rate line, the level line, the panel that switches them and
 * the register of extra debug text providers. Every test gets a fresh world, made current before
 * its body runs, because xUnit builds a new instance of the class for each case. The overlays are
 * mostly driven by hand, with times passed to Step or Tick, so the expected text depends on chosen
 * numbers and not on the machine's speed. The class shares the engine collection because the
 * current world is process-wide.
 */
using Brask.Game.Debug;
using Brask.Game.Debug.Tools;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class OverlayTests : IDisposable
{
    private readonly World _world = new();

    public OverlayTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a counter beside a label on one object, the label first, and resets it so that the
    /// frames fed next are the first it counts.
    /// </summary>
    private static FpsCounter Counter()
    {
        var o = new SceneObject("Fps");
        o.AddComponent<Label>();
        var counter = o.AddComponent<FpsCounter>();
        counter.ResetCounter();
        return counter;
    }

    /// <summary>
    /// Both rows feed three seconds of equal frames (180 at 60, 45 at 15), so the current, average
    /// and minimum rates must agree. The third argument of Step is a separate clock, started here
    /// at 10.
    /// </summary>
    [Theory]
    // frames per second, frames fed, expected line
    [InlineData(60, 180, "<color=#00ff00ff>FPS:60(avg:60 min:60)")]
    [InlineData(15, 45, "<color=#ff0000ff>FPS:15(avg:15 min:15)")]
    public void A_steady_rate_writes_its_coloured_line(int fps, int frames, string line)
    {
        var counter = Counter();
        var dt = 1f / fps;
        for (var i = 1; i <= frames; i++) counter.Step(i * dt, dt, 10 + i * dt);
        Assert.Equal(line, counter.SceneObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The first 60 frames are a warm-up whose allocations are not counted. The label is laid out
    /// on a real canvas, so the zero covers building the glyphs as well as writing the text.
    /// </summary>
    [Fact]
    public void Rewriting_the_line_every_frame_at_a_varying_rate_allocates_nothing()
    {
        var canvas = UiObjects.CreateCanvas();
        var rect = UiObjects.Create("Fps", canvas.RectTransform);
        rect.SizeDelta = new System.Numerics.Vector2(600, 40);
        var label = rect.SceneObject.AddComponent<Label>();
        var counter = rect.SceneObject.AddComponent<FpsCounter>();
        counter.ResetCounter();
        float t = 0;
        var frame = 0;
        void Frame()
        {
            // Frame times from 10 to 250 ms, so a one-second window closes every few frames and the rates and the
            // colour keep changing.
            var d = 0.01f + frame++ * 37 % 25 * 0.01f;
            t += d;
            counter.Step(t, d, 10 + t);
            // What the backend draws from.
            _ = label.Layout.Glyphs.Count;
        }
        for (var i = 0; i < 60; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same frames again, counting the lines that changed.
        var (changes, shown) = (0, label.Text);
        // A separate run, so that reading and comparing the text stays out of the measured bytes.
        // At least ten changes prove that the zero was not reached by leaving the line alone.
        for (var i = 0; i < 120; i++)
        {
            Frame();
            if (label.Text != shown) changes++;
            shown = label.Text;
        }
        Assert.True(changes >= 10, $"{changes} changes");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The four frames run at about 62, 10, 17 and 62 frames per second. The 0.1 s frame counts in
    /// both slow ranges, so Less10 holds 1 of 4 (0.25) and Less20 holds 2 of 4 (0.5), averaging
    /// (0.1 + 0.06) / 2 = 0.08.
    /// </summary>
    [Fact]
    public void Ranges_count_their_share_of_all_frames_and_a_tenth_of_a_second_falls_in_both_slow_ranges()
    {
        var counter = Counter();
        float t = 0;
        foreach (var d in new[] { 0.016f, 0.1f, 0.06f, 0.016f })
        {
            t += d;
            counter.Step(t, d, t);
        }
        Assert.Equal((4, 1f), (counter.Full.count, counter.Full.percentage));
        Assert.Equal((1, 0.25f, 0.1f), (counter.Less10.count, counter.Less10.percentage, counter.Less10.max));
        Assert.Equal((2, 0.5f), (counter.Less20.count, counter.Less20.percentage));
        Assert.Equal(0.08f, counter.Less20.avg, 5);
        // The first frame after a reset closes a window at once.
        var stats = new FrameTimeStats();
        stats.Update(0.5f, 0.04f);
        Assert.Equal(0.04f, stats.instantFrameTime);
    }

    [Fact]
    public void Before_the_update_interval_the_line_is_not_written_and_memory_figures_follow_the_rates()
    {
        var counter = Counter();
        counter.updateInterval = 5;
        counter.showMemoryData = true;
        counter.Step(0.1f, 0.1f, (float)Time.RealtimeSinceStartup);
        Assert.Equal("", counter.SceneObject.GetComponent<Label>()!.Text);
        // The first two arguments advance by a single 0.1 s frame; the third jumps 6 s, past the
        // interval of 5, and that is what lets the line be written.
        counter.Step(0.2f, 0.1f, (float)Time.RealtimeSinceStartup + 6);
        Assert.Equal("<color=#ff0000ff>FPS:10(avg:10 min:10) mem:0/-2147483648", counter.SceneObject.GetComponent<Label>()!.Text);
    }

    private static LevelInfo Overlay()
    {
        var o = new SceneObject("LevelInfo");
        var label = o.AddComponent<Label>();
        var info = o.AddComponent<LevelInfo>();
        info._text = label;
        return info;
    }

    /// <summary>
    /// Reports go through static methods that reach the overlay in the current world, and they
    /// change the text at once, without another Tick. The room number is shown from one, so 0 reads
    /// as 1. The seed is shown in letters: 27 = 1 * 26 + 1 gives bb, and 0 gives a.
    /// </summary>
    [Fact]
    public void The_level_overlay_shows_what_the_room_was_built_from_once_a_seed_or_scenario_is_reported()
    {
        var info = Overlay();
        info.Tick(0, new DateTime(2026, 1, 2, 13, 4, 5));
        LevelInfo.TrySetRoom(0);
        LevelInfo.TrySetRoomName("room_a");
        LevelInfo.TrySetDimensions(3, 4);
        Assert.Equal("", info._text!.Text);
        LevelInfo.TrySetSeed(27);
        LevelInfo.TrySetScenario("sc_one");
        info.SetMobsCount(2);
        Assert.Equal("Time: 13:04:05\nConfig: none\nSeed: bb\nRoom: 1\nRoom: room_a\nSize: 3 x 4\nScenario: sc_one\nBots count: 2", info._text.Text);
        LevelInfo.TrySetSeed(0);
        Assert.Contains("Seed: a\n", info._text.Text);
        // Reporting a value that is already shown must not rebuild the text.
        var rewrites = info.Rewrites;
        info.SetMobsCount(2);
        Assert.Equal(rewrites, info.Rewrites);
        LevelInfo.TryDisable();
        info.Tick(1, new DateTime(2026, 1, 2, 13, 4, 6));
        Assert.Equal("", info._text.Text);
        LevelInfo.TryEnable();
    }

    [Fact]
    public void Reports_without_an_overlay_do_nothing()
    {
        LevelInfo.TrySetRoom(3);
        LevelInfo.TrySetSeed(5);
        LevelInfo.TryDisable();
        LevelInfo.TryEnable();
        Assert.Null(SceneObject.FindFirst<LevelInfo>());
    }

    [Fact]
    public void The_panel_hides_its_overlays_when_it_starts_and_switches_each()
    {
        var panel = new SceneObject("Panel").AddComponent<DebugOverlayPanel>();
        panel.fpsCounter = new SceneObject("Fps");
        panel.levelInfo = new SceneObject("Level");
        panel.fanCurserIndicator = new SceneObject("Fan");
        panel.fanCurserEnabledText = new SceneObject("FanOn");
        panel.fanCurserRestartText = new SceneObject("FanRestart");
        // The panel hides its overlays when it starts, which takes a world step, so the objects
        // have to be assigned before this.
        _world.Step(1, 1 / 60.0);
        Assert.False(panel.fpsCounterState);
        Assert.False(panel.levelInfoState);
        Assert.False(panel.tagState);
        panel.SetFpsCounterActivity(true);
        panel.SetTagActivity(true);
        Assert.True(panel.fpsCounterState);
        Assert.False(panel.tagState);
    }

    [Fact]
    public void Providers_added_from_many_threads_are_all_kept()
    {
        // The 64 delegates share one target and method and so compare equal. A register that
        // merged equal providers, or lost one in a race, would count fewer than 64 calls.
        var calls = 0;
        var providers = Enumerable.Range(0, 64).Select(_ => (Action<System.Text.StringBuilder>)(_ => Interlocked.Increment(ref calls))).ToArray();
        Parallel.ForEach(providers, CustomDebugInfo.AddCustomDebugInfoProvider);
        CustomDebugInfo.Providers(new System.Text.StringBuilder());
        Assert.Equal(64, calls);
        // The register is static, so removing the providers also keeps them out of later tests.
        // Calling it afterwards must still work.
        Parallel.ForEach(providers, CustomDebugInfo.RemoveCustomDebugInfoProvider);
        calls = 0;
        CustomDebugInfo.Providers(new System.Text.StringBuilder());
        Assert.Equal(0, calls);
    }
}
