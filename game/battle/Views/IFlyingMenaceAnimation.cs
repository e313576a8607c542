namespace Brask.Game.Battle.Views;

/// <summary>The FlyingMenace bot's view.</summary>
public interface IFlyingMenaceAnimation
{
    void PlayDeath();
    void PlaySpawnAttack();
}
