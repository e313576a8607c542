/*
 * Cycles through assessment, attack, fire and post-attack, and falls back to assessment when the
 * target leaves the range or the view. UpdateLaunchDirection must run before the range and
 * visibility checks, because they use the distance and angle flag it stores. CheckVisibility
 * prepares the launch data, Fire starts the timers and the animation, and SpawnProjectile launches
 * that data once the wind-up timer is gone. mc.isFiring is set by Fire and cleared after the shoot
 * delay, so the pursuit stands still for that time.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Ballistics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Aims and launches spits while the target is in range and visible: a straight shot for straight attacks, an arc
/// otherwise. Publishes the firing flags and the launch direction that the pursuit above it reads.
/// </summary>
public sealed class SpitFireExecutor : ExecutorBase
{
    public enum State
    {
        DistanceAssessment = 0,
        Attack = 1,
        Fire = 2,
        PostAttack = 3,
    }

    State _state;
    /// <summary>
    /// The wait before the next shot, taken from the config at the first attempt and kept until the
    /// shot is made; null when no attempt is pending.
    /// </summary>
    float? _shotInterval;
    float _deltaAngleToTarget;
    float _distToTarget;
#pragma warning disable CS0169 // part of the executor's state, though nothing sets or reads it
    Vector3 _cachedPos;
#pragma warning restore CS0169
    int? _launchCount;

    public SpitFireExecutor(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public int? launchCount => _launchCount;

    /// <summary>
    /// The count drops at each shot and is then compared with 0, so a limit has to be at least 1; 2
    /// allows two shots. Without a call it stays null and there is no limit.
    /// </summary>
    public void SetLaunchParams(int launchCount) => _launchCount = launchCount;

    public override void Reset()
    {
        mc.isFiring = false;
        _state = State.DistanceAssessment;
    }

    public override void OnStopped()
    {
        mc.isFiring = false;
        _launchCount = null;
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        // The spitter cannot reach a firing place if its movement fails, so that result is passed
        // on; other results leave the cycle as it is.
        if (result == ExecutorResult.MovementImpossible) _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
    }

    public bool CheckTargetDistance()
    {
        var attacks = mc.config.attacks;
        return attacks.attackRangeMin < _distToTarget && _distToTarget < attacks.attackRangeMax;
    }

    public override void Execute()
    {
        if (mc.target is null)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        switch (_state)
        {
            case State.DistanceAssessment:
                UpdateLaunchDirection();
                // Out of range no launch is worked out, but the pursuit still needs the straight
                // flag to decide whether to back away from a target that is too close.
                if (!CheckTargetDistance()) UpdateStraightVisibility();
                else if (CheckVisibility()) _state = State.Attack;
                break;
            case State.Attack:
                UpdateLaunchDirection();
                if (!mc.isFiring) Fire();
                break;
            case State.Fire:
                if (!mc.hasBotAttackTimer) SpawnProjectile();
                break;
            case State.PostAttack:
                // Holding isFiring until this timer is gone keeps the bot in place for the pause
                // after the launch.
                if (mc.hasBotShootDelayTimer) break;
                if (_launchCount == 0)
                {
                    _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
                    break;
                }
                _state = State.Attack;
                mc.isFiring = false;
                break;
        }
    }

    void UpdateLaunchDirection()
    {
        var tran = mc.ownTran;
        var target = mc.target!.attackSensorPosition;
        var local = tran.InverseTransformDirection(Direction(tran.Position, target));
        local.Y = 0f;
        mc.spitLaunchDirection = tran.TransformDirection(local);
        var lengthSquared = local.LengthSquared();
        // A target directly above or below leaves no horizontal direction, so the angle counts as
        // 0. The clamp keeps rounding from pushing the cosine past 1, where Acos gives NaN. The
        // angle has no sign: 90 may mean left or right.
        _deltaAngleToTarget = lengthSquared < 1e-12f ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(local / MathF.Sqrt(lengthSquared), Vector3.UnitZ), -1f, 1f)) * (180f / MathF.PI);
        _distToTarget = Vector3.Distance(tran.Position, target);
        mc.visibilityAngleCheckPassed = mc.config.attacks.attackAngle >= MathF.Abs(_deltaAngleToTarget);
        mc.visibilityAngle = _deltaAngleToTarget;
    }

    Vector3? SpitPosition()
    {
        var bot = mc.botEntity;
        if (!bot.hasSpitAttackAnimation) return null;
        // The start lies half a unit behind the animation's spit point, and both the ray tests and
        // the launch use it.
        return bot.spitAttackAnimation.spitAttackAnimation.spitStartPosition - 0.5f * mc.ownTran.Forward;
    }

    static bool StraightHits(Vector3 from, Vector3 to) =>
        Physics.Raycast(from, to - from, Vector3.Distance(from, to), LayerConsts.ShootMask);

    void UpdateStraightVisibility()
    {
        if (SpitPosition() is not { } from) return;
        mc.straightVisibilityCheckPassed = !StraightHits(from, mc.target!.attackSensorPosition);
    }

    bool CheckVisibility()
    {
        if (SpitPosition() is not { } from) return false;
        var attacks = mc.config.attacks;
        var to = mc.target!.attackSensorPosition;
        // Without a spit animation this point is not reached, so the flags and the launch data
        // keep their earlier values.
        mc.spitLaunchData = null;
        mc.visibilityCheckPassed = true;
        mc.straightVisibilityCheckPassed = true;
        LaunchData data;
        if (attacks.attackType == AttackType.ShootStraight)
        {
            if (StraightHits(from, to))
            {
                mc.visibilityCheckPassed = false;
                mc.straightVisibilityCheckPassed = false;
                return false;
            }
            data = new LaunchData { launchPos = from, landingPos = to, elevation = Vector3.Zero, arrivalTime = Vector3.Distance(from, to) / attacks.projectileSpeed };
        }
        else
        {
            data = BallisticsHelpers.CalculatePath(from, to, attacks.minArcHeight, attacks.maxArcHeight, attacks.distanceToHeightCoef, attacks.projectileSpeed);
            // An arc may clear a wall that stops a straight line, so the two flags can differ:
            // visibility passed, straight view not. The pursuit then holds its place instead of
            // chasing.
            mc.straightVisibilityCheckPassed = !StraightHits(from, to);
            if (BallisticsHelpers.CheckPathForCollision(data))
            {
                mc.visibilityCheckPassed = false;
                return false;
            }
        }
        data.attackType = attacks.attackType;
        mc.spitLaunchData = data;
        // The data is already stored when the angle fails; the false result keeps the shot back
        // while the pursuit turns the bot.
        return mc.visibilityAngleCheckPassed;
    }

    void Fire()
    {
        // The target may have moved since the last frame, so range and view are checked again,
        // which also renews the launch data used for this shot.
        if (!CheckTargetDistance() || !CheckVisibility())
        {
            _state = State.DistanceAssessment;
            return;
        }
        var attacks = mc.config.attacks;
        _shotInterval ??= attacks.attackCooldown;
        // Counted from the previous firing decision, not from the launch: after one at 10 with a
        // cooldown of 2, the next is possible at 12. A timestamp of 0 means no earlier shot, so
        // there is no wait.
        if (mc.timestampLastShot > 0f && mc.now < mc.timestampLastShot + _shotInterval.Value) return;
        _shotInterval = null;
        mc.timestampLastShot = mc.now;
        // With 0.4 before and 0.6 after, the projectile leaves after 0.4 and the next attempt may
        // start after 1.
        BotTimerStarts.ShootDelay(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack);
        BotTimerStarts.Attack(_mind, attacks.delayBeforeAttack);
        BotTimerStarts.Cooldown(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown);
        mc.isFiring = true;
        _state = State.Fire;
        if (_launchCount is { } count) _launchCount = count - 1;
        if (mc.botEntity.hasSpitAttackAnimation) mc.botEntity.spitAttackAnimation.spitAttackAnimation.PlaySpitAttack();
    }

    void SpawnProjectile()
    {
        // Uses the path worked out when Fire ran, so a target that moves during the wind-up is not
        // followed.
        if (mc.spitLaunchData is { } data) BotSpits.LaunchCurrentAttack(_mind, data);
        _state = State.PostAttack;
    }

    public override string GetDbgStr() => $"Pursuit(Melee) [{_state}]";
}
