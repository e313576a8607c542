namespace Brask.Game.Battle.Views;

/// <summary>The Dodger's dodge animation.</summary>
public interface ICharacterDodgeAnimation
{
    void PlayDodge(bool dodgeRight, float duration);
}
