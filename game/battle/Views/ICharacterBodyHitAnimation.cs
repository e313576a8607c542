namespace Brask.Game.Battle.Views;

/// <summary>The body-hit reaction of a character.</summary>
public interface ICharacterBodyHitAnimation
{
    void PlayBodyHit();
}
