/*
 * Covers battle pieces that tie records and scene objects to the game: the map lookup of
 * GameplayOptions, the medic's trigger, the search from a hit object to its character, and the
 * time scale controller. The tests are independent of each other. A BattleWorld lives for the
 * length of each one, and only the time controller test steps it by hand.
 */
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class SceneRecordsTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_map_of_the_current_room_follows_the_room_index_before_the_override()
    {
        var records = new BattleRecords();
        var other = BattleRecords.R<Portable.Reference.MapRef>("other");
        records.Rooms[2].mapRef = other;
        var options = new GameplayOptions { regionRef = records.Region };
        // With neither a room index nor an override the region's generated map is used. The
        // override then beats that map, and the room index beats the override, which is still set
        // at the last check.
        Assert.Same(records.GeneratedMap, options.autoMapRef);
        options.overrideMapRef = records.TestMap;
        Assert.Same(records.TestMap, options.autoMapRef);
        options.roomIndex = 2;
        Assert.Same(other, options.autoMapRef);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_room_index_outside_the_regions_rooms_has_no_map(int index)
    {
        var records = new BattleRecords();
        var options = new GameplayOptions { regionRef = records.Region, roomIndex = index };
        Assert.Throws<ArgumentOutOfRangeException>(() => options.autoMapRef);
    }

    [Fact]
    public void A_medic_entered_twice_raises_its_event_once()
    {
        var medic = new SceneObject("medic").AddComponent<Medic>();
        var raised = 0;
        medic.Triggered += () => raised++;
        var visitor = new SceneObject("visitor").AddComponent<BoxCollider>();
        medic.SceneObject.SendTrigger(ContactPhase.Enter, visitor);
        medic.SceneObject.SendTrigger(ContactPhase.Enter, visitor);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_hit_on_a_child_of_a_view_resolves_to_its_character_and_a_wall_to_none()
    {
        var contexts = new Contexts();
        var character = contexts.game.CreateEntity();
        character.AddCharacter(5);
        var view = new SceneObject("view");
        view.AddComponent<ViewCharacterId>().characterId = 5;
        var hand = new SceneObject("hand");
        // The hand carries no character id itself, so the lookup has to climb to its parent to
        // find 5.
        hand.Transform.SetParent(view.Transform, false);
        Assert.Same(character, GameplayMethods.GetCharacterEntityFromRootObject(contexts.game, hand.Transform));
        // Zero is the id that stands for no character.
        Assert.Equal(0u, GameplayMethods.GetCharacterEntityIdFromRootObject(new SceneObject("wall").Transform));
        // The character created above was never made the active one, so having an entity is not
        // enough.
        Assert.Null(GameplayMethods.GetActiveCharacter(contexts.game));
    }

    [Fact]
    public void The_time_controller_blends_to_its_target_in_unscaled_time()
    {
        var controller = TimeController.Create();
        // A duration of zero applies the scale at once, without a world step.
        controller.SetTimeScale(0.5f, 0f);
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
        controller.SetTimeScale(0f, 1f);
        // Two steps of 0.25 s cover half of the one-second blend, hence the wide middle range.
        // Three more bring the total to 1.25 s, past its end. Were the blend run on scaled time,
        // it would slow itself down as the scale fell.
        _world.World.Step(2, 0.25);
        Assert.InRange(Time.TimeScale, 0.2f, 0.8f);
        _world.World.Step(3, 0.25);
        Assert.Equal(0f, Time.TimeScale);
    }
}
