using Brask.Game.Ui.Shell;
using System.Reflection;
using Brask.Game.App.Boot;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Dialogs;
using Brask.Game.Ui.Root;
using Brask.Threading;
using Ostra.DI;
using Platform.Engine;
using R3;

namespace Brask.Game.App.Root;

/// <summary>
/// The first logic of the game: loads the embedded settings, builds and opens the root scope, brings up
/// the root exception processor and starts the boot. The root scope lives for the whole process.
/// </summary>
public sealed class RootMain
{
    private readonly IRootHost _host;
    private readonly RootSceneObjects _scene;
    private readonly Action<IScopeConfiguration, RuntimeGameProperties, IRootHost> _registerRoot;
    private readonly Func<Task<RuntimeGameProperties>> _loadProperties;

    public RootMain(
        IRootHost host,
        RootSceneObjects scene,
        Action<IScopeConfiguration, RuntimeGameProperties, IRootHost>? registerRoot = null,
        Func<Task<RuntimeGameProperties>>? loadProperties = null)
    {
        _host = host;
        _scene = scene;
        _registerRoot = registerRoot ?? ((configuration, properties, rootHost) =>
            RootRegistrator.RegisterRoot(configuration, properties, forcedExternalReferenceAndLocalization: false, rootHost));
        _loadProperties = loadProperties ?? LoadRuntimeGameProperties;
    }

    /// <summary>The opened root scope, once <see cref="Boot"/> has run.</summary>
    public IConfigurableScope? RootScope { get; private set; }

    /// <summary>The embedded reference as loaded at boot; none when the settings carry no reference.</summary>
    public Brask.Reference.IReference? LoadedReference { get; private set; }

    /// <summary>The running boot, once <see cref="Boot"/> has run.</summary>
    public Task? BootTask { get; private set; }

    /// <summary>The entry of the executable: starts the game on the given engine host.</summary>
    public static RootMain Run(IRootHost host, RootSceneObjects scene)
    {
        var main = new RootMain(host, scene);
        main.Start();
        return main;
    }

    /// <summary>Starts the settings load; the boot runs on the main thread, unless the application quits first.</summary>
    public void Start()
    {
        _host.Log.Log("Boot: loading the embedded settings");
        Observable.FromAsync(_ => new ValueTask<RuntimeGameProperties>(_loadProperties()))
            .ObserveOn(_host.MainThread)
            .Take(1)
            .TakeUntil(_host.Quitting)
            .Subscribe(
                Boot,
                result =>
                {
                    // No settings, no game: say so instead of leaving a black window.
                    if (result.IsFailure)
                        _host.Log.LogError("Boot: the embedded settings could not be loaded: " + result.Exception);
                });
    }

    public static Task<RuntimeGameProperties> LoadRuntimeGameProperties()
    {
        try
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(RuntimeGameProperties.ResourceName)
                ?? throw new FileNotFoundException($"The built-in resource \"{RuntimeGameProperties.ResourceName}\" is missing.");
            using var reader = new StreamReader(stream);
            var properties = RuntimeGameProperties.FromJson(reader.ReadToEnd(), Environment.GetEnvironmentVariable);
            // The reference text asset is the container the build made from content/, embedded beside the asset.
            properties.referenceXml ??= EmbeddedReference.Bytes();
            return Task.FromResult(properties);
        }
        catch (Exception e)
        {
            return Task.FromException<RuntimeGameProperties>(e);
        }
    }

    public void Boot(RuntimeGameProperties properties)
    {
        try
        {
            BootRoot(properties);
        }
        catch (Exception e)
        {
            // Logged as an error, not as an engine exception: the default error window would offer a soft
            // restart, and that must not run a meta load past an unfinished boot.
            _host.Log.LogError("Boot: start-up failed: " + e);
            if (RootScope != null)
                ShowBootFailure(RootScope, e);
        }
    }

    private void BootRoot(RuntimeGameProperties properties)
    {
        Step("system settings");
        InitHelper.Host = _host;
        InitHelper.InitSystemSettings();
        SkipConstants.persistentDataPath = _host.PersistentDataPath;
        SkipConstants.isDevelopmentBuild = _host.IsDevelopmentBuild;
        MainThreadTask.TimeProvider = _host.MainThreadTime;

        Step("HTTP client logger");
        Brask.NewTransport.HttpLibrary.logger = new Brask.Ivra.HttpLibraryLogger();

        Step("root registrations (" + properties + ")");
        var container = new Container();
        var configuration = container.Scope("rootScope");
        _registerRoot(configuration, properties, _host);

        Step("embedded reference");
        try
        {
            LoadedReference = EmbeddedReference.LoadAndLog(properties, _host.Log);
            // Nothing reads it before the meta start-up: its first reference task takes it instead of reading again.
            if (LoadedReference is Brask.Reference.Reference loaded) EmbeddedReference.KeepForStartUp(_host, properties.referenceXml!, loaded);
        }
        catch (Exception)
        {
            // An unreadable reference is the reference task's failure: it reads the bytes again and fails the meta
            // start-up, whose error path shows it; the boot goes on.
            _host.Log.Log("Boot: embedded reference: unreadable, left to the reference task");
        }

        Step("opening the root scope");
        var root = container.OpenScope("rootScope");
        RootScope = root;
        root.SetContext("DialogCloseTimeout", 3000);
        _scene.PutInto(root);

        // A clean quit ends the meta layer as a soft restart would, so its services close their sessions.
        _host.Quitting.Take(1).Subscribe(_ => EndMetaAtQuit(root));

        Step("root exception processor");
        root.Resolve<IRootExceptionProcessor>();

        Step("sprite atlases");
        _host.SetSpriteAtlases(_scene.Atlases);

        Step("boot sequence");
        BootTask = RunBoot(root);
    }

    private async Task RunBoot(IScope root)
    {
        try
        {
            await root.Resolve<IBootController>().Boot();
            Step("done");
        }
        catch (Exception e)
        {
            // A failure before the meta load must not end in a silent black screen: log it and show it.
            // The window's button quits, because a soft restart would skip the age gate and consent.
            _host.Log.LogError("Boot failed: " + e);
            ShowBootFailure(root, e);
        }
    }

    private void ShowBootFailure(IScope root, Exception failure)
    {
        try
        {
            var dialogs = root.Resolve<IRootDialogFactory>();
            var window = dialogs.CreateFatalError(failure, _host.Quit, root.Resolve<ILocalization>());
            root.Resolve<IRootViewModel>().SetExceptions(window);
        }
        catch (Exception e)
        {
            _host.Log.LogError("Boot: the error window could not be shown: " + e);
        }
    }

    private void EndMetaAtQuit(IScope root)
    {
        try
        {
            if (root.Resolve<IRootController>() is IDisposable controller) controller.Dispose();
        }
        catch (Exception e)
        {
            _host.Log.LogError("Quit: the meta layer could not be ended: " + e);
        }
    }

    private void Step(string name)
    {
        StartupStats.Mark("boot step \"" + name + "\" begins");
        _host.Log.Log("Boot: " + name);
    }
}
