/*
 * Checks that the world's lifecycle passes focus, pause and quit on to active behaviours and to
 * event subscribers, without repeating a state that has not changed. The second test covers the
 * static EngineLog, where one throwing listener must not stop the caller or the other listeners.
 */
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Heard.Add($"focus {hasFocus}");
        protected internal override void OnApplicationPause(bool paused) => Heard.Add($"pause {paused}");
        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Focus_pause_and_quit_reach_live_behaviours_and_events_once()
    {
        var live = new SceneObject("live").AddComponent<Listener>();
        var asleep = new SceneObject("asleep");
        // Deactivated before the listener is added, so this behaviour should hear nothing at all.
        asleep.SetActive(false);
        var sleeper = asleep.AddComponent<Listener>();
        var events = new List<string>();
        var app = _world.Lifecycle;
        app.FocusChanged += f => events.Add($"focus {f}");
        app.PauseChanged += p => events.Add($"pause {p}");
        app.QuitRequested += () => events.Add("requested");
        app.Quitting += () => events.Add("quitting");

        app.SetFocus(true); // already focused: nothing
        app.SetFocus(false);
        app.SetPaused(true);
        app.SetPaused(false);
        app.RequestQuit();
        app.RequestQuit();
        app.Quit();
        app.Quit();

        // Repeated quit calls are heard once. The request goes to the event only; behaviours hear
        // just the quit.
        Assert.Equal(["focus False", "pause True", "pause False", "quit"], live.Heard);
        Assert.Empty(sleeper.Heard);
        Assert.Equal(["focus False", "pause True", "pause False", "requested", "quitting"], events);
        Assert.True(app.IsQuitting);
    }

    [Fact]
    public void A_failing_log_listener_does_not_break_the_caller()
    {
        void Bad(LogEntry _) => throw new InvalidOperationException("listener");
        var seen = new List<LogEntry>();
        // Subscribed ahead of the recording listener: a plain event call would end at this
        // exception and leave seen empty.
        EngineLog.Logged += Bad;
        EngineLog.Logged += seen.Add;
        try
        {
            EngineLog.Warning("careful");
            Assert.Equal("careful", Assert.Single(seen).Message);
        }
        finally
        {
            // The event is static, so a listener left behind would go on throwing in other tests.
            EngineLog.Logged -= Bad;
            EngineLog.Logged -= seen.Add;
        }
    }
}
