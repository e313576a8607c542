/*
 * Holds what the scorpion views share: animator flags written in each Update, a velocity taken
 * from root motion, and a timed fade of the sting's emission colour. OnCreate gathers the
 * materials and the default colour, and Start shows that colour. Later colour changes go through
 * StartFade, which sets up the blend that AdvanceFade carries on frame by frame. Subclasses extend
 * OnCreate, GetIsMoving and OnAnimationEvent, and receive clip events only after calling
 * ListenToAnimationEvents.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The scorpion family's model: moves, hits, spits and stings through its animator, and fades the emission colour of
/// its sting between colours.
/// </summary>
public abstract class ScorpBotViewBase : Behaviour, ICharacterMoveAnimation, ICharacterBodyHitAnimation, ICharacterSpitAttackAnimation,
    ICharacterMeleeAnimation, ICharacterRotateAnimation
{
    public const string EmissionColorProperty = "_EmissionColor";
    // The property's id; the engine's materials here are addressed by name, so the colour calls use the name.
    private static readonly int _emisisonColorParamID = Material.PropertyToID(EmissionColorProperty);

    public Animator _animator = null!;
    public Transform? _spitBone;
    public Transform? _stingGroup;
    public float _colorChangeDuration = 0.1f;

    protected Vector3 _animVelocity;
    protected int _moveStatesCount;
    protected int _selectedMove;
    protected bool _isStunned;
    protected bool _isMoving;
    protected Material[] _stingMaterials = [];
    /// <summary>
    /// A fade runs from _prevColor to _targetColor, with _currentColor as its latest step;
    /// _defaultColor is what the sting returns to.
    /// </summary>
    protected Color _defaultColor, _targetColor, _prevColor, _currentColor;
    /// <summary>
    /// Seconds left in the fade, counted down from _colorChangeDuration; zero or less means none is
    /// running.
    /// </summary>
    protected float _colorChangeTimer;
    bool _isRotating;
    int _jumpMode;

    public virtual bool isMoving
    {
        // Read through GetIsMoving, so a subclass can report movement that was never set:
        // ScorpyBotView does so until its birth ends.
        get => GetIsMoving();
        set
        {
            _animator.SetInteger(AnimationControllerConsts.MoveTypeName, _selectedMove);
            _isMoving = value;
        }
    }

    public virtual bool isStunned { set => _isStunned = value; }
    public virtual int jumpMode { set => _jumpMode = value; }
    public virtual Vector3 animVelocity => _animVelocity;
    public virtual bool isRotating { set => _isRotating = value; }

    /// <summary>The colour the sting shows now.</summary>
    public Color currentStingColor => _currentColor;

    public virtual void SetDesiredAnimationVelocity(float velocity) => BotKindAnimation.SetMoveSpeed(_animator, velocity);

    public virtual void SkipEmergence() => _animator.Play(AnimationControllerConsts.IdleName);

    public virtual void PlayBodyHit() => BotKindAnimation.PlayBodyHit(_animator);

    public virtual void PlaySpitAttack()
    {
        // Spit and melee share one attack trigger, and this number tells them apart: 2 for the
        // spit, 0 for melee.
        _animator.SetInteger(AnimationControllerConsts.ActionTypeName, 2);
        _animator.SetTrigger(AnimationControllerConsts.AttackName);
    }

    public virtual Vector3 spitStartPosition => _spitBone?.Position ?? Vector3.Zero;

    public virtual void PlayMeleeAttack()
    {
        _animator.SetTrigger(AnimationControllerConsts.AttackName);
        _animator.SetInteger(AnimationControllerConsts.ActionTypeName, 0);
    }

    public virtual bool GetIsMoving() => _isMoving;

    protected override void Awake() => OnCreate();

    /// <summary>
    /// Overrides call the base first. It reads the default colour from the material, and would
    /// overwrite a colour that ScorpyBotView had set before it.
    /// </summary>
    protected virtual void OnCreate()
    {
        _animator.AnimatorMove += OnAnimatorMove;
        _moveStatesCount = BotKindAnimation.CountMoveClips(_animator);
        // Inactive renderers are included, so a hidden part of the sting has the right colour when
        // it appears. Renderers without a material are left out.
        _stingMaterials = _stingGroup is null
            ? []
            : _stingGroup.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)
                .Select(r => r.Material).OfType<Material>().ToArray();
        // The first material speaks for the whole sting; the others take its colour when the
        // default is shown.
        if (_stingMaterials.Length > 0) _defaultColor = _stingMaterials[0].GetColor(EmissionColorProperty);
    }

    /// <summary>
    /// Left to Start so that the subclasses' OnCreate has already settled the default colour.
    /// </summary>
    protected override void Start() => StartFade(_defaultColor);

    protected override void OnEnable() => _selectedMove = BotKindAnimation.PickVariant(_moveStatesCount);

    protected override void OnDestroy()
    {
        _animator.AnimatorMove -= OnAnimatorMove;
        BotKindAnimation.Events(_animator)?.Unsubscribe(OnAnimationEvent);
    }

    /// <summary>Listens to the model's clip events once, at creation.</summary>
    protected void ListenToAnimationEvents() => BotKindAnimation.Events(_animator)?.Subscribe(OnAnimationEvent);

    protected virtual void OnAnimationEvent(Animator3PEventsType type)
    {
    }

    protected override void Update()
    {
        // Clears only the stored flag. GetIsMoving on the next line may still answer true in a
        // subclass, and the move animation then goes on.
        if (_isStunned || _jumpMode > 0) isMoving = false;
        _animator.SetBool(AnimationControllerConsts.MoveName, GetIsMoving() || _isRotating);
        _animator.SetBool(AnimationControllerConsts.StunName, _isStunned);
        _animator.SetInteger(AnimationControllerConsts.JumpName, _jumpMode);
        AdvanceFade(Time.DeltaTime);
    }

    /// <summary>
    /// Asks GetIsMoving, not the field, so root motion also counts during a small scorpion's birth.
    /// </summary>
    void OnAnimatorMove(Animator animator) => _animVelocity = BotKindAnimation.RootMotion(animator, Transform, GetIsMoving(), Time.DeltaTime, _animVelocity);

    public virtual void SetStingColorDefault() => StartFade(_defaultColor);

    /// <summary>
    /// Changes only the stored value; the sting shows it at the next fade to the default.
    /// </summary>
    protected void OverrideDefaultColor(Color c) => _defaultColor = c;

    protected void SetTargetColor(Color c) => StartFade(c);

    /// <summary>Shows the target at once, then blends from the colour shown before over the fade's length; the same target again costs nothing.</summary>
    protected void StartFade(Color c)
    {
        // Compared with the target, not the colour shown, so repeating a call in the middle of a
        // fade does not restart its timer. Differences below about 0.00001 count as equal.
        var d = c.ToVector4() - _targetColor.ToVector4();
        if (d.LengthSquared() < 1e-10f) return;
        // A fade that is interrupted hands over its halfway colour, and the new blend starts from
        // there.
        _prevColor = _currentColor;
        _targetColor = c;
        foreach (var m in _stingMaterials) m.SetColor(EmissionColorProperty, c);
        _colorChangeTimer = _colorChangeDuration;
    }

    void AdvanceFade(float dt)
    {
        if (_colorChangeTimer <= 0f) return;
        _colorChangeTimer -= dt;
        // The last step takes the target itself, so the fade ends on the exact colour however far
        // the timer overshot.
        if (_colorChangeTimer <= 0f) _currentColor = _targetColor;
        else
        {
            // The share of the old colour that is left, falling from 1 to 0. With a length of 0.1
            // and a first frame of 0.025 seconds, 0.075 remains, so the sting shows three quarters
            // of the old colour and one quarter of the target.
            var t = Math.Clamp(_colorChangeTimer / _colorChangeDuration, 0f, 1f);
            var v = _targetColor.ToVector4() + (_prevColor.ToVector4() - _targetColor.ToVector4()) * t;
            _currentColor = new Color(v.X, v.Y, v.Z, v.W);
        }
        foreach (var m in _stingMaterials) m.SetColor(EmissionColorProperty, _currentColor);
    }
}
