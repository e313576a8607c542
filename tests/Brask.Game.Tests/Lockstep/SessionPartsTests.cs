/*
 * Tests the parts that make up a lockstep match: the update loop with its disconnection time-out,
 * the suspend handler, the result awaiter, the HUD and its view models, and the back-button
 * override. The loop tests put a scripted clock and client loop in place of the real ones and
 * advance a world by hand with Step, so time moves only when a test says so. The session tests
 * load a LockstepSession, resolve services from its Scope, edit a pulled world state and publish
 * it, then compare what subscribers collected. Subscribing before or after a publication is often
 * the point of the test, so the order of those lines matters.
 */
using Brask.Core.Fixed;
using Brask.Game.App.Errors;
using Brask.Game.Lockstep;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Loop;
using Brask.Game.Lockstep.Sandbox;
using Brask.Game.Lockstep.Views;
using Brask.Simulation;
using Brask.Simulation.Effects;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Lockstep;

/// <summary>
/// World stepping and the static EngineLog are shared engine state. xUnit runs the tests of one
/// collection one after another, so the membership keeps these from overlapping with others that
/// use the same collection.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SessionPartsTests
{
    /// <summary>A clock whose every engine frame is a given number of milliseconds.</summary>
    private sealed class StepClock : IClockControl
    {
        public int stepMS { get; set; } = 1000;
        public int currentTimeMS { get; set; }
        public int zeroFrameTimestampMS => 0;
        /// <summary>
        /// Follows from the time by integer division: at 1000 ms with frames of 25 ms it reads 40,
        /// and it stays there until 1025 ms.
        /// </summary>
        public int currentFrame => currentTimeMS / frameLengthMS;
        public int frameLengthMS => 25;
        public float timeScale { get; set; } = 1f;
        public bool paused => false;
        /// <summary>
        /// Time moves only here, by one whole stepMS per call, so a test can work out the exact
        /// millisecond of each engine frame: with the default step, frame n runs at n * 1000 ms.
        /// </summary>
        public void Update() => currentTimeMS += stepMS;
    }

    private sealed class ScriptedLoop : IClientSimulationLoop
    {
        /// <summary>
        /// Receives the zero-based index of the call and returns whether that frame simulated; it
        /// may also throw to play a failing step.
        /// </summary>
        public Func<int, bool> simulates { get; set; } = _ => true;
        public int calls { get; private set; }
        /// <summary>
        /// The counter goes up before the delegate's body runs, so a call that throws is still
        /// counted. The failure test relies on that for its total of 5.
        /// </summary>
        public bool Update() => simulates(calls++);
    }

    [Fact]
    public void A_loop_that_stops_simulating_fails_with_the_disconnection_time_out_15000_ms_later_and_never_before()
    {
        using var world = new Platform.Engine.World();
        using var hook = new EngineLogExceptionHook();
        var clock = new StepClock();
        // Simulates in the first engine frame (at 1000 ms), then never again.
        var client = new ScriptedLoop { simulates = call => call == 0 };
        using var loop = new WorldUpdateLoop(clock, client, hook, () => true, GameplayRegistrator.DisconnectionTimeoutMS);
        using var run = loop.Run();
        // The loop counts as connected from the moment it runs, before any frame has been stepped.
        Assert.True(loop.connectedAndWorking);
        world.Step(2, 1.0 / 60);
        Assert.False(loop.connectedAndWorking);
        // The deadline is counted from the first frame that failed to simulate, at 2000 ms, not
        // from the last good one at 1000 ms. That puts it at 17000 ms.
        Assert.Equal(2000 + 15000, loop.disconnectTimestampMS);
        while (clock.currentTimeMS < 16000) world.Step(1.0 / 60);
        // At 16000 ms the client has been silent for 14 s, one frame short of the deadline, so
        // nothing may be stored yet.
        Assert.Null(loop.exception.CurrentValue);
        world.Step(1.0 / 60);
        // Reaching the deadline exactly is enough to fail: 17000 is not past 17000, yet the
        // exception is there.
        Assert.Equal(17000, clock.currentTimeMS);
        var failure = Assert.IsType<GameplayException>(loop.exception.CurrentValue);
        Assert.Equal(WorldUpdateLoop.DisconnectionTimeoutMessage, failure.Message);
        // The deadline stays passed, so every later frame fails the same way before it reaches the client loop.
        var calls = client.calls;
        world.Step(1.0 / 60);
        // Each failing frame stores a fresh exception object with the same message, so code that
        // compares by reference sees a change every frame.
        Assert.NotSame(failure, loop.exception.CurrentValue);
        Assert.Equal(WorldUpdateLoop.DisconnectionTimeoutMessage, loop.exception.CurrentValue!.Message);
        Assert.Equal(calls, client.calls);
    }

    [Theory]
    // which fails: a view the engine reports, or the client loop's own frame step
    [InlineData(false)]
    [InlineData(true)]
    public void A_reported_failure_is_stored_and_the_loop_keeps_driving_the_client_loop(bool stepFails)
    {
        using var world = new Platform.Engine.World();
        using var hook = new EngineLogExceptionHook();
        // The condition groups as (!stepFails || call != 1), so the throw happens only on the
        // second call of the failing case; every other call reports a simulated frame.
        var client = new ScriptedLoop { simulates = call => !stepFails || call != 1 ? true : throw new InvalidOperationException("step 1 failed") };
        using var loop = new WorldUpdateLoop(new StepClock { stepMS = 25 }, client, hook, () => true, GameplayRegistrator.DisconnectionTimeoutMS);
        using var run = loop.Run();
        world.Step(2, 1.0 / 60);
        // In the other case the client loop stays healthy and the failure comes in through the
        // engine's log, which reaches the loop by way of the hook it installed in Run.
        if (!stepFails) EngineLog.Exception(new InvalidOperationException("a view failed"));
        // Both routes end in a GameplayException that carries the message of the
        // InvalidOperationException, not the original type.
        Assert.Equal(stepFails ? "step 1 failed" : "a view failed", Assert.IsType<GameplayException>(loop.exception.CurrentValue).Message);
        world.Step(3, 1.0 / 60);
        // Two frames before the check and three after it make 5 calls, so a stored failure does
        // not stop the loop as a passed deadline does.
        Assert.Equal(5, client.calls);
    }

    [Fact]
    public void A_local_loop_never_times_out_and_the_hook_is_given_back_when_the_handle_goes()
    {
        using var world = new Platform.Engine.World();
        var hook = new RecordingHook();
        // One frame stays just under the 15000 ms limit, because a first frame that long would end
        // the match by itself. Ten frames add up to 140000 ms, far past the limit, so only the
        // steady simulation keeps the loop alive.
        var clock = new StepClock { stepMS = 14000 };
        var client = new ScriptedLoop();
        using var loop = new WorldUpdateLoop(clock, client, hook, () => true, GameplayRegistrator.DisconnectionTimeoutMS);
        var run = loop.Run();
        Assert.NotNull(hook.current);
        world.Step(10, 1.0 / 60);
        Assert.Null(loop.exception.CurrentValue);
        Assert.True(loop.connectedAndWorking);
        // The largest int stands for "no deadline running", which is the state while frames keep
        // simulating.
        Assert.Equal(int.MaxValue, loop.disconnectTimestampMS);
        run.Dispose();
        Assert.Null(hook.current);
        world.Step(2, 1.0 / 60);
        // The two frames stepped after the handle was disposed add no calls, so the count stays at
        // the 10 from before.
        Assert.Equal(10, client.calls);
    }

    [Fact]
    public void A_match_started_near_the_end_of_the_clocks_range_does_not_time_out_at_once()
    {
        using var world = new Platform.Engine.World();
        using var hook = new EngineLogExceptionHook();
        // 24.8 days after start-up: the deadline would wrap round to a negative time.
        var clock = new StepClock { currentTimeMS = int.MaxValue - 10000, stepMS = 25 };
        var client = new ScriptedLoop();
        using var loop = new WorldUpdateLoop(clock, client, hook, () => true, GameplayRegistrator.DisconnectionTimeoutMS);
        using var run = loop.Run();
        world.Step(3, 1.0 / 60);
        Assert.Null(loop.exception.CurrentValue);
        Assert.Equal(3, client.calls);
    }

    [Theory]
    // the first engine frame after the start, in seconds; whether it ends the match
    [InlineData(14.9, false)]
    [InlineData(15.0, true)]
    [InlineData(20.0, true)]
    public void Only_a_first_engine_frame_of_the_whole_time_out_ends_the_match(double seconds, bool ends)
    {
        using var world = new Platform.Engine.World();
        using var hook = new EngineLogExceptionHook();
        var client = new ScriptedLoop();
        // The offline clock takes its time from the engine, so the length of the first Step is
        // what the loop measures against the limit that starts with Run.
        using var loop = new WorldUpdateLoop(new Clock_Offline(25, new EngineClock()), client, hook, () => true, GameplayRegistrator.DisconnectionTimeoutMS);
        using var run = loop.Run();
        world.Step(seconds);
        // In the 14.9 s case this second frame brings the time to about 14917 ms, still below
        // 15000, and shows that the client loop goes on being called: 2 calls in all.
        world.Step(1.0 / 60);
        if (ends) Assert.Equal(WorldUpdateLoop.DisconnectionTimeoutMessage, Assert.IsType<GameplayException>(loop.exception.CurrentValue).Message);
        else
        {
            Assert.Null(loop.exception.CurrentValue);
            Assert.Equal(2, client.calls);
        }
    }

    [Theory]
    // one engine frame in seconds, the milliseconds the lockstep clock gains, the frame steps it runs
    [InlineData(20.0, 20000, 800)]
    [InlineData(2.0, 2000, 80)]
    [InlineData(0.5, 500, 20)]
    [InlineData(0.05, 50, 2)]
    public void A_slow_engine_frame_counts_whole_and_every_frame_it_covers_is_stepped_at_once(double seconds, int ms, int steps)
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var clock = Ostra.DI.ContainerExtenstions.Resolve<IClockControl>(session.Scope);
        var loop = (WorldSimulationLoop)Ostra.DI.ContainerExtenstions.Resolve<IClientSimulationLoop>(session.Scope);
        var status = Ostra.DI.ContainerExtenstions.Resolve<IWorldUpdateStatus>(session.Scope);
        // Play is started from the world's task queue, so it begins inside a world step; its task
        // is dropped because the match runs on while the test steps.
        session.World.Tasks.Post(() => _ = gameplay.Play());
        // Waits until the match has stepped once. The 20 s row is longer than the disconnection
        // time-out and would end the match if it were the first engine frame.
        session.StepUntil(() => loop.currentClockFrame > 0, "the first frame step");
        // The frames before this point vary with loading, so the test compares gains instead of
        // absolute values.
        var (timeBefore, framesBefore) = (clock.currentTimeMS, loop.currentClockFrame);

        session.World.Step(seconds);

        Assert.Equal(ms, clock.currentTimeMS - timeBefore);
        // In each row the step count is the milliseconds divided by the 25 ms frame length, for
        // example 20000 / 25 = 800. A cap on catch-up steps or on the engine's delta time would
        // break the long rows first.
        Assert.Equal(steps, loop.currentClockFrame - framesBefore);
        Assert.Null(status.exception.CurrentValue);
    }

    private sealed class RecordingHook : IRootEngineUnhandledExceptionHook
    {
        /// <summary>
        /// Null while no hook is installed, which lets a test see both that Run sets one and that
        /// disposing the handle removes it.
        /// </summary>
        public Action<string, string>? current;
        public void SetUnhandledExceptionsHook(Action<string, string>? hook) => current = hook;
    }

    /// <summary>
    /// The comparison is strict, so 60 s against a limit of 60 does not fire but 61 s does. A limit
    /// of zero or below switches the watchdog off, however long the stay.
    /// </summary>
    [Theory]
    [InlineData(60, 61, true)]
    [InlineData(60, 60, false)]
    [InlineData(0, 100000, false)]
    [InlineData(-5, 100000, false)]
    [InlineData(1, 2, true)]
    public void The_watchdog_fires_only_for_a_stay_longer_than_a_positive_limit(long limit, long seconds, bool fires) =>
        Assert.Equal(fires, GameplayStartSequence.IsLongDelay(limit, seconds));

    [Fact]
    public void A_stay_in_the_background_is_the_applications_pause_reported_in_whole_seconds()
    {
        using var world = new Platform.Engine.World();
        var clock = new LockstepSession.HandClock();
        using var handler = new GameSuspendResumeHandler(world.Lifecycle, clock);
        var stays = new List<long>();
        using var _ = handler.resume.Subscribe(stays.Add);
        var life = world.Lifecycle;
        // Moves the hand-set UTC clock between leaving and coming back, so a stay of a minute
        // takes no real time.
        void Stay(double seconds, Action leave, Action back)
        {
            leave();
            clock.utc = clock.utc.AddSeconds(seconds);
            back();
        }
        Stay(61.9, () => life.SetPaused(true), () => life.SetPaused(false));
        // A focus change is no pause: it sends nothing.
        Stay(2.9, () => life.SetFocus(false), () => life.SetFocus(true));
        // Minimising takes the focus away first; the restore ends the stay, also when the focus is not back yet.
        Stay(5.5, () => { life.SetFocus(false); life.SetPaused(true); }, () => life.SetPaused(false));
        Stay(1.5, () => life.SetPaused(true), () => life.SetPaused(false));
        // Seconds are cut off, not rounded: 61.9 gives 61, 5.5 gives 5 and 1.5 gives 1. The 2.9 s
        // focus change has no entry.
        Assert.Equal([61, 5, 1], stays);
    }

    [Fact]
    public void A_failure_stored_with_a_result_in_the_same_frame_wins()
    {
        using var world = new Platform.Engine.World();
        var awaiter = new GameResultAwaiter();
        Task<Brask.Game.Battle.Loop.GameplayResult>? waiting = null;
        // The wait has to begin inside the world's loop and be under way before anything is
        // stored, hence the post and the single step.
        world.Tasks.Post(() => waiting = awaiter.WaitForGameResult());
        world.Step(1.0 / 60);
        awaiter.SetGamePlayResult(new Brask.Game.Battle.Loop.GameplayResult { debugString = "done" });
        // Both values are stored before the next step, so the waiter finds them together when it
        // resumes; the failure must win although the result came first.
        awaiter.SetException(new InvalidOperationException("broken"));
        world.Step(2, 1.0 / 60);
        // Task.Exception is an AggregateException, so the GameplayException sits one level down.
        var failure = Assert.IsType<GameplayException>(waiting!.Exception!.InnerException);
        Assert.Equal("broken", failure.Message);
    }

    /// <summary>
    /// The wide and the square screen both give 16.875. The tall one scales that by height over
    /// width, 16.875 * 2340 / 1080 = 36.5625, so that the visible width is not cut.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 16.875f)]
    [InlineData(1080, 2340, 36.5625f)]
    [InlineData(1080, 1080, 16.875f)]
    public void The_orthographic_size_fits_the_target_height_or_on_narrow_screens_its_width(int width, int height, float size) =>
        Assert.Equal(size, GameplayCameraView.OrthographicSize(new OrthographicSettings(), width, height), 4);

    [Fact]
    public void The_progress_timer_of_2_5_s_at_1_s_periods_after_2_periods_reads_half_one_and_two_and_a_half()
    {
        // With 2.5 s elapsed at an interval of 1 s, the unclamped value is 2.5 / 1 and may exceed
        // the period count of 2, while the progress reads 0.5.
        var effect = new PersistentOnTargetEffect { elapsedTime = Fix64.FromDouble(2.5), interval = Fix64.One, period = 2 };
        var (progress, countdown, unclamped) = VfxController_ShowProgressTimer.Progress(effect);
        Assert.Equal(0.5f, progress);
        Assert.Equal("1", countdown);
        Assert.Equal(2.5f, unclamped);
    }

    [Fact]
    public void The_table_example_lays_out_right_aligned_columns_between_borders()
    {
        using var table = new TableStringBuilder();
        table.AddLine("name", "hp").AddLine("orc", "12");
        // Cells are padded on the left to the widest cell of their column, and the argument of
        // BuildString is the number of spaces before each line. A border also follows the first
        // row, which serves as the header.
        var expected = string.Join("\n", "  -----+---", "  name | hp", "  -----+---", "   orc | 12", "  -----+---");
        Assert.Equal(expected, table.BuildString(2));
        // Building leaves the rows in place, so a second call returns the same text and lines can
        // still be added afterwards.
        Assert.Equal(expected, table.BuildString(2));
        // A longer cell widens its column in every row; a short row pads its missing cells.
        table.AddLine("troll");
        Assert.Equal(string.Join("\n", "------+---", " name | hp", "------+---", "  orc | 12", "troll |   ", "------+---"), table.BuildString(0));
        // An empty table yields no borders at all, and the indent adds nothing.
        Assert.Equal("", table.Clear().BuildString(4));
        table.AddLine("a");
        // A negative indent counts as zero. With a single row the header's border and the closing
        // one are the same line, so two borders appear and not three.
        Assert.Equal("-\na\n-", table.BuildString(-1));
    }

    [Fact]
    public void A_disposed_table_refuses_everything_naming_itself()
    {
        var table = new TableStringBuilder();
        table.Dispose();
        // A second Dispose throws too, unlike the usual pattern. The exact message match also
        // requires an exception without an object name, since .NET would append that name to
        // Message.
        foreach (var act in new Action[] { () => table.Clear(), () => table.AddLine("x"), () => table.BuildString(0), table.Dispose })
            Assert.Equal("TableStringBuilder already disposed", Assert.Throws<ObjectDisposedException>(act).Message);
    }

    [Fact]
    public void A_dialog_takes_the_highlights_away_and_its_closing_brings_them_back()
    {
        var dialogs = new Subject<bool>();
        using var hud = new HudController(dialogs, () => Disposable.Empty);
        var coinsAndPowerups = new List<bool>();
        // Asks for two elements at once, and the result is true only while both are highlighted.
        using var watch = hud.ObserveElementsHighlighted(TutorialHudElements.Coins | TutorialHudElements.Powerups).Subscribe(coinsAndPowerups.Add);
        hud.SetElementsHighlighted(TutorialHudElements.Coins, true);
        hud.SetElementsHighlighted(TutorialHudElements.Powerups, true);
        dialogs.OnNext(true);
        dialogs.OnNext(false);
        // Value by value: false on subscribing, false with coins alone, true with both, false when
        // the dialog opens, true when it closes. The repeated false shows that a change of the
        // highlights is sent even if the answer stays the same.
        Assert.Equal([false, false, true, false, true], coinsAndPowerups);
        // A second "open" before the close saves the cleared set: nothing comes back.
        dialogs.OnNext(true);
        dialogs.OnNext(true);
        dialogs.OnNext(false);
        Assert.False(coinsAndPowerups[^1]);
        var visible = new List<bool>();
        using var settings = hud.ObserveElementsVisible(TutorialHudElements.Settings).Subscribe(visible.Add);
        hud.SetElementsHidden(TutorialHudElements.Settings, true);
        hud.SetElementsHidden(TutorialHudElements.Settings, true);
        hud.SetElementsHidden(TutorialHudElements.Settings | TutorialHudElements.Powerups, false);
        // Visible at first, hidden once although it is set twice, then visible again. Clearing
        // Powerups, which was never hidden, in the same call does no harm.
        Assert.Equal([true, false, true], visible);
        Assert.Equal(0, hud.GetCoinsInHold(3));
        var freeze = hud.FreezeTime();
        Assert.True(hud.isTimeFreezed);
        freeze.Dispose();
        // Disposing the same handle twice must release it once. If a counter dropped below zero
        // here, the second freeze below would only bring it back to zero and time would not be
        // frozen.
        freeze.Dispose();
        Assert.False(hud.isTimeFreezed);
        using var second = hud.FreezeTime();
        Assert.True(hud.isTimeFreezed);
    }

    [Fact]
    public void The_tutorial_message_is_made_once_per_name_and_none_removes_it()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var hud = (HUDViewModel)session.Run(() => Task.FromResult(Ostra.DI.ContainerExtenstions.Resolve<HUDViewModelFactory>(session.Scope)()));
        var messages = new List<ITutorialMessageViewModel?>();
        using var watch = hud.tutorialMessage.Subscribe(messages.Add);
        var controller = Ostra.DI.ContainerExtenstions.Resolve<IHudController>(session.Scope);
        controller.SetTutorialMessageTemplate("welcome");
        controller.SetTutorialMessageTemplate("welcome");
        // A subscriber that comes later gets the current message and then the changes, like the first.
        var late = new List<ITutorialMessageViewModel?>();
        using var lateWatch = hud.tutorialMessage.Subscribe(late.Add);
        controller.SetTutorialMessageTemplate("welcome");
        controller.SetTutorialMessageTemplate(null);
        // Setting "welcome" three times makes one message: the first subscriber sees the empty
        // start, one view model and its removal.
        Assert.Equal([null, "welcome", null], messages.Select(m => m?.templateName));
        Assert.Equal(["welcome", null], late.Select(m => m?.templateName));
        var taps = 0;
        // The tap is executed on the message that has already been removed; its command still
        // reaches the shared callbacks, once.
        using var tapped = Ostra.DI.ContainerExtenstions.Resolve<IHudCallbacks>(session.Scope).onTapToContinuePressed.Subscribe(_ => taps++);
        ((TutorialMessageViewModel)messages[1]!).onTapToContinue.Execute(Unit.Default);
        Assert.Equal(1, taps);
        hud.Dispose();
    }

    [Fact]
    public void Disposing_the_hud_view_model_disposes_its_collections()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var hud = (HUDViewModel)session.Run(() => Task.FromResult(Ostra.DI.ContainerExtenstions.Resolve<HUDViewModelFactory>(session.Scope)()));
        var completed = false;
        // The second delegate is R3's completion handler. Disposing the collection completes its
        // ObserveAdd stream, which is how the test sees the disposal from outside.
        using var watch = hud.elements.ObserveAdd().Subscribe(_ => { }, _ => completed = true);
        hud.Dispose();
        Assert.True(completed);
    }

    /// <summary>
    /// The templates look members up by string, so renaming one of these properties still compiles
    /// and shows up only as a null getter here.
    /// </summary>
    [Theory]
    [InlineData("summon")]
    [InlineData("skipCompletion")]
    [InlineData("deliveryCoolDownFillRatio")]
    [InlineData("chargeCount")]
    [InlineData("customersInfo")]
    [InlineData("hud_coins")]
    [InlineData("missionComplete")]
    public void The_hud_templates_binds_find_every_member_by_name(string name) =>
        Assert.NotNull(Brask.Game.Ui.Binding.BindBase.TryGetPropertyGetMethod(typeof(HUDViewModel), name));

    [Fact]
    public void A_view_bound_after_the_first_publication_gets_the_players_current_coins()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var factory = Ostra.DI.ContainerExtenstions.Resolve<PlayerStateViewModelFactory>(session.Scope);
        using var player = (PlayerStateViewModel)factory(0);
        var state = Ostra.DI.ContainerExtenstions.Resolve<Brask.Game.Lockstep.Gameplay.IWorldStateHolder>(session.Scope).PullCurrentWorldState();
        // The change is made on the pulled state and becomes visible to view models only through
        // the publication after it.
        state.players[0].coins = 57;
        Ostra.DI.ContainerExtenstions.Resolve<Brask.Simulation.IWorldStatePublisher>(session.Scope).PublishWorldState(state, state);
        var seen = new List<int>();
        using var late = player.coinsReal.Subscribe(seen.Add);
        // A late subscriber gets the current value alone, without the one that held before the
        // publication.
        Assert.Equal([57], seen);
    }

    [Theory]
    // published coins ("H": the HUD changes), what a view bound after the first step sees of the display value and of the gain effect
    [InlineData("10 12 7 12 12", "10 12 7 12 12", "True False True")]
    [InlineData("10 H 12 H", "10 10 12 12", "True")]
    [InlineData("5", "5", "")]
    [InlineData("5 5 H 5", "5 5 5 5", "")]
    public void A_late_view_sees_the_display_coins_from_the_current_value_and_the_gain_effect_on_each_rise(string script, string delayed, string gained)
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var factory = Ostra.DI.ContainerExtenstions.Resolve<PlayerStateViewModelFactory>(session.Scope);
        using var player = (PlayerStateViewModel)factory(0);
        var holder = Ostra.DI.ContainerExtenstions.Resolve<Brask.Game.Lockstep.Gameplay.IWorldStateHolder>(session.Scope);
        var publisher = Ostra.DI.ContainerExtenstions.Resolve<Brask.Simulation.IWorldStatePublisher>(session.Scope);
        var hud = Ostra.DI.ContainerExtenstions.Resolve<IHudController>(session.Scope);
        var seenDelayed = new List<int>();
        var seenGained = new List<bool>();
        IDisposable? views = null;
        foreach (var step in script.Split(' '))
        {
            // Setting null again leaves the tutorial message as it was but still counts as a HUD
            // change, which makes the display value come out once more.
            if (step == "H") hud.SetTutorialMessageTemplate(null);
            else
            {
                var state = holder.PullCurrentWorldState();
                state.players[0].coins = int.Parse(step);
                publisher.PublishWorldState(state, state);
            }
            // Subscribes once, after the first step of the script, so that step's value arrives as
            // the current one and not as a change.
            views ??= Disposable.Combine(player.coinsDelayed.Subscribe(seenDelayed.Add), player.playVfxWhenGained.Subscribe(seenGained.Add));
        }
        views!.Dispose();

        Assert.Equal(delayed, string.Join(' ', seenDelayed));
        // In "10 12 7 12 12" the gain stream sends True for 10 to 12, False for the drop to 7 and
        // True for the rise to 12. The last, equal value sends nothing, nor does a HUD change.
        Assert.Equal(gained, string.Join(' ', seenGained));
    }

    /// <summary>
    /// Tells the test's own events from those the world raises itself.
    /// </summary>
    private sealed class MarkedEvent : Event;

    private sealed class EventViewModel : IEventViewModel
    {
        public EventViewModel(int id) => this.id = id;
        public int id { get; }
        /// <summary>
        /// Lets the test decide when an event's view model is finished, which is what takes it off
        /// the HUD's list.
        /// </summary>
        public Subject<Unit> complete { get; } = new();
        public Observable<Unit> onComplete => complete;
    }

    [Fact]
    public void The_hud_makes_one_event_view_model_per_new_event_key_and_keeps_it_until_it_completes()
    {
        using var session = new LockstepSession();
        using var gameplay = session.Load();
        var made = new List<EventViewModel>();
        // Odd ids and the world's own events get no view model.
        EventViewModelFactory factory = e => e is not MarkedEvent || e.id % 2 == 1 ? null : Add(new EventViewModel(e.id));
        // Records each view model the factory makes, so made.Count reveals whether the HUD asked
        // again for a key it already knew.
        EventViewModel Add(EventViewModel vm) { made.Add(vm); return vm; }
        var s = session.Scope;
        // Built by hand instead of through HUDViewModelFactory so that the test's event factory
        // can be passed in; the services come from the session's scope, so publications there
        // reach this HUD.
        var hud = session.Run(() => Task.FromResult(new HUDViewModel(Ostra.DI.ContainerExtenstions.Resolve<ReadOnlyReactiveProperty<IReadOnlyWorld>>(s), null,
            Ostra.DI.ContainerExtenstions.Resolve<IGameplayController>(s), _ => { }, Ostra.DI.ContainerExtenstions.Resolve<IHudModel>(s),
            Ostra.DI.ContainerExtenstions.Resolve<PlayerStateViewModelFactory>(s), Ostra.DI.ContainerExtenstions.Resolve<IGameplayCameraViewController>(s),
            Ostra.DI.ContainerExtenstions.Resolve<IHudCallbacks>(s), Ostra.DI.ContainerExtenstions.Resolve<TutorialMessageViewModelFactory>(s), null,
            Ostra.DI.ContainerExtenstions.Resolve<ILevelManager>(s), factory, Ostra.DI.ContainerExtenstions.Resolve<Brask.Game.Services.ISoundManager>(s),
            Ostra.DI.ContainerExtenstions.Resolve<Portable.Reference.GameConfigRef>(s), Ostra.DI.ContainerExtenstions.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>(s),
            Ostra.DI.ContainerExtenstions.Resolve<GameplayStartupParameters>(s))));
        var holder = Ostra.DI.ContainerExtenstions.Resolve<IWorldStateHolder>(s);
        var publisher = Ostra.DI.ContainerExtenstions.Resolve<IWorldStatePublisher>(s);
        void Publish(params int[] keys)
        {
            var state = holder.PullCurrentWorldState();
            // Each publication replaces the whole set of events, so a key left out of the
            // arguments counts as gone from the world.
            state.events.Clear();
            foreach (var key in keys) state.events.Add(key, new MarkedEvent { id = key });
            publisher.PublishWorldState(state, state);
        }
        int[] Listed() => hud.events.Select(e => ((EventViewModel)e).id).ToArray();

        Publish(2, 3, 4);
        Assert.Equal([2, 4], Listed());
        // The template's lists select nothing until the player does.
        Assert.Equal((-1, -1, 0), (hud.events.selectionIndex.Value, hud.conditionsVfx.selectionIndex.Value, hud.conditionsVfx.Count));
        Publish(2, 3, 4);
        Assert.Equal(2, made.Count);
        // Gone from the world, still listed until it completes.
        Publish(4);
        Assert.Equal([2, 4], Listed());
        made[0].complete.OnNext(Unit.Default);
        Assert.Equal([4], Listed());
        // A key that left and came back is new again.
        Publish(2, 4);
        // The returning key is appended, so 2 now stands after 4, and it gets a third view model
        // instead of the completed one.
        Assert.Equal([4, 2], Listed());
        Assert.Equal(3, made.Count);
        hud.Dispose();
        // Key 6 is even and new, so a HUD still listening would make a fourth view model.
        Publish(6);
        Assert.Equal(3, made.Count);
    }
}

/// <summary>
/// Checks that BackButtonOverride puts its callback on the root's back-button stack while it lives,
/// removes it on disposal, and rejects a root that does not implement IBackButtonStack.
/// </summary>
public sealed class BackButtonOverrideTests
{
    /// <summary>
    /// Implements the root interface but not the back-button stack, which makes it the root that
    /// the override's cast must refuse.
    /// </summary>
    private class BareRoot : Brask.Game.Ui.Root.IRootViewModel
    {
        public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialog, bool isBackgroundBlured, CancellationToken cancellationToken) => Task.CompletedTask;
        public void SetExceptions(IDisposable? model) { }
        public bool IsAnyExceptionExists => false;
        public Observable<Unit> changed => Observable.Empty<Unit>();
        public void SetBackground(IDisposable? model) { }
    }

    private sealed class StackRoot : BareRoot, Brask.Game.Ui.Shell.IBackButtonStack
    {
        public Action? handler;

        public bool TryInvokeBackButtonHandler()
        {
            handler?.Invoke();
            return handler is not null;
        }

        /// <summary>
        /// Holds a single handler: a new one replaces the last, and disposing the returned handle
        /// empties the slot.
        /// </summary>
        public IDisposable SetHandlerOnEmptyBackButtonStack(Action handler)
        {
            this.handler = handler;
            return Disposable.Create(() => this.handler = null);
        }
    }

    [Fact]
    public void The_override_registers_with_the_root_as_its_back_key_stack_until_disposed_and_a_root_that_is_none_fails()
    {
        var shown = 0;
        var root = new StackRoot();
        using (new BackButtonOverride(_ => shown++, root)) Assert.True(root.TryInvokeBackButtonHandler());
        // The callback ran exactly once, and leaving the using block has cleared the handler.
        Assert.Equal((1, null), (shown, root.handler));
        Assert.Throws<InvalidCastException>(() => new BackButtonOverride(_ => shown++, new BareRoot()));
    }
}
