/*
 * Implements the write-only text contract through which HUD code addresses labels.
 */
namespace Brask.Game.Battle.Hud;

/// <summary>The HUD text label.</summary>
public class HUDLabel : IHUDLabel
{
    public string text
    {
        set => throw new NotImplementedException("HUDLabel.text is not built yet.");
    }
}
