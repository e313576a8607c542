/*
 * Steps that a hands queue runs one after another: run an action, wait a time, or wait for
 * something the weapon's owner reports. The queue calls Update on its head until that returns
 * true, then Finish; a task dropped early gets Interrupt or Stop instead. AnimationTaskBase
 * supplies the shared life cycle: Start runs once on the first Update, so timers and flags count
 * from reaching the head and not from queuing. The subclasses differ in their condition, which is
 * a clock, a flag set by an event, or a poll of the animator state.
 */
using Platform.Engine;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>A step of a hands sequence: an action, or a wait for something the animator reports.</summary>
public interface IAnimationTask
{
    /// <summary>
    /// True means the task is done; the queue then removes it and calls Finish.
    /// </summary>
    bool Update();
    void Interrupt();
    void Finish();
    /// <summary>
    /// Leaves the queue without running the interrupt or end callback, but still releases event
    /// subscriptions.
    /// </summary>
    void Stop();
}

public abstract class AnimationTaskBase : IAnimationTask
{
    /// <summary>
    /// Without a condition or an override of CheckCondition the task counts as unfinished and
    /// blocks the queue until it is interrupted or stopped.
    /// </summary>
    protected Func<bool>? _checkCondition;
    protected Action? _onInterrupt;
    protected Action? _onEnd;
    private bool _started;

    public bool Update()
    {
        // Start and the first check happen in the same call, so a task whose condition already
        // holds finishes in the frame it becomes the head.
        if (!_started)
        {
            _started = true;
            Start();
        }
        return CheckCondition();
    }

    protected virtual void Start() { }
    protected virtual bool CheckCondition() => _checkCondition?.Invoke() ?? false;
    public virtual void Interrupt() => _onInterrupt?.Invoke();
    public virtual void Finish() => _onEnd?.Invoke();
    public virtual void Stop() { }

    // Engine game time, unless a test supplies its own clock.
    protected static float Now(Func<float>? clock) => clock?.Invoke() ?? Time.Now;
}

public sealed class InstantAnimationTask : AnimationTaskBase
{
    /// <summary>
    /// The action is stored as the end callback, so it runs from Finish, after the queue has
    /// removed the task.
    /// </summary>
    public InstantAnimationTask(Action action) => _onEnd = action;
    protected override bool CheckCondition() => true;
    /// <summary>
    /// An instant task dropped from the queue simply does not run its action.
    /// </summary>
    public override void Interrupt() { }
}

public sealed class WaitAnimationTask : AnimationTaskBase
{
    private readonly float _duration;
    private readonly Func<float>? _clock;
    private float _endTime;

    public WaitAnimationTask(float duration, Action? onInterrupt = null, Action? onEnd = null, Func<float>? clock = null)
    {
        _duration = duration;
        _onInterrupt = onInterrupt;
        _onEnd = onEnd;
        _clock = clock;
    }

    /// <summary>
    /// With a duration of 0.5 and a first Update at 10.0 the end time is 10.5. The comparison is
    /// strict, so even a duration of 0 needs a later clock reading than the one taken here.
    /// </summary>
    protected override void Start() => _endTime = Now(_clock) + _duration;
    protected override bool CheckCondition() => Now(_clock) > _endTime;
}

public sealed class WaitReloadCompletionTask : AnimationTaskBase
{
    private bool _isCompleted;
    /// <summary>
    /// Start does not clear this flag, so completion may be announced while the task is still
    /// queued, and it then passes on its first Update.
    /// </summary>
    public void SetCompleted() => _isCompleted = true;
    protected override bool CheckCondition() => _isCompleted;
}

public sealed class WaitReloadFinishAnimationTask : AnimationTaskBase
{
    private readonly IFirstPersonWeaponViewOwner _firstPersonWeaponOwner;
    private bool _reloadFinished;

    // Subscribes when queued; the flag is cleared when the task reaches the head.
    public WaitReloadFinishAnimationTask(IFirstPersonWeaponViewOwner owner, Action? onInterrupt = null, Action? onEnd = null)
    {
        _firstPersonWeaponOwner = owner;
        _onInterrupt = onInterrupt;
        _onEnd = onEnd;
        owner.OnReloadFinished += OnReloadFinished;
    }

    private void OnReloadFinished() => _reloadFinished = true;
    protected override void Start() => _reloadFinished = false;
    protected override bool CheckCondition() => _reloadFinished;
    /// <summary>
    /// Interrupt, Finish and Stop all unsubscribe; a way out that skipped it would leave the
    /// owner's event holding this task.
    /// </summary>
    public override void Interrupt() { base.Interrupt(); Unsubscribe(); }
    public override void Finish() { base.Finish(); Unsubscribe(); }
    public override void Stop() => Unsubscribe();
    private void Unsubscribe() => _firstPersonWeaponOwner.OnReloadFinished -= OnReloadFinished;
}

public sealed class WaitStateChangeAnimationTask : AnimationTaskBase
{
    private readonly IFirstPersonWeaponViewOwner _firstPersonWeaponOwner;
    private bool _stateChanged;

    public WaitStateChangeAnimationTask(IFirstPersonWeaponViewOwner owner, Action? onInterrupt = null, Action? onEnd = null)
    {
        _firstPersonWeaponOwner = owner;
        _onInterrupt = onInterrupt;
        _onEnd = onEnd;
        owner.OnFireFinished += OnStateChanged;
        owner.OnWeaponChanged += OnStateChanged;
    }

    private void OnStateChanged() => _stateChanged = true;
    /// <summary>
    /// A shot or weapon change that ended while earlier tasks were running must not count, so the
    /// wait begins afresh here.
    /// </summary>
    protected override void Start() => _stateChanged = false;
    protected override bool CheckCondition() => _stateChanged;
    public override void Interrupt() { base.Interrupt(); Unsubscribe(); }
    public override void Finish() { base.Finish(); Unsubscribe(); }
    public override void Stop() => Unsubscribe();

    /// <summary>
    /// Must mirror the two subscriptions of the constructor.
    /// </summary>
    private void Unsubscribe()
    {
        _firstPersonWeaponOwner.OnFireFinished -= OnStateChanged;
        _firstPersonWeaponOwner.OnWeaponChanged -= OnStateChanged;
    }
}

public sealed class WaitThirdHandHiddenAnimationTask : AnimationTaskBase
{
    private readonly IFirstPersonWeaponViewOwner _firstPersonWeaponOwner;

    public WaitThirdHandHiddenAnimationTask(IFirstPersonWeaponViewOwner owner, Action? onInterrupt = null, Action? onEnd = null)
    {
        _firstPersonWeaponOwner = owner;
        _onInterrupt = onInterrupt;
        _onEnd = onEnd;
    }

    /// <summary>
    /// Polled, not event driven: if the left-hand state is not active at the first check, the wait
    /// ends at once.
    /// </summary>
    protected override bool CheckCondition() => !_firstPersonWeaponOwner.IsCurrentWeaponStateActive(AnimState.LeftHand);
}

public sealed class WaitThrowGrenadeAnimationTask : AnimationTaskBase
{
    /// <summary>The wait gives up this many seconds after it reached the head.</summary>
    public const float MaxDuration = 2.0f;

    private readonly IFirstPersonWeaponViewOwner _firstPersonWeaponOwner;
    private readonly Func<float>? _clock;
    private float _throwGrenadeStart;
    private bool _throwGrenadeStarted;

    public WaitThrowGrenadeAnimationTask(IFirstPersonWeaponViewOwner owner, Action? onInterrupt = null, Action? onEnd = null, Func<float>? clock = null)
    {
        _firstPersonWeaponOwner = owner;
        _onInterrupt = onInterrupt;
        _onEnd = onEnd;
        _clock = clock;
    }

    protected override void Start()
    {
        _throwGrenadeStart = Now(_clock);
        _throwGrenadeStarted = false;
    }

    /// <summary>
    /// Waits for the throw state to be entered and then left. Reaching the head at 10.0, entering
    /// at 10.1 and leaving at 11.0 ends the wait at 11.0; if the state is not entered, it ends once
    /// the clock passes 12.0.
    /// </summary>
    protected override bool CheckCondition()
    {
        var active = _firstPersonWeaponOwner.IsCurrentWeaponStateActive(AnimState.ThrowingGrenade);
        if (_throwGrenadeStarted && !active) return true;
        if (!_throwGrenadeStarted && active)
        {
            _throwGrenadeStarted = true;
            return false;
        }
        // The limit also applies while the throw state is active, and it is measured from the head
        // time, not from the entry.
        return Now(_clock) > _throwGrenadeStart + MaxDuration;
    }
}
