using Brask.Game.App.Root;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>Builds the main menu's background and its hub over the meta scope's services.</summary>
public static class LandingScreens
{
    public static LandingScreenViewModel Create(IRootViewModel root, IOfflineGameplayStarter starter, RulesLandingMetaModel meta, IEngineLog log)
    {
        // The starter rebuilds the menu after every run, so one background sees one run start at most.
        var gameStarted = new ReactiveProperty<bool>(IsStarted(starter));
        ShowLandingScreenContent showContent = async (stack, token) =>
        {
            var hub = new LandingScreenContentViewModel(stack, meta, gameStarted,
                (part, region) =>
                {
                    log.Log("Main menu: Play");
                    starter.Start(part, region, null, null, null, null);
                    gameStarted.Value = IsStarted(starter);
                },
                // Stand-ins until the settings, equipment and talents screens are opened from here.
                () => log.Log("Main menu: Settings"),
                () => log.Log("Main menu: Equipment"),
                () => log.Log("Main menu: Talents"));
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
        var background = new LandingScreenViewModel(showContent, gameStarted, meta,
            // Logged until the level-up and region fanfares are shown here.
            (from, to, _) => { log.Log($"Level-up fanfare: {from} to {to}"); return Task.CompletedTask; },
            (region, _) => { log.Log("Region unlocked fanfare: " + region.id); return Task.CompletedTask; });
        background.Add(gameStarted);
        background.Add(meta);
        return background;
    }

    private static bool IsStarted(IOfflineGameplayStarter starter) => starter is OfflineGameplayStarter { isGameplayStarted: true };
}
