using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Transport;
using Brask.Rules.Tests.Transport;
using Brask.NewTransport;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Time;

namespace Brask.Tools.Tests.GameServer;

/// <summary>
/// The local server as its own process, killed (SIGKILL) while clients' commands are on their way and started again:
/// the clients' retries deliver the commands, the server applies each once and keeps everything saved before. Each
/// trial is a new player who exchanges gems for coins once, so a command applied twice shows in the balances. Twenty
/// players send at each kill, so the default 200 trials are ten kills; BRASK_KILL_TRIALS sets the number of trials.
/// The clients are the game's protocol with more and quicker retries than the game's (240 attempts, 0.5 s apart, 5 s
/// each): what is tried is the server's side of a kill, and a slow restart on a loaded machine must not use up the
/// attempts: a refused connection fails at once, so the attempts last about as long as a restart may take (two
/// minutes). They send over the classic web-request agent: the game's agent cancels the request the process started
/// before, and here twenty players share one process.
/// </summary>
public sealed class ServerKillTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-kill-").FullName;
    private readonly int _port = FreePort();
    private Process? _server;

    private string Url => $"http://127.0.0.1:{_port}/";

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void StartServer()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Brask.Tools.dll"), "game-server", "--urls", Url.TrimEnd('/'), "--data", _folder })
            start.ArgumentList.Add(arg);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // The listening line comes once Kestrel has bound the port.
        var listening = Task.Run(() =>
        {
            while (_server.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("game-server listening on")) return true;
            return false;
        });
        if (!listening.Wait(Generous) || !listening.Result)
            throw new TimeoutException($"the game server did not report listening on {Url} (exit: {(_server.HasExited ? _server.ExitCode : "running")})");
        _ = Task.Run(() => _server.StandardOutput.ReadToEnd());
    }

    private void KillServer()
    {
        _server!.Kill();
        _server.WaitForExit();
        _server.Dispose();
        _server = null;
    }

    /// <summary>A client as the game builds it, signed in as a player of its own, with the retries of this test (see above).</summary>
    private async Task<(QuolmServerProtocol protocol, QuolmTokenContainer tokens)> Connect(string login, OnlineClient.Exceptions exceptions)
    {
        var data = new MemoryDataFolder();
        data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes(login));
        var settings = new QuolmTransportSettings { requestAttempts = 240, pauseBeforeRetry = TimeSpan.FromMilliseconds(500), requestTimeout = TimeSpan.FromSeconds(5) };
        var (protocol, tokens, _) = await OnlineClient.Connect(Url, data, new MemoryLocalStorage(), settings, exceptions, new WebRequestHttpAgent());
        return (protocol, tokens);
    }

    private static async Task<(long coins, long gems)> Balances(string url, string token, string version)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, url + "startSession") { Content = new StringContent("{\"locale\":\"en\"}", Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("token", token);
        request.Headers.TryAddWithoutValidation("version", version);
        using var answer = await http.SendAsync(request);
        var state = await answer.Content.ReadAsStringAsync();
        long Count(string id) => long.Parse(Regex.Match(state, "\"" + id + "\":\\{\"count\":(\\d+)").Groups[1].Value);
        return (Count("sc"), Count("currency_gems"));
    }

    private const int PlayersPerKill = 20;

    [Fact]
    public async Task Commands_cut_by_kills_are_delivered_by_the_retries_and_each_applied_once()
    {
        var trials = int.TryParse(Environment.GetEnvironmentVariable("BRASK_KILL_TRIALS"), out var n) ? n : 200;
        var random = new Random(4517);
        var exceptions = new OnlineClient.Exceptions();
        // The clients run on one main thread, as in the game; the server is killed and started from the test's own.
        using var main = new PumpThread();
        StartServer();
        var before = new List<(string token, string version, long coins, long gems)>();
        for (var trial = 0; trial < trials; trial += PlayersPerKill)
        {
            var players = await main.Run(() => Task.WhenAll(Enumerable.Range(trial, Math.Min(PlayersPerKill, trials - trial)).Select(async i =>
            {
                var (protocol, tokens) = await Connect("kill-trial-" + i, exceptions);
                return (protocol, tokens, balances: await Balances(Url, tokens.token.Value!, protocol.referenceVersion));
            })));
            var sent = main.Run(() => Task.WhenAll(players.Select(p => p.protocol.Exchange(new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 100 }))));
            // The moment of the kill is what the trials vary: before, during or after the commits.
            Thread.Sleep(random.Next(0, 12));
            KillServer();
            StartServer();
            await sent.WaitAsync(Generous);

            foreach (var (protocol, tokens, (coins, gems)) in players)
            {
                var now = main.Invoke(() => tokens.token.Value!);
                Assert.Equal((coins + 100, gems - 10), await Balances(Url, now, protocol.referenceVersion));
                before.Add((now, protocol.referenceVersion, coins + 100, gems - 10));
                main.Invoke(protocol.Dispose);
            }
        }
        // Nothing saved by an earlier trial was lost by a later kill.
        foreach (var (token, version, coins, gems) in before) Assert.Equal((coins, gems), await Balances(Url, token, version));
        Assert.Equal(trials, before.Count);
        Assert.Empty(exceptions.Seen);
    }

    public void Dispose()
    {
        if (_server is { HasExited: false }) KillServer();
        Directory.Delete(_folder, recursive: true);
    }
}
