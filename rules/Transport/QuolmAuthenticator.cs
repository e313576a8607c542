/*
 * Posts a single authentication command and turns the "token" header of a 200 answer into a Token.
 * Both Authenticate overloads lead to Send, which builds the URL, headers and optional JSON body,
 * hands the request to the HTTP agent and records the outcome in the shared token container.
 */
using System.Text;
using Brask.Reference.Json;

namespace Brask.NewTransport;

public interface IQuolmAuthenticator
{
    Task<Token> Authenticate<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct);

    Task<Token> Authenticate(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct);
}

/// <summary>Sends the one authentication request that yields the first token of a session; never repeated.</summary>
public sealed class QuolmAuthenticator : IQuolmAuthenticator
{
    private readonly string _originalUrl;
    private readonly IHttpAgent _httpAgent;
    private readonly IJSON _json;
    private readonly IQuolmTokenContainer _tokenContainer;
    private readonly TimeSpan? _timeout;

    public QuolmAuthenticator(string originalUrl, IHttpAgent httpAgent, IJSON json, IQuolmTokenContainer tokenContainer, TimeSpan? timeout)
    {
        _originalUrl = originalUrl;
        _httpAgent = httpAgent;
        _json = json;
        _tokenContainer = tokenContainer;
        _timeout = timeout;
    }

    public Task<Token> Authenticate(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct) =>
        Send(command, customHeaders, null, ct);

    /// <summary>
    /// Null parameters make this the same as the overload without a body: no Content-Type header
    /// and a null body.
    /// </summary>
    public Task<Token> Authenticate<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct) =>
        Send(command, customHeaders, parameters, ct);

    private async Task<Token> Send(string command, IReadOnlyDictionary<string, string>? customHeaders, object? parameters, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var url = QuolmUrl.ForCommand(_originalUrl, command);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["passthrough"] = Guid.NewGuid().ToString("D") };
        if (parameters != null) headers["Content-Type"] = "application/json";
        // Custom headers go in last, so one named "passthrough" or "Content-Type" replaces the
        // value set above. Names compare case-sensitively, so "content-type" would become a second
        // entry.
        if (customHeaders != null)
            foreach (var (name, header) in customHeaders)
                headers[name] = header;
        var body = parameters is null ? null : Encoding.UTF8.GetBytes(_json.Encode(parameters, (Type?)null));
        var request = new HttpRequest(url, "POST", headers, body);
        var response = await _httpAgent.Send(request, ct, _timeout);
        // Only 200 passes; even a 204 throws. The container's token is left as it was in that
        // case.
        if (response.statusCode != 200)
            throw new QuolmResponseException("Not authenticated, Quolm " + url + " responded:" + Environment.NewLine + response, request, response);
        var token = new Token();
        if (response.headers.TryGetValue("token", out var value))
        {
            // The container must hold the new token first, because both ids are read back through
            // it.
            _tokenContainer.token.Value = value;
            token.playerId = _tokenContainer.GetPlayerId();
            token.sessionId = _tokenContainer.GetSessionId();
        }
        else
            _tokenContainer.token.Value = null;
        return token;
    }
}
