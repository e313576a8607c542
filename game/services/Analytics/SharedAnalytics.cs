using System.Globalization;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Logging;
using Brask.Reference.Json;

namespace Brask.Game.Services.Analytics;

/// <summary>Stamps every record with name, time and player id; shared by the tracker sink and its local twin.</summary>
internal static class EventStamp
{
    public static void Add(string eventName, Dictionary<string, object?> dict, string playerId)
    {
        // Add-only: a record that already carries a stamp key is refused before anything is sent.
        dict.Add("eventName", eventName);
        dict.Add("eventTime", (long)DateTimeExt.ToUnixTime(DateTime.UtcNow));
        dict.Add("player_id", playerId);
    }
}

/// <summary>The publisher tracker sink: stamped records go to the kit's tracker, metrics to its metrics service.</summary>
public sealed class SharedAnalytics : ISharedAnalytics, IAnalytics, IPalvoAnalytics
{
    private readonly string _sessionId;
    private readonly IAnalyticsLogger _analyticsLogger;
    private readonly string _osVersion = ApplicationUtilities.OSVersion;
    private readonly string _deviceVersion;
    private readonly string _build = BuildInfo.buildTag;
    private string _playerId = "";
    private DateTime _regDate = DateTime.MinValue;
    private readonly Dictionary<string, int> _eventToMetricId = new() { ["first_gameplay"] = 1150 };
    private readonly IPalvoKit _kit;
    private readonly Func<float> _gameTime;

    public SharedAnalytics(string sessionId, IAnalyticsLogger analyticsLogger, IPalvoKit kit, Func<float> gameTime)
    {
        _sessionId = sessionId;
        _analyticsLogger = analyticsLogger;
        _kit = kit;
        _gameTime = gameTime;
        _deviceVersion = kit.deviceModel;
    }

    public void SetRegDate(DateTime date) => _regDate = date;

    public void SetPlayerId(string playerId) => _playerId = playerId;

    public void OnApplicationLoad(string quolmEnv)
    {
        var installation = Math.Clamp(Math.Truncate(DateTimeExt.ToUnixTime(_regDate)), int.MinValue, int.MaxValue);
        LogEvent("app_loaded", new Dictionary<string, object?>
        {
            ["build"] = _build,
            ["device_version"] = _deviceVersion,
            ["installation_date"] = ((int)installation).ToString(CultureInfo.InvariantCulture),
            ["os_version"] = _osVersion,
            ["sess_dur"] = _gameTime().ToString(CultureInfo.InvariantCulture),
            ["sid"] = _sessionId,
            ["test_group"] = "",
            ["env"] = quolmEnv,
        });
    }

    public void PalvoMetric(string name)
    {
        if (_eventToMetricId.TryGetValue(name, out var id)) _kit.AddMetric(id, 1, 0, 0);
        else _kit.AddMetric(name, 1, 0, 0);
    }

    public void LogEvent(string evtName, Dictionary<string, object?>? dict)
    {
        dict ??= new Dictionary<string, object?>();
        EventStamp.Add(evtName, dict, _playerId);
        _kit.TrackComposable("/event/custom", new Dictionary<string, object?>(dict));
    }

    public void LogException(Exception exception) => LogEvent("exception", new Dictionary<string, object?>());
}

/// <summary>
/// The desktop tracker sink: stamped records go to the local CSV event log, and a line per event to the engine log.
/// Nothing leaves the machine.
/// </summary>
public sealed class SharedAnalyticsDummy : ISharedAnalytics, IAnalytics, IPalvoAnalytics
{
    public const string PlaceholderPlayerId = "local_player";

    private readonly IJSON _json;
    private readonly IAnalyticsLogger _analyticsLogger;

    [LoggerName("Analytics")]
    private sealed class Logger : StaticLogger<Logger>
    {
    }

    public SharedAnalyticsDummy(IJSON json, IAnalyticsLogger analyticsLogger)
    {
        _json = json;
        _analyticsLogger = analyticsLogger;
    }

    public void SetRegDate(DateTime date) { }
    public void SetPlayerId(string playerId) { }
    public void OnApplicationLoad(string quolmEnv) { }
    public void PalvoMetric(string name) { }
    public void LogException(Exception exception) { }

    public void LogEvent(string evtName, Dictionary<string, object?>? dict)
    {
        dict ??= new Dictionary<string, object?>();
        EventStamp.Add(evtName, dict, PlaceholderPlayerId);
        Logger.Info("Analytics event: " + evtName);
        _analyticsLogger.LogEvent(evtName, dict);
    }
}

/// <summary>The calls the sink makes of an app-analytics SDK.</summary>
public interface IAppAnalyticsSdk
{
    void SetCollectionEnabled(bool enabled);
    void SetUserId(string id);
    void LogEvent(string name);
    void LogEvent(string name, (string name, string? value)[] parameters);
}

/// <summary>Hands events to the app-analytics SDK; every value travels as text.</summary>
public sealed class AppAnalyticsSdkSink : IAnalytics
{
    private readonly IAppAnalyticsSdk _sdk;

    public AppAnalyticsSdkSink(IAppAnalyticsSdk sdk, string playerId)
    {
        _sdk = sdk;
        // The sink exists even when the SDK refuses a set-up call; a refused switch still lets the user id be set.
        try
        {
            sdk.SetCollectionEnabled(true);
        }
        catch (Exception)
        {
        }
        try
        {
            sdk.SetUserId(playerId);
        }
        catch (Exception)
        {
        }
    }

    public void LogEvent(string evtName, Dictionary<string, object?>? dict)
    {
        if (dict is null)
        {
            _sdk.LogEvent(evtName);
            return;
        }
        var p = dict.Select(kv => (kv.Key, (string?)kv.Value!.ToString())).ToArray();
        _sdk.LogEvent(evtName, p);
    }

    public void LogException(Exception? exception) => _sdk.LogEvent("exception", [("stack", exception?.StackTrace)]);
}

/// <summary>The desktop has no app-analytics SDK: the sink's calls go nowhere.</summary>
public sealed class NoAppAnalyticsSdk : IAppAnalyticsSdk
{
    public void SetCollectionEnabled(bool enabled) { }
    public void SetUserId(string id) { }
    public void LogEvent(string name) { }
    public void LogEvent(string name, (string name, string? value)[] parameters) { }
}
