/*
 * Shows the landing hub in a debug shell for a sample player, with callbacks that mostly write to
 * the log. Build joins fixed answers from SampleMeta to a set of SampleModel proxies, gives both
 * to the landing view model, and sets that as the shell's background. The view model receives a
 * show delegate that creates the hub's content, displays it as a dialog and disposes it when the
 * dialog ends. BuildLevelUp runs Build first and then starts the level-up fanfare over the result.
 */
using System.Reflection;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Shell;
using Common;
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
    /// <summary>
    /// Both SampleStarter instances in Build expose this one property, so the background and the
    /// hub see the same run flag.
    /// </summary>
    public readonly ReactiveProperty<bool> GameStarted = new(false);

    public const string LevelUp = "levelup";

    /// <summary>The hub with the level-up fanfare from level 3 to 5 over it.</summary>
    public static LandingScene BuildLevelUp(World world)
    {
        // Comes first because the fanfare needs the shell's root and host. The fanfare's task is
        // not awaited, so the scene is returned while it plays; its separate SampleMeta gives the
        // same answers as Build's, since neither holds changing state.
        var s = Build(world);
        // The sample player's rewards have no item records behind them: one plain card each.
        _ = LandingScreens.ShowLevelUpFanfare(s.Shell.Root, new SampleMeta(),
            new Portable.Reference.MetaExperienceRef { levelupFanfareAnimationStartDelayMS = 500, levelupFanfareAnimationStepMS = 200 }, 3, 5, s.Shell.Host, CancellationToken.None,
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
        // Registered before the landing view model is set as background, since showing it needs
        // these templates.
        LandingTemplates.EnsureRegistered(world.Resources);
        var meta = new SampleMeta();
        var model = SampleModel.Over(meta);
        var ui = new Brask.Game.Ui.Meta.Tutorial.MetaNavigator();
        ShowLocalizedTextHint hint = id => EngineLog.Info("Landing scene: hint " + id.id);
        // The sample has no top panel, region chests or badges to show: the hub leaves those parts of its view empty.
        ShowLandingScreenContent show = async (stack, token) =>
        {
            // The dialog is awaited inside this method, so the using keeps the hub alive while it
            // is on screen and disposes it on any way out, including cancellation.
            using var hub = new LandingScreenContentViewModel(stack, s.Shell.Root,
                (_, _) => { EngineLog.Info("Landing scene: equipment"); return Task.CompletedTask; },
                (_, _) => { EngineLog.Info("Landing scene: talents"); return Task.CompletedTask; },
                new SampleStarter(s.GameStarted),
                _ => EngineLog.Info("Landing scene: settings"),
                _ => null!, model, ui, () => null!, (_, _) => null!, () => null!,
                (_, _, _, _) => Task.FromResult<GenericDialogResultRef>(null!), () => Disposable.Empty, () => null!,
                () => { EngineLog.Info("Landing scene: quests"); return Task.CompletedTask; },
                hint, (available, success, lid, canExecute) => new ButtonWithHintViewModel(available, success, lid, canExecute, hint));
            // Cancelling the token is an ordinary way for the hub to end, so it is swallowed and
            // the delegate finishes normally; other exceptions still reach the caller.
            try { await s.Shell.Root.ShowDialog(hub, true, token); }
            catch (OperationCanceledException) { }
        };
        s.Landing = new LandingScreenViewModel(show, new SampleStarter(s.GameStarted), model,
            (_, _, _, _) => { EngineLog.Info("Landing scene: chest reward"); return Task.CompletedTask; },
            (from, to, _) => { EngineLog.Info($"Landing scene: level-up {from} to {to}"); return Task.CompletedTask; },
            EquipmentScene.Nothing.Of<IGameAnalytics>(),
            (region, _) => { EngineLog.Info("Landing scene: region " + region.id); return Task.CompletedTask; });
        s.Shell.Root.SetBackground(s.Landing);
        return s;
    }

    /// <summary>Play only toggles the scene's run flag, which the hub's play already logs.</summary>
    private sealed class SampleStarter(ReactiveProperty<bool> started) : IOfflineGameplayStarter
    {
        public ReadOnlyReactiveProperty<bool> gameStarted => started;

        /// <summary>
        /// Writes a log line and leaves the started flag as it is.
        /// </summary>
        public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) =>
            EngineLog.Info($"Landing scene: start {part} in {region.id}");
    }

    /// <summary>
    /// The meta model as the background reads it, over the sample player: its changes, its progression and no chest
    /// awards; every other member answers nothing.
    /// </summary>
    public class SampleModel : DispatchProxy
    {
        /// <summary>
        /// Set on the model, progression and chest proxies. The tutorial, quest and equipment
        /// proxies get none, so a case in Invoke that reads _meta must answer a member called on
        /// one of the first three.
        /// </summary>
        private SampleMeta _meta = null!;
        /// <summary>
        /// These hold the nested proxies and are filled on the main model alone, which hands them
        /// out through its property getters.
        /// </summary>
        private object? _progression;
        private object? _chests;
        private object? _tutorial, _quests, _equipment;
        /// <summary>
        /// The three tutorial entries are empty objects rather than null, so code that reads a
        /// field through them gets a default value instead of failing.
        /// </summary>
        private static readonly GameConfigRef s_config = new()
        {
            tutorialConfigRef = new TutorialConfigRef { equipmentTutorial = new(), equipmentUpgradeTutorial = new(), talentsTutorial = new() },
        };

        /// <summary>
        /// DispatchProxy creates its objects without constructor arguments, so the fields are
        /// filled in afterwards, through a cast to this class that each proxy derives from. All six
        /// proxies run the same Invoke.
        /// </summary>
        internal static IMetaModel Over(SampleMeta meta)
        {
            var model = Create<IMetaModel, SampleModel>();
            var self = (SampleModel)(object)model;
            self._meta = meta;
            var progression = Create<IMetaProgressionMetaModel, SampleModel>();
            ((SampleModel)(object)progression)._meta = meta;
            self._progression = progression;
            var chests = Create<IChestDistributorsModel, SampleModel>();
            ((SampleModel)(object)chests)._meta = meta;
            self._chests = chests;
            self._tutorial = Create<ITutorialModel, SampleModel>();
            self._quests = Create<IQuestsModel, SampleModel>();
            self._equipment = Create<IEquipmentMetaModel, SampleModel>();
            return model;
        }

        /// <summary>
        /// The choice goes by method name alone, whichever interface the call came through, so two
        /// interfaces with a member of the same name share one answer. The null at the end suits
        /// void and reference results; a member returning a bool or a number needs a case of its
        /// own.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) => method!.Name switch
        {
            "get_changed" => _meta.changed,
            "get_progression" => _progression,
            "get_chestDistributors" => _chests,
            "get_onChestAwarded" => Observable.Never<ChestClaimResult>(),
            "GetLastFanfareLevel" => _meta.GetLastFanfareLevel(),
            "GetCurrentLevel" => _meta.GetCurrentLevel(),
            "AdvanceFanfareLevel" => true,
            "ListRegions" => _meta.ListRegions(),
            "IsFanfareShown" => _meta.IsFanfareShown((RegionRef)args![0]!),
            "IsRegionUnlocked" => _meta.IsRegionUnlocked((RegionRef)args![0]!),
            "GetSelectedRegion" => _meta.GetSelectedRegion(),
            // What the hub reads: every screen open, no talent, item or quest to point at.
            "get_configRef" => s_config,
            "get_tutorial" => _tutorial,
            "get_quests" => _quests,
            "get_equipment" => _equipment,
            "HasFinishedMetaStep" => true,
            "GetAllTalents" => Array.Empty<TalentRef>(),
            "IsFeatureAvailable" or "HasAvailableTalentToPurchase" or "HasBetterEquipmentToWear" => false,
            _ => null,
        };
    }

    internal sealed class SampleMeta : ILandingMetaModel
    {
        /// <summary>
        /// One shared instance: the selected region is the same object as the listed one, so a
        /// lookup finds it whether it compares references or ids.
        /// </summary>
        private static readonly RegionRef s_region = new() { id = new Brask.Reference.EntityRefId("region_1"), orderN = 1, isNoFanfare = true };
        /// <summary>
        /// Each subscriber gets one signal at once and then completion: enough to read the state a
        /// single time, which suffices because the answers here are constant.
        /// </summary>
        public Observable<Unit> changed => Observable.Return(Unit.Default);
        /// <summary>
        /// Equal to GetCurrentLevel, so comparing the two shows no level gained; raise one of them
        /// alone and there is a gap to celebrate.
        /// </summary>
        public int GetLastFanfareLevel() => 3;
        public int GetCurrentLevel() => 3;
        public void AdvanceFanfareLevel(int level) { }
        public IReadOnlyList<RegionRef> ListRegions() => new[] { s_region };
        public bool IsFanfareShown(RegionRef region) => true;
        public bool IsRegionUnlocked(RegionRef region) => true;
        public void RegisterRegionFanfareShown(RegionRef region) { }
        public RegionRef? GetSelectedRegion() => s_region;
        /// <summary>
        /// Grants 100 of "sc" per level gained: from 3 to 5 that is 200. Equal levels still give an
        /// entry, with the amount 0.
        /// </summary>
        public IReadOnlyDictionary<Brask.Reference.EntityRefId, long> GetLevelRewards(int previous, int achieved) =>
            new Dictionary<Brask.Reference.EntityRefId, long> { [new Brask.Reference.EntityRefId("sc")] = 100 * (achieved - previous) };
    }
}
