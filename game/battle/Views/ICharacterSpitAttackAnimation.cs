using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>Plays a bot's spit attack.</summary>
public interface ICharacterSpitAttackAnimation
{
    void PlaySpitAttack();
    Vector3 spitStartPosition { get; }
}
