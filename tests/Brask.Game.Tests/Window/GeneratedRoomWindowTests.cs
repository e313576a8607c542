/*
 * Draws a generated battle room with the engine inside the test process and looks for sky, walls
 * and floor in the saved screenshot. The room must be loaded and its gameplay started before the
 * window runs, and the run is disposed through the battle world that loaded it. The other tests
 * start the built game instead and check how it answers an unknown map and a request for its list
 * of choices.
 */
using System.Diagnostics;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle;
using Platform.Raylib;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class never runs beside
/// another class of the same collection.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GeneratedRoomWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-room-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_generated_room_shows_walls_and_floor_in_the_window()
    {
        var shot = Path.Combine(_dir, "room.png");
        Directory.CreateDirectory(_dir);
        using var battle = new BattleWorld();
        var records = new BattleRecords();
        records.Scenario("scenario", power: 2);
        var reference = records.Build();
        var options = BattleWorld.Options(reference, records);
        // A fixed seed, so that the room does not vary from run to run under the fixed sample
        // points below.
        options.seed = HumanReadableSeed.ToInt("brask");
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        battle.Run(() => run.LoadGameplay(null));
        run.CurrentRoom!.StartGameplay();

        // The pointer of the virtual display must not turn the player's view.
        battle.World.Input.SetAxis("RotateX");
        battle.World.Input.SetAxis("RotateY");
        using var window = DesktopWindow.TryOpen("Generated room window test", 1280, 720, out var error);
        Assert.True(window is not null, error);
        DesktopRunner.Run(battle.World, window!, new DesktopRunOptions(Frames: 30, ScreenshotPath: shot));

        var (width, height, pixels) = GameProcess.ReadPng(shot);
        var sky = GameProcess.At(pixels, width, width / 2, 5);
        var floor = GameProcess.At(pixels, width, width / 2, height - 5);
        Assert.True(sky.B > sky.R, $"the top of the picture is the sky, not {sky}");
        Assert.True(floor.G >= floor.B && GameProcess.Distance(sky, floor) > 60, $"the bottom is the floor, not {floor} (sky {sky})");
        // Walls: a band across the horizon holds colours that are neither sky nor floor.
        var band = Enumerable.Range(0, width).Select(x => GameProcess.At(pixels, width, x, height / 2 - 20)).ToArray();
        // The band is one row of pixels, y 340 in a picture 720 high. Distance adds up the three
        // channel differences, so 14 on each channel (42) is enough to count as another colour.
        // More than 100 such pixels must lie in the row.
        Assert.True(band.Count(p => GameProcess.Distance(p, sky) > 40 && GameProcess.Distance(p, floor) > 40) > 100, "no wall stands between the floor and the sky");
        battle.Run(() => run.Dispose());
    }

    [WindowFact]
    public void An_unknown_map_id_exits_with_2_naming_the_option_and_the_ids()
    {
        var (exit, output) = GameProcess.Run("--debug-run", "--map", "nowhere", "--data", Path.Combine(_dir, "data"));
        Assert.Equal(2, exit);
        Assert.Contains("--map: there is no \"nowhere\"; known: ", output);
    }

    [Fact]
    public void The_debug_list_names_every_choice_by_id_without_a_window()
    {
        var (exit, output) = GameProcess.Run("--debug-list", "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // A map line has exactly three parts between spaces, the word "map" included. Each line
        // was trimmed above, so the whole-line matches below do not depend on the line ending.
        Assert.Contains(lines, l => l.StartsWith("map ") && l.Split(' ').Length == 3);
        Assert.Contains("scenario random", lines);
        Assert.Contains("room 1", lines);
        Assert.Contains("quality AutoPreset", lines);
    }
}
