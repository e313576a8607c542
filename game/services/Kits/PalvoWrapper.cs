namespace Brask.Game.Services.Kits;

/// <summary>
/// The services kit over the publisher's application settings. The desktop build carries no vendor kit:
/// the age gate completes as passed and there is nothing to start.
/// </summary>
public sealed class PalvoWrapper : IPalvo
{
    private readonly string _appId;
    private readonly string _secret;
    private readonly string _appsflyerKey;
    private readonly string _vorTrackerAppId;

    public PalvoWrapper(string appId, string secret, string appsflyerKey, string vorTrackerAppId)
    {
        _appId = appId;
        _secret = secret;
        _appsflyerKey = appsflyerKey;
        _vorTrackerAppId = vorTrackerAppId;
    }

    public Task<bool> ShowCoppa() => Task.FromResult(true);

    public void Init()
    {
    }

    // The secret and keys must never reach a log line through this object.
    public override string ToString() => $"PalvoWrapper(appId set: {_appId.Length > 0})";
}
