/*
 * Runs the game through GameProcess or RunningGame and judges it from outside, by exit code,
 * logged output, files in the data folder and the colours of a screenshot. What the data folder
 * holds before the start decides the path: planted preferences lead to the main menu, an
 * unfinished run among them to the resume question, and an unplanted folder to the tutorial. A
 * test that plants must therefore do so before it starts the game. Log checks tell which path was
 * taken, and pixel counts tell whether its screen was really drawn.
 */
using System.Diagnostics;
using Brask.Game.Host;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so tests running side by side never
    /// share this folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that hands the game no path in
        // here may leave none behind.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_executable_starts_the_meta_layer_shows_the_menu_and_exits_cleanly()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");
        // Without planted preferences the start would go to the tutorial and the menu would never
        // show.
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data);
        var (exit, output) = GameProcess.Run("--frames", "600", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "preferences are saved on quit");
        // The executable starts through the real root scope and logs each boot step and each start-up text.
        Assert.Contains("Boot: opening the root scope", output);
        Assert.Contains("Boot: done", output);
        var texts = new[]
        {
            "Getting Environment.config", "Creating IServerProtocol", "Authenticate", "Resolving ABTesting", "Updating Crashlytics player id",
            "Updating shared analytics player id", "Logging in into Palvo", "Retrieving Reference", "Initialize DLC", "Requesting StartSession",
            "Opening Scope", "Starting Meta", "Load resources", "Showing Main Menu", "Meta loading complete",
        };
        // The newline makes each text end its line, so a longer line that only begins with it does
        // not count. A missing text gives -1.
        var positions = texts.Select(t => output.IndexOf("Meta: " + t + "\n", StringComparison.Ordinal)).ToList();
        Assert.All(positions, p => Assert.True(p >= 0, output));
        // Sorting changes nothing only if the texts first appear in the listed order: positions
        // 100, 300, 200 sort to 100, 200, 300 and fail. The check for -1 has to come first, since
        // a missing first text would still sort into place.
        Assert.Equal(positions.Order(), positions);
        Assert.Single(Directory.GetFiles(data, "offlineGameState_v10_*"));

        var (width, height, pixels) = GameProcess.ReadPng(shot);
        // The areas sampled below are shares of this size, and the pixel limits are counts that
        // fit only this size.
        Assert.Equal((1280, 720), (width, height));
        // The menu: a dark background with the green Play button in the middle, a little above the centre.
        var green = Enumerable.Range(height / 2 - 60, 80).Sum(y => Enumerable.Range(width * 4 / 10, width / 5)
            .Count(x => GameProcess.At(pixels, width, x, y) is var p && p.G > p.R + 60 && p.G > p.B + 40));
        var background = GameProcess.At(pixels, width, width / 10, height / 10);
        // The box is rows 300 to 379 and columns 512 to 767, 20480 pixels, so about a quarter must
        // be green. The rest leaves room for the label and the surroundings.
        Assert.True(green > 5000, $"no green Play button in the middle ({green} green pixels)");
        Assert.True(background.R < 60 && background.G < 60, $"the menu background is not dark: {background}");
    }

    [WindowFact]
    public void An_unfinished_run_in_the_preferences_brings_the_resume_question()
    {
        var shot = Path.Combine(_dir, "resume.png");
        var data = Path.Combine(_dir, "data");
        PlantUnfinishedRun(data);
        var (exit, output) = GameProcess.Run("--frames", "400", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // Shows that the start got this far, so the missing menu line below is not just a start
        // that stopped early.
        Assert.Contains("Meta: Load resources", output);
        Assert.DoesNotContain("Meta: Showing Main Menu", output);

        var (width, height, pixels) = GameProcess.ReadPng(shot);
        // The question's two buttons below the middle: Continue (green) left of the centre, Abandon (blue) right of it.
        int Count(int x0, int x1, Func<(byte R, byte G, byte B), bool> kind) =>
            Enumerable.Range(height * 55 / 100, height / 5).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => kind(GameProcess.At(pixels, width, x, y))));
        // Rows 396 to 539 and columns 384 to 639 are counted, 36864 pixels. The end column is left
        // out, so column 640 belongs to the right half only.
        Assert.True(Count(width * 3 / 10, width / 2, p => p.G > p.R + 60 && p.G > p.B + 40) > 2000, "no green Continue button left of the centre");
        Assert.True(Count(width / 2, width * 7 / 10, p => p.B > p.R + 80) > 2000, "no blue Abandon button right of the centre");
    }

    [WindowFact]
    public void Escape_on_the_Resume_question_leaves_the_question_open()
    {
        var shot = Path.Combine(_dir, "escaped.png");
        var data = Path.Combine(_dir, "data");
        PlantUnfinishedRun(data);
        // Escape once the question has shown; the game quits and takes its screenshot a second later.
        var (exit, output) = GameProcess.Run("--frames", "3000", "--keys", "Escape@resume+40,Quit@resume+100", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // These two absences would also hold if the question had never come up; the button counts
        // below rule that out.
        Assert.DoesNotContain("reason leave", output);
        Assert.DoesNotContain("Meta: Showing Main Menu", output);

        var (width, height, pixels) = GameProcess.ReadPng(shot);
        // The question's two buttons are still there: Continue (green) left of the centre, Abandon (blue) right of it.
        int Count(int x0, int x1, Func<(byte R, byte G, byte B), bool> kind) =>
            Enumerable.Range(height * 55 / 100, height / 5).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => kind(GameProcess.At(pixels, width, x, y))));
        Assert.True(Count(width * 3 / 10, width / 2, p => p.G > p.R + 60 && p.G > p.B + 40) > 2000, "no green Continue button left of the centre");
        Assert.True(Count(width / 2, width * 7 / 10, p => p.B > p.R + 80) > 2000, "no blue Abandon button right of the centre");
    }

    [WindowFact]
    public void A_click_on_the_landing_hubs_play_button_starts_a_run()
    {
        var shot = Path.Combine(_dir, "hub.png");
        var data = Path.Combine(_dir, "data");
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data);
        // The play button's centre in the 1280 by 720 window; the press lands once the hub is up.
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(560, GameProcess.ClickFromMenu((640, 348), 260)), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var menu = output.IndexOf("Main menu shown", StringComparison.Ordinal);
        var play = output.IndexOf("Main menu: Play", StringComparison.Ordinal);
        // Play needs no check for -1 of its own: a missing line gives -1, which cannot exceed a
        // menu position of 0 or more.
        Assert.True(menu >= 0 && play > menu, output);
    }

    /// <summary>A returning player whose run in the first region was left unfinished.</summary>
    private static void PlantUnfinishedRun(string data)
    {
        var run = "{\"part\":2,\"id\":\"offline_planted\",\"roomIndex\":0,\"regionRef\":\"region_1\"}";
        // The run is JSON kept as text inside JSON, so it is serialized once more to escape its
        // quotes. The leading comma means the fragment must follow another entry.
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data, ",\"UnfinishedSave\":{\"type\":\"string\",\"value\":" + System.Text.Json.JsonSerializer.Serialize(run) + "}");
    }

    [WindowFact]
    public void A_first_start_plays_the_tutorial_map()
    {
        var data = Path.Combine(_dir, "data");
        // Nothing is planted in the folder, and that alone makes this a first start.
        var (exit, output) = GameProcess.Run("--frames", "600", "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Meta: Processing gameplay start", output);
        Assert.Contains("Run start: Tutorial, region region_1", output);
        Assert.DoesNotContain("Meta: Showing Main Menu", output);
    }

    [WindowFact]
    public void The_players_start_names_no_option_and_plays_the_tutorial_in_the_folder_the_environment_names()
    {
        var data = Path.Combine(_dir, "data");
        // With no options the folder can reach the game only through the environment variable. The
        // game is disposed when the method ends, before the class's Dispose deletes the folder.
        using var game = RunningGame.Start(GameProcess.TestName(), [], environment: new Dictionary<string, string> { [WindowHost.DataFolderVariable] = data });
        game.WaitFor("Run start: Tutorial, region region_1");
        // The start holds the folder the environment names.
        Assert.True(File.Exists(Path.Combine(data, "data.lock")), game.Output);
    }

    [WindowFact]
    public void A_bad_option_exits_with_a_message_and_no_window()
    {
        var (exit, output) = GameProcess.Run("--frames", "zero");
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a positive whole number, not 'zero'.", output);
    }
}
