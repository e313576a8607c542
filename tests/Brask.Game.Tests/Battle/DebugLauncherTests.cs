/*
 * Drives the debug launcher the way its screen and its command line do: choices are parsed and
 * applied, turned into run options, and played in a headless battle world. Further tests cover the
 * scripted keys, the dialogs made for each play, the generator profiler, and what is kept in
 * preferences. Most tests begin with Started, which gives a launcher over fresh DebugContent
 * records, and apply a command line before they play. Preferences, time scale, log, sound and
 * cheats are process-wide, so tests that alter them have to mind what they leave behind.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services.Sound;
using Brask.Reference.Json;
using Common;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DebugLauncherTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public DebugLauncherTests()
    {
        LevelInfo.TryEnable();
        // The launcher takes the process-wide sound manager, which the host makes from the shipped sound content.
        SoundContent.Register(Platform.Engine.World.Current.Resources);
    }

    /// <summary>
    /// The sound manager outlives a world unless it is shut down, so it goes first, and only if a
    /// test left one active.
    /// </summary>
    public void Dispose()
    {
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
    }

    /// <summary>
    /// Gives a launcher that has already taken in its content. Localization is set before Start.
    /// Without it, a test can see whether the installed dialogs supply the texts.
    /// </summary>
    private static DebugInit Started(bool withTexts = true)
    {
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        if (withTexts) launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        // New records for every launcher, so tests may blank a map's configuration name without
        // affecting another launcher.
        launcher.Start(DebugContent.Build());
        return launcher;
    }

    [Fact]
    public void Choices_made_at_play_are_there_after_a_restart_and_a_lost_entry_falls_back_to_the_first()
    {
        var launcher = Started();
        var line = DebugCommandLine.Parse(["--debug-run", "--map", "map_test", "--room", "2", "--scenario", "sc_two_waves", "--seed", "brask", "--tp-player"],
            out var error)!;
        Assert.Null(error);
        Assert.Equal(0, line.Apply(launcher, TextWriter.Null));
        launcher.StorePreferences();
        // A new store over the same folder stands for the restart: what the second launcher sees
        // must come from what was stored, not from the first launcher's fields.
        PlayerPreferences.Store = PreferencesStore.InFolder(_world.Folder);

        var restarted = Started();
        Assert.Equal("map_test", restarted._maps[restarted.mapIndex].id.id);
        // The option counts rooms from 1 and the index from 0, so "--room 2" becomes 1.
        Assert.Equal(1, restarted.roomIndex);
        // Entry 0 of the scenario choice is "random", so the index is one ahead of the list: 2
        // here means _scenarios[1].
        Assert.Equal("sc_two_waves", restarted._scenarios[restarted.scenarioIndex - 1].id.id);
        Assert.True(restarted.manualSeed && restarted.tpPlayer);
        Assert.Equal("brask", restarted.seedText);
        Assert.Equal("AutoPreset", PlayerPreferences.GetString(DebugInit.QualitySettingsPrefId));

        // 99 matches neither of the two maps, so the next launcher starts on index 0 instead of
        // failing.
        PlayerPreferences.SetInt(DebugInit.MapPrefId, 99);
        Assert.Equal(0, Started().mapIndex);
    }

    [Fact]
    public void The_run_options_follow_the_choices()
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_test"], out _)!.Apply(launcher, TextWriter.Null);
        // The test map leads to the Test part with a single bot, no fixed scenario, and no seed
        // because none was given.
        var options = launcher.BuildOptions(launcher.Reference);
        Assert.Equal(GameplayState.Part.Test, options.part);
        Assert.Null(options.scenarioId);
        Assert.Equal(["bot_dummy"], options.testBotIds);
        Assert.Equal(200f, options.equipmentData.health);
        Assert.Null(options.seed);

        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic", "--bots", "bot_dummy,bot_dummy"], out _)!.Apply(launcher, TextWriter.Null);
        options = launcher.BuildOptions(launcher.Reference);
        Assert.Equal(GameplayState.Part.Common, options.part);
        // Bots named on the command line start at entry 1. Entry 0, the static target's place,
        // stays an empty string.
        Assert.Equal(["", "bot_dummy", "bot_dummy"], options.testBotIds);
    }

    // The battle spawns entry 0 as the test room's static target and every further entry as a moving bot.
    [Theory]
    [InlineData("0", 1)]
    [InlineData("2", 3)]
    [InlineData("5", 6)]
    public void The_test_bot_count_entry_adds_that_many_moving_bots_to_the_static_target(string count, int entries)
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_test", "--test-bot-count", count], out _)!.Apply(launcher, TextWriter.Null);
        var ids = launcher.BuildOptions(launcher.Reference).testBotIds;
        // The count given is added to the one static target: 0 gives 1 entry, 2 gives 3 and 5
        // gives 6.
        Assert.Equal(entries, ids.Count);
        Assert.All(ids, id => Assert.Equal("bot_dummy", id));
    }

    /// <summary>
    /// Gives the prototype a view for the tooltip's view model. It binds nothing, since the test
    /// only counts what appears in the layer.
    /// </summary>
    private sealed class TipView : Brask.Game.Ui.Binding.View<Brask.Game.Ui.Collections.ITooltipViewModel>
    {
        public override void Bind(Brask.Game.Ui.Collections.ITooltipViewModel viewModel, Brask.Game.Ui.Binding.ITypedBinder typedBinder,
            ICollection<IDisposable> container) { }
    }

    [Fact]
    public void The_launchers_binder_has_the_root_windows_tooltip_and_effect_layers_and_the_LocaleMap_texts()
    {
        var launcher = Started();
        DebugBattleDialogs.Install(Platform.Engine.World.Current, launcher, asLauncher: true);
        // The binder exists only once a run is prepared, so this must come before the cast below.
        using var window = launcher.prepareRun!();
        var binder = (Brask.Game.Ui.Binding.TypedBinder)launcher.binder!;
        Assert.NotNull(binder.vfxLayer);
        Assert.NotNull(binder.vfxTransforms);
        Assert.Equal("Region cleared", binder.localization!.GetString(new Brask.Game.Services.Localization.LocalizedStringId("LID_RESULT_WIN", "")));
        var layer = binder.tooltipsLayer!;
        // The origin is a sibling of the tooltip layer and the prototype has no parent, so the one
        // child counted below can only be the tooltip that was shown.
        var origin = Platform.Engine.UI.UiObjects.Create("Origin", layer.Transform.Parent!);
        var prototype = Platform.Engine.UI.UiObjects.Create("Tip", (Platform.Engine.Transform?)null);
        prototype.SizeDelta = new System.Numerics.Vector2(120, 60);
        prototype.SceneObject.AddComponent<TipView>();
        var container = new List<IDisposable>();
        // Observable.Return(true) switches the tooltip on as soon as it is bound. One step passes
        // before the layer is checked.
        binder.BindTooltipActivityToObservable(R3.Observable.Return(true), prototype, origin, [Brask.Game.Ui.Collections.TooltipRelativeSide.Top], container);
        _world.Step();
        Assert.Equal(1, layer.Transform.ChildCount);
        // The binder put its subscriptions into this container, and the caller has to end them.
        foreach (var d in container) d.Dispose();
    }

    [Fact]
    public void A_run_in_the_window_reads_the_texts_the_menu_reads()
    {
        var launcher = Started(withTexts: false);
        // Shows that the launcher has no texts of its own here, so those found after the install
        // come from the dialogs.
        Assert.Null(launcher.BuildOptions(launcher.Reference).localization);
        DebugBattleDialogs.Install(Platform.Engine.World.Current, launcher);
        // Held open while the options are built, because ending the window takes back what it gave
        // the launcher.
        using var scriptedWindow = launcher.prepareRun!();
        var texts = launcher.BuildOptions(launcher.Reference).localization!;
        Assert.Equal("Region cleared", texts.GetString(new Brask.Game.Services.Localization.LocalizedStringId("LID_RESULT_WIN", "")));
        Assert.Equal("Critical!", texts.GetString(new Brask.Game.Services.Localization.LocalizedStringId("LID_DAMAGE_CRITICAL", "")));
        // A scripted run keeps its own aim and frame count: no device settings, back key or loading dialog.
        Assert.Null(launcher.BuildOptions(launcher.Reference).persistentSettings);

        // The second half repeats the setup as the launcher's own screen, where settings, back
        // key, root window and loading dialog are all expected.
        var screen = Started();
        DebugBattleDialogs.Install(Platform.Engine.World.Current, screen, asLauncher: true);
        using var window = screen.prepareRun!();
        var options = screen.BuildOptions(screen.Reference);
        var config = screen.Reference.GetAll<Portable.Reference.GameConfigRef>().First();
        // With nothing changed by the player, the setting must start from the game configuration's
        // default.
        Assert.Equal(config.isAimAssistanceEnabledByDefault, options.persistentSettings!.aimAssistance.Value);
        Assert.NotNull(options.backButtonHandler);
        Assert.NotNull(options.rootViewModel);
        Assert.IsType<Brask.Game.Ui.Shell.LoadingWithProgressBarViewModel>(options.loadingWithImageViewModelFactory!());
        // The sound switch reaches the process's sound manager at once.
        options.persistentSettings.sound.Value = false;
        Assert.Equal(0f, Brask.Game.Services.Sound.SoundManager.Instance!.GetVolume("sound"));
        options.persistentSettings.sound.Value = true;
        Assert.Equal(1f, Brask.Game.Services.Sound.SoundManager.Instance!.GetVolume("sound"));
    }

    [Theory]
    // whether the launcher's screen or a scripted run; what each Play gets of its own
    [InlineData(true)]
    [InlineData(false)]
    public void Each_play_builds_its_own_root_window_pause_dialog_and_back_key_and_ends_them_after_the_run(bool asLauncher)
    {
        var launcher = Started();
        DebugBattleDialogs.Install(Platform.Engine.World.Current, launcher, asLauncher);
        // Installing alone creates nothing. The dialogs are built by each prepareRun call.
        Assert.Null(launcher.pauseDialogProvider);
        Assert.Null(launcher.binder);

        var first = launcher.prepareRun!();
        // Kept in locals because Dispose clears the launcher's fields, and the second play's
        // objects are compared against these.
        var (provider, root, back, binder) = (launcher.pauseDialogProvider, launcher.rootViewModel, launcher.backButtonHandler, launcher.binder);
        Assert.NotNull(provider);
        Assert.NotNull(binder);
        // The root window and back key belong to the launcher's screen only; a scripted run must
        // have neither.
        Assert.Equal(asLauncher, root is not null);
        Assert.Equal(asLauncher, back is not null);
        first.Dispose();
        Assert.Null(launcher.pauseDialogProvider);
        Assert.Null(launcher.rootViewModel);
        Assert.Null(launcher.backButtonHandler);
        Assert.Null(launcher.persistentSettings);

        using var second = launcher.prepareRun!();
        // New instances, not the ended ones handed out again.
        Assert.NotSame(provider, launcher.pauseDialogProvider);
        Assert.NotSame(binder, launcher.binder);
        if (asLauncher) Assert.NotSame(root, launcher.rootViewModel);
    }

    /// <summary>
    /// The known values come from DebugContent: rooms count to 4 because the test room is listed
    /// too, and the abilities list is empty because the content has none.
    /// </summary>
    [Theory]
    [InlineData("--map", "nowhere", "--map: there is no \"nowhere\"; known: map_basic, map_test")]
    [InlineData("--room", "9", "--room: there is no room \"9\"; known: 1, 2, 3, 4")]
    [InlineData("--scenario", "x", "--scenario: there is no \"x\"; known: random, sc_one_wave, sc_two_waves")]
    [InlineData("--abilities", "x", "--abilities: there is no \"x\"; known:")]
    public void An_unknown_id_is_exit_2_naming_the_option_and_the_ids(string option, string value, string message)
    {
        var error = new StringWriter();
        var code = DebugCommandLine.Parse(["--debug-run", option, value], out _)!.Apply(Started(), error);
        Assert.Equal(2, code);
        // Trim drops the line end and, for the empty abilities list, any blank left after the
        // colon.
        Assert.Equal(message, error.ToString().Trim());
    }

    [Fact]
    public void Keys_parse_into_frame_ranges_and_a_bad_entry_names_itself()
    {
        var line = DebugCommandLine.Parse(["--debug-run", "--keys", "G@600,W@10-20", "--data", "d"], out var error)!;
        Assert.Null(error);
        // A single frame is stored as a range of one, so "G@600" starts and ends at 600, while
        // "W@10-20" keeps both ends.
        Assert.Equal([new ScriptedKeys.Hold(Platform.Engine.Devices.Key.G, 600, 600), new ScriptedKeys.Hold(Platform.Engine.Devices.Key.W, 10, 20)], line.Keys);
        DebugCommandLine.Parse(["--debug-run", "--keys", "G600"], out error);
        Assert.Contains("\"G600\"", error);
        // Without "--debug-run" the arguments are not a debug command line at all, and Parse
        // returns null.
        Assert.Null(DebugCommandLine.Parse(["--frames", "3"], out _));
    }

    // A digit alone is the number row's key, as the previews' keys are written; other numbers are no key names.
    [Theory]
    [InlineData("1@60", Platform.Engine.Devices.Key.Alpha1)]
    [InlineData("0@60", Platform.Engine.Devices.Key.Alpha0)]
    [InlineData("Alpha1@60", Platform.Engine.Devices.Key.Alpha1)]
    [InlineData("alpha7@60", Platform.Engine.Devices.Key.Alpha7)]
    [InlineData("Space@60", Platform.Engine.Devices.Key.Space)]
    [InlineData("12@60", null)]
    [InlineData("-1@60", null)]
    [InlineData("None@60", null)]
    public void A_key_is_named_by_its_name_or_a_digit_of_the_number_row(string entry, Platform.Engine.Devices.Key? key)
    {
        // A null key in the row means the entry must be refused, with the whole entry quoted in
        // the message so that it can be found in a long list.
        if (key is { } k) Assert.Equal([new ScriptedKeys.Hold(k, 60, 60)], ScriptedKeys.Parse(entry));
        else Assert.Contains($"\"{entry}\"", Assert.Throws<FormatException>(() => ScriptedKeys.Parse(entry)).Message);
    }

    [Fact]
    public void Entries_counted_from_the_menu_wait_for_it_and_a_scripted_quit_asks_once_its_frame_comes()
    {
        // Three entries count from the menu mark and W counts from the start. The mark comes at
        // frame 10, so G is due at 12, the click at 13 and 14, and the quit at 15.
        var holds = ScriptedKeys.Parse("G@menu+2,Click:10:20@menu+3-4,W@1,Quit@menu+5");
        Assert.Equal(new ScriptedKeys.Hold(Platform.Engine.Devices.Key.G, 2, 2, Anchor: ScriptedKeys.MenuMark), holds[0]);
        Assert.True(holds[3].Quit);
        long frame = 0;
        var quits = 0;
        // The lambda reads the loop variable itself, so the keys follow the frame as the loop
        // advances it.
        var keys = new ScriptedKeys(new NoDevice(), holds, () => frame, () => quits++);
        var seen = new List<string>();
        for (frame = 0; frame < 20; frame++)
        {
            // Until this mark, entries counted from the menu cannot fire; only W at frame 1 does.
            if (frame == 10) keys.Mark(ScriptedKeys.MenuMark);
            // A later mark of the same name does not move the frames counted from it.
            if (frame == 11) keys.Mark(ScriptedKeys.MenuMark);
            var snapshot = new Platform.Engine.Devices.InputSnapshot { ScreenSize = new System.Numerics.Vector2(100, 100) };
            keys.Sample(snapshot);
            if (snapshot.HeldKeys.Count > 0) seen.Add($"{frame}:{string.Join("+", snapshot.HeldKeys)}");
            if (snapshot.MouseHeld[0]) seen.Add($"{frame}:click");
            // Leaving the loop at the first quit keeps the frame number for the check below, which
            // expects 10 + 5 = 15.
            if (quits > 0) break;
        }
        Assert.Equal(["1:W", "12:G", "13:click", "14:click"], seen);
        Assert.Equal(15, frame);

        // Three refusals: an unknown mark, a quit given a range of frames, and a quit with no
        // frame.
        foreach (var bad in new[] { "G@start+2", "Quit@1-3", "Quit" })
            Assert.Throws<FormatException>(() => ScriptedKeys.Parse(bad));
    }

    [Fact]
    public void A_scripted_texts_entry_asks_for_the_screens_texts_once_on_its_frame()
    {
        var holds = ScriptedKeys.Parse("Texts@menu+2,G@1");
        Assert.Equal(new ScriptedKeys.Hold(Platform.Engine.Devices.Key.None, 2, 2, Anchor: ScriptedKeys.MenuMark, Texts: true), holds[0]);
        long frame = 0;
        var asked = new List<long>();
        var keys = new ScriptedKeys(new NoDevice(), holds, () => frame, texts: () => asked.Add(frame));
        for (frame = 0; frame < 12; frame++)
        {
            // Marked at frame 5, so the entry at menu+2 falls on frame 7. The loop runs on to 11
            // to show that the request is not repeated.
            if (frame == 5) keys.Mark(ScriptedKeys.MenuMark);
            keys.Sample(new Platform.Engine.Devices.InputSnapshot());
        }
        Assert.Equal(new long[] { 7 }, asked);
        foreach (var bad in new[] { "Texts@1-3", "Texts" })
            Assert.Throws<FormatException>(() => ScriptedKeys.Parse(bad));
    }

    /// <summary>
    /// Leaves the snapshot untouched, so every held key or button a test sees was put there by the
    /// script.
    /// </summary>
    private sealed class NoDevice : Platform.Engine.Devices.IInputDevice
    {
        public void Sample(Platform.Engine.Devices.InputSnapshot snapshot) { }
    }

    [Fact]
    public void A_launcher_run_passes_its_rooms_and_prints_one_json_line()
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic", "--seed", "brask"], out _)!.Apply(launcher, TextWriter.Null);
        // Leaving each level as soon as it is entered clears the region's three rooms without any
        // fighting.
        launcher.RunCreated += run => run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () => run.CurrentRoom!.OnLevelExit(),
        });
        var seeds = new List<string>();
        void Seen(Platform.Engine.LogEntry e)
        {
            // Other messages pass through the same log, so only the seed reports are kept.
            if (e.Message.StartsWith("[LevelInfo] seed ", StringComparison.Ordinal)) seeds.Add(e.Message);
        }
        // The log event is static. The finally block detaches the handler even when an assertion
        // fails, so later tests do not feed this list.
        Platform.Engine.EngineLog.Logged += Seen;
        try
        {
            var result = _world.Run(() => launcher.Play());
            var json = DebugCommandLine.ToJson(result);
            Assert.StartsWith("{\"isWin\":true,\"roomsClearedCount\":3", json);
            Assert.DoesNotContain('\n', json);
            Assert.False(launcher.PlayStarted);
            Assert.False(LevelInfo.LogsReports);
            // Each room reports its level with the run's seed, in the second run as in the first.
            var first = seeds.Count;
            Assert.True(first >= 3, string.Join("\n", seeds));
            Assert.Equal("[LevelInfo] seed brask", seeds[0]);
            _world.Run(() => launcher.Play());
            // The first part of the list is the first run and the rest is the second. They must
            // match in number as well as in text.
            Assert.Equal(seeds[..first], seeds[first..]);
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Seen;
        }
    }

    // What breaks Play: an emptied list and an index past a list fail before anything is shown; a run that fails
    // after it started leaves the launcher hidden with its window.
    public static TheoryData<string> Failures => new() { "empty weapon list", "map index past the list", "failed run" };

    /// <summary>
    /// Runs each failure through one body. The two bad choices fail before a window is made, while
    /// the failed run has made its window and hidden the launcher.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_play_keeps_play_started_and_later_presses_are_ignored(string failure)
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic"], out _)!.Apply(launcher, TextWriter.Null);
        var stuff = new Platform.Engine.SceneObject("Stuff");
        launcher.stuff = stuff;
        var (windows, endedWindows, runs) = (0, 0, new List<RegionGameplay>());
        // Counts windows made and windows ended, so the test can tell how far Play got and whether
        // it cleaned up.
        launcher.prepareRun = () =>
        {
            windows++;
            return R3.Disposable.Create(() => endedWindows++);
        };
        switch (failure)
        {
            case "empty weapon list": launcher._weapons = new(); break;
            case "map index past the list": launcher.mapIndex = launcher._maps.Count; break;
            default: launcher.RunCreated += run => { runs.Add(run); throw new InvalidOperationException("the run broke"); }; break;
        }
        // A value other than 1 makes it visible whether the failed play touched the time scale.
        Platform.Engine.Time.TimeScale = 0.5f;
        Assert.ThrowsAny<Exception>(() => _world.Run(() => launcher.Play()));
        Assert.True(launcher.PlayStarted);
        // Expected for a failed run: one window made, none ended and the stuff hidden. For the
        // other two: no window and the stuff still shown.
        var started = failure == "failed run";
        Assert.Equal((started ? 1 : 0, 0), (windows, endedWindows));
        Assert.Equal(!started, stuff.ActiveSelf);
        Assert.Equal(0.5f, Platform.Engine.Time.TimeScale);
        Assert.Equal(started ? 1 : 0, runs.Count);
        Assert.Null(launcher.CurrentRun);
        // Later presses do nothing.
        Assert.Null(_world.Run(() => launcher.Play()));
        Assert.Equal(started ? 1 : 0, windows);
        // The failed play leaves the static time scale at 0.5, so the test puts it back itself.
        Platform.Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_run_that_ends_gives_the_launcher_back_with_the_time_scale_at_one()
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic"], out _)!.Apply(launcher, TextWriter.Null);
        var stuff = new Platform.Engine.SceneObject("Stuff");
        launcher.stuff = stuff;
        var ended = 0;
        launcher.prepareRun = () => R3.Disposable.Create(() => ended++);
        var hiddenDuringRun = new List<bool>();
        launcher.RunCreated += run => run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () =>
            {
                // Read while the run is going, because the launcher is shown again by the time
                // Play returns.
                hiddenDuringRun.Add(!stuff.ActiveSelf);
                // Slowed inside the run, so the final check proves that the end of the run sets
                // the scale to 1 rather than leaving it as it was.
                Platform.Engine.Time.TimeScale = 0.25f;
                run.CurrentRoom!.OnLevelExit();
            },
        });
        _world.Run(() => launcher.Play());
        Assert.All(hiddenDuringRun, Assert.True);
        // Assert.All passes on an empty list, so this check is what proves that a level was
        // entered.
        Assert.NotEmpty(hiddenDuringRun);
        Assert.True(stuff.ActiveSelf);
        Assert.False(launcher.PlayStarted);
        Assert.Equal(1, ended);
        Assert.Equal(1f, Platform.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_manual_seed_leaves_the_engines_random_alone_unless_the_run_asks_to_replay()
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic", "--seed", "brask"], out _)!.Apply(launcher, TextWriter.Null);
        var draws = new List<float>();
        launcher.RunCreated += run =>
        {
            // Draws from the engine's random at the moment the run is created. Any earlier draw or
            // reseeding by the launcher would change this value.
            draws.Add(Platform.Engine.EngineRandom.Value);
            run.RegisterEventListener(new RegionGameplayEvents { onLevelEntered = () => run.CurrentRoom!.OnLevelExit() });
        };
        Platform.Engine.EngineRandom.InitState(1);
        // The first value after InitState(1) is the reference. The same state is set again so that
        // the run starts from the same point.
        var unseeded = Platform.Engine.EngineRandom.Value;
        Platform.Engine.EngineRandom.InitState(1);
        _world.Run(() => launcher.Play());
        Assert.Equal(unseeded, draws[0]);

        var replays = new List<int>();
        // With this hook set, the launcher passes it the text seed converted to a number, once for
        // the play. Without the hook, as above, the engine's random is left alone.
        launcher.seededRun = seed =>
        {
            replays.Add(seed);
            return R3.Disposable.Empty;
        };
        _world.Run(() => launcher.Play());
        Assert.Equal([Brask.Game.Battle.Level.HumanReadableSeed.ToInt("brask")], replays);
    }

    /// <summary>
    /// A null second column means that the expected preset is the device's own, which the test
    /// works out before the choice is applied.
    /// </summary>
    [Theory]
    [InlineData("HighPreset", "HighPreset")]
    [InlineData("LowPreset", "LowPreset")]
    [InlineData(DebugInit.AutoQualityName, null)]
    public void The_quality_list_offers_auto_low_and_high_and_a_run_applies_the_stored_choice(string chosen, string? applied)
    {
        var launcher = Started();
        Assert.Equal(["AutoPreset", "LowPreset", "HighPreset"], launcher.SupportedQualities);
        // "AutoPreset" names no preset: the device's own stays, the one a first start without a saved choice takes.
        applied ??= Brask.Game.Graphics.Quality.HuxorQualitySettings.Create(Brask.Game.Graphics.Quality.HuxorQualitySettings.LoadConfiguration())
            .currentPreset!.presetName;
        Assert.Equal(0, DebugCommandLine.Parse(["--debug-run", "--map", "map_basic", "--quality", chosen], out _)!.Apply(launcher, TextWriter.Null));
        var seen = new List<string?>();
        launcher.RunCreated += run => run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () =>
            {
                // Read from the room's services inside the run, which shows the preset in use
                // there and not merely the stored name.
                seen.Add(run.CurrentRoom!.UniqueEntity.serviceLocator.qualitySettings?.currentPreset?.presetName);
                run.CurrentRoom!.OnLevelExit();
            },
        });
        _world.Run(() => launcher.Play());
        Assert.Equal(chosen, PlayerPreferences.GetString(DebugInit.QualitySettingsPrefId));
        // One entry for each of the three rooms, so the choice has to hold through the whole
        // region.
        Assert.Equal([applied, applied, applied], seen);
    }

    [Theory]
    // Names stored before the presets were called "…Preset" name none of them now: the device's own preset stays.
    [InlineData("Low")]
    [InlineData("High")]
    public void A_preset_name_from_an_older_save_starts_on_the_devices_preset(string stored)
    {
        // Determined before the old name is stored, so that it gives the device's own preset to
        // compare with.
        var device = Brask.Game.Graphics.Quality.HuxorQualitySettings.Create(Brask.Game.Graphics.Quality.HuxorQualitySettings.LoadConfiguration()).currentPreset!.presetName;
        PlayerPreferences.SetString(DebugInit.QualitySettingsPrefId, stored);
        var settings = Brask.Game.Graphics.Quality.HuxorQualitySettings.Create(Brask.Game.Graphics.Quality.HuxorQualitySettings.LoadConfiguration());
        Assert.Equal(device, settings.currentPreset!.presetName);
        Assert.EndsWith("Preset", device);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_drop_counters_cheat_a_room_lists_its_counters_then_its_drop(bool shown)
    {
        var launcher = Started();
        DebugCommandLine.Parse(["--debug-run", "--map", "map_basic", "--seed", "brask"], out _)!.Apply(launcher, TextWriter.Null);
        var lines = new List<string>();
        // Both cheat settings are static. They are remembered here and put back in the finally
        // block, so other tests see them unchanged.
        var enabled = Brask.Game.Debug.CheatMenu.CheatsMenu.Available;
        var config = Brask.Game.Debug.CheatMenu.CheatsMenu.Config;
        Brask.Game.Debug.CheatMenu.CheatsMenu.Available = true;
        Brask.Game.Debug.CheatMenu.CheatsMenu.Config = new CheatConfig { enableDropCountersInfo = shown };
        try
        {
            launcher.RunCreated += run => run.RegisterEventListener(new RegionGameplayEvents
            {
                onLevelEntered = () =>
                {
                    var sb = new System.Text.StringBuilder();
                    // Collects what the registered debug providers write at this moment, while the
                    // room is still active.
                    Brask.Game.Debug.Tools.CustomDebugInfo.Providers(sb);
                    lines.Add(sb.ToString());
                    // Builds the expected text from the run's own drop data: a line for each
                    // counter, the separator, then a line for each drop.
                    var expected = new System.Text.StringBuilder();
                    foreach (var (id, value) in run.runData.gameplayDrop.GetCounterValues()) expected.Append($"{id.id}: {value}").AppendLine();
                    expected.AppendLine("--drop--");
                    foreach (var (id, value) in run.runData.gameplayDrop.GetSummaryDrop()) expected.Append($"{id.id}: {value}").AppendLine();
                    lines.Add(shown ? expected.ToString() : "");
                    run.CurrentRoom!.OnLevelExit();
                },
            });
            _world.Run(() => launcher.Play());
        }
        finally
        {
            Brask.Game.Debug.CheatMenu.CheatsMenu.Available = enabled;
            Brask.Game.Debug.CheatMenu.CheatsMenu.Config = config;
        }
        // Three rooms add two strings each, the shown text at even places and the expected one
        // after it, hence 6 and the step of 2.
        Assert.Equal(6, lines.Count);
        for (var i = 0; i < lines.Count; i += 2) Assert.Equal(lines[i + 1], lines[i]);
        // The separator must appear exactly when the cheat is on. Both line ends are accepted
        // because AppendLine follows the platform.
        Assert.Equal(shown, lines[0].Contains("--drop--\n", StringComparison.Ordinal) || lines[0].Contains("--drop--\r\n", StringComparison.Ordinal));
        // The finished rooms took their lines away.
        var after = new System.Text.StringBuilder();
        Brask.Game.Debug.Tools.CustomDebugInfo.Providers(after);
        Assert.Equal("", after.ToString());
    }

    [Fact]
    public void The_screen_shows_the_profilers_progress_on_its_slider_then_the_result_and_leaves_no_listeners_once_destroyed()
    {
        var launcher = Started();
        var screen = Brask.Game.Debug.Tools.DebugLauncherScreen.Build(launcher);
        var slider = screen.GeneratorProfilerSlider;
        var text = screen.GeneratorProfilerText;
        var button = screen.GeneratorProfilerButton;
        // Slider and result text both start hidden. The slider shows only during profiling and the
        // text only after it.
        Assert.Equal((false, false), (slider.SceneObject.ActiveSelf, text.SceneObject.ActiveSelf));
        button.OnClick.Invoke();
        _world.Step();
        Assert.False(button.Interactable);
        var seen = new List<float> { slider.Value };
        // The button becomes usable again when profiling ends. The frame limit stops the loop if
        // that never happens.
        for (var frame = 0; frame < 10000 && !button.Interactable; frame++)
        {
            Assert.False(text.SceneObject.ActiveSelf);
            _world.Step();
            if (slider.SceneObject.ActiveSelf) seen.Add(slider.Value);
        }
        Assert.True(button.Interactable);
        // The slider must pass through every step in order. With 20 iterations that is 0.05, 0.10
        // and so on up to 1; repeated values and the initial 0 are left out.
        Assert.Equal(Enumerable.Range(1, DebugInit.Iterations).Select(i => i / (float)DebugInit.Iterations), seen.Distinct().Where(v => v > 0));
        Assert.Equal((false, true), (slider.SceneObject.ActiveSelf, text.SceneObject.ActiveSelf));
        Assert.EndsWith("ms", text.Text);
        // Choosing another map hides the result, since it was measured for the map chosen before.
        if (screen.MapDropDownList.Options.Count > 1)
        {
            screen.MapDropDownList.Value = 1;
            Assert.False(text.SceneObject.ActiveSelf);
        }

        // Destroying the screen has to unhook it from the controls. The counts are read from the
        // control objects the test still holds.
        Platform.Engine.EngineObject.DestroyImmediate(screen.SceneObject);
        Assert.Equal((0, 0, 0), (button.OnClick.ListenerCount, screen.loadMetaButton.OnClick.ListenerCount, screen.MapDropDownList.OnValueChanged.ListenerCount));
    }

    // A map without a configuration: only the error line, whether the screen shows an earlier result or none.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Profiling_a_map_without_configuration_leaves_the_screen_as_it_was(bool earlierResult)
    {
        var launcher = Started();
        var screen = Brask.Game.Debug.Tools.DebugLauncherScreen.Build(launcher);
        var slider = screen.GeneratorProfilerSlider;
        var text = screen.GeneratorProfilerText;
        var button = screen.GeneratorProfilerButton;
        if (earlierResult)
        {
            // An earlier result is faked by writing the text directly, which saves a full profiler
            // run.
            text.Text = "12.34ms";
            text.SceneObject.SetActive(true);
        }
        launcher._maps[launcher.mapIndex].levelGeneratorConfigName = "";
        button.OnClick.Invoke();
        for (var i = 0; i < 5; i++) _world.Step();
        // The slider stays hidden, the button is usable again, and the text is shown only if it
        // was before.
        Assert.Equal((false, earlierResult, true), (slider.SceneObject.ActiveSelf, text.SceneObject.ActiveSelf, button.Interactable));
        if (earlierResult) Assert.Equal("12.34ms", text.Text);
    }

    [Fact]
    public void The_generator_profiler_reports_its_runs_a_map_without_configuration_is_logged_and_one_that_does_not_load_fails()
    {
        var launcher = Started();
        var lines = new List<string>();
        void Collect(Platform.Engine.LogEntry e) => lines.Add(e.Message);
        Platform.Engine.EngineLog.Logged += Collect;
        try
        {
            // The routine is advanced by hand to its end, so no world steps are needed. Progress
            // and text are then read from the launcher.
            var routine = launcher.RunGeneratorProfiler();
            while (routine.MoveNext())
            {
            }
            Assert.Equal(1f, launcher.generatorProfilerProgress);
            Assert.EndsWith("ms", launcher.generatorProfilerText);
            // Skips whatever the generator logged before the report, then takes its six lines.
            var report = lines.SkipWhile(l => !l.StartsWith("Iterations succeeded", StringComparison.Ordinal)).Take(6).ToList();
            Assert.Equal(6, report.Count);
            Assert.Equal("Iterations succeeded = 20", report[0]);
            Assert.Equal("Iterations failed = 0", report[1]);
            Assert.Matches(@"^Average tries to generate level = \d+\.\d\d$", report[2]);
            Assert.Matches(@"^Average time to generate level = \d+\.\d\dms$", report[3]);
            Assert.Matches(@"^Maximum tries to generate level = \d+$", report[4]);
            Assert.Matches(@"^Maximum time to generate level = \d+ms$", report[5]);

            launcher._maps[launcher.mapIndex].levelGeneratorConfigName = "";
            // One MoveNext is enough, because the missing configuration name is found before the
            // first iteration.
            launcher.RunGeneratorProfiler().MoveNext();
            Assert.Contains("There is no level generator config for map \"map_basic\"", lines);

            // A name whose configuration does not load fails the profiler's start with no line of the launcher's own.
            var before = lines.Count;
            launcher._maps[launcher.mapIndex].levelGeneratorConfigName = "Missing";
            // Unlike the empty name above, this one throws, and the line count must not have
            // grown.
            Assert.Throws<NullReferenceException>(() => launcher.RunGeneratorProfiler().MoveNext());
            Assert.Equal(before, lines.Count);
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Collect;
        }
    }

    [Fact]
    public void A_corrupt_unfinished_run_is_cleared_and_a_saved_one_survives_a_restart()
    {
        var save = new GameplaySave(JsonConfigurations.Root(new JsonTypeRegistry()));
        // With nothing saved yet, Load gives null rather than an empty state.
        Assert.Null(save.Load());
        save.Save(new GameplayState { id = "run-7", roomIndex = 2, part = GameplayState.Part.Common });
        // Opens the folder again with a new store, so the loaded state has to come from what was
        // saved there.
        PlayerPreferences.Store = PreferencesStore.InFolder(_world.Folder);
        Assert.Equal(("run-7", 2), (save.Load()!.id, save.Load()!.roomIndex));

        // Text that is not JSON makes Load return null and remove the key, so the broken save is
        // not met again at the next start.
        PlayerPreferences.SetString(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY, "{not json");
        Assert.Null(save.Load());
        Assert.False(PlayerPreferences.HasKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
        // Two calls in a row must give the same id.
        Assert.Equal(FTSessionId.Get(), FTSessionId.Get());
    }
}
