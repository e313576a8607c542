/*
 * Checks the state a run carries from room to room: mastery levels, the current part and room,
 * modifier uses, and what is saved and restored. Most tests create the run through Make from a set
 * of records, which they may change beforehand; two need only a bare run without a reference.
 * Progress is made by calling GiveMastery or PassCurrentRoom directly, with no battle. Saving
 * copies the run into a GameplayState, while restoring takes two steps: the room index goes to the
 * constructor and the rest to SetFromGameplayState.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Common;
using Portable.Reference;
using Portable.Reference.Modifiers;
using Utils;
using Part = Common.GameplayState.Part;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class RunDataTests
{
    /// <summary>
    /// Without a room index the run begins at the first room of its part. Records have to be
    /// changed before this call, because the reference is built here.
    /// </summary>
    private static RunData Make(BattleRecords records, Part part = Part.Common, int? room = null) =>
        new("run", new EquipmentData { health = 120f }, part, records.Build(), new GameConfig(records.Build(), new ResourceAssetProvider()),
            new EmptyGameplayDrop(), records.Region, room);

    /// <summary>
    /// With thresholds 100, 250 and 500, a total of 175 has reached one, and (175 - 100) / (250 -
    /// 100) gives 0.5. Reaching a threshold exactly counts, as 100 shows. At 500 there is no next
    /// level, so the fraction is 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, 0.0f)]
    [InlineData(50L, 0, 0.5f)]
    [InlineData(100L, 1, 0.0f)]
    [InlineData(175L, 1, 0.5f)]
    [InlineData(500L, 3, 0.0f)]
    public void The_level_rule_counts_reached_thresholds_and_the_way_to_the_next(long total, int level, float fraction)
    {
        var result = LevelCalculator.Calculate([100, 250, 500], total);
        Assert.Equal(level, result.level);
        Assert.Equal(fraction, result.fraction, 5);
    }

    [Fact]
    public void Giving_300_mastery_from_nothing_gains_two_levels()
    {
        var run = Make(new BattleRecords());
        // Returns the number of levels gained, not the level reached; both are 2 here only because
        // the run starts from nothing.
        Assert.Equal(2, run.GiveMastery(300));
        Assert.Equal(2, run.CurrentMasteryLevel);
        Assert.Equal(0.2f, run.CurrentMasteryFractionToNextLevel, 5);
        Assert.Equal(120f, run.health);
        // A run without a reference has no level record and answers null instead of throwing.
        Assert.Null(new RunData(new EmptyGameplayDrop()).CurrentMasteryLevelRef);
    }

    // Both ends of the room's range are included, and the draw leaves the engine's seeded generator alone.
    [Theory]
    [InlineData(10, 40)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    public void A_room_completion_mastery_draw_lies_in_the_room_range_and_leaves_the_engine_random_alone(int min, int max)
    {
        var records = new BattleRecords();
        var run = Make(records);
        // Changes the record the run is already using, so the range is read at the draw and not
        // fixed at construction.
        run.Room!.masteryGainMin = min;
        run.Room.masteryGainMax = max;

        Platform.Engine.EngineRandom.InitState(77);
        var expected = Platform.Engine.EngineRandom.Value;
        // Seeding again with the same number rewinds the generator. If one of the 50 draws used
        // it, the next value would differ from the expected one.
        Platform.Engine.EngineRandom.InitState(77);
        // ToList makes the draws happen now; a lazy sequence would run only after the generator
        // has been checked.
        var draws = Enumerable.Range(0, 50).Select(_ => run.CalculateMasteryForRoomCompletion()).ToList();
        Assert.Equal(expected, Platform.Engine.EngineRandom.Value);
        Assert.All(draws, m => Assert.InRange(m, min, max));
    }

    [Fact]
    public void A_tutorial_run_goes_through_the_after_tutorial_rooms_into_the_common_part()
    {
        // Four rooms are needed because the common part is entered at index 2.
        var records = new BattleRecords(rooms: 4);
        var after = new[] { records.Room("after_0", records.GeneratedMap), records.Room("after_1", records.GeneratedMap) };
        records.Main.afterTutorialRooms = after.ToList();
        records.Records.AddRange(after);
        var run = Make(records, Part.Tutorial);
        Assert.Equal("room_0", run.Room!.id.id);

        run.PassCurrentRoom();
        // The index starts at 0 in the after-tutorial part but isn't reset on entering the common
        // part: after after_1 it goes on to 2, so room_0 and room_1 of the region are skipped.
        Assert.Equal((Part.AfterTutorialMissions, 0, "after_0"), (run.part, run.RoomIndex, run.Room!.id.id));
        run.PassCurrentRoom();
        Assert.Equal((Part.AfterTutorialMissions, 1, "after_1"), (run.part, run.RoomIndex, run.Room!.id.id));
        run.PassCurrentRoom();
        Assert.Equal((Part.Common, 2, "room_2"), (run.part, run.RoomIndex, run.Room!.id.id));
    }

    [Fact]
    public void A_room_index_beyond_the_region_takes_its_last_room_and_a_test_run_stays_in_the_test_room()
    {
        var records = new BattleRecords(rooms: 2);
        // Index 5 in a region of two rooms falls back to the last one, room_1.
        Assert.Equal("room_1", Make(records, Part.Common, room: 5).Room!.id.id);
        var test = Make(records, Part.Test);
        // Passing the test room changes neither the room nor the index.
        test.PassCurrentRoom();
        Assert.Equal(("room_test", 0), (test.Room!.id.id, test.RoomIndex));
    }

    [Fact]
    public void A_test_run_without_the_test_room_fails_as_the_lookup_fails()
    {
        var records = new BattleRecords();
        var config = new GameConfig(records.Build(), new ResourceAssetProvider());
        // Only the run's reference lacks the room; the config is built from the full set, so the
        // failure can come only from the run's own lookup.
        var reference = new RecordReference(records.Records.Where(r => r.id.id != "room_test"), "x");
        var e = Assert.Throws<KeyNotFoundException>(() => new RunData("run", new EquipmentData { health = 120f }, Part.Test, reference,
            config, new EmptyGameplayDrop(), records.Region, null));
        // Compares with the message of a direct lookup, which shows that the exception comes
        // through unchanged.
        Assert.Equal(Assert.Throws<KeyNotFoundException>(() => reference.Get<RoomRef>(new EntityRefId("room_test"))).Message, e.Message);
    }

    [Fact]
    public void A_usage_limit_of_two_allows_two_uses_and_a_limit_of_zero_none()
    {
        var run = new RunData(new EmptyGameplayDrop());
        var modifier = BattleRecords.R<ModifierRef>("m");
        // Each allowed call spends one use, so the third is refused. The other record is refused
        // at its first call, since a limit of 0 leaves nothing to spend.
        Assert.True(run.HandleModifierUsage(modifier, 2));
        Assert.True(run.HandleModifierUsage(modifier, 2));
        Assert.False(run.HandleModifierUsage(modifier, 2));
        Assert.False(run.HandleModifierUsage(BattleRecords.R<ModifierRef>("other"), 0));
    }

    [Fact]
    public void Saving_and_restoring_carries_the_run_over()
    {
        var records = new BattleRecords();
        var run = Make(records, room: 1);
        run.GiveMastery(120);
        var state = new GameplayState();
        run.CopyDataToGameplayState(state);
        Assert.Equal((1, 120L, 1, Part.Common), (state.roomIndex, state.totalMastery, state.currentMasteryLevel, state.part));

        // The constructor takes the room index from the state, as a continued run does.
        var restored = Make(records, room: state.roomIndex);
        restored.SetFromGameplayState(state);
        Assert.Equal((1, 120L, 1), (restored.RoomIndex, restored.TotalMastery, restored.CurrentMasteryLevel));
    }

    /// <summary>
    /// The records hold only "item" and "counter". An entry with another id can't be resolved, and
    /// saving fails instead of dropping it silently.
    /// </summary>
    [Theory]
    // the drop item and counter ids of the drop service; the error the save meets (none: every entry is saved)
    [InlineData("item", "counter", null)]
    [InlineData("lost_item", "counter", typeof(KeyNotFoundException))]
    [InlineData("item", "lost_counter", typeof(KeyNotFoundException))]
    public void Saving_keeps_every_drop_entry_by_its_record(string item, string counter, Type? error)
    {
        var records = new BattleRecords();
        records.Records.Add(new Portable.Reference.Gameplay.DropCounters.CurrencyDropItemRef { id = new EntityRefId("item") });
        records.Records.Add(new DropCounterRef { id = new EntityRefId("counter") });
        var drop = new EmptyGameplayDrop();
        drop.SetDrop([new(new EntityRefId(item), 3)]);
        drop.SetCounters([new(new EntityRefId(counter), 4)]);
        var reference = records.Build();
        var run = new RunData("run", new EquipmentData { health = 120f }, Part.Common, reference, new GameConfig(reference, new ResourceAssetProvider()),
            drop, records.Region, null);
        var state = new GameplayState();
        var thrown = Record.Exception(() => run.CopyDataToGameplayState(state));
        // With no error expected both sides are null, so the same assertion serves the successful
        // case.
        Assert.Equal(error, thrown?.GetType());
        if (error is not null) return;
        // Single also proves that nothing was added beside the one entry set above.
        Assert.Equal(("item", 3L), (state.dropItems!.Single().Key.id.id, state.dropItems!.Single().Value));
        Assert.Equal(("counter", 4L), (state.dropCounters!.Single().Key.id.id, state.dropCounters!.Single().Value));
    }
}
