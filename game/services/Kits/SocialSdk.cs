/*
 * Forwards app events, purchases and login to a social-network SDK behind ISocialKit. Init starts
 * the SDK, and its completion callback sets the tracking switches, activates the app and logs the
 * first event. Until the SDK reports itself initialised, the other calls are silently dropped
 * rather than queued. Pause changes arrive through the observable given to the constructor and
 * become activation and deactivation events. SocialSdkWrapper_Mock fulfils the same contract with
 * empty methods.
 */
using Brask.Ivra;
using R3;

namespace Brask.Game.Services.Kits;

/// <summary>App events, purchases and login through the social-network SDK; dropped while it is not initialised.</summary>
public interface ISocialSdk : IFacebook
{
    void Login();
    void Logout();
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    string? AppId { get; }
    void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null);
    void LogCreditSpends(float amount, string currencyID, string serviceID);
}

/// <summary>The calls the adapter makes of a social-network SDK, with the SDK's standard names.</summary>
public interface ISocialKit
{
    bool isInitialized { get; }
    bool isLoggedIn { get; }
    string? appId { get; }
    void Init(Action onInitComplete);
    void LoginWithReadPermissions();
    void Logout();
    void ActivateApp();
    void SetAdvertiserIdCollection(bool on);
    void SetAutoLogAppEvents(bool on);
    void SetAdvertiserTracking(bool on);
    void LogAppEvent(string name, float? value, Dictionary<string, object>? parameters);
    void LogPurchase(float amount, string currency, Dictionary<string, object>? parameters);
    /// <summary>
    /// Event and parameter names come from the SDK, so the adapter holds no literals of its own for
    /// them.
    /// </summary>
    string EventInitialized { get; }
    string EventActivatedApp { get; }
    string EventDeactivatedApp { get; }
    string EventSpentCredits { get; }
    string EventCompletedTutorial { get; }
    string ParamCurrency { get; }
    string ParamContentType { get; }
    string ParamContentId { get; }
    string ParamNumItems { get; }
}

public sealed class SocialSdkWrapper : WithCompositeDisposable, ISocialSdk
{
    private readonly ISocialKit _sdk;

    public SocialSdkWrapper(ISocialKit sdk, Observable<bool> applicationPause)
    {
        _sdk = sdk;
        // Tied to this object's disposal, so pause changes stop reaching the SDK once the wrapper
        // is disposed.
        applicationPause.Subscribe(OnPause).AddTo(this);
    }

    public bool IsInitialized => _sdk.isInitialized;
    public bool IsLoggedIn => _sdk.isLoggedIn;
    public string? AppId => _sdk.appId;

    public void Init()
    {
        // A repeated call after initialisation returns here, so the activation and the initialised
        // event are not sent again.
        if (_sdk.isInitialized) return;
        _sdk.Init(() =>
        {
            // The switches are set before ActivateApp so that activation already runs under them.
            // Automatic event logging is turned off; the events sent from here are logged
            // explicitly.
            _sdk.SetAdvertiserIdCollection(true);
            _sdk.SetAutoLogAppEvents(false);
            _sdk.SetAdvertiserTracking(true);
            _sdk.ActivateApp();
            // Goes through the guarded method, so it is sent only if the SDK already reports
            // itself initialised when it calls back.
            LogAppEvent(_sdk.EventInitialized);
            Platform.Engine.AndroidBridge.debug = false;
        });
        Platform.Engine.AndroidBridge.debug = false;
    }

    public void Login()
    {
        // Asks for a login only when nobody is logged in; Logout is the mirror case.
        if (_sdk.isInitialized && !_sdk.isLoggedIn) _sdk.LoginWithReadPermissions();
    }

    public void Logout()
    {
        if (_sdk.isInitialized && _sdk.isLoggedIn) _sdk.Logout();
    }

    public void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (_sdk.isInitialized) _sdk.LogAppEvent(eventName, valueToSum, parameters);
    }

    public void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null)
    {
        if (_sdk.isInitialized) _sdk.LogPurchase(logPurchase, currency, parameters);
    }

    public void LogCreditSpends(float amount, string currencyID, string serviceID)
    {
        if (!_sdk.isInitialized) return;
        // The amount travels as the event's value and the two ids as parameters: 5, "gems", "shop"
        // gives value 5, currency "gems" and content type "shop".
        _sdk.LogAppEvent(_sdk.EventSpentCredits, amount, new Dictionary<string, object> { [_sdk.ParamCurrency] = currencyID, [_sdk.ParamContentType] = serviceID });
    }

    private void OnPause(bool paused)
    {
        // Only a resume activates the app again; both directions then log their event. Before
        // initialisation neither step has any effect.
        if (_sdk.isInitialized && !paused) _sdk.ActivateApp();
        LogAppEvent(paused ? _sdk.EventDeactivatedApp : _sdk.EventActivatedApp);
    }
}

/// <summary>The social-network SDK of a player without the vendor kit: does nothing.</summary>
public sealed class SocialSdkWrapper_Mock : ISocialSdk
{
    /// <summary>
    /// Settable, so the code that creates the mock can choose the state it reports; the empty
    /// methods never change it.
    /// </summary>
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public string? AppId { get; set; }
    public void Init() { }
    public void Login() { }
    public void Logout() { }
    public void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null) { }
    public void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null) { }
    public void LogCreditSpends(float amount, string currencyID, string serviceID) { }
}
