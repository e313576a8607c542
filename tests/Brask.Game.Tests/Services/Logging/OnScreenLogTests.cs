using Brask.Game.Services.Logging;
using Platform.Engine;
using Platform.Engine.Rendering;
using LogLevel = Brask.Game.Services.Logging.LogLevel;

namespace Brask.Game.Tests.Services.Logging;

[Collection(EngineCollection.Name)]
public sealed class OnScreenLogTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private OnScreenLog Make()
    {
        _world.Screen.Width = 1920;
        _world.Screen.Height = 1080;
        return new SceneObject("Log").AddComponent<OnScreenLog>();
    }

    [Fact]
    public void Visibility_events_fire_on_change_only()
    {
        var log = Make();
        var seen = new List<bool>();
        log.OnVisibilityChanged += (_, v) => seen.Add(v);
        log.Visible = false;
        log.Visible = true;
        log.Visible = true;
        log.PressClose();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void The_window_is_the_bottom_thirty_percent_of_the_screen()
    {
        var log = Make();
        Assert.Equal(new Rect(0, 756, 1920, 324), log.CalcAbsoluteRect(log.windowRect));
    }

    [Fact]
    public void A_drag_stops_auto_scroll_and_AS_turns_it_on_again()
    {
        var log = Make();
        System.Numerics.Vector2? drag = new System.Numerics.Vector2(3f, 10f);
        log.mouseDeltaDelegate = () => drag;
        log.WindowProc(log.windowId);
        Assert.False(log.autoScroll);
        Assert.Equal(-50f, log.scrollY);
        log.PressAutoScroll();
        drag = null;
        log.WindowProc(log.windowId);
        Assert.Equal(2147483648f, log.scrollY);
    }

    [Fact]
    public void Records_are_kept_newest_last_and_drawn_in_their_level_colour()
    {
        var log = Make();
        log.maxMessageCount = 3;
        foreach (var (level, text) in new[] { (LogLevel.Debug, "a"), (LogLevel.Info, "b"), (LogLevel.Warn, "c"), (LogLevel.Error, "d") })
            log.Handle("L", level, text, text, null, null, null, -1, null);
        log.Visible = true;
        _world.Step(1, 0.02);
        Assert.Equal(["b", "c", "d"], log.messages.Select(m => m.formattedString));
#if DEBUG
        var lines = log.shownLines.ToList();
        Assert.Equal(["b", "c", "d"], lines.Select(l => l.Text));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), lines[0].Color);
        Assert.Equal(new Color(1f, 0.4f, 0f, 1f), lines[1].Color);
#endif
    }
}
