/*
 * Attacks start and end by command, while callers ask WasShotFired and read fireStartPosition.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>The Zyborg bot's view.</summary>
public interface IZyborgAnimation
{
    void PlayDeath();
    void PlayMeleeAttack();
    void PlayAttackStart();
    void PlayAttackEnd();
    bool WasShotFired();
    Vector3 fireStartPosition { get; }
}
