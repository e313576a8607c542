namespace Brask.Game.Battle.Hud;

/// <summary>A HUD button.</summary>
public interface IHUDButton
{
    bool IsPressed { get; }

    /// <summary>Shown and usable or not.</summary>
    bool Activity { get; set; }

    /// <summary>Whether the button was pressed since the last query.</summary>
    void GetWasPressed(out bool wasPressed);
}
