/*
 * Starts Zyborg's attack animations and relays the moments at which the clip fires. Awake
 * subscribes to the animator's events, a ShotFired event sets a flag, and WasShotFired hands that
 * flag over once to its caller.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>Zyborg's model: melee, a fire sequence whose shots its clip reports, and where the fire starts.</summary>
public class ZyborgAnimation : BossAnimationBase, IZyborgAnimation
{
    public Transform? _fireStart;

    bool _wasShotFired;

    protected override bool UsesMoveVariants => false;

    protected override void Awake()
    {
        base.Awake();
        BotKindAnimation.Events(_animator)?.Subscribe(OnAnimationEvent);
    }

    /// <summary>
    /// Mirrors Awake, so the event source does not go on calling a destroyed object.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        BotKindAnimation.Events(_animator)?.Unsubscribe(OnAnimationEvent);
    }

    void OnAnimationEvent(Animator3PEventsType type)
    {
        if (type == Animator3PEventsType.ShotFired) _wasShotFired = true;
    }

    public virtual void PlayMeleeAttack()
    {
        // Melee and fire share one trigger; the action number, 0 or 1, set first tells them apart.
        Action(0);
        Trigger(AnimationControllerConsts.AttackName);
    }

    public virtual void PlayAttackStart()
    {
        Action(1);
        Trigger(AnimationControllerConsts.AttackName);
        // Drops a shot left unread from an earlier sequence.
        _wasShotFired = false;
    }

    public virtual void PlayAttackEnd() => Action(0);

    /// <summary>
    /// Reading clears the flag, and several events between two reads count as one shot.
    /// </summary>
    public virtual bool WasShotFired()
    {
        var was = _wasShotFired;
        _wasShotFired = false;
        return was;
    }

    public virtual Vector3 fireStartPosition => _fireStart!.Position;

}
