/*
 * Adds locomotion commands, state queries and access to the camera rig to the weapon commands of
 * ICharacterWeaponView. It declares no events, so callers learn of attacks, reloads and consumable
 * use by polling. An instance is disposable, and whoever owns it must dispose of it when done.
 */
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The player's first-person hands-and-weapon view.</summary>
public interface IFirstPersonView : ICharacterWeaponView, IDisposable
{
    void Idle();
    void Move();
    void Sprint();
    void ContinueThrowGrenade();
    bool HasConsumableInUse();
    bool CurrentAnimationStateAllowsWeaponFire(float blendTimeThreshold);
    bool IsInPistol();
    bool IsInMelee();
    bool IsHidingThirdHand();
    bool IsThrowingGrenade();
    bool IsFiring();
    bool IsInReloadState();
    bool IsWaitingReloadComplete();
    void AllowReloadCompletion();
    void PollMeleeAttack(out bool attack);
    void PollConsumableUse(out bool use);
    void CreateWeapon(WeaponConfiguration configuration);
    bool IsCurrentWeapon(string weaponId);
    void PlayStepSFX(bool isSprint);
    void PlayDeadSFX();
    void PlaySlideState(int slideState);
    void OnViewAttach();
    bool IsInToolInteraction { get; }
    Transform CameraRootTransform { get; }
    Transform ModelRootTransform { get; }
    /// <summary>
    /// May be null, unlike the name beside it, so callers check it before use.
    /// </summary>
    RendererData? weaponFeatureData { get; }
    string weaponFeatureName { get; }
    IFirstPersonCameraView CameraController { get; }
}
