using Brask.Game.App.Root;
using Brask.Game.Ui.Meta.Widgets;
using Platform.Engine;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>The reward dialog the hub's background shows for an awarded chest.</summary>
public static class ChestRewards
{
    /// <summary>The reward dialog of a chest, each opening logged with the rewards it shows.</summary>
    public static ShowGenericReward Dialog(ShowGenericReward show, IEngineLog log) => (stack, caption, rewards, token) =>
    {
        log.Log("Chest reward: " + string.Join(", ", rewards.Select(r => $"{r.Key.id} x{r.Value}")));
        // The reward dialog's template is built on demand, like the hub's own.
        WidgetTemplates.EnsureRegistered(World.Current.Resources);
        return show(stack, caption, rewards, token);
    };
}
