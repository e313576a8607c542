using Brask.Game.Battle.Weapons;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// What the first-person view's sequences drive: the weapon owner's logic, the hands animation controller and the
/// camera rig's movement mode. The first-person view answers it from its weapon owner and camera controller.
/// </summary>
public interface IFirstPersonHandsRig
{
    IFirstPersonWeaponViewOwner Owner { get; }
    /// <summary>The owner's `SetLogic`: records the state and writes it to the animator.</summary>
    void SetLogic(AnimationLogicState state);
    /// <summary>Writes the controller's logic directly, leaving the owner's recorded state as it is.</summary>
    void SetControllerLogic(AnimationLogicState state);
    void SetLayer1Weight(float weight);
    void TriggerThrowGrenade();
    void StartThrowGrenade();
    void PlayThrowSFX();
    void PlayReloadIdle();
    bool HasReloadWait { get; }
    void SetReloadTimings(ReloadWeaponType type, float multiplier);
    void InIdle();
    void InMove();
    void InSprint();
}
