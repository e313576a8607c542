using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>What the hub's background does with an awarded chest: the logged reward dialog, and the analytics to report to.</summary>
public static class ChestRewards
{
    public static LandingChestRewards For(Observable<ChestClaimResult> awarded, IReference reference, ShowGenericReward show,
        IGameAnalytics analytics, IEngineLog log) => new(awarded, Dialog(show, log), analytics, reference);

    /// <summary>The reward dialog of a chest, each opening logged with the rewards it shows.</summary>
    public static ShowChestReward Dialog(ShowGenericReward show, IEngineLog log) => (stack, caption, rewards, token) =>
    {
        log.Log("Chest reward: " + string.Join(", ", rewards.Select(r => $"{r.Key.id} x{r.Value}")));
        // The reward dialog's template is built on demand, like the hub's own.
        WidgetTemplates.EnsureRegistered(World.Current.Resources);
        return show(stack, caption, rewards.ToDictionary(r => r.Key, r => r.Value), token);
    };
}
