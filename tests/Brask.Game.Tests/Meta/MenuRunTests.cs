using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Common;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.Storage;
using Platform.Engine.UI;
using Ostra.DI;
using R3;

namespace Brask.Game.Tests.Meta;

/// <summary>
/// The player's loop as the executable runs it, headless: the menu's Play starts a run in generated rooms, the
/// development key G passes each room, the run's rewards reach the save, and a second start shows them.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class MenuRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-menu-run-").FullName;
    private readonly List<string> _info = new();
    private World _world = new();
    private Func<IScope> _rootScope = () => throw new InvalidOperationException("not started");

    public MenuRunTests()
    {
        EngineLog.Logged += Listen;
        DataFolder.Current = _folder;
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        // The first launch plays the tutorial map; this loop starts from the menu.
        ReturningPlayer.Plant(PlayerPreferences.Store);
        LocalContent.EnsureBesideTests();
    }

    public void Dispose()
    {
        EngineLog.Logged -= Listen;
        _world.Dispose();
        Time.TimeScale = 1f;
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        Directory.Delete(_folder, true);
    }

    private void Listen(LogEntry entry)
    {
        lock (_info) _info.Add(entry.Level == LogLevel.Info ? entry.Message : entry.Level + ": " + entry.Message);
    }

    private bool Logged(string prefix)
    {
        lock (_info) return _info.Any(m => m.StartsWith(prefix, StringComparison.Ordinal));
    }

    private void StepUntil(Func<bool> done, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline) _world.Step(1, 1.0 / 30);
        lock (_info) Assert.True(done(), string.Join("\n", _info.TakeLast(25)));
    }

    /// <summary>
    /// Presses G on every other frame; once the result screen is up, clicks its full-screen tap and then the
    /// take-rewards button through the event system, as a player's mouse would.
    /// </summary>
    private sealed class PassRooms : IInputDevice
    {
        private int _frame;
        public MissionResultScreen? Seen;
        public readonly List<string> Clicked = new();

        public void Sample(InputSnapshot snapshot)
        {
            snapshot.HeldKeys.Clear();
            snapshot.MouseHeld[0] = false;
            var down = _frame++ % 2 == 0;
            var screen = SceneObject.FindFirst<MissionResultScreen>();
            if (screen is null)
            {
                if (down) snapshot.HeldKeys.Add(Key.G);
                return;
            }
            Seen = screen;
            var button = screen._takeRewards is { SceneObject.ActiveInHierarchy: true } take ? take
                : screen._tap is { SceneObject.ActiveInHierarchy: true } tap ? tap : null;
            if (button is null || !down || screen._canvas is not { } canvas) return;
            snapshot.MousePosition = UiSystem.ScreenRect(button.SceneObject.GetComponent<RectTransform>(), canvas).Center;
            snapshot.MouseHeld[0] = true;
            if (Clicked.LastOrDefault() != button.SceneObject.Name) Clicked.Add(button.SceneObject.Name);
        }
    }

    private static LevelUpFanfareViewModel? Fanfare(RootViewModel root) =>
        root.dialogs.Select(d => d.dialog).OfType<LevelUpFanfareViewModel>().FirstOrDefault();

    private (RootViewModel Root, LandingScreenContentViewModel Hub) StartToMenu()
    {
        lock (_info) _info.Clear();
        // As the host does at application load: a run's sound manager reads the shipped sound content.
        Brask.Game.Services.Sound.SoundContent.Register(_world.Resources);
        var root = StartScene.Build(_world, isDevelopmentBuild: true);
        _rootScope = () => root.Main!.RootScope!;
        StepUntil(() => root.Main?.RootScope != null);
        var model = (RootViewModel)root.Main!.RootScope!.Resolve<IRootViewModel>();
        LandingScreenContentViewModel? hub = null;
        StepUntil(() => (hub = model.dialogs.Select(d => d.dialog).OfType<LandingScreenContentViewModel>().FirstOrDefault()) != null);
        // The first entry to the menu opens the running challenge over the hub (its explanation above it the first
        // time): closed as the player's close buttons close them.
        static T? Open<T>(RootViewModel root) where T : class => root.dialogs.Select(d => d.dialog).OfType<T>().FirstOrDefault();
        StepUntil(() => Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel>(model) != null);
        Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeInfoDialogViewModel>(model)?.close.Execute(Unit.Default);
        Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel>(model)!.close.Execute(Unit.Default);
        // The hub's commands wait until no other dialog (the start-up's loading screen, the challenge, a fanfare) is open.
        StepUntil(() => hub!.hubAvailable.CurrentValue || Fanfare(model) != null);
        return (model, hub!);
    }

    private static string Latest(Observable<string> value)
    {
        var latest = "";
        using (value.Subscribe(v => latest = v)) { }
        return latest;
    }

    [Fact]
    public void Play_runs_the_rooms_to_the_end_and_the_soft_currency_stays_after_a_restart()
    {
        var (root, hub) = StartToMenu();
        var before = hub.topPanel!.currencyBar.sc!.item.count.CurrentValue;
        Assert.Equal("1", Latest(hub.topPanel!.levelInfo.level.Select(l => l.ToString())));
        Assert.Null(Fanfare(root));

        _world.Tasks.Post(() => hub.startGameplay.Execute(Unit.Default));
        StepUntil(() => Logged("Run start:"));
        // The battle loading screen covers the hub first; behind it the battle's world is drawn at half the window's
        // resolution, the menu at the full one.
        StepUntil(() => Logged("Battle loading screen shown"));
        StepUntil(() => _world.Screen.ResolutionScalingFixedDPIFactor == 0.5f);
        // In the room the root window is in gameplay mode, its foreground camera stacked on the battle's camera.
        StepUntil(() => root.isGameplayMode.CurrentValue && Camera.AllCameras.Any(c => c.Stack.Any(s => s.SceneObject.Name == "Foreground UI Camera")));
        var player = new PassRooms();
        _world.Input.Device = player;
        StepUntil(() => Logged("Run finished:"), seconds: 120);
        // The run ended on the result screen, with texts, and the player's taps took it away.
        Assert.NotNull(player.Seen);
        Assert.True(player.Seen!.Closed);
        Assert.Equal(new[] { "Tap", "Take Rewards Button" }, player.Clicked);
        Assert.DoesNotContain("missionResult", player.Seen._caption!.Text, StringComparison.Ordinal);
        StepUntil(() => Logged("Main menu shown"));
        Assert.Equal(1f, _world.Screen.ResolutionScalingFixedDPIFactor);
        StepUntil(() => !root.isGameplayMode.CurrentValue);
        // A full run of the first region gives enough experience for level 2, and the hub greets it at once.
        LevelUpFanfareViewModel? fanfare = null;
        StepUntil(() => (fanfare = Fanfare(root)) != null);
        Assert.Equal(2, fanfare!.levelAchieved);
        // The room stood paused behind its result screen; the menus run on the full clock.
        Assert.Equal(1f, _world.Time.TimeScale);
        Assert.True(Logged("Level-up fanfare: 1 to 2"));

        _world.Dispose();
        _world = new World();
        var (rootAgain, again) = StartToMenu();
        var after = again.topPanel!.currencyBar.sc!.item.count.CurrentValue;
        Assert.True(after > before, $"soft currency {before} before the run, {after} after a restart");
        // The new level stays, and its fanfare, seen before the restart, does not come again.
        Assert.Equal("2", Latest(again.topPanel!.levelInfo.level.Select(l => l.ToString())));
        Assert.False(Logged("Level-up fanfare"));
        Assert.Null(Fanfare(rootAgain));
    }
    [Fact]
    public void A_run_ended_by_a_restart_of_the_menus_leaves_them_at_the_full_resolution()
    {
        var (root, hub) = StartToMenu();
        _world.Tasks.Post(() => hub.startGameplay.Execute(Unit.Default));
        StepUntil(() => root.isGameplayMode.CurrentValue && _world.Screen.ResolutionScalingFixedDPIFactor == 0.5f);
        // As the error window's restart button does: the menus are built again and the running run is cancelled.
        _world.Tasks.Post(() => _rootScope().Resolve<DoSoftRestart>()());
        // The run saved itself at its first room: the new menus first ask whether to go on with it.
        StepUntil(() => root.dialogs.Any(d => d.dialog is GenericDialogViewModel));
        Assert.Equal(1f, _world.Screen.ResolutionScalingFixedDPIFactor);
    }
}
