/*
 * Turns battle commands into animator triggers and flags for a boss model, and reports where its
 * bones are. Awake gives the aiming controller the transform it works on; after that a caller sets
 * an aim point and calls UpdateAimLook. The animator's aiming flag and the aiming controller are
 * switched by two separate methods, so setting one leaves the other as it was.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>The brute sniper's model: stomp, aimed shot with its laser dummies, rage and aiming flags.</summary>
public class BruteSniperAnimation : BossAnimationBase, IBruteSniperAnimation, ICharacterShooterAnimation
{
    public Transform? _headDummy;
    public Transform? _stompLegDummy;
    public Transform? _pelvisDummy;
    public Transform? _muzzleBone;
    public Transform? _beamBone;
    public Transform? _aimingTransform;
    public BotAnimationAimingController? _aimingController;

    protected override void Awake()
    {
        base.Awake();
        _aimingController!.SetupAimTransform(_aimingTransform);
    }

    public virtual void PlayMeleeAttack() => Trigger(AnimationControllerConsts.StompName);

    public virtual void PlayAttack()
    {
        Action(2);
        Trigger(AnimationControllerConsts.AttackName);
    }

    public virtual void SetEnraged(bool isEnraged) => _animator.SetBool(AnimationControllerConsts.EnragedName, isEnraged);

    public virtual void SetAimingEnabled(bool aimingEnabled) => _animator.SetBool(AnimationControllerConsts.AimingName, aimingEnabled);

    /// <summary>
    /// The transforms carry no run-time check, so one left unassigned throws when its position is
    /// read.
    /// </summary>
    public virtual Vector3 legPosition => _stompLegDummy!.Position;

    public Vector3 headDummyPosition => _headDummy!.Position;
    public Vector3 pelvisDummyPosition => _pelvisDummy!.Position;
    public Vector3 beamPosition => _beamBone!.Position;
    public Vector3 muzzlePosition => _muzzleBone!.Position;
    public Vector3 muzzleForward => _muzzleBone!.Forward;
    // One unit behind the muzzle, so that a ray from it cannot start inside what it hits.
    public Vector3 beamRaycastPosition => muzzlePosition - muzzleForward;
    /// <summary>
    /// The offset runs back along the barrel: a muzzle at (0, 1, 5) facing (0, 0, 1) gives (0, 1,
    /// 4).
    /// </summary>
    public Vector3 muzzlePositionWithOffset => muzzlePosition - muzzleForward;

    public void SetAimingControllerEnabled(bool aimingEnabled) => _aimingController!.SetAimingEnabled(aimingEnabled);

    public void SetAimPoint(Vector3 aimPoint)
    {
        // This stores the point and nothing more; UpdateAimLook is a separate call.
        _aimingController!._aimPoint = aimPoint;
    }

    public void UpdateAimLook() => _aimingController!.UpdateAimLook();
}
