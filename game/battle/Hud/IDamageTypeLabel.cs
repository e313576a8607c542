namespace Brask.Game.Battle.Hud;

/// <summary>The label of the kind of the player's last notable hit (instant kill, critical, headshot).</summary>
public interface IDamageTypeLabel
{
    void SetText(string text);
}
