/*
 * Drives a bot's animator from state the battle sets through the interfaces. Move, stun and jump
 * values are kept in fields and written to the animator in each Update, while attacks, hits and
 * rage set their triggers at once. Root motion comes back through the handler subscribed in
 * Create: when the bot moves it becomes animVelocity, otherwise only its turn is used. Create must
 * run before OnEnable, which draws a move variant from the clips counted there.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>
/// A bot model's animation: walking by the clips' root motion, stun, jump, attacks, rage, hits and the upper-body
/// firing layer. The battle reaches it only through the view interfaces it implements.
/// </summary>
public class PveBotAnimation : Behaviour, ICharacterMoveAnimation, ICharacterBodyHitAnimation, ICharacterSpitAttackAnimation,
    ICharacterMeleeAnimation, ICharacterEnragedAnimation
{
    public const float upperBodyWeightChangeDuration = 0.3f;
    const float FireHoldTime = 0.2f;

    public Animator _animator = null!;
    public Transform? _spitBone;
    public SceneObject? _redEyes;

    float _legsRotationOffset;
    FlyingRangerFX? _flyingRangerFX;
    Vector3 _animVelocity;
    bool _isFiring;
    float _lastFireTime;
    float _upperBodyWeight;
    float _upperBodyWeightChangeVelocity;
    /// <summary>
    /// Stays -1 until Start looks the layer up, and Update leaves the layer weight alone until
    /// then.
    /// </summary>
    int _upperBodyLayerIndex = -1;
    int _moveStatesCount;
    int _selectedMove;
    bool _isStunned;
    bool _isMoving;
    Action<Animator>? _rootMotion;
    int _jumpMode;

    public Animator Animator => _animator;
    public int selectedMove => _selectedMove;
    public int moveStatesCount => _moveStatesCount;
    public float upperBodyWeight => _upperBodyWeight;

    public virtual bool isMoving
    {
        get => _isMoving;
        set
        {
            // Written on every assignment, true or false, so the animator knows the variant before
            // Update raises the move flag.
            _animator.SetInteger(AnimationControllerConsts.MoveTypeName, _selectedMove);
            _isMoving = value;
        }
    }

    public virtual bool isStunned
    {
        get => _isStunned;
        set
        {
            // Setting the same value again returns here, so the ranger's effect is switched only
            // when the stun really starts or ends.
            if (_isStunned == value) return;
            _isStunned = value;
            if (_flyingRangerFX is not null) _flyingRangerFX.Enabled = !value;
        }
    }

    public virtual int jumpMode
    {
        get => _jumpMode;
        set => _jumpMode = value;
    }

    public virtual Vector3 animVelocity => _animVelocity;

    public virtual void SetDesiredAnimationVelocity(float velocity)
    {
        // SMBMoveSpeed reads this value when its state is entered, so a change made during a walk
        // takes hold at the next entry.
        foreach (var b in _animator.GetBehaviours<SMBMoveSpeed>()) b.desiredSpeed = velocity;
    }

    public virtual void SkipEmergence() => _animator.Play(AnimationControllerConsts.IdleName);

    public virtual void PlayBodyHit()
    {
        _animator.SetFloat(AnimationControllerConsts.RandomFloatValueName, EngineRandom.Value);
        _animator.SetTrigger(AnimationControllerConsts.DamageReceivedName);
    }

    public virtual void PlaySpitAttack() => _animator.SetTrigger(AnimationControllerConsts.AttackName);

    public virtual Vector3 spitStartPosition => _spitBone is not null ? _spitBone.Position : Vector3.Zero;

    public virtual void PlayMeleeAttack()
    {
        _animator.SetTrigger(AnimationControllerConsts.AttackName);
        _animator.SetInteger(AnimationControllerConsts.ActionTypeName, EngineRandom.Range(0, 2));
    }

    public virtual void PlayEnraged()
    {
        _animator.SetTrigger(AnimationControllerConsts.RageName);
        _redEyes?.SetActive(true);
    }

    /// <summary>Keeps the upper-body firing layer up for a moment; clip events call it by name.</summary>
    public void Fire()
    {
        // Holds for FireHoldTime only: shots less than 0.2 seconds apart keep the layer up, and a
        // longer gap lets Update lower it.
        _isFiring = true;
        _lastFireTime = Time.Now;
    }

    public void SetCullingMode(bool isVisible) =>
        _animator.CullingMode = isVisible ? AnimatorCullingMode.CullUpdateTransforms : AnimatorCullingMode.CullCompletely;

    protected sealed override void Awake() => Create();

    /// <summary>Runs when the component is created, before its first frame; kinds extend it.</summary>
    protected virtual void Create()
    {
        _rootMotion = OnAnimatorMove;
        _animator.AnimatorMove += _rootMotion;
        _moveStatesCount = 0;
        // The match is case-sensitive, so a clip named "move" is not counted. The count is the
        // upper bound for the variant drawn in OnEnable.
        foreach (var clip in _animator.Controller?.AnimationClips ?? Array.Empty<AnimationClip>())
            if (clip.Name.Contains("Move", StringComparison.Ordinal)) _moveStatesCount++;
        _flyingRangerFX = GetComponent<FlyingRangerFX>();
    }

    protected override void Start() => _upperBodyLayerIndex = _animator.GetLayerIndex(AnimationControllerConsts.FireLayerName);

    protected override void OnEnable()
    {
        // Drawn anew each time the object is enabled, so a reused model may walk differently; with
        // no matching clips the variant is 0.
        _selectedMove = _moveStatesCount > 0 ? EngineRandom.Range(0, _moveStatesCount) : 0;
        _redEyes?.SetActive(false);
        if (_flyingRangerFX is not null) _flyingRangerFX.Enabled = true;
    }

    protected override void OnDestroy()
    {
        // The animator may be destroyed before this component, and then there is nothing left to
        // unsubscribe from.
        if (_rootMotion is not null && EngineObject.IsAlive(_animator)) _animator.AnimatorMove -= _rootMotion;
        _rootMotion = null;
    }

    protected override void Update()
    {
        // This clears the stored flag too, so walking does not resume by itself after a stun or
        // jump: the caller has to set isMoving again.
        if (_isStunned || _jumpMode > 0) isMoving = false;
        _animator.SetBool(AnimationControllerConsts.MoveName, _isMoving);
        _animator.SetBool(AnimationControllerConsts.StunName, _isStunned);
        _animator.SetInteger(AnimationControllerConsts.JumpName, _jumpMode);

        // Takes back the turn OnAnimatorMove gave the model. A clip turn of 5 degrees rotates the
        // model by 5 and leaves an offset of -5, which is applied here once and then cleared.
        if (MathF.Abs(_legsRotationOffset) > float.Epsilon)
        {
            _animator.Transform.Rotate(Vector3.UnitY, _legsRotationOffset);
            _legsRotationOffset = 0f;
        }

        if (Time.Now > _lastFireTime + FireHoldTime) _isFiring = false;

        // The weight is driven only when the firing layer has index 1; with another index it is
        // not touched.
        if (_upperBodyLayerIndex == 1)
        {
            // The velocity field carries the easing from frame to frame, so a change of target
            // halfway bends the curve instead of restarting it.
            _upperBodyWeight = EngineMath.SmoothDamp(_upperBodyWeight, _isFiring ? 1f : 0f, ref _upperBodyWeightChangeVelocity,
                upperBodyWeightChangeDuration, float.PositiveInfinity, Time.DeltaTime);
            _animator.SetLayerWeight(_upperBodyLayerIndex, _upperBodyWeight);
        }
    }

    // Walking is root motion the bot's movement takes as a velocity; the model itself stays where the bot is.
    void OnAnimatorMove(Animator animator)
    {
        if (!_isMoving)
        {
            _animVelocity = Vector3.Zero;
            var forward = Vector3.UnitZ;
            var turned = Vector3.Transform(forward, animator.DeltaRotation);
            // Only the turn about the up axis is taken from the clip's rotation; tilt is dropped.
            var angle = VectorMath.SignedAngle(forward, turned, Transform.Up);
            animator.Transform.Rotate(Vector3.UnitY, angle);
            _legsRotationOffset = (_legsRotationOffset - angle) % 360f;
            return;
        }
        var dt = Time.DeltaTime;
        // A zero-length frame keeps the previous velocity and avoids dividing by zero.
        if (dt <= 0f) return;
        var d = animator.DeltaPosition;
        // A clip step of 0.05 units in 0.02 seconds gives 2.5 units per second. Vertical motion is
        // dropped, so the clip cannot lift the bot.
        _animVelocity = new Vector3(d.X / dt, 0f, d.Z / dt);
    }
}

/// <summary>A flying ranger's effect object, shown while the component is enabled.</summary>
public class FlyingRangerFX : Behaviour
{
    /// <summary>
    /// Shown and hidden through the component's Enabled flag, which PveBotAnimation changes on stun
    /// and PveBotDeathAnimation clears on death.
    /// </summary>
    public SceneObject? _fxObject;

    protected override void OnEnable() => _fxObject?.SetActive(true);

    protected override void OnDisable() => _fxObject?.SetActive(false);
}
