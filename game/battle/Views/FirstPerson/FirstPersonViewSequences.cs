/*
 * Turns requests for hands actions into a queue of tasks that drive the rig. A request normally
 * adds an instant task that sets the rig's logic state, followed by a wait task that watches the
 * owner. The queue is also the record of what is going on: whether a shot, reload, throw or hide
 * is pending is found by counting wait tasks of its type. Idle, move and sprint replace the
 * queue's movement action instead of adding a wait. OnViewAttach has to be called before
 * LateUpdate advances anything.
 */
using Brask.Game.Battle.Weapons;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// The first-person view's hands sequences: every fire, reload and throw request becomes tasks on one queue,
/// advanced once per frame after all updates once the battle has attached the view.
/// </summary>
public sealed class FirstPersonViewSequences
{
    private readonly AnimationTasksManager _animationTasksManager = new();
    private readonly IFirstPersonHandsRig _rig;
    /// <summary>
    /// The delegates are bound once in the constructor, because passing the method itself would
    /// create a new delegate on each request.
    /// </summary>
    private readonly Action _actionSetLogicIdle;
    private readonly Action _actionSetLogicMove;
    private readonly Action _actionSetLogicSprint;
    private readonly Action _actionSetLogicFire;
    // Weapon switch routines: bound here like the logic actions, though no flow of this build switches weapons this way.
    private readonly Action _actionOnSwitchInterrupt;
    private readonly Action _actionOnSwitchComplete;
    private bool _isActive;

    public FirstPersonViewSequences(IFirstPersonHandsRig rig)
    {
        _rig = rig;
        _actionSetLogicIdle = SetLogicIdle;
        _actionSetLogicMove = SetLogicMove;
        _actionSetLogicSprint = SetLogicSprint;
        _actionSetLogicFire = SetLogicFire;
        _actionOnSwitchInterrupt = OnSwitchInterrupt;
        _actionOnSwitchComplete = OnSwitchComplete;
    }

    public AnimationTasksManager Tasks => _animationTasksManager;
    public bool IsActive => _isActive;

    private bool InThirdHand => _rig.Owner.IsCurrentWeaponStateActive(AnimState.LeftHand);
    /// <summary>
    /// Looks at the finish wait only; a completion wait still in the queue does not count as a
    /// queued reload here.
    /// </summary>
    private bool ReloadQueued => _animationTasksManager.GetTaskCount<WaitReloadFinishAnimationTask>() > 0;
    public bool IsHidingThirdHand => _animationTasksManager.GetTaskCount<WaitThirdHandHiddenAnimationTask>() > 0;
    public bool IsThrowingGrenade => _animationTasksManager.GetTaskCount<WaitThrowGrenadeAnimationTask>() > 0;
    public bool IsFiring => _animationTasksManager.GetTaskCount<WaitStateChangeAnimationTask>() > 0;
    public bool IsInReloadState => _rig.Owner.IsCurrentWeaponStateActive(AnimState.Reload);
    /// <summary>
    /// A rig without a reload wait has nothing to wait for, so the answer is true at once.
    /// Otherwise the completion wait has to be at the head of the queue.
    /// </summary>
    public bool IsWaitingReloadComplete => !_rig.HasReloadWait || _animationTasksManager.Peek() is WaitReloadCompletionTask;

    public void OnViewAttach() => _isActive = true;

    /// <summary>Run after all other updates of the frame.</summary>
    public void LateUpdate()
    {
        if (_isActive) _animationTasksManager.Update();
    }

    public void Shutdown() => _animationTasksManager.Shutdown();

    public void Idle() => _animationTasksManager.ReplaceMovementAction(_actionSetLogicIdle);
    public void Move() => _animationTasksManager.ReplaceMovementAction(_actionSetLogicMove);
    public void Sprint() => _animationTasksManager.ReplaceMovementAction(_actionSetLogicSprint);

    /// <summary>
    /// The choice is made when the action runs, not when Idle was called. While the LeftHand state
    /// is active the logic becomes FreeHand, and InIdle is called in both cases.
    /// </summary>
    private void SetLogicIdle()
    {
        _rig.SetLogic(InThirdHand ? AnimationLogicState.FreeHand : AnimationLogicState.Idle);
        _rig.InIdle();
    }

    private void OnSwitchInterrupt()
    {
        _rig.Owner.InstantHideWeapon();
        OnSwitchComplete();
    }

    // The view keeps no pistol flag or id of its own (no flow sets them), so only the owner's pistol view is switched off.
    private void OnSwitchComplete()
    {
        _rig.Owner.pistolViewEnabled = false;
        SetLogicIdle();
    }

    private void SetLogicMove()
    {
        _rig.SetLogic(AnimationLogicState.Move);
        _rig.InMove();
    }

    private void SetLogicSprint()
    {
        _rig.SetLogic(AnimationLogicState.Sprint);
        _rig.InSprint();
    }

    private void SetLogicFire() => _rig.SetLogic(AnimationLogicState.Fire);

    // At most two shots wait in the queue; further shots are dropped until one completes.
    public void Fire()
    {
        // With no or one shot waiting a new one is accepted; with two it is dropped, and so is any
        // shot while a reload's finish wait is queued.
        if (_animationTasksManager.GetTaskCount<WaitStateChangeAnimationTask>() >= 2 || ReloadQueued) return;
        _animationTasksManager.AddInstantTask(_actionSetLogicFire);
        _animationTasksManager.AddAnimationTask(new WaitStateChangeAnimationTask(_rig.Owner));
    }

    public void Reload(ReloadWeaponType type, float multiplier)
    {
        if (type == ReloadWeaponType.Continue)
        {
            ContinueReload(multiplier);
            return;
        }
        if (ReloadQueued) return;
        // The timings are set inside the task, so a reload requested behind a waiting shot leaves
        // the rig's timings alone until its own turn comes.
        _animationTasksManager.AddInstantTask(() =>
        {
            _rig.SetReloadTimings(type, multiplier);
            _rig.SetLogic(AnimationLogicState.Reload);
        });
        _animationTasksManager.AddAnimationTask(new WaitReloadFinishAnimationTask(_rig.Owner));
        // This second wait ends when AllowReloadCompletion marks it completed, unless it is
        // cleared or interrupted first.
        if (_rig.HasReloadWait) _animationTasksManager.AddAnimationTask(new WaitReloadCompletionTask());
        _animationTasksManager.ReplaceMovementAction(_actionSetLogicIdle);
    }

    private void ContinueReload(float multiplier)
    {
        // Has to come before the new tasks are added: it clears what stands ahead of a completion
        // wait, which could otherwise be this part's own tasks. There is no ReloadQueued check, so
        // every call adds another part.
        AllowReloadCompletion();
        _animationTasksManager.AddInstantTask(() =>
        {
            _rig.SetReloadTimings(ReloadWeaponType.Continue, multiplier);
            _rig.SetLogic(AnimationLogicState.Reload);
            _rig.PlayReloadIdle();
        });
        _animationTasksManager.AddAnimationTask(new WaitReloadFinishAnimationTask(_rig.Owner));
        if (_rig.HasReloadWait) _animationTasksManager.AddAnimationTask(new WaitReloadCompletionTask());
    }

    /// <summary>
    /// Drops the tasks ahead of the completion wait, then completes that wait. With no completion
    /// wait left in the queue, the second step does nothing.
    /// </summary>
    public void AllowReloadCompletion()
    {
        _animationTasksManager.ClearAllTasksBefore<WaitReloadCompletionTask>(false);
        _animationTasksManager.GetFirstTaskOccurence<WaitReloadCompletionTask>()?.SetCompleted();
    }

    /// <summary>Interrupts every queued task (their callbacks run) before the owner switches weapons.</summary>
    public void InterruptAllTasks() => _animationTasksManager.InterruptAllTasks();

    public void StartThrowGrenade()
    {
        if (IsThrowingGrenade) return;
        // The throw does not line up behind shots or a reload; they are interrupted first.
        _animationTasksManager.InterruptAllTasks();
        _animationTasksManager.AddInstantTask(() =>
        {
            _rig.StartThrowGrenade();
            _rig.PlayThrowSFX();
        });
        _animationTasksManager.AddAnimationTask(new WaitThrowGrenadeAnimationTask(_rig.Owner));
    }

    public void ContinueThrowGrenade()
    {
        // Valid only after StartThrowGrenade, while its wait is still queued. This has to be
        // tested before the interrupt, which ends that wait.
        if (!IsThrowingGrenade) return;
        _animationTasksManager.InterruptAllTasks();
        // Set after the interrupt, because the callbacks it runs may include a hide's onEnd, which
        // puts this same weight to 0.
        _rig.SetLayer1Weight(1f);
        _rig.TriggerThrowGrenade();
        // HideThirdHand is both given to the wait and queued behind it; the guard inside it turns
        // the second call away while the first one's hide is still pending.
        _animationTasksManager.AddAnimationTask(new WaitThrowGrenadeAnimationTask(_rig.Owner, HideThirdHand));
        _animationTasksManager.AddInstantTask(HideThirdHand);
    }

    private void HideThirdHand()
    {
        if (!InThirdHand || IsHidingThirdHand) return;
        // Placed ahead of the switch to Idle, so that a throw queued in the meantime can cancel
        // the steps up to the hide wait before they change the controller.
        _animationTasksManager.AddInstantTask(CheckThirdHandHide);
        _animationTasksManager.AddInstantTask(() => _rig.SetControllerLogic(AnimationLogicState.Idle));
        _animationTasksManager.AddAnimationTask(new WaitThirdHandHiddenAnimationTask(_rig.Owner, onEnd: () => _rig.SetLayer1Weight(0f)));
    }

    // A pending hide gives way to a newer throw.
    private void CheckThirdHandHide()
    {
        if (IsThrowingGrenade) _animationTasksManager.ClearAllTasksBefore<WaitThirdHandHiddenAnimationTask>(true);
    }
}
