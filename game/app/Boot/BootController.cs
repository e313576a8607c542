using Brask.Game.App.Root;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using R3;

namespace Brask.Game.App.Boot;

/// <summary>The first user-visible steps: root window, age gate, consent, kits; then the meta load.</summary>
public sealed class BootController : IBootController
{
    private readonly IGdpr _gdpr;
    private readonly IPalvo _palvo;
    private readonly ITessikSupport _support;
    private readonly ICrashlytics _crashlytics;
    private readonly IFacebook _facebook;
    private readonly ITypedBinder _binder;
    private readonly IRootViewModel _rootViewModel;
    private readonly Platform.Engine.SceneObject _rootViewObject;
    private readonly IRootController _rootController;
    private readonly IRootHost _host;

    public BootController(
        IGdpr gdpr,
        IPalvo palvo,
        ITessikSupport support,
        ICrashlytics crashlytics,
        IFacebook facebook,
        ITypedBinder binder,
        IRootViewModel rootViewModel,
        Platform.Engine.SceneObject rootViewObject,
        IRootController rootController,
        IRootHost host)
    {
        _gdpr = gdpr;
        _palvo = palvo;
        _support = support;
        _crashlytics = crashlytics;
        _facebook = facebook;
        _binder = binder;
        _rootViewModel = rootViewModel;
        _rootViewObject = rootViewObject;
        _rootController = rootController;
        _host = host;
    }

    public async Task Boot()
    {
        if (!await Start())
            return;
        Step("Loading the meta layer");
        await _rootController.LoadMeta();
    }

    /// <summary>Ends when the kits have been started; false when the player refused consent and the application quits.</summary>
    internal async Task<bool> Start()
    {
        Step("Binding the root window");
        _binder.CreateFromExisting(_rootViewModel, _rootViewObject);

        Step("Age gate");
        if (!await _palvo.ShowCoppa())
        {
            // Only the quit is asked for: the sequence goes on until the engine carries it out.
            Step("Age gate refused: quitting");
            _host.Quit();
        }

        Step("Consent");
        // The back key while the consent question is pending quits the game. A failing check leaves the watch
        // subscribed: only an answer ends it.
        var backKeyWatch = Observable.EveryUpdate(_host.Frames)
            .Select(_ => _host.IsBackKeyDown)
            .DistinctUntilChanged()
            .Where(down => down)
            .Subscribe(_ => _host.Quit());
        var consent = await _gdpr.Check();
        backKeyWatch.Dispose();

        if (!consent)
        {
            Step("Consent refused: quitting");
            _host.Quit();
            return false;
        }

        Step("Starting the platform kits");
        _palvo.Init();
        _support.Init();
        _crashlytics.Initialize();
        _crashlytics.SetKeyValue("BuildTag", BuildInfo.buildTag);
        _facebook.Init();
        return true;
    }

    private void Step(string name) => _host.Log.Log("Boot: " + name);
}
