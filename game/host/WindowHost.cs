using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Engine.Tasks;
using Platform.Raylib;
using Brask.Game.App.Root;

namespace Brask.Game.Host;

/// <summary>Starts the game in the desktop window: data folder, preferences, engine world, scene, loop, clean exit.</summary>
public static class WindowHost
{
    public const string ProductName = DataFolder.ProductName;
    public const string DataFolderVariable = DataFolder.EnvironmentVariable;

    /// <summary>How long a second process waits for the data folder before giving up.</summary>
    public static readonly TimeSpan DataFolderWait = TimeSpan.FromSeconds(2);

    /// <summary>Whether this executable may play the development build at all (compiled for development).</summary>
#if DEBUG
    public const bool CanBeDevelopmentBuild = true;
#else
    public const bool CanBeDevelopmentBuild = false;
#endif

    /// <summary>The kind of build this start plays, fixed once the options are read.</summary>
    public static bool IsDevelopmentBuild { get; private set; }

    public static int Run(IReadOnlyList<string> args)
    {
        StartupStats.Enter();
        // First: the options' parse already compiles much of what the list names.
        using var jitProfile = StartupJitProfile.Start(AppContext.BaseDirectory);
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // --help (and -h, -?) prints the usage of every declared option and exits.
        if (options.Result?.Action is System.CommandLine.Help.HelpAction)
            return options.Result.Invoke();

        // A release executable refuses the development options below; a development one plays the player's build
        // unless asked for the development build.
        IsDevelopmentBuild = options.WantsDevelopmentBuild && CanBeDevelopmentBuild;
        Brask.Game.Battle.Level.GameplayLevelController.DevelopmentKeys = IsDevelopmentBuild;
        Debug.CheatMenu.CheatsMenu.Enabled = IsDevelopmentBuild;

        EngineLog.EchoToConsole = true;
        StartupStats.Mark("options read");
        AppDomain.CurrentDomain.UnhandledException += (_, e) => EngineLog.Error($"Unhandled failure: {e.ExceptionObject}");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            e.Exception.LogFailure();
            e.SetObserved();
        };

        var dataFolder = DataFolder.Resolve(options.DataFolder);
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolder.Open(dataFolder, DataFolderWait);
            PlayerPreferences.Store = PreferencesStore.InFolder(dataFolder);
        }
        catch (Exception e) when (e is DataFolderInUseException or DataFolderReadOnlyException)
        {
            return StopWith(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StopWith($"Cannot use the data folder '{dataFolder}': {e.Message}");
        }
        using var heldFolder = folderLock;
        StartupStats.Mark("data folder and preferences");

        Graphics.Pipeline.ProjectColorSpace.Apply();
        using var world = new World();
        Brask.Game.Services.ServicesStartup.AtApplicationLoad(world);
        StartupStats.Mark("world and services");
        if (Graphics.Previews.GraphicsPreviews.Open(world, options.Result, IsDevelopmentBuild, options.Frames, options.ScreenshotPath) is { } previewExit) return previewExit;
        if (Debug.UiScenes.UiScenes.Open(world, options.Result?.GetValue(Debug.UiScenes.UiScenes.Option), IsDevelopmentBuild) is { } uiSceneExit) return uiSceneExit;
        if (Debug.DebugHost.Open(world, options, IsDevelopmentBuild) is { } debugExit) return debugExit;
        if (Simulation.Sandbox.LockstepSandbox.Open(world, options.Result, IsDevelopmentBuild, options.Frames, options.ScreenshotPath) is { } sandboxExit) return sandboxExit;
        if (Debug.LocalStoreOptions.Open(options.Result, IsDevelopmentBuild) is { } storeExit) return storeExit;
        if (options.Result?.GetValue(HostOptions.DevOption) == true && !IsDevelopmentBuild)
        {
            Console.Error.WriteLine("--dev is only in builds compiled for development.");
            return 2;
        }
        if (Meta.Transport.ServerOption.Open(options.Result, IsDevelopmentBuild) is { } serverExit) return serverExit;

        // The design data loads while the driver opens the window; the boot takes it on the first frame.
        EmbeddedReference.Preload();
        using var window = DesktopWindow.TryOpen(ProductName, 1280, 720, out var windowError);
        if (window is null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        StartupStats.Mark("window open");
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        // The root scope, boot and meta load start on the first frame, each step logged.
        StartScene.Build(world, IsDevelopmentBuild);
        StartupStats.Mark("start scene built");

        Task? keepingProfile = null;
        // Off the main thread: the second frame need not wait for the file.
        DesktopRunner.Run(world, window, new DesktopRunOptions(options.Frames, options.ScreenshotPath,
            FirstFrameShown: jitProfile is null ? null : () => keepingProfile = Task.Run(jitProfile.Keep)));
        keepingProfile?.Wait();

        try
        {
            PlayerPreferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved: {e.Message}");
        }
        return 0;
    }

    // Before any screen of the game exists: standard error for a terminal, a window of its own for the desktop. The
    // shell's error window cannot stand in: it needs the root scope and the bound root window, which start from the
    // preferences in this very folder, and its button restarts the menus where this failure has to end the process.
    private static int StopWith(string message)
    {
        Console.Error.WriteLine(message);
        MessageWindow.Show(ProductName, message);
        return 1;
    }
}
