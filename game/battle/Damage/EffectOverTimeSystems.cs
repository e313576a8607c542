/*
 * Keeps timed effects on characters and turns them into periodic damage. ApplyEffectOverTime adds
 * or restarts an entry in the target's effect list, creating the list on first use.
 * EffectOverTimeSystem advances the entries by the frame's tick and raises damage events instead
 * of changing health, and it removes the list's component when the last entry is gone.
 * EffectOverTimeForDeadCharacterSystem drops the whole component from the dead.
 */
using Brask.Reference.Battle;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>Puts an effect on a character; an effect of the same tag is restarted with the new record and invoker.</summary>
        public static void ApplyEffectOverTime(SuperContext context, EffectOverTimeRef? effect, GameEntity invoker, GameEntity target)
        {
            // A null effect is ignored, so callers may pass an optional reference unchecked.
            if (effect is null) return;
            if (!target.hasEffectOverTime) target.AddEffectOverTime(new List<EffectOverTime>());
            var effects = target.effectOverTime.effects;
            foreach (var e in effects)
            {
                // Effects with the same tag do not stack: the entry's time returns to 0 and its
                // damage is credited to the new invoker. Different tags run side by side.
                if (e.effectOverTimeRef.tag != effect.tag) continue;
                e.time = 0f;
                e.effectOverTimeRef = effect;
                e.invokerId = invoker.character.id;
                return;
            }
            effects.Add(new EffectOverTime { effectOverTimeRef = effect, time = 0f, invokerId = invoker.character.id });
        }
    }
}

namespace Brask.Game.Battle.Damage
{
    /// <summary>Deals each effect's tick damage at every whole tick interval crossed in the frame, until its duration.</summary>
    public sealed class EffectOverTimeSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _characters;
        readonly FilteredGroup<EventsEntity> _ticks;
        readonly List<GameEntity> _buffer = new();
        readonly List<EventsEntity> _tickBuffer = new();

        public EffectOverTimeSystem(SuperContext context)
        {
            _context = context;
            _characters = context.gameContext.GetGroup(GameMatcher.EffectOverTime);
            _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
        }

        /// <summary>The whole tick boundaries crossed between <paramref name="time"/> and time + dt.</summary>
        public static int Ticks(float time, float dt, float interval) => (int)((time + dt) / interval) - (int)(time / interval);

        public void Execute()
        {
            // The battle's time comes from the pass's tick, never from the engine's clock.
            if (_ticks.GetEntities(_tickBuffer).Count == 0) return;
            var dt = _tickBuffer[0].deltaTime.deltaTime;
            var unique = _context.uniqueEntity;
            var attack = unique.gameplayOptions.gameplayOptions.equipmentData.allAttack;
            var denominator = unique.serviceLocator.config.denominatorByDamage;
            // One scale serves all effects on all targets, whoever invoked them, and follows the
            // current attack rating. Attack 200 over a denominator of 100 doubles a tick damage of
            // 5 to 10.
            var scale = attack / denominator;
            foreach (var target in _characters.GetEntities(_buffer))
            {
                var effects = target.effectOverTime.effects;
                var position = target.hasTransform ? target.transform.transform.Position : Vector3.Zero;
                for (var i = 0; i < effects.Count;)
                {
                    var e = effects[i];
                    var r = e.effectOverTimeRef;
                    // Expiry is tested before the time advances, so the frame that crosses the
                    // duration still deals its ticks and the entry goes on the next pass.
                    if (e.time >= r.duration)
                    {
                        // The next entry moves into this index, so i must not advance.
                        effects.RemoveAt(i);
                        continue;
                    }
                    // At time 0.9 with interval 0.5, a frame of 0.2 gives 2 - 1 = 1 tick, and a
                    // long frame of 0.7 gives 3 - 1 = 2, so slow frames lose no damage. An
                    // interval of 0 or less gives no ticks and avoids the division.
                    var ticks = r.tickInterval > 0f ? Ticks(e.time, dt, r.tickInterval) : 0;
                    if (ticks > 0)
                    {
                        var invoker = _context.gameContext.GetEntityWithCharacter(e.invokerId);
                        // If the invoker is gone or has no transform, the damage appears to come
                        // from the target's own position; the invoker's id is still passed on.
                        var source = invoker is { hasTransform: true } ? invoker.transform.transform.Position : position;
                        for (var t = 0; t < ticks; t++)
                            _context.eventsContext.CreateEntity().AddDamageEvent(e.invokerId, target.character.id, scale * r.tickDamage, Vector3.Zero, null,
                                HitEffectType.None, false, position, source, DamageSourceType.DoT, null!, null!, null!);
                    }
                    e.time += dt;
                    i++;
                }
                if (effects.Count == 0) target.RemoveEffectOverTime();
            }
        }
    }

    /// <summary>A dead character loses all its effects.</summary>
    public sealed class EffectOverTimeForDeadCharacterSystem : IExecuteSystem
    {
        readonly IGroup<GameEntity> _dead;
        readonly List<GameEntity> _buffer = new();

        public EffectOverTimeForDeadCharacterSystem(SuperContext context)
        {
            _dead = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.EffectOverTime, GameMatcher.Dead));
        }

        public void Execute()
        {
            // Removing the component takes the entity out of this group, so the loop walks the
            // buffer's copy.
            foreach (var e in _dead.GetEntities(_buffer)) e.RemoveEffectOverTime();
        }
    }
}
