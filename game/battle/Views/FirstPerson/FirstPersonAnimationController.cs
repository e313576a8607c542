/*
 * Turns calls from the battle code into parameters and state changes of one hands animator,
 * addressed by the ids in AnimationControllerConsts. Most methods are plain writes, but three
 * paths keep state between calls. Clip events raise the melee and consumable flags, which the poll
 * methods read and clear. A request for the reload idle is remembered until WaitReload reports
 * that the wait state is active. The fire flag depends on the logic state already written to the
 * animator, so SwitchLogic has to come before SetShouldFire when both change.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using C = Brask.Game.Battle.Views.AnimationControllerConsts;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>The triggers the first-person hands controller declares.</summary>
public enum AnimationTriggers
{
    /// <summary>
    /// TriggerEvent maps these values to parameter ids; a value added here without a case there
    /// only logs a warning.
    /// </summary>
    HideWeapon = 0,
    ThrowGrenade = 1,
    HidePistol = 2,
    MeleeAttack = 3,
    UseConsumable1 = 4,
    UseConsumable2 = 5,
    BombInteraction = 6,
    DefibrillatorInteraction = 7,
}

/// <summary>Everything code writes to a first-person weapon's hands animator.</summary>
public interface IFirstPersonAnimationController
{
    void SwitchLogic(AnimationLogicState state);
    void SwitchAim(VarnokWeaponAimStates state);
    void TriggerEvent(AnimationTriggers trigger);
    void SetShouldFire(bool shouldFire);
    void SetLayerWeight(int layerIndex, float weight);
    void SetPlaybackDuration(float value);
    void SetPlaybackSpeedAim(float value);
    void SetPlaybackSpeedScopeOut(float value);
    void SetPlaybackSpeedWeaponUp(float value);
    void SetPlaybackSpeedWeaponDown(float value);
    void SetPlaybackSpeedFire(float value);
    void SetPlaybackSpeedReload(float value);
    void SetPlaybackQuickReload(bool value);
    void SetPlaybackSpeedLeftHandIn(float value);
    void SetPlaybackSpeedLeftHandOut(float value);
    void SetPlaybackSpeedPistolIn(float value);
    void SetPlaybackSpeedPistolOut(float value);
    void SetBoltActionInScope(bool value);
    /// <summary>
    /// Reading consumes the result, so a single caller should poll it.
    /// </summary>
    bool PollMeleeAttack();
    bool PollConsumableUse();
    void PlayHidden();
    void PlayReloadIdle();
    void WaitReload(bool enabled);
    void Reset();
    float GetLayerWeight(int layerIndex);
}

/// <summary>
/// The only writer of a first-person weapon's hands animator: logic and aim states, triggers, the fire flag,
/// playback speeds, layer weights, the hidden and reload-idle states.
/// </summary>
public sealed class FirstPersonAnimationController : Behaviour, IFirstPersonAnimationController
{
    public Animator _animator = null!;
    /// <summary>
    /// True while a reload idle has been asked for but the animator has not yet reported a
    /// reload-wait state.
    /// </summary>
    private bool _playerWaitReload;
    /// <summary>
    /// The last value passed to WaitReload.
    /// </summary>
    private bool _waitReloadEnabled;
    /// <summary>
    /// Raised by the clip event and lowered by the poll, so a hit is kept until someone asks for
    /// it.
    /// </summary>
    private bool _wasMeleeAttack;
    private bool _consumableUseComplete;

    public Animator? Animator => _animator;
    /// <summary>
    /// Tells a request that is still waiting from one already played.
    /// </summary>
    public bool IsReloadIdlePending => _playerWaitReload;

    /// <summary>
    /// Stays readable through the animator's integer parameter, which SetShouldFire uses to detect
    /// a reload.
    /// </summary>
    public void SwitchLogic(AnimationLogicState state) => _animator.SetInteger(C.LogicStateName, (int)state);

    public void SwitchAim(VarnokWeaponAimStates state) => _animator.SetInteger(C.AimStateName, (int)state);

    public void TriggerEvent(AnimationTriggers trigger)
    {
        // Resolves the trigger to its parameter id; 0 marks a value without a mapping.
        var id = trigger switch
        {
            AnimationTriggers.HideWeapon => C.HideWeaponName,
            AnimationTriggers.ThrowGrenade => C.ThrowGrenadeName,
            AnimationTriggers.HidePistol => C.HidePistolName,
            AnimationTriggers.MeleeAttack => C.MeleeAttackName,
            AnimationTriggers.UseConsumable1 => C.UseConsumable1Name,
            AnimationTriggers.UseConsumable2 => C.UseConsumable2Name,
            AnimationTriggers.BombInteraction => C.BombInteraction,
            AnimationTriggers.DefibrillatorInteraction => C.DefibrillatorInteraction,
            _ => 0,
        };
        if (id == 0)
        {
            // An unknown trigger is logged and dropped, leaving the animator untouched.
            EngineLog.Warning(string.Format("Unknown trigger {0}", trigger), this);
            return;
        }
        _animator.SetTrigger(id);
    }

    // A reloading hands controller never fires.
    public void SetShouldFire(bool shouldFire)
    {
        // The state is read back from the animator at the moment of the call. During Reload a
        // request for true is written as false, while false passes through in any state.
        var reloading = _animator.GetInteger(C.LogicStateName) == (int)AnimationLogicState.Reload;
        _animator.SetBool(C.ShouldFireName, shouldFire && !reloading);
    }

    public void SetLayerWeight(int layerIndex, float weight) => _animator.SetLayerWeight(layerIndex, weight);
    public float GetLayerWeight(int layerIndex) => _animator.GetLayerWeight(layerIndex);

    public void SetPlaybackDuration(float value) => _animator.SetFloat(C.PlaybackDuration, value);
    public void SetPlaybackSpeedAim(float value) => _animator.SetFloat(C.PlaybackSpeedAim, value);
    public void SetPlaybackSpeedScopeOut(float value) => _animator.SetFloat(C.PlaybackSpeedScopeOut, value);
    public void SetPlaybackSpeedWeaponUp(float value) => _animator.SetFloat(C.PlaybackSpeedWeaponUp, value);
    public void SetPlaybackSpeedWeaponDown(float value) => _animator.SetFloat(C.PlaybackSpeedWeaponDown, value);
    public void SetPlaybackSpeedFire(float value) => _animator.SetFloat(C.PlaybackSpeedFire, value);
    public void SetPlaybackSpeedReload(float value) => _animator.SetFloat(C.PlaybackSpeedReload, value);
    public void SetPlaybackQuickReload(bool value) => _animator.SetBool(C.PlaybackQuickReload, value);
    public void SetPlaybackSpeedLeftHandIn(float value) => _animator.SetFloat(C.PlaybackSpeedLeftHandIn, value);
    public void SetPlaybackSpeedLeftHandOut(float value) => _animator.SetFloat(C.PlaybackSpeedLeftHandOut, value);
    public void SetPlaybackSpeedPistolIn(float value) => _animator.SetFloat(C.PlaybackSpeedPistolIn, value);
    public void SetPlaybackSpeedPistolOut(float value) => _animator.SetFloat(C.PlaybackSpeedPistolOut, value);

    public void SetBoltActionInScope(bool value)
    {
        // The parameter is optional: a controller that does not declare it is left alone.
        if (HasParameter(C.BoltActionInScope)) _animator.SetBool(C.BoltActionInScope, value);
    }

    public bool PollMeleeAttack()
    {
        // Copy, clear, return: one clip event gives one true, and several events between two polls
        // still give one.
        var value = _wasMeleeAttack;
        _wasMeleeAttack = false;
        return value;
    }

    public bool PollConsumableUse()
    {
        // Same read-and-clear rule as PollMeleeAttack, with its own flag, so polling one does not
        // consume the other.
        var value = _consumableUseComplete;
        _consumableUseComplete = false;
        return value;
    }

    public void PlayHidden() => _animator.Play(C.HiddenName, 0);

    /// <summary>Plays "ReloadIdle" now inside a reload-wait state, otherwise once the animator reaches one.</summary>
    public void PlayReloadIdle()
    {
        // Pending is exactly the opposite of being in the wait state. Asked outside it, the flag
        // becomes true and nothing plays; the later WaitReload(true) calls this again, which
        // clears the flag and plays the state.
        _playerWaitReload = !_waitReloadEnabled;
        if (_waitReloadEnabled) _animator.Play(C.ReloadIdleName, 0, 0f);
    }

    public void WaitReload(bool enabled)
    {
        _waitReloadEnabled = enabled;
        // With enabled false a pending request goes through PlayReloadIdle and simply stays
        // pending, so leaving a wait state does not lose it.
        if (_playerWaitReload) PlayReloadIdle();
    }

    public void Reset()
    {
        // May be called before an animator has been assigned.
        if (_animator is null) return;
        _animator.Play(C.HiddenName, 0);
        _animator.SetInteger(C.LogicStateName, 0);
        _animator.SetInteger(C.AimStateName, 0);
        foreach (var id in new[] { C.HideWeaponName, C.ThrowGrenadeName, C.HidePistolName, C.MeleeAttackName, C.UseConsumable1Name, C.UseConsumable2Name, C.PlaybackQuickReload })
            _animator.SetBool(id, false);
        // Same guard as in SetBoltActionInScope, for controllers without this parameter.
        if (HasParameter(C.BoltActionInScope)) _animator.SetBool(C.BoltActionInScope, false);
    }

    public bool HasParameter(int nameHash) => AnimatorExtensions.HasParameter(_animator, nameHash);

    // Clip-event receivers.
    public void MeleeAttack() => _wasMeleeAttack = true;
    /// <summary>
    /// Called from the clip, possibly between two polls; the flag holds the event until
    /// PollConsumableUse takes it.
    /// </summary>
    public void ConsumableUse() => _consumableUseComplete = true;
}
