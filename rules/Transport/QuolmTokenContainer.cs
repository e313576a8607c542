using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Reactive;

namespace Brask.NewTransport;

/// <summary>The game server's session token for the process, and the player id read from it.</summary>
public interface IQuolmTokenContainer
{
    ReactiveValue<string?> token { get; }

    string? GetPlayerId();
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

    /// <summary>The "cid" claim of the held token's payload (the second of its three base64url parts).</summary>
    public string? GetPlayerId()
    {
        var held = token.Value;
        if (held is null) return null;
        var parts = held.Split('.');
        if (parts.Length < 2) throw new FormatException("The session token has no payload part");
        var payload = Encoding.UTF8.GetString(DecodeBase64Url(parts[1]));
        var claims = _json.Decode<Dictionary<string, object?>>(payload);
        return claims != null && claims.TryGetValue("cid", out var cid) ? cid?.ToString() : null;
    }

    public static byte[] DecodeBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        switch (padded.Length % 4)
        {
            case 0: break;
            case 2: padded += "=="; break;
            case 3: padded += "="; break;
            default: throw new FormatException("Illegal base64url string!");
        }
        return Convert.FromBase64String(padded);
    }

    public void Dispose() => _disposed = true;
}

/// <summary>The result of an authentication.</summary>
public sealed class Token
{
    public string? playerId;
    public DateTime creationTime = DateTime.MinValue;
    public DateTime expirationTime = DateTime.MinValue;
}
