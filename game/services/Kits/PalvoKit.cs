namespace Brask.Game.Services.Kits;

/// <summary>
/// The calls the adapters make of the publisher's services kit. The desktop build has no kit: <see cref="LocalPalvoKit"/>
/// stands in, so nothing leaves the machine.
/// </summary>
public interface IPalvoKit
{
    /// <summary>False where the kit does not exist: start-up and login then do nothing.</summary>
    bool isPresent { get; }
    long serverTime { get; }
    void Start(string appId, string secret, string attributionKey, Action<string>? serverDataDelegate);
    Task<bool> ShowAgeGate(string appId, string secret, string birthdayPage, string checkPage, string emailPage, string restrictPage);
    bool shouldShowTrackingDialog { get; }
    Task<bool> RequestTrackingAuthorization();
    string? ReadAdvertisingId();
    void SetUserId(string userId);
    Task<bool> ShouldShowConsent(string appId, bool euOnly);
    void ReportConsent(bool accepted, bool advertising, int appId);
    void TrackComposable(string path, Dictionary<string, object?> data);
    void TrackCustomEvent(string name);
    void AddMetric(int id, int a, int b, int c);
    void AddMetric(string name, int a, int b, int c);
    string deviceCountry { get; }
    string devicePlatform { get; }
    string deviceModel { get; }
}

/// <summary>
/// The desktop twin of the services kit: the age gate passes and there is no advertising id. What the tracker is
/// handed stays on the machine: a tracked event goes to the given event log under its stamped name, and it and every
/// metric to the engine log. Consent is asked for only when the environment variable BRASK_KIT_CONSENT is "required".
/// </summary>
public sealed class LocalPalvoKit : IPalvoKit
{
    public const string ConsentVariable = "BRASK_KIT_CONSENT";

    private readonly Func<string, string?> _environment;
    private readonly Action<string, Dictionary<string, object?>>? _track;

    public LocalPalvoKit(Func<string, string?>? environment = null, Action<string, Dictionary<string, object?>>? track = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _track = track;
    }

    public bool isPresent => true;
    public long serverTime => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public string? userId { get; private set; }
    public bool? consentReported { get; private set; }

    public void Start(string appId, string secret, string attributionKey, Action<string>? serverDataDelegate)
    {
    }

    public Task<bool> ShowAgeGate(string appId, string secret, string birthdayPage, string checkPage, string emailPage, string restrictPage) => Task.FromResult(true);

    public bool shouldShowTrackingDialog => false;

    public Task<bool> RequestTrackingAuthorization() => Task.FromResult(false);

    public string? ReadAdvertisingId() => null;

    public void SetUserId(string id) => userId = id;

    public Task<bool> ShouldShowConsent(string appId, bool euOnly) =>
        Task.FromResult(string.Equals(_environment(ConsentVariable), "required", StringComparison.OrdinalIgnoreCase));

    public void ReportConsent(bool accepted, bool advertising, int appId) => consentReported = accepted;

    public void TrackComposable(string path, Dictionary<string, object?> data)
    {
        var name = data.TryGetValue("eventName", out var stamped) && stamped is string text ? text : path;
        Platform.Engine.EngineLog.Info($"Tracked {path}: {name}");
        _track?.Invoke(name, data);
    }

    public void TrackCustomEvent(string name) => Platform.Engine.EngineLog.Info("Tracked custom event: " + name);

    public void AddMetric(int id, int a, int b, int c) => Platform.Engine.EngineLog.Info($"Metric {id}: {a}, {b}, {c}");

    public void AddMetric(string name, int a, int b, int c) => Platform.Engine.EngineLog.Info($"Metric {name}: {a}, {b}, {c}");

    public string deviceCountry => System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName;
    public string devicePlatform => "linux";
    public string deviceModel => "Desktop";
}
