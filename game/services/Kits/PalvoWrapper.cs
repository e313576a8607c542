/*
 * Passes the game's start-up, advertising id, login and age-gate calls on to an IPalvoKit, using
 * LocalPalvoKit when none is given. Init and Login check isPresent first and do nothing without a
 * kit. Login sets the userId that FirstStartKey is built from, so it has to run before that key is
 * read.
 */
using Platform.Engine.Storage;

namespace Brask.Game.Services.Kits;

/// <summary>The adapter over the services kit; on the desktop the kit is its local twin.</summary>
public sealed class PalvoWrapper : IPalvo
{
    public const string FirstStartSuffix = "_palvo_isFirstStart";

    private readonly Action<string>? _serverDataDelegate;
    private readonly IPalvoKit _kit;
    private readonly string attributionKey;
    private readonly string vorTrackerAppId;

    public PalvoWrapper(string appId, string secret, string attributionKey, string vorTrackerAppId, IPalvoKit? kit = null, Action<string>? serverDataDelegate = null)
    {
        this.appId = appId;
        this.secret = secret;
        this.attributionKey = attributionKey;
        this.vorTrackerAppId = vorTrackerAppId;
        _kit = kit ?? new LocalPalvoKit();
        _serverDataDelegate = serverDataDelegate;
    }

    public string appId { get; }
    public string secret { get; }
    public string userId { get; private set; } = "";
    public string IDFA { get; private set; } = "";
    /// <summary>
    /// Kit's server time, or 0 when the kit is absent.
    /// </summary>
    public long timeStamp => _kit.isPresent ? _kit.serverTime : 0;

    public void Init()
    {
        if (_kit.isPresent) _kit.Start(appId, secret, attributionKey, _serverDataDelegate);
    }

    /// <summary>
    /// Callers can't await this, so IDFA may still be empty just after the call, and failures are
    /// caught and logged here because no caller could observe them. A refused tracking request
    /// leaves IDFA unchanged; a null id becomes "".
    /// </summary>
    public async void CheckIDFA()
    {
        try
        {
            if (_kit.shouldShowTrackingDialog)
            {
                if (await _kit.RequestTrackingAuthorization()) IDFA = _kit.ReadAdvertisingId() ?? "";
            }
            else
            {
                IDFA = _kit.ReadAdvertisingId() ?? "";
            }
        }
        catch (Exception e)
        {
            Platform.Engine.EngineLog.Exception(e);
        }
    }

    public void Login(string playerId, string abTestVariant)
    {
        if (!_kit.isPresent) return;
        userId = playerId;
        _kit.SetUserId(playerId);
        // Read after userId is set, since the key derives from it: player "42" gives
        // "42_palvo_isFirstStart". The stored value goes from 0 to 1 at that player's first login
        // and is not rewritten later.
        var key = FirstStartKey;
        if (PlayerPreferences.GetInt(key, 0) == 0) PlayerPreferences.SetInt(key, 1);
    }

    public string FirstStartKey =>
        userId.Length == 0 ? throw new InvalidOperationException("Wrong call order, should first setUserId") : userId + FirstStartSuffix;

    public async Task<bool> ShowCoppa()
    {
        try
        {
            // Awaited inside the try so that a failure of the running task, not just of the call
            // itself, reaches the catch.
            return await _kit.ShowAgeGate(appId, secret, "custom_palvocoppa_birthday.html", "custom_palvocoppa_check.html",
                "custom_palvocoppa_email.html", "custom_palvocoppa_restrict.html");
        }
        catch (Exception)
        {
            // An age-gate error counts as refusal.
            return false;
        }
    }

    public void Dispose()
    {
    }

    // The secret and keys must never reach a log line through this object.
    public override string ToString() => $"PalvoWrapper(appId set: {appId.Length > 0})";
}
