/*
 * Takes a shot through assessment, tease, attack and post-attack, then back to assessment.
 * UpdateLaunchDirection stores the distance and angle that the range and visibility checks rely
 * on, and CheckTargetVisibility stores the launch data that ApplyDamage later turns into a ray.
 * StartAttack starts three timers together, which pace the wind-up, the pause and the cooldown.
 * mc.isFiring stays true from that moment until post-attack is left, which keeps a pursuit reading
 * it in place. The brute's variant replaces the visibility check and keeps the rest of the cycle.
 */
using _Portable._Reference.Gameplay;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// The firing half of a ray-shooting bot: publishes the direction and distance to the target every frame; when the
/// target is in range and visible it teases with a sniper laser that wobbles towards the aim point, then fires one
/// ray after the attack's wind-up and keeps aiming through the post-attack pause.
/// </summary>
public class ShootExecutor : ExecutorBase
{
    public enum State
    {
        DistanceAssessment = 0,
        Tease = 1,
        Attack = 2,
        PostAttack = 3,
    }

    State _state;
    float _deltaAngleToTarget;
    float _distToTarget;
#pragma warning disable CS0169 // part of the executor's state, though nothing sets or reads it
    Vector3 _cachedPos;
#pragma warning restore CS0169
    /// <summary>
    /// Shots left, or null for no limit. Reset keeps the value and OnStopped clears it, so a limit
    /// has to be set again after a stop.
    /// </summary>
    int? _launchCount;
    float _teaseTimeCur;
    float _teaseTimeMax;
    /// <summary>
    /// Side of the wobble on each axis, 1 or -1, drawn once per tease so that the laser does not
    /// switch sides midway.
    /// </summary>
    float _angleSideCoefX = 1f;
    float _angleSideCoefY = 1f;
    float _angleZ;
    /// <summary>
    /// Progress of the tease from 0 to 1; it keeps its last value once the tease is over.
    /// </summary>
    float _cachedTeaseCoef;

    public ShootExecutor(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public int? launchCount => _launchCount;
    public float teaseCoef => _cachedTeaseCoef;

    public void SetLaunchParams(int launchCount) => _launchCount = launchCount;

    public override void Reset()
    {
        mc.isFiring = false;
        StartAssessment();
    }

    public override void OnStopped()
    {
        SetAimingController(false);
        _mind.SetLaser(AIConsts.LaserMode.None);
        mc.isFiring = false;
        _launchCount = null;
    }

    Views.ICharacterShooterAnimation? Shooter => mc.botEntity.hasShooterAnimation ? mc.botEntity.shooterAnimation.shooterAnimation : null;

    void SetAimingController(bool enabled) => Shooter?.SetAimingControllerEnabled(enabled);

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
                Assess();
                break;
            case State.Tease:
                UpdateTease();
                break;
            case State.Attack:
                UpdateAttack();
                break;
            case State.PostAttack:
                UpdatePostAttack();
                break;
        }
    }

    /// <summary>The target's attack sensor raised to where a ray shot aims.</summary>
    protected Vector3 GetTargetPosition() => mc.target!.attackSensorPosition + AIConsts.SNIPER_OFFSET_UP;

    /// <summary>The muzzle with its offset and the muzzle's forward; false, both zero, without a shooter animation.</summary>
    protected bool GetMuzzlePosition(out Vector3 muzzlePosition, out Vector3 fireDirection)
    {
        if (!mc.botEntity.hasShooterAnimation)
        {
            muzzlePosition = fireDirection = Vector3.Zero;
            return false;
        }
        var shooter = mc.botEntity.shooterAnimation.shooterAnimation;
        muzzlePosition = shooter.muzzlePositionWithOffset;
        fireDirection = shooter.muzzleForward;
        return true;
    }

    void UpdateLaunchDirection()
    {
        var tran = mc.ownTran;
        var local = tran.InverseTransformDirection(Direction(tran.Position, GetTargetPosition()));
        // Height is dropped in the bot's own frame, so the angle measures how far to turn and
        // ignores a target standing higher or lower.
        local.Y = 0f;
        mc.spitLaunchDirection = tran.TransformDirection(local);
        _deltaAngleToTarget = DirectionExecutor.AngleDegrees(local, Vector3.UnitZ);
        _distToTarget = Vector3.Distance(tran.Position, mc.target!.attackSensorPosition);
        // attackAngle is the limit to either side: with 30, a target 30 degrees off passes and one
        // at 31 fails.
        mc.visibilityAngleCheckPassed = mc.config.attacks.attackAngle >= MathF.Abs(_deltaAngleToTarget);
        mc.visibilityAngle = _deltaAngleToTarget;
        // While mc.isFiring is set, the spitter pursuit turns the bot only if this flag is true,
        // so the bot keeps its facing during the wind-up and follows the target after the shot.
        mc.shouldRotatePostAttack = _state == State.PostAttack;
    }

    bool CheckDistance()
    {
        var attacks = mc.config.attacks;
        // Both limits are exclusive, and the distance is the one stored by the latest
        // UpdateLaunchDirection, so that call has to come first.
        return attacks.attackRangeMin < _distToTarget && _distToTarget < attacks.attackRangeMax;
    }

    /// <summary>Whether the bot may fire now; stores the shot's launch data when it may.</summary>
    public virtual bool CheckTargetVisibility()
    {
        // Old launch data goes first, so a blocked view leaves nothing to fire. The flags start as
        // passed and stay so when there is no shooter animation or the attack is of another type.
        mc.spitLaunchData = null;
        mc.visibilityCheckPassed = true;
        mc.straightVisibilityCheckPassed = true;
        var attacks = mc.config.attacks;
        if (Shooter is not { } shooter || attacks.attackType != AttackType.ShootRay) return false;
        var aim = GetTargetPosition();
        // Head and pelvis both need a free line to the aim point; one blocked sphere is enough to
        // fail.
        if (SphereHits(shooter.headDummyPosition, aim) || SphereHits(shooter.pelvisDummyPosition, aim))
        {
            mc.visibilityCheckPassed = false;
            mc.straightVisibilityCheckPassed = false;
            return false;
        }
        var launch = shooter.muzzlePositionWithOffset;
        // landingPos is the launch point plus the muzzle's forward, so it carries a direction and
        // not the place of impact. The arrival time uses the real distance: 20 units at speed 40
        // give 0.5. The data is stored even when the angle check returned below fails.
        mc.spitLaunchData = new LaunchData
        {
            launchPos = launch,
            landingPos = launch + shooter.muzzleForward,
            elevation = Vector3.Zero,
            arrivalTime = Vector3.Distance(launch, aim) / attacks.projectileSpeed,
            attackType = attacks.attackType,
        };
        return mc.visibilityAngleCheckPassed;
    }

    static bool SphereHits(Vector3 from, Vector3 to) =>
        Physics.SphereCast(from, AIConsts.SPHERECAST_RADIUS, to - from, out _, Vector3.Distance(from, to), LayerConsts.ShootMask);

    void Assess()
    {
        // Both run, so the visibility flags stay current even out of range.
        var inRange = CheckDistance();
        var visible = CheckTargetVisibility();
        // Post-attack can end before the cooldown does if the target slips away, so the timer is
        // tested again before a new tease.
        if (inRange && visible && !mc.hasBotCooldownTimer) StartTease();
    }

    void StartAssessment()
    {
        _state = State.DistanceAssessment;
        SetAimingController(false);
        _mind.SetLaser(AIConsts.LaserMode.None);
    }

    void StartTease()
    {
        _angleSideCoefX = BotRandom.Range(_mind, 0, 2) == 1 ? -1f : 1f;
        _angleSideCoefY = BotRandom.Range(_mind, 0, 2) == 1 ? -1f : 1f;
        _teaseTimeMax = mc.config.attacks.rayAimDelay;
        _teaseTimeCur = 0f;
        _state = State.Tease;
        _mind.SetLaser(AIConsts.LaserMode.Sniper);
        var magnitude = Magnitude;
        // Without a laser magnitude there is no roll, and UpdateTease points straight at the
        // target.
        _angleZ = magnitude is null ? 0f : BotRandom.Range(_mind, -magnitude.randomRollAngle, magnitude.randomRollAngle);
        SetAimingController(true);
    }

    Views.LaserMagnitude? Magnitude => mc.botEntity.hasLaserMagnitude ? mc.botEntity.laserMagnitude.magnitude : null;

    void UpdateTease()
    {
        UpdateLaunchDirection();
        if (mc.isFiring) return;
        // Losing the target cancels the tease. No timer has been started yet, so a new tease can
        // begin as soon as the checks pass again.
        if (!CheckDistance() || !CheckTargetVisibility())
        {
            StartAssessment();
            return;
        }
        _teaseTimeCur += dt;
        // Tested before the division below: with an aim delay of 0 and a positive dt the attack
        // starts on the first tick, and nothing is divided by zero.
        if (_teaseTimeCur > _teaseTimeMax)
        {
            StartAttack();
            RotateToTarget(0f, 0f);
            return;
        }
        _cachedTeaseCoef = Math.Clamp(_teaseTimeCur / _teaseTimeMax, 0f, 1f);
        if (Magnitude is { } m)
        {
            var c = _cachedTeaseCoef;
            // The sine passes through periodCountHor half waves during the tease. With a count of
            // 2 it peaks at a quarter of the time, is zero at half and zero again at the end, so a
            // whole count brings the laser back onto the aim point.
            var horizontal = MathF.Sin(c * m.periodCountHor * MathF.PI) * m.GetValue(c) * m.maxAngleHor * _angleSideCoefX;
            var vertical = MathF.Sin(c * m.periodCountVer * MathF.PI) * m.GetValue(c) * m.maxAngleVer * _angleSideCoefY;
            RotateToTarget(horizontal, vertical);
            return;
        }
        RotateToTarget(0f, 0f);
    }

    /// <summary>The aim point with a wobble: yaw about y, then pitch about x, then a roll about the aim line.</summary>
    public static Vector3 WobbledAimPoint(Vector3 muzzle, Vector3 aim, float horizontal, float vertical, float roll)
    {
        var v = aim - muzzle;
        // The rightmost rotation acts first. The length of v is kept, so the point stays as far
        // from the muzzle as the aim point. With both wobble angles at zero the roll turns v about
        // itself and changes nothing.
        var rotation = QuaternionMath.AngleAxis(roll, v) * QuaternionMath.AngleAxis(vertical, Vector3.UnitX) * QuaternionMath.AngleAxis(horizontal, Vector3.UnitY);
        return muzzle + Vector3.Transform(v, rotation);
    }

    void RotateToTarget(float horizontal, float vertical)
    {
        if (Shooter is not { } shooter) return;
        shooter.SetAimPoint(WobbledAimPoint(shooter.muzzlePosition, GetTargetPosition(), horizontal, vertical, _angleZ));
    }

    void StartAttack()
    {
        _state = State.Attack;
        _mind.SetLaser(AIConsts.LaserMode.None);
        var attacks = mc.config.attacks;
        // The timers run side by side: with 0.5 before, 1 after and a cooldown of 2 they last 0.5,
        // 1.5 and 3.5.
        BotTimerStarts.Attack(_mind, attacks.delayBeforeAttack);
        BotTimerStarts.ShootDelay(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack);
        BotTimerStarts.Cooldown(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown);
        mc.isFiring = true;
    }

    void UpdateAttack()
    {
        // Neither direction nor launch data is renewed during the wind-up, so the shot goes where
        // the muzzle pointed at the last check of the tease, and a target that moves on can escape
        // it.
        if (mc.hasBotAttackTimer) return;
        mc.timestampLastShot = mc.now;
        // A limit of 3 becomes 2, 1 and 0 with the shots; null stays null.
        if (_launchCount is { } count) _launchCount = count - 1;
        var bot = mc.botEntity;
        if (bot.hasSpitAttackAnimation) bot.spitAttackAnimation.spitAttackAnimation.PlaySpitAttack();
        if (bot.hasBruteSniperAnimation) bot.bruteSniperAnimation.bruteSniperAnimation.PlayAttack();
        ApplyDamage();
        _mind.SetLaser(AIConsts.LaserMode.None);
        _state = State.PostAttack;
    }

    // The ray follows the muzzle's forward as recorded at the last visibility check.
    void ApplyDamage()
    {
        // Without launch data no ray is sent, although the animation has played and the shot has
        // been counted.
        if (mc.spitLaunchData is not { } data) return;
        GameplayMethods.HitCharacterEntityShot(_mind.sc.eventsContext, mc.botEntity, new Ray(data.launchPos, data.landingPos - data.launchPos));
    }

    void UpdatePostAttack()
    {
        // Aiming goes on through the shoot delay and, after the last allowed shot, through the
        // whole cooldown. Otherwise the target must be in range and visible, judged by the
        // distance and angle of the previous update. An unlimited count is null and does not match
        // the comparison with 1.
        var keepAiming = mc.hasBotShootDelayTimer || _launchCount is < 1 || (CheckDistance() && CheckTargetVisibility());
        if (keepAiming && mc.hasBotCooldownTimer)
        {
            UpdateLaunchDirection();
            RotateToTarget(0f, 0f);
            return;
        }
        if (keepAiming && _launchCount is < 1)
        {
            _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
            return;
        }
        // Clearing the flag lets the pursuit move again; any cooldown still running is waited out
        // in the assessment.
        mc.isFiring = false;
        mc.shouldRotatePostAttack = false;
        StartAssessment();
    }

    public override string GetDbgStr() => "Shoot [" + _state + "]";
}

/// <summary>The brute's ray shot: its visibility always passes and the shot leaves the muzzle along its forward.</summary>
public sealed class BruteShootExecutor : ShootExecutor
{
    public BruteShootExecutor(IMind mind) : base(mind)
    {
    }

    public override bool CheckTargetVisibility()
    {
        mc.visibilityCheckPassed = true;
        mc.straightVisibilityCheckPassed = true;
        var target = GetTargetPosition();
        // Attack type, angle and obstacles play no part here. Without a shooter animation the
        // result is false, and the launch data stays as it was.
        if (!GetMuzzlePosition(out var m, out var forward)) return false;
        mc.spitLaunchData = new LaunchData
        {
            launchPos = m,
            landingPos = m + forward,
            elevation = Vector3.Zero,
            arrivalTime = Vector3.Distance(target, m) / mc.config.attacks.projectileSpeed,
            attackType = mc.config.attacks.attackType,
        };
        return true;
    }
}
