using Brask.Ivra;
using R3;

namespace Brask.Game.Services.Kits;

/// <summary>The addresses the consent dialog's buttons open; project data.</summary>
public sealed class GDPRSettings
{
    public string urlTermOfUse = "";
    public string urlPrivacyPolicy = "";
}

/// <summary>
/// The consent dialog: OK closes it and answers true; the policy buttons open their addresses and leave it open.
/// It has no way to refuse.
/// </summary>
public sealed class GDPRViewModel : WithCompositeDisposable
{
    public static readonly string textOk = "LID_GDPR_OK";
    public static readonly string textTermOfUse = "LID_GDPR_TERM_OF_USE";
    public static readonly string textPrivacyPolicy = "LID_GDPR_PRIVACY_POLICY";
    public static readonly string textTitle = "LID_GDPR_TITLE";
    public static readonly string textBody = "LID_GDPR_BODY";

    public readonly ReactiveCommand<Unit> close;
    public readonly Subject<Unit> closed;
    public readonly ReactiveCommand<Unit> ok;
    public readonly ReactiveCommand<Unit> buttonPrivacyPolicy;
    public readonly ReactiveCommand<Unit> buttonTermOfUse;

    public GDPRViewModel(TaskCompletionSource<bool> completion, GDPRSettings settings, Action<string> openUrl)
    {
        close = new ReactiveCommand<Unit>().AddTo(this);
        closed = new Subject<Unit>().AddTo(this);
        ok = new ReactiveCommand<Unit>().AddTo(this);
        buttonPrivacyPolicy = new ReactiveCommand<Unit>().AddTo(this);
        buttonTermOfUse = new ReactiveCommand<Unit>().AddTo(this);
        close.Subscribe(_ => closed.OnNext(Unit.Default)).AddTo(this);
        ok.Subscribe(_ =>
        {
            close.Execute(Unit.Default);
            completion.TrySetResult(true);
        }).AddTo(this);
        buttonPrivacyPolicy.Subscribe(_ => openUrl(settings.urlPrivacyPolicy)).AddTo(this);
        buttonTermOfUse.Subscribe(_ => openUrl(settings.urlTermOfUse)).AddTo(this);
    }

    /// <summary>The body of the registered dialog delegate: the view model goes to the root's background slot.</summary>
    public static ShowGDPRConfirmDialog DialogShower(Action<object> setBackground, GDPRSettings settings, Action<string> openUrl) => () =>
    {
        var completion = new TaskCompletionSource<bool>();
        try
        {
            setBackground(new GDPRViewModel(completion, settings, openUrl));
        }
        catch (Exception e)
        {
            completion.TrySetException(e);
        }
        return completion.Task;
    };
}
