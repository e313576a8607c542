using Brask.Game.App.Root;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Regions;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Meta.Model;
using Common;
using Brask.Game.Ui.Meta.Tutorial;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>The main menu's openers and background over the meta scope's services.</summary>
public static class LandingScreens
{
    /// <summary>
    /// The hub opener: each call opens a new hub in the caller's layer and closes and disposes it when the token is
    /// cancelled (a run has started). Every press the hub hands on is logged.
    /// </summary>
    public static ShowLandingScreenContent Content(IRootViewModel root, ShowEquipmentScreen showInventoryScreen, ShowTalentsScreen showTalentsScreen,
        IOfflineGameplayStarter gameStarter, ShowSettingsMenuDelegate showSettingsMenu, TopPanelViewModelFactory topPanelFactory, IMetaModel meta,
        IMetaUIModel ui, RegionChestsViewModelFactory regionInfoFactory, BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory,
        BadgeTalentsViewModelFactoryDelegate badgeTalentsViewModelFactory, ShowGenericDialog showGenericDialog,
        EquipmentRecommendationBannerViewModelFactory recommendationBanner, BadgeQuestsButtonViewModelFactoryDelegate badgeQuestsViewModelFactory,
        ShowQuestsWindowDelegate showQuestsWindow, ShowLocalizedTextHint showHint, ButtonWithHintViewModelFactory buttonFactory,
        ShowRegionSelectScreen showRegions, IEngineLog log) => async (stack, token) =>
    {
        ShowLocalizedTextHint loggedHint = id => { log.Log("Hint: " + id.id); showHint(id); };
        var hub = new LandingScreenContentViewModel(stack, root, showInventoryScreen,
            (st, t) => { log.Log("Main menu: Talents"); return showTalentsScreen(st, t); },
            new LoggedStarter(gameStarter, log),
            t => { log.Log("Main menu: Settings"); showSettingsMenu(t); },
            topPanelFactory, meta, ui, regionInfoFactory, badgeEquipmentViewModelFactory, badgeTalentsViewModelFactory, showGenericDialog,
            recommendationBanner, badgeQuestsViewModelFactory,
            () => { log.Log("Main menu: Quests"); return showQuestsWindow(); },
            // The locked buttons' hints are logged like every other hint of the hub.
            loggedHint,
            (available, success, lid, canExecute) => new ButtonWithHintViewModel(available, success, lid, canExecute, loggedHint));
        // The scope's one region-select provider logs the press itself.
        using var regions = hub.regionSelectButton.Subscribe(_ => showRegions().ContinueWith(t => log.LogError("Region select failed: " + t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default));
        try
        {
            await root.ShowDialog(hub, true, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The run has started: the hub closes.
        }
        finally
        {
            hub.Dispose();
        }
    };

    /// <summary>The run starter as the hub sees it: each start is logged first.</summary>
    private sealed class LoggedStarter(IOfflineGameplayStarter starter, IEngineLog log) : IOfflineGameplayStarter
    {
        public ReadOnlyReactiveProperty<bool> gameStarted => starter.gameStarted;

        public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId)
        {
            log.Log("Main menu: Play");
            starter.Start(part, region, saved, map, weaponId, scenarioId);
        }
    }

    /// <summary>The level-up fanfare opener: a failure ends its task.</summary>
    public static ShowLevelUpFanfares LevelUpFanfares(IRootViewModel root, ILandingMetaModel meta, MetaExperienceRef? experience, IEngineLog log,
        Brask.Game.Ui.Meta.Widgets.ItemsToViewModelCollection items) => (from, to, token) =>
        ShowLevelUpFanfare(root, meta, experience, from, to, log, token, items);

    /// <summary>The level-up fanfare as the background starts it: without waiting, so a failure is logged here.</summary>
    public static ShowLevelUpFanfares Logged(ShowLevelUpFanfares fanfare, IEngineLog log) => (from, to, token) =>
        ShowLogged(() => fanfare(from, to, token), $"Level-up fanfare {from} to {to}", log, token);

    /// <summary>The region fanfare as the background starts it: without waiting, so a failure is logged here.</summary>
    public static ShowRegionUnlockFanfare Logged(ShowRegionUnlockFanfare fanfare, IEngineLog log) => (region, token) =>
        ShowLogged(() => fanfare(region, token), "Region fanfare " + region.id, log, token);

    /// <summary>Shows the fanfare from <paramref name="from"/> to <paramref name="to"/> and disposes it once it has closed.</summary>
    public static async Task ShowLevelUpFanfare(IRootViewModel root, ILandingMetaModel meta, MetaExperienceRef? experience, int from, int to, IEngineLog log,
        CancellationToken token, Brask.Game.Ui.Meta.Widgets.ItemsToViewModelCollection items)
    {
        log.Log($"Level-up fanfare: {from} to {to}");
        LevelUpFanfareTemplates.EnsureRegistered(World.Current.Resources);
        using var fanfare = new LevelUpFanfareViewModel(meta, items, experience, to, from);
        await root.ShowDialog(fanfare, true, token);
    }

    private static async Task ShowLogged(Func<Task> show, string what, IEngineLog log, CancellationToken token)
    {
        try
        {
            await show();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            log.LogError($"{what} failed: {e}");
        }
    }
}
