/*
 * Carries spits from launch to impact. Execute pairs each update tick with the spits and hands
 * them to UpdateMove, which steps the flight, sweeps a ray over the distance covered and, once
 * hasCollided is set, makes the damage, sound and zone in the same call. Elapsed time, direction,
 * hit point and the collided flag live in the spit's own component, so the system keeps no flight
 * state between updates.
 */
using _Portable._Reference.Gameplay;
using System.Numerics;
using Brask.Game.Battle.Ballistics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// Moves every spit once per update, along its arc or straight on; a living character other than the caster stops
/// it, and its impact raises sphere damage, its sound and, unless the scenario is ready to complete, an acid zone.
/// </summary>
public sealed class UpdateSpitSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _spits;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _spitBuffer = new();

    public UpdateSpitSystem(SuperContext context)
    {
        _context = context;
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
        // An exploded spit gets ToDelete and so drops out of this group; without the exclusion it
        // would explode again on the next tick.
        _spits = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Spit, GameMatcher.Transform).NoneOf(GameMatcher.ToDelete));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var spit in _spits.GetEntities(_spitBuffer))
                UpdateMove(spit, tick.deltaTime.deltaTime);
    }

    /// <summary>
    /// The tolerance is relative, with a floor of eight times the smallest float; against 0 the
    /// floor decides, so practically only zero itself matches.
    /// </summary>
    static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public void UpdateMove(GameEntity spit, float dt)
    {
        // A zero step covers no distance and would leave elapsedTime at 0, so the launch check
        // would run again on the next tick.
        if (Approximately(dt, 0f)) return;
        if (spit.spit.launchData.attackType == AttackType.ShootArc) MoveArc(spit, dt);
        else MoveStraight(spit, dt);
        if (spit.spit.hasCollided) CreateExplosion(spit);
    }

    void MoveArc(GameEntity spit, float dt)
    {
        var s = spit.spit;
        var p = spit.transform.transform.Position;
        if (Approximately(s.elapsedTime, 0f))
        {
            // On the first step the stretch from 0.1 seconds before launch up to the spit is swept
            // too, so a character right at the launch point is hit. The spit then explodes without
            // moving.
            CheckCollision(spit, BallisticsHelpers.GetPositionAlongPath(s.launchData, -0.1f), p);
            if (s.hasCollided) return;
        }
        s.elapsedTime += dt;
        if (s.launchData.arrivalTime < s.elapsedTime)
        {
            // Past the arrival time the spit ends where it stood before this step, though the
            // sweep below may still replace hitPos with a character it meets. With arrival at 1 s,
            // 0.98 + 0.03 ends the flight.
            s.hitPos = p;
            s.hasCollided = true;
        }
        var q = BallisticsHelpers.GetPositionAlongPath(s.launchData, s.elapsedTime);
        s.impactDirection = Normalised(q - p);
        Place(spit, p, CheckCollision(spit, p, q));
    }

    void MoveStraight(GameEntity spit, float dt)
    {
        var s = spit.spit;
        var p = spit.transform.transform.Position;
        if (Approximately(s.elapsedTime, 0f))
        {
            CheckCollision(spit, p - s.impactDirection * s.speed * 0.1f, p);
            if (s.hasCollided) return;
        }
        s.elapsedTime += dt;
        // A straight spit that meets nobody lives ten times the arrival time, so 2 s allows 20 s,
        // and then explodes where it is.
        if (s.elapsedTime > s.launchData.arrivalTime * 10f)
        {
            s.hasCollided = true;
            s.hitPos = p;
        }
        var q = p + s.impactDirection * s.speed * dt;
        s.impactDirection = Normalised(q - p);
        Place(spit, p, CheckCollision(spit, p, q));
    }

    static Vector3 Normalised(Vector3 v)
    {
        var length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }

    static void Place(GameEntity spit, Vector3 p, Vector3 r)
    {
        var t = spit.transform.transform;
        t.Position = r;
        // A move shorter than about 0.003 units keeps the old orientation, since its direction
        // would be unreliable.
        if ((r - p).LengthSquared() > 1e-5f) t.Up = Vector3.Normalize(r - p);
    }

    /// <summary>Only a living character other than the caster stops a spit; walls, the caster and bodies let it pass.</summary>
    public Vector3 CheckCollision(GameEntity spit, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var distance = d.Length();
        // A zero distance would make the division below yield a NaN direction.
        if (distance <= 0f) return to;
        if (!Physics.Raycast(from, d / distance, out var hit, distance, LayerConsts.WeaponShootMask | LayerConsts.MoveColliderMask)) return to;
        var character = GameplayMethods.GetCharacterEntityFromRootObject(_context.gameContext, hit.Transform);
        if (character is null || character.isDead || character.character.id == spit.spit.casterId) return to;
        spit.spit.hitPos = hit.Point;
        spit.spit.hasCollided = true;
        return hit.Point;
    }

    void CreateExplosion(GameEntity spit)
    {
        InvokeExplosion(spit);
        if (!_context.uniqueEntity.isScenarioReadyToComplete) CreateDamageZone(spit);
        spit.isToDelete = true;
    }

    void InvokeExplosion(GameEntity spit)
    {
        var s = spit.spit;
        var e = _context.eventsContext.CreateEntity();
        e.AddSphereDamageInvokeEvent(s.casterId, s.hitPos, s.damage, s.damageRadius, s.ffOutgoingCoef, spit.isEnemy, s.invokerBotPrototypeRef, s.invokerBotAttackRef);
        e.isToDelete = true;
        if (!string.IsNullOrEmpty(s.spitHitFlashSFX))
        {
            var sound = _context.eventsContext.CreateEntity();
            sound.AddSfxEvent(s.spitHitFlashSFX, s.hitPos);
            sound.isToDelete = true;
        }
        if (!string.IsNullOrEmpty(s.spitHitFlashFX)) _context.uniqueEntity.serviceLocator.vfxFactoryPool?.Play(s.spitHitFlashFX, s.hitPos, null, null);
    }

    void CreateDamageZone(GameEntity spit)
    {
        var s = spit.spit;
        if (s.damageZoneRef is not { } zone) return;
        // Only the zone's damage takes the room's coefficient here, 1 without a room; the sphere
        // event carries its damage as it is.
        var coef = _context.uniqueEntity.runData.runData.Room?.enemyDamageCoef ?? 1f;
        var e = _context.gameContext.CreateEntity();
        // Sphere damage uses the hit point itself, but the zone lies on the ground. The ray starts
        // 0.1 above the impact, so a hit exactly on the floor still finds it, and it reaches 9.9
        // below.
        var position = GetDamageZonePosition(s.hitPos);
        e.AddDamageZone(s.casterId, position, zone.damage * coef, zone.radius, zone.duration, zone.period, 0f, zone.eotRef,
            zone.eotPeriod, 0f, 0f, s.invokerBotPrototypeRef, s.invokerBotAttackRef, zone);
        e.isEnemy = spit.isEnemy;
        GameplayMethods.CreateAcidZoneFX(_context, zone, position);
    }

    /// <summary>The ground under the impact, within 10 units; the impact point itself over a void.</summary>
    public static Vector3 GetDamageZonePosition(Vector3 p) =>
        Physics.Raycast(p + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out var hit, 10f, LayerConsts.MoveMask) ? hit.Point : p;
}
