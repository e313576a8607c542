namespace Brask.Game.Ui;

/// <summary>The player's saved settings (sensitivity, aim assistance, first-battle flag, play-time milestone).</summary>
public interface IPersistentSettings
{
}
