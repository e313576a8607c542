using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brask.Demk.Meta.Protocol;
using Brask.Rules.Time;
using Brask.Tools.GameServer;
using Microsoft.AspNetCore.Builder;

namespace Brask.Bench.Rules;

/// <summary>
/// The local game server over loopback with 200 signed-in players: one operation is one player's nickname change
/// while all 200 players send theirs at once (so the time is the inverse of the commands per second), beside the
/// same command on the on-device server. The p99 column is each command's own time from send to answer.
/// </summary>
[BenchmarkCategory("online-server"), LatencyColumn, CommandsPerSecondColumn]
public class OnlineServerBench
{
    public const int Players = 200;

    private string _path = null!;
    private LoopbackGameServer _server = null!;
    private string[] _tokens = null!;
    private long _message;
    private OfflineServerProtocol _device = null!;
    private int _name;

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), "brask-bench-online-" + Guid.NewGuid().ToString("N"));
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        _server = new LoopbackGameServer(Path.Combine(_path, "server"), reference, Players);
        _tokens = Task.WhenAll(Enumerable.Range(0, Players).Select(async i =>
        {
            var (_, token, _) = await Post("auth", null, "{}", loginId: "bench-player-" + i);
            await Post("startSession", token, "{\"locale\":\"en\"}");
            return token!;
        })).GetAwaiter().GetResult();

        var preferences = new MemoryLocalStorage();
        var clock = new TimeContextWrapper(new OfflineRequestTimeContext(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc)));
        _device = OfflineServerSetup.Create(new Brask.Game.Meta.Transport.EngineDataFolder(Path.Combine(_path, "device")), preferences, _ => Task.FromResult<Brask.Reference.IReference>(reference), clock,
            new OfflineServerOptions(preferences, "0.2.0") { delay = _ => Task.CompletedTask });
        _device.StartSession().GetAwaiter().GetResult();

        // Untimed check that both sides take the command.
        var check = Post("changeNickname", _tokens[0], "{\"name\":\"Check\"}", messageId: "check").GetAwaiter().GetResult();
        if (check.status != 200) throw new InvalidOperationException("the online server refused a nickname change: " + check.status + " " + check.body);
        if (Round().FirstOrDefault(a => a.status != 200) is { body: not null } refused)
            throw new InvalidOperationException("the online server refused a player's nickname change: " + refused.status + " " + refused.body);
        if (_device.ChangeNickname("Check").GetAwaiter().GetResult().result != Brask.Rules.Player.NicknameChangeError.None)
            throw new InvalidOperationException("the on-device server refused a nickname change");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "on-device server: one nickname change, saved")]
    public void Device() => _device.ChangeNickname("Name " + (_name++ % 97)).GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Players, Description = "online server: one of 200 players' nickname changes sent at once")]
    public void Online() => Round();

    /// <summary>Every player sends one nickname change at once; each answer's status and body.</summary>
    public (int status, string body)[] Round(List<double>? latencies = null)
    {
        var round = Interlocked.Increment(ref _message);
        return Task.WhenAll(_tokens.Select(async (token, i) =>
        {
            var clock = Stopwatch.StartNew();
            var (status, _, body) = await Post("changeNickname", token, "{\"name\":\"Player " + (round % 89) + "\"}", messageId: round.ToString());
            if (latencies != null) lock (latencies) latencies.Add(clock.Elapsed.TotalMilliseconds);
            return (status, body);
        })).GetAwaiter().GetResult();
    }

    private Task<(int status, string? token, string body)> Post(string command, string? token, string body, string? messageId = null, string? loginId = null) =>
        _server.Post(command, token, body, messageId, loginId);
}

/// <summary>
/// The 99th percentile of one online command's time from send to answer, over 50 rounds of 200 players after 20
/// untimed ones. Columns are made in the host process, so the column starts the benchmark's own server there once to
/// measure it. All 200 players send at once, so the last answers of a round wait for the 199 commands before them:
/// the percentile is near the time the server takes for a whole round.
/// </summary>
public sealed class LatencyColumn() : BenchColumn("p99", UnitType.Time, "99th percentile of one online command's time from send to answer, 200 players at once")
{
    private const int WarmRounds = 20, Rounds = 50;
    private string? _p99;

    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(OnlineServerBench.Online)) return "-";
        if (_p99 != null) return _p99;
        var bench = new OnlineServerBench();
        bench.Setup();
        try
        {
            // Warmed first, as the timed rounds are: the first rounds run unoptimised code in this fresh process,
            // and each one is 200 samples, so a cold round alone would be the percentile.
            for (var i = 0; i < WarmRounds; i++) bench.Round();
            var latencies = new List<double>();
            for (var i = 0; i < Rounds; i++) bench.Round(latencies);
            latencies.Sort();
            _p99 = $"{latencies[(int)Math.Ceiling(latencies.Count * 0.99) - 1]:0.0} ms";
        }
        finally
        {
            bench.Cleanup();
        }
        return _p99;
    }
}

/// <summary>Commands per second of a benchmark whose operation is one command: the inverse of its mean.</summary>
public sealed class CommandsPerSecondColumn()
    : BenchColumn("commands/s", UnitType.Dimensionless, "Commands answered per second: one second over the mean time of one command", priority: 1)
{
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        summary[benchmarkCase]?.ResultStatistics is { Mean: > 0 } statistics
            ? (1e9 / statistics.Mean).ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
            : "-";
}

/// <summary>
/// One player's commands, one at a time, after a history of 0 or 1,000 answered messages: what a long-lived
/// player's history costs each command.
/// </summary>
[BenchmarkCategory("online-server"), CommandsPerSecondColumn]
public class OnlineServerHistoryBench
{
    [Params(0, 1000)]
    public int History;

    private string _path = null!;
    private LoopbackGameServer _server = null!;
    private string _token = null!;
    private long _message;

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), "brask-bench-history-" + Guid.NewGuid().ToString("N"));
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        _server = new LoopbackGameServer(Path.Combine(_path, "server"), reference, 1);
        _token = _server.Post("auth", null, "{}", loginId: "bench-history").GetAwaiter().GetResult().token!;
        for (var i = 0; i < History; i++) Command();
        // Untimed check that the history is there: a message of it answers as it did.
        if (History > 0 && _server.Post("heartBeat", _token, "{}", messageId: "1").GetAwaiter().GetResult().status != 200)
            throw new InvalidOperationException("the server refused a message of the history");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
    }

    [Benchmark(Description = "online server: one player's command after its history")]
    public void Command()
    {
        var (status, _, _) = _server.Post("heartBeat", _token, "{}", messageId: Interlocked.Increment(ref _message).ToString()).GetAwaiter().GetResult();
        if (status != 200) throw new InvalidOperationException("the server refused a heartbeat: " + status);
    }
}

/// <summary>Puts <see cref="CommandsPerSecondColumn"/> beside the figures of a benchmark class.</summary>
public sealed class CommandsPerSecondColumnAttribute() : BenchmarkDotNet.Attributes.ColumnConfigBaseAttribute(new CommandsPerSecondColumn());

/// <summary>Puts <see cref="LatencyColumn"/> beside the figures of a benchmark class.</summary>
public sealed class LatencyColumnAttribute() : BenchmarkDotNet.Attributes.ColumnConfigBaseAttribute(new LatencyColumn());
