/*
 * Carries weapon commands into a view, plus one query, PollMeleeHit, which answers through an out
 * parameter.
 */
using Brask.Game.Battle.Weapons;

namespace Brask.Game.Battle.Views;

/// <summary>A view that shows the weapon.</summary>
public interface ICharacterWeaponView
{
    void StartThrowGrenade();
    void SetCarryState(bool isCarry);
    void Fire();
    void Reload(ReloadWeaponType reloadWeaponType, float multiplier);
    void SetWeapon(string weaponId);
    void PollMeleeHit(out bool hit);
}
