/*
 * Resolves area events, namely explosions, spit impacts and stun blasts, and manages the stuns
 * they cause. The three handlers share AreaHits.Collect, which reduces the body parts found in a
 * sphere to one value per living character; each handler passes its own value function and then
 * turns the results into damage and hit events or stuns. A stun is a link from a character to a
 * separate timer entity: TryStunCharacter creates both, IsStunned reads the timer, and
 * UpdateStunnedSystem removes the link when the timer has ended.
 */
using Brask.Reference.Battle;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>
        /// Stuns a character for <paramref name="seconds"/> less its own stun resistance. A new stun restarts with its
        /// own full time; the old timer runs out alone. The player and stun-resistant characters are never stunned.
        /// </summary>
        public static bool TryStunCharacter(SuperContext context, GameEntity? target, float seconds)
        {
            if (target is null || target.isDead || target.isActiveCharacter || target.isStunResistant) return false;
            var sum = 0f;
            // Only buffs whose source is the target itself count, and their factors add up.
            foreach (var b in context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.StunResistanceBuff)).GetEntities())
                if (b.buff.sourceCharacterId == target.character.id) sum += b.stunResistanceBuff.durationDecreaseCoef;
            // Two buffs of 0.25 turn 4 seconds into 2. A sum of 1 or more leaves nothing, and the
            // check below then refuses the stun.
            seconds -= sum * seconds;
            // Written as a negated comparison so that NaN is refused as well.
            if (!(seconds > 0f)) return false;
            var timer = AddTimerImpl(context.gameContext, context.uniqueEntity.serviceLocator.gameService, seconds);
            // Replacing moves the link to the new timer, so the old timer's end no longer affects
            // this stun, even if the new one is shorter.
            if (target.hasStunned) target.ReplaceStunned(timer);
            else target.AddStunned(timer);
            return true;
        }

        /// <summary>Whether the character is stunned now: its stun's timer still runs.</summary>
        public static bool IsStunned(GameContext game, GameEntity character) =>
            character.hasStunned && game.GetEntityWithEntityId(character.stunned.timerEntityId) is { hasTimer: true };
    }
}

namespace Brask.Game.Battle.Damage
{
    /// <summary>Ends stuns whose timer ran out.</summary>
    public sealed class UpdateStunnedSystem : IExecuteSystem
    {
        readonly GameContext _game;
        readonly IGroup<GameEntity> _stunned;
        readonly List<GameEntity> _buffer = new();

        public UpdateStunnedSystem(SuperContext context)
        {
            _game = context.gameContext;
            _stunned = _game.GetGroup(GameMatcher.Stunned);
        }

        public void Execute()
        {
            foreach (var e in _stunned.GetEntities(_buffer))
            {
                var timer = _game.GetEntityWithEntityId(e.stunned.timerEntityId);
                // The same test as in IsStunned, so a character stops counting as stunned when its
                // timer ends, even before this system removes the component.
                if (timer is { hasTimer: true }) continue;
                // The timer entity can outlive its timer component; it is marked here because the
                // link to it is about to be lost.
                if (timer is not null) timer.isToDelete = true;
                e.RemoveStunned();
            }
        }
    }

    /// <summary>The body parts of characters in a sphere that see its centre, each character once with its best part.</summary>
    public static class AreaHits
    {
        /// <summary>
        /// Upper limit of colliders considered per blast. Several can belong to one character, so
        /// this is not a limit on characters.
        /// </summary>
        public const int BufferSize = 64;

        /// <summary>Fills <paramref name="best"/> with the largest value per living character over its visible body parts.</summary>
        /// <remarks>The value reads its inputs from <paramref name="state"/>, so a static lambda serves and a frame allocates nothing.</remarks>
        public static void Collect<TState>(GameContext game, Collider[] buffer, Vector3 centre, float radius, TState state,
            Func<TState, GameEntity, float, float> value, Dictionary<GameEntity, float> best, bool keepZero)
        {
            // Only the first n slots are valid; later ones may hold colliders from an earlier
            // query.
            var n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, LayerConsts.BodyPartsMask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < n; i++)
            {
                var collider = buffer[i];
                if (collider.SceneObject.Layer != LayerConsts.BodyPartsLayer) continue;
                var character = GameplayMethods.GetCharacterEntityFromRootObject(game, collider.Transform);
                if (character is null || character.isDead) continue;
                // Distance is measured to the part's transform, not to the nearest point of its
                // collider, so it can exceed the radius of the sphere. Falloff caps it at the
                // radius for that reason.
                var from = collider.Transform.Position;
                var distance = Vector3.Distance(from, centre);
                // One clear part is enough to expose a character, as hidden parts are merely
                // skipped. A part practically at the centre counts as visible without a ray, which
                // also avoids dividing by a distance near zero.
                if (!Sees(from, centre, distance)) continue;
                var v = value(state, character, distance);
                // With keepZero a character worth nothing stays in the result, so the caller can
                // still react to it; otherwise only positive values are kept.
                if (!keepZero && !(v > 0f)) continue;
                // Parts compete and do not add up: values of 3 and 8 for one character give 8.
                if (!best.TryGetValue(character, out var old) || v > old) best[character] = v;
            }
        }

        /// <summary>A ray from the part towards the centre, as long as their distance, hits no obstacle.</summary>
        public static bool Sees(Vector3 from, Vector3 centre, float distance) =>
            distance <= 1e-5f || !Physics.Raycast(from, (centre - from) / distance, distance, LayerConsts.ExplosionObstacleMask, QueryTriggerInteraction.Ignore);

        /// <summary>The explosion curve at the relative distance.</summary>
        public static float Falloff(GameConfig config, float distance, float radius) =>
            config.curveConfig!.grenadeDistanceDamage!.Evaluate(MathF.Min(radius, distance) / radius);

        public static Vector3 Direction(Vector3 centre, Vector3 position)
        {
            var d = position - centre;
            var length = d.Length();
            // A position at the centre has no direction and yields a zero vector; normalising it
            // would give NaN.
            return length > 1e-5f ? d / length : Vector3.Zero;
        }
    }

    /// <summary>Explosions: damage by distance and side to every character whose body part sees the centre; the damage lands next frame.</summary>
    public sealed class Handle_ExplosionInvokeEventSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _events;
        readonly List<EventsEntity> _buffer = new();
        readonly Collider[] _colliders = new Collider[AreaHits.BufferSize];
        readonly Dictionary<GameEntity, float> _best = new();

        public Handle_ExplosionInvokeEventSystem(SuperContext context)
        {
            _context = context;
            _events = context.eventsContext.GetGroup(EventsMatcher.ExplosionInvokeEvent);
        }

        public void Execute()
        {
            var config = _context.uniqueEntity.serviceLocator.config;
            foreach (var e in _events.GetEntities(_buffer))
            {
                var x = e.explosionInvokeEvent;
                // The effect plays whether or not anyone is hit; an empty name or a missing pool
                // only skips the visuals.
                if (!string.IsNullOrEmpty(x.fxName)) _context.uniqueEntity.serviceLocator.vfxFactoryPool?.Play(x.fxName, x.position, null, null);
                var invoker = _context.gameContext.GetEntityWithCharacter(x.invokerCharacterId);
                // An explosion can outlast its invoker; its damage is then credited to id 0.
                var shooterId = invoker?.character.id ?? 0u;
                // The curve is read at distance over radius, so 1 away in a radius of 4 reads it
                // at 0.25. The result scales the maximum for the character's side relative to the
                // invoker. Zeros are kept because this handler reports a hit for everyone it
                // finds.
                AreaHits.Collect(_context.gameContext, _colliders, x.position, x.radius, (config, x), static (s, c, d) =>
                    AreaHits.Falloff(s.config, d, s.x.radius) * (c.isEnemy == s.x.isInvokedByEnemy ? s.x.maxDamageToAlly : s.x.maxDamageToEnemy), _best, keepZero: true);
                foreach (var (character, damage) in _best)
                    Hit(_context.eventsContext, character, damage, shooterId, x.position, x.shooterBotPrototypeRef, x.shooterBotAttackRef, hitAlways: true);
                // The dictionary is reused, so without clearing it the next explosion would hit
                // these characters again.
                _best.Clear();
                e.isToDelete = true;
            }
        }

        /// <summary>
        /// Shared by explosions and spit impacts. Positive damage raises a damage event; the
        /// separate hit event also follows zero damage when hitAlways is set. A target at a point
        /// where the curve is 0 thus gets a hit from an explosion but nothing from a spit.
        /// </summary>
        internal static void Hit(EventsContext events, GameEntity character, float damage, uint shooterId, Vector3 centre,
            Portable.Reference.Gameplay.BotPrototypeRef? prototype, Portable.Reference.Gameplay.BotAttackRef? attack, bool hitAlways)
        {
            var position = character.hasTransform ? character.transform.transform.Position : Vector3.Zero;
            var direction = AreaHits.Direction(centre, position);
            if (damage > 0f)
                events.CreateEntity().AddDamageEvent(shooterId, character.character.id, damage, direction, null, HitEffectType.Explosion, false, position, centre,
                    DamageSourceType.Explosion, prototype!, attack!, null!);
            if (!hitAlways && !(damage > 0f)) return;
            var hit = events.CreateEntity();
            hit.AddHitEvent(shooterId, character.character.id, HitEffectType.Body, position + Vector3.UnitY, Vector3.Zero, centre);
            hit.isToDelete = true;
        }
    }

    /// <summary>A spit's impact: damage by distance to the other side, and the caster's side by the friendly-fire factor.</summary>
    public sealed class Handle_SphereDamageInvokeEventSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _events;
        readonly List<EventsEntity> _buffer = new();
        readonly Collider[] _colliders = new Collider[AreaHits.BufferSize];
        readonly Dictionary<GameEntity, float> _best = new();

        public Handle_SphereDamageInvokeEventSystem(SuperContext context)
        {
            _context = context;
            _events = context.eventsContext.GetGroup(EventsMatcher.SphereDamageInvokeEvent);
        }

        public void Execute()
        {
            var config = _context.uniqueEntity.serviceLocator.config;
            foreach (var e in _events.GetEntities(_buffer))
            {
                var s = e.sphereDamageInvokeEvent;
                // With damage 20, a curve value of 0.5 and a friendly-fire factor of 0.25, an ally
                // takes 2.5 and an opponent 10. A factor of 0 drops allies from the result, since
                // zeros are not kept here.
                AreaHits.Collect(_context.gameContext, _colliders, s.position, s.damageRadius, (config, s), static (t, c, d) =>
                    AreaHits.Falloff(t.config, d, t.s.damageRadius) * (c.isEnemy == t.s.isEnemyCaster ? t.s.damage * t.s.ffOutgoingCoef : t.s.damage), _best, keepZero: false);
                foreach (var (character, damage) in _best)
                    Handle_ExplosionInvokeEventSystem.Hit(_context.eventsContext, character, damage, s.casterId, s.position, s.shooterBotPrototypeRef,
                        s.shooterBotAttackRef, hitAlways: false);
                _best.Clear();
            }
        }
    }

    /// <summary>A stun blast stuns every visible character in range but the player, on both sides.</summary>
    public sealed class Handle_StunInvokeEventSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _events;
        readonly List<EventsEntity> _buffer = new();
        readonly Collider[] _colliders = new Collider[AreaHits.BufferSize];
        readonly Dictionary<GameEntity, float> _seen = new();

        public Handle_StunInvokeEventSystem(SuperContext context)
        {
            _context = context;
            _events = context.eventsContext.GetGroup(EventsMatcher.StunInvokeEvent);
        }

        public void Execute()
        {
            foreach (var e in _events.GetEntities(_buffer))
            {
                var s = e.stunInvokeEvent;
                // The constant 1 makes this a plain visibility query: distance inside the sphere
                // does not weaken the stun, and only the dictionary's keys matter.
                AreaHits.Collect(_context.gameContext, _colliders, s.position, s.radius, 0, static (_, _, _) => 1f, _seen, keepZero: true);
                foreach (var character in _seen.Keys)
                    if (!character.isActiveCharacter && !character.isStunResistant) GameplayMethods.TryStunCharacter(_context, character, s.duration);
                _seen.Clear();
                e.isToDelete = true;
            }
        }
    }
}
