using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>
/// What the brute sniper, TheThing and Zyborg models share: a move flag that picks a new variant only when movement
/// starts, stun clearing it, "Move" and "Stun" written every frame and the standard root motion.
/// </summary>
public abstract class BossAnimationBase : Behaviour, ICharacterMoveAnimation
{
    public Animator _animator = null!;

    protected bool _isMoving;
    protected int _moveStatesCount;
    protected int _selectedMove;
    protected Vector3 _animVelocity;

    public bool isStunned { get; set; }

    /// <summary>Zyborg has no move variants: its flag is only stored.</summary>
    protected virtual bool UsesMoveVariants => true;

    public virtual bool isMoving
    {
        get => _isMoving;
        set
        {
            if (value && !_isMoving && UsesMoveVariants)
            {
                _selectedMove = BotKindAnimation.PickVariant(_moveStatesCount);
                _animator.SetInteger(AnimationControllerConsts.MoveTypeName, _selectedMove);
            }
            _isMoving = value;
        }
    }

    bool ICharacterMoveAnimation.isStunned { set => isStunned = value; }

    // These models have no jump animation.
    public virtual int jumpMode { set { } }

    public virtual Vector3 animVelocity => _animVelocity;

    public virtual void SetDesiredAnimationVelocity(float velocity) => BotKindAnimation.SetMoveSpeed(_animator, velocity);

    // These models have no way to skip their emergence: a boss is always spawned with it.
    public virtual void SkipEmergence() => throw new NotImplementedException();

    protected override void Awake()
    {
        _animator.AnimatorMove += OnAnimatorMove;
        if (UsesMoveVariants) _moveStatesCount = BotKindAnimation.CountMoveClips(_animator);
    }

    protected override void OnDestroy()
    {
        _animator.AnimatorMove -= OnAnimatorMove;
    }

    protected override void Update()
    {
        if (isStunned) _isMoving = false;
        _animator.SetBool(AnimationControllerConsts.MoveName, _isMoving);
        _animator.SetBool(AnimationControllerConsts.StunName, isStunned);
    }

    void OnAnimatorMove(Animator animator) => _animVelocity = BotKindAnimation.RootMotion(animator, Transform, _isMoving, Time.DeltaTime, _animVelocity);

    protected void Trigger(int id) => _animator.SetTrigger(id);

    protected void Action(int type) => _animator.SetInteger(AnimationControllerConsts.ActionTypeName, type);

    public virtual void PlayDeath() => Trigger(AnimationControllerConsts.DeathName);
}
