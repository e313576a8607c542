/*
 * Builds the hidden information page as one rich text and supplies the dialog that shows it.
 * Constructing the view model starts a fetch of the AB testing values, followed by a request for
 * the advertising identifier; each result rebuilds the whole text and pushes it through a reactive
 * property to the bound label. The opener registers the template if needed, makes a new page for
 * each showing and disposes it afterwards. An answer can arrive after that disposal, so publishing
 * checks for it.
 */
using System.Numerics;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Startup;
using Brask.Game.Meta.Transport;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;

namespace Brask.Game.Debug.Tools;

/// <summary>The build's settings of the outside SDKs that the hidden information page shows.</summary>
public sealed record SdkSettings(string attributionKey, string trackerKey, string adNetworkAppId)
{
    public static readonly SdkSettings None = new("", "", "");
}

/// <summary>
/// The hidden information page: what identifies a build, a session and the player's connection, as one rich text.
/// The services kit's client secret is never on it.
/// </summary>
public sealed class SecretPageViewModel : SelfClosingPopupViewModel
{
    public const string EngineName = "RAYLIB";

    /// <summary>The drawing library's version the build runs on.</summary>
    public static readonly string EngineVersion = Raylib_cs.Raylib.RAYLIB_VERSION;

    private readonly EnvironmentState _environment;
    private readonly Brask.Game.Services.Kits.IPalvo? _palvo;
    private readonly IServerProtocol _protocol;
    private readonly IReference _reference;
    private readonly IServerInfo? _serverInfo;
    private readonly string _adMediationKey;
    private readonly SdkSettings _sdks;
    private readonly Brask.NewTransport.IDeviceIdentity _identity;
    /// <summary>
    /// Filled once by Fetch and appended to the end of every rebuilt text, so a later identifier
    /// answer does not need the values fetched again.
    /// </summary>
    private readonly StringBuilder _abTesting = new();
    private readonly ReactiveProperty<string> _textSecret = new("");
    private string _idfa = "";
    private readonly Platform.Engine.Storage.PreferencesStore? _preferences;

    /// <summary>
    /// A missing kit or server info leaves its values blank on the page, while a missing identity
    /// is replaced by the desktop one. Without a preferences store, the player's common store is
    /// read whenever the text is built.
    /// </summary>
    public SecretPageViewModel(EnvironmentState environment, Brask.Game.Services.Kits.IPalvo? palvo, IServerProtocol protocol, IReference reference, IServerInfo? serverInfo,
        string adMediationKey, SdkSettings? sdks = null, Brask.NewTransport.IDeviceIdentity? identity = null, TimeProvider? time = null,
        Platform.Engine.Storage.PreferencesStore? preferences = null)
        : base(time)
    {
        _preferences = preferences;
        _environment = environment;
        _palvo = palvo;
        _protocol = protocol;
        _reference = reference;
        _serverInfo = serverInfo;
        _adMediationKey = adMediationKey;
        _sdks = sdks ?? SdkSettings.None;
        _identity = identity ?? new DesktopDeviceIdentity();
        Add(_textSecret);
        // Must stay last: Fetch runs on the caller's thread until its first unfinished await, and
        // if the protocol answers at once it reaches BuildText, which reads the fields set above.
        fetched = Fetch();
    }

    /// <summary>The advertising identifier, empty until the platform answers.</summary>
    public string idfa => _idfa;

    public ReadOnlyReactiveProperty<string> textSecret => _textSecret;

    /// <summary>The information fetch started at construction.</summary>
    public Task fetched { get; }

    /// <summary>
    /// Nothing is published until the AB testing values have come, so the text stays empty while
    /// they are awaited. If that call throws, the exception is kept in the fetched task and the
    /// identifier is not requested.
    /// </summary>
    private async Task Fetch()
    {
        var values = await _protocol.ABTestingResolve();
        _abTesting.Append("<b>AB TESTING</b>").Append('\n');
        foreach (var (key, value) in values) _abTesting.Append("  <b>").Append(key).Append(":</b> ").Append(value).Append('\n');
        // The callback stores the identifier and publishes again, so the page need not wait for
        // it. A null answer becomes empty text.
        _identity.RequestAdvertisingIdentifier((id, _, _) =>
        {
            _idfa = id ?? "";
            Publish();
        });
        // Shows everything known so far, with the identifier line blank if its callback has not
        // run yet.
        Publish();
    }

    private void Publish()
    {
        // The page may have been closed while the values or the identifier were on their way; its
        // disposed property must not be pushed to.
        if (IsDisposed) return;
        _textSecret.OnNext(BuildText());
    }

    /// <summary>
    /// Assembles the page from the current state on each call and changes nothing, so it can be
    /// called repeatedly. The order of the calls below is the order on the page.
    /// </summary>
    public string BuildText()
    {
        var sb = new StringBuilder();
        // Writes one caption and value; a null value adds nothing, leaving the caption alone. With
        // emptyAfter a second line break follows, which makes the blank line that ends a group.
        void Line(string caption, string? value = null, bool emptyAfter = false)
        {
            sb.Append(caption).Append(value).Append('\n');
            if (emptyAfter) sb.Append('\n');
        }
        Line("<b>" + EngineName + " VERSION:</b> ", EngineVersion, true);
        Line("<b>REFERENCE ID:</b> ", _reference.id);
        Line("<b>PLAYER ID:</b> ", _protocol.playerId, true);
        Line("<b>LOGIN ID:</b> ", (_preferences ?? Platform.Engine.Storage.PlayerPreferences.Store).GetString(GeneralConstants.LoginIdString, ""), true);
        Line("<b>BUILD INFO</b>");
        Line("  <b>BUNDLE ID:</b> ", Brask.Game.Services.Kits.BuildInfo.bundleId);
        Line("  <b>BUNDLE VERSION:</b> ", Brask.Game.Services.Kits.BuildInfo.bundleVersion, true);
        Line("<b>SERVER</b>");
        Line("  <b>QUOLM BUILD TAG:</b> ", _serverInfo?.quolmBuildTag);
        Line("  <b>TREVV BUILD TAG:</b> ", _serverInfo?.trevvBuildTag);
        var regions = new StringBuilder();
        // Each region starts with its own line break, so the first one falls below the caption and
        // two regions take four lines. Without server info the loop runs over an empty list.
        foreach (var r in _serverInfo?.regions ?? []) regions.Append("\n Name:").Append(r.name).Append("\n  Host:").Append(r.pingHost);
        Line("  <b>REGIONS:</b> ", regions.ToString(), true);
        Line("<b>AD MEDIATION</b>");
        Line("  <b>ID:</b> ", _adMediationKey, true);
        Line("<b>ZORV</b>");
        Line("  <b>QUOLM ID:</b> ", _environment.quolmId);
        Line("  <b>EDGE URL:</b> ", _environment.quolmUrl, true);
        Line("<b>PALVO</b>");
        Line("  <b>APP ID:</b> ", _palvo?.appId);
        Line("  <b>USER ID:</b> ", _palvo?.userId);
        Line("  <b>ATTRIBUTION ID:</b> ", _sdks.attributionKey);
        Line("  <b>VORTRACKER SDK:</b> ", _sdks.trackerKey);
        Line("  <b>AD NETWORK ID:</b> ", _sdks.adNetworkAppId, true);
        Line("<b>SYSTEM INFO</b>");
        Line("  <b>DEVICE TYPE:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsDeviceType);
        Line("  <b>DEVICE NAME:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion);
        Line("  <b>MULTITHREADING RENDERING:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsMultiThreaded ? "True" : "False");
        Line("  <b>GPU SKINNING:</b> ", "False", true);
        Line("<b>IDFA:</b> ", _idfa);
        Line("<b>SOCIAL NETWORK</b>");
        Line("  <b>APP ID:</b> ", null, true);
        sb.Append(_abTesting);
        return sb.ToString();
    }

    /// <summary>The meta scope's opener: the page over the root window, blurred behind, disposed once it has closed.</summary>
    public static ShowSecretDialog Opener(Func<SecretPageViewModel> factory, IRootViewModel root) => async token =>
    {
        EnsureTemplate(World.Current.Resources);
        // The factory is called per opening, so each page fetches its values anew.
        var page = factory();
        try
        {
            await root.ShowDialog(page, true, token);
        }
        finally
        {
            // Runs also when showing the dialog fails or is cancelled. From then on a late
            // identifier answer finds the page disposed and publishes nothing.
            page.Dispose();
        }
    };

    public const string TemplateName = "SecretPage";

    public static void EnsureTemplate(ResourceRegistry registry)
    {
        // Lets every opening call this method, with the registration done only the first time.
        if (registry.Contains(TemplateName)) return;
        registry.Register(TemplateName, () =>
        {
            var template = ShellTemplates.DialogRoot(TemplateName, out var root, out var dialog);
            DialogAnimations.Animate(template, dialog, false);
            var popup = template.AddComponent<PopupView>();
            var view = template.AddComponent<SecretPageView>();
            ShellTemplates.Box(root, "Dim", ShellTemplates.Dim).Rect().Stretch();
            var panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 1000));
            var close = ShellTemplates.Box(panel, "Close Button", ShellTemplates.ButtonRed);
            // Anchor and pivot are both the panel's top right corner, so the 56 by 56 button sits
            // 16 units in from the two edges.
            close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56), new Vector2(1, 1));
            popup.closeButton = close.SceneObject.AddComponent<Button>();
            ShellTemplates.Caption(close.Rect(), "X");
            view.text = ShellTemplates.Text(panel, "Text", "", 18, Color.White);
            view.text.Rect().Stretch(30, 20, 90, 20);
            view.text.Alignment = TextAnchor.UpperLeft;
            // BuildText marks captions with bold tags, which would otherwise appear as plain
            // characters.
            view.text.SupportRichText = true;
            return template;
        });
    }
}

/// <summary>Shows the page's rich text.</summary>
public sealed class SecretPageView : View<SecretPageViewModel>
{
    public Label? text;

    public override void Bind(SecretPageViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Subscribing delivers the current text at once, so whatever was published before binding
        // is shown too. The container ends the subscription when the view is unbound; without a
        // label nothing is subscribed.
        if (text is not null) container.Add(viewModel.textSecret.Subscribe(t => text.Text = t));
    }
}
