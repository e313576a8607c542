using Brask.Game.App.Root;
using Brask.Game.Host;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Raylib;

namespace Brask.Game.Debug;

/// <summary>The game executable's debug entry: the launcher's run in the window, or its list of choices.</summary>
public static class DebugHost
{
    /// <summary>
    /// The host's hook: without a debug option nothing happens (null); otherwise the exit code of the list or the
    /// run. Any debug option in a release build gives exit code 2 with a message.
    /// </summary>
    public static int? Open(World world, HostOptions options, bool isDevelopmentBuild)
    {
        string? error = null;
        var line = options.Result is { } result ? DebugCommandLine.FromResult(result, out error) : null;
        if (line is null)
        {
            // The ordinary start of a development build still takes the texts key.
            if (isDevelopmentBuild) StartPlay(world, []);
            return null;
        }
        if (!isDevelopmentBuild)
        {
            var given = DebugCommandLine.Given(options.Result!);
            Console.Error.WriteLine($"{string.Join(", ", given)} {(given.Count == 1 ? "is" : "are")} only in development builds; this is a player's build.");
            return 2;
        }
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DebugCommandLine.Usage);
            return 2;
        }
        if (!line.Run && !line.Launcher && !line.List && !line.TpPlayer && line.Choices.Count == 0)
        {
            // Scripted input alone drives the ordinary start, menu included.
            StartPlay(world, line.Keys);
            return null;
        }
        GameResources.PrepareBattleWorld(world);
        // The one-time system settings the boot would apply; the launcher comes up without it.
        InitHelper.InitSystemSettings();
        var launcher = new DebugInit();
        launcher.Start();
        var code = line.Apply(launcher, Console.Error);
        if (code != 0) return code;
        if (line.List)
        {
            DebugCommandLine.PrintList(launcher, Console.Out);
            if (!line.Run && !line.Launcher) return 0;
        }

        using var window = DesktopWindow.TryOpen(WindowHost.ProductName, 1280, 720, out var windowError);
        if (window is null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        int? exitCode = null;
        if (line.Launcher)
        {
            // The launcher's screen stays until the window closes; each Play runs a region and comes back.
            exitCode = 0;
            ScriptedKeys.Install(world, line.Keys);
            RootDialogsTrace.Install(world);
            RegisterScenes(world, isDevelopmentBuild);
            ShowLauncher(world, launcher);
        }
        else DebugCommandLine.StartRun(world, launcher, line.Keys, Console.Out, c => exitCode = c);
        DesktopRunner.Run(world, window, new DesktopRunOptions(options.Frames, options.ScreenshotPath));
        try
        {
            PlayerPreferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved: {e.Message}");
        }
        // Stopped by a frame limit before the run ended: the frames asked for were shown, which is a success.
        return line.Launcher ? 0 : exitCode ?? (options.Frames is not null ? 0 : 1);
    }

    // The development build's ordinary start: its rooms log the look as a debug run's do, so a window test can
    // read the view's turns back from a run out of the hub. The ordinary start traces the root's dialogs itself.
    private static void StartPlay(World world, IReadOnlyList<ScriptedKeys.Hold> keys)
    {
        ScriptedKeys.Install(world, keys);
        Battle.Views.FirstPerson.FirstPersonViewLog.Enabled = true;
    }

    /// <summary>
    /// The launcher's scenes: "DebugInit", the launcher with the remembered choices (the scene the debug root loads),
    /// and "Main", the start the game makes without a debug option (the launcher's reload target).
    /// </summary>
    public static void RegisterScenes(World world, bool isDevelopmentBuild)
    {
        world.Scenes.Register(DebugInit.MainSceneName, _ => StartScene.Build(world, isDevelopmentBuild));
        world.Scenes.Register(Graphics.Effects.DebugRootGameplay.SceneName, _ =>
        {
            GameResources.PrepareBattleWorld(world);
            var launcher = new DebugInit();
            launcher.Start();
            ShowLauncher(world, launcher);
        });
    }

    private static void ShowLauncher(World world, DebugInit launcher)
    {
        DebugBattleDialogs.Install(world, launcher, asLauncher: true);
        Tools.DebugLauncherScreen.Build(launcher);
    }
}
