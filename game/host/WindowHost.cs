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

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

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
        Debug.CheatMenu.CheatsMenu.Available = IsDevelopmentBuild;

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
        catch (DataFolderInUseException e)
        {
            return StopWith($"The data folder {e.Folder} is in use by another game. Close the other game, then start this one again.");
        }
        catch (DataFolderReadOnlyException e)
        {
            return StopWith($"The data folder {e.Folder} is read-only: the game cannot keep anything there. Choose a folder you can write (--data <DIR>), then start the game again.");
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
        if (Lockstep.Sandbox.LockstepSandbox.Open(world, options.Result, IsDevelopmentBuild, options.Frames, options.ScreenshotPath) is { } sandboxExit) return sandboxExit;
        if (Debug.LocalStoreOptions.Open(options.Result, IsDevelopmentBuild) is { } storeExit) return storeExit;
        if (options.Result?.GetValue(HostOptions.DevOption) == true && !IsDevelopmentBuild)
        {
            Console.Error.WriteLine("--dev is only in builds compiled for development.");
            return 2;
        }
        if (Meta.Transport.ServerOption.Open(options.Result, IsDevelopmentBuild) is { } serverExit) return serverExit;

        // The design data loads and the start scene is built on other threads while the driver opens the window on
        // this one. The scene's objects only set themselves up: nothing draws or steps the world before the first
        // frame, and the window's opening touches no object of the world.
        EmbeddedReference.Preload();
        // The host's log tells which dialogs the window shows, for scripted checks of any build.
        using var dialogsTrace = Debug.RootDialogsTrace.Install(world);
        world.Screen.Width = WindowWidth;
        world.Screen.Height = WindowHeight;
        // The root scope, boot and meta load start on the first frame, each step logged.
        var startScene = Task.Run(() => StartScene.Build(world, IsDevelopmentBuild));
        using var window = DesktopWindow.TryOpen(ProductName, WindowWidth, WindowHeight, out var windowError);
        StartupStats.Mark(window is null ? "window failed" : "window open");
        startScene.GetAwaiter().GetResult();
        StartupStats.Mark("start scene built");
        if (window is null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;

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
