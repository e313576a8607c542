/*
 * Carries a thrown projectile from its creation event to its explosion, through systems that share
 * the entity's components. Handle_CreateGrenadeEventSystem spawns it; on fixed ticks
 * GrenadeCollisionSystem slows it and UpdateGrenadeSystem decides when it goes off, then flags it
 * for deletion, which drops it from the groups used here. SyncProjectileViewSystem and
 * GrenadeRenderSystem handle what is seen. UpdateCharacterVelocitySystem stands apart and
 * estimates how characters move. The fixed-step systems loop over tick events, so a call without a
 * tick does nothing and two ticks give two steps.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Weapons;

/// <summary>Turns each grenade-creation event into a flying grenade, unless the thrower is gone, dead or stunned.</summary>
public sealed class Handle_CreateGrenadeEventSystem : ReactiveSystem<EventsEntity>
{
    readonly SuperContext _context;
    readonly List<Collider> _colliders = new();

    public Handle_CreateGrenadeEventSystem(SuperContext context) : base(context.eventsContext) => _context = context;

    protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
        context.CreateCollector(EventsMatcher.CreateGrenadeEvent.Added());

    protected override bool Filter(EventsEntity entity) => true;

    protected override void Execute(List<EventsEntity> entities)
    {
        foreach (var e in entities)
        {
            Create(e.createGrenadeEvent);
            // Flagged here and not in Create, so that Create's early returns cannot leave a
            // refused throw's event behind.
            e.isToDelete = true;
        }
    }

    void Create(Gameplay.ECS.Components.CreateGrenadeEventComponent c)
    {
        if (c.projectileConfig is null) return;
        var thrower = _context.gameContext.GetEntityWithCharacter(c.characterId);
        if (thrower is null || thrower.isDead || thrower.hasStunned) return;
        var grenade = _context.uniqueEntity.serviceLocator.spawnMethods.SpawnProjectileEntity(c.projectileConfig, c.origin, c.throwVector, c.characterId,
            c.targetCharacterId, thrower.isEnemy);
        // Ignored colliders are registered through the grenade script, so a projectile without one
        // is finished at this point.
        if (!grenade.hasGrenadeBehaviour) return;
        _colliders.Clear();
        // Keeps the grenade from colliding with its own thrower. Inactive objects are included
        // because their colliders could be switched on while the grenade is in flight.
        thrower.gameNode.go.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var collider in _colliders)
            if (collider.SceneObject.Layer == LayerConsts.ProjectileColliderLayer) grenade.grenadeBehaviour.grenadeBehaviour.AddCollisionIgnore(collider);
    }
}

/// <summary>A grenade touching a surface loses a share of its speed every fixed step; touching only a hit part does not slow it.</summary>
public sealed class GrenadeCollisionSystem : IExecuteSystem
{
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _grenades;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public GrenadeCollisionSystem(SuperContext context)
    {
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.FixedUpdate, EventsMatcher.DeltaTime));
        _grenades = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.GrenadeBehaviour, GameMatcher.Rigidbody, GameMatcher.Projectile)
            .NoneOf(GameMatcher.ToDelete));
    }

    public void Execute()
    {
        foreach (var _ in _ticks.GetEntities(_tickBuffer))
            foreach (var g in _grenades.GetEntities(_buffer))
            {
                if (!g.grenadeBehaviour.grenadeBehaviour.isColliding) continue;
                // The share is taken per step and not scaled by the step's length: with 0.2, a
                // speed of 10 becomes 8 and then 6.4. A missing record gives 0 and leaves the
                // speed alone.
                var drag = g.projectile.projectileConfig.projectileRef?.collisionStopDrag ?? 0f;
                g.rigidbody.rigidbody.Velocity *= 1f - drag;
            }
    }
}

/// <summary>
/// The detonation rule, per fixed step: a grenade goes off at the end of its lifetime, or its after-contact lifetime
/// after its first contact; then the explosion and, by kind, the napalm zone or the stun blast.
/// </summary>
public sealed class UpdateGrenadeSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _grenades;
    readonly IGroup<ModifiersEntity> _radiusBuffs;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public UpdateGrenadeSystem(SuperContext context)
    {
        _context = context;
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.FixedUpdate, EventsMatcher.DeltaTime));
        // ProjectileView is required, so a projectile without a view is not timed by this system.
        _grenades = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Projectile, GameMatcher.ProjectileView).NoneOf(GameMatcher.ToDelete));
        _radiusBuffs = context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.ExplosionRadiusBuff));
    }

    public void Execute()
    {
        foreach (var _ in _ticks.GetEntities(_tickBuffer))
            foreach (var g in _grenades.GetEntities(_buffer))
                if (!g.isToDelete && ShouldDetonate(g, Time.Now)) Detonate(g);
    }

    /// <summary>Applies the rule to one grenade at <paramref name="now"/>; records its first contact on the way.</summary>
    public static bool ShouldDetonate(GameEntity g, float now)
    {
        var p = g.projectile;
        var record = p.projectileConfig.projectileRef!;
        var age = now - p.creationTime;
        var expired = age >= record.lifetime;
        // A firstCollisionTime of 0 means no contact yet, and p.lifetime is the delay after
        // contact, not the record's full lifetime. Created at 0 with a record lifetime of 3, a
        // grenade that first touches at 2.0 with a delay of 0.5 goes off from 2.5 on; touching at
        // 2.8, it goes off at 3.
        if (!expired && p.firstCollisionTime > 0f) return now - p.firstCollisionTime >= p.lifetime;
        var script = g.hasGrenadeBehaviour ? g.grenadeBehaviour.grenadeBehaviour : null;
        if (script is not null && (script.isColliding || script.isCollidingHitParts))
        {
            // Once the time is written, later calls take the branch above, so the first contact
            // fixes the delay and further touches do not restart it. Touching a surface and a hit
            // part at once counts as a hit part. The method therefore changes the entity and is no
            // mere query.
            p.firstCollisionTime = now;
            p.lifetime = script.isCollidingHitParts ? record.lifetimeAfterHitPartCollision : record.lifetimeAfterCollision;
            // Read for a hit-part contact too: a grenade set to go off on contact goes off on any contact.
            return expired || MathF.Abs(record.lifetimeAfterCollision) < float.Epsilon;
        }
        // Without a contact, or without a grenade script, the full lifetime alone decides.
        return expired;
    }

    public void Detonate(GameEntity g)
    {
        var p = g.projectile;
        var record = p.projectileConfig.projectileRef!;
        var position = g.transform.transform.Position;
        // The blast and the stun start 0.2 above the grenade, clear of the surface it may lie on;
        // the sound and the napalm zone use the position as it is.
        var centre = position + new Vector3(0f, 0.2f, 0f);
        var thrower = _context.gameContext.GetEntityWithCharacter(p.instigatorCharacterId);
        var radius = record.explosionRadius;
        // The thrower may no longer exist by now; the explosion then keeps the record's radius.
        if (thrower is not null)
        {
            var sum = 0f;
            foreach (var b in _radiusBuffs.GetEntities())
                if (b.buff.sourceCharacterId == thrower.character.id) sum += b.explosionRadiusBuff.explosionRadiusCoef;
            // Buffs are summed before they multiply: 0.1 and 0.2 turn a radius of 5 into 6.5, not
            // 6.6.
            radius *= 1f + sum;
        }
        _context.eventsContext.CreateEntity().AddExplosionInvokeEvent(p.instigatorCharacterId, centre, radius, p.projectileConfig.damage,
            p.projectileConfig.selfDamage, record.explosionFX ?? "", record.explosionCameraShakeFX ?? "", g.isEnemy, p.shooterBotPrototypeRef,
            p.shooterBotAttackRef);
        SoundHelper.PlaySfxSafe(_context.uniqueEntity.gameplayOptions.gameplayOptions.soundManager!, record.explosionSFX, position);
        // This only flags the entity, so the switch below can still read its components.
        g.isToDelete = true;
        EngineLog.Info($"Grenade {record.id.id} went off at {position} (radius {radius})");

        switch (record.projectileType)
        {
            case ProjectileType.Frag:
                break;
            case ProjectileType.Napalm:
                CreateDamageZone(g, position);
                break;
            case ProjectileType.Stun:
                // The stun uses the record's own radius, without the thrower's buffs that went
                // into the explosion's.
                _context.eventsContext.CreateEntity().AddStunInvokeEvent(p.instigatorCharacterId, centre, record.explosionRadius, record.duration, g.isEnemy);
                break;
            default:
                throw new ArgumentOutOfRangeException();
        }
    }

    void CreateDamageZone(GameEntity g, Vector3 position)
    {
        var p = g.projectile;
        // A napalm record without a zone would stop the room on a null record; it leaves no zone.
        if (p.projectileConfig.projectileRef!.damageZoneRef is not { } zone) return;
        // Damage comes from the projectile's config, while radius, duration, period and effect
        // come from the zone record. The thrower's id goes along, so the zone stays tied to
        // whoever threw the grenade.
        var e = _context.gameContext.CreateEntity();
        e.AddDamageZone(p.instigatorCharacterId, position, p.projectileConfig.damageZoneDamage, zone.radius, zone.duration, zone.period, 0f, zone.eotRef,
            zone.eotPeriod, 0f, 0f, p.shooterBotPrototypeRef, p.shooterBotAttackRef, zone);
        e.isEnemy = g.isEnemy;
        GameplayMethods.CreateNapalmZoneFX(_context, zone, position);
    }
}

/// <summary>The measured and smoothed velocity of every character but the player, which the throw aim leads.</summary>
public sealed class UpdateCharacterVelocitySystem : IExecuteSystem
{
    /// <summary>
    /// Smoothing time in seconds; a higher value gives a steadier velocity that lags further behind
    /// a change of direction.
    /// </summary>
    public const float SmoothTime = 0.2f;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _characters;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public UpdateCharacterVelocitySystem(SuperContext context)
    {
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.FixedUpdate, EventsMatcher.DeltaTime));
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Transform).NoneOf(GameMatcher.ActiveCharacter));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            var dt = tick.deltaTime.deltaTime;
            foreach (var e in _characters.GetEntities(_buffer)) Step(e, dt);
        }
    }

    static void Step(GameEntity e, float dt)
    {
        var transform = e.transform.transform;
        // Skips an entity whose engine object is already destroyed; its stored velocities stay as
        // last measured.
        if (!EngineObject.IsAlive(transform)) return;
        var position = transform.Position;
        // Starting from the current position makes the first measured velocity zero and not a leap
        // from the origin.
        if (!e.hasApproximatedCharacterVelocity) e.AddApproximatedCharacterVelocity(position, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        var v = e.approximatedCharacterVelocity;
        // Moving 0.1 units in a step of 0.02 seconds gives 5 units per second. The step must not
        // be zero, and prevPosition may be overwritten only after this line.
        v.realVelocity = (position - v.prevPosition) / dt;
        v.smoothedVelocity = VectorMath.SmoothDamp(v.smoothedVelocity, v.realVelocity, ref v.currentSmoothVelocity, SmoothTime, float.PositiveInfinity, dt);
        v.prevPosition = position;
    }
}

/// <summary>Each frame a flying grenade's view takes the pose of its physics object.</summary>
public sealed class SyncProjectileViewSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _grenades;
    readonly List<GameEntity> _buffer = new();

    public SyncProjectileViewSystem(SuperContext context) =>
        _grenades = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Projectile, GameMatcher.ProjectileView, GameMatcher.Transform)
            .NoneOf(GameMatcher.ToDelete));

    public void Execute()
    {
        foreach (var g in _grenades.GetEntities(_buffer))
        {
            // The rigidbody's transform goes first when there is one. The pose is copied one way,
            // from physics to view, so moving the view does not affect the flight.
            var source = g.hasRigidbody ? g.rigidbody.rigidbody.Transform : g.transform.transform;
            g.projectileView.projectileView.Transform.SetPositionAndRotation(source.Position, source.Rotation);
        }
    }
}

/// <summary>
/// Shows a grenade's mesh once it is far enough in front of the first-person camera not to fill the view, and
/// clears the trail drawn until then; a shown mesh is left alone.
/// </summary>
public sealed class GrenadeRenderSystem : IExecuteSystem
{
    readonly FilteredGroup<EventsEntity> _frameTicks;
    readonly IGroup<GameEntity> _views;
    readonly IGroup<GameEntity> _grenades;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public GrenadeRenderSystem(SuperContext context)
    {
        _frameTicks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
        _views = context.gameContext.GetGroup(GameMatcher.FirstPersonView);
        _grenades = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.ProjectileView, GameMatcher.Collider, GameMatcher.Transform)
            .NoneOf(GameMatcher.ToDelete));
    }

    public void Execute()
    {
        // Exactly one first-person view is needed: with none there is no camera, and with several
        // GetSingleEntity would throw.
        if (_frameTicks.GetEntities(_tickBuffer).Count == 0 || _views.count != 1) return;
        var camera = _views.GetSingleEntity()!.firstPersonView.firstPersonCameraView.EnvironmentCamera;
        foreach (var g in _grenades.GetEntities(_buffer))
        {
            var view = g.projectileView.projectileView;
            if (view.mesh is null || view.mesh.Enabled) continue;
            // Depth along the camera's forward axis; it is negative behind the camera, so a
            // grenade there stays hidden.
            var depth = camera.Transform.InverseTransformPoint(g.transform.transform.Position).Z;
            // One grenade diameter past the near plane: with a radius of 0.07 and a near plane of
            // 0.1 the mesh appears beyond 0.24.
            if (depth <= 2f * RadiusOf(g.collider.collider) + camera.NearClipPlane) continue;
            view.mesh.Enabled = true;
            if (g.hasGrenadeView) g.grenadeView.grenadeView.ClearTrail();
        }
    }

    /// <summary>
    /// Other collider shapes count as 0, which leaves the near plane as the only limit.
    /// </summary>
    static float RadiusOf(Collider collider) => collider switch
    {
        CapsuleCollider c => c.Radius,
        SphereCollider s => s.Radius,
        _ => 0f,
    };
}
