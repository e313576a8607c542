using System.Diagnostics;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The player's build: the game compiled in Release has no developer tools. Its debug options are refused, the
/// cheat keys do nothing on the hub nor in a room, while the X key still restarts the menu and the hidden
/// information page still opens by the About popup's tap code.
/// </summary>
public sealed class ReleaseBuildWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-release-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // In the 1280 x 720 window: the hub's Settings button, the settings window's About button, and the About
    // popup's four corner areas in the order of its tap code.
    private static readonly (int X, int Y) SettingsButton = (1200, 36), About = (637, 586), Play = (640, 348);
    private static readonly (int X, int Y)[] TapCode = [(380, 227), (900, 287), (900, 493), (380, 493), (380, 227)];

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brask.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository holding Brask.sln was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Builds the game in Release into a folder of its own under <paramref name="dir"/>, apart from the Debug build the tests run on.</summary>
    internal static string BuildRelease(string dir)
    {
        var artifacts = Path.Combine(dir, "artifacts");
        var project = Path.Combine(RepositoryRoot(), "game", "Brask.Game.csproj");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "-m:4", "--artifacts-path", artifacts, "-nologo" }) psi.ArgumentList.Add(a);
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var build = Process.Start(psi)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        var done = build.WaitForExit(TimeSpan.FromMinutes(30));
        if (!done) build.Kill(entireProcessTree: true);
        var command = "dotnet " + string.Join(" ", psi.ArgumentList);
        var tail = string.Join("\n", (output.Result + errors.Result).Split('\n').TakeLast(40));
        Assert.True(done && build.ExitCode == 0, $"{nameof(ReleaseBuildWindowTests)}: the Release build failed\ncommand: {command}\n{tail}");
        var folder = Path.Combine(artifacts, "bin", "Brask.Game", "release");
        Assert.True(File.Exists(Path.Combine(folder, "Brask.Game.dll")), $"no Release build in {folder}\n{tail}");
        return folder;
    }

    [RunsLong]
    [WindowFact]
    public void A_release_build_refuses_the_debug_launcher_ignores_the_cheat_keys_and_keeps_the_restart_key_and_the_information_page()
    {
        var release = BuildRelease(_dir);
        var none = new Dictionary<string, string>();
        foreach (var option in new[] { "--debug-launcher", "--dev" })
        {
            var (exit, output) = GameProcess.RunIn(release, none, option, "--data", Path.Combine(_dir, "refused"));
            Assert.True(exit == 2, $"{option}: exit code {exit}\n{output}");
            Assert.Contains("only in", output);
        }
        // Scripted keys alone are refused by their own name.
        var (keysExit, keysOutput) = GameProcess.RunIn(release, none, "--keys", "G@5", "--data", Path.Combine(_dir, "refused"));
        Assert.True(keysExit == 2, $"--keys: exit code {keysExit}\n{keysOutput}");
        Assert.Contains("--keys is only in development builds; this is a player's build.", keysOutput);

        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using (var game = RunningGame.Start(GameProcess.TestName(), ["--data", data], release))
        {
            var (at, _) = game.WaitFor("Main menu shown");
            game.Press("grave");
            game.Press("F10");
            // The X key's soft restart is the player's too: the menu is built again from the save.
            (at, _) = game.Until(() => game.Press("x"), "Meta: Opening Scope", at);
            (at, _) = game.WaitFor("Main menu shown", at);
            (at, _) = game.Until(() => game.Click(SettingsButton), "SettingsMenu (Clone)", at);
            (at, _) = game.Until(() => game.Click(About), "AboutPopup (Clone)", at);
            // A lost tap starts the code again from its first corner, so the whole code is tapped again.
            game.Until(() =>
            {
                foreach (var corner in TapCode)
                {
                    game.Click(corner);
                    game.XDo("sleep", "0.3");
                }
            }, "SecretPage (Clone)", at, tries: 5);
            Assert.DoesNotContain("Cheat tree", game.Output);
            Assert.DoesNotContain("Cheats dialog", game.Output);
        }

        using (var game = RunningGame.Start(GameProcess.TestName(), ["--data", data], release))
        {
            PressTheCheatKeysInARoom(game);
            Assert.DoesNotContain("Cheat tree", game.Output);
            Assert.DoesNotContain("Cheats dialog", game.Output);
            Assert.DoesNotContain("Cheats:", game.Output);
        }
    }

    /// <summary>
    /// Plays the hub's first room and presses F10 and the back-quote key in it. Both stay held while Escape opens the
    /// pause dialog, so the frame that saw Escape had seen them go down too: a lost key cannot pass for an inert one.
    /// </summary>
    private static void PressTheCheatKeysInARoom(RunningGame game)
    {
        var (at, _) = game.WaitFor("Main menu shown");
        (at, _) = game.Until(() => game.Click(Play), "[LevelInfo] room 0", at);
        game.KeyDown("F10", "grave");
        game.Until(() => game.Press("Escape"), "PauseDialog (Clone)", at);
        game.KeyUp("grave", "F10");
    }
}
