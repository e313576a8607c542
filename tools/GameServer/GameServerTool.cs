using System.CommandLine;
using System.Text;
using Brask.Reference;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brask.Tools.GameServer;

/// <summary>
/// The local game server: the online protocol over HTTP with the server-side rules, one saved state per player
/// in its data folder. Logs one line per request, never a token.
/// </summary>
public sealed class GameServerTool : ITool
{
    /// <summary>The largest request body accepted.</summary>
    public const long MaxBodyBytes = 256 * 1024;

    public string Name => "game-server";

    public string Usage => "[--urls URL] [--data DIR] [--content DIR] [--token-lifetime SECONDS]: the local game server (default http://127.0.0.1:5099)";

    /// <summary>The exit code when another server holds the data folder.</summary>
    public const int FolderInUseExitCode = 3;

    private static readonly Option<string> UrlsOption = new("--urls") { Description = "The address to listen on", DefaultValueFactory = _ => "http://127.0.0.1:5099" };

    private static readonly Option<string?> DataOption = ToolCommandLine.Option<string?>("--data", "DIR", "The server's data folder (default: game-server under the current folder)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--data needs a folder path, not an empty text") : v);

    private static readonly Option<string?> ContentOption = ToolCommandLine.Option<string?>("--content", "DIR",
        "The game's content folder with ABTesting.xml (default: the LocalContent of the game's build beside this one)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--content needs a folder path") : v);

    private static readonly Option<int> TokenLifetimeOption = ToolCommandLine.Option<int>("--token-lifetime", "SECONDS",
        "How long a session token is good for after its sign-in (default 86400, one day)",
        v => int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? seconds
            : throw new FormatException("--token-lifetime needs a whole number of seconds above 0, not \"" + v + "\""), 86400);

    /// <summary>The game build's content folder when the tools were built beside it (bin/CONFIG/TFM of both projects).</summary>
    private static string? DefaultContentFolder()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        if (here.Parent?.Parent?.Parent?.Parent is not { } root) return null;
        var candidate = Path.Combine(root.FullName, "game", "bin", here.Parent.Name, here.Name, "LocalContent");
        return Directory.Exists(candidate) ? candidate : null;
    }

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var command = new System.CommandLine.Command(Name, "Run the local game server until stopped.");
        command.Options.Add(UrlsOption);
        command.Options.Add(DataOption);
        command.Options.Add(ContentOption);
        command.Options.Add(TokenLifetimeOption);
        return ToolCommandLine.Run(command, args, output, error, result =>
        {
            var folder = Path.GetFullPath(result.GetValue(DataOption) ?? "game-server");
            var bytes = Brask.Game.App.Root.EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game's reference data is not embedded in this build");
            var options = new GameServerOptions
            {
                contentFolder = result.GetValue(ContentOption) ?? DefaultContentFolder(),
                tokenLifetime = TimeSpan.FromSeconds(result.GetValue(TokenLifetimeOption)),
#if DEBUG
                cheats = true,
#endif
            };
            GameServerState state;
            try
            {
                state = new GameServerState(folder, Brask.Game.App.Root.EmbeddedReference.Load(bytes), options);
            }
            catch (GameServerFolderInUseException e)
            {
                error.WriteLine("game-server: " + e.Message);
                return FolderInUseExitCode;
            }
            using var held = state;
            var app = Build(state, result.GetValue(UrlsOption)!, output);
            app.Start();
            output.WriteLine("game-server listening on " + string.Join(", ", app.Urls) + ", data " + folder);
            output.Flush();
            app.WaitForShutdown();
            return 0;
        });
    }

    public static WebApplication Build(GameServerState state, string urls, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        var app = builder.Build();
        app.UseWebSockets();
        var logGate = new object();
        app.MapPost("/{command}", async (HttpContext context, string command) =>
        {
            var (status, body, player) = await Handle(state, context, command);
            lock (logGate) log.WriteLine($"{command} player={player ?? "-"} message={context.Request.Headers["messageID"]} -> {status}");
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body);
        });
        app.Map("/notifications", (Func<HttpContext, Task>)(async context => await Notifications(state, context)));
        return app;
    }

    private static async Task<(int status, string body, string? player)> Handle(GameServerState state, HttpContext context, string command)
    {
        string? player = null;
        try
        {
            if (!state.Offers(command)) throw new GameServerRefusal(404, "unknown command \"" + command + "\"");
            string body;
            try
            {
                body = await ReadBody(context.Request.BodyReader);
            }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
            {
                throw new GameServerRefusal(e.StatusCode, "the request is too large or malformed");
            }
            if (command == "auth")
            {
                var token = state.Authenticate(context.Request.Headers["login-id"].ToString().Trim());
                context.Response.Headers["token"] = token;
                return (200, "", state.CheckToken(token).playerId);
            }
            var (playerId, sessionId) = state.CheckToken(context.Request.Headers["token"]);
            player = playerId;
            var messageId = context.Request.Headers["messageID"].ToString();
            var version = context.Request.Headers["version"].ToString();
            var resentOf = context.Request.Headers[Brask.Game.Meta.Transport.QuolmServerProtocol.ResentOfHeader].ToString();
            var answer = state.Run(playerId, sessionId, command, messageId.Length > 0 ? messageId : null, body, version.Length > 0 ? version : null,
                resentOf.Length > 0 ? resentOf : null);
            return (200, answer, player);
        }
        catch (GameServerRefusal e)
        {
            return (e.status, "{\"error\":" + System.Text.Json.JsonSerializer.Serialize(e.Message) + "}", player);
        }
    }

    /// <summary>The whole body as UTF-8 text, read off the connection's own buffers (a reader of its own would add two per request).</summary>
    private static async Task<string> ReadBody(System.IO.Pipelines.PipeReader reader)
    {
        while (true)
        {
            var read = await reader.ReadAsync();
            if (read.IsCompleted)
            {
                var text = Encoding.UTF8.GetString(read.Buffer);
                reader.AdvanceTo(read.Buffer.End);
                // A leading byte-order mark is not part of the text, as a text reader takes it.
                return text.StartsWith('\uFEFF') ? text[1..] : text;
            }
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    /// <summary>
    /// The notification socket, opened with the session token in the handshake: it first tells the client that it is
    /// subscribed to its player's channel, then stays open until the client closes it.
    /// </summary>
    private static async Task Notifications(GameServerState state, HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        string player;
        try
        {
            player = state.CheckToken(context.Request.Headers["token"]).playerId;
        }
        catch (GameServerRefusal e)
        {
            context.Response.StatusCode = e.status;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var subscribed = "{\"notificationType\":\"subscribe\",\"channel\":" + System.Text.Json.JsonSerializer.Serialize(player)
            + ",\"notificationId\":\"" + Guid.NewGuid().ToString("N") + "\",\"notificationTime\":" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + "}";
        await socket.SendAsync(Encoding.UTF8.GetBytes(subscribed), System.Net.WebSockets.WebSocketMessageType.Text, true, context.RequestAborted);
        var buffer = new byte[4096];
        while (socket.State == System.Net.WebSockets.WebSocketState.Open)
        {
            var received = await socket.ReceiveAsync(buffer, context.RequestAborted);
            if (received.MessageType == System.Net.WebSockets.WebSocketMessageType.Close) break;
        }
    }
}
