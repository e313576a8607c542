using Brask.Ivra;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Services.Kits;

/// <summary>The addresses the consent dialog's buttons open; project data, a built-in asset under its own name.</summary>
public sealed class GDPRSettings
{
    public const string AssetName = "GDPRSettings";

    public string urlTermOfUse = "";
    public string urlPrivacyPolicy = "";

    /// <summary>Registers the shipped settings unless the resources already hold an asset under the name.</summary>
    public static void EnsureRegistered(ResourceRegistry resources)
    {
        if (!resources.Contains(AssetName))
            resources.Register(AssetName, () => new DataAsset(AssetName, new GDPRSettings()));
    }
}

/// <summary>
/// The consent dialog: OK closes it and answers true; the policy buttons open their addresses and leave it open.
/// It has no way to refuse.
/// </summary>
public sealed class GDPRViewModel : WithCompositeDisposable, ICloseableViewModel
{
    public static readonly string textOk = "LID_GDPR_OK";
    public static readonly string textTermOfUse = "LID_GDPR_TERM_OF_USE";
    public static readonly string textPrivacyPolicy = "LID_GDPR_PRIVACY_POLICY";
    public static readonly string textTitle = "LID_GDPR_TITLE";
    public static readonly string textBody = "LID_GDPR_BODY";

    private readonly GatedCommand<Unit> _close;
    private readonly Subject<Unit> _closed;
    public readonly GatedCommand<Unit> ok;
    public readonly GatedCommand<Unit> buttonPrivacyPolicy;
    public readonly GatedCommand<Unit> buttonTermOfUse;

    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed => _closed;

    public GDPRViewModel(TaskCompletionSource<bool> completion)
    {
        var settings = ResourceManager.LoadAsset<GDPRSettings>(GDPRSettings.AssetName);
        _close = new GatedCommand<Unit>().AddTo(this);
        _closed = new Subject<Unit>().AddTo(this);
        ok = new GatedCommand<Unit>().AddTo(this);
        buttonPrivacyPolicy = new GatedCommand<Unit>().AddTo(this);
        buttonTermOfUse = new GatedCommand<Unit>().AddTo(this);
        _close.Subscribe(_ => _closed.OnNext(Unit.Default)).AddTo(this);
        ok.Subscribe(_ =>
        {
            _close.Execute(Unit.Default);
            completion.TrySetResult(true);
        }).AddTo(this);
        buttonPrivacyPolicy.Subscribe(_ => ExternalBrowser.Open(settings!.urlPrivacyPolicy)).AddTo(this);
        buttonTermOfUse.Subscribe(_ => ExternalBrowser.Open(settings!.urlTermOfUse)).AddTo(this);
    }

    /// <summary>The body of the registered dialog delegate: the view model goes to the root's background slot.</summary>
    public static ShowGDPRConfirmDialog DialogShower(Action<IDisposable?> setBackground) => () =>
    {
        var completion = new TaskCompletionSource<bool>();
        try
        {
            setBackground(new GDPRViewModel(completion));
        }
        catch (Exception e)
        {
            completion.TrySetException(e);
        }
        return completion.Task;
    };
}
