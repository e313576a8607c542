/*
 * Drives a melee bot from chase to hit through a state machine. Move runs a chase as a child
 * executor until the target is in range and visible, Attack turns to the target and calls
 * MakeAttack, InAttack waits for the wind-up timer and then deals the damage, and PostAttack waits
 * for the shoot delay before the next round. Losing range or sight leads back to Move, and a
 * blocked or stalled chase to a timed wait. Timers live on the bot's entity, so the states advance
 * by testing whether a timer is still there.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Chases the target over the navigation mesh, turns to it, attacks when facing and timers allow, applies the hit
/// after the wind-up, and reports to the strategy below.
/// </summary>
public class PursuitStrategyMelee : ExecutorBase
{
    /// <summary>
    /// Together with the threshold below: a bot that has moved less than 1 unit in 5 seconds of
    /// chasing counts as stalled.
    /// </summary>
    public const float POSITION_MEASURE_TIME_PERIOD_SEC = 5f;
    public const float DELTA_POSITION_THRESHOLD = 1f;

    public enum State
    {
        None = 0,
        Move = 1,
        Attack = 2,
        InAttack = 3,
        PostAttack = 4,
        WaitingForAttackPlace = 5,
    }

    State _state;
    uint _cachedTargetId;
    float _delayTime = -1f;
    float _moveDist;
    /// <summary>
    /// Time left for the pursuit; null means no limit.
    /// </summary>
    float? _pursuitDuration;
    bool _attackComplete;
    float _positionExamineTimeSec;
    Vector3 _lastCheckedPosition;
    /// <summary>
    /// Attacks still to be made; null means no limit.
    /// </summary>
    int? _launchCount;

    public PursuitStrategyMelee(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public bool attackComplete => _attackComplete;
    public int? launchCount => _launchCount;

    public void SetMaxPursuitDuration(float duration) => _pursuitDuration = duration;

    public void SetLaunchParams(int launchCount) => _launchCount = launchCount;

    public override void Reset()
    {
        _state = State.None;
        _delayTime = -1f;
    }

    public override void OnStarted() => _moveDist = mc.config.attacks.attackRangeMax;

    /// <summary>
    /// Limits and the attack flag belong to one run, so a caller has to set the duration and launch
    /// count again for the next.
    /// </summary>
    public override void OnStopped()
    {
        _pursuitDuration = null;
        _launchCount = null;
        _attackComplete = false;
        _mind.SetAnchorMode(false);
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        switch (result)
        {
            case ExecutorResult.MovementCompleted:
                _mind.StopAllChildren(this);
                StartAttack();
                break;
            case ExecutorResult.MovementImpossible:
                StartWaitingForAttackPlace();
                break;
            case ExecutorResult.NoPath:
                // Set before MoveToTarget, which starts a new chase for an unchanged target only
                // when the state is not Move.
                _state = State.None;
                if (mc.hasBotTarget) MoveToTarget();
                break;
            default:
                if (_state == State.Attack) _state = State.None;
                break;
        }
    }

    public override void Execute()
    {
        // A jump halts the whole strategy, the pursuit countdown included.
        if (_mind.IsJumping()) return;
        if (mc.target is null)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        if (_pursuitDuration is { } left)
        {
            left -= dt;
            _pursuitDuration = left;
            // The pattern covers both states and the time test applies to either. An attack
            // already begun is therefore not cut off when the time runs out.
            if (_state is State.Move or State.WaitingForAttackPlace && left < 0f)
            {
                _mind.FinishExecutor(this, _attackComplete ? ExecutorResult.TaskComplete : ExecutorResult.PursuitTimeout);
                return;
            }
        }

        var bot = mc.botEntity;
        switch (_state)
        {
            case State.None:
                MoveToTarget();
                break;
            case State.Move:
                // The strategy has finished itself, so nothing more may be written for this frame.
                if (CheckMovement(dt)) return;
                break;
            case State.Attack:
                RotateTowardsTarget();
                if (!mc.hasBotShootDelayTimer) CheckAttackDistance();
                break;
            case State.InAttack:
                if (!bot.hasBotAttackTimer) ImplementDamage();
                break;
            case State.PostAttack:
                if (!bot.hasBotShootDelayTimer)
                {
                    // Tested only after the shoot delay, so the last attack plays out. With a
                    // launch count of 2 the first hit leaves 1 and leads to another attack, the
                    // second leaves 0 and completes the task.
                    if (_launchCount is { } count && count < 1)
                    {
                        _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
                        return;
                    }
                    _state = State.Attack;
                }
                break;
            case State.WaitingForAttackPlace:
                RotateTowardsTarget();
                if (_delayTime >= 0f)
                {
                    _delayTime -= dt;
                    if (_delayTime <= 0f)
                    {
                        _delayTime = -1f;
                        _state = State.None;
                    }
                }
                break;
        }
        _mind.isWaitingForAttack = _state == State.WaitingForAttackPlace;
    }

    void MoveToTarget()
    {
        _mind.SetAnchorMode(false);
        var target = mc.target!;
        // Keeps a running chase of the same target and starts one for a new target or from any
        // other state.
        if (target.targetId != _cachedTargetId || _state != State.Move)
        {
            _cachedTargetId = target.targetId;
            _mind.NavMeshChase(this);
        }
        // Each start of a chase opens a new measuring period, so time spent attacking is not taken
        // for a stall.
        _positionExamineTimeSec = POSITION_MEASURE_TIME_PERIOD_SEC;
        _lastCheckedPosition = mc.ownTran.Position;
        _state = State.Move;
    }

    /// <summary>True when the strategy finished itself.</summary>
    bool CheckMovement(float deltaTime)
    {
        var target = mc.target!;
        var position = mc.ownTran.Position;
        if (Vector3.Distance(target.moveSensorPosition, position) <= _moveDist)
        {
            // In range but without a clear line the chase simply goes on, which brings the bot
            // around the obstacle.
            if (VisibilityCheck(position, target.moveSensorPosition))
            {
                _mind.StopAllChildren(this);
                StartAttack();
            }
        }
        else if (_pursuitDuration.HasValue && _attackComplete)
        {
            // In a time-limited pursuit one completed attack is enough: a target that then gets
            // out of range is not chased again.
            _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
            return true;
        }

        _positionExamineTimeSec -= deltaTime;
        if (_positionExamineTimeSec <= 0f)
        {
            var moved = Vector3.Distance(position, _lastCheckedPosition);
            _lastCheckedPosition = position;
            _positionExamineTimeSec = POSITION_MEASURE_TIME_PERIOD_SEC;
            if (moved < DELTA_POSITION_THRESHOLD) StartWaitingForAttackPlace();
        }
        return false;
    }

    void StartAttack()
    {
        _state = State.Attack;
        _mind.SetAnchorMode(true);
    }

    void StartWaitingForAttackPlace()
    {
        _mind.StopAllChildren(this);
        _delayTime = AIConsts.WAIT_TIME_SEC;
        _state = State.WaitingForAttackPlace;
    }

    void RotateTowardsTarget()
    {
        var tran = mc.ownTran;
        var direction = Direction(tran.Position, mc.target!.attackSensorPosition);
        // The turn is computed in the bot's own space, where its forward is UnitZ, and then turned
        // back into world space.
        var local = tran.InverseTransformDirection(direction);
        var angularSpeed = mc.agent?.AngularSpeed ?? mc.config.turnSpeed;
        // Degrees per second become radians for this frame: 180 at a dt of 0.02 gives 3.6 degrees,
        // about 0.063 radians.
        var maxRadians = angularSpeed * (MathF.PI / 180f) * dt;
        var rotated = RotateTowards(Vector3.UnitZ, local, maxRadians);
        var world = tran.TransformDirection(rotated);
        if (world.LengthSquared() > 1e-12f) mc.SetLookDirection(Vector3.Normalize(world));
    }

    /// <summary>Turns a unit vector towards another by at most an angle in radians.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        if (to.LengthSquared() < 1e-12f) return from;
        to = Vector3.Normalize(to);
        // Rounding can push the dot product just past 1, and Acos would then return NaN.
        var cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle <= maxRadians || angle < 1e-6f) return to;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors have no cross product to turn about, so the turn goes around the
        // vertical axis.
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
    }

    void CheckAttackDistance()
    {
        var target = mc.target!;
        var position = mc.ownTran.Position;
        if (Vector3.Distance(target.moveSensorPosition, position) > mc.config.attacks.attackRangeMax
            || !VisibilityCheck(position, target.moveSensorPosition))
        {
            MoveToTarget();
            return;
        }
        // During the cooldown the bot stays in Attack and keeps turning to the target.
        if (!mc.hasBotCooldownTimer) MakeAttack();
    }

    /// <summary>The horizontal angle, in degrees, between the bot's forward and the way to a point.</summary>
    protected float FlatAngleTo(Vector3 from, Vector3 forward, Vector3 point)
    {
        var d = Direction(from, point);
        d.Y = 0f;
        forward.Y = 0f;
        return DirectionExecutor.AngleDegrees(forward, d);
    }

    protected virtual void MakeAttack()
    {
        var attacks = mc.config.attacks;
        var tran = mc.ownTran;
        // Returns before a timer starts or the state changes, so Attack goes on turning the bot
        // and tries again next frame.
        if (FlatAngleTo(tran.Position, tran.Forward, mc.target!.attackSensorPosition) > attacks.attackTriggerAngle) return;
        // All three timers start now. With delays of 0.3 before and 0.5 after and a cooldown of 1,
        // the hit comes at 0.3, the next state check at 0.8 and the next attack at 1.8 at the
        // earliest.
        BotTimerStarts.ShootDelay(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack);
        BotTimerStarts.Attack(_mind, attacks.delayBeforeAttack);
        BotTimerStarts.Cooldown(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown);
        _state = State.InAttack;
        PlayMeleeAnimation();
    }

    /// <summary>
    /// Lets a subclass with its own MakeAttack enter the state that leads to DamageTarget, since
    /// the state field is private.
    /// </summary>
    protected void EnterInAttack() => _state = State.InAttack;

    protected void PlayMeleeAnimation()
    {
        var bot = mc.botEntity;
        if (bot.hasMeleeAnimation) bot.meleeAnimation.meleeAnimation.PlayMeleeAttack();
        else if (bot.hasZyborgAnimation) bot.zyborgAnimation.zyborgAnimation.PlayMeleeAttack();
        else if (bot.hasBruteSniperAnimation) bot.bruteSniperAnimation.bruteSniperAnimation.PlayMeleeAttack();
    }

    void ImplementDamage()
    {
        _state = State.PostAttack;
        if (_launchCount is { } count) _launchCount = count - 1;
        // Set whether or not the hit lands: DamageFrom may still find the target out of reach, and
        // the attack counts all the same.
        _attackComplete = true;
        DamageTarget();
    }

    protected virtual void DamageTarget() => DamageFrom(mc.ownTran.Position);

    /// <summary>Hits the target when, at this moment, it stands visible, in reach and inside the attack cone from a point.</summary>
    protected void DamageFrom(Vector3 from)
    {
        var target = mc.target!;
        var attacks = mc.config.attacks;
        var point = target.realPosition;
        // Sight is tested from the bot's own position, while reach and angle are measured from the
        // given point.
        if (!VisibilityCheck(mc.ownTran.Position, point)) return;
        if (Vector3.Distance(from, point) > attacks.meleeAttackRangeMax) return;
        if (FlatAngleTo(from, mc.ownTran.Forward, point) > attacks.attackAngle) return;
        // The target may have no character entity any more, in which case nothing is hit.
        if (_mind.sc.gameContext.GetEntityWithCharacter(target.targetId) is { } character)
            GameplayMethods.HitCharacterEntityMelee(_mind.sc.eventsContext, mc.botEntity, character, attacks.attackBaseDamage);
    }

    /// <summary>Whether a ray between the two points, both raised to body height, hits nothing of the shoot layers.</summary>
    public static bool VisibilityCheck(Vector3 from, Vector3 to)
    {
        var a = from + AIConsts.BODY_OFFSET_UP;
        var b = to + AIConsts.BODY_OFFSET_UP;
        var d = b - a;
        var length = d.Length();
        // Points this close see each other, and the division below would fail on a zero length.
        if (length < 0.00001f) return true;
        return !Platform.Engine.Physics.Physics.Raycast(a, d / length, length, LayerConsts.ShootMask);
    }

    public override string GetDbgStr() => "Pursuit(Melee) [" + _state + "]";
}
