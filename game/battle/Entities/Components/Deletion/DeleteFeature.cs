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
    public DeleteFeature(Contexts contexts, BattleObjectPool pool)
        : base("Delete")
    {
        Add(new UpdateDelayedDeleteSystem(contexts));
        Add(new DeleteProjectileFXSystem(contexts.game));
        Add(new DeleteSceneObjectSystem(contexts.game, pool));
        Add(new DeleteHUDSceneObjectSystem(contexts.hUD));
        Add(new DeleteEntitySystem<GameEntity>(contexts.game, GameComponentsLookup.ToDelete));
        Add(new DeleteEntitySystem<EventsEntity>(contexts.events, EventsComponentsLookup.ToDelete));
        Add(new DeleteEntitySystem<HUDEntity>(contexts.hUD, HUDComponentsLookup.ToDelete));
        Add(new DeleteEntitySystem<EffectsEntity>(contexts.effects, EffectsComponentsLookup.ToDelete));
        Add(new DeleteEntitySystem<ModifiersEntity>(contexts.modifiers, ModifiersComponentsLookup.ToDelete));
    }

    /// <summary>How long a finished spit's flight effect stays in the scene after its projectile.</summary>
    public const float ProjectileEffectLinger = 5f;
}

/// <summary>
/// Counts delayed deletions down by each update tick's frame time. Update ticks exist only in the update phase,
/// so the other phases' runs count nothing.
/// </summary>
public sealed class UpdateDelayedDeleteSystem : IExecuteSystem
{
    readonly IGroup<EventsEntity> _ticks;
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();
    readonly IGroup<GameEntity> _delayed;

    public UpdateDelayedDeleteSystem(Contexts contexts)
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
public sealed class DeleteProjectileFXSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<GameEntity> _group;

    public DeleteProjectileFXSystem(GameContext game)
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
            var list = new BattleObjectPoolReturnList();
            list.Add(fx);
            var holder = _game.CreateEntity();
            holder.AddGameNode(fx);
            holder.AddDelayedDelete(DeleteFeature.ProjectileEffectLinger);
            holder.AddListReturnToPool(list);
        }
    }
}

/// <summary>Pooled objects of a deleted Game entity go back to the pool; its own object is destroyed unless it was one of them.</summary>
public sealed class DeleteSceneObjectSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _group;
    readonly BattleObjectPool _pool;

    public DeleteSceneObjectSystem(GameContext game, BattleObjectPool pool)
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

public sealed class DeleteHUDSceneObjectSystem : IExecuteSystem
{
    readonly IGroup<HUDEntity> _group;

    public DeleteHUDSceneObjectSystem(HUDContext hud)
    {
        _group = hud.GetGroup(HUDMatcher.AllOf(HUDMatcher.ToDelete, HUDMatcher.GameNode));
    }

    public void Execute()
    {
        foreach (var e in _group.GetEntities())
            if (EngineObject.IsAlive(e.gameNode.go)) EngineObject.Destroy(e.gameNode.go);
    }
}

/// <summary>Destroys the flagged entities of one context, from a copy: destroying changes the group.</summary>
public sealed class DeleteEntitySystem<TEntity> : IExecuteSystem where TEntity : Entity
{
    readonly IGroup<TEntity> _group;
    readonly List<TEntity> _buffer = new();

    public DeleteEntitySystem(IContext<TEntity> context, int flagIndex)
    {
        _group = context.GetGroup(Matcher<TEntity>.AllOf(flagIndex));
    }

    public void Execute()
    {
        foreach (var e in _group.GetEntities(_buffer)) e.Destroy();
    }
}

/// <summary>On clean-up, flags for deletion every entity of a context that carries a marker component.</summary>
public sealed class MarkAsToDeleteSystem<TEntity> : ICleanupSystem where TEntity : Entity
{
    readonly IGroup<TEntity> _marked;
    readonly int _toDeleteIndex;
    readonly List<TEntity> _buffer = new();

    public MarkAsToDeleteSystem(IContext<TEntity> context, int toDeleteIndex, int markerIndex)
    {
        _toDeleteIndex = toDeleteIndex;
        _marked = context.GetGroup(Matcher<TEntity>.AllOf(markerIndex).NoneOf(toDeleteIndex));
    }

    public void Cleanup()
    {
        foreach (var e in _marked.GetEntities(_buffer))
            e.AddComponent(_toDeleteIndex, e.CreateComponent(_toDeleteIndex, e.contextInfo.componentTypes[_toDeleteIndex]));
    }
}
