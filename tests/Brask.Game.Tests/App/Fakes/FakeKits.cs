/*
 * Stands in for the third-party kits with a single object, so a test can follow the start-up calls
 * in one list. ShowCoppa and Check return tasks that stay pending until the test completes AgeGate
 * or Consent, which lets it hold the caller at either step. Reported exceptions go to two lists of
 * their own and not into the shared log.
 */
using Brask.Game.Services.Kits;
using R3;

namespace Brask.Game.Tests.App.Fakes;

/// <summary>Every kit in one object, writing its calls to one shared log so their order can be checked.</summary>
public sealed class FakeKits : IPalvo, IGdpr, ITessikSupport, ICrashlytics, IFacebook, ISharedAnalytics
{
    private readonly List<string> _log;
    /// <summary>
    /// Created with default options, so continuations may run inside the test's own SetResult call.
    /// </summary>
    public readonly TaskCompletionSource<bool> AgeGate = new();
    public readonly TaskCompletionSource<bool> Consent = new();
    public readonly List<Exception> CrashReports = new();
    public readonly List<Exception> AnalyticsReports = new();

    public FakeKits(List<string> log)
    {
        _log = log;
    }

    public Task<bool> ShowCoppa()
    {
        _log.Add("ShowCoppa");
        return AgeGate.Task;
    }

    /// <summary>
    /// Implemented explicitly because several kits declare an Init; a shared public method could
    /// not log which kit was called.
    /// </summary>
    void IPalvo.Init() => _log.Add("IPalvo.Init");

    public Task<bool> Check()
    {
        _log.Add("IGdpr.Check");
        return Consent.Task;
    }

    void ITessikSupport.Init() => _log.Add("ITessikSupport.Init");

    public void Initialize() => _log.Add("ICrashlytics.Initialize");

    public void SetKeyValue(string key, string value) => _log.Add($"ICrashlytics.SetKeyValue {key}={value}");

    public void SetUserIdentifier(string identifier) => _log.Add("ICrashlytics.SetUserIdentifier " + identifier);

    /// <summary>
    /// Explicit for the same reason as Init: crash reporting and analytics both declare
    /// LogException(Exception), and each needs its own list.
    /// </summary>
    void ICrashlytics.LogException(Exception exception) => CrashReports.Add(exception);

    public void Log(string text)
    {
    }

    void IFacebook.Init() => _log.Add("IFacebook.Init");

    /// <summary>
    /// Null arguments are written as "-", and parameters appear as their count: an event "x" with
    /// no value and two parameters gives "IFacebook.LogAppEvent x - 2".
    /// </summary>
    void IFacebook.LogAppEvent(string eventName, float? valueToSum, Dictionary<string, object>? parameters) =>
        _log.Add($"IFacebook.LogAppEvent {eventName} {valueToSum?.ToString() ?? "-"} {parameters?.Count.ToString() ?? "-"}");

    void ISharedAnalytics.LogException(Exception exception) => AnalyticsReports.Add(exception);

    // The kits' wider faces: unused by the boot order these fakes check.
    string IPalvo.appId => "";
    long IPalvo.timeStamp => 0;
    string IPalvo.secret => "";
    string IPalvo.userId => "";
    string IPalvo.IDFA => "";
    void IPalvo.CheckIDFA() { }
    void IPalvo.Login(string playerId, string abTestVariant) { }
    public void Dispose() { }
    /// <summary>
    /// Holds false from the start, so a subscriber gets a value at once; ticketsError never emits
    /// or completes, and Show completes without a value.
    /// </summary>
    ReadOnlyReactiveProperty<bool> ITessikSupport.newTickets { get; } = new ReactiveProperty<bool>(false);
    Observable<string> ITessikSupport.ticketsError => Observable.Never<string>();
    Observable<Unit> ITessikSupport.Show() => Observable.Empty<Unit>();
    void ITessikSupport.AddExtraParam(string json) => _log.Add("ITessikSupport.AddExtraParam " + json);
    void ISharedAnalytics.SetRegDate(DateTime date) { }
    void ISharedAnalytics.SetPlayerId(string playerId) { }
    void ISharedAnalytics.OnApplicationLoad(string quolmEnv) { }
}
