/*
 * Pins the accessors that entities and contexts offer for their components: add, replace, remove
 * and has for data components, a bool property for flags, and set, replace and remove on the
 * context for unique components. Each test builds its own contexts, so pools, groups and entity
 * counts start fresh. The flag theory takes rows from UniqueFlags, recovers the entity type in a
 * switch and passes the row to Check. The last theories look methods and properties up by name
 * through reflection, so a renamed accessor breaks them at run time, not when compiling.
 */
using System.Numerics;
using System.Reflection;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;

namespace Brask.Game.Tests.Entities;

public class GeneratedEntityApiTests
{
    [Fact]
    public void Data_component_accessors()
    {
        var context = new SingletonContext();
        var e = context.CreateEntity();
        Assert.False(e.hasRunData);
        // An absent data component throws on read instead of giving null, so callers have to ask
        // hasRunData first.
        Assert.Throws<EcsException>(() => e.runData);

        var run = new RunData(new EmptyGameplayDrop());
        e.ReplaceRunData(run); // adds when absent
        Assert.True(e.hasRunData);
        // The first runData is the component and the second is its member; Same proves the
        // component keeps the very object passed in, not a copy.
        Assert.Same(run, e.runData.runData);
        // Unlike ReplaceRunData, an add on an entity that already has the component throws. The
        // read after it shows that the failed add left the first run in place.
        Assert.Throws<EcsException>(() => e.AddRunData(new RunData(new EmptyGameplayDrop())));
        Assert.Same(run, e.runData.runData);

        e.RemoveRunData();
        Assert.False(e.hasRunData);
        Assert.Throws<EcsException>(() => e.RemoveRunData());
    }

    [Fact]
    public void A_pooled_instance_comes_back_with_every_member_overwritten()
    {
        var context = new GameContext();
        var first = context.CreateEntity();
        // Every value here differs from the one passed to the second AddTutorial, so a member the
        // second add forgot to write would still show its old value, such as 45 for angleSum.
        first.AddTutorial(TutorialStep.TUTORIAL_FIRE, Vector3.UnitX, 45f, true);
        var instance = first.tutorial;
        // Removing puts the component back in a pool that entities of the same context draw from,
        // which is why both entities come from one context. A reference kept across a remove, like
        // instance here, ends up showing another entity's data.
        first.RemoveTutorial();

        var second = context.CreateEntity();
        second.AddTutorial(TutorialStep.TUTORIAL_START, Vector3.Zero, 0f, false);
        Assert.Same(instance, second.tutorial);
        Assert.Equal(TutorialStep.TUTORIAL_START, instance.currentTutorialStep);
        Assert.Equal(Vector3.Zero, instance.lastCameraForward);
        Assert.Equal(0f, instance.angleSum);
        Assert.False(instance.levelTriggerEntered);
    }

    [Fact]
    public void Replace_swaps_the_instance_and_pools_the_previous_one()
    {
        var context = new SingletonContext();
        var e = context.CreateEntity();
        e.AddMatchEndRequested(RoomEndReasonTypes.Lose);
        // Taken before the replace, because afterwards the entity holds a different instance and
        // the old one could be found only in the pool.
        var previous = e.matchEndRequested;
        e.ReplaceMatchEndRequested(RoomEndReasonTypes.Passed);
        Assert.Equal(RoomEndReasonTypes.Passed, e.matchEndRequested.roomEndReason);
        Assert.NotSame(previous, e.matchEndRequested);
        // Peek looks at the top of the pool without taking the instance out, so the check does not
        // disturb the pool.
        Assert.Same(previous, e.GetComponentPool(SingletonComponentsLookup.MatchEndRequested).Peek());
    }

    [Fact]
    public void Flag_writes_change_state_only_when_it_differs()
    {
        var context = new SingletonContext();
        var e = context.CreateEntity();
        var added = 0;
        var removed = 0;
        var group = context.GetGroup(SingletonMatcher.Paused);
        // The handlers are attached before the first write, so the counters cover every change the
        // flag makes.
        group.OnEntityAdded += (_, _, _, _) => added++;
        group.OnEntityRemoved += (_, _, _, _) => removed++;

        // The flag is still absent, so this write must do nothing; a removal raised here would
        // make the final count 2 instead of 1.
        e.isPaused = false;
        e.isPaused = true;
        e.isPaused = true;
        Assert.True(e.isPaused);
        Assert.Equal(1, added);
        // The second write of true adds nothing: one added event and one component on the entity.
        Assert.Single(e.GetComponents());

        e.isPaused = false;
        e.isPaused = false;
        Assert.False(e.isPaused);
        // Of the three writes of false only the one that follows a true raises a removal, so the
        // count ends at 1.
        Assert.Equal(1, removed);
    }

    [Fact]
    public void Flags_share_one_instance_per_entity_class()
    {
        var context = new SingletonContext();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        a.isTpPlayer = true;
        b.isTpPlayer = true;
        // A flag carries no data, so one instance can serve all entities of the class. Giving such
        // a component a member would make its value common to all of them.
        Assert.Same(a.GetComponent(SingletonComponentsLookup.TpPlayer), b.GetComponent(SingletonComponentsLookup.TpPlayer));
        // The field is private and static, hence the binding flags. It is found by its name, and
        // the null check reports a rename more clearly than a failing GetValue would.
        var field = typeof(SingletonEntity).GetField("tpPlayerComponent", BindingFlags.Static | BindingFlags.NonPublic);
        Assert.NotNull(field);
        Assert.Same(field!.GetValue(null), a.GetComponent(SingletonComponentsLookup.TpPlayer));
    }

    [Fact]
    public void Setting_a_data_unique_component_twice_gives_the_exact_message()
    {
        var context = new GameContext();
        var markers = new Dictionary<string, MapMarker>();
        var entity = context.SetMapMarkers(markers);
        Assert.Same(markers, context.mapMarkers.mapMarkers);

        var ex = Assert.Throws<EcsException>(() => context.SetMapMarkers(new Dictionary<string, MapMarker>()));
        // The whole text is compared, line breaks included, so the component's full type name and
        // both accessor names in the advice are fixed by this test.
        Assert.Equal(
            "Could not set MapMarkers!\nGame already has an entity with Gameplay.ECS.Components.MapMarkersComponent!\n" +
            "You should check if the context already has a mapMarkersEntity before setting it or use context.ReplaceMapMarkers().",
            ex.Message);
        Assert.Same(entity, context.mapMarkersEntity);
        // A refused set must not leave an entity behind: the count would be 2 if one were created
        // before the check.
        Assert.Equal(1, context.count);
    }

    [Fact]
    public void Set_tutorial_twice_names_the_tutorial_component()
    {
        var context = new GameContext();
        context.SetTutorial(TutorialStep.TUTORIAL_START, Vector3.Zero, 0, false);
        var ex = Assert.Throws<EcsException>(() => context.SetTutorial(TutorialStep.TUTORIAL_CAMERA, Vector3.Zero, 0, false));
        // Only the parts that depend on the component are checked here; the full wording is pinned
        // by the MapMarkers test.
        Assert.Contains("Could not set Tutorial!", ex.Message);
        Assert.Contains("tutorialEntity", ex.Message);
        Assert.Contains("Gameplay.ECS.Components.TutorialComponent", ex.Message);
    }

    [Fact]
    public void Replace_and_remove_of_a_data_unique_component_work_on_the_whole_entity()
    {
        var context = new GameContext();
        // The has property is the one accessor that answers without an entity; the read and the
        // remove below throw, so it is the check to make before them.
        Assert.False(context.hasMapMarkers);
        // Without the entity, reading or removing goes through nothing.
        Assert.Throws<NullReferenceException>(() => context.mapMarkers);
        Assert.Throws<NullReferenceException>(() => context.RemoveMapMarkers());
        // With no entity yet, replace creates one. The second replace finds it and swaps only the
        // component, so entity stays the same while the dictionary changes.
        context.ReplaceMapMarkers(new Dictionary<string, MapMarker>());
        var entity = context.mapMarkersEntity!;
        var replacement = new Dictionary<string, MapMarker>();
        context.ReplaceMapMarkers(replacement);
        Assert.Same(entity, context.mapMarkersEntity);
        Assert.Same(replacement, context.mapMarkers.mapMarkers);

        context.RemoveMapMarkers();
        // Removing the component through the context destroys its entity, so anything else stored
        // on that entity goes with it.
        Assert.False(entity.isEnabled);
        Assert.Equal(0, context.count);
    }

    /// <summary>
    /// Each row holds a factory instead of a finished object, so every run gets a new, empty
    /// context. Func&lt;object&gt; lets rows with different entity types share one column; the
    /// switch in the theory gets the type back.
    /// </summary>
    public static TheoryData<string, Func<object>> UniqueFlags => new()
    {
        { "Unique", () => new UniqueFlag<SingletonEntity>(new SingletonContext(), c => ((SingletonContext)c).isUnique, (c, v) => ((SingletonContext)c).isUnique = v, c => ((SingletonContext)c).uniqueEntity, e => e.isUnique) },
        { "HUD", () => new UniqueFlag<HUDEntity>(new HUDContext(), c => ((HUDContext)c).isHUD, (c, v) => ((HUDContext)c).isHUD = v, c => ((HUDContext)c).hUDEntity, e => e.isHUD) },
        { "DashCharger", () => new UniqueFlag<GameEntity>(new GameContext(), c => ((GameContext)c).isDashCharger, (c, v) => ((GameContext)c).isDashCharger = v, c => ((GameContext)c).dashChargerEntity, e => e.isDashCharger) },
        { "ProjectileCharger", () => new UniqueFlag<GameEntity>(new GameContext(), c => ((GameContext)c).isProjectileCharger, (c, v) => ((GameContext)c).isProjectileCharger = v, c => ((GameContext)c).projectileChargerEntity, e => e.isProjectileCharger) },
    };

    /// <summary>
    /// Ties a context to the accessors of one flag. Get, Set and Entity take the context as object,
    /// because the flag properties exist only on the concrete class and each lambda casts to it;
    /// OnEntity reads the same flag from the entity. Entity gives null while nothing carries the
    /// flag.
    /// </summary>
    public sealed record UniqueFlag<TEntity>(IContext<TEntity> Context, Func<object, bool> Get, Action<object, bool> Set, Func<object, TEntity?> Entity, Func<TEntity, bool> OnEntity)
        where TEntity : Entity;

    [Theory]
    [MemberData(nameof(UniqueFlags))]
    public void A_flag_unique_component_on_the_context(string name, Func<object> make)
    {
        // The pattern match recovers TEntity so that the generic Check can be called. A row for
        // another entity type needs its own case here, otherwise the default throws with the row's
        // name.
        switch (make())
        {
            case UniqueFlag<SingletonEntity> f: Check(f); break;
            case UniqueFlag<HUDEntity> f: Check(f); break;
            case UniqueFlag<GameEntity> f: Check(f); break;
            default: throw new InvalidOperationException(name);
        }
    }

    static void Check<TEntity>(UniqueFlag<TEntity> f) where TEntity : Entity
    {
        var c = f.Context;
        // Clearing a flag that is not set must not create an entity, and setting it twice must
        // create just one; the two counts check this.
        f.Set(c, false);
        Assert.Equal(0, c.count);
        f.Set(c, true);
        f.Set(c, true);
        Assert.Equal(1, c.count);
        // Kept in a local because the accessor returns null once the flag is cleared, and the
        // destroyed entity must still be asked for isEnabled.
        var entity = f.Entity(c)!;
        Assert.True(f.OnEntity(entity));
        Assert.True(f.Get(c));

        // Clearing it on the context destroys the whole entity, not only the flag.
        entity.AddComponent(0, (IComponent)Activator.CreateInstance(entity.contextInfo.componentTypes[0])!);
        f.Set(c, false);
        Assert.Null(f.Entity(c));
        Assert.False(entity.isEnabled);
        Assert.Equal(0, c.count);
    }

    [Fact]
    public void Context_accessors_fail_when_two_entities_carry_a_unique_component()
    {
        var context = new HUDContext();
        // Setting the flag on the entities goes around the context's setter, which keeps to one
        // entity, and so produces the duplicate.
        context.CreateEntity().isHUD = true;
        context.CreateEntity().isHUD = true;
        // Even the bool property throws on a duplicate; it does not answer true or pick one of the
        // two entities.
        Assert.Throws<EcsException>(() => context.isHUD);
        Assert.Throws<EcsException>(() => context.hUDEntity);
    }

    [Fact]
    public void Matchers_are_cached_and_print_their_names()
    {
        // Both sides are separate reads of the property, so Same fails if it builds a new matcher
        // each time.
        Assert.Same(SingletonMatcher.RunData, SingletonMatcher.RunData);
        Assert.Equal("AllOf(RunData)", SingletonMatcher.RunData.ToString());
        Assert.Equal("AllOf(GameNode)", HUDMatcher.GameNode.ToString());
        var anyOf = SingletonMatcher.AnyOf(SingletonMatcher.MissionCompleted, SingletonMatcher.Paused);
        Assert.Equal("AnyOf(MissionCompleted, Paused)", anyOf.ToString());
        // The arrays are compared in order, so MissionCompleted has to come before Paused.
        Assert.Equal(new[] { SingletonComponentsLookup.MissionCompleted, SingletonComponentsLookup.Paused }, anyOf.indices);
    }

    [Theory]
    [InlineData(typeof(GameContext), "Game")]
    [InlineData(typeof(EventsContext), "Events")]
    [InlineData(typeof(ModifiersContext), "Modifiers")]
    [InlineData(typeof(HUDContext), "HUD")]
    [InlineData(typeof(SingletonContext), "Singleton")]
    [InlineData(typeof(EffectsContext), "Effects")]
    public void Contexts_are_built_with_their_name_and_start_empty(Type type, string name)
    {
        // The types are known only at run time, so each context is created through its
        // parameterless constructor; the theory fails for a context that loses it.
        var context = (IContext)Activator.CreateInstance(type)!;
        Assert.Equal(name, context.ToString());
        Assert.Equal(name, context.contextInfo.name);
        // The component count given to the context must match the type table, since entities use a
        // component's index into that table, as Check does with index 0.
        Assert.Equal(context.totalComponents, context.contextInfo.componentTypes.Length);
        Assert.Equal(0, context.count);
    }

    [Fact]
    public void Entities_get_the_safe_retain_tracker()
    {
        var e = new EventsContext().CreateEntity();
        Assert.IsType<SafeRetainTracker>(e.retainTracker);
        var owner = new object();
        e.Retain(owner);
        // The tracker remembers owners, not just a number: a second retain by the same object
        // throws instead of raising a count.
        Assert.Throws<EcsException>(() => e.Retain(owner));
    }

    /// <summary>
    /// Each row is the complete list of entity classes for its interface. Adding a shared component
    /// to a context, or taking it out, means changing the row.
    /// </summary>
    public static TheoryData<Type, Type[]> SharedInterfaces => new()
    {
        { typeof(IBotEntity), new[] { typeof(GameEntity), typeof(EventsEntity) } },
        { typeof(IEntityIdEntity), new[] { typeof(GameEntity), typeof(ModifiersEntity) } },
        { typeof(IGameNodeEntity), new[] { typeof(GameEntity), typeof(HUDEntity) } },
        { typeof(IToDeleteEntity), new[] { typeof(GameEntity), typeof(EventsEntity), typeof(ModifiersEntity), typeof(HUDEntity), typeof(SingletonEntity), typeof(EffectsEntity) } },
        { typeof(IToDeleteInFixedUpdateEntity), new[] { typeof(GameEntity), typeof(EventsEntity), typeof(SingletonEntity) } },
        { typeof(IToDeleteInUpdateEntity), new[] { typeof(GameEntity), typeof(EventsEntity), typeof(SingletonEntity) } },
        { typeof(ITransformEntity), new[] { typeof(GameEntity), typeof(HUDEntity), typeof(SingletonEntity), typeof(EffectsEntity) } },
    };

    [Theory]
    [MemberData(nameof(SharedInterfaces))]
    public void Shared_components_have_interfaces_implemented_by_exactly_their_contexts(Type sharedInterface, Type[] implementers)
    {
        var all = new[] { typeof(GameEntity), typeof(EventsEntity), typeof(ModifiersEntity), typeof(HUDEntity), typeof(SingletonEntity), typeof(EffectsEntity) };
        // Filters the six entity types down to those that implement the interface and compares
        // sets, so order is irrelevant but both a missing and an extra implementer fail. For
        // IBotEntity the result must be exactly GameEntity and EventsEntity.
        Assert.Equal(implementers.ToHashSet(), all.Where(sharedInterface.IsAssignableFrom).ToHashSet());
    }

    [Fact]
    public void Shared_interfaces_reach_the_component_on_any_of_their_contexts()
    {
        var hud = new HUDContext().CreateEntity();
        var game = new GameContext().CreateEntity();
        foreach (var e in new IToDeleteEntity[] { hud, game })
        {
            e.isToDelete = true;
            Assert.True(e.isToDelete);
        }
        // The writes went through the interface; these reads use each context's own index
        // constant, proving that the right slot was filled on both entities.
        Assert.True(hud.HasComponent(HUDComponentsLookup.ToDelete));
        Assert.True(game.HasComponent(GameComponentsLookup.ToDelete));
    }

    [Theory]
    [InlineData(typeof(EventsEntity), "AddLevelUpEvent", "newNewLevel,newCharacterId")]
    [InlineData(typeof(HUDEntity), "AddWindowsCamera", "newCamera")]
    [InlineData(typeof(HUDEntity), "ReplaceSelectAbilityDialog", "newSelectAbilityDialog")]
    [InlineData(typeof(HUDEntity), "AddElementsToHideDuringAbilityDialog", "newElements")]
    [InlineData(typeof(HUDEntity), "AddAbilitiesIcons", "newAbilitiesIcons,newAbilitiesCount")]
    [InlineData(typeof(HUDEntity), "AddGameNode", "newGo")]
    [InlineData(typeof(GameEntity), "ReplaceBot", "newConfig")]
    [InlineData(typeof(GameEntity), "AddEntityId", "newId")]
    [InlineData(typeof(SingletonEntity), "AddServiceLocator",
        "newReference,newConfig,newAssetProvider,newQualitySettings,newGameService,newDisposables,newSpawnMethods,newGameNodePool," +
        "newVfxFactoryPool,newCameraStackController,newRegionGameplay,newRandom,newPersistentSettings")]
    public void Parameters_are_named_after_the_members_in_order(Type entity, string method, string parameters)
    {
        // GetMethod returns null for an unknown name and throws if the name has several overloads,
        // so each method listed must exist exactly once.
        var info = entity.GetMethod(method)!;
        // Order matters as much as spelling: parameters of the same type could be swapped without
        // a compile error in callers that pass them by position.
        Assert.Equal(parameters, string.Join(",", info.GetParameters().Select(p => p.Name)));
    }

    [Theory]
    [InlineData(typeof(HUDEntity), "hUDTutorial")]
    [InlineData(typeof(HUDEntity), "hUDVFXView")]
    [InlineData(typeof(HUDEntity), "isHUDInitialized")]
    [InlineData(typeof(HUDEntity), "windowsCamera")]
    [InlineData(typeof(SingletonEntity), "playerVFX")]
    [InlineData(typeof(SingletonEntity), "matchStarted")]
    [InlineData(typeof(HUDContext), "hUDEntity")]
    [InlineData(typeof(HUDContext), "isHUD")]
    [InlineData(typeof(GameContext), "dashChargerEntity")]
    [InlineData(typeof(GameContext), "isProjectileCharger")]
    [InlineData(typeof(GameContext), "nodesPathfinder")]
    public void Accessor_names_lower_only_the_first_letter(Type type, string property)
    {
        // The lookup is case sensitive, so HUD must become hUD and not hud, while after the prefix
        // "is" the name keeps its capitals, as in isHUD.
        Assert.NotNull(type.GetProperty(property));
    }
}
