/*
 * Runs one attack order as a small state machine, one step per Execute call. State.None checks
 * that the bot has its animation, Assesment turns it until the target lies within the attack
 * angle, Attack waits for the animation to report the shot, and PostAttack waits out the cooldown
 * timer. From there it goes back to Attack while shots remain, without aiming again, or finishes.
 * Reset must run first, since it copies the settings used later; it leaves the shot count alone,
 * so SetLaunchParams has to supply that.
 */
using System.Numerics;
using Brask.Game.Battle.Ballistics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// The Zyborg's ranged attack: turns to the target, starts the attack animation, and each time the animation
/// releases the shot launches one arcing projectile, a given number of times.
/// </summary>
public sealed class ZyborgFireExecutor : ExecutorBase
{
    public enum State
    {
        None = 0,
        Assesment = 1,
        Attack = 2,
        PostAttack = 3,
    }

    State _state;
    float _deltaAngleToTarget;
    int _launchCount;
    float _attackAngle;
    float _attackCooldown;
    string? _projectileFX;
    string? _projectileSFX;
    string? _projectileHitFX;
    string? _projectileHitSFX;
    string? _projectileHitCameraShakeFX;
    string? _projectilePrefab;
    DamageZoneRef? _damageZoneRef;
    float _projectileSpeed;
    float _attackBaseDamage;
    float _ffOutgoingCoef;
    float _damageRadius;

    public ZyborgFireExecutor(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public int launchCount => _launchCount;

    /// <summary>
    /// Expects at least 1. The count is tested after a shot: 2 goes to 1 and attacks again, then to
    /// 0 and finishes, while a start at 0 goes to -1 and keeps attacking.
    /// </summary>
    public void SetLaunchParams(int launchCount) => _launchCount = launchCount;

    public override void Reset()
    {
        _state = State.None;
        mc.isFiring = false;
        var attacks = mc.config.attacks;
        _attackAngle = attacks.attackAngle;
        _attackCooldown = attacks.attackCooldown;
        _projectileFX = attacks.ShotFX;
        _projectileSFX = attacks.ShotSfx;
        _projectileHitFX = attacks.ShotHitFX;
        _projectileHitSFX = attacks.ShotHitSfx;
        _projectileHitCameraShakeFX = attacks.ShotHitCameraShakeFX;
        _projectilePrefab = attacks.ProjectilePrefab;
        _damageZoneRef = attacks.damageZoneRef;
        _projectileSpeed = attacks.projectileSpeed;
        _attackBaseDamage = attacks.attackBaseDamage;
        _ffOutgoingCoef = attacks.ffOutgoingCoef;
        _damageRadius = attacks.damageRadius;
    }

    public override void OnStopped()
    {
        mc.isFiring = false;
        // The stop also follows the InvalidBot finish, where the bot has no animation, hence the
        // check.
        if (mc.botEntity.hasZyborgAnimation) mc.botEntity.zyborgAnimation.zyborgAnimation.PlayAttackEnd();
    }

    public override void Execute()
    {
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            // Finishing has taken this executor off the stack and may have let the one below push
            // it again, so nothing here may touch the state afterwards.
            return;
        }
        var bot = mc.botEntity;
        switch (_state)
        {
            case State.None:
                if (!bot.hasZyborgAnimation)
                {
                    _mind.FinishExecutor(this, ExecutorResult.InvalidBot);
                    return;
                }
                _state = State.Assesment;
                break;
            case State.Assesment:
                Assess(target.attackSensorPosition);
                break;
            case State.Attack:
                if (!bot.zyborgAnimation.zyborgAnimation.WasShotFired()) break;
                mc.timestampLastShot = mc.now;
                BotTimerStarts.Cooldown(_mind, _attackCooldown);
                // Aims at where the target is when the shot leaves, not where it was when the
                // animation began.
                SpawnProjectile(bot.zyborgAnimation.zyborgAnimation.fireStartPosition, target.attackSensorPosition);
                _state = State.PostAttack;
                _launchCount--;
                break;
            case State.PostAttack:
                if (mc.hasBotCooldownTimer) break;
                if (_launchCount != 0) StartAttack();
                else _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
                break;
        }
    }

    void Assess(Vector3 targetPoint)
    {
        var tran = mc.ownTran;
        var local = tran.InverseTransformDirection(Direction(tran.Position, targetPoint));
        // Dropping the height in the bot's own space leaves a pure turn about its vertical axis: a
        // target straight ahead but higher up gives 0 degrees.
        local.Y = 0f;
        mc.spitLaunchDirection = tran.TransformDirection(local);
        _deltaAngleToTarget = DirectionExecutor.AngleDegrees(local, Vector3.UnitZ);
        // With an attack angle of 10, a deviation of -8 or 8 passes and 12 does not.
        mc.visibilityAngleCheckPassed = _attackAngle >= MathF.Abs(_deltaAngleToTarget);
        mc.visibilityAngle = _deltaAngleToTarget;
        if (mc.visibilityAngleCheckPassed)
        {
            StartAttack();
            return;
        }
        var angularSpeed = mc.agent?.AngularSpeed ?? mc.config.turnSpeed;
        // The turn speed is in degrees per second and the step in radians: 180 at a dt of 0.02
        // allows 3.6 degrees this frame.
        var rotated = PursuitStrategyMelee.RotateTowards(Vector3.UnitZ, local, angularSpeed * (MathF.PI / 180f) * dt);
        var world = tran.TransformDirection(rotated);
        // Normalising a zero vector would give NaN, so in that case the previous look direction
        // stays.
        if (world.LengthSquared() > 1e-12f) mc.SetLookDirection(Vector3.Normalize(world));
    }

    void StartAttack()
    {
        mc.botEntity.zyborgAnimation.zyborgAnimation.PlayAttackStart();
        mc.isFiring = true;
        _state = State.Attack;
    }

    // The arc's numbers are read at the shot; damage, speed and effects are those copied at the reset.
    void SpawnProjectile(Vector3 from, Vector3 to)
    {
        var attacks = mc.config.attacks;
        var data = BallisticsHelpers.CalculatePath(from, to, attacks.minArcHeight, attacks.maxArcHeight, attacks.distanceToHeightCoef, attacks.projectileSpeed);
        data.attackType = attacks.attackType;
        mc.visibilityCheckPassed = true;
        mc.straightVisibilityCheckPassed = true;
        mc.spitLaunchData = data;
        BotSpits.SpawnMethods(_mind).SpawnSpitEntity(data, mc.botEntity.character.id, _damageZoneRef, _projectileSpeed, _attackBaseDamage,
            _ffOutgoingCoef, _damageRadius, _projectileFX, _projectileHitFX, _projectileSFX, _projectileHitSFX, _projectileHitCameraShakeFX,
            _projectilePrefab);
    }

    public override string GetDbgStr() => "ZyborgFireExecutor [" + _state + "]";
}
