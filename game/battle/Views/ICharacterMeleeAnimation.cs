namespace Brask.Game.Battle.Views;

/// <summary>Plays a bot's melee attack.</summary>
public interface ICharacterMeleeAnimation
{
    void PlayMeleeAttack();
}
