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

/// <summary>
/// The hidden information page: what identifies a build and a session, as one rich text. It names no advertising,
/// login, device or kit id: the page can be opened on any player's device, and those are the player's or the
/// kits' secrets, so their lines keep their captions only.
/// </summary>
public sealed class SecretPageViewModel : SelfClosingPopupViewModel
{
    public const string EngineName = "RAYLIB";
    private readonly EnvironmentState _environment;
    private readonly IServerProtocol _protocol;
    private readonly IReference _reference;
    private readonly IServerInfo? _serverInfo;
    private readonly StringBuilder _abTesting = new();
    private readonly ReactiveProperty<string> _textSecret = new("");

    public SecretPageViewModel(EnvironmentState environment, IServerProtocol protocol, IReference reference, IServerInfo? serverInfo, TimeProvider? time = null)
        : base(time)
    {
        _environment = environment;
        _protocol = protocol;
        _reference = reference;
        _serverInfo = serverInfo;
        Add(_textSecret);
        fetched = Fetch();
    }

    public ReadOnlyReactiveProperty<string> textSecret => _textSecret;

    /// <summary>The information fetch started at construction.</summary>
    public Task fetched { get; }

    private async Task Fetch()
    {
        var values = await _protocol.ABTestingResolve();
        _abTesting.Append("<b>AB TESTING</b>").Append('\n');
        foreach (var (key, value) in values) _abTesting.Append("  <b>").Append(key).Append(":</b> ").Append(value).Append('\n');
        Publish();
    }

    private void Publish()
    {
        if (IsDisposed) return;
        _textSecret.OnNext(BuildText());
    }

    public string BuildText()
    {
        var sb = new StringBuilder();
        void Line(string caption, string? value = null, bool emptyAfter = false)
        {
            sb.Append(caption).Append(value).Append('\n');
            if (emptyAfter) sb.Append('\n');
        }
        Line("<b>" + EngineName + " VERSION:</b> ", ShellVersions.engine, true);
        Line("<b>REFERENCE ID:</b> ", _reference.id);
        Line("<b>PLAYER ID:</b> ", _protocol.playerId, true);
        Line("<b>LOGIN ID:</b> ", null, true);
        Line("<b>BUILD INFO</b>");
        Line("  <b>BUNDLE ID:</b> ", Brask.Game.Services.Kits.BuildInfo.bundleId);
        Line("  <b>BUNDLE VERSION:</b> ", Brask.Game.Services.Kits.BuildInfo.bundleVersion, true);
        Line("<b>SERVER</b>");
        Line("  <b>QUOLM BUILD TAG:</b> ", _serverInfo?.quolmBuildTag);
        Line("  <b>TREVV BUILD TAG:</b> ", _serverInfo?.trevvBuildTag);
        var regions = new StringBuilder();
        foreach (var r in _serverInfo?.regions ?? []) regions.Append("\n Name:").Append(r.name).Append("\n  Host:").Append(r.pingHost);
        Line("  <b>REGIONS:</b> ", regions.ToString(), true);
        Line("<b>AD MEDIATION</b>");
        Line("  <b>ID:</b> ", null, true);
        Line("<b>ZORV</b>");
        Line("  <b>QUOLM ID:</b> ", _environment.quolmId);
        Line("  <b>EDGE URL:</b> ", _environment.quolmUrl, true);
        Line("<b>PALVO</b>");
        Line("  <b>APP ID:</b> ");
        Line("  <b>USER ID:</b> ");
        Line("  <b>ATTRIBUTION ID:</b> ");
        Line("  <b>VORTRACKER SDK:</b> ");
        Line("  <b>AD NETWORK ID:</b> ", null, true);
        Line("<b>SYSTEM INFO</b>");
        Line("  <b>DEVICE TYPE:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsDeviceType);
        Line("  <b>DEVICE NAME:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion);
        Line("  <b>MULTITHREADING RENDERING:</b> ", Platform.Engine.Devices.SystemInfo.GraphicsMultiThreaded ? "True" : "False");
        Line("  <b>GPU SKINNING:</b> ", "False", true);
        Line("<b>IDFA:</b> ");
        Line("<b>SOCIAL NETWORK</b>");
        Line("  <b>APP ID:</b> ", null, true);
        sb.Append(_abTesting);
        return sb.ToString();
    }

    /// <summary>The meta scope's opener: the page over the root window, blurred behind, disposed once it has closed.</summary>
    public static ShowSecretDialog Opener(Func<SecretPageViewModel> factory, IRootViewModel root) => async token =>
    {
        EnsureTemplate(World.Current.Resources);
        var page = factory();
        try
        {
            await root.ShowDialog(page, true, token);
        }
        finally
        {
            page.Dispose();
        }
    };

    public const string TemplateName = "SecretPage";

    public static void EnsureTemplate(ResourceRegistry registry)
    {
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
            close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56), new Vector2(1, 1));
            popup.closeButton = close.SceneObject.AddComponent<Button>();
            ShellTemplates.Caption(close.Rect(), "X");
            view.text = ShellTemplates.Text(panel, "Text", "", 18, Color.White);
            view.text.Rect().Stretch(30, 20, 90, 20);
            view.text.Alignment = TextAnchor.UpperLeft;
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
        if (text is not null) container.Add(viewModel.textSecret.Subscribe(t => text.Text = t));
    }
}
