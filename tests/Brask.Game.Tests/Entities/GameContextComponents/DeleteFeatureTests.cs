/*
 * Checks how entities marked for deletion leave the game, events, HUD, effects and modifiers
 * contexts, and what happens to their scene objects. Tests build entities, set isToDelete or a
 * delayed delete, and then call Run, or UpdatePhase when time has to pass. Scene objects listed
 * for the pool end up in RecordingPool, while an entity's own unlisted object is destroyed. The
 * contexts, the pool and the feature are shared within one test, so the recorded returns add up
 * over its runs.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;

namespace Brask.Game.Tests.Entities.GameContextComponents;

public class DeleteFeatureTests
{
    /// <summary>
    /// Only records what is returned, in order, and does nothing to the object. Any change seen on
    /// a returned object, such as being inactive or detached, was therefore made by the delete
    /// systems.
    /// </summary>
    sealed class RecordingPool : BattleObjectPool
    {
        public readonly List<SceneObject> Returned = new();
        public override void Return(SceneObject node) => Returned.Add(node);
    }

    readonly Contexts _contexts = new();
    readonly RecordingPool _pool = new();
    readonly DeleteFeature _delete;

    public DeleteFeatureTests()
    {
        _delete = new DeleteFeature(_contexts, _pool);
    }

    GameContext game => _contexts.game;

    // One update phase: its tick lives until the phase's delete run.
    void UpdatePhase(float deltaTime)
    {
        // The tick carries the delta time that the delayed delete reads. It is marked at birth so
        // that the Run below removes it; a tick left over would be counted again in the next
        // phase.
        var tick = _contexts.events.CreateEntity();
        tick.isUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(deltaTime);
        tick.isToDelete = true;
        Run();
    }

    void Run()
    {
        _delete.Execute();
        _delete.Cleanup();
    }

    [Fact]
    public void The_feature_runs_its_nine_systems_in_order_and_the_marking_system_flags_marked_entities_on_clean_up()
    {
        // The order matters: delayed deletes are settled first, then scene objects are handled
        // while their entities still have components, and entities go last. The name with `1 is
        // how reflection shows a generic type with one type parameter, and it appears five times,
        // once per cleared context.
        Assert.Equal(
            new[]
            {
                "UpdateDelayedDeleteSystem", "DeleteProjectileFXSystem", "DeleteSceneObjectSystem", "DeleteHUDSceneObjectSystem",
                "DeleteEntitySystem`1", "DeleteEntitySystem`1", "DeleteEntitySystem`1", "DeleteEntitySystem`1", "DeleteEntitySystem`1",
            },
            _delete.executeSystems.Select(s => s.GetType().Name));

        var marked = game.CreateEntity();
        marked.isActiveCharacter = true;
        var other = game.CreateEntity();
        var mark = new MarkAsToDeleteSystem<GameEntity>(game, GameComponentsLookup.ToDelete, GameComponentsLookup.ActiveCharacter);
        mark.Cleanup();
        // The second call checks that an entity already flagged causes no trouble.
        mark.Cleanup();
        Assert.True(marked.isToDelete);
        Assert.False(other.isToDelete);
    }

    [Fact]
    public void Marked_entities_of_five_contexts_go_and_singleton_ones_stay()
    {
        var g = game.CreateEntity();
        var ev = _contexts.events.CreateEntity();
        var h = _contexts.hUD.CreateEntity();
        var fx = _contexts.effects.CreateEntity();
        var m = _contexts.modifiers.CreateEntity();
        var s = _contexts.singleton.CreateEntity();
        var kept = game.CreateEntity();
        // The entities are of six different types, so the flag is set through the interface they
        // share.
        foreach (var e in new Platform.Ecs.Entity[] { g, ev, h, fx, m, s })
            ((IToDeleteEntity)e).isToDelete = true;

        Run();

        Assert.Equal(new[] { kept }, game.GetEntities());
        // Counts cannot be negative, so a sum of 0 means that each of the four contexts is empty.
        Assert.Equal(0, _contexts.events.count + _contexts.hUD.count + _contexts.effects.count + _contexts.modifiers.count);
        Assert.Same(s, Assert.Single(_contexts.singleton.GetEntities()));
        // The flag stays set on the singleton entity, which shows it was left alone rather than
        // handled and unflagged.
        Assert.True(s.isToDelete);
    }

    [Fact]
    public void A_deleted_entity_without_a_node_touches_no_scene_object()
    {
        var e = game.CreateEntity();
        // The entity has neither a node nor a return list, so the scene object systems must get
        // past it without failing.
        e.isToDelete = true;
        Run();
        Assert.Empty(_pool.Returned);
        Assert.Equal(0, game.count);
    }

    [Fact]
    public void Pooled_objects_go_back_and_the_own_object_is_destroyed_only_when_not_pooled()
    {
        var pooled = SceneObject.CreateTemplate("Pooled");
        var parent = SceneObject.CreateTemplate("Parent");
        var view = SceneObject.CreateTemplate("View");
        view.Transform.SetParent(parent.Transform, true);
        view.Transform.Position = new Vector3(3, 4, 5);
        var a = game.CreateEntity();
        a.AddGameNode(pooled);
        var list = new BattleObjectPoolReturnList();
        // This object is both the entity's node and in its return list. Being listed wins: it goes
        // back to the pool and is not destroyed.
        list.Add(pooled);
        list.Add(view);
        a.AddListReturnToPool(list);
        a.isToDelete = true;

        var own = SceneObject.CreateTemplate("Own");
        var b = game.CreateEntity();
        // No return list is added here, so this node belongs to the entity alone and is destroyed
        // with it.
        b.AddGameNode(own);
        b.isToDelete = true;

        Run();

        Assert.Equal(new[] { pooled, view }, _pool.Returned);
        Assert.False(pooled.IsDestroyed);
        Assert.False(view.ActiveSelf);
        // The view was a child of another object at (3, 4, 5); it is detached and reset to zero so
        // that its next user does not inherit the place or the parent.
        Assert.Null(view.Transform.Parent);
        Assert.Equal(Vector3.Zero, view.Transform.Position);
        Assert.True(own.IsDestroyed);
        // The list is emptied after its objects are returned, so they cannot be handed back a
        // second time through it.
        Assert.Equal(0, list.count);
    }

    [Fact]
    public void A_delayed_deletion_of_zero_waits_for_an_update_with_time()
    {
        var e = game.CreateEntity();
        e.AddDelayedDelete(0f);
        // No tick exists in this run, and the next phase has one with a delta of 0; neither counts
        // as passed time, so the entity outlives both. The 0.016 step is the first to take the
        // remaining time below zero.
        Run();
        UpdatePhase(0f);
        Assert.Equal(1, game.count);
        UpdatePhase(0.016f);
        Assert.Equal(0, game.count);
    }

    [Fact]
    public void A_spit_leaves_its_effect_for_five_seconds_then_the_effect_goes_back_to_the_pool()
    {
        var spitObject = SceneObject.CreateTemplate("Spit");
        var effect = SceneObject.CreateTemplate("SpitFX");
        // The effect hangs below the spit object, so it has to be detached before that object
        // returns to the pool, or it would vanish with it.
        effect.Transform.SetParent(spitObject.Transform, true);
        var trail = SceneObject.CreateTemplate("Trail");
        trail.Transform.SetParent(effect.Transform, false);
        var emitters = new[] { effect.AddComponent<Platform.Engine.Rendering.ParticleSystem>(), trail.AddComponent<Platform.Engine.Rendering.ParticleSystem>() };
        foreach (var emitter in emitters)
        {
            emitter.Play();
            // Gives each emitter live particles, so the test can tell stopping the emission from
            // clearing what is already in the air.
            emitter.Emit(3);
        }
        var spit = game.CreateEntity();
        spit.AddGameNode(spitObject);
        spit.AddProjectileFX(effect);
        var list = new BattleObjectPoolReturnList();
        // Only the spit object is listed. The effect must reach the pool later, through the entity
        // that takes it over.
        list.Add(spitObject);
        spit.AddListReturnToPool(list);
        spit.isToDelete = true;

        UpdatePhase(0.1f);
        Assert.Equal(new[] { spitObject }, _pool.Returned);
        Assert.Null(effect.Transform.Parent);
        var holder = Assert.Single(game.GetEntities());
        Assert.Same(effect, holder.gameNode.go);
        // Still the full 5 seconds after a phase of 0.1: the holder is made after the delayed
        // delete system has had its turn in this run.
        Assert.Equal(5f, holder.delayedDelete.timeToLive);
        // Emission stops on the effect and below it; what was already emitted stays to fade.
        Assert.All(emitters, emitter => Assert.False(emitter.isPlaying));
        Assert.All(emitters, emitter => Assert.True(emitter.particleCount > 0));

        // Four steps of 1.2 use up 4.8 of the 5 seconds, so the holder survives with about 0.2
        // left; the fifth step brings the total to 6 and removes it.
        for (var i = 0; i < 4; i++) UpdatePhase(1.2f);
        Assert.Equal(1, game.count);
        UpdatePhase(1.2f);
        Assert.Equal(0, game.count);
        Assert.Equal(new[] { spitObject, effect }, _pool.Returned);
        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void Deleted_hud_entities_lose_their_scene_objects()
    {
        var node = SceneObject.CreateTemplate("Marker");
        var h = _contexts.hUD.CreateEntity();
        // HUD entities have a node in a context of their own, handled by a separate system; with
        // no return list the node is destroyed.
        h.AddGameNode(node);
        h.isToDelete = true;
        Run();
        Assert.True(node.IsDestroyed);
    }
}
