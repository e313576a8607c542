using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Gameplay.ECS.Components;

/// <summary>
/// Ends the entities marked with <see cref="ToDeleteComponent"/>. The room runs it (execute, then clean-up) at the
/// end of every phase and once more when the room ends, so an entity marked in a phase is gone at the end of it.
/// Scene objects are dealt with before the entities that hold them are destroyed; Singleton entities are never
/// destroyed here.
/// </summary>
public sealed class DeleteFeature : Feature
{
    public DeleteFeature(Contexts contexts, GameNodePool pool)
        : base("Delete")
    {
        Add(new DelayedDeleteSystem(contexts));
        Add(new ProjectileEffectCleanupSystem(contexts.game));
        Add(new GameNodeCleanupSystem(contexts.game, pool));
        Add(new HudNodeCleanupSystem(contexts.hUD));
        Add(new DestroySystem<GameEntity>(contexts.game.GetGroup(GameMatcher.ToDelete)));
        Add(new DestroySystem<EventsEntity>(contexts.events.GetGroup(EventsMatcher.ToDelete)));
        Add(new DestroySystem<HUDEntity>(contexts.hUD.GetGroup(HUDMatcher.ToDelete)));
        Add(new DestroySystem<EffectsEntity>(contexts.effects.GetGroup(EffectsMatcher.ToDelete)));
        Add(new DestroySystem<ModifiersEntity>(contexts.modifiers.GetGroup(ModifiersMatcher.ToDelete)));
    }

    /// <summary>How long a finished spit's flight effect stays in the scene after its projectile.</summary>
    public const float ProjectileEffectLinger = 5f;

    /// <summary>
    /// Counts delayed deletions down by each update tick's frame time. Update ticks exist only in the update phase,
    /// so the other phases' runs count nothing.
    /// </summary>
    sealed class DelayedDeleteSystem : IExecuteSystem
    {
        readonly IGroup<EventsEntity> _ticks;
        // The tick group changes every frame: a snapshot array of it would be made anew each time.
        readonly List<EventsEntity> _tickBuffer = new();
        readonly IGroup<GameEntity> _delayed;

        public DelayedDeleteSystem(Contexts contexts)
        {
            _ticks = contexts.events.GetGroup(EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent, EventsMatcher.DeltaTime));
            _delayed = contexts.game.GetGroup(GameMatcher.DelayedDelete);
        }

        public void Execute()
        {
            foreach (var tick in _ticks.GetEntities(_tickBuffer))
            {
                foreach (var e in _delayed.GetEntities())
                {
                    e.delayedDelete.timeToLive -= tick.deltaTime.deltaTime;
                    if (e.delayedDelete.timeToLive < 0) e.isToDelete = true;
                }
            }
        }
    }

    /// <summary>A deleted projectile's flight effect is detached and kept on an entity of its own until it has faded.</summary>
    sealed class ProjectileEffectCleanupSystem : IExecuteSystem
    {
        readonly GameContext _game;
        readonly IGroup<GameEntity> _group;

        public ProjectileEffectCleanupSystem(GameContext game)
        {
            _game = game;
            _group = game.GetGroup(GameMatcher.AllOf(GameMatcher.ToDelete, GameMatcher.ProjectileFX));
        }

        public void Execute()
        {
            foreach (var e in _group.GetEntities())
            {
                var fx = e.projectileFX.fxObject;
                if (!EngineObject.IsAlive(fx)) continue;
                // Detached first: the projectile's own object goes back to the pool right after this.
                fx.Transform.SetParent(null, true);
                // The trail stops growing, the particles already out fade during the linger.
                foreach (var emitter in fx.GetComponentsInChildren<ParticleSystem>())
                    if (emitter.isPlaying) emitter.Stop(false, ParticleSystemStopBehavior.StopEmitting);
                var list = new GameNodePoolReturnList();
                list.Add(fx);
                var holder = _game.CreateEntity();
                holder.AddGameNode(fx);
                holder.AddDelayedDelete(ProjectileEffectLinger);
                holder.AddListReturnToPool(list);
            }
        }
    }

    /// <summary>Pooled objects of a deleted Game entity go back to the pool; its own object is destroyed unless it was one of them.</summary>
    sealed class GameNodeCleanupSystem : IExecuteSystem
    {
        readonly IGroup<GameEntity> _group;
        readonly GameNodePool _pool;

        public GameNodeCleanupSystem(GameContext game, GameNodePool pool)
        {
            _group = game.GetGroup(GameMatcher.AllOf(GameMatcher.ToDelete, GameMatcher.GameNode));
            _pool = pool;
        }

        public void Execute()
        {
            foreach (var e in _group.GetEntities())
            {
                var own = e.gameNode.go;
                var ownReturned = false;
                if (e.hasListReturnToPool)
                {
                    var list = e.listReturnToPool.list;
                    while (list.GetFirst() is { } node)
                    {
                        if (ReferenceEquals(node, own)) ownReturned = true;
                        if (!EngineObject.IsAlive(node)) continue;
                        node.SetActive(false);
                        node.Transform.SetParent(null, true);
                        node.Transform.Position = Vector3.Zero;
                        _pool.Return(node);
                    }
                }
                if (!ownReturned && EngineObject.IsAlive(own)) EngineObject.Destroy(own);
            }
        }
    }

    sealed class HudNodeCleanupSystem : IExecuteSystem
    {
        readonly IGroup<HUDEntity> _group;

        public HudNodeCleanupSystem(HUDContext hud)
        {
            _group = hud.GetGroup(HUDMatcher.AllOf(HUDMatcher.ToDelete, HUDMatcher.GameNode));
        }

        public void Execute()
        {
            foreach (var e in _group.GetEntities())
                if (EngineObject.IsAlive(e.gameNode.go)) EngineObject.Destroy(e.gameNode.go);
        }
    }

    /// <summary>Destroys the marked entities of one context, from a copy: destroying changes the group.</summary>
    sealed class DestroySystem<TEntity> : ICleanupSystem where TEntity : Entity
    {
        readonly IGroup<TEntity> _group;
        readonly List<TEntity> _buffer = new();

        public DestroySystem(IGroup<TEntity> group)
        {
            _group = group;
        }

        public void Cleanup()
        {
            foreach (var e in _group.GetEntities(_buffer)) e.Destroy();
        }
    }
}
