using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Reactive;

namespace Brask.NewTransport;

/// <summary>The game server's session token for the process, and the player id read from it.</summary>
public interface IQuolmTokenContainer
{
    ReactiveValue<string?> token { get; }

    string? GetPlayerId();

    string? GetSessionId();
}

public sealed class QuolmTokenContainer : IQuolmTokenContainer, IDisposable
{
    private readonly IJSON _json;
    private readonly ReactiveValue<string?> _token = new(null);
    private bool _disposed;

    public QuolmTokenContainer(IJSON json) => _json = json;

    public ReactiveValue<string?> token
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _token;
        }
    }

    /// <summary>
    /// The "cid" claim of the held token's payload (its second part, base64url). A token without a second part fails
    /// with an index-out-of-range error, a payload that cannot be padded with an argument-out-of-range error, one that
    /// is not Base64 with a format error, a payload without "cid" with a key-not-found error and one whose "cid" is
    /// not text with an invalid-cast error.
    /// </summary>
    public string? GetPlayerId()
    {
        var held = token.Value;
        if (held is null) return null;
        var payload = Encoding.UTF8.GetString(DecodeBase64Url(held.Split('.')[1]));
        var claims = _json.Decode<Dictionary<string, object?>>(payload)!;
        if (!claims.TryGetValue("cid", out var cid)) throw new KeyNotFoundException();
        return cid is null or string ? (string?)cid : throw new InvalidCastException();
    }

    /// <summary>The "sid" claim of a token's payload, read as the "cid" is; none when the token has no such claim.</summary>
    public string? GetSessionId()
    {
        var held = token.Value;
        if (held is null) return null;
        var parts = held.Split('.');
        if (parts.Length < 2) return null;
        var claims = _json.Decode<Dictionary<string, object?>>(Encoding.UTF8.GetString(DecodeBase64Url(parts[1])));
        return claims != null && claims.TryGetValue("sid", out var sid) ? sid as string : null;
    }

    public static byte[] DecodeBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        switch (padded.Length % 4)
        {
            case 0: break;
            case 2: padded += "=="; break;
            case 3: padded += "="; break;
            default: throw new ArgumentOutOfRangeException("token.payload", "Illegal base64url string!");
        }
        return Convert.FromBase64String(padded);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _token.Complete();
    }
}

/// <summary>The result of an authentication.</summary>
public sealed class Token
{
    public string? playerId;

    /// <summary>The session the token names ("sid"); none when it names none.</summary>
    public string? sessionId;

    public DateTime creationTime = DateTime.MinValue;
    public DateTime expirationTime = DateTime.MinValue;
}
