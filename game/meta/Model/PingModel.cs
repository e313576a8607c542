/*
 * Measures the round trip to each matchmaking region and publishes the results as one map.
 * SetRegionsForPing cancels the running round, reduces the stored map to the given regions and
 * starts one Measure per region; each result is stored and published as it arrives. Two maps are
 * kept apart: the stored one holds measured values, and the published one is rebuilt from it by
 * NotifyPingsChanged, which puts the preferred region on top. Choosing or clearing a preference
 * therefore loses no measurement.
 */
using System.Net;
using System.Net.NetworkInformation;
using Brask.Game.App.Prefs;
using R3;

namespace Brask.Game.Meta.Model;

public interface IPingModel : IDisposable
{
    void SetRegionsForPing(IReadOnlyDictionary<string, string>? regions);
    ReadOnlyReactiveProperty<Dictionary<string, int>> regionsPingObservable { get; }
    void SetPreferredRegion(string? region);
    string? GetPreferredRegion();
}

/// <summary>
/// The latency to each matchmaking region, kept in the device-local preferences; a preferred region is published
/// as 1 ms so the matchmaker picks it.
/// </summary>
public sealed class PingModel : IPingModel
{
    /// <summary>
    /// In milliseconds. Serves as the ping's time limit, as the value of a region not yet measured,
    /// and as the result of a failed ping.
    /// </summary>
    public const int PING_TIMEOUT = 1000;

    /// <summary>Resolves a host and pings its first address: the round trip in ms, or none when it had no address.</summary>
    public delegate Task<long?> PingHost(string host, CancellationToken token);

    private readonly CachedLocalClientPrefs<Dictionary<string, int>> _pings;
    private readonly CachedLocalClientPrefs<string> _preferredRegion;
    private readonly ReactiveProperty<Dictionary<string, int>> _regionsPingObservable;
    /// <summary>
    /// The very object held by _regionsPingObservable, cleared and refilled in place; a subscriber
    /// that needs an earlier state must copy it.
    /// </summary>
    private readonly Dictionary<string, int> _pingsCache = new();
    private readonly PingHost _ping;
    private readonly FrameProvider _frames;
    private CancellationTokenSource? _measurement;

    public PingModel(ILocalClientPrefs prefs, FrameProvider frames, PingHost? ping = null)
    {
        _frames = frames;
        _pings = new CachedLocalClientPrefs<Dictionary<string, int>>(prefs, "_regions", new Dictionary<string, int>());
        _preferredRegion = new CachedLocalClientPrefs<string>(prefs, "_preferredRegion", null);
        _ping = ping ?? SystemPing;
        _regionsPingObservable = new ReactiveProperty<Dictionary<string, int>>(_pingsCache);
        // Publishes the latencies stored earlier, so values are there before any new measurement.
        NotifyPingsChanged();
    }

    public ReadOnlyReactiveProperty<Dictionary<string, int>> regionsPingObservable => _regionsPingObservable;

    public void SetRegionsForPing(IReadOnlyDictionary<string, string>? regions)
    {
        // Stops the previous round first, so that its late answers do not write into the new
        // region map. Passing null ends here and leaves the stored values alone.
        _measurement?.Cancel();
        _measurement = null;
        if (regions is null) return;
        var stored = _pings.Value!;
        var replaced = new Dictionary<string, int>();
        // Known regions keep their value, new ones start at the timeout and missing ones drop out:
        // stored eu 40 and us 90 with regions eu and asia give eu 40 and asia 1000.
        foreach (var name in regions.Keys) replaced[name] = stored.TryGetValue(name, out var ms) ? ms : PING_TIMEOUT;
        _pings.Value = replaced;
        NotifyPingsChanged();
        _measurement = new CancellationTokenSource();
        foreach (var (name, host) in regions) _ = Measure(name, host, _measurement.Token);
    }

    private async Task Measure(string name, string pingHost, CancellationToken token)
    {
        try
        {
            // Puts the work off to the next frame, so SetRegionsForPing returns before any host is
            // resolved.
            await Observable.NextFrame(_frames).FirstAsync(token);
            var host = Uri.TryCreate(pingHost, UriKind.Absolute, out var uri) ? uri.Host : pingHost;
            var ms = await _ping(host, token);
            // The ping may finish although the round was cancelled meanwhile; without this check
            // its result would go into a newer round's map.
            token.ThrowIfCancellationRequested();
            if (ms is null) return;
            // Copies the map as it is now, not as it was before the ping, so results already
            // stored by other regions survive. A reply of 37 is stored as 37, while 0 or less is
            // stored as 1000.
            var map = new Dictionary<string, int>(_pings.Value!)
            {
                [name] = ms.Value <= 0 ? PING_TIMEOUT : (int)Math.Min(ms.Value, int.MaxValue),
            };
            _pings.Value = map;
            NotifyPingsChanged();
        }
        catch (Exception)
        {
            // A region that cannot be measured keeps its last value.
        }
    }

    private static async Task<long?> SystemPing(string host, CancellationToken token)
    {
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(host, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation passes through unwrapped; other lookup failures are wrapped. Measure
            // catches both, so the region keeps its value.
            throw new InvalidOperationException("Can't get host entry", e);
        }
        if (addresses.Length == 0) return null;
        using var ping = new Ping();
        var reply = await ping.SendPingAsync(addresses[0], TimeSpan.FromSeconds(PING_TIMEOUT), cancellationToken: token);
        // A ping that fails or times out counts as 1000 ms and is stored, unlike a host without an
        // address, whose null leaves the old value.
        return reply.Status == IPStatus.Success ? reply.RoundtripTime : PING_TIMEOUT;
    }

    public void SetPreferredRegion(string? region)
    {
        _preferredRegion.Value = region;
        NotifyPingsChanged();
    }

    public string? GetPreferredRegion() => _preferredRegion.Value;

    private void NotifyPingsChanged()
    {
        _pingsCache.Clear();
        foreach (var (name, ms) in _pings.Value!) _pingsCache[name] = ms;
        var preferred = _preferredRegion.Value;
        // With eu 40 and us 90 and us preferred, the map shows eu 40 and us 1; clearing the
        // preference brings back 90 from _pings. A preferred name outside the map is ignored, so
        // no unknown region is added.
        if (!string.IsNullOrWhiteSpace(preferred) && _pingsCache.ContainsKey(preferred)) _pingsCache[preferred] = 1;
        // The same map object each time: publish even though the reference did not change.
        _regionsPingObservable.ForceNotify();
    }

    public void Dispose()
    {
        _measurement?.Cancel();
        _regionsPingObservable.Dispose();
    }
}
