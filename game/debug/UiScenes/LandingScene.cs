using Brask.Game.Ui.Meta.Landing;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The landing hub alone over a root window of its own, with a sample player; play only logs and toggles the run.</summary>
public sealed class LandingScene
{
    public const string Name = "landing";

    public ShellScene Shell = null!;
    public LandingScreenViewModel Landing = null!;
    public readonly ReactiveProperty<bool> GameStarted = new(false);

    public const string LevelUp = "levelup";

    /// <summary>The hub with the level-up fanfare from level 3 to 5 over it.</summary>
    public static LandingScene BuildLevelUp(World world)
    {
        var s = Build(world);
        // The sample player's rewards have no item records behind them: one plain card each.
        _ = LandingScreens.ShowLevelUpFanfare(s.Shell.Root, new SampleMeta(), null, 3, 5, s.Shell.Host, CancellationToken.None,
            rewards => rewards.Select(_ => Disposable.Empty));
        return s;
    }

    public static LandingScene Build(World world)
    {
        var s = new LandingScene { Shell = ShellScene.Create(world) };
        s.Shell.Localization
            .Add("en", "LID_BUTTON_FIGHT", "Fight")
            .Add("en", "LID_BUTTON_EQUIPMENT", "Equipment")
            .Add("en", "LID_BUTTON_TALENTS", "Talents")
            .Add("en", "LID_RESULT_LEVEL", "Level {0}");
        LandingTemplates.EnsureRegistered(world.Resources);
        var meta = new SampleMeta();
        ShowLandingScreenContent show = async (stack, token) =>
        {
            using var hub = new LandingScreenContentViewModel(stack, meta, s.GameStarted,
                (part, region) => EngineLog.Info($"Landing scene: play {part} in {region?.id}"),
                () => EngineLog.Info("Landing scene: settings"),
                () => EngineLog.Info("Landing scene: equipment"),
                () => EngineLog.Info("Landing scene: talents"));
            try { await s.Shell.Root.ShowDialog(hub, true, token); }
            catch (OperationCanceledException) { }
        };
        s.Landing = new LandingScreenViewModel(show, s.GameStarted, meta,
            (from, to, _) => { EngineLog.Info($"Landing scene: level-up {from} to {to}"); return Task.CompletedTask; },
            (region, _) => { EngineLog.Info("Landing scene: region " + region.id); return Task.CompletedTask; });
        s.Shell.Root.SetBackground(s.Landing);
        return s;
    }

    private sealed class SampleMeta : ILandingMetaModel
    {
        private static readonly RegionRef s_region = new() { id = new Brask.Reference.EntityRefId("region_1"), orderN = 1, isNoFanfare = true };
        public Observable<Unit> changed => Observable.Return(Unit.Default);
        public int GetLastFanfareLevel() => 3;
        public int GetCurrentLevel() => 3;
        public void AdvanceFanfareLevel(int level) { }
        public IReadOnlyList<RegionRef> ListRegions() => new[] { s_region };
        public bool IsFanfareShown(RegionRef region) => true;
        public bool IsRegionUnlocked(RegionRef region) => true;
        public void RegisterRegionFanfareShown(RegionRef region) { }
        public RegionRef? GetSelectedRegion() => s_region;
        public IReadOnlyDictionary<Brask.Reference.EntityRefId, long> GetLevelRewards(int previous, int achieved) =>
            new Dictionary<Brask.Reference.EntityRefId, long> { [new Brask.Reference.EntityRefId("sc")] = 100 * (achieved - previous) };
    }
}
