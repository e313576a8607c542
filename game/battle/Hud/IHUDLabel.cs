namespace Brask.Game.Battle.Hud;

/// <summary>A HUD text label.</summary>
public interface IHUDLabel
{
    string text { set; }
}
