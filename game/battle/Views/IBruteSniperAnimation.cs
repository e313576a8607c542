/*
 * Contract for triggering the Brute's attacks and death and switching its enraged and aiming
 * states.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>The Brute bot's view.</summary>
public interface IBruteSniperAnimation
{
    void PlayDeath();
    void PlayMeleeAttack();
    void PlayAttack();
    void SetEnraged(bool isEnraged);
    void SetAimingEnabled(bool aimingEnabled);
    Vector3 legPosition { get; }
}
