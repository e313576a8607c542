/*
 * Backs the settings dialog and declares the narrow views of the player and the meta model that
 * the shell's popups use. The constructor does all the wiring: it derives the player texts from
 * the meta model's change stream, gives each button command its action, and builds the toggles and
 * the slider over the saved settings. What it creates or subscribes to goes through Add, so it
 * ends together with the view model. The popups arrive as delegates, which keeps this code from
 * knowing how they are built. Closing takes two steps: the close command runs first, and closed
 * follows after a short delay.
 */
using System.Globalization;
using System.Text;
using Brask.Game.App.Errors;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Brask.Rules.Player;
using Brask.Threading;
using Brask.Game.Meta.Model;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The player as the settings menu and popups see it; the meta model's player answers it.</summary>
public interface IShellPlayer
{
    string id { get; }
    string nickname { get; }
    int nicknameChangesRemaining { get; }
    // The defaults say which part of the meta model's player is missing, for models built before the name change.
    int totalNicknameChangeCount => throw Missing(nameof(totalNicknameChangeCount));

    /// <summary>The client rules' check of a new name.</summary>
    NicknameChangeError CheckNicknameChange(string newName) => throw Missing(nameof(CheckNicknameChange));

    /// <summary>Checks, asks the server and, on None, applies the change and tells the meta model's observers.</summary>
    Task<NicknameChangeError> ChangeNicknameTask(string newName) => throw Missing(nameof(ChangeNicknameTask));

    /// <summary>
    /// Returns the exception rather than throwing it, so the default members above can use it in a
    /// throw expression. GetType() gives the implementing class at run time, so the message names
    /// the class that lacks the member and not this interface.
    /// </summary>
    private NotSupportedException Missing(string member) =>
        new(GetType().FullName + " does not implement " + nameof(IShellPlayer) + "." + member + ".");
}

/// <summary>Other players as the profile popup sees them.</summary>
public interface IShellPlayers
{
    bool IsSelf(string playerId);

    /// <summary>
    /// The result may be null, so a caller has to handle a player without a profile.
    /// </summary>
    Task<PlayerProfile?> LoadProfile(string playerId);

    /// <summary>The own profile from the client rules, known without the server.</summary>
    PlayerProfile GetSelfProfile();
}

/// <summary>The meta model as the shell's popups see it: the player and a change stream that yields at once.</summary>
public interface IShellMetaModel
{
    Observable<Unit> changed { get; }
    IShellPlayer player { get; }

    /// <summary>
    /// The default body lets a model without other players compile; it fails with the model's own
    /// type name when the property is first read.
    /// </summary>
    IShellPlayers players => throw new NotSupportedException(GetType().FullName + " does not implement " + nameof(IShellMetaModel) + ".players.");
}

/// <summary>
/// These are separate types although three of them have the same signature: the constructor below
/// can then tell its popups apart by type, and swapping two arguments does not compile.
/// </summary>
public delegate Task ShowAboutPopupDialog(CancellationToken token);
public delegate Task ShowCreditsPopupDialog(CancellationToken token);
public delegate Task<bool> ShowChangeNameAsync(CancellationToken token);
public delegate Task ShowLicensePopup(CancellationToken token);
public delegate void ShowSettingsMenuDelegate(CancellationToken token);

/// <summary>The settings dialog: every switch writes straight into the saved settings.</summary>
public sealed class SettingsMenuViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    public static readonly LocalizedStringId LID_MUSIC = new("LID_GAMEPLAY_PAUSE_DIALOG_MUSIC", "");
    public static readonly LocalizedStringId LID_SOUND = new("LID_GAMEPLAY_PAUSE_DIALOG_SOUND", "");
    public static readonly LocalizedStringId LID_CCPA = new("LID_CCPA", "");
    public static readonly LocalizedStringId LID_FPS = new("LID_FPS", "");
    public static readonly LocalizedStringId LID_AIM = new("LID_GAMEPLAY_PAUSE_DIALOG_AIM", "");
    /// <summary>
    /// The time between the close command and the closed event.
    /// </summary>
    public static readonly TimeSpan ClosedDelay = TimeSpan.FromSeconds(0.15);

    private readonly GatedCommand<Unit> _close = new();
    /// <summary>
    /// Kept beyond the constructor because SupportText reads the player again when it is called.
    /// </summary>
    private readonly IMetaModel _meta;

    /// <summary>
    /// The get-only commands and subjects are created by their initializers, which run before this
    /// body, so they can already be wired here.
    /// </summary>
    public SettingsMenuViewModel(IMetaModel meta, IPersistentSettings persistentSettings, ShowAboutPopupDialog showAbout,
        ShowCreditsPopupDialog showCredits, ShowChangeNameAsync showChangeName, ShowLocalizedTextHint showHint,
        ITessikSupport support, ShowLicensePopup showLicensePopup)
    {
        _meta = meta;
        Add(_close);
        Add(closed);
        // Each run of the close command starts its own timer, and closed fires when that timer
        // ends. Disposing the view model in between drops the pending timer, and closed then does
        // not fire.
        Add(_close.SelectMany(_ => Observable.Timer(ClosedDelay)).Subscribe(_ => closed.OnNext(Unit.Default)));

        // The selectors read meta.player anew on every change instead of keeping the player
        // object, so a replaced player is picked up too. A missing nickname is shown as empty
        // text.
        playerName = meta.changed.Select(_ => meta.player.nickname ?? "");
        playerId = meta.changed.Select(_ => meta.player.id);
        canChangeName = meta.changed.Select(_ => meta.player.nicknameChangesRemaining > 0);
        Command(buttonPlayerId, () =>
        {
            // The id is read at the press, and it is the bare id, without the prefix the view puts
            // before it on the screen.
            InputField.Clipboard = meta.player.id;
            showHint(new LocalizedStringId(meta.configRef.lidPlayerIdCopied ?? "", ""));
        });
        // Nobody awaits the name change here: its failure is raised on the main thread and reaches the root's error
        // window. The information popups are started and left to themselves.
        Command(changeName, () => showChangeName(CancellationToken.None).RaiseFailureOnContext());
        Command(about, () => showAbout(CancellationToken.None));
        Command(credits, () => showCredits(CancellationToken.None));
        Command(community, () => OpenLink(meta.configRef.communityUrl));
        Command(licenses, () => showLicensePopup(CancellationToken.None));
        Command(helpdesk, () =>
        {
            // The text is built at the press, so it carries the name and battery state of that
            // moment, and it is handed over before the widget is shown. The subscription stays
            // with the view model.
            support.AddExtraParam(SupportText());
            Add(support.Show().Subscribe());
        });
        Command(privacy, () => OpenLink(meta.configRef.privacyUrl));
        Command(termofuse, () => OpenLink(meta.configRef.eulaUrl));
        Add(isOfflineBuild);

        // These three settings are already booleans, so the toggle gets the saved property itself.
        // The frame rate and the data sale choice are numbers and need a boolean property in
        // between.
        musicToggle = Own(new SettingsMenuToggleViewModel(persistentSettings.music, LID_MUSIC));
        soundToggle = Own(new SettingsMenuToggleViewModel(persistentSettings.sound, LID_SOUND));
        aimAssistanceToggle = Own(new SettingsMenuToggleViewModel(persistentSettings.aimAssistance, LID_AIM));

        // On stands for 30 and off for 60. The saved number is read once, here; a later change
        // made elsewhere does not move this toggle.
        var thirty = new ReactiveProperty<bool>(persistentSettings.fps.Value == 30);
        Add(thirty);
        // A reactive property passes its current value to a new subscriber, so this writes once
        // during construction: a saved 30 stays 30, and any other number, such as 45, becomes 60.
        Add(thirty.Subscribe(on => persistentSettings.fps.Value = on ? 30 : 60));
        fpsToggle = Own(new SettingsMenuToggleViewModel(thirty, LID_FPS));

        // The bounds 0 and 100 are repeated as MinValue and MaxValue of the slider in
        // SettingsMenuTemplates; change them together. The saved value only sets the start, and
        // the subscription below carries changes back.
        sensitivitySlider = SliderViewModel.FromValues(persistentSettings.sensitivity.Value, 0, 100, 1, null, false);
        Add(sensitivitySlider);
        Add(sensitivitySlider.value.Subscribe(v => persistentSettings.sensitivity.Value = v));

        // Without a kit, or when the kit asks not to be shown, ccpaToggle stays null and the view
        // leaves its row out. The toggle is on for choice 1 and off for any other value, and it
        // writes back 1 or 0.
        if (DataSaleChoice.Current is { ShouldShow: true } kit)
        {
            var choice = new ReactiveProperty<bool>(kit.CurrentChoice == 1);
            Add(choice);
            Add(choice.Subscribe(on => kit.SetChoice(on ? 1 : 0)));
            ccpaToggle = Own(new SettingsMenuToggleViewModel(choice, LID_CCPA));
        }
    }

    public DialogsStack dialogsStack => DialogsStack.common;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public Observable<string> playerName { get; }
    public GatedCommand<Unit> buttonPlayerId { get; } = new();
    public Observable<string> playerId { get; }
    public GatedCommand<Unit> changeName { get; } = new();
    public Observable<bool> canChangeName { get; }
    public GatedCommand<Unit> about { get; } = new();
    public GatedCommand<Unit> credits { get; } = new();
    public GatedCommand<Unit> community { get; } = new();
    public GatedCommand<Unit> licenses { get; } = new();
    public GatedCommand<Unit> helpdesk { get; } = new();
    public GatedCommand<Unit> privacy { get; } = new();
    public GatedCommand<Unit> termofuse { get; } = new();
    public ReactiveProperty<bool> isOfflineBuild { get; } = new(false);
    public SettingsMenuToggleViewModel musicToggle { get; }
    public SettingsMenuToggleViewModel soundToggle { get; }
    /// <summary>
    /// Null when the data sale choice is not offered; check it before use.
    /// </summary>
    public SettingsMenuToggleViewModel? ccpaToggle { get; }
    public SettingsMenuToggleViewModel fpsToggle { get; }
    public SettingsMenuToggleViewModel aimAssistanceToggle { get; }
    public ISliderViewModel sensitivitySlider { get; }

    /// <summary>
    /// The support widget's parameters. Values go in as they are, except quotes, backslashes and control characters:
    /// a nickname holding one would otherwise break the text the widget parses.
    /// </summary>
    public string SupportText()
    {
        var device = DeviceStatus.Current;
        var pairs = new (string Name, string Value)[]
        {
            ("PlayerId", _meta.player.id),
            ("NickName", _meta.player.nickname ?? ""),
            ("BatteryLevel", device.BatteryLevel.ToString("G", CultureInfo.InvariantCulture)),
            ("BatteryStatus", device.BatteryStatus),
            ("DeviceStorage", string.Format(CultureInfo.InvariantCulture, "{0} / {1}", device.FreeStorage, device.TotalStorage)),
        };
        // Builds the object by hand. With two pairs the result would read { "PlayerId" : "p1" ,
        // "NickName" : "Ann" }. The names go in unescaped, so a new one must need no escaping; the
        // values pass through AppendEscaped.
        var text = new StringBuilder("{");
        for (var i = 0; i < pairs.Length; i++)
        {
            // The comma goes before each pair except the first, so none is left after the last
            // one.
            if (i > 0) text.Append(',');
            text.Append(" \"").Append(pairs[i].Name).Append("\" : \"");
            AppendEscaped(text, pairs[i].Value);
            text.Append("\" ");
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Appends the value as the inside of a JSON string; the caller writes the quotes around it.
    /// For example, a"b becomes a\"b.
    /// </summary>
    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c < ' ') text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
    }

    private static void OpenLink(string? url)
    {
        // Configuration may lack an address; null becomes empty text so that the check and the
        // warning both get a string.
        url ??= "";
        // Addresses come from downloaded data: only absolute web addresses are opened.
        if (WebLink.IsWeb(url))
            ExternalBrowser.Open(url);
        else
            EngineLog.Warning($"Settings link \"{url}\" is not an http(s) address and is not opened.");
    }

    /// <summary>
    /// Registers both the command and its handler for disposal. A new button command should be
    /// wired through here, or it has to be added and subscribed by hand.
    /// </summary>
    private void Command(GatedCommand<Unit> command, Action action)
    {
        Add(command);
        Add(command.Subscribe(_ => action()));
    }

    /// <summary>
    /// Returns its argument with its concrete type, so a get-only property can be assigned and
    /// registered for disposal in one expression.
    /// </summary>
    private T Own<T>(T disposable) where T : IDisposable
    {
        Add(disposable);
        return disposable;
    }
}
