/*
 * Tests the aggregate that owns the six entity contexts and the indices that find an entity by
 * character id or entity id. The aggregate's constructor creates the indices, which then follow
 * the entities as components are added, replaced or removed, with no call from the user. Tests
 * work on their own aggregates, apart from the one for the static shared instance, which puts the
 * old value back.
 */
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Tests.Entities;

public class ContextsTests
{
    [Fact]
    public void A_new_aggregate_has_six_empty_contexts_in_a_fixed_order()
    {
        var contexts = new Contexts();
        var all = contexts.allContexts;
        Assert.Equal(new IContext[] { contexts.effects, contexts.events, contexts.game, contexts.hUD, contexts.modifiers, contexts.singleton }, all);
        Assert.Equal(new[] { "Effects", "Events", "Game", "HUD", "Modifiers", "Singleton" }, all.Select(c => c.ToString()));
        Assert.All(all, c => Assert.Equal(0, c.count));
        // Each read gives a new array, so a caller that changes its copy does not alter the
        // aggregate.
        Assert.NotSame(all, contexts.allContexts);
    }

    [Fact]
    public void The_character_index_follows_add_replace_remove_and_destroy()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var e = game.CreateEntity();
        e.AddCharacter(7);
        Assert.Same(e, game.GetEntityWithCharacter(7));

        // Replacing the id must drop the old key as well as add the new one, or a lookup of 7
        // would still find the entity.
        e.ReplaceCharacter(9);
        Assert.Null(game.GetEntityWithCharacter(7));
        Assert.Same(e, game.GetEntityWithCharacter(9));

        e.RemoveCharacter();
        Assert.Null(game.GetEntityWithCharacter(9));

        var other = game.CreateEntity();
        other.AddCharacter(4);
        // Destroying the entity clears its key without RemoveCharacter being called first.
        other.Destroy();
        Assert.Null(game.GetEntityWithCharacter(4));
    }

    [Fact]
    public void A_duplicate_character_id_is_refused()
    {
        var game = new Contexts().game;
        game.CreateEntity().AddCharacter(3);
        // The index holds one entity per id, so the second add throws instead of taking over the
        // key.
        Assert.Throws<EcsException>(() => game.CreateEntity().AddCharacter(3));
    }

    [Fact]
    public void Entity_ids_of_game_and_modifiers_are_separate_indices()
    {
        var contexts = new Contexts();
        var weapon = contexts.game.CreateEntity();
        weapon.AddEntityId(1);
        var buff = contexts.modifiers.CreateEntity();
        buff.AddEntityId(2);
        Assert.Same(weapon, contexts.game.GetEntityWithEntityId(1));
        Assert.Null(contexts.game.GetEntityWithEntityId(2));
        Assert.Same(buff, contexts.modifiers.GetEntityWithEntityId(2));
        Assert.Null(contexts.modifiers.GetEntityWithEntityId(1));
    }

    [Fact]
    public void Indices_are_made_once()
    {
        var contexts = new Contexts();
        // The constructor has already made the indices, so a second call has to fail.
        Assert.Throws<EcsException>(() => contexts.InitializeEntityIndices());
    }

    [Fact]
    public void Lookups_on_a_context_without_indices_fail()
    {
        // A context built on its own has no indices, as the aggregate adds them. The lookup throws
        // and does not return null, which would read as "not found".
        Assert.Throws<EcsException>(() => new GameContext().GetEntityWithCharacter(1));
    }

    [Fact]
    public void Shared_instance_is_made_on_first_read_and_again_after_clearing()
    {
        // Kept so that the finally block can restore it, because the instance is static and other
        // tests may read it.
        var saved = Contexts.sharedInstance;
        try
        {
            Assert.Same(saved, Contexts.sharedInstance);
            Contexts.sharedInstance = null;
            var fresh = Contexts.sharedInstance;
            Assert.NotSame(saved, fresh);
            Assert.Same(fresh, Contexts.sharedInstance);
        }
        finally
        {
            Contexts.sharedInstance = saved;
        }
    }

    [Fact]
    public void Reset_empties_every_context_and_keeps_the_indices()
    {
        var contexts = new Contexts();
        contexts.game.CreateEntity().AddCharacter(1);
        contexts.singleton.isUnique = true;
        contexts.Reset();
        Assert.All(contexts.allContexts, c => Assert.Equal(0, c.count));
        Assert.Null(contexts.game.GetEntityWithCharacter(1));

        // Reset also restarts the creation numbering at 0. Adding id 1 again shows both that the
        // old key is gone and that the index still follows new entities.
        var e = contexts.game.CreateEntity();
        Assert.Equal(0, e.creationIndex);
        e.AddCharacter(1);
        Assert.Same(e, contexts.game.GetEntityWithCharacter(1));
    }
}
