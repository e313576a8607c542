using System.Numerics;
using Brask.Game.Battle.Ballistics;
using Brask.Game.Battle.Loop;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// Starts the player's throw on a grenade request: only a living, unstunned player who is not throwing yet and has a
/// grenade, and only then is a charge spent. The throw cancels a running reload.
/// </summary>
public sealed class Handle_StartGrenadeThrowEventSystem : ReactiveSystem<EventsEntity>
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _projectileChargers;

    public Handle_StartGrenadeThrowEventSystem(SuperContext context) : base(context.eventsContext)
    {
        _context = context;
        _projectileChargers = context.gameContext.GetGroup(GameMatcher.ProjectileCharger);
    }

    protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
        context.CreateCollector(EventsMatcher.StartGrenadeThrowEvent.Added());

    protected override bool Filter(EventsEntity entity) => true;

    protected override void Execute(List<EventsEntity> entities)
    {
        foreach (var e in entities)
        {
            Handle(e.startGrenadeThrowEvent.characterId);
            e.isToDelete = true;
        }
    }

    void Handle(uint characterId)
    {
        var character = _context.gameContext.GetEntityWithCharacter(characterId);
        if (character is null || character.isDead || character.hasStunned || !character.isActiveCharacter) return;
        if (character.hasProjectileClient1PThrowing || !character.hasProjectileConfig) return;
        // Last: a charge is spent only when everything else allows the throw.
        if (!GameplayMethods.TryUseCharge(_projectileChargers)) return;
        character.AddProjectileClient1PThrowing(false, false, false, -1f, character.projectileConfig.projectileConfig);
        if (character.hasCurrentWeapon && _context.gameContext.GetEntityWithEntityId(character.currentWeapon.weaponId) is { } weapon && weapon.IsInReloading())
            character.isInvokeReloadCancel = true;
    }
}

/// <summary>
/// Steps each throw through its stages by the game clock: the weapon view starts the animation, the first-person
/// view continues it, the release raises the grenade's creation event, and the throw ends when the view is done.
/// Several stages may pass in one frame.
/// </summary>
public sealed class UpdateThrowingGrenadeSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _throwing;
    readonly IGroup<GameEntity> _targets;
    readonly List<GameEntity> _buffer = new();

    public UpdateThrowingGrenadeSystem(SuperContext context)
    {
        _context = context;
        _throwing = context.gameContext.GetGroup(GameMatcher.ProjectileClient1PThrowing);
        _targets = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Character).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        var now = Time.Now;
        foreach (var e in _throwing.GetEntities(_buffer))
        {
            if (e.isDead || e.hasStunned)
            {
                e.RemoveProjectileClient1PThrowing();
                continue;
            }
            var t = e.projectileClient1PThrowing;
            var record = t.projectileConfig.projectileRef;
            var fp = e.hasFirstPersonView ? e.firstPersonView.firstPersonView : null;
            if (!t.animStartDone)
            {
                if (e.hasAnimationWeaponView) e.animationWeaponView.weaponView.StartThrowGrenade();
                t.animStartDone = true;
                if (t.localTimeStart < 0f) t.localTimeStart = now;
            }
            if (t.animStartDone && !t.animContinueDone && now >= t.localTimeStart + (record?.startThrow1PAnimationTime ?? 0f))
            {
                fp?.ContinueThrowGrenade();
                t.animContinueDone = true;
            }
            if (t.animStartDone && t.animContinueDone && !t.throwDone && now >= t.localTimeStart + (record?.startThrowTime ?? 0f))
            {
                var origin = GrenadeThrow.Compute(_context, e, t.projectileConfig, _targets, out var throwVector, out var targetId);
                _context.eventsContext.CreateEntity().AddCreateGrenadeEvent(e.character.id, origin, throwVector, now, targetId, t.projectileConfig);
                t.throwDone = true;
            }
            if (t.animStartDone && t.animContinueDone && t.throwDone && !(fp is not null && (fp.IsThrowingGrenade() || fp.IsHidingThirdHand())))
                e.RemoveProjectileClient1PThrowing();
        }
    }
}

/// <summary>Where a thrown grenade starts and with which velocity: smart-aimed onto the best enemy ahead, else the default throw.</summary>
public static class GrenadeThrow
{
    public static int LineOfSightMask => LayerConsts.DefaultMask | LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask;

    /// <summary>The release point and throw vector of the thrower's grenade, and the smart-aim target's id (0 for none).</summary>
    public static Vector3 Compute(SuperContext context, GameEntity thrower, ProjectileConfiguration projectileConfig, IGroup<GameEntity> targets,
        out Vector3 throwVector, out uint targetId)
    {
        var config = context.uniqueEntity.serviceLocator.config;
        var root = thrower.hasCharacterController && thrower.characterController.entityController?.root is { } r ? r : thrower.transform.transform;
        var camera = thrower.camera.camera.Transform;

        var local = thrower.hasCharacterVelocity ? thrower.characterVelocity.localVelocityDir : Vector3.Zero;
        local.X = 0f;
        if (local.Z < 0f) local.Z *= 0.5f;
        var v = root.TransformVector(local);
        var origin = camera.Position + camera.TransformVector(GeneralConsts.throwStartCameraOffset);
        var f = camera.Forward;
        var startSpeed = v.X * f.X + v.Z * f.Z;

        var aimed = SmartAim(targets, context.gameContext, config, projectileConfig, origin, camera, startSpeed, out targetId);
        throwVector = aimed ?? DefaultThrow(projectileConfig, config, root, f);
        return origin;
    }

    static Quaternion Pitch(float degrees) => QuaternionMath.Euler(degrees, 0f, 0f);

    /// <summary>
    /// Looking level the grenade leaves <c>defaultThrowAngle</c> above the horizontal at the fastest speed; looking down
    /// it keeps that angle above the line of sight and slows to the slowest speed at the lowest pitch; looking up the
    /// extra angle fades out at the highest pitch.
    /// </summary>
    public static Vector3 DefaultThrow(ProjectileConfiguration projectileConfig, GameConfig config, Transform root, Vector3 cameraForward)
    {
        var record = projectileConfig.projectileRef!;
        var f = cameraForward;
        var pitch = MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * (180f / MathF.PI);
        Quaternion rotation;
        float speed;
        if (pitch > 0f)
        {
            var up = EngineMath.Clamp01(pitch / -config.camera_MinimumX);
            rotation = Pitch(-pitch) * QuaternionMath.Slerp(Pitch(-record.defaultThrowAngle), Quaternion.Identity, up);
            speed = record.throwVelocityMax;
        }
        else
        {
            rotation = Pitch(-(pitch + record.defaultThrowAngle));
            // Level with a zero pitch limit the share is 0/0: taken as the full share, so the throw stays a number.
            var down = config.camera_MaximumX != 0f ? EngineMath.Clamp01(-pitch / config.camera_MaximumX) : 1f;
            speed = record.throwVelocityMax + (record.throwVelocityMin - record.throwVelocityMax) * down;
        }
        return root.TransformDirection(Vector3.Transform(new Vector3(0f, 0f, speed), rotation)) + record.throwTimeOffset * Physics.Gravity;
    }

    static Vector3 AimPoint(GameEntity target) =>
        target.hasGrenadeTarget && EngineObject.IsAlive(target.grenadeTarget.grenadeTarget) ? target.grenadeTarget.grenadeTarget.Position : target.transform.transform.Position;

    /// <summary>
    /// The enemy nearest to the camera's forward direction within range, the angle windows and sight; its velocity
    /// is led when it has been measured. The target's id is reported even when no velocity follows.
    /// </summary>
    public static Vector3? SmartAim(IGroup<GameEntity> targets, GameContext game, GameConfig config, ProjectileConfiguration projectileConfig,
        Vector3 origin, Transform camera, float startSpeed, out uint targetCharacterId)
    {
        targetCharacterId = 0u;
        var record = projectileConfig.projectileRef;
        if (record is null) return null;
        var f = camera.Forward;
        GameEntity? best = null;
        var bestAngle = float.MaxValue;
        var bestDistance = 0f;
        foreach (var target in targets.GetEntities())
        {
            if (!target.hasTransform || !EngineObject.IsAlive(target.transform.transform)) continue;
            if (target.hasBot && !target.bot.config.projectileAutoTarget) continue;
            var p = AimPoint(target);
            var d = p - origin;
            var distance = d.Length();
            if (distance > record.throwSmartAimRange2) continue;
            var u = distance <= 1e-5f ? Vector3.Zero : d / distance;
            var dot = Vector3.Dot(f, u);
            if (dot < 0f) continue;
            var angle = MathF.Acos(Math.Clamp(dot, -1f, 1f)) * (180f / MathF.PI);
            if (angle > record.throwSmartAimLimitAngle) continue;
            var l = camera.InverseTransformPoint(p);
            if (OutsideWindow(l.Y, l.Z, record.throwSmartAimOffsetY, record.throwSmartAimLimitAngleY)) continue;
            if (OutsideWindow(l.X, l.Z, record.throwSmartAimOffsetX, record.throwSmartAimLimitAngleX)) continue;
            var blocked = distance > 1e-5f && Physics.Raycast(origin, u, distance, LineOfSightMask, QueryTriggerInteraction.Ignore);
            if (angle < bestAngle && !blocked)
            {
                best = target;
                bestAngle = angle;
                bestDistance = distance;
            }
        }
        if (best is null) return null;
        targetCharacterId = best.character.id;
        if (!best.hasApproximatedCharacterVelocity) return null;
        var velocity = best.approximatedCharacterVelocity.smoothedVelocity * config.grenadePredictionVelocityCoef;
        return GetAimVelocity(projectileConfig, origin, startSpeed, AimPoint(best), velocity, bestDistance);
    }

    // Both edges of the target's window beyond the same side of the limit.
    static bool OutsideWindow(float side, float depth, float offset, float limit)
    {
        var a1 = MathF.Atan2(side + offset, depth) * (180f / MathF.PI);
        var a2 = MathF.Atan2(side - offset, depth) * (180f / MathF.PI);
        return (a1 > limit && a2 > limit) || (a1 < -limit && a2 < -limit);
    }

    /// <summary>The flattest arc onto the moving target at a speed that grows with the distance, plus the thrower's own.</summary>
    public static Vector3? GetAimVelocity(ProjectileConfiguration projectileConfig, Vector3 start, float startSpeed, Vector3 target, Vector3 targetVelocity, float distance)
    {
        var record = projectileConfig.projectileRef!;
        var span = record.throwSmartAimRange2 - record.throwSmartAimRange1;
        // An empty range band would divide by zero: beyond its edge counts as far.
        var s = span > 0f ? EngineMath.Clamp01((distance - record.throwSmartAimRange1) / span) : distance > record.throwSmartAimRange1 ? 1f : 0f;
        var speed = record.throwSmartAimVelocity1 + (record.throwSmartAimVelocity2 - record.throwSmartAimVelocity1) * s + startSpeed;
        var n = BallisticSolver.solve_ballistic_arc(start, speed, target, targetVelocity, MathF.Abs(Physics.Gravity.Y), out var first, out _);
        return n >= 1 ? first : null;
    }
}
