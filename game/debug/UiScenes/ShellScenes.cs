/*
 * Builds a complete root window for the shell and opens one dialog, hint or popup in it, chosen by
 * name. Create wires the model, view, binder, back key and hint openers; Build calls it and then
 * shows the named scene, passing popup names on to OpenPopup. The openers share the one Root
 * model, so whatever they show lands in the same window. Tasks from the openers are not awaited,
 * so the methods return while the dialogs are still up. The fields keep the parts within reach of
 * the code that built the scene.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The shell's windows alone in the window: a root window of its own over the boot's, the landed error and
/// maintenance processors, and the back key that opens the quit confirmation.
/// </summary>
public sealed class ShellScene
{
    public const string Loading = "loading";
    public const string Error = "error";
    public const string Maintenance = "maintenance";
    public const string Settings = "settings";
    public const string Hint = "hint";
    public const string ConnectionTimeout = "connection-timeout";
    public const string BlockScreen = "block-screen";
    public const string ChangeName = "change-name";
    public const string Profile = "profile";
    public const string PlayerInfo = "player-info";
    public const string About = "about";
    public const string Credits = "credits";
    public const string Licence = "licence";
    public const string News = "news";

    /// <summary>The popup scenes, each opening one popup of the settings menu alone.</summary>
    public static readonly string[] PopupScenes = { ChangeName, Profile, PlayerInfo, About, Credits, Licence, News, ConnectionTimeout };

    public RootViewModel Root = null!;
    public RootView View = null!;
    public Canvas Canvas = null!;
    public TypedBinder Binder = null!;
    public EngineRootHost Host = null!;
    public BackButtonHandler BackButton = null!;
    public SampleLocalization Localization = null!;
    /// <summary>
    /// Stays null until OpenSettings runs, as does SavedSettings.
    /// </summary>
    public SettingsMenuViewModel? SettingsMenu;
    /// <summary>
    /// The player behind the popups. OpenSettings makes a separate one for its menu, so a name
    /// changed in a popup is not seen there.
    /// </summary>
    public SampleShellMeta Meta = new();
    /// <summary>The last popup opener's task, and what the scene logs when it ends.</summary>
    public Task? Shown;
    /// <summary>
    /// This and the localized opener are set by Create, which is why later uses can assert that
    /// they are not null.
    /// </summary>
    public ShowTextHint? ShowTextHint;
    public ShowLocalizedTextHint? ShowLocalizedTextHint;
    /// <summary>
    /// Set by the block-screen scene alone; kept so that the holder of the scene can dispose it.
    /// </summary>
    public IDisposable? BlockScreenHandle;
    public int SecretPagesOpened;
    public PersistentSettings? SavedSettings;

    /// <summary>
    /// Pairs each scene name with a builder that runs only when it is called with a world. The
    /// popup names are appended from PopupScenes, so a name added there is listed here too, but it
    /// also needs its own case in OpenPopup.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<World, object>>> Scenes => new[]
    {
        new KeyValuePair<string, Func<World, object>>(Loading, w => Build(w, Loading)),
        new KeyValuePair<string, Func<World, object>>(Error, w => Build(w, Error)),
        new KeyValuePair<string, Func<World, object>>(Maintenance, w => Build(w, Maintenance)),
        new KeyValuePair<string, Func<World, object>>(Settings, w => Build(w, Settings)),
        new KeyValuePair<string, Func<World, object>>(Hint, w => Build(w, Hint)),
        new KeyValuePair<string, Func<World, object>>(BlockScreen, w => Build(w, BlockScreen)),
    }.Concat(PopupScenes.Select(n => new KeyValuePair<string, Func<World, object>>(n, w => Build(w, n))));

    /// <summary>
    /// Names without a case of their own fall through to OpenPopup, which throws an
    /// ArgumentException for one it does not know. By then the root window has already been
    /// created.
    /// </summary>
    public static ShellScene Build(World world, string name)
    {
        var s = Create(world);
        switch (name)
        {
            case Loading:
                // The task is dropped so that Build returns while the loading dialog is showing.
                _ = s.Root.ShowDialog(new LoadingViewModel(new SampleDownloadProgress(), world.UnscaledTimeProvider), false, CancellationToken.None);
                break;
            case Error:
                // The restart callback only logs, so confirming the error leaves the scene
                // running.
                var processor = new RootExceptionProcessor(s.Root, () => EngineLog.Info("Soft restart asked for"), s.Localization,
                    new CrashReporterWrapper_Mock(), new LoggingAnalytics(), new RootDialogFactory(s.Host), s.Host);
                // The exception is created but not thrown; true asks for the error window rather
                // than a silent restart.
                processor.ProcessException(new InvalidOperationException("The sample failure of the error scene"), true);
                break;
            case Maintenance:
                var maintenance = new RootMaintenanceProcessor(s.Root, () => EngineLog.Info("Retry asked for"), s.Localization,
                    new RootDialogFactory(s.Host), s.Host);
                maintenance.ProcessMaintenanceException(new MaintenanceException(true, false, "", "", ""));
                break;
            case Settings:
                s.OpenSettings(world);
                break;
            case Hint:
                // Goes through the localized opener, so the hint's text must be among those
                // ShellTexts adds.
                s.ShowLocalizedTextHint!(new Brask.Game.Services.Localization.LocalizedStringId("LID_HINT_LOCKED", ""));
                break;
            case BlockScreen:
                // Create returns an opener, and calling that with true gives the handle that is
                // kept.
                s.BlockScreenHandle = BlockScreenOpeners.Create(s.Root)(true);
                break;
            default:
                s.OpenPopup(name);
                break;
        }
        return s;
    }

    /// <summary>The root window over the boot's: its model, view, binder and back key.</summary>
    public static ShellScene Create(World world)
    {
        // Comes first because the objects made below are created in the current world.
        world.MakeCurrent();
        var s = new ShellScene { Host = new EngineRootHost(world, isDevelopmentBuild: true) };
        s.Localization = ShellTexts.English();
        // Frames and time both come from the world, and time is the unscaled kind, so a changed
        // time scale does not alter the shell's timing.
        s.Root = new RootViewModel(3000, new CameraStackController(), world.UpdateFrames, world.UnscaledTimeProvider);
        s.Root.EnableUIPostEffect();
        s.View = RootWindowObjects.Create(out s.Canvas);
        // Raised by 100 so that this window draws over the boot's root window, which would
        // otherwise share the same order.
        s.Canvas.SortingOrder = RootWindowObjects.CanvasOrder + 100;
        // Must be filled in before the Bind call below, since binding works with the localization,
        // logger and tooltip layer given here.
        s.Binder = new TypedBinder
        {
            localization = s.Localization,
            logger = new EngineLogMvvmLogger(),
            // As the root's binder: screens with tooltips (the top bar's currencies) draw them in the window's layer.
            tooltipsLayer = s.View.tooltipsLayer?.SceneObject.GetComponent<Platform.Engine.UI.RectTransform>(),
        };
        s.Binder.Bind<IRootViewModel>(s.Root, s.View.SceneObject, new List<IDisposable>());
        // Made before the back key handler, whose callback captures it to open the quit
        // confirmation.
        var showGeneric = GenericDialogOpeners.Create(s.Root, s.Localization);
        s.BackButton = new BackButtonHandler(s.Root, () =>
        {
            EngineLog.Info("Quit confirmation opened");
            _ = ExitConfirmationDialog.ShowDialog(showGeneric, CancellationToken.None);
        });
        // The key state is read through a delegate on the world's frames, so input can be
        // substituted at the host without touching the handler.
        s.BackButton.Start(world.UpdateFrames, () => s.Host.IsBackKeyDown);
        s.ShowTextHint = HintOpeners.CreateShowTextHint(s.Root, HintOpeners.TextHintFactory);
        // Built on top of the plain text opener, so the order of these two lines matters.
        s.ShowLocalizedTextHint = HintOpeners.CreateShowLocalizedTextHint(s.ShowTextHint, s.Localization);
        return s;
    }

    /// <summary>Opens one popup as the meta scope's opener would, and logs how it ended.</summary>
    public void OpenPopup(string name)
    {
        // Stands in for the secret page: it counts and logs the request and finishes at once,
        // without opening anything.
        ShowSecretDialog secret = _ =>
        {
            SecretPagesOpened++;
            EngineLog.Info("Secret page opened");
            return Task.CompletedTask;
        };
        // Made without a configuration, so a popup that reads configRef from this model gets a
        // NotSupportedException.
        var meta = ShellSampleMetaModel.Create(Meta);
        var profiles = PopupOpeners.ProfileFactory(meta);
        // Profile and PlayerInfo share one opener and differ in the id: p-0002 is the other player
        // known to the sample, while Meta.id is the player's own. ChangeName is the one wrapped in
        // Log, because its task carries a bool result worth reporting.
        Shown = name switch
        {
            ChangeName => Log(PopupOpeners.ChangeName(Root, meta, ShowLocalizedTextHint!, Localization)(CancellationToken.None)),
            Profile => PopupOpeners.PlayerInfo(Root, meta, profiles)("p-0002", null, CancellationToken.None),
            PlayerInfo => PopupOpeners.PlayerInfo(Root, meta, profiles)(Meta.id, null, CancellationToken.None),
            About => PopupOpeners.About(Root, secret)(CancellationToken.None),
            Credits => PopupOpeners.Credits(Root)(CancellationToken.None),
            Licence => PopupOpeners.License(Root, Localization)(CancellationToken.None),
            News => PopupOpeners.News(Root)(CancellationToken.None),
            ConnectionTimeout => new ConnectionTimeoutProvider(Root, ConnectionTimeoutProvider.DefaultFactory)
                .ShowDialog(DialogsStack.common, true, () => EngineLog.Info("Connection time-out closed by the player")),
            _ => throw new ArgumentException("No popup scene " + name, nameof(name)),
        };
        // Written as soon as the opener has returned its task, so it marks the opening and not the
        // end of the popup. An unknown name throws before reaching it.
        EngineLog.Info("Popup shown: " + name);

        async Task Log(Task<bool> changed)
        {
            // The nickname is read after the await, so the log shows the new name when the change
            // went through and the old one when it did not.
            var result = await changed;
            EngineLog.Info($"Name change ended: changed {result}, nickname {Meta.nickname}");
        }
    }

    /// <summary>The settings menu over the saved preferences, with a sample player; popups only log.</summary>
    public void OpenSettings(World world)
    {
        // The configuration given here sets aim assistance on as the default.
        SavedSettings = new PersistentSettings(new CorePersistentSettings(), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true });
        // Takes the place of the real openers: tapping an entry writes a log line and completes
        // without showing a popup.
        Task Log(string what)
        {
            EngineLog.Info(what + " is opened by the meta start-up");
            return Task.CompletedTask;
        }
        // This and the device status below are static, so they apply to the whole process and
        // remain set after the scene is gone.
        ExternalBrowser.Opener = Host.OpenUrl;
        DeviceStatus.Current = new DesktopDeviceStatus();
        // This model does get a configuration, because the menu takes its links and the copied-id
        // text from there. The opener that returns a bool answers false at once, so no change is
        // reported.
        SettingsMenu = new SettingsMenuViewModel(ShellSampleMetaModel.Create(new SampleShellMeta(), new Portable.Reference.GameConfigRef
            {
                communityUrl = "https://example.invalid/community", privacyUrl = "https://example.invalid/privacy",
                eulaUrl = "https://example.invalid/terms", lidPlayerIdCopied = "LID_PLAYER_ID_COPIED",
            }), SavedSettings,
            _ => Log("About"), _ => Log("Credits"), _ => Task.FromResult(false), id => Log("Hint " + id.id),
            new TessikSupport_Mock(), _ => Log("Licences"));
        EngineLog.Info($"Settings shown: music {(SavedSettings.music.Value ? "on" : "off")}, sound {(SavedSettings.sound.Value ? "on" : "off")}, sensitivity {SavedSettings.sensitivity.Value}");
        _ = Root.ShowDialog(SettingsMenu, true, CancellationToken.None);
    }

    /// <summary>
    /// Reports exceptions to the log and ignores the other events, so the error scene sends nothing
    /// out.
    /// </summary>
    private sealed class LoggingAnalytics : ISharedAnalytics
    {
        public void LogException(Exception exception) => EngineLog.Info("Analytics event: exception");
        public void OnApplicationLoad(string value) { }
        public void SetPlayerId(string playerId) { }
        public void SetRegDate(DateTime regDate) { }
    }
}

/// <summary>The shell's English texts for the scenes (the localization data brings the real ones).</summary>
public static class ShellTexts
{
    /// <summary>
    /// Returns a new instance on each call, so a scene can add its own texts without affecting
    /// another. The texts are under "en" alone; after a switch to another locale, lookups fail
    /// until texts are added for it.
    /// </summary>
    public static SampleLocalization English() => new SampleLocalization()
        .Add("en", "LID_FATAL_ERROR_HEADER", "Something went wrong")
        .Add("en", "LID_FATAL_ERROR_BODY", "The game hit an error and has to restart.")
        .Add("en", "LID_NETWORK_ERROR_TITLE", "No connection")
        .Add("en", "LID_NETWORK_ERROR_TEXT", "Check your connection and try again.")
        .Add("en", "LID_CONTENT_UPDATE_HEADER", "Update available")
        .Add("en", "LID_CONTENT_UPDATE_BODY", "New content is ready. The game will reload.")
        .Add("en", "LID_OK", "OK")
        .Add("en", "LID_RELOAD", "Reload")
        .Add("en", "LID_CONFIRM_QUIT_HEADER", "Quit")
        .Add("en", "LID_CONFIRM_QUIT_BODY", "Do you really want to quit?")
        .Add("en", "LID_CONFIRM_QUIT_BUTTON", "Quit")
        .Add("en", "LID_CONFIRM_CANCEL_BUTTON", "Cancel")
        .Add("en", "LID_MAINTENANCE_HEADER", "Maintenance")
        .Add("en", "LID_MAINTENANCE_BODY", "The servers are being serviced. Please try again shortly.")
        .Add("en", "LID_MAINTENANCE_BUTTON_RETRY", "Retry")
        .Add("en", "LID_GAMEPLAY_PAUSE_DIALOG_MUSIC", "Music")
        .Add("en", "LID_GAMEPLAY_PAUSE_DIALOG_SOUND", "Sound")
        .Add("en", "LID_GAMEPLAY_PAUSE_DIALOG_AIM", "Aim assistance")
        .Add("en", "LID_FPS", "30 frames per second")
        .Add("en", "LID_HINT_LOCKED", "Reach level 3 to unlock this")
        .Add("en", "LID_LICENCE_CONTENT_IOS", "Brask {version}\nEngine {engineVersion}\nThird-party licences: Raylib (zlib), R3 (MIT).");
}

/// <summary>The loading scene's download: a tenth more of a megabyte at each poll, then done.</summary>
internal sealed class SampleDownloadProgress : Brask.Game.Services.Content.IAssetDownloadProgressProvider
{
    private long _done;

    public Brask.Game.Services.Content.CollectionDownloadProgress GetProgress()
    {
        // The first poll gives 100,000 of 1,000,000 and the tenth gives the full amount; Min holds
        // later polls there. Progress therefore depends on how often it is polled, not on time.
        _done = Math.Min(_done + 100_000, 1_000_000);
        return new(_done, 1_000_000);
    }
}
