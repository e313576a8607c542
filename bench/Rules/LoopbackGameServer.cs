using System.Text;
using Brask.Tools.GameServer;
using Microsoft.AspNetCore.Builder;

namespace Brask.Bench.Rules;

/// <summary>The local game server on a free loopback port over a data folder of its own, and a client to post to it.</summary>
public sealed class LoopbackGameServer : IDisposable
{
    private readonly GameServerState _state;
    private readonly WebApplication _app;
    private readonly HttpClient _http;
    private readonly string _url;

    // The content version the game would send a server without a content folder.
    private static readonly string Version = Brask.Game.Meta.Transport.QuolmServerProtocol.CalculateVersion(GameServerState.ABValues());

    public LoopbackGameServer(string folder, Brask.Reference.IReference reference, int connections)
    {
        _state = new GameServerState(folder, reference, new GameServerOptions());
        _app = GameServerTool.Build(_state, "http://127.0.0.1:0", TextWriter.Null);
        _app.StartAsync().GetAwaiter().GetResult();
        _url = _app.Urls.First() + "/";
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections });
    }

    /// <summary>One command: the answer's status, the token it carried and its body.</summary>
    public async Task<(int status, string? token, string body)> Post(string command, string? token, string body, string? messageId = null, string? loginId = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _url + command) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        if (messageId != null) request.Headers.Add("messageID", messageId);
        if (loginId != null) request.Headers.Add("login-id", loginId);
        request.Headers.Add("version", Version);
        using var answer = await _http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return ((int)answer.StatusCode, answer.Headers.TryGetValues("token", out var t) ? t.Single() : null, text);
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _state.Dispose();
        _http.Dispose();
    }
}
