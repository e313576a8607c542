using System.Globalization;

namespace Brask.NewTransport;

/// <summary>The social-platform login.</summary>
public interface ISocialId
{
    Task<string> StartOnce(bool ignoreFailCounter);
    Task<string> TryLoginToSocialPlatform();
}

/// <summary>No social platform in this build: every login answers the empty string, so authentication never takes it.</summary>
public sealed class MockSocialId : ISocialId
{
    public Task<string> StartOnce(bool ignoreFailCounter) => Task.FromResult(string.Empty);

    public Task<string> TryLoginToSocialPlatform() => Task.FromResult(string.Empty);
}

/// <summary>What the platform tells about the device: its own id and, once, its advertising identifier.</summary>
public interface IDeviceIdentity
{
    string androidId { get; }

    /// <summary>Asks without blocking; the answer (identifier, tracking enabled, error text) arrives once, possibly later.</summary>
    void RequestAdvertisingIdentifier(Action<string, bool, string> answer);
}

public interface IAdvertismentIdentifier
{
    string value { get; }
    string idfa { get; }
    string idfv { get; }
}

/// <summary>The advertising identifier when tracking is enabled and the platform has answered, else the device's id.</summary>
public sealed class AdvertismentIdentifier : IAdvertismentIdentifier
{
    private readonly IDeviceIdentity _device;
    private volatile string _idfa;

    public AdvertismentIdentifier(IDeviceIdentity device)
    {
        _device = device;
        _idfa = string.Empty;
        device.RequestAdvertisingIdentifier((identifier, trackingEnabled, _) =>
        {
            if (trackingEnabled) _idfa = identifier;
        });
    }

    public string value => _idfa.Length > 0 ? _idfa : _device.androidId;

    public string idfa => _idfa;

    public string idfv => _device.androidId;
}

/// <summary>
/// Region cultures; nothing reads them in this build. Made on first use: a process without culture data
/// would otherwise fail when the class is first touched.
/// </summary>
public static class SystemRegion
{
    private static readonly Lazy<CultureInfo> Default = new(() => CultureInfo.GetCultureInfo("en-US"));
    private static readonly Lazy<CultureInfo[]> All = new(() => CultureInfo.GetCultures(CultureTypes.SpecificCultures));

    public static CultureInfo defaultRegion => Default.Value;

    public static CultureInfo[] allRegions => All.Value;
}
