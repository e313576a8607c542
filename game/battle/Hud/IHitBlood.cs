namespace Brask.Game.Battle.Hud;

/// <summary>The blood overlay of the player's health.</summary>
public interface IHitBlood
{
    void HandleFillCoefChanged(float fillCoef);
}
