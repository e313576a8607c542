/*
 * Resolves one frame of gunfire in a single Execute pass, player shot counts first, then bot shot
 * events. A player shot goes through PrepareShot, which turns it into rays, and FireBullet, which
 * casts each ray, passes the result to HandleHit and may start follow-up rays by penetration,
 * burst or ricochet. Follow-up rays carry the secondary flag, which stops them from bursting or
 * ricocheting again, so the recursion ends. A bot shot casts one ray and goes straight to
 * HandleHit, so it starts no follow-up rays. HandleHit writes the results as event entities and
 * also triggers burning and stun; health is only read here, not changed.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Common;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Utils;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// Performs the frame's shots as physics rays: the player's (ammunition, spread, pellets and the weapon buffs) and
/// the bots' shot events. Each struck collider makes one hit event; a struck living character also a damage event.
/// </summary>
public sealed class WeaponShootSystem : IExecuteSystem
{
    /// <summary>
    /// Upper limit of colliders one multi-hit cast can report; hits beyond it are not written to
    /// the buffer.
    /// </summary>
    public const int MultiHitBuffer = 20;

    readonly SuperContext _context;
    readonly GameContext _game;
    readonly EventsContext _events;
    readonly ModifiersContext _modifiers;
    readonly IGroup<EventsEntity> _shotCounts;
    readonly IGroup<EventsEntity> _botShots;
    readonly FilteredGroup<GameEntity> _nonActive;
    /// <summary>
    /// Scratch space for Cast, where only the first count entries belong to the latest cast. Cast
    /// copies the chosen hit out before it returns, so the recursion in FireBullet can reuse the
    /// array.
    /// </summary>
    readonly RaycastHit[] _hits = new RaycastHit[MultiHitBuffer];
    /// <summary>
    /// Shared by both loops of Execute, one after the other; code called inside a loop must not
    /// refill it.
    /// </summary>
    readonly List<EventsEntity> _eventBuffer = new();
    /// <summary>
    /// SecondaryRays finishes reading this before it fires, so the list is free again when the rays
    /// run.
    /// </summary>
    readonly List<GameEntity> _candidateBuffer = new();

    public WeaponShootSystem(SuperContext context)
    {
        _context = context;
        _game = context.gameContext;
        _events = context.eventsContext;
        _modifiers = context.modifiersContext;
        _shotCounts = _events.GetGroup(EventsMatcher.WeaponShotsCount);
        _botShots = _events.GetGroup(EventsMatcher.BotShotEvent);
        // Possible aims of burst and ricochet rays: characters with a transform that are neither
        // the active character nor dead.
        _nonActive = _game.GetFilteredGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Transform),
            GameMatcher.AllOf(GameMatcher.Character).NoneOf(GameMatcher.ActiveCharacter, GameMatcher.Dead));
    }

    RandomHelper Random => _context.uniqueEntity.serviceLocator.random;

    public void Execute()
    {
        foreach (var e in _shotCounts.GetEntities(_eventBuffer)) PlayerShots(e.weaponShotsCount);
        foreach (var e in _botShots.GetEntities(_eventBuffer))
        {
            // Marked before the shot is handled, so an event whose bot no longer exists is used up
            // as well.
            e.isToDelete = true;
            BotShot(e.botShotEvent);
        }
    }

    // ----- the player's shots -----

    void PlayerShots(WeaponShotsCountComponent shots)
    {
        // A shooter that no longer exists drops the whole event, with no ammunition spent. One
        // that does exist must have a current weapon, a weapon entity behind it and a controller
        // with a camera root, or the lines below throw.
        var shooter = _game.GetEntityWithCharacter(shots.shooterId);
        if (shooter is null) return;
        var weapon = _game.GetEntityWithEntityId(shooter.currentWeapon.weaponId)!;
        var configuration = weapon.weaponConfig.weaponConfig;
        var cameraRoot = shooter.characterController.entityController!.cameraRoot!;
        // Read once, so all shots of this event share one aim and differ only by their random
        // spread.
        var aim = cameraRoot.Forward;
        for (var i = 0; i < shots.count; i++)
        {
            // One round per shot, whatever the number of pellets and extra rays: 3 shotgun shots
            // of 8 pellets take a clip of 10 down to 7.
            weapon.ReplaceWeaponAmmo(weapon.weaponAmmo.ammo - 1, weapon.weaponAmmo.clipSize);
            // Each pellet runs through PrepareShot on its own, so it rolls its own extra rays and
            // its own spread.
            var pellets = configuration.weaponType == WeaponTypes.Shotgun ? configuration.shotgunPelletsCount : 1;
            for (var p = 0; p < pellets; p++)
                PrepareShot(shooter, weapon, configuration, cameraRoot, aim, configuration.weaponType == WeaponTypes.Shotgun);
        }
        // Raised after the loop, so every shot of this event uses the spread that held before it.
        WeaponSpread.RaiseAfterShot(weapon, shooter, configuration);
    }

    /// <summary>The components of one buff kind whose source is the shooter, in group order.</summary>
    IEnumerable<T> Buffs<T>(int kindIndex, uint shooterId) where T : class
    {
        // The index selects both the group and the component, so T must be the type registered at
        // kindIndex or the cast throws. The method is an iterator: the group is read when the
        // caller starts to enumerate.
        foreach (var buff in _modifiers.GetGroup(ModifiersMatcher.AllOf(ModifiersComponentsLookup.Buff, kindIndex)).GetEntities())
            if (buff.buff.sourceCharacterId == shooterId) yield return (T)buff.GetComponent(kindIndex);
    }

    IEnumerable<(BuffComponent buff, T kind)> BuffsWithRecord<T>(int kindIndex, uint shooterId) where T : class
    {
        // Same selection as Buffs, but keeps the buff record too, for callers that need its
        // modifier reference.
        foreach (var buff in _modifiers.GetGroup(ModifiersMatcher.AllOf(ModifiersComponentsLookup.Buff, kindIndex)).GetEntities())
            if (buff.buff.sourceCharacterId == shooterId) yield return (buff.buff, (T)buff.GetComponent(kindIndex));
    }

    void PrepareShot(GameEntity shooter, GameEntity weapon, WeaponConfiguration configuration, Transform cameraRoot, Vector3 aim, bool shotgun)
    {
        var id = shooter.character.id;
        // Each buff rolls separately and adds to the one basic ray: successes worth 1 and 2 shots
        // give 4 rays.
        var rays = 1;
        foreach (var b in Buffs<AdditionalShotBuffComponent>(ModifiersComponentsLookup.AdditionalShotBuff, id))
            if (Random.Value <= b.chance) rays += b.numberShots;
        // Summed over all buffs without a roll, and granted in full to every ray below.
        var penetrations = 0;
        foreach (var b in Buffs<WeaponPenetrationBuffComponent>(ModifiersComponentsLookup.WeaponPenetrationBuff, id)) penetrations += b.penetrationsCount;

        for (var r = 0; r < rays; r++)
        {
            var spread = weapon.hasWeaponSpread ? weapon.weaponSpread.currentSpread : configuration.spreadStand;
            // Tilts the aim off centre by up to the spread angle, then the next line turns the
            // result around the aim. The order matters: turning the untilted aim around itself
            // would change nothing.
            var direction = Vector3.Transform(aim, QuaternionMath.AngleAxis(Random.GetRange(0f, spread), cameraRoot.Right));
            direction = Vector3.Transform(direction, QuaternionMath.AngleAxis(Random.GetRange(0f, 360f), aim));
            if (shotgun)
            {
                var theta = Random.GetRange(0f, 2f * MathF.PI);
                // The square root of this draw spreads pellets evenly over the area. A draw of
                // 0.25 gives half the radius, so a quarter of the pellets fall in the inner half,
                // which has a quarter of the area.
                var radius = Random.GetRange(0f, 1f);
                var local = new Vector3(MathF.Cos(theta) * MathF.Sqrt(radius) * MathF.Tan(configuration.shotgunDamageZoneAngleX * MathF.PI / 180f),
                    MathF.Sin(theta) * MathF.Sqrt(radius) * MathF.Tan(configuration.shotgunDamageZoneAngleY * MathF.PI / 180f), 1f);
                // Subtracting the camera position turns the point one unit ahead into a direction;
                // the next line swings it from the camera's forward onto the spread direction.
                var pellet = cameraRoot.TransformPoint(local) - cameraRoot.Position;
                direction = Vector3.Transform(pellet, QuaternionMath.FromToRotation(cameraRoot.Forward, direction));
            }
            // Accumulates over the buffs so that side rays fan out: angles of 5 and 3 give pairs
            // at 5 and 8 degrees, each pair with its own buff's damage coefficient.
            var a = 0f;
            foreach (var b in Buffs<WeaponTripleBarrelBuffComponent>(ModifiersComponentsLookup.WeaponTripleBarrelBuff, id))
            {
                a += b.angle;
                FireBullet(shooter, configuration, cameraRoot.Position, Vector3.Transform(direction, QuaternionMath.AngleAxis(-a, cameraRoot.Up)), b.damageDecreaseCoef, penetrations, 0f, false, 0);
                FireBullet(shooter, configuration, cameraRoot.Position, Vector3.Transform(direction, QuaternionMath.AngleAxis(a, cameraRoot.Up)), b.damageDecreaseCoef, penetrations, 0f, false, 0);
            }
            // The centre ray keeps full damage and is fired even when there are side rays.
            FireBullet(shooter, configuration, cameraRoot.Position, direction, 1f, penetrations, 0f, false, 0);
        }
    }

    /// <summary>
    /// k scales the damage, pathLength is the distance covered by earlier rays of the same bullet,
    /// and an ignoredId of 0 means that no character is skipped.
    /// </summary>
    void FireBullet(GameEntity shooter, WeaponConfiguration configuration, Vector3 start, Vector3 direction, float k, int penetrations,
        float pathLength, bool secondary, uint ignoredId)
    {
        // A direction close to zero becomes the zero vector, since normalizing it would give NaN.
        var u = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
        var ray = new Ray(start + 0.01f * u, u);
        // Earlier rays use up the range: with a maximum of 100 and 30 already travelled, this ray
        // reaches 70.
        var struck = Cast(ray, configuration.maxFireRange - pathLength, ignoredId, out var hit);
        var travelled = pathLength + (struck ? hit.Distance : 0f);
        // The target is also returned when it is dead or the shooter itself, so such a hit takes
        // the character branch below and does not ricochet.
        var target = HandleHit(shooter, configuration, k, struck ? hit : null, travelled, ray, secondary, out var point);
        if (target is not null)
        {
            // Goes on from the hit point with undiminished k and one penetration fewer. The struck
            // character is ignored, otherwise the ray could hit another of its body parts.
            if (penetrations > 0) FireBullet(shooter, configuration, point, direction, k, penetrations - 1, travelled, true, target.character.id);
            if (!secondary)
            {
                var position = target.hasTransform ? target.transform.transform.Position : point;
                // Burst rays start on the target's vertical axis at the height of the hit, and
                // ignore the target because they begin inside it.
                foreach (var b in Buffs<WeaponBurstingBuffComponent>(ModifiersComponentsLookup.WeaponBurstingBuff, shooter.character.id))
                    SecondaryRays(shooter, configuration, new Vector3(position.X, point.Y, position.Z), target, k, b.count, b.radius, b.damageCoef, travelled, target.character.id);
            }
        }
        else if (!secondary)
        {
            foreach (var b in Buffs<WeaponRicochetBuffComponent>(ModifiersComponentsLookup.WeaponRicochetBuff, shooter.character.id))
                SecondaryRays(shooter, configuration, point - 0.1f * u, null, k, 1, b.radius, b.damageCoef, travelled, 0);
        }
    }

    bool Cast(Ray ray, float distance, uint ignoredId, out RaycastHit hit)
    {
        // With nobody to skip, the single cast already gives the nearest hit.
        if (ignoredId == 0) return Physics.Raycast(ray.Origin, ray.Direction, out hit, distance, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore);
        var count = Physics.RaycastNonAlloc(ray.Origin, ray.Direction, _hits, distance, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore);
        var found = false;
        hit = default;
        for (var i = 0; i < count; i++)
        {
            var h = _hits[i];
            if (h.Collider is null) continue;
            // The layer is tested first, so the character lookup runs only for body parts; other
            // colliders can still stop the ray.
            if (h.Collider.SceneObject.Layer == LayerConsts.BodyPartsLayer && GameplayMethods.GetCharacterEntityIdFromRootObject(h.Collider.Transform) == ignoredId) continue;
            // The hits are not assumed to be sorted, so the nearest is searched for. The found
            // flag is needed because the default hit has distance 0, which no real hit could
            // undercut.
            if (!found || h.Distance < hit.Distance)
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    void SecondaryRays(GameEntity shooter, WeaponConfiguration configuration, Vector3 start, GameEntity? struck, float k, int count, float radius,
        float coefficient, float pathLength, uint ignoredId)
    {
        if (count < 1) return;
        var candidates = new List<(GameEntity entity, float sq)>(_nonActive.count);
        foreach (var c in _nonActive.GetEntities(_candidateBuffer))
        {
            // Health is checked too, since a character can be at zero before it is marked dead.
            if (c == struck || !c.hasHealth || c.health.health <= 0f) continue;
            var sq = (c.transform.transform.Position - start).LengthSquared();
            if (sq >= radius * radius) continue;
            // Insertion keeps the list sorted from nearest to farthest; equal distances stay in
            // group order.
            var index = candidates.Count;
            while (index > 0 && candidates[index - 1].sq > sq) index--;
            candidates.Insert(index, (c, sq));
        }
        for (var j = 0; j < count && j < candidates.Count; j++)
        {
            // Compounds from ray to ray: with k at 1 and a coefficient of 0.5, the nearest target
            // gets 0.5, the next 0.25.
            k *= coefficient;
            var c = candidates[j].entity;
            var aimPoint = c.transform.transform.Position;
            if (c.hasBot) aimPoint += Vector3.UnitY * (c.bot.config.height * 0.5f);
            // Only aimed at the candidate: whatever the ray meets first takes the hit. Zero
            // penetrations and the secondary flag end the chain here.
            FireBullet(shooter, configuration, start, aimPoint - start, k, 0, pathLength, true, ignoredId);
        }
    }

    GameEntity? HandleHit(GameEntity shooter, IShotConfiguration configuration, float k, RaycastHit? hit, float distance, Ray ray, bool secondary,
        out Vector3 point)
    {
        // Values for a miss: a point at full range along the ray and no effect type. A hit
        // replaces them below.
        point = ray.Origin + ray.Direction * configuration.maxFireRange;
        var normal = Vector3.One;
        var type = hit is null ? HitEffectType.None : HitEffectType.Environment;
        GameEntity? target = null;
        string? customVfx = null;
        if (hit is { } h)
        {
            point = h.Point;
            normal = h.Normal;
            if (h.Collider is { } collider && collider.SceneObject.Layer == LayerConsts.BodyPartsLayer)
                target = GameplayMethods.GetCharacterEntityFromRootObject(_game, collider.Transform);
            // A dead character or the shooter takes no damage and keeps the Environment type, yet
            // its id still goes into the hit event.
            if (target is not null && !target.isDead && target != shooter)
            {
                var info = h.Collider!.SceneObject.GetComponent<CharacterBodyPartInfo>();
                // A collider without body part info counts as None, which leaves the effect type
                // at Environment.
                var part = info?.characterBodyPartType ?? CharacterBodyPartType.None;
                type = HitEffectOf(part, type);
                CreateDamageEvent(shooter, target, configuration, k, h, distance, point, ray.Direction, part, type);
                customVfx = ApplyBurning(shooter, target);
            }
        }
        // Created for misses as well, with target id 0 and type None.
        var hitEvent = _events.CreateEntity();
        hitEvent.AddHitEvent(shooter.character.id, target?.character.id ?? 0u, type, point, normal, ray.Origin);
        var ricochet = type == HitEffectType.Environment && !secondary &&
                       Buffs<WeaponRicochetBuffComponent>(ModifiersComponentsLookup.WeaponRicochetBuff, shooter.character.id).Any();
        hitEvent.AddHitWeaponEvent(secondary, ricochet, customVfx!);
        hitEvent.isToDelete = true;
        return target;
    }

    /// <summary>
    /// Parts without an effect of their own return the value passed in.
    /// </summary>
    public static HitEffectType HitEffectOf(CharacterBodyPartType part, HitEffectType otherwise) => part switch
    {
        CharacterBodyPartType.Body => HitEffectType.Body,
        CharacterBodyPartType.Head => HitEffectType.Head,
        CharacterBodyPartType.Shield => HitEffectType.Mechanical,
        CharacterBodyPartType.Critical => HitEffectType.Body,
        CharacterBodyPartType.ShieldFull => HitEffectType.Mechanical,
        _ => otherwise,
    };

    void CreateDamageEvent(GameEntity shooter, GameEntity target, IShotConfiguration configuration, float k, RaycastHit hit, float distance,
        Vector3 point, Vector3 direction, CharacterBodyPartType part, HitEffectType type)
    {
        float damage;
        bool critical;
        float hitFactor;
        Portable.Reference.Gameplay.BotPrototypeRef? prototype = null;
        Portable.Reference.Gameplay.BotAttackRef? attack = null;
        if (configuration is WeaponConfiguration weapon)
        {
            (damage, critical) = WeaponShotDamage(weapon, CritBuffs(shooter.character.id), k, distance, part, () => Random.Value);
            hitFactor = weapon.hitFactor;
        }
        else
        {
            // Anything that is not a weapon must be a bot configuration, or this cast throws. Bot
            // damage is flat: distance, k and body part do not change it, and it is never
            // critical.
            var bot = (BotShotConfiguration)configuration;
            damage = bot.damage;
            critical = false;
            hitFactor = 0f;
            prototype = bot.botPrototypeRef;
            attack = bot.botAttackRef;
        }
        var e = _events.CreateEntity();
        // The push is the ray direction times the hit factor, so bot shots push with zero force.
        // Without a shooter transform, the hit point stands in for the shooter's position.
        e.AddDamageEvent(shooter.character.id, target.character.id, damage, direction * hitFactor, hit.Rigidbody, type, critical, point,
            shooter.hasTransform ? shooter.transform.transform.Position : point, DamageSourceType.Weapon, prototype!, attack!, null!);
        // Only a flag on the event; the damage figure stays as computed.
        e.isInstantKill = DeadShot(shooter, target);
        Stun(shooter, target);
    }

    (float chance, float coefficient) CritBuffs(uint shooterId)
    {
        float c = 0f, q = 0f;
        foreach (var b in Buffs<WeaponCritBuffComponent>(ModifiersComponentsLookup.WeaponCritBuff, shooterId))
        {
            c += b.chance;
            q += b.damageCoef;
        }
        return (c, q);
    }

    /// <summary>A weapon shot's damage by distance, coefficient and body part, with the critical roll, drawn only when it decides something.</summary>
    public static (float damage, bool critical) WeaponShotDamage(WeaponConfiguration c, (float chance, float coefficient) crit, float k, float d,
        CharacterBodyPartType part, Func<float> roll)
    {
        float damage;
        // Example with ranges 20, 60 and 100 and damage 50 to 10: below 20 gives 50, at 40 t is
        // 0.5 and gives 30, at 80 gives 10, beyond 100 gives 0.
        if (d < c.effectiveFireRange) damage = c.maxDamage;
        else if (d > c.maxFireRange) damage = 0f;
        else if (d > c.minDamageFireRange) damage = c.minDamage;
        else
        {
            var t = Math.Clamp((d - c.effectiveFireRange) / (c.minDamageFireRange - c.effectiveFireRange), 0f, 1f);
            damage = c.maxDamage + (c.minDamage - c.maxDamage) * t;
        }
        damage *= k;
        var headshot = part == CharacterBodyPartType.Head;
        if (headshot) damage *= c.headshotCoef;
        else if (part == CharacterBodyPartType.Shield) damage *= c.shieldCoef;
        else if (part == CharacterBodyPartType.ShieldFull) return (0f, false);
        // Leaves before the roll, so a shot without damage draws no random number.
        if (!(damage > 0f)) return (damage, false);
        // A critical part needs no roll. Otherwise the buff chance is a fraction and the weapon's
        // a percentage: 0.1 and 15 make 0.25.
        var critical = part == CharacterBodyPartType.Critical || roll() <= crit.chance + c.critChance * 0.01f;
        // Multiplies on top of the headshot factor: 30 damage, headshot 2, critical 1.5 and buffs
        // of 0.2 give 30 * 2 * 1.5 * 1.2 = 108.
        if (critical) damage *= (headshot ? c.critDamageHeadshotCoef : c.critDamageCoef) * (1f + crit.coefficient);
        return (damage, critical);
    }

    bool DeadShot(GameEntity shooter, GameEntity target)
    {
        // Bots never kill instantly, and boss bots are never killed this way. Otherwise each buff
        // rolls in turn until one succeeds.
        if ((target.hasBot && target.isBossCharacter) || shooter.hasBot) return false;
        foreach (var b in Buffs<DeadShotBuffComponent>(ModifiersComponentsLookup.DeadShotBuff, shooter.character.id))
            if (Random.Value < b.chance) return true;
        return false;
    }

    void Stun(GameEntity shooter, GameEntity target)
    {
        if (target.isBossCharacter) return;
        // Every buff rolls, without stopping at a success, so one hit can attempt several stuns.
        foreach (var b in Buffs<StunBuffComponent>(ModifiersComponentsLookup.StunBuff, shooter.character.id))
            if (Random.Value < b.chanceCoef) GameplayMethods.TryStunCharacter(_context, target, b.duration);
    }

    string? ApplyBurning(GameEntity shooter, GameEntity target)
    {
        string? vfx = null;
        foreach (var (buff, b) in BuffsWithRecord<BurningBuffComponent>(ModifiersComponentsLookup.BurningBuff, shooter.character.id))
        {
            // The effect name is taken whether or not the burn roll succeeds; with several burning
            // buffs the last one that has names wins.
            if (buff.modifierRef?.vfxNames is { Count: > 0 } names) vfx = names[0];
            if (b.chanceCoef > 0f && Random.Value < b.chanceCoef) GameplayMethods.ApplyEffectOverTime(_context, b.effectOfTimeRef, shooter, target);
        }
        return vfx;
    }

    // ----- bots' shots -----

    void BotShot(BotShotEventComponent shot)
    {
        var bot = _game.GetEntityWithCharacter(shot.botCharacterId);
        // The shot is dropped if its character is gone or is not a bot, because range and damage
        // come from the bot's configuration.
        if (bot is null || !bot.hasBot) return;
        var direction = shot.shotRay.Direction.Length() > 1e-5f ? Vector3.Normalize(shot.shotRay.Direction) : Vector3.Zero;
        var ray = new Ray(shot.shotRay.Origin, direction);
        var range = bot.bot.config.attacks.attackRangeMax;
        var struck = Physics.Raycast(ray.Origin, ray.Direction, out var hit, range, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore);
        var configuration = new BotShotConfiguration(range, bot.bot.config.attacks.attackBaseDamage, shot.botPrototypeRef, shot.botAttackRef);
        HandleHit(bot, configuration, 1f, struck ? hit : null, struck ? hit.Distance : 0f, ray, false, out _);
    }
}
