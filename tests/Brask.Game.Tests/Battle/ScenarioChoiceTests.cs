/*
 * Checks which scenario EcsGameplay.ChooseScenario picks for a room and what it logs on the way.
 * Each test fills a fresh BattleRecords with scenarios, then goes through Choose, which builds a
 * run and its options, lets the test adjust both, and returns the chosen scenario together with
 * the captured log messages. The tests run through explicit level options, tutorial scenarios,
 * scenarios already played, the area and power limits, and the failure when nothing fits.
 */
using Brask.Game.Battle.Loop;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Common;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class ScenarioChoiceTests
{
    private readonly BattleRecords _records = new();

    /// <summary>
    /// The test's setUp changes the options before the run exists, and played changes the run just
    /// before the choice. Scenarios must already be in _records when this is called, because the
    /// reference is built here.
    /// </summary>
    private (ScenarioRef chosen, List<string> log) Choose(RoomRef room, LevelOptions? levelOptions = null, int area = 10,
        Action<GameplayOptions>? setUp = null, Action<RunData>? played = null)
    {
        var reference = _records.Build();
        var options = new GameplayOptions { reference = reference, regionRef = _records.Region };
        setUp?.Invoke(options);
        var run = new RunData("r", new EquipmentData(), GameplayState.Part.Common, reference, new GameConfig(reference, new ResourceAssetProvider()),
            new EmptyGameplayDrop(), _records.Region, 0);
        played?.Invoke(run);
        var log = new List<string>();
        // Both uses of this local function give equal delegates, so the removal below takes off
        // exactly the handler that was added.
        void Collect(LogEntry e) => log.Add(e.Message);
        EngineLog.Logged += Collect;
        try
        {
            return (EcsGameplay.ChooseScenario(run, options, room, levelOptions, area), log);
        }
        finally
        {
            // The event is static, so the handler must come off even when the choice throws, as it
            // does in the test without a fitting scenario.
            EngineLog.Logged -= Collect;
        }
    }

    [Fact]
    public void Level_options_win_over_everything_else()
    {
        var a = _records.Scenario("a");
        _records.Scenario("b");
        var room = _records.Rooms[0];
        room.tutorialScenario = _records.Scenario("tutorial");
        // Three scenarios compete here: "a" from the level options, "b" from the scenario id and
        // the room's own tutorial.
        var (chosen, log) = Choose(room, new LevelOptions(1, "a"), setUp: o => o.scenarioId = "b");
        Assert.Same(a, chosen);
        Assert.Contains("LevelOptions is not empty, returning scenario = a", log);
    }

    [Fact]
    public void An_uncompleted_tutorial_scenario_is_chosen_unless_the_run_came_from_the_launcher()
    {
        // Power 99 is far outside the room's 1-5, so this pick also shows that the tutorial skips
        // the power limits.
        var tutorial = _records.Scenario("tutorial", power: 99);
        var other = _records.Scenario("other", power: 2);
        var room = _records.Rooms[0];
        room.tutorialScenario = tutorial;

        // An empty set means that no tutorial is completed yet. The next call leaves the set
        // untouched, and that is what counts as a launcher start.
        Assert.Same(tutorial, Choose(room, setUp: o => o.completedTutorialScenarios = new HashSet<string>()).chosen);
        var (fromLauncher, log) = Choose(room);
        Assert.Same(other, fromLauncher);
        Assert.Contains("Looks like game started from DebugInit, skipping tutorial scenarios", log);
        Assert.Same(other, Choose(room, setUp: o => o.completedTutorialScenarios = new HashSet<string> { "tutorial" }).chosen);
    }

    [Fact]
    public void Of_two_listed_scenarios_the_one_not_played_is_chosen_every_time()
    {
        var played = _records.Scenario("played");
        var fresh = _records.Scenario("fresh");
        var room = _records.Rooms[0];
        room.scenarioIds = [played, fresh];
        // Repeated because one lucky draw would prove little: a fair draw between the two would
        // give "fresh" ten times running only once in 1024.
        for (var i = 0; i < 10; i++)
            Assert.Same(fresh, Choose(room, played: run => run.AddCompletedScenario(played)).chosen);
    }

    [Fact]
    public void Area_and_power_bounds_are_inclusive_and_a_single_fit_is_taken_without_a_draw()
    {
        var room = _records.Rooms[0];
        // Power 0 is just under the room's 1-5, and an area starting at 11 just misses 10. "edge"
        // sits on the upper power limit and on both area limits.
        _records.Scenario("too_weak", power: 0);
        _records.Scenario("too_small", power: 3, areaMin: 11, areaMax: 20);
        var edge = _records.Scenario("edge", power: 5, areaMin: 10, areaMax: 10);
        var (chosen, log) = Choose(room, area: 10);
        Assert.Same(edge, chosen);
        Assert.Contains("Selecting only one existent scenarioRef: edge", log);
    }

    [Fact]
    public void With_every_fitting_scenario_played_one_of_them_is_drawn_and_an_error_logged()
    {
        var a = _records.Scenario("a", power: 1);
        var b = _records.Scenario("b", power: 5);
        _records.Scenario("outside", power: 6);
        var (chosen, log) = Choose(_records.Rooms[0], played: run =>
        {
            run.AddCompletedScenario(a);
            run.AddCompletedScenario(b);
        });
        // Either scenario may be drawn, so the test accepts both. Only "outside", at power 6,
        // would be wrong.
        Assert.Contains(chosen, new[] { a, b });
        Assert.Contains("There are no non played scenarios left, choosing from all", log);
    }

    [Fact]
    public void No_fitting_scenario_fails_naming_the_room_power()
    {
        _records.Scenario("strong", power: 9);
        var error = Assert.Throws<InvalidOperationException>(() => Choose(_records.Rooms[0]));
        Assert.Equal("No acceptable scenarios for power 1-5", error.Message);
    }
}
