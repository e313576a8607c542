using Brask.Game.Battle.Hud.Dialogs;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Battle;

/// <summary>A player at a run's end: taps whichever button the shown result screen offers.</summary>
internal static class ResultScreenTaps
{
    /// <summary>Clicks "take rewards" once it shows, else the tap to continue once it takes input; closed screens are left alone.</summary>
    public static void Answer()
    {
        foreach (var screen in SceneObject.FindAll<MissionResultScreen>())
        {
            if (screen.Closed) continue;
            var button = screen._takeRewards is { SceneObject.ActiveInHierarchy: true } take ? take
                : screen._tap is { SceneObject.ActiveInHierarchy: true } tap ? tap : null;
            button?.OnPointerClick(new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left });
        }
    }
}
