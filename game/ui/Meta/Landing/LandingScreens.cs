using Brask.Game.App.Root;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Regions;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>The main menu's openers and background over the meta scope's services.</summary>
public static class LandingScreens
{
    /// <summary>
    /// The hub opener: each call opens a new hub in the caller's layer over a fresh view of the rules and closes and
    /// disposes it when the token is cancelled (a run has started).
    /// </summary>
    public static ShowLandingScreenContent Content(IRootViewModel root, IOfflineGameplayStarter starter, Func<RulesLandingMetaModel> newMeta, IEngineLog log,
        ShowSettingsMenuDelegate? showSettings = null, LandingHubServices? services = null, ShowRegionSelectScreen? showRegions = null) => async (stack, token) =>
    {
        using var meta = newMeta();
        using var gameStarted = new ReactiveProperty<bool>(IsStarted(starter));
        using var follow = starter.gameStarted.Subscribe(started => gameStarted.Value = started);
        var hub = new LandingScreenContentViewModel(stack, meta, gameStarted,
            (part, region) =>
            {
                log.Log("Main menu: Play");
                starter.Start(part, region!, null, null, null, null);
                // The start may already have replaced this menu (and disposed its flag) before it returns.
                if (!gameStarted.IsDisposed) gameStarted.Value = IsStarted(starter);
            },
            () =>
            {
                log.Log("Main menu: Settings");
                showSettings?.Invoke(CancellationToken.None);
            },
            // Without the menu's services the equipment and talents buttons only log.
            () => log.Log("Main menu: Equipment"),
            () => log.Log("Main menu: Talents"),
            // The scope's one region-select provider, which logs the press itself; without it the button only logs.
            () =>
            {
                if (showRegions is null)
                {
                    log.Log("Main menu: Regions");
                    return;
                }
                showRegions().ContinueWith(t => log.LogError("Region select failed: " + t.Exception!.GetBaseException()),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            },
            services is { } hubServices ? hubServices with
            {
                showTalentsScreen = (st, t) => { log.Log("Main menu: Talents"); return hubServices.showTalentsScreen(st, t); },
                showQuestsWindow = hubServices.showQuestsWindow is { } quests ? () => { log.Log("Main menu: Quests"); return quests(); } : null,
                // The locked buttons' hints are logged like every other hint of the hub.
                showHint = id => { log.Log("Hint: " + id.id); hubServices.showHint(id); },
                buttonFactory = (available, success, lid, canExecute) => new ButtonWithHintViewModel(available, success, lid, canExecute,
                    id => { log.Log("Hint: " + id.id); hubServices.showHint(id); }),
            } : null);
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

    private static bool IsStarted(IOfflineGameplayStarter starter) => starter.gameStarted.CurrentValue;
}
