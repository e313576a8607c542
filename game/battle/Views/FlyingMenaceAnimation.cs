/*
 * Drives the menace's animator while it lives and moves its body by hand once it falls. Update
 * writes the move and stun flags each frame until the clip's Fall event reaches Fall, after which
 * it only runs AdvanceFall. PlayDeath merely triggers the clip, so the drop waits for that event.
 * Enabling the object again returns it to the living state.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Views;

/// <summary>The flying menace's model: spit and spawn attacks, and after death a fall with gravity onto the ground below.</summary>
public class FlyingMenaceAnimation : Behaviour, IFlyingMenaceAnimation, ICharacterSpitAttackAnimation, ICharacterMoveAnimation
{
    public Animator _animator = null!;
    public Transform? _spitStart;

    bool _isMoving;
    bool _isDead;
    float _timeDead;
    float _deadHeightStart;

    public bool isStunned { get; set; }
    bool ICharacterMoveAnimation.isStunned { set => isStunned = value; }
    public bool isMoving { get => _isMoving; set => _isMoving = value; }
    public int jumpMode { set { } }
    // The menace has no root motion.
    public Vector3 animVelocity => Vector3.Zero;
    /// <summary>
    /// Stays true after landing, until the component is enabled again.
    /// </summary>
    public bool isFalling => _isDead;

    public void SetDesiredAnimationVelocity(float velocity)
    {
    }

    public void SkipEmergence()
    {
    }

    protected override void Awake() => BotKindAnimation.Events(_animator)?.Subscribe(OnAnimationEvent);

    protected override void OnDestroy() => BotKindAnimation.Events(_animator)?.Unsubscribe(OnAnimationEvent);

    void OnAnimationEvent(Animator3PEventsType type)
    {
        if (type == Animator3PEventsType.Fall) Fall();
    }

    protected override void OnEnable() => _isDead = false;

    protected override void Update()
    {
        if (_isDead)
        {
            AdvanceFall(Time.DeltaTime);
            return;
        }
        // Stun clears the stored flag, so movement does not resume afterwards until isMoving is
        // set again.
        if (isStunned) _isMoving = false;
        _animator.SetBool(AnimationControllerConsts.MoveName, _isMoving);
        _animator.SetBool(AnimationControllerConsts.StunName, isStunned);
    }

    /// <summary>The death clip's fall: the body starts falling from where it hovers.</summary>
    public void Fall()
    {
        _isDead = true;
        _timeDead = 0f;
        // AdvanceFall measures the drop from this height, so it must be captured before the body
        // moves.
        _deadHeightStart = Transform.Position.Y;
    }

    void AdvanceFall(float dt)
    {
        _timeDead += dt;
        var p = Transform.Position;
        // The ray reaches one unit below height zero: from 3 it is 4 long. With no ground hit the
        // body stays put, though fall time keeps growing.
        if (!Physics.Raycast(p, -Vector3.UnitY, out var hit, p.Y + 1f, LayerConsts.MoveMask)) return;
        // Height comes from total time, not from the previous frame. With gravity -10, a start of
        // 3 gives 1.75 after 0.5 seconds. The small margin keeps the next ray's origin above the
        // ground.
        var y = MathF.Max(_deadHeightStart + 0.5f * Physics.Gravity.Y * _timeDead * _timeDead, hit.Point.Y + 0.001f);
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    public void PlaySpitAttack()
    {
        // Both attacks share one trigger, so the action type is set first to tell them apart: 0
        // here, 3 for spawning.
        _animator.SetInteger(AnimationControllerConsts.ActionTypeName, 0);
        _animator.SetTrigger(AnimationControllerConsts.AttackName);
    }

    public void PlaySpawnAttack()
    {
        _animator.SetInteger(AnimationControllerConsts.ActionTypeName, 3);
        _animator.SetTrigger(AnimationControllerConsts.AttackName);
    }

    public void PlayDeath() => _animator.SetTrigger(AnimationControllerConsts.DeathName);

    /// <summary>
    /// Requires _spitStart to be assigned; reading this without it throws.
    /// </summary>
    public Vector3 spitStartPosition => _spitStart!.Position;
}
