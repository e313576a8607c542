using Brask.Game.App.Root;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Common;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Storage;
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

    /// <summary>Presses G on every other frame.</summary>
    private sealed class PassRooms : IInputDevice
    {
        private int _frame;

        public void Sample(InputSnapshot snapshot)
        {
            snapshot.HeldKeys.Clear();
            if (_frame++ % 2 == 0) snapshot.HeldKeys.Add(Key.G);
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
        StepUntil(() => root.Main?.RootScope != null);
        var model = (RootViewModel)root.Main!.RootScope!.Resolve<IRootViewModel>();
        LandingScreenContentViewModel? hub = null;
        StepUntil(() => (hub = model.dialogs.Select(d => d.dialog).OfType<LandingScreenContentViewModel>().FirstOrDefault()) != null);
        // The hub's commands wait until no other dialog (the start-up's loading screen, a fanfare) is open.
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
        var before = long.Parse(Latest(hub.topPanel.softCurrency));
        Assert.Equal("1", Latest(hub.topPanel.level.Select(l => l.ToString())));
        Assert.Null(Fanfare(root));

        _world.Tasks.Post(() => hub.startGameplay.Execute(Unit.Default));
        StepUntil(() => Logged("Run start:"));
        // The battle's world is drawn at half the window's resolution, the menu at the full one.
        Assert.Equal(0.5f, _world.Screen.ResolutionScalingFixedDPIFactor);
        _world.Input.Device = new PassRooms();
        StepUntil(() => Logged("Run finished:"), seconds: 120);
        StepUntil(() => Logged("Main menu shown"));
        Assert.Equal(1f, _world.Screen.ResolutionScalingFixedDPIFactor);

        _world.Dispose();
        _world = new World();
        var (rootAgain, again) = StartToMenu();
        var after = long.Parse(Latest(again.topPanel.softCurrency));
        Assert.True(after > before, $"soft currency {before} before the run, {after} after a restart");
        // A full run of the first region gives enough experience for level 2, and the hub shows its fanfare.
        LevelUpFanfareViewModel? fanfare = null;
        StepUntil(() => (fanfare = Fanfare(rootAgain)) != null);
        Assert.Equal(2, fanfare!.levelAchieved);
        Assert.True(Logged("Level-up fanfare: 1 to 2"));
        Assert.Equal("2", Latest(again.topPanel.level.Select(l => l.ToString())));
    }
}
