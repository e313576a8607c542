/*
 * Drives wave scenarios by hand, one Update call per frame, and checks when waves start, how many
 * bots are released and when the scenario completes. Place serves as the spawn callback: it logs
 * each request and creates matching bots in the same GameContext the scenario was given, and Kill
 * marks those bots dead, which closes the loop the scenario reacts to. A second class checks spawn
 * points and the geometry around them. Tests that depend on time swap a static clock and put it
 * back in a finally block.
 */
using System.Numerics;
using Brask.Game.Battle.Level;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because some of them
/// replace static clocks that other tests may read.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DirectorTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so records, entities, logged requests and
    /// ids start fresh each time.
    /// </summary>
    private readonly BattleRecords _records = new();
    private readonly GameContext _game = new();
    private readonly List<SpawnData> _spawned = new();
    private uint _ids;

    /// <summary>Places every requested bot at once, as the level controller does when points are free.</summary>
    private void Place(SpawnData data)
    {
        _spawned.Add(data);
        for (var i = 0; i < data.BotsToSpawn; i++)
        {
            var bot = _game.CreateEntity();
            bot.AddCharacter(++_ids);
            bot.AddBot(null!);
            // The wave id is what Kill selects on; a bot without it could not be counted out wave
            // by wave.
            bot.AddBotWaveId(data.WaveId);
        }
    }

    private Scenario Make(int limit, params WaveRef[] waves) =>
        new(_records.Scenario("scenario", waves: waves), _game, limit, Place, _ => { });

    /// <summary>
    /// Bots already dead are skipped, so a repeated call takes fresh ones; if fewer than count are
    /// left alive, it marks just those. Entities stay in the context, only flagged.
    /// </summary>
    private void Kill(int waveId, int count)
    {
        foreach (var bot in _game.GetGroup(GameMatcher.Bot).GetEntities().Where(b => !b.isDead && b.botWaveId.waveId == waveId).Take(count))
            bot.isDead = true;
    }

    [Fact]
    public void A_scenario_without_waves_is_complete_at_once()
    {
        Assert.True(Make(10).Completed);
    }

    // Records always hold their wave and spawn lists (an empty one for none); a record without one fails to build.
    [Theory]
    [InlineData("waves", typeof(NullReferenceException))]
    [InlineData("spawns", typeof(ArgumentNullException))]
    public void A_record_without_its_list_fails_to_build(string list, Type error)
    {
        // The list is set to null after the builder has filled the record, so the failure comes
        // from the Scenario constructor inside Record.Exception. IsType wants the exact exception
        // type, not a derived one.
        var wave = _records.Wave("wave", 0, 0);
        var scenario = _records.Scenario("scenario", waves: wave);
        if (list == "waves") scenario.waves = null;
        else wave.spawns = null;
        Assert.IsType(error, Record.Exception(() => new Scenario(scenario, _game, 10, Place, _ => { })));
    }

    [Fact]
    public void The_first_wave_starts_on_the_first_frame_and_releases_from_the_third()
    {
        // The last wave argument, a required death percentage of 100, does not hold back the first
        // wave, which has no wave before it.
        var scenario = Make(10, _records.Wave("w", 0, 100, _records.Spawn("s", 1, delay: 0, period: 0)));
        scenario.Update(0.1f);
        Assert.True(scenario.Waves[0].Started);
        Assert.Empty(_spawned);
        scenario.Update(0.1f);
        Assert.Empty(_spawned);
        scenario.Update(0.1f);
        Assert.Equal(1, Assert.Single(_spawned).BotsToSpawn);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_next_wave_starts_when_the_dead_share_of_the_previous_reaches_its_percentage(int killed, bool starts)
    {
        var scenario = Make(10,
            _records.Wave("first", 0, 0, _records.Spawn("s1", 3)),
            _records.Wave("second", 1000, 50, _records.Spawn("s2", 1)));
        // Releases begin on the third frame, so four updates are enough to get all three bots out
        // before any is killed.
        for (var i = 0; i < 4; i++) scenario.Update(0.1f);
        Assert.Equal(3, _spawned.Sum(s => s.BotsToSpawn));
        Kill(0, killed);
        scenario.Update(0.1f);
        Assert.Equal(starts, scenario.Waves[1].Started);
        // The percentage is rounded, not cut off: 2 of 3 dead is 66.7 and gives 67, which reaches
        // the second wave's 50; 1 of 3 gives 33 and does not.
        Assert.Equal(killed == 2 ? 67 : 33, scenario.Waves[0].GetDeathEnemiesPercentage());
    }

    [Fact]
    public void At_the_bot_limit_nothing_is_released_until_bots_die()
    {
        var scenario = Make(2, _records.Wave("w", 0, 0, _records.Spawn("s", 4)));
        for (var i = 0; i < 5; i++) scenario.Update(0.1f);
        Assert.Equal(2, _spawned.Sum(s => s.BotsToSpawn));
        // Two deaths free both places under the limit of 2, so the remaining two bots come in the
        // very next update, bringing the total to 4.
        Kill(0, 2);
        scenario.Update(0.1f);
        Assert.Equal(4, _spawned.Sum(s => s.BotsToSpawn));
        // All four bots are released by now, but two still live, so release alone does not
        // complete a scenario.
        Assert.False(scenario.Completed);
        Kill(0, 2);
        scenario.Update(0.1f);
        scenario.Update(0.1f);
        Assert.True(scenario.Completed);
    }

    [Fact]
    public void Spawns_started_in_the_same_millisecond_draw_the_same_release_pattern()
    {
        var now = new DateTime(2026, 12, 27, 10, 0, 0, 123);
        var previous = Spawn.Now;
        Spawn.Now = () => now;
        try
        {
            var group = Scenario.LiveBots(_game);
            // The two spawns differ only in record name, so equal SpawnTimes show that the name
            // plays no part in the pattern.
            var a = new Spawn(group, 10, _records.Spawn("a", 5, period: 3), 0, _ => { }, _ => { });
            var b = new Spawn(group, 10, _records.Spawn("b", 5, period: 3), 0, _ => { }, _ => { });
            a.StartSpawning();
            b.StartSpawning();
            Assert.Equal(a.SpawnTimes, b.SpawnTimes);
        }
        finally
        {
            // The clock is static and would otherwise stay frozen for later tests.
            Spawn.Now = previous;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_step_count_below_one_is_refused_naming_the_record_and_value(int steps)
    {
        // Must be set before Build, which produces the data the config reads.
        _records.Common.extensionSteps = steps;
        var error = Assert.Throws<InvalidDataException>(() => new ScenarioCommonConfig(_records.Build()));
        Assert.Contains("\"ScenarioCommonConfig\"", error.Message);
        Assert.Contains($"not {steps}", error.Message);
    }
}

[Collection(EngineCollection.Name)]
public sealed class SpawnPointsTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_handed_out_point_is_busy_for_two_seconds()
    {
        var now = 0f;
        var previous = SpawnPoint.Clock;
        SpawnPoint.Clock = () => now;
        try
        {
            var point = new SceneObject("p").AddComponent<SpawnPoint>();
            point.SetReachable(true);
            point.SetBusy();
            Assert.False(point.Available);
            now = 1.99f;
            point.Tick();
            Assert.False(point.Available);
            // The lambda captures the variable, so assigning it moves the clock. The limit is
            // inclusive: busy at 1.99, free at exactly 2 once Tick has run.
            now = 2f;
            point.Tick();
            Assert.True(point.Available);
        }
        finally
        {
            SpawnPoint.Clock = previous;
        }
    }

    /// <summary>
    /// Sides are seen by someone walking in from the entry: entering from North means facing South,
    /// so Left is East and Front is South. A side that is already a compass direction, as in the
    /// last case, passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(Direction.Left, Direction.North, Direction.East)]
    [InlineData(Direction.Front, Direction.North, Direction.South)]
    [InlineData(Direction.Right, Direction.East, Direction.North)]
    [InlineData(Direction.Back, Direction.West, Direction.West)]
    [InlineData(Direction.South, Direction.East, Direction.South)]
    public void Level_relative_sides_turn_into_compass_sides_by_the_entry(Direction side, Direction enter, Direction compass) =>
        Assert.Equal(compass, SpawnPointsCollection.ToCompass(side, enter));

    [Fact]
    public void Entry_and_exit_zones_lie_against_the_tile_side_facing_their_direction()
    {
        // The numbers fit a tile 10 wide centred at x 15, z -25: its north edge is z -20, and a
        // zone 4 deep lying against it is centred at -22.
        var zone = SpawnPointsCollection.ZoneBox(SpawnPointsCollection.TileCentre((1, 2)), Direction.North, 4, 10, 5);
        Assert.Equal(new Vector3(15, 1.5f, -22), zone.Center);
        Assert.Equal(new Vector3(10, 5, 4), zone.Size);
        // Level-relative sides are refused here; they have to go through ToCompass first.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpawnPointsCollection.ZoneBox(Vector3.Zero, Direction.Left, 1, 1, 1));
    }

    [Fact]
    public void A_sector_contains_points_within_its_radii_and_half_opening()
    {
        var sector = new SpawnZonePlayer(Vector3.Zero, heading: 90f, minRadius: 2, maxRadius: 10, angle: 60);
        Assert.True(sector.Contains(new Vector3(5, 0, 0)));
        Assert.False(sector.Contains(new Vector3(1, 0, 0)));
        Assert.False(sector.Contains(new Vector3(0, 0, 5)));
        // Height is left out of the angle: on the ground the point lies about 27 degrees off the
        // heading, inside the half opening of 30, while counting the height of 3 would make it
        // about 38.
        Assert.True(sector.Contains(new Vector3(5, 3, 2.5f)));
    }
}
