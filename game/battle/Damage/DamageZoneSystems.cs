/*
 * Advances the damage zones by the fixed-step ticks in the events context. Execute passes each
 * tick's delta to Step, which runs two separate clocks kept in the zone component, one for damage
 * and one for the effect over time, and then ages the zone. Damage is not applied here: it goes
 * out as damage events, while effects are put on the characters through
 * GameplayMethods.ApplyEffectOverTime. Once the scenario is ready to complete, the zones are only
 * marked for deletion.
 */
using Brask.Reference.Battle;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Damage;

/// <summary>
/// In every fixed step, pulses each zone's damage and effect over the characters of the other side within its
/// horizontal radius; at most one pulse per step. The damage events land in the next core pass.
/// </summary>
public sealed class UpdateDamageZoneSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _zones;
    readonly IGroup<GameEntity> _characters;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _zoneBuffer = new();
    readonly List<GameEntity> _characterBuffer = new();

    public UpdateDamageZoneSystem(SuperContext context)
    {
        _context = context;
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.FixedUpdate, EventsMatcher.DeltaTime));
        _zones = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.DamageZone).NoneOf(GameMatcher.ToDelete));
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Health).NoneOf(GameMatcher.Dead));
    }

    /// <summary>Standing exactly at the radius counts; height is ignored.</summary>
    public static bool InRange(Vector3 centre, float radius, Vector3 position)
    {
        var dx = position.X - centre.X;
        var dz = position.Z - centre.Z;
        // Comparing squares saves the root: an offset of 3 and 4 gives 25, which a radius of 5
        // still accepts.
        return dx * dx + dz * dz <= radius * radius;
    }

    public void Execute()
    {
        if (_context.uniqueEntity.isScenarioReadyToComplete)
        {
            foreach (var z in _zones.GetEntities(_zoneBuffer)) z.isToDelete = true;
            return;
        }
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            var dt = tick.deltaTime.deltaTime;
            // The group is read anew for each tick, so a zone that expired in an earlier tick of
            // the same frame is not stepped again.
            foreach (var zone in _zones.GetEntities(_zoneBuffer)) Step(zone, dt);
        }
    }

    void Step(GameEntity zone, float dt)
    {
        var z = zone.damageZone;
        if (z.damage > 0f)
        {
            z.timer += dt;
            if (z.timer >= z.period)
            {
                // Subtracting the period keeps the remainder, so pulses do not drift: with a
                // period of 0.5, a timer of 0.49 and a step of 0.02 give 0.51, one pulse, and 0.01
                // carried on.
                z.timer -= z.period;
                Damage(zone);
            }
        }
        if (z.eotRef is not null)
        {
            z.eotTimer += dt;
            if (z.eotTimer >= z.eotPeriod)
            {
                z.eotTimer -= z.eotPeriod;
                // The effect needs its owner as an entity, so no effect is applied once the owner
                // is gone; damage pulses need only the stored id and go on.
                var owner = _context.gameContext.GetEntityWithCharacter(z.characterId);
                if (owner is not null)
                    foreach (var c in _characters.GetEntities(_characterBuffer))
                        if (c.isEnemy != zone.isEnemy && InRange(z.position, z.radius, Position(c)))
                            GameplayMethods.ApplyEffectOverTime(_context, z.eotRef, owner, c);
            }
        }
        z.lifetime += dt;
        // Age is checked after both clocks, so a pulse due in the zone's last step still happens.
        if (z.duration <= z.lifetime) zone.isToDelete = true;
    }

    void Damage(GameEntity zone)
    {
        var z = zone.damageZone;
        // Without a zone record the factor is 0, which spares the zone's own side. With damage 10
        // and a factor of 0.3, an ally in range takes 3.
        var ff = z.damageZoneRef?.ffOutgoingCoef ?? 0f;
        foreach (var c in _characters.GetEntities(_characterBuffer))
        {
            var position = Position(c);
            if (!InRange(z.position, z.radius, position)) continue;
            float damage;
            if (c.isEnemy != zone.isEnemy) damage = z.damage;
            else if (ff > 0f) damage = z.damage * ff;
            else continue;
            _context.eventsContext.CreateEntity().AddDamageEvent(z.characterId, c.character.id, damage, null, null, HitEffectType.Explosion, false,
                position, z.position, DamageSourceType.DamageZone, z.invokerBotPrototypeRef!, z.invokerBotAttackRef!, z.damageZoneRef!);
        }
    }

    static Vector3 Position(GameEntity c) => c.hasTransform ? c.transform.transform.Position : Vector3.Zero;
}
