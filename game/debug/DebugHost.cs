using Brask.Game.Host;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Raylib;

namespace Brask.Game.Debug;

/// <summary>The game executable's debug entry: the launcher's run in the window, or its list of choices.</summary>
public static class DebugHost
{
    public static bool Handles(IReadOnlyList<string> args) => DebugCommandLine.Extract(args, out _, out _) is not null;

    public static int Run(IReadOnlyList<string> args)
    {
        var line = DebugCommandLine.Extract(args, out var rest, out var error)!;
        var host = error is null ? HostOptions.Parse(rest, out error) : null;
        if (error is not null || host is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DebugCommandLine.Usage);
            return 2;
        }
        EngineLog.EchoToConsole = true;
        var dataFolder = DataFolder.Resolve(WindowHost.ProductName, host.DataFolder, WindowHost.DataFolderVariable);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{dataFolder}': {e.Message}");
            return 1;
        }
        DataFolder.Current = dataFolder;
        PlayerPreferences.Store = PreferencesStore.InFolder(dataFolder);

        using var world = new World();
        DebugCommandLine.PrepareWorld(world);
        var launcher = new DebugInit();
        launcher.Start();
        var code = line.Apply(launcher, Console.Error);
        if (code != 0) return code;
        if (line.List)
        {
            DebugCommandLine.PrintList(launcher, Console.Out);
            if (!line.Run) return 0;
        }

        using var window = DesktopWindow.TryOpen(WindowHost.ProductName, 1280, 720, out var windowError);
        if (window is null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        var exitCode = 1;
        DebugCommandLine.StartRun(world, launcher, line.Keys, Console.Out, c => exitCode = c);
        DesktopRunner.Run(world, window, new DesktopRunOptions(host.Frames, host.ScreenshotPath));
        PlayerPreferences.Save();
        // Stopped by a frame limit before the run ended: the frames asked for were shown, which is a success.
        return host.Frames is not null && launcher.PlayStarted ? 0 : exitCode;
    }
}
